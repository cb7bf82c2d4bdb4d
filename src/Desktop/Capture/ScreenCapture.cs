using Engine.Core;
using Microsoft.Xna.Framework.Graphics;

namespace Desktop.Capture;

/// <summary>Captures the frame being drawn: the request waits for the end of the frame (after
/// rendering), then reads the back buffer and writes the file.</summary>
public sealed class ScreenCapture
{
    private readonly GraphicsDevice _device;
    private readonly World _world;

    public ScreenCapture(GraphicsDevice device, World world)
    {
        _device = device;
        _world = world;
    }

    /// <summary>Raised after a file was written (path) or failed (path, error).</summary>
    public event Action<string, Exception?>? Finished;

    public void Request(string path) => _world.AtEndOfFrame(() => CaptureNow(path));

    public void CaptureNow(string path)
    {
        try
        {
            var (rgba, w, h) = ReadBackBuffer();
            ImageFileWriter.Write(path, rgba, w, h);
            lock (_failed) _failed.Remove(Path.GetFullPath(path));
            _world.Log.Info($"screen captured to {path} ({w}x{h})");
            Finished?.Invoke(path, null);
        }
        catch (Exception e)
        {
            _world.Log.Error($"screen capture to {path} failed: {e.Message}");
            // An older picture under that name must not pass for this one.
            lock (_failed) _failed.Add(Path.GetFullPath(path));
            try { File.Delete(path); } catch (Exception) { }
            Finished?.Invoke(path, e);
        }
    }

    private readonly HashSet<string> _failed = new();

    /// <summary>Whether the last capture into this file failed (its file is not this capture's).</summary>
    public bool LastCaptureFailed(string path)
    {
        lock (_failed) return _failed.Contains(Path.GetFullPath(path));
    }

    /// <summary>The pixels drawn into the back buffer so far, rows top to bottom.</summary>
    public (byte[] Rgba, int Width, int Height) ReadBackBuffer()
    {
        var pp = _device.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var pixels = new Microsoft.Xna.Framework.Color[w * h];
        _device.GetBackBufferData(pixels);
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            rgba[i * 4] = c.R;
            rgba[i * 4 + 1] = c.G;
            rgba[i * 4 + 2] = c.B;
            rgba[i * 4 + 3] = 255; // the window is opaque whatever blending left in alpha
        }
        return (rgba, w, h);
    }
}

using System.Runtime.CompilerServices;
using Engine.Graphics;
using Engine.Logging;
using Microsoft.Xna.Framework.Graphics;

namespace Desktop.Rendering;

/// <summary>A GPU texture the engine can hold as an <see cref="ITexture"/>. It is made from its
/// pixels on first use (or by <see cref="MonoTextureFactory.WarmUp"/> in spare frame time), and the
/// pixels are let go then, so loading the packs does no GPU work and keeps no second copy.</summary>
public sealed class MonoTexture : ITexture, IDisposable
{
    private readonly GraphicsDevice? _device;
    private readonly string _name;
    private PixelData? _pixels;
    private Texture2D? _texture;

    public MonoTexture(Texture2D texture)
    {
        _texture = texture;
        _name = texture.Name ?? "";
        Width = texture.Width;
        Height = texture.Height;
    }

    public MonoTexture(GraphicsDevice device, PixelData pixels, string name)
    {
        _device = device;
        _pixels = pixels;
        _name = name;
        Width = Math.Max(1, pixels.Width);
        Height = Math.Max(1, pixels.Height);
    }

    public int Width { get; }
    public int Height { get; }
    public bool IsUploaded => _texture != null;

    public Texture2D Texture
    {
        get
        {
            if (_texture == null)
            {
                _texture = MonoTextureFactory.Upload(_device!, _pixels!, _name);
                _pixels = null;
            }
            return _texture;
        }
    }

    public void Dispose() => _texture?.Dispose();
}

/// <summary>Makes premultiplied-alpha GPU textures (the blend mode the renderer uses), lazily.</summary>
public sealed class MonoTextureFactory : ITextureFactory
{
    private readonly GraphicsDevice _device;
    private readonly Queue<MonoTexture> _waiting = new();

    public MonoTextureFactory(GraphicsDevice device) => _device = device;

    public ITexture Create(PixelData pixels, string name)
    {
        var texture = new MonoTexture(_device, pixels, name);
        _waiting.Enqueue(texture);
        return texture;
    }

    /// <summary>Textures made but not uploaded yet.</summary>
    public int Waiting => _waiting.Count;

    /// <summary>Uploads waiting textures until <paramref name="budgetSeconds"/> is spent (at least one),
    /// so pictures are on the GPU before they are first shown without stalling a frame.</summary>
    public void WarmUp(double budgetSeconds)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (_waiting.Count > 0)
        {
            var next = _waiting.Dequeue();
            if (!next.IsUploaded) _ = next.Texture;
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds >= budgetSeconds) break;
        }
    }

    public static Texture2D Upload(GraphicsDevice device, PixelData pixels, string name)
    {
        var tex = new Texture2D(device, Math.Max(1, pixels.Width), Math.Max(1, pixels.Height), false, SurfaceFormat.Color) { Name = name };
        tex.SetData(Premultiply(pixels.Rgba));
        return tex;
    }

    /// <summary>A premultiplied copy of straight-alpha RGBA bytes.</summary>
    public static byte[] Premultiply(byte[] rgba)
    {
        var outp = new byte[rgba.Length];
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            outp[i] = (byte)((rgba[i] * a + 127) / 255);
            outp[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            outp[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            outp[i + 3] = (byte)a;
        }
        return outp;
    }
}

/// <summary>Finds the GPU texture behind an engine texture: our own, or pixels kept in memory
/// (uploaded once and kept as long as the pixels live).</summary>
public sealed class TextureResolver
{
    private readonly GraphicsDevice _device;
    private readonly Logger _log;
    private readonly ConditionalWeakTable<ITexture, Texture2D> _uploads = new();
    private readonly HashSet<Type> _reportedKinds = new();

    public TextureResolver(GraphicsDevice device, Logger log)
    {
        _device = device;
        _log = log;
        White = new Texture2D(device, 1, 1, false, SurfaceFormat.Color) { Name = "white" };
        White.SetData(new[] { Microsoft.Xna.Framework.Color.White });
    }

    /// <summary>A 1 × 1 white texture for solid colour rects.</summary>
    public Texture2D White { get; }

    public Texture2D? Resolve(ITexture texture)
    {
        switch (texture)
        {
            case MonoTexture m: return m.Texture;
            case PixelData p:
                if (!_uploads.TryGetValue(p, out var t))
                {
                    t = MonoTextureFactory.Upload(_device, p, "pixels");
                    _uploads.Add(p, t);
                }
                return t;
            default:
                if (_reportedKinds.Add(texture.GetType()))
                    _log.Warning($"renderer cannot draw textures of kind {texture.GetType().Name}");
                return null;
        }
    }
}

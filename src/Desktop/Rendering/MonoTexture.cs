using System.Runtime.CompilerServices;
using Engine.Graphics;
using Engine.Logging;
using Microsoft.Xna.Framework.Graphics;

namespace Desktop.Rendering;

/// <summary>A GPU texture the engine can hold as an <see cref="ITexture"/>.</summary>
public sealed class MonoTexture : ITexture, IDisposable
{
    public MonoTexture(Texture2D texture) => Texture = texture;

    public Texture2D Texture { get; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;

    public void Dispose() => Texture.Dispose();
}

/// <summary>Uploads decoded pixels as premultiplied-alpha GPU textures (the blend mode the renderer uses).</summary>
public sealed class MonoTextureFactory : ITextureFactory
{
    private readonly GraphicsDevice _device;

    public MonoTextureFactory(GraphicsDevice device) => _device = device;

    public ITexture Create(PixelData pixels, string name) => new MonoTexture(Upload(_device, pixels, name));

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

using Engine.Mathx;

namespace Engine.Graphics;

/// <summary>A texture the backend owns (a GPU texture on the desktop, pixels in memory headless).</summary>
public interface ITexture
{
    int Width { get; }
    int Height { get; }
}

/// <summary>Decoded RGBA pixels (8 bits per channel, rows top to bottom) that a backend can upload.</summary>
public sealed class PixelData : ITexture
{
    public PixelData(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match");
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>Alpha at a pixel (0..255), x from the left, y from the top.</summary>
    public byte AlphaAt(int x, int y) =>
        (uint)x < (uint)Width && (uint)y < (uint)Height ? Rgba[(y * Width + x) * 4 + 3] : (byte)0;
}

/// <summary>
/// A picture: a region of a texture. Sprites from SVG are rasterized at 2 pixels per UI unit,
/// so <see cref="Size"/> (in UI units) is the region's pixel size divided by <see cref="PixelsPerUnit"/>.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, ITexture texture, float pixelsPerUnit = 2f, Rect? region = null, PixelData? pixels = null)
    {
        Name = name;
        Texture = texture;
        PixelsPerUnit = pixelsPerUnit <= 0 ? 1f : pixelsPerUnit;
        Region = region ?? new Rect(0, 0, texture.Width, texture.Height);
        Pixels = pixels ?? texture as PixelData;
    }

    public string Name { get; }
    public ITexture Texture { get; }

    /// <summary>The region in texture pixels, origin at the texture's top-left.</summary>
    public Rect Region { get; }

    public float PixelsPerUnit { get; }

    /// <summary>CPU copy of the pixels when kept (used for alpha tests); may be null.</summary>
    public PixelData? Pixels { get; }

    /// <summary>Native size in UI units.</summary>
    public System.Numerics.Vector2 Size => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);

    public override string ToString() => Name;
}

using System.Xml;
using SkiaSharp;
using Svg.Skia;

namespace PackBuilder.Textures;

/// <summary>A picture ready for the pack: PNG bytes and the size in pixels.</summary>
public sealed record RasterImage(byte[] Png, int Width, int Height, bool FullyTransparent);

/// <summary>Draws SVG art into PNG at a fixed number of pixels per UI unit.</summary>
public static class SvgRasterizer
{
    /// <summary>Pixels per UI unit of every sprite; the engine's Sprite uses the same figure.</summary>
    public const float PixelsPerUnit = 2f;

    // Flat-coloured art compresses best with the Sub filter alone; at zlib level 4 this encodes
    // about twice as fast as the default settings and gives slightly smaller files.
    private static readonly SKPngEncoderOptions PngOptions = new(SKPngEncoderFilterFlags.Sub, 4);

    /// <summary>Largest side we accept; beyond it some GPUs refuse the texture.</summary>
    public const int MaxSide = 8192;

    /// <summary>
    /// Rasterizes one SVG. Throws <see cref="SvgRasterException"/> (with a line when known) for
    /// art that does not parse, has no size or cannot be drawn. Safe to call from many threads.
    /// </summary>
    public static RasterImage Rasterize(string svgText)
    {
        SvgSize size;
        try
        {
            size = SvgSize.Read(svgText);
        }
        catch (XmlException e)
        {
            throw new SvgRasterException(e.LineNumber > 0 ? e.LineNumber : null, "does not parse: " + StripPosition(e.Message));
        }
        catch (SvgSizeException e)
        {
            throw new SvgRasterException(e.Line, e.Message);
        }

        int width = Math.Max(1, (int)MathF.Round(size.Width * PixelsPerUnit, MidpointRounding.AwayFromZero));
        int height = Math.Max(1, (int)MathF.Round(size.Height * PixelsPerUnit, MidpointRounding.AwayFromZero));
        if (width > MaxSide || height > MaxSide)
            throw new SvgRasterException(null, $"is too large: {width}×{height} pixels (at most {MaxSide} a side)");

        using var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            picture = svg.FromSvg(svgText);
        }
        catch (Exception e)
        {
            throw new SvgRasterException((e as XmlException)?.LineNumber, "does not parse: " + e.Message);
        }
        if (picture == null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
            throw new SvgRasterException(null, "could not be drawn");

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new SvgRasterException(null, $"no {width}×{height} surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(width / picture.CullRect.Width, height / picture.CullRect.Height);
        canvas.Translate(-picture.CullRect.Left, -picture.CullRect.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();

        using var pixmap = surface.PeekPixels();
        bool transparent = IsFullyTransparent(pixmap);
        using var data = pixmap.Encode(PngOptions) ?? throw new SvgRasterException(null, "could not be encoded as PNG");
        return new RasterImage(data.ToArray(), width, height, transparent);
    }

    private static bool IsFullyTransparent(SKPixmap pixmap)
    {
        var bytes = pixmap.GetPixelSpan();
        for (int i = 3; i < bytes.Length; i += 4)
            if (bytes[i] != 0) return false;
        return true;
    }

    // XmlException messages end with "Line 3, position 7."; the report already names the line.
    private static string StripPosition(string message)
    {
        int at = message.LastIndexOf(" Line ", StringComparison.Ordinal);
        return at > 0 ? message[..at] : message;
    }
}

public sealed class SvgRasterException(int? line, string message) : Exception(message)
{
    public int? Line { get; } = line;
}

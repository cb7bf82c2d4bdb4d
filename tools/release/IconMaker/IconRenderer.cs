/*
 * Parses an SVG once and keeps the resulting picture, then redraws it from the vector data for
 * each requested size. Both output methods go through Draw and dispose the bitmap it returns after
 * copying out their bytes.
 */
using SkiaSharp;
using Svg.Skia;

namespace IconMaker;

/// <summary>Draws one SVG at any square size, as PNG bytes or straight RGBA pixels.</summary>
public sealed class IconRenderer : IDisposable
{
    private readonly SKSvg _svg = new();
    private readonly SKPicture _picture;

    public IconRenderer(string svgText)
    {
        _picture = _svg.FromSvg(svgText) ?? throw new InvalidDataException("the icon could not be drawn");
        // Draw divides by both extents, so an empty picture is refused here.
        if (_picture.CullRect.Width <= 0 || _picture.CullRect.Height <= 0) throw new InvalidDataException("the icon has no size");
    }

    /// <summary>Unpremultiplied RGBA, rows top to bottom.</summary>
    public byte[] Rgba(int size)
    {
        using var bitmap = Draw(size);
        return bitmap.GetPixelSpan().ToArray();
    }

    public byte[] Png(int size)
    {
        using var bitmap = Draw(size);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private SKBitmap Draw(int size)
    {
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bitmap = new SKBitmap(info);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        // The translation added last acts first, in picture units: with bounds at (10, 20) sized
        // 50 by 100 and size 200, that corner moves to (0, 0) and the axes scale by 4 and 2. A
        // picture that is not square is stretched to fill.
        canvas.Scale(size / _picture.CullRect.Width, size / _picture.CullRect.Height);
        canvas.Translate(-_picture.CullRect.Left, -_picture.CullRect.Top);
        canvas.DrawPicture(_picture, new SKPaint { IsAntialias = true });
        canvas.Flush();
        return bitmap;
    }

    public void Dispose()
    {
        _picture.Dispose();
        _svg.Dispose();
    }
}

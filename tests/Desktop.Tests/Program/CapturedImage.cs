/*
 * Decodes a screenshot file once into RGBA bytes and lets tests read colours by canvas position.
 * AtCanvas maps the point through Fit and ToPixel, then reads it with Pixel. Distance compares
 * such a reading with an expected colour.
 */
using Desktop.Sandbox;
using Engine.Mathx;
using StbImageSharp;

namespace Desktop.Tests.Program;

/// <summary>A decoded capture with lookups in sandbox canvas units.</summary>
public sealed class CapturedImage
{
    private readonly byte[] _rgba;

    public CapturedImage(string path)
    {
        var img = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        Width = img.Width;
        Height = img.Height;
        _rgba = img.Data;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Canvas scale and letterbox offset, as the sandbox fits its canvas into the window.</summary>
    public (float Scale, float OffsetX, float OffsetY) Fit
    {
        get
        {
            // The smaller ratio keeps the whole canvas visible; the leftover is halved, so 100
            // spare pixels across give OffsetX 50.
            float s = MathF.Min(Width / SandboxLayout.CanvasWidth, Height / SandboxLayout.CanvasHeight);
            return (s, (Width - SandboxLayout.CanvasWidth * s) / 2, (Height - SandboxLayout.CanvasHeight * s) / 2);
        }
    }

    public (int X, int Row) ToPixel(float canvasX, float canvasY)
    {
        var (s, ox, oy) = Fit;
        // Canvas Y grows upwards but rows count from the top: at height 720, scale 1 and no
        // offset, Y 100 is row 620.
        return ((int)MathF.Floor(ox + canvasX * s), (int)MathF.Floor(Height - (oy + canvasY * s)));
    }

    public (byte R, byte G, byte B) Pixel(int x, int row)
    {
        // Four bytes per pixel, row by row: at width 100, x 2 in row 1 starts at byte 408.
        int i = (row * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    public (byte R, byte G, byte B) AtCanvas(float x, float y)
    {
        var (px, row) = ToPixel(x, y);
        return Pixel(px, row);
    }

    /// <summary>
    /// The largest single-channel difference, on a 0 to 255 scale: (250, 10, 0) against pure red
    /// gives 10.
    /// </summary>
    public static int Distance((byte R, byte G, byte B) a, Color b)
    {
        int r = (int)MathF.Round(b.R * 255), g = (int)MathF.Round(b.G * 255), bl = (int)MathF.Round(b.B * 255);
        return Math.Max(Math.Abs(a.R - r), Math.Max(Math.Abs(a.G - g), Math.Abs(a.B - bl)));
    }
}

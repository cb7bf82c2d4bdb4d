namespace Desktop.App;

/// <summary>
/// A window never asks for more than the display shows or the GPU can draw into: a size over
/// either is scaled down, keeping its shape, until it fits both.
/// </summary>
public static class WindowSizeCap
{
    /// <param name="display">The display's size, or null when unknown.</param>
    /// <param name="maxTexture">The GPU's largest texture side, or null when unknown.</param>
    public static (int Width, int Height) Fit((int Width, int Height) requested, (int Width, int Height)? display, int? maxTexture)
    {
        double scale = 1;
        if (display is { Width: > 0, Height: > 0 } d)
            scale = Math.Min(scale, Math.Min((double)d.Width / requested.Width, (double)d.Height / requested.Height));
        if (maxTexture is > 0 and var m)
            scale = Math.Min(scale, Math.Min((double)m / requested.Width, (double)m / requested.Height));
        if (scale >= 1) return requested;
        int w = Math.Max(1, (int)Math.Floor(requested.Width * scale));
        int h = Math.Max(1, (int)Math.Floor(requested.Height * scale));
        return (w, h);
    }
}

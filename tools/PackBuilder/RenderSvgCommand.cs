using PackBuilder.Textures;

namespace PackBuilder;

/// <summary>
/// <c>--render-svg IN.svg OUT.png</c>: draws one SVG exactly as the pack build does (same
/// rasterizer, same pixels per unit) so an artist can look at a sprite without building packs.
/// Exit code 0 when the PNG was written, 1 when the art is bad or a file cannot be read or written.
/// </summary>
public static class RenderSvgCommand
{
    public const string Flag = "--render-svg";

    public static int Run(string svgPath, string pngPath, TextWriter output, TextWriter errors)
    {
        string svgText;
        try
        {
            svgText = File.ReadAllText(svgPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"{svgPath}: cannot read: {e.Message}");
            return 1;
        }

        RasterImage image;
        try
        {
            image = SvgRasterizer.Rasterize(svgText);
        }
        catch (SvgRasterException e)
        {
            // Same "file:line: message" shape as the pack build, so editors can jump to the line.
            errors.WriteLine(e.Line is int line ? $"{svgPath}:{line}: {e.Message}" : $"{svgPath}: {e.Message}");
            return 1;
        }

        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(pngPath));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllBytes(pngPath, image.Png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"{pngPath}: cannot write: {e.Message}");
            return 1;
        }

        if (image.FullyTransparent)
            errors.WriteLine($"{svgPath}: warning: draws nothing: every pixel is transparent");
        output.WriteLine($"{pngPath}: {image.Width}×{image.Height} pixels");
        return 0;
    }
}

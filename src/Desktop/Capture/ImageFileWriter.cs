using Desktop.CommandLine;
using StbImageWriteSharp;

namespace Desktop.Capture;

/// <summary>Writes RGBA pixels (rows top to bottom) as PNG or JPEG, chosen by the file's extension.</summary>
public static class ImageFileWriter
{
    public const int JpegQuality = 92;

    /// <param name="smallest">For a PNG: pack it as small as zlib can (slower; for committed pictures).</param>
    public static void Write(string path, byte[] rgba, int width, int height, bool smallest = false)
    {
        var format = LaunchOptionsParser.ScreenshotFormatOf(path)
            ?? throw new ArgumentException($"'{path}': screenshots are .png, .jpg or .jpeg");
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Write to a temporary file first so a reader never sees half an image.
        string tmp = path + ".part";
        if (format == "png" && smallest)
        {
            using var png = new MemoryStream();
            new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, png);
            File.WriteAllBytes(tmp, PngRecompressor.Smallest(png.ToArray()));
        }
        else
        {
            using var stream = File.Create(tmp);
            var writer = new ImageWriter();
            if (format == "png") writer.WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
            else writer.WriteJpg(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream, JpegQuality);
        }
        File.Move(tmp, path, overwrite: true);
    }
}

/*
 * Draws a 320 by 180 picture, encodes it as PNG, and checks that PngRecompressor.Smallest returns
 * a file more than a tenth smaller that decodes to exactly the same bytes.
 */
using Desktop.Capture;
using StbImageSharp;
using StbImageWriteSharp;

namespace Desktop.Tests.Unit;

/// <summary>Committed pictures are packed tighter without a pixel changing.</summary>
public class PngRecompressorTests
{
    [Fact]
    public void The_picture_reads_back_the_same_and_takes_fewer_bytes()
    {
        const int w = 320, h = 180;
        var rgba = new byte[w * h * 4];
        // The fixed seed repeats the same grain on each run, so the size comparison does not vary.
        var random = new Random(7);
        for (int i = 0; i < w * h; i++)
        {
            int x = i % w, y = i / w;
            // Flat areas and soft gradients, as in the game's art, with a little grain.
            rgba[i * 4] = (byte)(x < 160 ? 200 : x);
            rgba[i * 4 + 1] = (byte)(y + random.Next(3));
            rgba[i * 4 + 2] = (byte)((x / 40) * 30);
            rgba[i * 4 + 3] = (byte)(y < 20 ? 0 : 255);
        }
        using var png = new MemoryStream();
        new ImageWriter().WritePng(rgba, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, png);

        var smaller = PngRecompressor.Smallest(png.ToArray());

        Assert.True(smaller.Length < png.Length * 0.9, $"{smaller.Length} bytes from {png.Length}");
        var back = ImageResult.FromMemory(smaller, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((w, h), (back.Width, back.Height));
        // The top 20 rows are fully transparent but still carry colour, so this also forbids
        // saving bytes by clearing the colour of invisible pixels.
        Assert.Equal(rgba, back.Data);
    }
}

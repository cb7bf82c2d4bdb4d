using BCnEncoder.Encoder;
using BCnEncoder.Shared;
using Engine.Assets;

namespace PackBuilder.Textures;

/// <summary>
/// Stores large pictures as GPU blocks (<see cref="GpuBlockPicture"/>): BC1 when every pixel is
/// opaque, BC3 otherwise, colours premultiplied as the renderer blends them. A full-screen
/// background then costs the graphics card 1/8 (BC1) or 1/4 (BC3) of its RGBA size and is drawn
/// without being unpacked; small pictures (icons, buttons) stay PNG, where the blocks' loss would
/// show most and the saving is least.
/// </summary>
public static class GpuBlockEncoder
{
    /// <summary>Pictures this wide or tall (in pixels) are stored as blocks.</summary>
    public const int MinSide = 512;

    public static bool Qualifies(int width, int height) => Math.Max(width, height) >= MinSide;

    /// <summary>Pictures shown smaller than drawn get mip levels: the hint pictures ("L3H2") and
    /// the achievement badges ("L3A0") of the levels, seen in windows at a fraction of their size.</summary>
    public static bool WantsMips(string spriteName)
    {
        if (spriteName.Length < 4 || spriteName[0] != 'L' || !char.IsAsciiDigit(spriteName[1])) return false;
        int i = 1;
        while (i < spriteName.Length && char.IsAsciiDigit(spriteName[i])) i++;
        if (i >= spriteName.Length - 1 || spriteName[i] is not ('H' or 'A')) return false;
        for (int k = i + 1; k < spriteName.Length; k++)
            if (!char.IsAsciiDigit(spriteName[k])) return false;
        return true;
    }

    /// <summary>The picture file: header and every level's blocks.</summary>
    /// <param name="straightRgba">RGBA with straight (not premultiplied) alpha, rows top to bottom.</param>
    public static byte[] Encode(ReadOnlySpan<byte> straightRgba, int width, int height, bool mips)
    {
        var level = Premultiply(straightRgba);
        var format = IsOpaque(level) ? GpuBlockFormat.Bc1 : GpuBlockFormat.Bc3;
        int levels = mips ? GpuBlockPicture.FullChain(width, height) : 1;
        var encoder = new BcEncoder(format == GpuBlockFormat.Bc1 ? CompressionFormat.Bc1 : CompressionFormat.Bc3);
        encoder.OutputOptions.GenerateMipMaps = false;
        // Our flat art loses nothing visible at the fast setting (39 dB against the PNG on level 0's
        // screen), and it encodes about five times faster than the balanced one.
        encoder.OutputOptions.Quality = CompressionQuality.Fast;
        // The pack build already draws many pictures side by side.
        encoder.Options.IsParallel = false;

        using var file = new MemoryStream();
        file.Write(GpuBlockPicture.Header(format, width, height, levels));
        int w = width, h = height;
        for (int k = 0; k < levels; k++)
        {
            var blocks = encoder.EncodeToRawBytes(level, w, h, PixelFormat.Rgba32)[0];
            if (blocks.Length != GpuBlockPicture.LevelSize(format, width, height, k))
                throw new InvalidOperationException($"level {k} encoded to {blocks.Length} bytes, expected {GpuBlockPicture.LevelSize(format, width, height, k)}");
            file.Write(blocks);
            if (k + 1 < levels)
            {
                int nw = GpuBlockPicture.LevelWidth(width, k + 1), nh = GpuBlockPicture.LevelHeight(height, k + 1);
                level = Halve(level, w, h, nw, nh);
                w = nw;
                h = nh;
            }
        }
        return file.ToArray();
    }

    public static byte[] Premultiply(ReadOnlySpan<byte> rgba) => Engine.Graphics.PremultipliedAlpha.Copy(rgba);

    private static bool IsOpaque(ReadOnlySpan<byte> rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    /// <summary>The next mip level: each pixel the mean of the source pixels it covers (2 × 2, or 3
    /// across where a side is odd), so the level keeps the picture's mean colour. Premultiplied
    /// colours average correctly across transparent edges.</summary>
    private static byte[] Halve(byte[] src, int w, int h, int nw, int nh)
    {
        var dst = new byte[nw * nh * 4];
        for (int y = 0; y < nh; y++)
        {
            int y0 = (int)((long)y * h / nh), y1 = Math.Max(y0 + 1, (int)((long)(y + 1) * h / nh));
            for (int x = 0; x < nw; x++)
            {
                int x0 = (int)((long)x * w / nw), x1 = Math.Max(x0 + 1, (int)((long)(x + 1) * w / nw));
                int n = (y1 - y0) * (x1 - x0);
                for (int c = 0; c < 4; c++)
                {
                    int sum = 0;
                    for (int sy = y0; sy < y1; sy++)
                    for (int sx = x0; sx < x1; sx++) sum += src[(sy * w + sx) * 4 + c];
                    dst[(y * nw + x) * 4 + c] = (byte)((sum + n / 2) / n);
                }
            }
        }
        return dst;
    }
}

/*
 * Turns the blocks of a picture's largest level into one RGBA byte array on the CPU. DecodeLevel0
 * cuts that level out of the file bytes, and Decode walks its 4 × 4 blocks row by row. For each
 * block, Colours and, for BC3, Alphas fill small lookup tables that the per-pixel indices then
 * select from. The tables are reused from block to block, so both helpers must write every entry
 * each time.
 */
using System.Buffers.Binary;
using Engine.Graphics;

namespace Engine.Assets;

/// <summary>Unpacks BC1 / BC3 blocks to RGBA, for a graphics device that cannot draw them itself
/// and for checking what the pack build made. The colours stay premultiplied, as stored.</summary>
public static class GpuBlockDecoder
{
    /// <summary>Level 0 of the picture as premultiplied RGBA pixels.</summary>
    public static PixelData DecodeLevel0(GpuBlockPicture picture, ReadOnlySpan<byte> file)
    {
        var blocks = file.Slice(picture.LevelOffset(0), GpuBlockPicture.LevelSize(picture.Format, picture.Width, picture.Height, 0));
        return new PixelData(picture.Width, picture.Height, Decode(picture.Format, blocks, picture.Width, picture.Height));
    }

    public static byte[] Decode(GpuBlockFormat format, ReadOnlySpan<byte> blocks, int width, int height)
    {
        var rgba = new byte[width * height * 4];
        int bx = (width + 3) / 4, by = (height + 3) / 4, size = GpuBlockPicture.BytesPerBlock(format);
        Span<byte> colors = stackalloc byte[16];
        Span<byte> alphas = stackalloc byte[8];
        for (int y = 0; y < by; y++)
        for (int x = 0; x < bx; x++)
        {
            var block = blocks.Slice((y * bx + x) * size, size);
            ulong alphaBits = 0;
            if (format == GpuBlockFormat.Bc3)
            {
                Alphas(block[0], block[1], alphas);
                // Sixteen 3-bit indices packed low byte first into 48 bits; pixel p sits at bit
                // 3p, so the last one uses bits 45 to 47.
                for (int i = 0; i < 6; i++) alphaBits |= (ulong)block[2 + i] << (8 * i);
                // Dropping the alpha half leaves the colour half at offset 0, where BC1 has it
                // too, so the reads below serve both formats.
                block = block[8..];
            }
            // In BC1 the order of the two endpoints selects the mode; BC3 colours use four entries
            // whatever the order.
            bool fourColours = format == GpuBlockFormat.Bc3 || BinaryPrimitives.ReadUInt16LittleEndian(block) > BinaryPrimitives.ReadUInt16LittleEndian(block[2..]);
            Colours(BinaryPrimitives.ReadUInt16LittleEndian(block), BinaryPrimitives.ReadUInt16LittleEndian(block[2..]), fourColours, colors);
            uint indices = BinaryPrimitives.ReadUInt32LittleEndian(block[4..]);
            for (int py = 0; py < 4; py++)
            for (int px = 0; px < 4; px++)
            {
                int ix = x * 4 + px, iy = y * 4 + py;
                // Blocks overhang sizes that aren't multiples of 4: a width of 5 takes two blocks,
                // and the last three columns are dropped.
                if (ix >= width || iy >= height) continue;
                int p = py * 4 + px;
                int c = (int)(indices >> (2 * p)) & 3;
                int o = (iy * width + ix) * 4;
                rgba[o] = colors[c * 4];
                rgba[o + 1] = colors[c * 4 + 1];
                rgba[o + 2] = colors[c * 4 + 2];
                rgba[o + 3] = format == GpuBlockFormat.Bc3 ? alphas[(int)(alphaBits >> (3 * p)) & 7] : colors[c * 4 + 3];
            }
        }
        return rgba;
    }

    /// <summary>
    /// Endpoints 255 and 0 give 170 and 85 with four colours; otherwise 128, and a fourth entry of
    /// transparent black.
    /// </summary>
    private static void Colours(ushort c0, ushort c1, bool fourColours, Span<byte> outp)
    {
        Expand(c0, outp[..4]);
        Expand(c1, outp.Slice(4, 4));
        for (int ch = 0; ch < 3; ch++)
        {
            int a = outp[ch], b = outp[4 + ch];
            if (fourColours)
            {
                outp[8 + ch] = (byte)((2 * a + b + 1) / 3);
                outp[12 + ch] = (byte)((a + 2 * b + 1) / 3);
            }
            else
            {
                outp[8 + ch] = (byte)((a + b + 1) / 2);
                outp[12 + ch] = 0;
            }
        }
        outp[11] = 255;
        outp[15] = fourColours ? (byte)255 : (byte)0;
    }

    private static void Expand(ushort c, Span<byte> outp)
    {
        int r = (c >> 11) & 31, g = (c >> 5) & 63, b = c & 31;
        // Repeating the top bits in the low ones spans the full range: 31 becomes 255, 16 becomes
        // 132.
        outp[0] = (byte)((r << 3) | (r >> 2));
        outp[1] = (byte)((g << 2) | (g >> 4));
        outp[2] = (byte)((b << 3) | (b >> 2));
        outp[3] = 255;
    }

    private static void Alphas(byte a0, byte a1, Span<byte> outp)
    {
        outp[0] = a0;
        outp[1] = a1;
        // Endpoints 255 and 0 give six steps between, starting at 219; 0 and 255 give four,
        // starting at 51, plus fixed 0 and 255.
        if (a0 > a1)
            for (int i = 1; i < 7; i++) outp[1 + i] = (byte)(((7 - i) * a0 + i * a1 + 3) / 7);
        else
        {
            for (int i = 1; i < 5; i++) outp[1 + i] = (byte)(((5 - i) * a0 + i * a1 + 2) / 5);
            outp[6] = 0;
            outp[7] = 255;
        }
    }
}

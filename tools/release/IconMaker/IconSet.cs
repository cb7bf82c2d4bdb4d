/*
 * Produces PNG, ICO, ICNS and BMP icons from one renderer. WriteAll walks the size tables, asks
 * the renderer for a fresh drawing at each size and writes the results to disk. Ico, Icns and Bmp
 * only build byte arrays in memory: the first two wrap finished PNGs unchanged behind a directory
 * or chunk headers, while Bmp reorders raw pixels.
 */
using System.Buffers.Binary;

namespace IconMaker;

/// <summary>The icon files a desktop install needs, all from one drawing.</summary>
public static class IconSet
{
    public static readonly int[] FreedesktopSizes = { 16, 24, 32, 48, 64, 128, 256, 512 };
    public static readonly int[] WindowsSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>macOS icon types that hold PNG data, by pixel size.</summary>
    public static readonly (string Type, int Size)[] MacTypes =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
    };

    public const int WindowIconSize = 128;

    /// <summary>
    /// The loop also creates outDir, as the parent of the hicolor folders, so the writes after it
    /// depend on it having run. Existing icon files are overwritten.
    /// </summary>
    public static void WriteAll(IconRenderer icon, string outDir)
    {
        foreach (var size in FreedesktopSizes)
        {
            var dir = Path.Combine(outDir, "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, "braintwist.png"), icon.Png(size));
        }
        File.WriteAllBytes(Path.Combine(outDir, "braintwist.ico"), Ico(WindowsSizes.Select(s => (s, icon.Png(s)))));
        File.WriteAllBytes(Path.Combine(outDir, "braintwist.icns"), Icns(MacTypes.Select(t => (t.Type, icon.Png(t.Size)))));
        File.WriteAllBytes(Path.Combine(outDir, "Icon.bmp"), Bmp(icon.Rgba(WindowIconSize), WindowIconSize));
    }

    /// <summary>An .ico whose images are PNGs (read by every Windows since Vista).</summary>
    public static byte[] Ico(IEnumerable<(int Size, byte[] Png)> images)
    {
        // The sequence from WriteAll draws its PNGs lazily; listing it once avoids drawing them
        // again for the count and the second walk.
        var list = images.ToList();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0);
        w.Write((ushort)1); // icon
        w.Write((ushort)list.Count);
        // Image data starts after the 6-byte header and one 16-byte entry per image, so seven
        // images put the first PNG at byte 118.
        int offset = 6 + 16 * list.Count;
        foreach (var (size, png) in list)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            // Offsets add up in list order, so the data loop below must write the PNGs in that
            // same order.
            offset += png.Length;
        }
        foreach (var (_, png) in list) w.Write(png);
        return ms.ToArray();
    }

    /// <summary>An .icns: "icns", the total length, then each image as type, length and PNG data (big-endian lengths).</summary>
    public static byte[] Icns(IEnumerable<(string Type, byte[] Png)> images)
    {
        var list = images.ToList();
        // Each image costs 8 header bytes plus its data: PNGs of 100 and 200 bytes give 8 + 108 +
        // 208 = 324.
        int total = 8 + list.Sum(i => 8 + i.Png.Length);
        var bytes = new byte[total];
        "icns"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), total);
        int at = 8;
        foreach (var (type, png) in list)
        {
            // The type must be exactly four ASCII characters, because the length field starts four
            // bytes further on.
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(bytes, at);
            // An image's stored length includes its own 8-byte header, so a reader can step from
            // one to the next by adding it.
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(bytes, at + 8);
            at += 8 + png.Length;
        }
        return bytes;
    }

    /// <summary>A 32-bit BMP with an alpha channel (a version 4 header with bit masks), rows bottom up.</summary>
    public static byte[] Bmp(byte[] rgba, int size)
    {
        // Pixels start at byte 122; a size of 128 adds 65536 pixel bytes, for a file of 65658. The
        // rgba array must hold at least size * size * 4 bytes.
        const int fileHeader = 14, infoHeader = 108;
        int pixels = size * size * 4;
        var bytes = new byte[fileHeader + infoHeader + pixels];
        var s = bytes.AsSpan();
        s[0] = (byte)'B';
        s[1] = (byte)'M';
        BinaryPrimitives.WriteInt32LittleEndian(s[2..], bytes.Length);
        BinaryPrimitives.WriteInt32LittleEndian(s[10..], fileHeader + infoHeader);
        // Offsets into h count from the start of the info header, not from the start of the file.
        var h = s[fileHeader..];
        BinaryPrimitives.WriteInt32LittleEndian(h, infoHeader);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], size);
        // A positive height tells readers that the bottom row comes first, which the row flip
        // below relies on.
        BinaryPrimitives.WriteInt32LittleEndian(h[8..], size);
        BinaryPrimitives.WriteInt16LittleEndian(h[12..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 3); // BI_BITFIELDS
        BinaryPrimitives.WriteInt32LittleEndian(h[20..], pixels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], 2835); // 72 dpi
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], 2835);
        // The masks apply to little-endian 32-bit pixels, so red in bits 16 to 23 is the third
        // byte in memory. The copy loop must match: blue, green, red, alpha.
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], 0x00FF0000); // red
        BinaryPrimitives.WriteUInt32LittleEndian(h[44..], 0x0000FF00); // green
        BinaryPrimitives.WriteUInt32LittleEndian(h[48..], 0x000000FF); // blue
        BinaryPrimitives.WriteUInt32LittleEndian(h[52..], 0xFF000000); // alpha
        BinaryPrimitives.WriteUInt32LittleEndian(h[56..], 0x73524742); // "sRGB"
        var p = s[(fileHeader + infoHeader)..];
        for (int y = 0; y < size; y++)
        {
            // Row 0 of the file takes the last row of the source: at size 128 it reads from byte
            // 127 * 128 * 4 = 65024.
            int src = (size - 1 - y) * size * 4, dst = y * size * 4;
            for (int x = 0; x < size; x++, src += 4, dst += 4)
            {
                p[dst] = rgba[src + 2];
                p[dst + 1] = rgba[src + 1];
                p[dst + 2] = rgba[src];
                p[dst + 3] = rgba[src + 3];
            }
        }
        return bytes;
    }
}

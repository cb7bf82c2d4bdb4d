using System.Buffers.Binary;

namespace Engine.Assets;

/// <summary>Block-compressed forms a picture can be stored in: BC1 (opaque, 8 bytes per 4 × 4
/// pixels) and BC3 (with alpha, 16 bytes per 4 × 4 pixels). Colours are premultiplied by alpha.</summary>
public enum GpuBlockFormat : byte { Bc1 = 1, Bc3 = 3 }

/// <summary>
/// A picture stored as GPU blocks, the form a graphics card draws without unpacking it: a 16-byte
/// header ("GPUB", version, format, level count, a spare byte, width, height as little-endian
/// 32-bit numbers) followed by each mip level's blocks, largest first. Level k is
/// max(1, width &gt;&gt; k) × max(1, height &gt;&gt; k) pixels; a level with mips runs down to 1 × 1.
/// </summary>
public sealed class GpuBlockPicture
{
    public const int HeaderSize = 16;
    public const byte Version = 1;
    public const string Extension = ".gpub";
    private static ReadOnlySpan<byte> Magic => "GPUB"u8;

    private GpuBlockPicture(GpuBlockFormat format, int width, int height, int levels)
    {
        Format = format;
        Width = width;
        Height = height;
        Levels = levels;
    }

    public GpuBlockFormat Format { get; }
    public int Width { get; }
    public int Height { get; }
    public int Levels { get; }

    public int BlockBytes => BytesPerBlock(Format);

    public static int BytesPerBlock(GpuBlockFormat format) => format == GpuBlockFormat.Bc1 ? 8 : 16;

    public static int LevelWidth(int width, int level) => Math.Max(1, width >> level);
    public static int LevelHeight(int height, int level) => Math.Max(1, height >> level);

    /// <summary>Bytes of one level's blocks.</summary>
    public static int LevelSize(GpuBlockFormat format, int width, int height, int level) =>
        (LevelWidth(width, level) + 3) / 4 * ((LevelHeight(height, level) + 3) / 4) * BytesPerBlock(format);

    /// <summary>Levels of a full mip chain down to 1 × 1.</summary>
    public static int FullChain(int width, int height)
    {
        int levels = 1;
        for (int s = Math.Max(width, height); s > 1; s >>= 1) levels++;
        return levels;
    }

    public int LevelOffset(int level)
    {
        int offset = HeaderSize;
        for (int k = 0; k < level; k++) offset += LevelSize(Format, Width, Height, k);
        return offset;
    }

    public int TotalSize => LevelOffset(Levels);

    /// <summary>True when the bytes start with the block header (whatever else they hold).</summary>
    public static bool HasHeader(ReadOnlySpan<byte> bytes) => bytes.Length >= HeaderSize && bytes[..4].SequenceEqual(Magic);

    /// <summary>The header's description, or null when the bytes are not a picture of this form.
    /// <paramref name="totalLength"/>, when known, must match what the header implies.</summary>
    public static GpuBlockPicture? TryReadHeader(ReadOnlySpan<byte> header, long? totalLength = null)
    {
        if (!HasHeader(header) || header[4] != Version) return null;
        var format = (GpuBlockFormat)header[5];
        if (format is not (GpuBlockFormat.Bc1 or GpuBlockFormat.Bc3)) return null;
        int levels = header[6];
        int width = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        int height = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384) return null;
        if (levels < 1 || levels > FullChain(width, height)) return null;
        var picture = new GpuBlockPicture(format, width, height, levels);
        if (totalLength is long n && n != picture.TotalSize) return null;
        return picture;
    }

    /// <summary>Writes the header for a picture of these levels; the caller appends the blocks.</summary>
    public static byte[] Header(GpuBlockFormat format, int width, int height, int levels)
    {
        var h = new byte[HeaderSize];
        Magic.CopyTo(h);
        h[4] = Version;
        h[5] = (byte)format;
        h[6] = (byte)levels;
        BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(8), width);
        BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(12), height);
        return h;
    }
}

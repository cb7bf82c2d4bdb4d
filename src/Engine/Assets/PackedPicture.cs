using Engine.Graphics;
using StbImageSharp;

namespace Engine.Assets;

/// <summary>A picture still in its pack, known from its header: a PNG, or GPU blocks
/// (<see cref="GpuBlockPicture"/>). Its bytes are read when it is first needed, from any thread.</summary>
public sealed class PackedPicture
{
    private readonly Action<Span<byte>> _readInto;

    private PackedPicture(string name, int width, int height, GpuBlockPicture? blocks, int length, Action<Span<byte>> readInto)
    {
        Name = name;
        Width = width;
        Height = height;
        Blocks = blocks;
        Length = length;
        _readInto = readInto;
    }

    /// <summary>Bytes the picture takes as stored.</summary>
    public int Length { get; }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The block layout when stored as GPU blocks; null for a PNG.</summary>
    public GpuBlockPicture? Blocks { get; }

    private static ReadOnlySpan<byte> PngSignature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>Bytes enough to tell a picture's form and size.</summary>
    public const int HeaderBytes = 32;

    /// <summary>The picture described by the start of its entry, or null when the start is neither
    /// a PNG header nor a block header that fits <paramref name="length"/>.</summary>
    public static PackedPicture? TryRead(string name, ReadOnlySpan<byte> start, long length, Action<Span<byte>> readInto)
    {
        if (length > int.MaxValue) return null;
        if (GpuBlockPicture.HasHeader(start))
            return GpuBlockPicture.TryReadHeader(start, length) is { } blocks
                ? new PackedPicture(name, blocks.Width, blocks.Height, blocks, (int)length, readInto) : null;
        if (start.Length < 24 || !start[..8].SequenceEqual(PngSignature)) return null;
        if (!start.Slice(12, 4).SequenceEqual("IHDR"u8)) return null;
        int width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(start.Slice(16, 4));
        int height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(start.Slice(20, 4));
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384) return null;
        return new PackedPicture(name, width, height, null, (int)length, readInto);
    }

    /// <summary>The picture from memory (tests, tools).</summary>
    public static PackedPicture? FromBytes(string name, byte[] bytes) =>
        TryRead(name, bytes, bytes.Length, into => bytes.AsSpan(0, into.Length).CopyTo(into));

    /// <summary>The stored bytes, read from the pack now.</summary>
    public byte[] ReadBytes()
    {
        var bytes = new byte[Length];
        _readInto(bytes);
        return bytes;
    }

    /// <summary>Reads the stored bytes into the start of <paramref name="buffer"/> (at least
    /// <see cref="Length"/> long), so a caller can reuse one buffer for many pictures.</summary>
    public void ReadInto(Span<byte> buffer) => _readInto(buffer[..Length]);

    /// <summary>Straight-alpha RGBA pixels of the picture (GPU blocks are unpacked on the CPU).</summary>
    public PixelData DecodePixels()
    {
        var bytes = ReadBytes();
        return Decode(bytes, bytes.Length);
    }

    /// <summary>Straight-alpha RGBA pixels from the stored bytes at the start of <paramref name="bytes"/>.</summary>
    public PixelData Decode(byte[] bytes, int length)
    {
        PixelData pixels;
        if (Blocks != null)
        {
            pixels = GpuBlockDecoder.DecodeLevel0(Blocks, bytes.AsSpan(0, length));
            Unpremultiply(pixels.Rgba);
        }
        else
        {
            using var stream = new MemoryStream(bytes, 0, length, writable: false);
            var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            pixels = new PixelData(image.Width, image.Height, image.Data);
        }
        if (pixels.Width != Width || pixels.Height != Height)
            throw new InvalidDataException($"decoded to {pixels.Width}x{pixels.Height}, its header says {Width}x{Height}");
        return pixels;
    }

    private static void Unpremultiply(byte[] rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            if (a == 0) { rgba[i] = rgba[i + 1] = rgba[i + 2] = 0; continue; }
            rgba[i] = (byte)Math.Min(255, (rgba[i] * 255 + a / 2) / a);
            rgba[i + 1] = (byte)Math.Min(255, (rgba[i + 1] * 255 + a / 2) / a);
            rgba[i + 2] = (byte)Math.Min(255, (rgba[i + 2] * 255 + a / 2) / a);
        }
    }
}

using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine.Audio;
using Engine.Graphics;
using StbImageSharp;

namespace Engine.Assets;

/// <summary>What a worker thread makes of one pack file: everything decoded, nothing uploaded.
/// Pictures stay as pixels; the main thread turns them into textures.</summary>
internal sealed class DecodedPack
{
    public string? Error;
    public double ReadMilliseconds;
    public readonly List<(PackEntry Entry, PixelData Pixels)> Pictures = new();
    /// <summary>Pictures left encoded for a factory that decodes on first use.</summary>
    public readonly List<(PackEntry Entry, EncodedPicture Picture)> EncodedPictures = new();
    public readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);
    public readonly Dictionary<string, (string Text, string FileName)> Templates = new(StringComparer.Ordinal);
    public readonly Dictionary<string, TextAsset> Texts = new(StringComparer.Ordinal);

    /// <summary>Reads and checks the pack file. Never throws: a problem ends up in <see cref="Error"/>,
    /// worded with the file's path.</summary>
    public static DecodedPack Read(string path, ManifestPack? expected, bool haveManifest, bool keepPicturesEncoded = false)
    {
        var pack = new DecodedPack();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            if (!haveManifest) throw new PackException($"'{path}' cannot be checked: the asset manifest is missing or damaged");
            pack.Fill(path, expected, keepPicturesEncoded);
            pack.ReadMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        catch (Exception e)
        {
            pack.Error = e is PackException ? e.Message : $"'{path}' could not be read: {e.Message}";
            pack.Pictures.Clear();
            pack.EncodedPictures.Clear();
            pack.Clips.Clear();
            pack.Templates.Clear();
            pack.Texts.Clear();
        }
        return pack;
    }

    /// <summary>Drops everything decoded, once it has been handed over.</summary>
    public void Release()
    {
        Pictures.Clear();
        Pictures.TrimExcess();
        EncodedPictures.Clear();
        EncodedPictures.TrimExcess();
        Clips.Clear();
        Templates.Clear();
        Texts.Clear();
    }

    private sealed class PackException(string message) : Exception(message);

    private void Fill(string path, ManifestPack? expected, bool keepPicturesEncoded)
    {
        if (expected == null) throw new PackException($"'{path}' is not listed in the asset manifest");
        if (!File.Exists(path)) throw new PackException($"'{path}' is missing");
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length != expected.Size)
            throw new PackException($"'{path}' is damaged: {bytes.Length} bytes where the manifest says {expected.Size}");
        var hash = Convert.ToHexStringLower(SHA256.HashData(bytes));
        if (!string.Equals(hash, expected.Sha256, StringComparison.OrdinalIgnoreCase))
            throw new PackException($"'{path}' is damaged: its SHA-256 does not match the manifest");

        using var zip = OpenZip(path, bytes);
        var indexEntry = zip.GetEntry(PackFormat.IndexEntry)
                         ?? throw new PackException($"'{path}' has no {PackFormat.IndexEntry}");
        PackIndex? index;
        try
        {
            using var s = indexEntry.Open();
            index = JsonSerializer.Deserialize<PackIndex>(s, PackFormat.Json);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or NotSupportedException)
        {
            throw new PackException($"'{path}' has a damaged {PackFormat.IndexEntry}: {e.Message}");
        }
        if (index?.Entries == null) throw new PackException($"'{path}' has an empty {PackFormat.IndexEntry}");

        // The archive is read in order (it is not thread-safe); decoding, mostly PNGs, runs on all cores.
        var entries = index.Entries;
        var raw = new byte[entries.Count][];
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var zipEntry = zip.GetEntry(entry.Entry)
                           ?? throw new PackException($"'{path}' lacks '{entry.Entry}' listed in its index");
            try
            {
                using var s = zipEntry.Open();
                using var ms = new MemoryStream((int)Math.Min(zipEntry.Length, int.MaxValue));
                s.CopyTo(ms);
                raw[i] = ms.ToArray();
            }
            catch (InvalidDataException e)
            {
                throw new PackException($"'{path}' is damaged at '{entry.Entry}': {e.Message}");
            }
        }
        var decoded = new object?[entries.Count];
        var failures = new string?[entries.Count];
        Parallel.For(0, entries.Count, i =>
        {
            try
            {
                decoded[i] = keepPicturesEncoded && entries[i].Kind == AssetKind.Sprite && EncodedPicture.TryRead(raw[i]) is { } encoded
                    ? encoded
                    : Decode(entries[i], raw[i]);
            }
            catch (Exception e) { failures[i] = $"'{path}': '{entries[i].Entry}' could not be decoded: {e.Message}"; }
        });
        for (int i = 0; i < entries.Count; i++)
        {
            if (failures[i] != null) throw new PackException(failures[i]!);
            var entry = entries[i];
            switch (decoded[i])
            {
                case PixelData pixels: Pictures.Add((entry, pixels)); break;
                case EncodedPicture picture: EncodedPictures.Add((entry, picture)); break;
                case AudioClip clip: Clips[entry.Name] = clip; break;
                case TextAsset text: Texts[entry.Name] = text; break;
                case string template: Templates[entry.Name] = (template, Path.GetFileName(entry.Entry)); break;
            }
        }
    }

    private static ZipArchive OpenZip(string path, byte[] bytes)
    {
        try
        {
            return new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        }
        catch (InvalidDataException e)
        {
            throw new PackException($"'{path}' is damaged: not a readable archive ({e.Message})");
        }
    }

    private static object Decode(PackEntry entry, byte[] data)
    {
        switch (entry.Kind)
        {
            case AssetKind.Sprite:
                return EncodedPicture.DecodePixels(data);
            case AssetKind.AudioClip:
                return WavCodec.Decode(entry.Name, data);
            case AssetKind.Template:
                return StripBom(data);
            default:
                return new TextAsset(entry.Name, data);
        }
    }

    private static string StripBom(byte[] data)
    {
        var span = data.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }
}

/// <summary>A PNG kept as read, with its size from the header; decoded when first needed.</summary>
internal sealed class EncodedPicture
{
    private EncodedPicture(byte[] bytes, int width, int height)
    {
        Bytes = bytes;
        Width = width;
        Height = height;
    }

    public byte[] Bytes { get; }
    public int Width { get; }
    public int Height { get; }

    private static ReadOnlySpan<byte> PngSignature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>The picture when the bytes start like a PNG with its header chunk; null otherwise
    /// (the caller decodes at once, and a broken picture fails the pack there).</summary>
    public static EncodedPicture? TryRead(byte[] bytes)
    {
        if (bytes.Length < 24 || !bytes.AsSpan(0, 8).SequenceEqual(PngSignature)) return null;
        if (bytes[12] != (byte)'I' || bytes[13] != (byte)'H' || bytes[14] != (byte)'D' || bytes[15] != (byte)'R') return null;
        int width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16, 4));
        int height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20, 4));
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384) return null;
        return new EncodedPicture(bytes, width, height);
    }

    public PixelData Decode()
    {
        var pixels = DecodePixels(Bytes);
        if (pixels.Width != Width || pixels.Height != Height)
            throw new InvalidDataException($"decoded to {pixels.Width}x{pixels.Height}, its header says {Width}x{Height}");
        return pixels;
    }

    public static PixelData DecodePixels(byte[] data)
    {
        var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        return new PixelData(image.Width, image.Height, image.Data);
    }
}

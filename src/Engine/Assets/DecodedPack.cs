using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine.Audio;
using Engine.Graphics;

namespace Engine.Assets;

/// <summary>
/// What a worker thread makes of one pack file. The file is checked against the manifest as it
/// streams through the hash (never held whole in memory), then kept open: templates and texts are
/// read at once, pictures and clips are only known from their headers and read when first needed.
/// Pictures are decoded at once only for a texture factory that cannot take them as stored.
/// </summary>
internal sealed class DecodedPack
{
    public string? Error;
    public double ReadMilliseconds;
    public PackFile? File;
    public readonly List<(PackEntry Entry, PixelData Pixels)> Pictures = new();
    /// <summary>Pictures left as stored for a factory that makes them when first needed.</summary>
    public readonly List<(PackEntry Entry, PackedPicture Picture)> EncodedPictures = new();
    public readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);
    public readonly Dictionary<string, (string Text, string FileName)> Templates = new(StringComparer.Ordinal);
    public readonly Dictionary<string, TextAsset> Texts = new(StringComparer.Ordinal);

    private const int HashBuffer = 1 << 20;
    private const int ClipHeaderBytes = 512;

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
            pack.File?.Dispose();
            pack.File = null;
            pack.Release();
        }
        return pack;
    }

    /// <summary>Drops the lists, once everything has been handed over.</summary>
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
        if (!System.IO.File.Exists(path)) throw new PackException($"'{path}' is missing");
        Check(path, expected);

        try
        {
            File = PackFile.Open(path);
        }
        catch (InvalidDataException e)
        {
            throw new PackException($"'{path}' is damaged: not a readable archive ({e.Message})");
        }
        var file = File;
        var indexEntry = file.Entry(PackFormat.IndexEntry)
                         ?? throw new PackException($"'{path}' has no {PackFormat.IndexEntry}");
        PackIndex? index;
        try
        {
            index = JsonSerializer.Deserialize<PackIndex>(file.Read(indexEntry), PackFormat.Json);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or NotSupportedException)
        {
            throw new PackException($"'{path}' has a damaged {PackFormat.IndexEntry}: {e.Message}");
        }
        if (index?.Entries == null) throw new PackException($"'{path}' has an empty {PackFormat.IndexEntry}");

        var toDecode = new List<(PackEntry Entry, PackedPicture Picture)>();
        foreach (var entry in index.Entries)
        {
            var zipEntry = file.Entry(entry.Entry)
                           ?? throw new PackException($"'{path}' lacks '{entry.Entry}' listed in its index");
            try
            {
                switch (entry.Kind)
                {
                    case AssetKind.Template:
                        Templates[entry.Name] = (StripBom(file.Read(zipEntry)), Path.GetFileName(entry.Entry));
                        break;
                    case AssetKind.TextAsset:
                        Texts[entry.Name] = new TextAsset(entry.Name, file.Read(zipEntry));
                        break;
                    case AssetKind.Sprite:
                        var picture = PackedPicture.TryRead(entry.Name, file.ReadStart(zipEntry, PackedPicture.HeaderBytes), zipEntry.Length, into => file.ReadInto(zipEntry, into))
                                      ?? throw new PackException($"'{path}': '{entry.Entry}' could not be decoded: not a picture");
                        (keepPicturesEncoded ? EncodedPictures : toDecode).Add((entry, picture));
                        break;
                    case AssetKind.AudioClip:
                        Clips[entry.Name] = Clip(entry, zipEntry, file, path);
                        break;
                }
            }
            catch (InvalidDataException e)
            {
                throw new PackException($"'{path}' is damaged at '{entry.Entry}': {e.Message}");
            }
        }
        if (toDecode.Count == 0) return;

        // A factory that needs pixels now: decode on all cores (the reads take turns).
        var pixels = new PixelData?[toDecode.Count];
        var failures = new string?[toDecode.Count];
        Parallel.For(0, toDecode.Count, i =>
        {
            try { pixels[i] = toDecode[i].Picture.DecodePixels(); }
            catch (Exception e) { failures[i] = $"'{path}': '{toDecode[i].Entry.Entry}' could not be decoded: {e.Message}"; }
        });
        for (int i = 0; i < toDecode.Count; i++)
        {
            if (failures[i] != null) throw new PackException(failures[i]!);
            Pictures.Add((toDecode[i].Entry, pixels[i]!));
        }
    }

    /// <summary>Size and SHA-256 against the manifest, reading the file once in pieces.</summary>
    private static void Check(string path, ManifestPack expected)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        if (stream.Length != expected.Size)
            throw new PackException($"'{path}' is damaged: {stream.Length} bytes where the manifest says {expected.Size}");
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(HashBuffer);
        try
        {
            int n;
            while ((n = stream.Read(buffer, 0, HashBuffer)) > 0) sha.AppendData(buffer, 0, n);
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
        var hash = Convert.ToHexStringLower(sha.GetHashAndReset());
        if (!string.Equals(hash, expected.Sha256, StringComparison.OrdinalIgnoreCase))
            throw new PackException($"'{path}' is damaged: its SHA-256 does not match the manifest");
    }

    /// <summary>A clip known from its header; its samples stay in the pack.</summary>
    private static AudioClip Clip(PackEntry entry, ZipArchiveEntry zipEntry, PackFile file, string path)
    {
        var start = file.ReadStart(zipEntry, ClipHeaderBytes);
        byte[] Read() => file.Read(zipEntry);
        if (entry.Entry.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
        {
            var format = VorbisClipData.ReadFormat(start)
                         ?? throw new PackException($"'{path}': '{entry.Entry}' could not be decoded: not an Ogg Vorbis file");
            return new AudioClip(entry.Name, format.SampleRate, format.Channels, new VorbisClipData(Read));
        }
        var wav = WavCodec.ReadFormat(start, zipEntry.Length);
        if (wav == null)
        {
            // An unusual header (chunks before the format beyond the first bytes): read it whole.
            var whole = WavCodec.Decode(entry.Name, Read());
            return whole;
        }
        return new AudioClip(entry.Name, wav.Value.SampleRate, wav.Value.Channels, new WavClipData(entry.Name, wav.Value.Frames, Read));
    }

    private static string StripBom(byte[] data)
    {
        var span = data.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }
}

using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Assets;

public enum AssetKind { Template, Sprite, AudioClip, TextAsset }

/// <summary>One asset inside a pack: its name, kind and zip entry.</summary>
public sealed record PackEntry(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("kind")] AssetKind Kind,
    [property: JsonPropertyName("entry")] string Entry,
    [property: JsonPropertyName("ppu")] float PixelsPerUnit = 2f);

/// <summary>The index stored as "index.json" in every pack.</summary>
public sealed record PackIndex([property: JsonPropertyName("entries")] List<PackEntry> Entries);

/// <summary>One pack as listed in the manifest.</summary>
public sealed record ManifestPack(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("file")] string File,
    [property: JsonPropertyName("sha256")] string Sha256,
    [property: JsonPropertyName("size")] long Size);

/// <summary>The manifest: a JSON file named like the platform folder, beside the packs.</summary>
public sealed record PackManifest(
    [property: JsonPropertyName("platform")] string Platform,
    [property: JsonPropertyName("packs")] List<ManifestPack> Packs);

/// <summary>
/// Layout of the pack files: AssetBundles/&lt;platform&gt;/&lt;pack&gt;.kestrel3d is a zip archive
/// holding "index.json" and one entry per asset; the manifest file &lt;platform&gt; (no extension)
/// lists every pack with its SHA-256 and size.
/// </summary>
public static class PackFormat
{
    public const string Extension = ".kestrel3d";
    public const string IndexEntry = "index.json";
    public const string RootFolder = "AssetBundles";

    /// <summary>How the index and the manifest are written and read: made at build time
    /// (<see cref="PackJsonContext"/>), so reading the manifest at start compiles no serializer.</summary>
    public static readonly JsonSerializerOptions Json = PackJsonContext.Default.Options;

    /// <summary>The platform folder name for the running OS.</summary>
    public static string CurrentPlatformFolder =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";

    public static string PackFileName(string pack) => pack + Extension;

    /// <summary>Reads a tiny manifest and index, so the serializer's own start-up (loading and
    /// compiling it takes longer than the read itself) can run on a worker while a host starts,
    /// not in the boot's first frame.</summary>
    public static void PrepareReading()
    {
        JsonSerializer.Deserialize<PackManifest>("""{"platform":"x","packs":[{"name":"a","file":"a","sha256":"0","size":1}]}""", Json);
        JsonSerializer.Deserialize<PackIndex>("""{"entries":[{"name":"a","kind":"Sprite","entry":"a","ppu":2}]}""", Json);
    }

    public static string Sha256Of(string path)
    {
        using var f = File.OpenRead(path);
        return Convert.ToHexStringLower(SHA256.HashData(f));
    }
}

/// <summary>Writes one pack file: call <see cref="Add"/> per asset, then <see cref="Dispose"/>.</summary>
public sealed class PackWriter : IDisposable
{
    private readonly ZipArchive _zip;
    private readonly FileStream _file;
    private readonly List<PackEntry> _entries = new();
    private readonly HashSet<string> _names = new();
    private bool _done;

    public PackWriter(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _file = File.Create(path);
        _zip = new ZipArchive(_file, ZipArchiveMode.Create, leaveOpen: true);
    }

    /// <summary>Adds an asset; names are unique per kind within a pack.</summary>
    public void Add(string name, AssetKind kind, string extension, ReadOnlySpan<byte> bytes, float pixelsPerUnit = 2f)
    {
        if (!_names.Add(kind + "/" + name)) throw new InvalidOperationException($"duplicate {kind} '{name}' in pack");
        string entry = kind switch
        {
            AssetKind.Template => "prefabs/",
            AssetKind.Sprite => "textures/",
            AssetKind.AudioClip => "sounds/",
            _ => "text/",
        } + name + extension;
        // PNGs and Ogg files are compressed already and WAVs barely shrink, so they are stored; GPU
        // blocks of flat-coloured art shrink to a fraction and are inflated when first drawn.
        bool stored = kind == AssetKind.AudioClip || (kind == AssetKind.Sprite && extension != GpuBlockPicture.Extension);
        var z = _zip.CreateEntry(entry, stored ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
        using (var s = z.Open()) s.Write(bytes);
        _entries.Add(new PackEntry(name, kind, entry, pixelsPerUnit));
    }

    public void Dispose()
    {
        if (_done) return;
        _done = true;
        var index = _zip.CreateEntry(PackFormat.IndexEntry);
        using (var s = index.Open())
            JsonSerializer.Serialize(s, new PackIndex(_entries), PackFormat.Json);
        _zip.Dispose();
        _file.Dispose();
    }

    /// <summary>Writes the manifest for the packs found in <paramref name="folder"/>.</summary>
    public static void WriteManifest(string folder, string platform, IEnumerable<string> packNames)
    {
        var packs = new List<ManifestPack>();
        foreach (var name in packNames)
        {
            var file = PackFormat.PackFileName(name);
            var path = Path.Combine(folder, file);
            packs.Add(new ManifestPack(name, file, PackFormat.Sha256Of(path), new FileInfo(path).Length));
        }
        var json = JsonSerializer.Serialize(new PackManifest(platform, packs), PackFormat.Json);
        var tmp = Path.Combine(folder, platform + ".tmp");
        File.WriteAllText(tmp, json);
        File.Move(tmp, Path.Combine(folder, platform), overwrite: true);
    }
}

[JsonSourceGenerationOptions(WriteIndented = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(PackManifest))]
[JsonSerializable(typeof(PackIndex))]
internal sealed partial class PackJsonContext : JsonSerializerContext;

using System.Text.Json;
using System.Text.Json.Serialization;

namespace PackBuilder.Incremental;

/// <summary>What the builder knew about one input file last time: enough to skip re-hashing it.</summary>
public sealed record StampedFile(
    [property: JsonPropertyName("size")] long Size,
    [property: JsonPropertyName("mtime")] long ModifiedTicks,
    [property: JsonPropertyName("sha256")] string Sha256);

/// <summary>
/// One written file (a pack or the manifest) and, for packs, the key of the inputs it was built
/// from. Size and time let the builder notice a pack that was deleted or replaced behind its back.
/// </summary>
public sealed record StampedOutput(
    [property: JsonPropertyName("inputs")] string InputsKey,
    [property: JsonPropertyName("size")] long Size,
    [property: JsonPropertyName("mtime")] long ModifiedTicks);

/// <summary>
/// The stamp file beside the packs. It records the builder version, a hash of every input and
/// the packs it wrote, so a build with nothing changed writes nothing.
/// </summary>
public sealed class BuildStamp
{
    public const string FileName = ".packstamp.json";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    [JsonPropertyName("builder")] public string Builder { get; set; } = "";
    [JsonPropertyName("platform")] public string Platform { get; set; } = "";
    [JsonPropertyName("files")] public Dictionary<string, StampedFile> Files { get; set; } = new(StringComparer.Ordinal);
    [JsonPropertyName("packs")] public Dictionary<string, StampedOutput> Packs { get; set; } = new(StringComparer.Ordinal);
    [JsonPropertyName("manifest")] public StampedOutput? Manifest { get; set; }

    /// <summary>The stamp in <paramref name="folder"/>; an empty one when it is missing, unreadable or from another builder.</summary>
    public static BuildStamp Load(string folder, string builderVersion, string platform)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(path))
            {
                var stamp = JsonSerializer.Deserialize<BuildStamp>(File.ReadAllText(path), Json);
                if (stamp != null && stamp.Builder == builderVersion && stamp.Platform == platform)
                {
                    stamp.Files = new Dictionary<string, StampedFile>(stamp.Files, StringComparer.Ordinal);
                    stamp.Packs = new Dictionary<string, StampedOutput>(stamp.Packs, StringComparer.Ordinal);
                    return stamp;
                }
            }
        }
        catch (JsonException)
        {
            // A damaged stamp only costs a full rebuild.
        }
        return new BuildStamp { Builder = builderVersion, Platform = platform };
    }

    public void Save(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, JsonSerializer.Serialize(this, Json));
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>True when <paramref name="path"/> is still the file recorded in <paramref name="output"/>.</summary>
    public static bool StillWritten(StampedOutput? output, string path)
    {
        if (output == null) return false;
        var info = new FileInfo(path);
        return info.Exists && info.Length == output.Size && info.LastWriteTimeUtc.Ticks == output.ModifiedTicks;
    }

    public static StampedOutput Record(string inputsKey, string path)
    {
        var info = new FileInfo(path);
        return new StampedOutput(inputsKey, info.Length, info.LastWriteTimeUtc.Ticks);
    }
}

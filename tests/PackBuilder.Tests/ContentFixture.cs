/*
 * Gives a test its own content tree and output folder under the temp path, builds packs from it
 * and reads them back. The constructor copies the fixture content that lies beside the test
 * assembly; a test then edits files, calls Build and inspects the result through ReadPack,
 * ReadManifest or OutputTimes. Repeated builds on one instance share the same output folder, which
 * is what lets tests observe what gets rebuilt. Dispose removes the whole tree.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Engine.Assets;
using PackBuilder.Sounds;
using PackBuilder.Templates;

namespace PackBuilder.Tests;

/// <summary>
/// A private copy of the test content in a temp folder, so a test can break or change files
/// freely, plus helpers to build it and read the packs back the way a loader would.
/// </summary>
public sealed class ContentFixture : IDisposable
{
    /// <summary>
    /// Build passes this to the builder and PackFolder uses it to find the result, so the two must
    /// stay the same value.
    /// </summary>
    public const string Platform = "Linux";

    public ContentFixture()
    {
        // The new GUID keeps fixtures apart when tests run in parallel or an earlier folder was
        // left behind.
        Root = Path.Combine(Path.GetTempPath(), "packbuilder-tests", Guid.NewGuid().ToString("N"));
        Content = Path.Combine(Root, "content");
        Out = Path.Combine(Root, "out");
        CopyTree(Path.Combine(AppContext.BaseDirectory, "Fixture", "content"), Content);
    }

    public string Root { get; }
    public string Content { get; }
    public string Out { get; }

    public string PackFolder => Path.Combine(Out, PackFormat.RootFolder, Platform);

    public string PackPath(string pack) => Path.Combine(PackFolder, PackFormat.PackFileName(pack));

    /// <summary>
    /// The platform name appears twice on purpose: the manifest is a file named like its folder,
    /// for example Linux/Linux.
    /// </summary>
    public string ManifestPath => Path.Combine(PackFolder, Platform);

    public string PathOf(string relative) => Path.Combine(Content, relative);

    /// <summary>Writes a content file and moves its time forward, so the change is seen even on coarse clocks.</summary>
    public void Write(string relative, string text)
    {
        var path = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        bool existed = File.Exists(path);
        // Read before the write, because writing replaces the time. A file stamped 12:00:00
        // becomes 12:00:05, and 12:00:10 after a second Write, so the time moves forward however
        // quickly the calls follow each other. A new file gets the current time plus five seconds.
        var before = existed ? File.GetLastWriteTimeUtc(path) : DateTime.UtcNow;
        // UTF-8 without a byte order mark, so the first header cell starts with its own first
        // character.
        File.WriteAllText(path, text, new UTF8Encoding(false));
        File.SetLastWriteTimeUtc(path, before.AddSeconds(5));
    }

    /// <summary>
    /// Unlike Write, this leaves the modification time to the file system, so two quick calls may
    /// end up with the same time.
    /// </summary>
    public void WriteBytes(string relative, byte[] bytes)
    {
        var path = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// A file that does not exist is ignored, but a missing parent folder throws.
    /// </summary>
    public void Delete(string relative) => File.Delete(PathOf(relative));

    /// <summary>Changes only the modification time of a file.</summary>
    public void Touch(string relative) =>
        File.SetLastWriteTimeUtc(PathOf(relative), File.GetLastWriteTimeUtc(PathOf(relative)).AddSeconds(7));

    /// <summary>
    /// With no arguments the build gets neither a template validator nor a sound source; tests that
    /// need them pass their own.
    /// </summary>
    public BuildResult Build(ITemplateValidator? templates = null, ISoundSource? sounds = null, bool force = false) =>
        ContentPackBuilder.Build(new BuildOptions
        {
            ContentFolder = Content,
            OutputFolder = Out,
            Platform = Platform,
            TemplateValidator = templates,
            SoundSource = sounds,
            Force = force,
        });

    /// <summary>Reads a pack as the game's loader would: the zip, its index and every entry's bytes.</summary>
    public PackContents ReadPack(string pack)
    {
        using var zip = ZipFile.OpenRead(PackPath(pack));
        var indexEntry = zip.GetEntry(PackFormat.IndexEntry) ?? throw new InvalidDataException("no index.json");
        PackIndex index;
        using (var s = indexEntry.Open())
            index = JsonSerializer.Deserialize<PackIndex>(s, PackFormat.Json)!;
        var bytes = new Dictionary<string, byte[]>();
        // Follows the index rather than the zip listing, so an indexed entry that is absent from
        // the zip throws, while a zip entry the index does not name goes unnoticed.
        foreach (var e in index.Entries)
        {
            var z = zip.GetEntry(e.Entry) ?? throw new InvalidDataException($"index names missing entry {e.Entry}");
            using var s = z.Open();
            using var m = new MemoryStream();
            s.CopyTo(m);
            // Keyed by asset name, not by path in the zip. The bytes are copied out because the
            // streams close with the archive when this method returns.
            bytes[e.Name] = m.ToArray();
        }
        return new PackContents(index.Entries, bytes);
    }

    public PackManifest ReadManifest() =>
        JsonSerializer.Deserialize<PackManifest>(File.ReadAllText(ManifestPath), PackFormat.Json)!;

    /// <summary>Modification time of every file the builder wrote.</summary>
    public Dictionary<string, DateTime> OutputTimes() =>
        Directory.EnumerateFiles(PackFolder).ToDictionary(p => Path.GetFileName(p), p => File.GetLastWriteTimeUtc(p));

    public void Dispose()
    {
        // Cleanup is best effort: a file still held open must not turn a passing test into a
        // failure.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public static void CopyTree(string from, string to)
    {
        // Folders come first, because File.Copy does not create them. The target root is made
        // separately for a source without subfolders. Copying does not overwrite, so the target
        // must not already hold these files.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}

public sealed record PackContents(IReadOnlyList<PackEntry> Entries, IReadOnlyDictionary<string, byte[]> Bytes)
{
    /// <summary>
    /// Throws when the name is missing or occurs twice, so a lookup also checks that the name is
    /// unique in the pack.
    /// </summary>
    public PackEntry Entry(string name) => Entries.Single(e => e.Name == name);

    public string Text(string name) => Encoding.UTF8.GetString(Bytes[name]);
}

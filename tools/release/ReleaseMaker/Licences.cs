/*
 * Collects the licence texts that go with a published game. Write drives the work: it loads the
 * licence table, reads the shipped packages and runtime from the deps file, and checks that the
 * table covers each package before it writes any text. Text then assembles each library's licence
 * from the sources its row names, and Read turns a missing source into a ReleaseException. An
 * index grows alongside and is written last as README.txt.
 */
using System.Text;
using System.Text.Json;

namespace ReleaseMaker;

/// <summary>
/// The licences folder of an archive: the fonts' licences as they came with the fonts, one file per
/// library in the published game's deps file (from licences/packages.tsv; a library without a row
/// stops the release), and the .NET runtime's licence and third-party notices.
/// </summary>
public static class Licences
{
    public sealed record Row(string Package, string Licence, string Source, string Text, string Copyright);

    public static Dictionary<string, Row> ReadTable(string path)
    {
        // Names match regardless of case, and a later row for the same package replaces an earlier
        // one.
        var rows = new Dictionary<string, Row>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in File.ReadLines(path))
        {
            // Skips blank lines, # comments and the column heading.
            if (line.Length == 0 || line.StartsWith('#') || line.StartsWith("package\t", StringComparison.Ordinal)) continue;
            var c = line.Split('\t');
            if (c.Length < 4) throw new ReleaseException($"{path}: '{line}' has fewer than four columns");
            rows[c[0]] = new Row(c[0], c[1], c[2], c[3], c.Length > 4 ? c[4] : "");
        }
        return rows;
    }

    /// <summary>The packages (name, version) and the runtime pack a published game carries.</summary>
    public static (List<(string Name, string Version)> Packages, (string Name, string Version)? Runtime) Shipped(string depsJson)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(depsJson));
        var packages = new List<(string, string)>();
        (string, string)? runtime = null;
        foreach (var lib in doc.RootElement.GetProperty("libraries").EnumerateObject())
        {
            var type = lib.Value.GetProperty("type").GetString();
            int slash = lib.Name.IndexOf('/');
            // Library keys read name/version, so "Some.Library/1.2.3" splits into "Some.Library"
            // and "1.2.3".
            var (name, version) = (lib.Name[..slash], lib.Name[(slash + 1)..]);
            // Entries of other types, such as the game's own project, are left out.
            if (type == "package") packages.Add((name, version));
            else if (type == "runtimepack") runtime = (name.Replace("runtimepack.", ""), version);
        }
        return (packages, runtime);
    }

    public static void Write(string repo, string publish, string rid, string into)
    {
        Directory.CreateDirectory(into);
        var table = ReadTable(Path.Combine(repo, "tools", "release", "licences", "packages.tsv"));
        var (packages, runtime) = Shipped(Path.Combine(publish, Release.Executable + ".deps.json"));
        // Gathers all missing names so that one failure reports the full list; past this check,
        // the table lookup in the loop below cannot fail.
        var missing = packages.Where(p => !table.ContainsKey(p.Name)).Select(p => p.Name).ToList();
        if (missing.Count > 0)
            throw new ReleaseException($"{rid}: no licence row in tools/release/licences/packages.tsv for {string.Join(", ", missing)}");

        var index = new StringBuilder("Brain Twist ships with these libraries and fonts; each file here holds its licence.\n\n");
        foreach (var (name, version) in packages.OrderBy(p => p.Name, StringComparer.Ordinal))
        {
            var row = table[name];
            File.WriteAllText(Path.Combine(into, name + ".txt"),
                $"{name} {version}\nLicence: {row.Licence}\nSource: {row.Source}\n\n" + Text(repo, row, name, version));
            index.Append($"{name} {version}: {row.Licence} ({row.Source})\n");
        }
        // The pattern matches only when a runtime pack was found, so a publish without one gets no
        // runtime licence file.
        if (runtime is var (runtimeName, runtimeVersion))
        {
            // NuGet's package cache uses lower-case folder names for ids, which matters on
            // case-sensitive file systems.
            var pack = Path.Combine(NuGetRoot(), runtimeName.ToLowerInvariant(), runtimeVersion);
            File.WriteAllText(Path.Combine(into, "dotnet-runtime.txt"),
                $".NET runtime {runtimeVersion}\nLicence: MIT, with the notices of what it contains below\nSource: https://github.com/dotnet/runtime\n\n" +
                Read(Path.Combine(pack, "LICENSE.TXT")) + "\n\n" + Read(Path.Combine(pack, "THIRD-PARTY-NOTICES.TXT")));
            index.Append($".NET runtime {runtimeVersion}: MIT (https://github.com/dotnet/runtime)\n");
        }
        var fonts = Directory.CreateDirectory(Path.Combine(into, "fonts")).FullName;
        var fontSource = Path.Combine(repo, "content", "fonts");
        // Takes everything beside the .ttf files at the top level of the fonts folder. Copying
        // does not overwrite, so a second run into the same folder throws here.
        foreach (var file in Directory.GetFiles(fontSource).Where(f => !f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)))
            File.Copy(file, Path.Combine(fonts, Path.GetFileName(file)));
        index.Append("\nThe fonts: see fonts/README.md (Noto Sans and Nanum Gothic under the SIL Open Font License 1.1, Droid Sans Fallback under the Apache License 2.0).\n");
        File.WriteAllText(Path.Combine(into, "README.txt"), index.ToString());
    }

    /// <summary>
    /// Joins the parts in the order listed, with a blank line between. For
    /// "package:LICENSE.txt;extra.txt" it reads LICENSE.txt from that version's folder in the NuGet
    /// cache, then extra.txt from the repository's licences folder. A "system:" part is used as a
    /// path as it stands.
    /// </summary>
    private static string Text(string repo, Row row, string name, string version)
    {
        var parts = new List<string>();
        foreach (var part in row.Text.Split(';'))
        {
            if (part.StartsWith("package:", StringComparison.Ordinal))
                parts.Add(Read(Path.Combine(NuGetRoot(), name.ToLowerInvariant(), version, part["package:".Length..])));
            else if (part.StartsWith("system:", StringComparison.Ordinal))
                parts.Add(Read(part["system:".Length..]));
            else
                parts.Add(Read(Path.Combine(repo, "tools", "release", "licences", part)).Replace("{copyright}", row.Copyright));
        }
        return string.Join("\n\n", parts);
    }

    /// <summary>
    /// Throws rather than returning an empty text, so a release cannot go out with a listed licence
    /// source absent.
    /// </summary>
    private static string Read(string path) =>
        File.Exists(path) ? File.ReadAllText(path) : throw new ReleaseException($"the licence text {path} is missing");

    /// <summary>
    /// An unset or empty NUGET_PACKAGES falls back to .nuget/packages in the user's profile.
    /// </summary>
    private static string NuGetRoot() =>
        Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } root ? root
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
}

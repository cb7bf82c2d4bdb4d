using System.Text.RegularExpressions;
using Game.Levels;
using Game.Tests.Screens;

namespace Game.Tests.Levels;

/// <summary>
/// What the levels own in the content folder, wherever it lies (the shared folders and each
/// level's own folder): templates, pictures, table rows and every level's solution file. A level
/// added in its own folder is found without any list to update.
/// </summary>
public static class LevelContent
{
    private static string Content => MainScreenFixture.Content;

    /// <summary>Every template by name and its file.</summary>
    public static IReadOnlyDictionary<string, string> Templates { get; } = FindTemplates();

    /// <summary>The names of every picture (SVG art and captured PNGs).</summary>
    public static IReadOnlyList<string> PictureNames { get; } = ContentFiles.FilesOfKind(Content, "textures", "*.*")
        .Where(f => f.EndsWith(".svg", StringComparison.Ordinal) || f.EndsWith(".png", StringComparison.Ordinal))
        .Select(f => Path.GetFileNameWithoutExtension(f))
        .Distinct()
        .ToArray();

    /// <summary>Every solution file: its level and its path, in level order.</summary>
    public static IReadOnlyList<(int Level, string Path)> SolutionFiles { get; } =
        Directory.EnumerateFiles(Path.Combine(Content, ContentFiles.Levels), "L*.solution.yaml", SearchOption.AllDirectories)
            .Select(p => (Level: LevelOfSolution(p), Path: p))
            .OrderBy(s => s.Level)
            .ToArray();

    /// <summary>Every level that has a template of its own ("L" + number).</summary>
    public static IReadOnlyList<int> Levels { get; } = Templates.Keys
        .Select(n => Regex.Match(n, @"^L(\d+)$"))
        .Where(m => m.Success)
        .Select(m => int.Parse(m.Groups[1].Value))
        .OrderBy(n => n)
        .ToArray();

    private static readonly Dictionary<int, SolutionFile> Solutions = new();

    /// <summary>The level's solution file, read once.</summary>
    public static SolutionFile Solution(int level)
    {
        lock (Solutions)
        {
            if (Solutions.TryGetValue(level, out var known)) return known;
            var found = SolutionFiles.Where(s => s.Level == level).ToArray();
            if (found.Length != 1)
                throw new InvalidOperationException($"L{level} has {found.Length} solution files: {string.Join(", ", found.Select(f => f.Path))}");
            var file = SolutionFile.Read(found[0].Path);
            if (file.Level != level)
                throw new InvalidOperationException($"{found[0].Path} says level: {file.Level}");
            return Solutions[level] = file;
        }
    }

    /// <summary>The level's pop-up templates: named L&lt;n&gt; followed by a letter (L4Drink, L0Phone).</summary>
    public static string[] PopTemplates(int level) =>
        Templates.Keys.Where(n => Regex.IsMatch(n, $"^L{level}[A-Za-z]")).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    public static string TemplateText(string name) =>
        Templates.TryGetValue(name, out var path) ? File.ReadAllText(path)
            : throw new InvalidOperationException($"no template {name} in {Content}");

    /// <summary>Rows of a data table as the pack holds them (shared, then every level's).</summary>
    public static string[][] Tsv(string name) => ContentFiles.TableRows(Content, name);

    private static int LevelOfSolution(string path)
    {
        var m = Regex.Match(Path.GetFileName(path), @"^L(\d+)\.solution\.yaml$");
        if (!m.Success) throw new InvalidOperationException($"{path}: a solution file is named L<n>.solution.yaml");
        return int.Parse(m.Groups[1].Value);
    }

    private static Dictionary<string, string> FindTemplates()
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in ContentFiles.FilesOfKind(Content, "prefabs", "*.yaml"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!found.TryAdd(name, file))
                throw new InvalidOperationException($"template {name} is defined twice: {found[name]} and {file}");
        }
        return found;
    }
}

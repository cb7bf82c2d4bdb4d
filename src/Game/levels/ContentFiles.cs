namespace Game.Levels;

/// <summary>
/// Where the source files of the content folder lie, for the tools that read them (the capture,
/// the tests): the shared folders (prefabs/, textures/, gamedatas/) and, under levels/L&lt;n&gt;/,
/// the same folders for everything level n owns, with its design note and solution file.
/// </summary>
public static class ContentFiles
{
    public const string Levels = "levels";

    /// <summary>levels/L&lt;level&gt; below <paramref name="contentFolder"/>.</summary>
    public static string LevelFolder(string contentFolder, int level) => Path.Combine(contentFolder, Levels, "L" + level);

    public static string SolutionFile(string contentFolder, int level) => Path.Combine(LevelFolder(contentFolder, level), $"L{level}.solution.yaml");

    /// <summary>Where the capture writes level <paramref name="level"/>'s hint and badge pictures.</summary>
    public static string GeneratedPictures(string contentFolder, int level) =>
        Path.Combine(LevelFolder(contentFolder, level), "textures", "generated");

    /// <summary>The numbers of the level folders (named exactly "L" + number), in order.</summary>
    public static List<int> LevelNumbers(string contentFolder)
    {
        var levels = new List<int>();
        var folder = Path.Combine(contentFolder, Levels);
        if (!Directory.Exists(folder)) return levels;
        foreach (var dir in Directory.EnumerateDirectories(folder))
            if (LevelNumber(Path.GetFileName(dir)) is int n) levels.Add(n);
        levels.Sort();
        return levels;
    }

    /// <summary>The level number of a level folder's name ("L12" gives 12); null for any other name, "L012" included.</summary>
    public static int? LevelNumber(string folderName)
    {
        if (folderName.Length < 2 || folderName[0] != 'L') return null;
        if (!int.TryParse(folderName.AsSpan(1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)) return null;
        return "L" + n == folderName ? n : null;
    }

    /// <summary>The folders of one kind ("prefabs", "textures", "gamedatas"): the shared one, then each level's, in level order; only those that exist.</summary>
    public static IEnumerable<string> KindFolders(string contentFolder, string kind)
    {
        var shared = Path.Combine(contentFolder, kind);
        if (Directory.Exists(shared)) yield return shared;
        foreach (int level in LevelNumbers(contentFolder))
        {
            var own = Path.Combine(LevelFolder(contentFolder, level), kind);
            if (Directory.Exists(own)) yield return own;
        }
    }

    /// <summary>Every file of one kind matching <paramref name="pattern"/>, sub-folders included, shared first.</summary>
    public static IEnumerable<string> FilesOfKind(string contentFolder, string kind, string pattern) =>
        KindFolders(contentFolder, kind).SelectMany(d => Directory.EnumerateFiles(d, pattern, SearchOption.AllDirectories).Order(StringComparer.Ordinal));

    /// <summary>The template file of that name, wherever it lies; null when there is none.</summary>
    public static string? Template(string contentFolder, string name) =>
        FilesOfKind(contentFolder, "prefabs", name + ".yaml").FirstOrDefault();

    /// <summary>
    /// The rows of a data table ("Language", "Items") as the pack carries it: the shared
    /// gamedatas/ file, then each level's, headers and blank lines left out.
    /// </summary>
    public static string[][] TableRows(string contentFolder, string table)
    {
        var rows = new List<string[]>();
        foreach (var folder in KindFolders(contentFolder, "gamedatas"))
        {
            var path = Path.Combine(folder, table + ".tsv");
            if (!File.Exists(path)) continue;
            foreach (var line in File.ReadLines(path, System.Text.Encoding.UTF8).Skip(1))
                if (line.Trim().Length > 0) rows.Add(line.TrimEnd('\r').Split('\t'));
        }
        return rows.ToArray();
    }
}

namespace Desktop.Tests.Windows;

/// <summary>The repository's content files, found upwards from the test folder.</summary>
internal static class RepoContent
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (System.IO.File.Exists(Path.Combine(dir.FullName, "BrainTwist.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository not found above the test folder");
    }

    public static string File(params string[] parts) => Path.Combine(new[] { Root(), "content" }.Concat(parts).ToArray());

    public static string Folder => File();

    /// <summary>The language table (shared and every level's rows) as id → columns (column 0 the id).</summary>
    public static Dictionary<string, string[]> LanguageTable()
    {
        var rows = new Dictionary<string, string[]>();
        foreach (var cols in Game.Levels.ContentFiles.TableRows(Folder, "Language"))
            if (cols.Length > 1) rows[cols[0]] = cols;
        return rows;
    }

    /// <summary>The template files named L…, shared and every level's.</summary>
    public static IEnumerable<string> LevelTemplateFiles() => Game.Levels.ContentFiles.FilesOfKind(Folder, "prefabs", "L*.yaml");
}

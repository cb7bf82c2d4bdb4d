namespace PackBuilder.Content;

/// <summary>
/// The files of one content folder, listed once per build. Hidden files (".name") and editor
/// leftovers are left out so they neither trigger rebuilds nor end up in packs.
/// </summary>
public sealed class ContentTree
{
    public ContentTree(string root)
    {
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    private IReadOnlyList<LevelFolder>? _levels;

    /// <summary>The level folders levels/L&lt;n&gt;/, in level number order.</summary>
    public IReadOnlyList<LevelFolder> Levels => _levels ??= ScanLevels();

    /// <summary>
    /// Every file of one kind: the shared <paramref name="kind"/>/ folder first, then that folder of
    /// each level in level number order, each sorted by path.
    /// </summary>
    public IReadOnlyList<InputFile> FilesOfKind(string kind)
    {
        var list = new List<InputFile>(Files(kind));
        foreach (var level in Levels) list.AddRange(Files(level.Path + "/" + kind));
        return list;
    }

    /// <summary>The shared table of that file name (gamedatas/Items.tsv) then each level's, in level order; only those that exist.</summary>
    public IReadOnlyList<InputFile> Tables(string fileName)
    {
        var list = new List<InputFile>();
        if (File(ContentLayout.GameDatas + "/" + fileName) is { } shared) list.Add(shared);
        foreach (var level in Levels)
            if (File(level.Path + "/" + ContentLayout.GameDatas + "/" + fileName) is { } own) list.Add(own);
        return list;
    }

    /// <summary>
    /// Folders under levels/ whose files no pack takes: a folder not named L&lt;n&gt;, or a folder of a
    /// level other than prefabs/, textures/ and gamedatas/.
    /// </summary>
    public IReadOnlyList<string> StrayLevelFolders()
    {
        var dir = new DirectoryInfo(Path.Combine(Root, ContentLayout.Levels));
        if (!dir.Exists) return Array.Empty<string>();
        var strays = new List<string>();
        foreach (var d in dir.EnumerateDirectories())
        {
            if (d.Name.StartsWith('.')) continue;
            string path = ContentLayout.Levels + "/" + d.Name;
            if (ContentLayout.LevelNumber(d.Name) == null)
            {
                strays.Add(path);
                continue;
            }
            foreach (var sub in d.EnumerateDirectories())
                if (!sub.Name.StartsWith('.') && !ContentLayout.LevelKinds.Contains(sub.Name)) strays.Add(path + "/" + sub.Name);
        }
        strays.Sort(StringComparer.Ordinal);
        return strays;
    }

    private List<LevelFolder> ScanLevels()
    {
        var dir = new DirectoryInfo(Path.Combine(Root, ContentLayout.Levels));
        var levels = new List<LevelFolder>();
        if (!dir.Exists) return levels;
        foreach (var d in dir.EnumerateDirectories())
            if (ContentLayout.LevelNumber(d.Name) is int n) levels.Add(new LevelFolder(n, ContentLayout.Levels + "/" + d.Name));
        levels.Sort((a, b) => a.Number.CompareTo(b.Number));
        return levels;
    }

    /// <summary>Every file under <paramref name="folder"/> (relative to the content root), sorted by path.</summary>
    public IReadOnlyList<InputFile> Files(string folder)
    {
        var dir = new DirectoryInfo(Path.Combine(Root, folder));
        if (!dir.Exists) return Array.Empty<InputFile>();
        var list = new List<InputFile>();
        var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.Hidden | FileAttributes.System };
        foreach (var f in dir.EnumerateFiles("*", options))
        {
            if (IsIgnored(f.FullName)) continue;
            list.Add(InputFile.From(Root, f));
        }
        list.Sort((a, b) => string.CompareOrdinal(a.RelativePath, b.RelativePath));
        return list;
    }

    /// <summary>One file, or null when it does not exist.</summary>
    public InputFile? File(string relativePath)
    {
        var info = new FileInfo(Path.Combine(Root, relativePath));
        return info.Exists ? InputFile.From(Root, info) : null;
    }

    public bool FolderExists(string folder) => Directory.Exists(Path.Combine(Root, folder));

    private bool IsIgnored(string fullPath)
    {
        var rel = Path.GetRelativePath(Root, fullPath).Replace('\\', '/');
        foreach (var part in rel.Split('/'))
            if (part.StartsWith('.')) return true;
        var name = Path.GetFileName(fullPath);
        return name.EndsWith('~') || name.EndsWith(".swp", StringComparison.OrdinalIgnoreCase);
    }
}

/// <summary>A level's own folder: its number and its path relative to the content folder ("levels/L3").</summary>
public sealed record LevelFolder(int Number, string Path);

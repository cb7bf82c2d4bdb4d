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

namespace Desktop.Capture;

/// <summary>Finds the repository's content folder (the one holding prefabs/ and levels/) from a
/// folder inside the checkout, such as the program's build output.</summary>
public static class ContentFolderFinder
{
    /// <summary>The folder given, or the one found upwards from the program or the working folder.</summary>
    public static string? Resolve(string? given)
    {
        var content = given ?? FindUpwards(AppContext.BaseDirectory) ?? FindUpwards(Environment.CurrentDirectory);
        return content != null && Directory.Exists(content) ? Path.GetFullPath(content) : null;
    }

    public static string? FindUpwards(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(content, "prefabs")) && Directory.Exists(Path.Combine(content, "levels")))
                return content;
        }
        return null;
    }
}

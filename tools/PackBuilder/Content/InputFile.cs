namespace PackBuilder.Content;

/// <summary>A file of the content tree: its path relative to the content folder (forward slashes) and its stat.</summary>
public sealed record InputFile(string RelativePath, string FullPath, long Size, long ModifiedTicks)
{
    public string Name => Path.GetFileNameWithoutExtension(RelativePath);

    public string Extension => Path.GetExtension(RelativePath).ToLowerInvariant();

    public static InputFile From(string contentRoot, FileInfo info) => new(
        Path.GetRelativePath(contentRoot, info.FullName).Replace('\\', '/'),
        info.FullName,
        info.Length,
        info.LastWriteTimeUtc.Ticks);
}

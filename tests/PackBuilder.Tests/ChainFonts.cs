using PackBuilder.Content;

namespace PackBuilder.Tests;

/// <summary>
/// The five font files of the game's chain, for tests that check character coverage: the
/// repository's content/fonts when it has them, else the Debian packages fonts-noto-core,
/// fonts-droid-fallback and fonts-nanum.
/// </summary>
public static class ChainFonts
{
    private static readonly string[] SystemFolders =
    {
        "/usr/share/fonts/truetype/noto", "/usr/share/fonts/truetype/droid", "/usr/share/fonts/truetype/nanum",
    };

    public static string PathOf(string fileName)
    {
        var folders = new[] { Path.Combine(RepoPaths.Content, ContentLayout.Fonts) }.Concat(SystemFolders);
        foreach (var folder in folders)
        {
            var path = Path.Combine(folder, fileName);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException(
            $"font {fileName} is neither in content/fonts nor installed; apt-get install fonts-noto-core fonts-droid-fallback fonts-nanum");
    }

    /// <summary>Copies the chain into the fixture's content/fonts, leaving out <paramref name="except"/>.</summary>
    public static void CopyInto(ContentFixture fx, params string[] except)
    {
        var folder = fx.PathOf(ContentLayout.Fonts);
        Directory.CreateDirectory(folder);
        foreach (var name in ContentLayout.FontChain)
            if (!except.Contains(name))
                File.Copy(PathOf(name), Path.Combine(folder, name), overwrite: true);
    }
}

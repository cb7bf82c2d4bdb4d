/*
 * Builds the repository's real content for Linux into a new temporary folder and expects no
 * errors.
 */
namespace PackBuilder.Tests;

/// <summary>The repository's own content folder builds cleanly.</summary>
public sealed class ShippedContentTests : IDisposable
{
    private readonly string _out = Path.Combine(Path.GetTempPath(), "packbuilder-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_out, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Content_folder_builds_without_errors()
    {
        var result = ContentPackBuilder.Build(new BuildOptions { ContentFolder = RepoPaths.Content, OutputFolder = _out, Platform = "Linux" });

        Assert.True(result.Succeeded, string.Join("\n", result.Errors.Select(e => e.Format("content"))));
        // The output folder has a fresh GUID name, so no earlier packs exist and all five must be
        // rebuilt.
        Assert.Equal(5, result.RebuiltPacks.Count());
    }
}

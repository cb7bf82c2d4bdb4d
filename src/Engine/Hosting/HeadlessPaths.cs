using Engine.Device;

namespace Engine.Hosting;

/// <summary>App folders for tests: a fresh, empty data folder per instance, deleted on dispose.</summary>
public sealed class HeadlessPaths : IAppPaths, IDisposable
{
    public HeadlessPaths(string? contentPath = null)
    {
        PersistentDataPath = Path.Combine(Path.GetTempPath(), "engine-headless-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(PersistentDataPath);
        ContentPath = contentPath ?? AppContext.BaseDirectory;
    }

    public string PersistentDataPath { get; }

    /// <summary>Where the asset packs are read from; the test's output folder unless set.</summary>
    public string ContentPath { get; set; }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(PersistentDataPath)) Directory.Delete(PersistentDataPath, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

namespace Engine.Assets;

public enum PackState { Pending, Loaded, Failed }

/// <summary>The background load of one pack. It stays <see cref="PackState.Pending"/> until the
/// loader's <see cref="AssetPackLoader.Poll"/> sees the work finished on the main thread.</summary>
public sealed class PackRequest
{
    internal PackRequest(string name, string filePath, Task<DecodedPack> work)
    {
        Name = name;
        FilePath = filePath;
        Work = work;
    }

    public string Name { get; }
    public string FilePath { get; }
    public PackState State { get; internal set; } = PackState.Pending;

    /// <summary>Why the pack failed (names the file); null unless <see cref="State"/> is Failed.</summary>
    public string? Error { get; internal set; }

    public bool IsDone => State != PackState.Pending;

    internal Task<DecodedPack> Work { get; }

    public override string ToString() => $"{Name}: {State}";
}

/// <summary>The result of reading the manifest: the manifest, or a message to show the player.</summary>
public sealed record ManifestResult(PackManifest? Manifest, string? Error)
{
    public bool Ok => Manifest != null;
}

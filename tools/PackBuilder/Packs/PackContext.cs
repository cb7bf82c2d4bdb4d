using PackBuilder.Incremental;
using PackBuilder.Problems;

namespace PackBuilder.Packs;

/// <summary>What a pack step may use while it prepares its pack.</summary>
public sealed class PackContext
{
    public required ProblemLog Problems { get; init; }

    /// <summary>Content hashes of this build's inputs, by path under the content folder. Read-only while packs are prepared.</summary>
    public IReadOnlyDictionary<string, StampedFile> Hashes { get; init; } = new Dictionary<string, StampedFile>();

    /// <summary>Content hashes the previous pack of this kind was built from.</summary>
    public IReadOnlyDictionary<string, StampedFile> PreviousHashes { get; init; } = new Dictionary<string, StampedFile>();

    /// <summary>
    /// The pack file the last successful build wrote, when it is still the one on disk and may be
    /// reused from; null on a forced build or when the file was removed or replaced.
    /// </summary>
    public string? PreviousPack { get; init; }

    /// <summary>True when the file has the same content as when the previous pack was built.</summary>
    public bool Unchanged(string relativePath) =>
        Hashes.TryGetValue(relativePath, out var now) && PreviousHashes.TryGetValue(relativePath, out var then) && now.Sha256 == then.Sha256;
}

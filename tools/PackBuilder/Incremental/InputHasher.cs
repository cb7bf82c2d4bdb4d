using System.Security.Cryptography;
using System.Text;
using PackBuilder.Content;

namespace PackBuilder.Incremental;

/// <summary>
/// Content hashes of input files. A file whose size and modification time match the last stamp
/// keeps its recorded hash, so a no-change build reads no file; a file that was only touched is
/// re-hashed and, its content being the same, rebuilds nothing.
/// </summary>
public sealed class InputHasher
{
    private readonly IReadOnlyDictionary<string, StampedFile> _previous;
    private readonly Dictionary<string, StampedFile> _current = new(StringComparer.Ordinal);

    public InputHasher(IReadOnlyDictionary<string, StampedFile> previous)
    {
        _previous = previous;
    }

    /// <summary>Every file hashed in this build, for the next stamp.</summary>
    public IReadOnlyDictionary<string, StampedFile> Current => _current;

    public string HashOf(InputFile file)
    {
        if (_current.TryGetValue(file.RelativePath, out var done)) return done.Sha256;
        if (!_previous.TryGetValue(file.RelativePath, out var known) || known.Size != file.Size || known.ModifiedTicks != file.ModifiedTicks)
        {
            using var stream = File.OpenRead(file.FullPath);
            known = new StampedFile(file.Size, file.ModifiedTicks, Convert.ToHexStringLower(SHA256.HashData(stream)));
        }
        _current[file.RelativePath] = known;
        return known.Sha256;
    }

    /// <summary>
    /// The key of one pack's inputs: the builder version, the pack, every input path with its
    /// content hash, and any extra text the pack depends on (names from other packs, plug-in versions).
    /// </summary>
    public string KeyOf(string builderVersion, string platform, string pack, IEnumerable<InputFile> inputs, string extra)
    {
        var sb = new StringBuilder();
        sb.Append("builder\t").Append(builderVersion).Append('\n');
        sb.Append("platform\t").Append(platform).Append('\n');
        sb.Append("pack\t").Append(pack).Append('\n');
        foreach (var f in inputs.OrderBy(f => f.RelativePath, StringComparer.Ordinal))
            sb.Append(f.RelativePath).Append('\t').Append(HashOf(f)).Append('\n');
        sb.Append("extra\n").Append(extra);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }
}

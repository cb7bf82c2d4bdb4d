namespace PackBuilder.Tables;

/// <summary>
/// One file of a table that several files make up together: the shared table and the tables of
/// the level folders, whose rows the pack joins in that order.
/// </summary>
public sealed record TableFile(string File, TsvTable Table);

/// <summary>Where each key of a table was first defined, so a key defined again is reported with both places.</summary>
internal sealed class FirstDefinitions
{
    private readonly Dictionary<string, (string File, int Line)> _first = new(StringComparer.Ordinal);

    /// <summary>Null when the key is new (and now remembered); else where it was first defined, as the report reads it.</summary>
    public string? Clash(string key, string file, int line)
    {
        if (_first.TryAdd(key, (file, line))) return null;
        var (firstFile, firstLine) = _first[key];
        return firstFile == file ? $"first on line {firstLine}" : $"first at {firstFile}:{firstLine}";
    }
}

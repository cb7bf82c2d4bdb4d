namespace Engine.Templates.Yaml;

/// <summary>A node of a parsed YAML document with the 1-based line and column it starts at.
/// Our own small tree (in place of the library's) so every value keeps its position and
/// duplicate keys can be reported.</summary>
internal abstract class YNode
{
    protected YNode(int line, int column) { Line = line; Column = column; }

    public int Line { get; }
    public int Column { get; }

    /// <summary>A short word for messages: "text", "list" or "mapping".</summary>
    public abstract string Kind { get; }
}

internal sealed class YScalar : YNode
{
    public YScalar(string value, bool plain, int line, int column) : base(line, column)
    {
        Value = value;
        Plain = plain;
    }

    public string Value { get; }

    /// <summary>Written without quotes (so "~" and "null" mean no value).</summary>
    public bool Plain { get; }

    public bool IsNull => Plain && (Value.Length == 0 || Value == "~" || Value is "null" or "Null" or "NULL");

    public override string Kind => "text";
    public override string ToString() => Value;
}

internal sealed class YSequence : YNode
{
    public YSequence(int line, int column) : base(line, column) { }

    public List<YNode> Items { get; } = new();
    public override string Kind => "list";
}

internal sealed class YMapping : YNode
{
    public YMapping(int line, int column) : base(line, column) { }

    /// <summary>Entries in document order; keys are unique (duplicates are reported when read).</summary>
    public List<KeyValuePair<YScalar, YNode>> Entries { get; } = new();

    public override string Kind => "mapping";

    public YNode? Get(string key)
    {
        foreach (var e in Entries)
            if (e.Key.Value == key) return e.Value;
        return null;
    }

    public YScalar? KeyOf(string key)
    {
        foreach (var e in Entries)
            if (e.Key.Value == key) return e.Key;
        return null;
    }
}

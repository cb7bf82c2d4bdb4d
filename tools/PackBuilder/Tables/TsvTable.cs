using System.Text;

namespace PackBuilder.Tables;

/// <summary>One data row of a tab-separated table and the 1-based line it came from.</summary>
public sealed record TsvRow(int Line, string[] Cells)
{
    public string Key => Cells[0];
}

/// <summary>
/// A tab-separated table: the first line is the header, every further non-blank line a row.
/// Cells are taken exactly as written — no quoting and no escapes, so a backslash followed by
/// "n" stays those two characters (the game turns them into line breaks when it shows a text).
/// </summary>
public sealed class TsvTable
{
    private TsvTable(string[] header, List<TsvRow> rows)
    {
        Header = header;
        Rows = rows;
    }

    public string[] Header { get; }

    public IReadOnlyList<TsvRow> Rows { get; }

    public static TsvTable Read(string path) => Parse(File.ReadAllText(path, Encoding.UTF8));

    public static TsvTable Parse(string text)
    {
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var lines = text.Split('\n');
        string[] header = Array.Empty<string>();
        var rows = new List<TsvRow>();
        bool haveHeader = false;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].EndsWith('\r') ? lines[i][..^1] : lines[i];
            if (!haveHeader)
            {
                header = line.Split('\t');
                haveHeader = true;
                continue;
            }
            if (line.Trim().Length == 0) continue;
            rows.Add(new TsvRow(i + 1, line.Split('\t')));
        }
        return new TsvTable(header, rows);
    }
}

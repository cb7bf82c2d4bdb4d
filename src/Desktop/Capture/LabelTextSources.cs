using System.Text.RegularExpressions;
using Game.Screens;

namespace Desktop.Capture;

/// <summary>
/// Works out which rows of the language table a label's text was made of, from the text it shows
/// in the capture's language: one row ("Settings"), a row followed by a row (the goal line "Goal: "
/// + the level's goal), or text that reads the same in every language (a clock, a percentage, a
/// counter). Where several rows read the same, the level's own row wins, then a shared row, then
/// another level's.
/// </summary>
public sealed partial class LabelTextSources
{
    private readonly Dictionary<string, string> _bestRowOfText = new(StringComparer.Ordinal);
    private readonly List<(string Id, string Text)> _prefixes = new();

    /// <param name="rows">Every row's id and text in the capture's language, in table order.</param>
    /// <param name="levelName">The level being captured ("L3").</param>
    public LabelTextSources(IEnumerable<(string Id, string Text)> rows, string levelName)
    {
        var rank = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (id, raw) in rows)
        {
            var text = Shown(raw);
            if (text.Length == 0) continue;
            int r = Rank(id, levelName);
            if (!rank.TryGetValue(text, out int best) || r < best)
            {
                rank[text] = r;
                _bestRowOfText[text] = id;
            }
        }
        foreach (var (text, id) in _bestRowOfText) _prefixes.Add((id, text));
        // Longest first, so "Goal: " is tried before a shorter row that happens to start the line.
        _prefixes.Sort((a, b) => b.Text.Length != a.Text.Length ? b.Text.Length.CompareTo(a.Text.Length) : string.CompareOrdinal(a.Id, b.Id));
    }

    /// <summary>The parts of <paramref name="shown"/>, or null when no row or pair of rows reads so.</summary>
    public List<HintTextPart>? Resolve(string shown)
    {
        if (Single(shown) is { } one) return new List<HintTextPart> { one };
        foreach (var (id, text) in _prefixes)
        {
            if (text.Length >= shown.Length || !shown.StartsWith(text, StringComparison.Ordinal)) continue;
            if (Single(shown[text.Length..]) is { } rest) return new List<HintTextPart> { HintTextPart.OfRow(id), rest };
        }
        return null;
    }

    private HintTextPart? Single(string text)
    {
        if (_bestRowOfText.TryGetValue(text, out var id)) return HintTextPart.OfRow(id);
        return IsLanguageFree(text) ? HintTextPart.OfLiteral(text) : null;
    }

    /// <summary>Digits with the signs of clocks, percentages and counters ("21:30", "99%", "+3",
    /// "x10", "1 / 4"): the same in every language.</summary>
    public static bool IsLanguageFree(string text) => LanguageFree().IsMatch(text);

    [GeneratedRegex(@"^[\s\d:.,%+\-−×x/()]*\d[\s\d:.,%+\-−×x/()]*$")]
    private static partial Regex LanguageFree();

    /// <summary>A row's text as a label shows it (windows turn the table's "\n" into a line break).</summary>
    public static string Shown(string raw) => raw.Replace("\\n", "\n");

    private static int Rank(string id, string levelName)
    {
        if (IsRowOfLevel(id, levelName)) return 0;
        return LevelRow().IsMatch(id) ? 2 : 1;
    }

    private static bool IsRowOfLevel(string id, string levelName) =>
        id.StartsWith(levelName, StringComparison.Ordinal) && (id.Length == levelName.Length || !char.IsAsciiDigit(id[levelName.Length]));

    [GeneratedRegex(@"^L\d+(?!\d)")]
    private static partial Regex LevelRow();
}

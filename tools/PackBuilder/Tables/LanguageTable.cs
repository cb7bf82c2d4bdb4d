/*
 * Checks rows file by file, with the row list and the record of first definitions shared between
 * files so that IDs must be unique across the whole table. The expected width follows the list of
 * languages in ContentLayout, with the ID in front. Each non-empty text then goes through the
 * glyph check, unless no coverage was given. Faults are only logged, and rows with faults are
 * still returned.
 */
using System.Text;
using PackBuilder.Content;
using PackBuilder.Fonts;
using PackBuilder.Problems;

namespace PackBuilder.Tables;

/// <summary>
/// Checks the Language table (text ID and one text per language), made of the shared file and the
/// level files, and returns its rows for the pack in file order. With a glyph coverage given,
/// every character must be drawable by some font of the chain.
/// </summary>
public static class LanguageTable
{
    /// <summary>
    /// Adding a language to ContentLayout.LanguageColumns makes every row need one more cell.
    /// </summary>
    public static int Columns => 1 + ContentLayout.LanguageColumns.Count;

    public static List<string[]> Check(IReadOnlyList<TableFile> files, IGlyphCoverage? coverage, ProblemLog problems)
    {
        var rows = new List<string[]>();
        var first = new FirstDefinitions();
        foreach (var (file, table) in files)
            CheckFile(table, file, coverage, first, rows, problems);
        return rows;
    }

    private static void CheckFile(TsvTable table, string file, IGlyphCoverage? coverage, FirstDefinitions first,
        List<string[]> rows, ProblemLog problems)
    {
        if (table.Header.Length != Columns)
            problems.Error(file, 1, $"header has {table.Header.Length} columns; the Language table has {Columns}: ID, {string.Join(", ", ContentLayout.LanguageColumns)}");

        foreach (var row in table.Rows)
        {
            rows.Add(row.Cells);
            string id = row.Key;
            if (id.Length == 0)
            {
                problems.Error(file, row.Line, "row has an empty text ID");
                continue;
            }
            if (id.Trim() != id)
                problems.Error(file, row.Line, $"text ID '{id}' has spaces around it");
            if (first.Clash(id, file, row.Line) is { } where)
                problems.Error(file, row.Line, $"text '{id}' is listed twice ({where})");

            if (row.Cells.Length < Columns)
            {
                // The ID takes one cell, so a row of 3 cells holds the first 2 languages and the
                // names from the third on are listed as missing.
                var missing = ContentLayout.LanguageColumns.Skip(Math.Max(0, row.Cells.Length - 1));
                problems.Error(file, row.Line, $"text '{id}' has {row.Cells.Length} columns; missing {string.Join(", ", missing)}");
            }
            else if (row.Cells.Length > Columns)
                problems.Error(file, row.Line, $"text '{id}' has {row.Cells.Length} columns; a Language row has only {Columns}");

            // A short row still gets the texts it has checked, and surplus cells are ignored. The
            // bound keeps both the cell index and the language index c - 1 in range.
            int last = Math.Min(row.Cells.Length, Columns);
            for (int c = 1; c < last; c++)
            {
                string language = ContentLayout.LanguageColumns[c - 1];
                string text = row.Cells[c];
                if (text.Length == 0)
                {
                    problems.Error(file, row.Line, $"text '{id}' has an empty {language} text (column {c})");
                    continue;
                }
                if (coverage != null) CheckCoverage(text, id, language, c, row.Line, file, coverage, problems);
            }
        }
    }

    private static void CheckCoverage(string text, string id, string language, int column, int line, string file,
        IGlyphCoverage coverage, ProblemLog problems)
    {
        // Created only at the first uncovered character. It lives for one text, so a character
        // repeated there is reported once, but again for another text or language.
        HashSet<int>? reported = null;
        // Runes rather than chars, so a character stored as a surrogate pair is looked up as one
        // code point.
        foreach (var rune in text.EnumerateRunes())
        {
            if (coverage.Covers(rune.Value)) continue;
            reported ??= new HashSet<int>();
            if (!reported.Add(rune.Value)) continue;
            problems.Error(file, line, $"text '{id}' ({language}, column {column}): character {Describe(rune)} is in no font of the chain ({coverage.Description})");
        }
    }

    private static string Describe(Rune rune)
    {
        // At least four hex digits, so a no-break space reads U+00A0. Control and whitespace
        // characters show the code alone, since they would be invisible or break the message line.
        string code = $"U+{rune.Value:X4}";
        return Rune.IsControl(rune) || Rune.IsWhiteSpace(rune) ? code : $"'{rune}' ({code})";
    }
}

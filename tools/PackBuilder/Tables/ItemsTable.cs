/*
 * Walks the table files in the order given, passing one row list and one record of first
 * definitions through them all, so a name repeated in another file is caught too. Findings go only
 * to the problem log: nothing is thrown for a bad row, and the returned list holds faulty rows as
 * well. A caller must therefore look at the log to learn whether the table is good.
 */
using PackBuilder.Problems;

namespace PackBuilder.Tables;

/// <summary>
/// Checks the Items table (name, picture, type), made of the shared file and the level files, and
/// returns its rows for the pack in file order. Every problem is reported, not only the first, so
/// one build run shows all that needs fixing.
/// </summary>
public static class ItemsTable
{
    public const int Columns = 3;

    public static List<string[]> Check(IReadOnlyList<TableFile> files, IReadOnlySet<string> spriteNames, ProblemLog problems)
    {
        var rows = new List<string[]>();
        var first = new FirstDefinitions();
        foreach (var (file, table) in files)
            CheckFile(table, file, spriteNames, first, rows, problems);
        return rows;
    }

    private static void CheckFile(TsvTable table, string file, IReadOnlySet<string> spriteNames, FirstDefinitions first,
        List<string[]> rows, ProblemLog problems)
    {
        if (table.Header.Length != Columns)
            problems.Error(file, 1, $"header has {table.Header.Length} columns; the Items table has {Columns}: item name, picture, type");

        foreach (var row in table.Rows)
        {
            // Added before any check, so the row stays in the result even when a check below skips
            // the rest of it.
            rows.Add(row.Cells);
            string name = row.Key;
            if (name.Length == 0)
            {
                // Blank lines never become rows, so this is a line such as one starting with a
                // tab. Skipping it keeps empty names out of the duplicate check.
                problems.Error(file, row.Line, "row has an empty item name");
                continue;
            }
            if (name.Trim() != name)
                problems.Error(file, row.Line, $"item name '{name}' has spaces around it");
            if (first.Clash(name, file, row.Line) is { } where)
                problems.Error(file, row.Line, $"item '{name}' is listed twice ({where})");

            // The picture and type are read by index below, so a row with fewer than three cells
            // must stop here. A row with too many is reported but still has its first three cells
            // checked.
            if (row.Cells.Length < Columns)
            {
                problems.Error(file, row.Line, $"item '{name}' has {row.Cells.Length} columns; an Items row needs {Columns}: item name, picture, type");
                continue;
            }
            if (row.Cells.Length > Columns)
                problems.Error(file, row.Line, $"item '{name}' has {row.Cells.Length} columns; an Items row has only {Columns}: item name, picture, type");

            string picture = row.Cells[1];
            if (picture.Length == 0)
                problems.Error(file, row.Line, $"item '{name}' has no picture");
            else if (!spriteNames.Contains(picture))
                problems.Error(file, row.Line, $"item '{name}' names picture '{picture}', which is not a sprite of any textures/ folder");

            string type = row.Cells[2];
            if (type is not ("0" or "1"))
                problems.Error(file, row.Line, $"item '{name}' has type '{type}'; the type is 0 (normal) or 1 (opens a pop-up from the bag)");
        }
    }
}

using System.Text;
using System.Text.RegularExpressions;
using Desktop.Tests.Unit;
using Desktop.Text;
using Engine.Assets;
using Engine.Graphics;
using Engine.Logging;
using Engine.Scene;
using Engine.Templates;
using Engine.Text;

namespace Desktop.Tests.Windows;

/// <summary>
/// The levels' own texts in the labels that show them, measured with the real fonts in all seven
/// languages: goal lines and item names in the bag's note, hints in the hint window, achievement
/// titles on the achievement ribbon, the finale's closing lines. Covers every level row of the language table, so a level's
/// texts are checked as soon as they are written.
/// </summary>
public sealed class LevelTextFitTests : IClassFixture<FontFixture>
{
    private readonly TextMeasurer _measurer;

    public LevelTextFitTests(FontFixture fonts) => _measurer = new TextMeasurer(new FontStashMetrics(fonts.Chain));



    private static HashSet<string> ItemNames() =>
        Game.Levels.ContentFiles.TableRows(RepoContent.Folder, "Items")
            .Select(row => row[0]).Where(n => n.Length > 0).ToHashSet();

    // Which label shows a row, and the text that goes before it there.
    private static (string window, string label, string prefixId)? Place(string id, HashSet<string> items)
    {
        if (Regex.IsMatch(id, @"^L\d+Target$")) return ("Window_Bag", "Panel/Shelf/Note/Text", "302");
        if (Regex.IsMatch(id, @"^L\d+H\d+$")) return ("Window_Hint", "Root/Text", "");
        if (Regex.IsMatch(id, @"^L\d+A\d+$")) return ("Window_Achievement", "Root/Ribbon/Title", "309");
        if (items.Contains(id)) return ("Window_Bag", "Panel/Shelf/Note/Text", "");
        // The finale's closing lines, typed one to a label.
        if (int.TryParse(id, out int line) && line is >= 408 and <= 412) return ("L25", $"FinalText/Line{line - 408}", "");
        return null;
    }

    public static TheoryData<int> Columns()
    {
        var data = new TheoryData<int>();
        for (int column = 1; column <= 7; column++) data.Add(column);
        return data;
    }

    [Theory]
    [MemberData(nameof(Columns))]
    public void Every_level_text_fits_where_it_is_shown(int column)
    {

        var table = RepoContent.LanguageTable();
        var items = ItemNames();
        var copies = new Dictionary<string, Node>();
        var problems = new StringBuilder();
        int measured = 0;
        foreach (var (id, row) in table)
        {
            if (Place(id, items) is not var (window, path, prefixId)) continue;
            if (!copies.TryGetValue(window, out var copy))
                copies[window] = copy = PackedTemplates.Copy(window);
            var label = copy.Find(path)?.GetComponent<Label>();
            Assert.True(label != null, $"{window} has no label at {path}");
            string prefix = prefixId.Length > 0 ? table[prefixId][column] : "";
            label!.Text = (prefix + row[column]).Replace("\\n", "\n");

            var size = label.Node.Size;
            float fontSize = label.EffectiveFontSize(_measurer);
            var need = _measurer.Measure(label, label.Wrap ? size.X : float.PositiveInfinity, fontSize);
            if (need.Y > size.Y + 1f || need.X > size.X + 1f)
                problems.AppendLine($"{id} in {window}/{path}: \"{label.Text.Replace("\n", "\\n")}\" needs {need.X:0}×{need.Y:0} in {size.X:0}×{size.Y:0}");
            if (Readability.Problem(label, fontSize, $"{id} in {window}/{path}") is { } small) problems.AppendLine(small);
            // A typed line that only fits smaller shrinks before the player's eyes as it grows.
            if (window == "L25" && fontSize < label.FontSize - 0.01f)
                problems.AppendLine($"{id} in {window}/{path}: \"{label.Text}\" is typed at {label.FontSize:0} but only fits at {fontSize:0.#}");
            measured++;
        }
        Assert.True(measured > 0, "no level texts found");
        Assert.True(problems.Length == 0, $"column {column}:\n{problems}");
    }
}

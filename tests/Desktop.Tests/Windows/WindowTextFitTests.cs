using System.Text;
using Desktop.Tests.Unit;
using Desktop.Text;
using Engine.Assets;
using Engine.Core;
using Engine.Graphics;
using Engine.Logging;
using Engine.Scene;
using Engine.Templates;
using Engine.Text;
using Game.UI;

namespace Desktop.Tests.Windows;

/// <summary>
/// Every window, level and level pop-up template, filled with its texts in each of the seven languages, measured with the
/// real fonts: no label's text may spill out of its rect (wrapped labels by height, single-line ones
/// by width too), and none may be drawn below the readable size.
/// </summary>
public sealed class WindowTextFitTests : IClassFixture<FontFixture>
{
    private static readonly string[] Windows =
        { "Window_Game", "Window_Hint", "Window_CW", "Window_Achievement", "Window_Result", "Window_Setting", "Window_Pause" };

    /// <summary>The windows, then every level scene and level pop-up (L3, L4Drink, L0Phone …).</summary>
    private static IEnumerable<string> Templates() =>
        Windows.Concat(RepoContent.LevelTemplateFiles()
            .Select(f => Path.GetFileNameWithoutExtension(f)!)
            .Where(n => System.Text.RegularExpressions.Regex.IsMatch(n, @"^L\d+([A-Za-z]\w*)?$"))
            .Order());


    private readonly TextMeasurer _measurer;

    public WindowTextFitTests(FontFixture fonts) => _measurer = new TextMeasurer(new FontStashMetrics(fonts.Chain));



    public static TheoryData<string, int> Cases()
    {
        var data = new TheoryData<string, int>();
        foreach (var w in Templates())
            for (int column = 1; column <= 7; column++) data.Add(w, column);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_label_overflows_its_rect(string window, int column)
    {
        // A detached copy: the template's own scripts do not run; its texts are filled as opening would.
        var copy = PackedTemplates.Copy(window);
        var table = RepoContent.LanguageTable();
        var problems = new StringBuilder();
        var bases = new List<GameBase>();
        copy.GetComponentsInChildren(bases, includeInactive: true);
        foreach (var b in bases)
        {
            for (int i = 0; i < Math.Min(b.m_LnaguageTexts.Length, b.m_LanguageTextID.Length); i++)
            {
                var label = b.m_LnaguageTexts[i];
                if (label == null) continue;
                if (!table.TryGetValue(b.m_LanguageTextID[i], out var row))
                {
                    problems.AppendLine($"text id '{b.m_LanguageTextID[i]}' is not in the language table");
                    continue;
                }
                label.Text = row[column].Replace("\\n", "\n");
            }
        }
        var labels = new List<Label>();
        copy.GetComponentsInChildren(labels, includeInactive: true);
        foreach (var label in labels)
        {
            if (string.IsNullOrWhiteSpace(label.Text)) continue;
            var size = label.Node.Size;
            float fontSize = label.EffectiveFontSize(_measurer);
            var measured = _measurer.Measure(label, label.Wrap ? size.X : float.PositiveInfinity, fontSize);
            bool tooTall = measured.Y > size.Y + 1f;
            bool tooWide = measured.X > size.X + 1f;
            if (tooTall || tooWide)
                problems.AppendLine($"{label.Node.PathFrom(copy)}: \"{label.Text.Replace("\n", "\\n")}\" needs {measured.X:0}×{measured.Y:0} in {size.X:0}×{size.Y:0}");
            if (Readability.Problem(label, fontSize, label.Node.PathFrom(copy)) is { } small) problems.AppendLine(small);
        }
        Assert.True(problems.Length == 0, $"{window}, column {column}:\n{problems}");
    }
}

/*
 * Fills the labels listed by the L1 and L1Phone templates with one language column at a time and
 * checks that each text fits its rect and stays readable. Every case takes its own copy from
 * PackedTemplates, pairs labels with text ids by index, and measures at the size the label's best
 * fit arrives at. Misfits are gathered and reported together at the end, so one run shows them
 * all.
 */
using System.Text;
using Desktop.Tests.Unit;
using Desktop.Text;
using Engine.Assets;
using Engine.Graphics;
using Engine.Logging;
using Engine.Scene;
using Engine.Templates;
using Engine.Text;
using Game.UI;

namespace Desktop.Tests.Windows;

/// <summary>Level 1's own labels — the phone's app names, settings rows, buttons and notices, and
/// the role's speech bubbles — measured with the real fonts in all seven languages at the size
/// their best fit may shrink to.</summary>
public sealed class Level1TextFitTests : IClassFixture<FontFixture>
{
    private readonly TextMeasurer _measurer;

    public Level1TextFitTests(FontFixture fonts) => _measurer = new TextMeasurer(new FontStashMetrics(fonts.Chain));

    /// <summary>
    /// Column 0 of a table row holds the id, so the languages are columns 1 to 7.
    /// </summary>
    public static TheoryData<string, int> TemplatesAndColumns()
    {
        var data = new TheoryData<string, int>();
        foreach (var template in new[] { "L1", "L1Phone" })
            for (int column = 1; column <= 7; column++) data.Add(template, column);
        return data;
    }

    [Theory]
    [MemberData(nameof(TemplatesAndColumns))]
    public void Every_label_fits_in_every_language(string template, int column)
    {

        var copy = PackedTemplates.Copy(template);
        var owner = copy.GetComponent<GameBase>()!;
        Assert.NotEmpty(owner.m_LnaguageTexts);
        // The loop below pairs the two arrays by index, so a difference in length would leave a
        // label or an id without its partner.
        Assert.Equal(owner.m_LnaguageTexts.Length, owner.m_LanguageTextID.Length);

        var table = RepoContent.LanguageTable();
        var problems = new StringBuilder();
        for (int i = 0; i < owner.m_LnaguageTexts.Length; i++)
        {
            var label = owner.m_LnaguageTexts[i];
            string id = owner.m_LanguageTextID[i];
            Assert.True(table.ContainsKey(id), $"{template}: no text {id}");
            label.Text = table[id][column].Replace("\\n", "\n");
            var size = label.Node.Size;
            float fontSize = label.EffectiveFontSize(_measurer);
            // A label that does not wrap is measured with unlimited width, so its full line length
            // shows up in need.X. One unit of overflow is tolerated below.
            var need = _measurer.Measure(label, label.Wrap ? size.X : float.PositiveInfinity, fontSize);
            if (need.Y > size.Y + 1f || need.X > size.X + 1f)
                problems.AppendLine($"{id} on {label.Node.Name} under {label.Node.Parent?.Name}: \"{label.Text}\" needs {need.X:0}×{need.Y:0} in {size.X:0}×{size.Y:0} at {fontSize}");
            if (Readability.Problem(label, fontSize, $"{id} on {label.Node.Name}") is { } small) problems.AppendLine(small);
        }
        Assert.True(problems.Length == 0, $"{template}, column {column}:\n{problems}");
    }
}

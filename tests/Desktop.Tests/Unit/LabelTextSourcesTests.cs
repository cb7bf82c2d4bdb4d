using Desktop.Capture;

namespace Desktop.Tests.Unit;

/// <summary>Which rows a captured text was made of, read back from what it showed.</summary>
public class LabelTextSourcesTests
{
    private static readonly (string Id, string Text)[] Rows =
    {
        ("302", "Goal: "),
        ("101", "OK"),
        ("L1Phone", "Phone"),
        ("L0Phone", "Phone"),         // the same word in level 0's rows and level 1's
        ("WindowPhone", "Phone"),
        ("L10Title", "Settings"),     // level 10's, not level 1's
        ("SettingsTitle", "Settings"),
        ("L1Target", "Draw the one R card your album lacks!"),
        ("L1Bubble", "One R card and\\nmy album's complete!"),
        ("L0Only", "Card Draw"),
    };

    public static TheoryData<string, string> Cases() => new()
    {
        // shown text → parts ("#id" a row, "=text" a literal), for a capture of level 1
        { "OK", "#101" },
        { "Phone", "#L1Phone" },                                      // the level's own row first
        { "Settings", "#SettingsTitle" },                             // then a shared one, not L10's
        { "Card Draw", "#L0Only" },                                   // another level's, when it is the only one
        { "Goal: Draw the one R card your album lacks!", "#302 #L1Target" },
        { "Goal: Phone", "#302 #L1Phone" },
        { "One R card and\nmy album's complete!", "#L1Bubble" },       // the table's \n is a line break
        { "21:30", "=21:30" },
        { "99%", "=99%" },
        { "+3", "=+3" },
        { "x10", "=x10" },
        { "1 / 4", "=1 / 4" },
        { "Goal: 99%", "#302 =99%" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_text_is_traced_to_its_rows_or_kept_when_it_reads_the_same_in_every_language(string shown, string expected)
    {
        var parts = new LabelTextSources(Rows, "L1").Resolve(shown);
        Assert.NotNull(parts);
        Assert.Equal(expected, string.Join(" ", parts!.Select(p => p.Row != null ? "#" + p.Row : "=" + p.Literal)));
    }

    [Theory]
    [InlineData("Overclocking")]       // no row reads so
    [InlineData("Phon")]               // a part of a row (text typed out halfway)
    [InlineData("Goal: Draw")]         // the goal line with an unknown goal
    [InlineData("x")]                  // signs without a number
    public void A_text_no_row_accounts_for_is_not_traced(string shown) =>
        Assert.Null(new LabelTextSources(Rows, "L1").Resolve(shown));
}

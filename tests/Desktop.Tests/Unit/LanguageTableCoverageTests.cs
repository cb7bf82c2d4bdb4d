using System.Text;
using Desktop.Text;

namespace Desktop.Tests.Unit;

/// <summary>Every character of every text the game can show is drawn by some font of the chain.</summary>
public class LanguageTableCoverageTests : IClassFixture<FontFixture>
{
    private readonly FontChain _chain;

    public LanguageTableCoverageTests(FontFixture fonts) => _chain = fonts.Chain;


    [Fact]
    public void The_font_chain_covers_every_character_of_the_language_table()
    {
        var missing = new StringBuilder();
        int cells = 0;
        foreach (var columns in Game.Levels.ContentFiles.TableRows(Windows.RepoContent.Folder, "Language"))
        {
            for (int c = 1; c < columns.Length; c++)
            {
                cells++;
                var text = Engine.Text.RichText.Strip(columns[c].Replace("\\n", "\n"));
                foreach (var rune in text.EnumerateRunes())
                {
                    if (rune.Value is '\n' or ' ') continue;
                    if (!_chain.Covers(rune.Value))
                        missing.AppendLine($"{columns[0]} column {c}: '{rune}' (U+{rune.Value:X4})");
                }
            }
        }
        Assert.True(cells > 0, "the language table is empty");
        Assert.True(missing.Length == 0, "characters no font draws:\n" + missing);
    }
}

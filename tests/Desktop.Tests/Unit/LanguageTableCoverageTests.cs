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

    /// <summary>Chinese and Japanese in bold (titles, buttons) come from the bold CJK face, not the
    /// regular fallback that would sit beside bold Latin; Korean stays with its own bold face.
    /// Names every table character the subset lacks (cut it again with tools/fonts/subset-bold-cjk.py).</summary>
    [Fact]
    public void Bold_chinese_and_japanese_come_from_the_bold_face_of_every_table()
    {
        var missing = new SortedSet<string>();
        int checkedChars = 0;
        foreach (var columns in Game.Levels.ContentFiles.TableRows(Windows.RepoContent.Folder, "Language"))
            foreach (var cell in columns)
                foreach (var rune in cell.EnumerateRunes())
                {
                    if (!Engine.Text.LineBreaks.IsHanOrKana(rune.Value)) continue;
                    checkedChars++;
                    if (_chain.FaceFor(rune.Value, bold: true)?.Name != BoldCjkFace) missing.Add($"'{rune}' U+{rune.Value:X4}");
                }
        Assert.True(checkedChars > 100, "no Chinese or Japanese found in the tables");
        Assert.True(missing.Count == 0, $"the bold CJK face lacks {string.Join(", ", missing)}");
        Assert.Equal("NanumGothicBold", _chain.FaceFor('힌', bold: true)?.Name);
        Assert.Equal("NotoSans-Bold", _chain.FaceFor('R', bold: true)?.Name);
        Assert.Equal("DroidSansFallbackFull", _chain.FaceFor('提', bold: false)?.Name);
    }

    private const string BoldCjkFace = "NotoSansCJKsc-Bold-subset";
}

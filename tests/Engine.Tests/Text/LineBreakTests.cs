using Engine.Text;

namespace Engine.Tests.Text;

/// <summary>Where lines may break in each script: whole short CJK words, no line opening on
/// closing punctuation or small kana, Korean at spaces, Latin after spaces, marked breaks.</summary>
public class LineBreakTests
{
    // text, pieces that must stay whole, places "a|b" where a break must be allowed
    public static TheoryData<string, string[], string[]> Cases => new()
    {
        { "目标：抽一张普通的R卡！", new[] { "目标", "R卡！", "普通" }, new[] { "：|抽" } },
        { "拿起桌上的手机，然后点提示。", new[] { "提示。", "手机，", "然后" }, new[] { "，|然" } },
        { "ヒントを見てね。ちょっと待って", new[] { "ヒント", "ね。", "ちょっと" }, new[] { "ト|を" } },
        { "スマホで10連ガチャを引こう", new[] { "スマホ", "10連", "ガチャ" }, new[] { "で|1" } },
        { "카드를 뽑아 보세요", new[] { "카드를", "뽑아", "보세요" }, new[] { " |뽑", " |보" } },
        { "Draw ten cards, again", new[] { "Draw", "cards,", "again" }, new[] { " |ten", " |again" } },
        { "点这里看\u200B提示！", new[] { "提示！" }, new[] { "\u200B|提" } },
        { "¿Otra vez? ¡Sí!", new[] { "¿Otra", "vez?", "¡Sí!" }, new[] { " |¡" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Breaks_fall_between_words_and_never_split_a_short_word_or_open_a_line_with_punctuation(
        string text, string[] whole, string[] breaks)
    {
        var allowed = LineBreaks.BreakBefore(text);
        foreach (var piece in whole)
        {
            int at = text.IndexOf(piece, StringComparison.Ordinal);
            Assert.True(at >= 0, piece);
            for (int i = at + 1; i < at + piece.Length; i++)
                Assert.False(allowed[i], $"\"{text}\" may break inside \"{piece}\" before index {i}");
        }
        foreach (var place in breaks)
        {
            int bar = place.IndexOf('|');
            int at = text.IndexOf(place.Replace("|", ""), StringComparison.Ordinal);
            Assert.True(at >= 0, place);
            Assert.True(allowed[at + bar], $"\"{text}\" should break at \"{place}\"");
        }
        Assert.False(allowed[0]);
    }

    [Theory]
    // width in ems (CJK is one em in the approximate metrics), the lines expected
    [InlineData("目标：抽一张普通的R卡！", 4.5f, new[] { "目标：抽", "一张普通", "的R卡！" })]
    [InlineData("카드를 뽑아 보세요", 4, new[] { "카드를", "뽑아", "보세요" })]
    [InlineData("点这里看\u200B提示！", 5, new[] { "点这里看", "提示！" })]
    public void Layout_wraps_at_those_breaks_and_draws_no_break_mark(string text, float ems, string[] lines)
    {
        var metrics = new ApproximateFontMetrics();
        var result = new TextLayoutResult();
        TextLayout.Layout(text, false, "default", 10, false, 1f, ems * 10 + 0.5f, metrics, result);
        var actual = new string[result.LineWidths.Count];
        for (int i = 0; i < actual.Length; i++) actual[i] = "";
        foreach (var run in result.Runs) actual[run.Line] += run.Text;
        Assert.Equal(lines, actual);
    }
}

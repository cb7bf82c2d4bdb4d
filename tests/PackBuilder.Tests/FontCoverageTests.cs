/*
 * Checks that the build rejects Language table text that the font chain cannot draw. A test copies
 * all or part of the chain into a ContentFixture with ChainFonts, writes its own Language.tsv and
 * inspects the problems of the build. The cases cover a full chain, a chain with fonts left out,
 * no fonts at all, and a font added between two builds.
 */
using PackBuilder.Problems;

namespace PackBuilder.Tests;

/// <summary>Every character of the Language table must be drawable by some font of the chain.</summary>
public sealed class FontCoverageTests
{
    /// <summary>
    /// The index of a name here is the column number used in messages: ID is 0, ChineseSimplified
    /// 1, English 2 and so on to Russian at 7.
    /// </summary>
    private const string Header = "ID\tChineseSimplified\tEnglish\tJapanese\tKorean\tSpanish\tPortugueseBrazil\tRussian\n";

    [Fact]
    public void Seven_languages_pass_with_the_full_chain()
    {
        using var fx = new ContentFixture();
        ChainFonts.CopyInto(fx);
        // The second row adds quotation marks, accented capitals, half-width-looking marks and
        // rare Hangul syllables, which ordinary sentences would not exercise.
        fx.Write("gamedatas/Language.tsv", Header +
            "L3Target\t把苹果放进篮子里！\tPut the apple in the basket!\tりんごをかごに入れよう！\t사과를 바구니에 넣어요!\t¡Pon la manzana en la cesta!\tColoque a maçã na cesta!\tПоложи яблоко в корзину!\n" +
            "2\t“引号”…——\tÀÉÎÕÜ ñ ç ¿¡\t「カギ」ー・\t뷁 똠방각하\tÁÉÍÓÚ ü\tãõâêô ç\tЁЙЩЪЭ ё\n");

        var result = fx.Build();

        Assert.True(result.Succeeded, string.Join("\n", result.Problems));
        Assert.DoesNotContain(result.Problems, p => p.File.StartsWith("fonts"));
    }

    /// <summary>
    /// U+1F600 and U+10000 take two UTF-16 units, so these rows fail if text is checked unit by
    /// unit. The Spanish row holds its character twice and still expects one error.
    /// </summary>
    [Theory]
    // text written into one column, the language it stands in, the character the chain lacks
    [InlineData(7, "Привет ሀ", "Russian", "'ሀ' (U+1200)")]
    [InlineData(2, "Snow ☃", "English", "'☃' (U+2603)")]
    [InlineData(3, "笑顔😀", "Japanese", "'😀' (U+1F600)")]
    [InlineData(5, "𐀀 y 𐀀", "Spanish", "'𐀀' (U+10000)")]
    public void A_character_no_font_has_fails_naming_text_language_and_character(int column, string text, string language, string character)
    {
        using var fx = new ContentFixture();
        ChainFonts.CopyInto(fx);
        var cells = new[] { "Odd", "奇怪", "Odd", "変", "이상", "Raro", "Estranho", "Странно" };
        // Cell 0 is the ID, so the column number serves directly as the index, and the other cells
        // stay drawable.
        cells[column] = text;
        fx.Write("gamedatas/Language.tsv", Header + "1\t确定\tOK\tはい\t확인\tAceptar\tOK\tОК\n" + string.Join("\t", cells) + "\n");

        var result = fx.Build();

        var error = Assert.Single(result.Errors);
        Assert.Equal(("gamedatas/Language.tsv", (int?)3), (error.File, error.Line));
        Assert.Contains($"text 'Odd' ({language}, column {column}): character {character} is in no font of the chain", error.Message);
    }

    [Theory]
    // fonts left out of the chain, a text only they can draw, its column
    [InlineData(new[] { "NanumGothic.ttf", "NanumGothicBold.ttf" }, "사과", "Korean, column 4")]
    [InlineData(new[] { "DroidSansFallbackFull.ttf" }, "确", "Simplified Chinese, column 1")]
    public void Each_font_of_the_chain_is_read(string[] leftOut, string text, string where)
    {
        using var fx = new ContentFixture();
        ChainFonts.CopyInto(fx, leftOut);
        var cells = new[] { "T", "中文", "Text", "テキスト", "텍스트", "Texto", "Texto", "Текст" };
        cells[where.StartsWith("Korean") ? 4 : 1] = text;
        fx.Write("gamedatas/Language.tsv", Header + string.Join("\t", cells) + "\n");

        var result = fx.Build();

        Assert.False(result.Succeeded);
        Assert.All(result.Errors, e => Assert.Contains($"({where})", e.Message));
        // One error per missing character: two for the Korean text and one for the Chinese. Length
        // gives that count only because these characters are distinct and take one UTF-16 unit
        // each.
        Assert.Equal(text.Length, result.Errors.Count());
        // An incomplete chain also gives a warning that lists the absent files, next to the errors
        // about the text.
        Assert.Contains(result.Problems, p => p.Severity == ProblemSeverity.Warning && p.Message.Contains("missing " + string.Join(", ", leftOut)));
    }

    [Fact]
    public void Without_fonts_the_check_is_skipped_with_a_warning()
    {
        using var fx = new ContentFixture();
        // The character that fails as U+1200 against the full chain stands in all seven languages
        // here, so success proves that the check did not run.
        fx.Write("gamedatas/Language.tsv", Header + "1\tሀ\tሀ\tሀ\tሀ\tሀ\tሀ\tሀ\n");

        var result = fx.Build();

        Assert.True(result.Succeeded, string.Join("\n", result.Problems));
        var warning = Assert.Single(result.Problems);
        Assert.Equal((ProblemSeverity.Warning, "fonts"), (warning.Severity, warning.File));
        Assert.Contains("skipped", warning.Message);
    }

    [Fact]
    public void Adding_the_missing_font_rebuilds_the_tables_and_clears_the_error()
    {
        using var fx = new ContentFixture();
        ChainFonts.CopyInto(fx, "NanumGothic.ttf", "NanumGothicBold.ttf");
        Assert.False(fx.Build().Succeeded); // the fixture has Korean text

        // Overwrites the fonts already there and adds the two that were left out.
        ChainFonts.CopyInto(fx);
        var result = fx.Build();

        Assert.True(result.Succeeded, string.Join("\n", result.Problems));
        // No table changed between the two builds, so the fonts must count as an input of the
        // gamedatas pack.
        Assert.Contains("gamedatas", result.RebuiltPacks);
    }
}

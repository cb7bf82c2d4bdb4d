/*
 * Checks the font chain and the metrics built on it: which characters the regular and bold faces
 * cover, which face supplies a script, and whether advances, line heights and text widths agree
 * with FontStashSharp and with one another. FontFixture loads the chain, and xUnit hands that one
 * instance to the constructor before each test case. The tests share the chain, so none of them
 * may dispose or alter it.
 */
using Desktop.Sandbox;
using Desktop.Text;
using Engine.Text;
using Microsoft.Xna.Framework;

namespace Desktop.Tests.Unit;

/// <summary>Loads the shipped fonts once for all font tests (about 15 MB).</summary>
public sealed class FontFixture : IDisposable
{
    /// <summary>
    /// Loaded when xUnit constructs the fixture. IClassFixture makes one fixture per test class, so
    /// each class that names it loads its own chain.
    /// </summary>
    public FontChain Chain { get; } = FontChain.LoadDefault();
    /// <summary>
    /// xUnit calls this after the last test of the class; the fixture owns the chain and the tests
    /// only borrow it.
    /// </summary>
    public void Dispose() => Chain.Dispose();
}

public class FontChainTests : IClassFixture<FontFixture>
{
    private readonly FontChain _chain;
    private readonly FontStashMetrics _metrics;

    public FontChainTests(FontFixture fonts)
    {
        _chain = fonts.Chain;
        _metrics = new FontStashMetrics(_chain);
    }

    /// <summary>
    /// Each row pairs a script name, used only in the failure message, with a sample in which every
    /// character must be covered, spaces and punctuation included.
    /// </summary>
    public static TheoryData<string, string> Scripts => new()
    {
        { "English", "The quick brown fox jumps over the lazy dog 0123456789 .,;:!?'\"()-+=/%&@#" },
        { "Spanish", "¿¡ áéíóú ÁÉÍÓÚ ñÑ üÜ «» — El pingüino añade café" },
        { "Portuguese", "ãõâêôçà ÃÕÂÊÔÇÀ Não há solução, coração" },
        { "French", "éèêëàâîïôûùüç œ æ « »" },
        { "Russian", "АБВГДЕЁЖЗИЙКЛМНОПРСТУФХЦЧШЩЪЫЬЭЮЯ абвгдеёжзийклмнопрстуфхцчшщъыьэюя" },
        { "Chinese", "这是一个有趣的脑筋急转弯游戏。请点击继续！，？：；“”、" },
        { "Japanese", "あいうえおかきくけこ ゃゅょっ アイウエオ カタカナ ー 頭の体操 「」。、" },
        { "Korean", "이것은 재미있는 두뇌 퍼즐 게임입니다 가나다라마바사 힌트" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Both_chains_cover_every_script_the_game_shows(string script, string text)
    {
        // The message argument is evaluated even when the assertion passes, so Uncovered runs
        // twice for each chain.
        Assert.True(_chain.Uncovered(text).Count == 0, $"{script} regular lacks {Describe(_chain.Uncovered(text))}");
        Assert.True(_chain.Uncovered(text, bold: true).Count == 0, $"{script} bold lacks {Describe(_chain.Uncovered(text, true))}");
    }

    [Fact]
    public void Every_sandbox_line_is_covered()
    {
        foreach (var line in SandboxLayout.TextLines)
        {
            // Markup comes off first, because tags in a rich line are not drawn and need no
            // glyphs; the rest is checked against the chain of the line's own weight.
            var visible = RichText.Strip(line.Text, line.Rich);
            var missing = _chain.Uncovered(visible, line.Bold);
            Assert.True(missing.Count == 0, $"{line.Name} lacks {Describe(missing)}");
        }
    }

    [Theory]
    [InlineData(0x10FFFD)] // private use: no font has it
    [InlineData(0xE000)]
    [InlineData(0x1F9FF)]  // emoji are not shipped
    public void Reports_characters_no_font_has(int codepoint) => Assert.False(_chain.Covers(codepoint));

    [Theory]
    // face index in the regular chain, a character it must supply
    [InlineData(0, 'A')]
    [InlineData(0, 'Ж')]
    [InlineData(1, '脑')]
    [InlineData(1, 'カ')]
    [InlineData(2, '한')]
    public void Each_face_supplies_its_script(int face, char c) => Assert.True(_chain.Regular[face].HasGlyph(c));

    [Fact]
    public void Latin_comes_from_the_first_face_so_the_fallbacks_never_style_it()
    {
        // The CJK fallback has no Latin of its own; Latin must never fall through to the Hangul face.
        Assert.False(_chain.Regular[1].HasGlyph('A'));
        // Hangul missing here leaves it to face 2, which the theory above shows to have it.
        Assert.False(_chain.Regular[1].HasGlyph('한'));
        Assert.True(_chain.Regular[0].HasGlyph('é'));
    }

    [Theory]
    [InlineData("Hello, world", 32f, false)]
    [InlineData("¿Dónde está?", 26f, false)]
    [InlineData("Съешь ещё", 40f, true)]
    [InlineData("脑筋急转弯 カタカナ", 26f, false)]
    [InlineData("이것은 한글", 30f, true)]
    [InlineData("WAVAWA Tj ff", 48f, false)]
    public void Advances_agree_with_the_rasterizers_own_rounded_ones(string text, float size, bool bold)
    {
        // The font system (at its plain resolution) rounds each advance to a pixel; ours are the
        // same advances unrounded, taken from the face that draws each character.
        var system = new FontStashSharp.FontSystem(new FontStashSharp.FontSystemSettings { KernelWidth = 0, KernelHeight = 0 });
        // Advance is given one character at a time and cannot know a pair, so kerning is kept out
        // of the reference too.
        system.UseKernings = false;
        // Faces go in by chain order: FontStashSharp takes a glyph from the first added font that
        // has it, so another order could compare advances of different faces.
        foreach (var face in bold ? _chain.Bold : _chain.Regular) system.AddFont(face.Data);
        // The rasterizer gets the converted size while Advance gets the nominal one, so the two
        // agree only if the metrics apply the same conversion.
        var font = system.GetFont(_chain.RasterSize(size, bold));
        foreach (var ch in text)
        {
            var g = Assert.Single(font.GetGlyphs(ch.ToString(), Vector2.Zero, Vector2.Zero, null, 0f, 0f));
            // Rounding to a whole pixel shifts an advance by at most 0.5, as from 14.4 to 14; the
            // extra 0.01 absorbs float error.
            Assert.Equal(g.XAdvance, _metrics.Advance("default", size, bold, ch), 0.51f);
        }
        system.Dispose();
    }

    [Fact]
    public void Text_width_is_the_sum_of_its_advances()
    {
        const string text = "Ab 脑한";
        float sum = 0;
        foreach (var ch in text) sum += _metrics.Advance("default", 26, false, ch);
        // Compared without a tolerance, so Width has to add the same unrounded advances and
        // nothing between characters.
        Assert.Equal(sum, TextLayout.Width(text, "default", 26, false, _metrics));
        // Five characters must exceed 65 pixels; without this, advances that were all zero would
        // satisfy the sum.
        Assert.True(sum > 26 * 2.5f);
    }

    [Theory]
    [InlineData(16f)]
    [InlineData(26f)]
    [InlineData(64f)]
    public void Line_height_scales_with_the_size_and_leaves_room_for_accents(float size)
    {
        float lh = _metrics.LineHeight("default", size);
        // At size 26 this accepts a line height from 31.2 to 39.
        Assert.InRange(lh, size * 1.2f, size * 1.5f);
        Assert.Equal(lh * 2, _metrics.LineHeight("default", size * 2), 0.5f);
        Assert.InRange(_chain.Ascent(size, false), size * 0.8f, lh);
    }

    [Fact]
    public void Wider_text_measures_wider_and_bold_is_not_narrower()
    {
        var m = new TextMeasurer(_metrics);
        float narrow = TextLayout.Width("iiii", "default", 30, false, _metrics);
        float wide = TextLayout.Width("WWWW", "default", 30, false, _metrics);
        Assert.True(wide > narrow * 2);
        Assert.True(TextLayout.Width("Level", "default", 30, true, _metrics) >= TextLayout.Width("Level", "default", 30, false, _metrics));
        Assert.True(_metrics.Advance("default", 30, false, '脑') > _metrics.Advance("default", 30, false, 'i'));
        Assert.NotNull(m.Metrics);
    }

    [Fact]
    public void Missing_or_broken_characters_advance_by_nothing_rather_than_throwing()
    {
        // A control character, a lone surrogate half and a zero size each give zero, so layout can
        // add the result without checking its input first.
        Assert.Equal(0f, _metrics.Advance("default", 20, false, '\n'));
        Assert.Equal(0f, _metrics.Advance("default", 20, false, 0xD800));
        Assert.Equal(0f, _metrics.Advance("default", 0, false, 'A'));
    }

    /// <summary>
    /// X4 pads to at least four digits and never cuts: 233 becomes U+00E9, while 0x1F9FF stays
    /// U+1F9FF.
    /// </summary>
    private static string Describe(List<int> cps) => string.Join(" ", cps.Select(c => $"U+{c:X4}"));
}

/*
 * Breaks a valid content folder in one way at a time, builds it, and checks the problem reported.
 * Breakers maps a case name to the edit that causes the fault, and the theory pairs that name with
 * the file, line and message fragments to expect. Two further tests cover several faults in one
 * build and warnings that let it succeed. Each test creates its own ContentFixture, applies its
 * edits before building, and reads the result and the pack folder before the fixture is disposed.
 */
using PackBuilder.Problems;

namespace PackBuilder.Tests;

/// <summary>Each kind of bad content fails the build, names the file, the line and the thing, and writes no pack.</summary>
public sealed class ValidationTests
{
    private const string Svg = "xmlns=\"http://www.w3.org/2000/svg\"";
    private const string LangHeader = "ID\tChineseSimplified\tEnglish\tJapanese\tKorean\tSpanish\tPortugueseBrazil\tRussian\n";

    /// <summary>
    /// Attributes can hold only constants, so the cases name an edit by key and the delegates live
    /// here. A key used in a case but absent here throws on lookup. Writing to an existing path
    /// replaces that file, so table edits repeat the header and keep the other rows valid where
    /// they can: in "text empty cell" row 1 is good and only Apple's Korean cell is empty. That
    /// cell is column 4 because the ID counts as 0.
    /// </summary>
    private static readonly Dictionary<string, Action<ContentFixture>> Breakers = new()
    {
        ["svg does not parse"] = f => f.Write("textures/ui/broken.svg", $"<svg {Svg} viewBox=\"0 0 10 10\">\n  <rect x=\"1\"\n</svg>\n"),
        ["svg has no size"] = f => f.Write("textures/ui/nosize.svg", $"<?xml version=\"1.0\"?>\n<svg {Svg}>\n  <rect width=\"4\" height=\"4\"/>\n</svg>\n"),
        ["svg has an empty viewBox"] = f => f.Write("textures/ui/flat.svg", $"\n\n<svg {Svg} viewBox=\"0 0 0 10\"/>\n"),
        ["svg viewBox is not numbers"] = f => f.Write("textures/ui/wide.svg", $"<svg {Svg} viewBox=\"0 0 wide 10\"/>\n"),
        ["svg root is not svg"] = f => f.Write("textures/ui/page.svg", "<!-- oops -->\n<html/>\n"),
        ["png outside generated"] = f => f.WriteBytes("textures/ui/photo.png", File.ReadAllBytes(f.PathOf("textures/generated/noise_tile.png"))),
        ["generated png unreadable"] = f => f.Write("textures/generated/fake.png", "not a png"),
        ["sprite name twice"] = f => f.Write("textures/items/button.svg", $"<svg {Svg} viewBox=\"0 0 4 4\"/>"),
        ["item picture missing"] = f => f.Write("gamedatas/Items.tsv", "ID\tPicture\tType\nApple\tapple\t0\nToolbox\tpear\t1\n"),
        ["item has no picture"] = f => f.Write("gamedatas/Items.tsv", "ID\tPicture\tType\nApple\t\t0\n"),
        ["item type 2"] = f => f.Write("gamedatas/Items.tsv", "ID\tPicture\tType\nApple\tapple\t2\n"),
        ["item type text"] = f => f.Write("gamedatas/Items.tsv", "ID\tPicture\tType\nApple\tapple\t0\n\nToolbox\tbutton\tbag\n"),
        ["item too few columns"] = f => f.Write("gamedatas/Items.tsv", "ID\tPicture\tType\nApple\tapple\n"),
        ["item too many columns"] = f => f.Write("gamedatas/Items.tsv", "ID\tPicture\tType\nApple\tapple\t0\tred\n"),
        ["item twice"] = f => f.Write("gamedatas/Items.tsv", "ID\tPicture\tType\nApple\tapple\t0\nToolbox\tbutton\t1\nApple\tbutton\t0\n"),
        ["item name empty"] = f => f.Write("gamedatas/Items.tsv", "ID\tPicture\tType\n\tapple\t0\n"),
        ["items header short"] = f => f.Write("gamedatas/Items.tsv", "ID\tPicture\nApple\tapple\t0\n"),
        ["items table missing"] = f => f.Delete("gamedatas/Items.tsv"),
        ["text missing a column"] = f => f.Write("gamedatas/Language.tsv", LangHeader + "Apple\t苹果\tApple\tりんご\t사과\tManzana\tMaçã\n"),
        ["text empty cell"] = f => f.Write("gamedatas/Language.tsv", LangHeader + "1\t确定\tOK\tはい\t확인\tAceptar\tOK\tОК\nApple\t苹果\tApple\tりんご\t\tManzana\tMaçã\tЯблоко\n"),
        ["text twice"] = f => f.Write("gamedatas/Language.tsv", LangHeader + "1\ta\tb\tc\td\te\tf\tg\n1\ta\tb\tc\td\te\tf\tg\n"),
        ["text id empty"] = f => f.Write("gamedatas/Language.tsv", LangHeader + "\ta\tb\tc\td\te\tf\tg\n"),
        ["language table missing"] = f => f.Delete("gamedatas/Language.tsv"),
        ["template not yaml"] = f => f.Write("prefabs/levels/L2.yaml", "name: L2\nchildren:\n  - name: A\n    position: [1, 2\n  - name: B\n"),
        ["template duplicate key"] = f => f.Write("prefabs/Twice.yaml", "name: A\nanchor: stretch\nname: B\n"),
        ["template bad indent"] = f => f.Write("prefabs/Indent.yaml", "name: A\nchildren:\n  - name: B\n   anchor: stretch\n"),
        ["template unclosed quote"] = f => f.Write("prefabs/Quote.yaml", "name: A\ntext: \"Hello\n"),
        ["template empty"] = f => f.Write("prefabs/Empty.yaml", "# nothing yet\n"),
        ["template name twice"] = f => f.Write("prefabs/L1.yaml", "name: L1\n"),
        ["other asset name twice"] = f => f.Write("others/notes/credits.md", "# credits\n"),
        ["font unreadable"] = f => f.Write("fonts/NanumGothic.ttf", "not a font"),
        ["wav unreadable"] = f => f.Write("sounds/broken.wav", "RIFF? no"),
    };

    [Theory]
    // case, file, line (0 = the file as a whole), fragments the message must hold
    [InlineData("svg does not parse", "textures/ui/broken.svg", 3, "sprite 'broken'", "does not parse")]
    [InlineData("svg has no size", "textures/ui/nosize.svg", 2, "sprite 'nosize'", "has no size")]
    [InlineData("svg has an empty viewBox", "textures/ui/flat.svg", 3, "sprite 'flat'", "has no size")]
    [InlineData("svg viewBox is not numbers", "textures/ui/wide.svg", 1, "sprite 'wide'", "not four numbers")]
    [InlineData("svg root is not svg", "textures/ui/page.svg", 2, "sprite 'page'", "<html>")]
    [InlineData("png outside generated", "textures/ui/photo.png", 0, "PNG picture 'photo'", "textures/generated/")]
    [InlineData("generated png unreadable", "textures/generated/fake.png", 0, "sprite 'fake'", "not a readable PNG")]
    [InlineData("sprite name twice", "textures/ui/button.svg", 0, "sprite name 'button'", "textures/items/button.svg")]
    [InlineData("item picture missing", "gamedatas/Items.tsv", 3, "item 'Toolbox'", "picture 'pear'")]
    [InlineData("item has no picture", "gamedatas/Items.tsv", 2, "item 'Apple'", "no picture")]
    [InlineData("item type 2", "gamedatas/Items.tsv", 2, "item 'Apple'", "type '2'")]
    [InlineData("item type text", "gamedatas/Items.tsv", 4, "item 'Toolbox'", "type 'bag'")]
    [InlineData("item too few columns", "gamedatas/Items.tsv", 2, "item 'Apple'", "has 2 columns")]
    [InlineData("item too many columns", "gamedatas/Items.tsv", 2, "item 'Apple'", "has 4 columns")]
    [InlineData("item twice", "gamedatas/Items.tsv", 4, "item 'Apple'", "twice (first on line 2)")]
    [InlineData("item name empty", "gamedatas/Items.tsv", 2, "empty item name", "")]
    [InlineData("items header short", "gamedatas/Items.tsv", 1, "header has 2 columns", "")]
    [InlineData("items table missing", "gamedatas/Items.tsv", 0, "table is missing", "")]
    [InlineData("text missing a column", "gamedatas/Language.tsv", 2, "text 'Apple'", "missing Russian")]
    [InlineData("text empty cell", "gamedatas/Language.tsv", 3, "text 'Apple'", "empty Korean text (column 4)")]
    [InlineData("text twice", "gamedatas/Language.tsv", 3, "text '1'", "twice (first on line 2)")]
    [InlineData("text id empty", "gamedatas/Language.tsv", 2, "empty text ID", "")]
    [InlineData("language table missing", "gamedatas/Language.tsv", 0, "table is missing", "")]
    [InlineData("template not yaml", "prefabs/levels/L2.yaml", 4, "template 'L2'", "not well-formed YAML")]
    [InlineData("template duplicate key", "prefabs/Twice.yaml", 3, "template 'Twice'", "Duplicate key")]
    [InlineData("template bad indent", "prefabs/Indent.yaml", 4, "template 'Indent'", "not well-formed YAML")]
    [InlineData("template unclosed quote", "prefabs/Quote.yaml", 2, "template 'Quote'", "not well-formed YAML")]
    [InlineData("template empty", "prefabs/Empty.yaml", 1, "template 'Empty'", "is empty")]
    [InlineData("template name twice", "prefabs/levels/L1.yaml", 0, "template name 'L1'", "prefabs/L1.yaml")]
    [InlineData("other asset name twice", "others/notes/credits.txt", 0, "asset name 'notes/credits'", "others/notes/credits.md")]
    [InlineData("font unreadable", "fonts/NanumGothic.ttf", 0, "font 'NanumGothic.ttf'", "cannot be read")]
    [InlineData("wav unreadable", "sounds", 0, "clip 'broken'", "not a readable WAV")]
    public void Bad_content_fails_naming_file_line_and_thing(string breaker, string file, int line, string fragment, string more)
    {
        // A new fixture for each case, because the edits change files on disk and would otherwise
        // pile up.
        using var fx = new ContentFixture();
        Breakers[breaker](fx);

        var result = fx.Build();

        Assert.False(result.Succeeded);
        Assert.Equal(1, result.ExitCode);
        var errors = result.Errors.ToList();
        // One error must match on all four points together; others beside it are allowed, as a
        // single fault may have further effects. A null line is read as 0 to fit the table of
        // cases.
        var hit = errors.FirstOrDefault(p => p.File == file && (p.Line ?? 0) == line && p.Message.Contains(fragment) && p.Message.Contains(more));
        Assert.True(hit != null, $"expected {file}:{line}: …{fragment}…{more}…, got:\n{string.Join("\n", errors)}");
        // An existing but empty pack folder passes; only files in it count as packs. Exists has to
        // be asked first, since listing a missing folder throws.
        Assert.False(Directory.Exists(fx.PackFolder) && Directory.EnumerateFiles(fx.PackFolder).Any(), "a failed build must not write packs");
    }

    [Fact]
    public void Every_problem_of_a_build_is_reported_in_file_and_line_order()
    {
        // The four edits touch different files, so none undoes another. The SVG is broken before
        // the template but must be reported after it, which shows that the order comes from the
        // paths and not from the edits.
        using var fx = new ContentFixture();
        Breakers["item type 2"](fx);
        Breakers["text empty cell"](fx);
        Breakers["svg has no size"](fx);
        Breakers["template not yaml"](fx);

        var errors = fx.Build().Errors.Select(p => p.Format()).ToList();

        // Comparing the whole list also pins the count at four. The YAML parser's own wording is
        // copied from the actual third error, so only the text before it is checked. That copy is
        // made while the expected array is built, so with fewer than three errors the test stops
        // there with an index exception, not a list comparison.
        Assert.Equal(new[]
        {
            "gamedatas/Items.tsv:2: item 'Apple' has type '2'; the type is 0 (normal) or 1 (opens a pop-up from the bag)",
            "gamedatas/Language.tsv:3: text 'Apple' has an empty Korean text (column 4)",
            "prefabs/levels/L2.yaml:4: template 'L2' is not well-formed YAML: " + errors[2].Split("YAML: ")[1],
            "textures/ui/nosize.svg:2: sprite 'nosize' has no size: give the <svg> element a viewBox (its size in UI units)",
        }, errors);
    }

    [Fact]
    public void Warnings_do_not_fail_the_build()
    {
        using var fx = new ContentFixture();
        fx.Write("textures/ui/notes.psd", "layers");
        // The viewBox gives it a size, so unlike the "svg has no size" case it can be rasterized;
        // having no shapes earns only a warning.
        fx.Write("textures/ui/blank.svg", $"<svg {Svg} viewBox=\"0 0 8 8\"/>");

        var result = fx.Build();

        Assert.True(result.Succeeded, string.Join("\n", result.Problems));
        Assert.Contains(result.Problems, p => p is { Severity: ProblemSeverity.Warning, File: "textures/ui/notes.psd" });
        Assert.Contains(result.Problems, p => p.Severity == ProblemSeverity.Warning && p.File == "textures/ui/blank.svg" && p.Message.Contains("draws nothing"));
        // The two warnings end differently: the blank sprite is still packed, so its name stays
        // usable, while the file of an unsupported kind is left out.
        Assert.Contains("blank", fx.ReadPack("textures").Bytes.Keys);
        Assert.DoesNotContain("notes", fx.ReadPack("textures").Bytes.Keys);
    }
}

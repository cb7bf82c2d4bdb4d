/*
 * Checks that level folders feed the same packs as the shared content. AddLevel writes a complete,
 * valid level, while Clashes writes just enough files to define one name twice. The tests then
 * build through the fixture and look at pack contents, row order, reported problems and output
 * times. Shared content comes first and levels follow by number, and this order also decides which
 * of two clashing definitions is reported as the second.
 */
using PackBuilder.Tables;

namespace PackBuilder.Tests;

/// <summary>
/// Level folders (levels/L&lt;n&gt;/ with prefabs/, textures/ and gamedatas/): a level is added by
/// its folder alone, its files join the same packs and tables as the shared ones, and a name that
/// two places define fails the build naming both.
/// </summary>
public sealed class LevelFolderTests : IDisposable
{
    private const string Svg = "xmlns=\"http://www.w3.org/2000/svg\"";
    private const string LangHeader = "ID\tChineseSimplified\tEnglish\tJapanese\tKorean\tSpanish\tPortugueseBrazil\tRussian\n";

    private readonly ContentFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Only the ID and the English cell vary. The other languages get fixed non-empty text in their
    /// own scripts, so a row is complete in each column.
    /// </summary>
    private static string Text(string id, string english) => $"{id}\t中文\t{english}\tにほん\t한국어\tEspañol\tPortuguês\tРусский\n";

    /// <summary>Everything a level owns, in its own folder only.</summary>
    private void AddLevel(int n)
    {
        // The files refer to each other: the template uses sprite l{n}_desk and the item row uses
        // picture l{n}_item_key, both written below, and the item ID L{n}Key has its own language
        // row. Renaming one side alone would leave a dangling reference.
        string root = $"levels/L{n}";
        _fx.Write($"{root}/L{n}.md", $"# Level {n}\n");
        _fx.Write($"{root}/L{n}.solution.yaml", $"level: {n}\nendings: []\n");
        _fx.Write($"{root}/prefabs/L{n}.yaml", $"name: L{n}\nanchor: stretch\ncomponents:\n  - type: Image\n    sprite: l{n}_desk\n");
        _fx.Write($"{root}/prefabs/L{n}Pop.yaml", $"name: L{n}Pop\n");
        _fx.Write($"{root}/textures/l{n}_desk.svg", $"<svg {Svg} viewBox=\"0 0 8 4\"><rect width=\"8\" height=\"4\" fill=\"#c98b52\"/></svg>");
        _fx.Write($"{root}/textures/items/l{n}_item_key.svg", $"<svg {Svg} viewBox=\"0 0 4 4\"><rect width=\"4\" height=\"4\" fill=\"#ffd54f\"/></svg>");
        _fx.WriteBytes($"{root}/textures/generated/L{n}H0.png", File.ReadAllBytes(_fx.PathOf("textures/generated/noise_tile.png")));
        _fx.Write($"{root}/gamedatas/Language.tsv", LangHeader + Text($"L{n}Target", "Find the key") + Text($"L{n}Key", "Key"));
        _fx.Write($"{root}/gamedatas/Items.tsv", $"ID\tPicture\tType\nL{n}Key\tl{n}_item_key\t0\n");
    }

    /// <summary>
    /// Returns the first cell of each row in packed order, without sorting, so that callers can
    /// check the order in which the tables were joined.
    /// </summary>
    private static string[] Keys(ContentFixture fx, string asset) =>
        GameDataJson.Read(fx.ReadPack("gamedatas").Text(asset)).Datas.Select(d => d.Data[0]).ToArray();

    [Fact]
    public void Two_levels_added_by_their_folders_alone_join_the_packs_shared_rows_first_then_levels_in_number_order()
    {
        // This build sets the stamp before the levels exist, so the next one reports only the
        // packs that the level files feed.
        Assert.True(_fx.Build().Succeeded);
        // Keeps the bytes of each content file that exists before the levels are added. Comparing
        // them after the build shows that adding a level altered no shared file.
        var shared = Directory.EnumerateFiles(_fx.Content, "*", SearchOption.AllDirectories)
            .ToDictionary(f => f, f => File.ReadAllBytes(f));

        // L12 sorts before L7 by name; the packs follow the level numbers.
        AddLevel(12);
        AddLevel(7);
        var result = _fx.Build();

        Assert.True(result.Succeeded, string.Join("\n", result.Problems));
        Assert.DoesNotContain(result.Problems, p => p.File.StartsWith("levels/"));
        Assert.All(shared, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
        // Sounds and others are missing from the list because AddLevel writes nothing that goes
        // into them.
        Assert.Equal(new[] { "gamedatas", "textures", "prefabs" }, result.RebuiltPacks);

        var textures = _fx.ReadPack("textures");
        foreach (var sprite in new[] { "l7_desk", "l7_item_key", "L7H0", "l12_desk", "l12_item_key", "L12H0", "apple", "noise_tile" })
            Assert.True(textures.Bytes.ContainsKey(sprite), $"sprite {sprite} is not packed");
        Assert.Equal(File.ReadAllBytes(_fx.PathOf("levels/L7/textures/generated/L7H0.png")), textures.Bytes["L7H0"]);
        var prefabs = _fx.ReadPack("prefabs");
        Assert.Equal(File.ReadAllText(_fx.PathOf("levels/L12/prefabs/L12Pop.yaml")), prefabs.Text("L12Pop"));
        // Ordinal order compares character by character, so L12 comes before L7 here. The names
        // are sorted for the test, so this line says nothing about the order in the pack.
        Assert.Equal(new[] { "L1", "L12", "L12Pop", "L7", "L7Pop", "UIRoot" }, prefabs.Entries.Select(e => e.Name).Order(StringComparer.Ordinal));

        // The shared rows come first, then L7 before L12, although L12 was written first and also
        // sorts first as text. Within a level the rows keep their file order.
        Assert.Equal(new[] { "1", "Apple", "L1H1", "L7Target", "L7Key", "L12Target", "L12Key" }, Keys(_fx, "GameData_Language"));
        Assert.Equal(new[] { "Apple", "Toolbox", "L7Key", "L12Key" }, Keys(_fx, "GameData_Items"));

        // A level's own file changed rebuilds what it feeds, as a shared file would.
        _fx.Write("levels/L7/gamedatas/Language.tsv", LangHeader + Text("L7Target", "Find the old key") + Text("L7Key", "Key"));
        Assert.Equal(new[] { "gamedatas" }, _fx.Build().RebuiltPacks);
    }

    private static readonly Dictionary<string, Action<ContentFixture>> Clashes = new()
    {
        ["text in a level and shared"] = f => f.Write("levels/L7/gamedatas/Language.tsv", LangHeader + Text("L7Target", "Go") + Text("Apple", "Apple")),
        ["text in two levels"] = f =>
        {
            f.Write("levels/L7/gamedatas/Language.tsv", LangHeader + Text("L7Target", "Go") + Text("Key", "Key"));
            f.Write("levels/L12/gamedatas/Language.tsv", LangHeader + Text("Key", "Key"));
        },
        ["item in a level and shared"] = f => f.Write("levels/L7/gamedatas/Items.tsv", "ID\tPicture\tType\nToolbox\tapple\t0\n"),
        ["sprite in a level and shared"] = f => f.Write("levels/L7/textures/apple.svg", $"<svg {Svg} viewBox=\"0 0 4 4\"/>"),
        ["picture in two levels"] = f =>
        {
            f.WriteBytes("levels/L7/textures/generated/L7H0.png", File.ReadAllBytes(f.PathOf("textures/generated/noise_tile.png")));
            f.Write("levels/L12/textures/L7H0.svg", $"<svg {Svg} viewBox=\"0 0 4 4\"/>");
        },
        ["template in a level and shared"] = f => f.Write("levels/L7/prefabs/UIRoot.yaml", "name: UIRoot\n"),
        ["template in two levels"] = f =>
        {
            f.Write("levels/L7/prefabs/L7.yaml", "name: L7\n");
            f.Write("levels/L12/prefabs/pops/L7.yaml", "name: L7\n");
        },
    };

    [Theory]
    // case, where the second definition is reported (line 0 = the file as a whole), the first place the message names
    [InlineData("text in a level and shared", "levels/L7/gamedatas/Language.tsv", 3, "gamedatas/Language.tsv:3")]
    [InlineData("text in two levels", "levels/L12/gamedatas/Language.tsv", 2, "levels/L7/gamedatas/Language.tsv:3")]
    [InlineData("item in a level and shared", "levels/L7/gamedatas/Items.tsv", 2, "gamedatas/Items.tsv:3")]
    [InlineData("sprite in a level and shared", "levels/L7/textures/apple.svg", 0, "textures/items/apple.svg")]
    [InlineData("picture in two levels", "levels/L12/textures/L7H0.svg", 0, "levels/L7/textures/generated/L7H0.png")]
    [InlineData("template in a level and shared", "levels/L7/prefabs/UIRoot.yaml", 0, "prefabs/UIRoot.yaml")]
    [InlineData("template in two levels", "levels/L12/prefabs/pops/L7.yaml", 0, "levels/L7/prefabs/L7.yaml")]
    public void A_name_defined_in_two_places_fails_the_build_naming_both(string clash, string file, int line, string first)
    {
        // A good build comes first so that there are outputs whose times can show that the failed
        // build left them alone.
        Assert.True(_fx.Build().Succeeded);
        var before = _fx.OutputTimes();
        Clashes[clash](_fx);

        var result = _fx.Build();

        Assert.False(result.Succeeded);
        var error = Assert.Single(result.Errors);
        Assert.Equal((file, line == 0 ? null : (int?)line), (error.File, error.Line));
        Assert.Contains(first, error.Message);
        Assert.Equal(before, _fx.OutputTimes());
    }

    [Fact]
    public void Pictures_and_folders_out_of_place_in_a_level_folder_are_reported()
    {
        var png = File.ReadAllBytes(_fx.PathOf("textures/generated/noise_tile.png"));
        _fx.WriteBytes("levels/L7/textures/photo.png", png);       // PNG only under generated/
        _fx.WriteBytes("levels/L7/generated/L7H0.png", png);       // not under textures/
        _fx.Write("levels/L7/sounds/ding.yaml", "clips: []\n");     // levels carry no sounds
        _fx.Write("levels/L07/prefabs/L07.yaml", "name: L07\n");    // not a level folder name
        _fx.Write("levels/drafts/prefabs/L99.yaml", "name: L99\n");

        var result = _fx.Build();

        // The PNG directly under textures/ is the only error, and it names the file. The other
        // misplaced content gives warnings only.
        var error = Assert.Single(result.Errors);
        Assert.Equal("levels/L7/textures/photo.png", error.File);
        // Warnings name the folder, not the files inside it. In ordinal order L07 precedes L7,
        // since 0 sorts before 7, and drafts comes last, since capitals sort before small letters.
        Assert.Equal(new[] { "levels/L07", "levels/L7/generated", "levels/L7/sounds", "levels/drafts" },
            result.Problems.Where(p => p.Severity == PackBuilder.Problems.ProblemSeverity.Warning && p.File.StartsWith("levels/")).Select(w => w.File).Order(StringComparer.Ordinal));
    }
}

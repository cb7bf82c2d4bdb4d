/*
 * Checks which JSON files reach the textures pack. The first test puts a JSON file beside a
 * generated picture, in a level and in the shared folder, and expects both texts in the pack
 * unchanged; the second puts one among the drawn art and expects a reported problem and no entry.
 */
using System.IO.Compression;
using Engine.Assets;

namespace PackBuilder.Tests;

/// <summary>The texts captured with a hint picture travel in pack textures beside it, as a text
/// asset of the picture's name, from the shared generated/ folder and from a level's.</summary>
public sealed class PictureTextPackTests : IDisposable
{
    private readonly ContentFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void A_generated_picture_s_texts_are_packed_as_a_text_asset_named_like_the_picture()
    {
        var png = File.ReadAllBytes(_fx.PathOf("textures/generated/noise_tile.png"));
        _fx.WriteBytes("levels/L7/textures/generated/L7H0.png", png);
        _fx.Write("levels/L7/textures/generated/L7H0.json", """{ "labels": [ { "text": [ { "row": "L7Key" } ] } ] }""");
        _fx.Write("textures/generated/noise_tile.json", """{ "labels": [] }""");

        var result = _fx.Build();
        Assert.True(result.Succeeded, string.Join("\n", result.Problems));
        // A JSON file that belongs to a picture must be accepted silently, without even a warning.
        Assert.DoesNotContain(result.Problems, p => p.File.EndsWith(".json"));

        var entries = _fx.ReadPack("textures").Entries;
        Assert.Contains(entries, e => e.Name == "L7H0" && e.Kind == AssetKind.Sprite);
        using var zip = ZipFile.OpenRead(_fx.PackPath("textures"));
        foreach (var (name, file) in new[] { ("L7H0", "levels/L7/textures/generated/L7H0.json"), ("noise_tile", "textures/generated/noise_tile.json") })
        {
            // Picture and text share one name, so the name alone does not identify an entry and
            // the kind has to be compared too. The entry's Entry value then gives the path inside
            // the zip archive.
            var text = Assert.Single(entries, e => e.Name == name && e.Kind == AssetKind.TextAsset);
            using var s = zip.GetEntry(text.Entry)!.Open();
            using var reader = new StreamReader(s);
            Assert.Equal(File.ReadAllText(_fx.PathOf(file)), reader.ReadToEnd());
        }
    }

    [Fact]
    public void A_json_file_among_the_drawn_art_is_no_picture_text_and_stays_out()
    {
        _fx.Write("textures/ui/notes.json", "{}");
        var result = _fx.Build();
        Assert.True(result.Succeeded);
        // Leaving the file out does not fail the build, but it has to be mentioned so that the
        // omission is noticed.
        Assert.Contains(result.Problems, p => p.File == "textures/ui/notes.json" && p.Message.Contains("left out"));
        Assert.DoesNotContain(_fx.ReadPack("textures").Entries, e => e.Name == "notes");
    }
}

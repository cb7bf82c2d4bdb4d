/*
 * Builds the unmodified fixture once per test case and checks what a reader gets back from the
 * packs. The constructor runs the build and keeps its result; the tests then read the manifest and
 * packs through the fixture and compare names, kinds, bytes, decoded pixels, table JSON and audio
 * with the source files or with known values. Pixel and Hex turn image data and colour strings
 * into the same RGBA tuple so that they can be compared directly.
 */
using System.Text.Json;
using Engine.Assets;
using Engine.Audio;
using StbImageSharp;

namespace PackBuilder.Tests;

/// <summary>A clean build of the fixture, read back the way the game's loader reads packs.</summary>
public sealed class PackRoundTripTests : IDisposable
{
    private readonly ContentFixture _fx = new();
    private readonly BuildResult _result;

    public PackRoundTripTests()
    {
        // Success is not asserted here, so if the build fails, the first test below is the one
        // that lists the reported problems.
        _result = _fx.Build();
    }

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void Clean_build_succeeds_and_writes_all_five_packs_and_the_manifest()
    {
        Assert.True(_result.Succeeded, string.Join("\n", _result.Problems));
        Assert.Equal(new[] { "gamedatas", "textures", "prefabs", "sounds", "others" }, _result.RebuiltPacks);

        var manifest = _fx.ReadManifest();
        Assert.Equal(ContentFixture.Platform, manifest.Platform);
        Assert.Equal(new[] { "gamedatas", "textures", "prefabs", "sounds", "others" }, manifest.Packs.Select(p => p.Name));
        foreach (var p in manifest.Packs)
        {
            Assert.Equal(p.Name + ".kestrel3d", p.File);
            // Hash and size are computed again from the pack on disk, so a manifest written before
            // the pack had its final bytes would fail.
            Assert.Equal(PackFormat.Sha256Of(_fx.PackPath(p.Name)), p.Sha256);
            Assert.Equal(new FileInfo(_fx.PackPath(p.Name)).Length, p.Size);
        }
    }

    [Theory]
    // sprite, expected pixel size (2 per UI unit of the viewBox or the PNG as it is)
    [InlineData("button", 120, 80)]
    [InlineData("apple", 67, 40)]
    [InlineData("noise_tile", 6, 4)]
    public void Sprites_decode_to_their_pixel_size_at_two_pixels_per_unit(string name, int width, int height)
    {
        // The noise_tile case shows that a PNG keeps its own 6 by 4 pixels and is not doubled, yet
        // its entry still carries two pixels per unit like the drawn sprites.
        var pack = _fx.ReadPack("textures");
        var entry = pack.Entry(name);
        Assert.Equal(AssetKind.Sprite, entry.Kind);
        Assert.Equal(2f, entry.PixelsPerUnit);
        var image = ImageResult.FromMemory(pack.Bytes[name], ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((width, height), (image.Width, image.Height));
    }

    [Fact]
    public void Rasterized_sprites_carry_the_drawn_colours_where_the_art_puts_them()
    {
        var pack = _fx.ReadPack("textures");
        var apple = ImageResult.FromMemory(pack.Bytes["apple"], ColorComponents.RedGreenBlueAlpha);
        // The image is 67 pixels wide, so x = 5 and x = 60 lie well inside the two halves, away
        // from blended pixels where the colours meet.
        Assert.Equal(Hex("#ef5350"), Pixel(apple, 5, 20));  // left half
        Assert.Equal(Hex("#43b581"), Pixel(apple, 60, 20)); // right half
        var button = ImageResult.FromMemory(pack.Bytes["button"], ColorComponents.RedGreenBlueAlpha);
        // The first and last pixels of the 120 by 80 image are opposite corners. Both must have
        // the full colour, so the art has to reach the edges without a blended border.
        Assert.Equal(Hex("#4a90e2"), Pixel(button, 0, 0));
        Assert.Equal(Hex("#4a90e2"), Pixel(button, 119, 79));
    }

    [Fact]
    public void Generated_png_is_copied_byte_for_byte()
    {
        var pack = _fx.ReadPack("textures");
        Assert.Equal(File.ReadAllBytes(_fx.PathOf("textures/generated/noise_tile.png")), pack.Bytes["noise_tile"]);
    }

    [Fact]
    public void Tables_are_text_assets_in_the_exact_data_table_form()
    {
        var pack = _fx.ReadPack("gamedatas");
        Assert.Equal(new[] { "GameData_Items", "GameData_Language" }, pack.Entries.Select(e => e.Name).Order());
        Assert.All(pack.Entries, e => Assert.Equal(AssetKind.TextAsset, e.Kind));

        // The whole string is compared, so spaces, indentation or other property names would fail.
        // The table's header row is not packed, and numbers such as 0 and 1 are written as
        // strings.
        Assert.Equal("""{"Datas":[{"Data":["Apple","apple","0"]},{"Data":["Toolbox","button","1"]}]}""", pack.Text("GameData_Items"));

        using var language = JsonDocument.Parse(pack.Text("GameData_Language"));
        var root = language.RootElement;
        Assert.Equal(new[] { "Datas" }, root.EnumerateObject().Select(p => p.Name));
        var rows = root.GetProperty("Datas").EnumerateArray().ToList();
        Assert.Equal(3, rows.Count);
        foreach (var row in rows)
        {
            Assert.Equal(new[] { "Data" }, row.EnumerateObject().Select(p => p.Name));
            var cells = row.GetProperty("Data").EnumerateArray().ToList();
            // Eight cells are the ID and seven languages. Each must be a JSON string, so an ID
            // made only of digits may not turn into a number.
            Assert.Equal(8, cells.Count);
            Assert.All(cells, c => Assert.Equal(JsonValueKind.String, c.ValueKind));
        }
        var hint = rows[2].GetProperty("Data").EnumerateArray().Select(c => c.GetString()).ToArray();
        Assert.Equal("L1H1", hint[0]);
        // In C# source "\\n" is a backslash followed by n. The JSON has already been decoded here,
        // so a real line break at this point would mean the table text was unescaped on its way
        // into the pack.
        Assert.Equal("看看盒子里面\\n有什么？", hint[1]);      // backslash and n stay two characters
        Assert.Equal("Что же внутри\\nкоробки?", hint[7]);
    }

    [Fact]
    public void Templates_are_packed_by_file_name_with_their_text_unchanged()
    {
        var pack = _fx.ReadPack("prefabs");
        Assert.Equal(new[] { "L1", "UIRoot" }, pack.Entries.Select(e => e.Name).Order());
        Assert.All(pack.Entries, e => Assert.Equal(AssetKind.Template, e.Kind));
        // The source lies in prefabs/levels/, yet the entry is called just L1: the subfolder is
        // not part of a template's name.
        Assert.Equal(File.ReadAllText(_fx.PathOf("prefabs/levels/L1.yaml")), pack.Text("L1"));
        Assert.Equal(File.ReadAllText(_fx.PathOf("prefabs/UIRoot.yaml")), pack.Text("UIRoot"));
    }

    [Fact]
    public void Wav_clips_and_other_files_round_trip()
    {
        var sounds = _fx.ReadPack("sounds");
        Assert.Equal(AssetKind.AudioClip, sounds.Entry("click").Kind);
        var clip = WavCodec.Decode("click", sounds.Bytes["click"]);
        // 441 frames at 44100 per second are 10 milliseconds of mono sound.
        Assert.Equal((44100, 1, 441), (clip.SampleRate, clip.Channels, clip.FrameCount));

        var others = _fx.ReadPack("others");
        // Unlike template names, names in this pack keep their subfolder.
        Assert.Equal(AssetKind.TextAsset, others.Entry("notes/credits").Kind);
        Assert.Equal("Fixture credits: drawn in-house.\n", others.Text("notes/credits"));
    }

    private static (byte, byte, byte, byte) Pixel(ImageResult image, int x, int y)
    {
        // Pixels are stored row by row with four bytes each. For (60, 20) in the 67 pixel wide
        // apple this gives (20 * 67 + 60) * 4 = 5600, the index of the red byte.
        int i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]);
    }

    /// <summary>
    /// Expects a # and six hex digits; alpha is fixed at 255. For example, #ef5350 becomes (239,
    /// 83, 80, 255).
    /// </summary>
    private static (byte, byte, byte, byte) Hex(string hex) =>
        (Convert.ToByte(hex[1..3], 16), Convert.ToByte(hex[3..5], 16), Convert.ToByte(hex[5..7], 16), 255);
}

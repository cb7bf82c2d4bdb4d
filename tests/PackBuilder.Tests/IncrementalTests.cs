/*
 * Checks how an incremental build decides which packs to write. Each test starts from the
 * successful build made in the constructor, changes a file, the stamp or an output through the
 * shared fixture, builds again and compares the reported packs and the output times with those
 * from before. Changes holds the named edits that several tests reuse. A snapshot of output times
 * or of the manifest has to be taken before the next build, because the build writes into the same
 * pack folder.
 */
using System.Text.Json.Nodes;
using PackBuilder.Incremental;
using StbImageSharp;

namespace PackBuilder.Tests;

/// <summary>A build rewrites only the packs whose inputs changed since the last successful build.</summary>
public sealed class IncrementalTests : IDisposable
{
    private const string Svg = "xmlns=\"http://www.w3.org/2000/svg\"";
    /// <summary>
    /// The order matters as well as the names: RebuiltPacks is compared with this array as a
    /// sequence, so a pack added to the builder has to be inserted here at the position the builder
    /// reports it.
    /// </summary>
    private static readonly string[] AllPacks = { "gamedatas", "textures", "prefabs", "sounds", "others" };

    private readonly ContentFixture _fx = new();

    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets its own fixture and its
    /// own first build. Success is asserted here because, without a good baseline stamp, a later
    /// "nothing rebuilt" or "only this pack rebuilt" would prove nothing.
    /// </summary>
    public IncrementalTests()
    {
        var first = _fx.Build();
        Assert.True(first.Succeeded, string.Join("\n", first.Problems));
    }

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void A_build_with_nothing_changed_writes_nothing()
    {
        // The second build follows the constructor's build directly, so equal times show that no
        // output was written again, not even with identical content.
        var before = _fx.OutputTimes();

        var result = _fx.Build();

        Assert.True(result.Succeeded);
        Assert.Empty(result.RebuiltPacks);
        Assert.False(result.ManifestWritten);
        Assert.Equal(before, _fx.OutputTimes()); // packs, manifest and stamp untouched
    }

    /// <summary>
    /// The edits are looked up by name because attribute arguments must be constants and cannot
    /// hold delegates. Nothing touches the disk until an entry is invoked. The PNG edit appends a
    /// single zero byte, which changes the file's content and length while leaving the existing
    /// image bytes in place.
    /// </summary>
    private static readonly Dictionary<string, Action<ContentFixture>> Changes = new()
    {
        ["svg edited"] = f => f.Write("textures/ui/button.svg", $"<svg {Svg} viewBox=\"0 0 30 10\"><rect width=\"30\" height=\"10\" fill=\"#ff9f43\"/></svg>"),
        ["generated png replaced"] = f => f.WriteBytes("textures/generated/noise_tile.png", File.ReadAllBytes(f.PathOf("textures/generated/noise_tile.png")).Concat(new byte[] { 0 }).ToArray()),
        ["items row added"] = f => f.Write("gamedatas/Items.tsv", "ID\tPicture\tType\nApple\tapple\t0\nToolbox\tbutton\t1\nTile\tnoise_tile\t0\n"),
        ["language text edited"] = f => f.Write("gamedatas/Language.tsv", File.ReadAllText(f.PathOf("gamedatas/Language.tsv")).Replace("Apple", "Green apple")),
        ["template edited"] = f => f.Write("prefabs/UIRoot.yaml", "name: UIRoot\nanchor: stretch\n"),
        ["template added"] = f => f.Write("prefabs/windows/Settings.yaml", "name: Settings\n"),
        ["wav removed"] = f => f.Delete("sounds/click.wav"),
        ["other file added"] = f => f.Write("others/readme.txt", "hello"),
        ["sprite added"] = f => f.Write("textures/ui/star.svg", $"<svg {Svg} viewBox=\"0 0 4 4\"><rect width=\"4\" height=\"4\"/></svg>"),
        ["fonts added"] = f => ChainFonts.CopyInto(f),
    };

    [Theory]
    [InlineData("svg edited", "textures")]
    [InlineData("generated png replaced", "textures")]
    [InlineData("items row added", "gamedatas")]
    [InlineData("language text edited", "gamedatas")]
    [InlineData("template edited", "prefabs")]
    [InlineData("template added", "prefabs")]
    [InlineData("wav removed", "sounds")]
    [InlineData("other file added", "others")]
    [InlineData("fonts added", "gamedatas")]
    // a new sprite name may be what an Items row was missing, so the tables are checked again
    [InlineData("sprite added", "textures,gamedatas")]
    public void A_change_rebuilds_only_the_packs_made_from_it_then_the_manifest(string change, string packs)
    {
        // For "sprite added" this gives textures, gamedatas; filtering AllPacks by it below
        // restores pack order, so the expected sequence becomes gamedatas, textures. The order
        // inside the InlineData string therefore does not matter.
        var expected = packs.Split(',');
        var before = _fx.OutputTimes();
        var manifestBefore = _fx.ReadManifest();
        Changes[change](_fx);

        var result = _fx.Build();

        Assert.True(result.Succeeded, string.Join("\n", result.Problems));
        Assert.Equal(AllPacks.Where(expected.Contains), result.RebuiltPacks);
        Assert.True(result.ManifestWritten);
        var after = _fx.OutputTimes();
        foreach (var pack in AllPacks)
        {
            // Both directions are checked: an expected pack must have a new time and any other
            // pack must keep its old one, so a build that rewrote a pack without reporting it
            // would fail here.
            var file = pack + ".kestrel3d";
            if (expected.Contains(pack)) Assert.NotEqual(before[file], after[file]);
            else Assert.Equal(before[file], after[file]);
        }
        var manifest = _fx.ReadManifest();
        // Manifest records of the packs left alone must be equal to the earlier ones as a whole,
        // although the manifest itself was written again.
        foreach (var pack in AllPacks.Where(p => !expected.Contains(p)))
            Assert.Equal(manifestBefore.Packs.Single(p => p.Name == pack), manifest.Packs.Single(p => p.Name == pack));
        // For a rebuilt pack the manifest size must match the file now on disk; a record carried
        // over from the earlier manifest would be caught whenever the size changed.
        foreach (var pack in expected)
            Assert.Equal(PackBuilder.Incremental.BuildStamp.Record("", _fx.PackPath(pack)).Size, manifest.Packs.Single(p => p.Name == pack).Size);
    }

    [Fact]
    public void An_edited_svg_shows_up_in_the_rebuilt_pack()
    {
        Changes["svg edited"](_fx);
        _fx.Build();

        // The edited art has a 30 by 10 viewBox and is drawn at two pixels per unit, which gives
        // 60 by 20. The first four data bytes are the top left pixel in RGBA order, so fill
        // #ff9f43 reads as ff, 9f, 43 and full alpha.
        var image = ImageResult.FromMemory(_fx.ReadPack("textures").Bytes["button"], ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((60, 20), (image.Width, image.Height));
        Assert.Equal(new byte[] { 0xff, 0x9f, 0x43, 0xff }, image.Data[..4]);
    }

    [Fact]
    public void Unchanged_sprites_are_copied_from_the_previous_pack_and_match_a_fresh_drawing()
    {
        // Pear is built in first so that the next build has two drawn sprites, apple and pear,
        // whose sources are unchanged beside the edited button.
        _fx.Write("textures/items/pear.svg", $"<svg {Svg} viewBox=\"0 0 10 10\"><circle cx=\"5\" cy=\"5\" r=\"4\" fill=\"#7cc96a\"/></svg>");
        Assert.True(_fx.Build().Succeeded);
        Changes["svg edited"](_fx);

        var result = _fx.Build();

        var textures = result.Packs.Single(p => p.Name == "textures");
        Assert.Equal((4, 2), (textures.AssetCount, textures.Reused)); // apple and pear kept; button redrawn, the PNG is always copied
        // The incremental pack has to be read before the forced build below, which replaces the
        // same file. Zero reused sprites in that build shows the comparison is against real
        // redrawing and not a second copy.
        var incremental = _fx.ReadPack("textures");
        Assert.Equal(0, _fx.Build(force: true).Packs.Single(p => p.Name == "textures").Reused);
        var fresh = _fx.ReadPack("textures");
        foreach (var name in new[] { "apple", "pear", "button", "noise_tile" })
            Assert.Equal(fresh.Bytes[name], incremental.Bytes[name]);
    }

    [Fact]
    public void A_file_only_touched_rebuilds_nothing_and_is_not_hashed_again()
    {
        // Only pack files are compared, because the stamp is expected to change: it must take over
        // the touched file's new time.
        var packsBefore = _fx.OutputTimes().Where(kv => kv.Key.EndsWith(".kestrel3d")).ToList();
        _fx.Touch("textures/ui/button.svg");

        var result = _fx.Build();

        Assert.Empty(result.RebuiltPacks);
        Assert.Equal(packsBefore, _fx.OutputTimes().Where(kv => kv.Key.EndsWith(".kestrel3d")).ToList());
        var stamp = JsonNode.Parse(File.ReadAllText(Path.Combine(_fx.PackFolder, BuildStamp.FileName)))!;
        long recorded = stamp["files"]!["textures/ui/button.svg"]!["mtime"]!.GetValue<long>();
        // The stamp stores the modification time as UTC ticks. After the build it must equal the
        // file's current time, although no pack was written.
        Assert.Equal(File.GetLastWriteTimeUtc(_fx.PathOf("textures/ui/button.svg")).Ticks, recorded);
    }

    [Theory]
    [InlineData("sounds.kestrel3d", "sounds")]
    [InlineData("textures.kestrel3d", "textures")]
    public void A_pack_deleted_or_replaced_behind_the_builders_back_is_rebuilt(string file, string pack)
    {
        // The two steps depend on each other: the build after the deletion restores the pack, and
        // the restored file is then overwritten with text that is no pack. The inputs stay the
        // same throughout, so only the state of the output can trigger these rebuilds.
        File.Delete(Path.Combine(_fx.PackFolder, file));
        Assert.Equal(new[] { pack }, _fx.Build().RebuiltPacks);

        File.WriteAllText(Path.Combine(_fx.PackFolder, file), "damaged");
        Assert.Equal(new[] { pack }, _fx.Build().RebuiltPacks);
        Assert.NotEmpty(_fx.ReadPack(pack).Entries);
    }

    [Fact]
    public void A_deleted_manifest_is_written_again_without_rebuilding_packs()
    {
        File.Delete(_fx.ManifestPath);

        var result = _fx.Build();

        Assert.Empty(result.RebuiltPacks);
        Assert.True(result.ManifestWritten);
        Assert.Equal(5, _fx.ReadManifest().Packs.Count);
    }

    [Fact]
    public void A_failed_build_leaves_the_old_packs_and_the_next_good_build_catches_up()
    {
        var before = _fx.OutputTimes();
        // No sprite is called "nothing", so this row makes the build fail, while the SVG edit
        // beside it is valid and would by itself rebuild textures.
        _fx.Write("gamedatas/Items.tsv", "ID\tPicture\tType\nApple\tnothing\t0\n");
        Changes["svg edited"](_fx);

        Assert.False(_fx.Build().Succeeded);
        Assert.Equal(before, _fx.OutputTimes());

        // The corrected table still differs from the fixture's first one, as the Toolbox row is
        // gone, so gamedatas must be rebuilt. Textures must appear too: had the failed build
        // recorded the edited SVG as done, this build would skip it.
        _fx.Write("gamedatas/Items.tsv", "ID\tPicture\tType\nApple\tapple\t0\n");
        var result = _fx.Build();
        Assert.True(result.Succeeded, string.Join("\n", result.Problems));
        Assert.Equal(new[] { "gamedatas", "textures" }, result.RebuiltPacks);
    }

    [Fact]
    public void Removing_a_sprite_an_item_names_fails_even_though_the_tables_did_not_change()
    {
        _fx.Delete("textures/items/apple.svg");

        var result = _fx.Build();

        Assert.Contains(result.Errors, e => e.File == "gamedatas/Items.tsv" && e.Line == 2 && e.Message.Contains("picture 'apple'"));
    }

    [Theory]
    [InlineData("builder")]
    [InlineData("platform")]
    public void A_stamp_from_another_builder_version_or_platform_rebuilds_everything(string field)
    {
        var path = Path.Combine(_fx.PackFolder, BuildStamp.FileName);
        // Only one field is altered and the file records stay as they were, so the full rebuild
        // can come only from that field's mismatch.
        var stamp = JsonNode.Parse(File.ReadAllText(path))!;
        stamp[field] = "other";
        File.WriteAllText(path, stamp.ToJsonString());

        Assert.Equal(AllPacks, _fx.Build().RebuiltPacks);
    }

    [Fact]
    public void A_damaged_stamp_costs_a_full_rebuild_not_a_crash()
    {
        File.WriteAllText(Path.Combine(_fx.PackFolder, BuildStamp.FileName), "{ not json");

        var result = _fx.Build();

        Assert.True(result.Succeeded);
        Assert.Equal(AllPacks, result.RebuiltPacks);
    }

    [Fact]
    public void Force_rebuilds_every_pack()
    {
        Assert.Equal(AllPacks, _fx.Build(force: true).RebuiltPacks);
    }
}

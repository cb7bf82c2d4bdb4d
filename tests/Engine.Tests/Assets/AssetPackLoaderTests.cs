/*
 * Checks how AssetPackLoader turns a folder of pack files into sprites, clips, texts and node
 * templates, and how it reports packs that cannot be used. The usual path is ReadManifest, then
 * LoadPackAsync for the wanted packs, then Poll until nothing is pending, and only then Load by
 * pack and asset name. Decoding runs in the background, but requests change state and textures are
 * made during Poll, on the thread that calls it. Tests that need a bad pack or manifest change the
 * folder before the loader reads it, and count the error lines in the shared log.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Numerics;
using Engine.Assets;
using Engine.Audio;
using Engine.Core;
using Engine.Graphics;
using Engine.Logging;
using Engine.Scene;
using Engine.Templates;
using Engine.Tests.Templates;

namespace Engine.Tests.Assets;

/// <summary>
/// xUnit creates a new instance for each test case and disposes it afterwards, so a folder damaged
/// by one case does not reach the next.
/// </summary>
public sealed class AssetPackLoaderTests : IDisposable
{
    private readonly PackFolder _folder = new();
    private readonly Logger _log = new();
    private readonly List<LogLine> _lines = new();
    private readonly RecordingTextureFactory _textures = new();

    /// <summary>
    /// List&lt;T&gt; is not safe for use from several threads, so the lock covers lines that are
    /// logged while packs load in the background. Errors takes the same lock.
    /// </summary>
    public AssetPackLoaderTests() => _log.LineLogged += l => { lock (_lines) _lines.Add(l); };

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Notes the name and calling thread of each texture made, which lets a test prove that
    /// creation stays on the polling thread. The pixels themselves serve as the texture, so no
    /// graphics device is needed.
    /// </summary>
    private sealed class RecordingTextureFactory : ITextureFactory
    {
        public readonly List<(string Name, int Thread)> Made = new();

        public ITexture Create(PixelData pixels, string name)
        {
            Made.Add((name, Environment.CurrentManagedThreadId));
            return pixels;
        }
    }

    /// <summary>
    /// The registry is built from the assembly that holds Everything, a component the Hud template
    /// carries. Each call gives a loader with nothing loaded yet.
    /// </summary>
    private AssetPackLoader NewLoader() =>
        new(_folder.Folder, _log, _textures, new ComponentRegistry(typeof(Everything).Assembly));

    /// <summary>
    /// Loading finishes only through Poll, so waiting without calling it would never end. Returns
    /// at once when nothing is pending.
    /// </summary>
    private static void PollUntilDone(AssetPackLoader loader)
    {
        var watch = Stopwatch.StartNew();
        while (loader.IsAnyPending)
        {
            // Turns a load that hangs into a failed test instead of a blocked test run.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "pack loading did not finish");
            Thread.Sleep(1);
            loader.Poll();
        }
    }

    private List<LogLine> Errors()
    {
        // ToList copies the matches while the lock is held, so callers can go through them while
        // further lines arrive.
        lock (_lines) return _lines.Where(l => l.Level == LogLevel.Error).ToList();
    }

    /// <summary>
    /// Offers both ways of making a texture. The loader is expected to prefer CreateDeferred, and
    /// only that method fills Deferred.
    /// </summary>
    private sealed class DeferringTextureFactory : ITextureFactory, IDeferredTextureFactory
    {
        public readonly Dictionary<string, PackedPicture> Deferred = new();
        public ITexture Create(PixelData pixels, string name) => pixels;

        public ITexture CreateDeferred(PackedPicture picture)
        {
            Deferred[picture.Name] = picture;
            // A blank picture of the right size with four bytes per pixel, 192 bytes for 8 x 6.
            // The sprite's size can be worked out from it before anything is decoded.
            return new PixelData(picture.Width, picture.Height, new byte[picture.Width * picture.Height * 4]);
        }
    }

    [Fact]
    public void A_deferring_factory_gets_pictures_still_encoded_with_their_size_and_decodes_them_on_demand()
    {
        var factory = new DeferringTextureFactory();
        var loader = new AssetPackLoader(_folder.Folder, _log, factory, new ComponentRegistry(typeof(Everything).Assembly));
        Assert.True(loader.ReadManifest().Ok);
        foreach (var p in PackFolder.Packs) loader.LoadPackAsync(p);
        PollUntilDone(loader);
        Assert.Empty(Errors());

        // Both pictures go through the deferred route, and the unit size still comes out right: 8
        // x 6 pixels at 2 pixels per unit is 4 x 3.
        Assert.Equal(new Vector2(4, 3), loader.Load<Sprite>("textures", "star")!.Size);
        Assert.Equal(new Vector2(8, 6), loader.Load<Sprite>("textures", "star_big")!.Size);
        var star = factory.Deferred["star"];
        Assert.Equal((8, 6), (star.Width, star.Height));
        // The encoded bytes must still be usable after loading has ended, because decoding happens
        // only at this call.
        Assert.Equal(_folder.StarRgba, star.DecodePixels().Rgba);
    }

    [Fact]
    public void A_finished_request_keeps_no_copy_of_what_it_decoded()
    {
        var loader = NewLoader();
        Assert.True(loader.ReadManifest().Ok);
        var requests = PackFolder.Packs.Select(p => loader.LoadPackAsync(p)!).ToArray();
        PollUntilDone(loader);
        // Loading both assets first shows that emptying the request takes nothing away from the
        // loaded pack.
        Assert.NotNull(loader.Load<Sprite>("textures", "star"));
        Assert.NotNull(loader.Load<AudioClip>("sounds", "pop"));
        // The pictures and clips live in the loaded pack only; the request stays, empty.
        foreach (var r in requests)
        {
            var decoded = r.Work.Result;
            Assert.Empty(decoded.Pictures);
            Assert.Empty(decoded.Clips);
            Assert.Empty(decoded.Texts);
            Assert.Empty(decoded.Templates);
        }
    }

    [Fact]
    public void All_packs_load_in_the_background_and_hand_back_each_asset()
    {
        var loader = NewLoader();
        var manifest = loader.ReadManifest();
        Assert.True(manifest.Ok, manifest.Error);
        Assert.Equal(PackFolder.Packs, manifest.Manifest!.Packs.Select(p => p.Name));

        // ToArray starts the loads once and keeps the requests. A lazy query would call
        // LoadPackAsync again on every pass over it, and that returns null once a pack is done.
        var requests = PackFolder.Packs.Select(p => loader.LoadPackAsync(p)!).ToArray();
        // Still Pending even if the background work has already ended, because only Poll moves a
        // request on.
        Assert.All(requests, r => Assert.Equal(PackState.Pending, r.State));
        Assert.True(loader.IsAnyPending);
        // Asking again while a pack is pending gives back the same request instead of starting a
        // second load. Index 1 is "textures" in the order of PackFolder.Packs.
        Assert.Same(requests[1], loader.LoadPackAsync("textures"));
        Assert.Null(loader.Load<Sprite>("textures", "star"));   // not polled yet

        PollUntilDone(loader);
        Assert.All(requests, r => Assert.Equal(PackState.Loaded, r.State));
        // Null means there is nothing left to wait for; a failed pack gives the same answer.
        Assert.Null(loader.LoadPackAsync("textures"));
        Assert.Empty(Errors());

        var star = loader.Load<Sprite>("textures", "star")!;
        Assert.Equal(new Vector2(4, 3), star.Size);                // 8 x 6 pixels at 2 px per unit
        Assert.Equal(new Vector2(8, 6), loader.Load<Sprite>("textures", "star_big")!.Size);
        Assert.Equal(_folder.StarRgba, star.Pixels!.Rgba);
        Assert.Equal((8, 6), (star.Texture.Width, star.Texture.Height));
        // Sorted first, so the test does not depend on the order in which the pictures were made.
        Assert.Equal(new[] { "star", "star_big" }, _textures.Made.Select(m => m.Name).Order());
        // This test calls Poll itself, so an equal thread id shows that no texture was made on a
        // background thread.
        Assert.All(_textures.Made, m => Assert.Equal(Environment.CurrentManagedThreadId, m.Thread));

        var pop = loader.Load<AudioClip>("sounds", "pop")!;
        // Half a second at 8000 Hz in one channel is 4000 samples.
        Assert.Equal(0.5f, pop.Length, 5);
        Assert.Equal((8000, 1), (pop.SampleRate, pop.Channels));
        Assert.Equal(_folder.Samples, pop.Samples);

        Assert.Equal(PackFolder.ItemsJson, loader.Load<TextAsset>("gamedatas", "GameData_Items")!.Text);
        Assert.Equal(PackFolder.OthersText, loader.Load<TextAsset>("others", "credits")!.Text);

        var hud = loader.Load<Node>("prefabs", "Hud")!;
        // A template is built once and handed out again, so callers share it and should
        // instantiate it rather than change it.
        Assert.Same(hud, loader.Load<Node>("prefabs", "Hud"));
        var world = new World();
        var live = world.Instantiate(hud, world.CreateNode("Canvas"));
        // Instances get their own nodes but share the sprites and clips of the packs, as the Same
        // and NotSame checks here show.
        Assert.Same(star, live.Find("Star")!.GetComponent<Image>()!.Sprite);
        var e = live.GetComponent<Everything>()!;
        Assert.Same(pop, e.Clip);
        Assert.Same(loader.Load<Sprite>("textures", "star_big"), e.Icon);
        Assert.NotSame(hud.Find("Star"), live.Find("Star"));
    }

    /// <summary>
    /// The third value is only the reason shown when a case fails.
    /// </summary>
    public static TheoryData<string, string, string> Misses => new()
    {
        { "textures", "moon", "unknown name" },
        { "prefabs", "star", "a sprite asked of the templates pack" },
        { "nopack", "star", "a pack never requested" },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void A_missing_asset_is_null_without_a_log_line(string pack, string name, string why)
    {
        var loader = NewLoader();
        // ReadManifest is not called here, so the empty error list also shows that packs can be
        // requested without it.
        foreach (var p in PackFolder.Packs) loader.LoadPackAsync(p);
        PollUntilDone(loader);
        Assert.True(loader.Load<Sprite>(pack, name) == null, why);
        Assert.Null(loader.Load<Node>(pack, name));
        // The text exists under this name, but string is not an asset type; an unsupported type is
        // a miss like any other and does not throw.
        Assert.Null(loader.Load<string>("others", "credits"));
        Assert.Empty(Errors());
    }

    /// <summary>
    /// Ways to spoil the textures pack alone. Whether the manifest is written again afterwards
    /// decides which check is reached: with a stale manifest the hash already differs, with a fresh
    /// one the fault shows only when the archive is opened or decoded.
    /// </summary>
    public enum Damage { TruncatedFile, TruncatedArchive, BitFlipped, Missing, NotInManifest, BrokenPicture, MissingEntry }

    private void Apply(Damage damage)
    {
        var path = _folder.PathOf("textures");
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case Damage.TruncatedFile:                 // the manifest still has the whole file's hash
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case Damage.TruncatedArchive:              // hash and size match, the archive itself is cut
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                _folder.WriteManifest();
                break;
            case Damage.BitFlipped:
                // Flips a single bit and keeps the length, so a size check alone would not notice.
                bytes[bytes.Length / 3] ^= 0x10;
                File.WriteAllBytes(path, bytes);
                break;
            case Damage.Missing:
                File.Delete(path);
                break;
            case Damage.NotInManifest:
                // The pack file stays whole on disk and is only left out of the manifest.
                _folder.WriteManifest(PackFolder.Packs.Where(p => p != "textures"));
                break;
            case Damage.BrokenPicture:
                // Archive, index and hash are all in order, but the five bytes are no PNG, so the
                // failure comes from decoding.
                _folder.Write("textures", w => w.Add("star", AssetKind.Sprite, ".png", new byte[] { 1, 2, 3, 4, 5 }));
                _folder.WriteManifest();
                break;
            case Damage.MissingEntry:
                // The index names textures/star.png, which the archive does not contain. Both
                // using blocks must end before WriteManifest, because ZipArchive writes its
                // directory on disposal and the hash has to cover the finished file.
                using (var zip = new ZipArchive(File.Create(path), ZipArchiveMode.Create))
                using (var s = zip.CreateEntry(PackFormat.IndexEntry).Open())
                    s.Write("""{"entries":[{"name":"star","kind":"Sprite","entry":"textures/star.png","ppu":2}]}"""u8);
                _folder.WriteManifest();
                break;
        }
    }

    [Theory]
    [InlineData(Damage.TruncatedFile)]
    [InlineData(Damage.TruncatedArchive)]
    [InlineData(Damage.BitFlipped)]
    [InlineData(Damage.Missing)]
    [InlineData(Damage.NotInManifest)]
    [InlineData(Damage.BrokenPicture)]
    [InlineData(Damage.MissingEntry)]
    public void A_bad_pack_fails_with_one_line_naming_its_file_and_the_others_still_load(Damage damage)
    {
        Apply(damage);
        var loader = NewLoader();
        // The manifest itself stays readable in all of these cases, so the damage must surface in
        // the pack's request and not here.
        Assert.True(loader.ReadManifest().Ok);
        var requests = PackFolder.Packs.Select(p => loader.LoadPackAsync(p)!).ToArray();
        PollUntilDone(loader);

        var textures = requests[1];
        Assert.Equal(PackState.Failed, textures.State);
        Assert.Contains(_folder.PathOf("textures"), textures.Error);
        var error = Assert.Single(Errors());
        Assert.Contains(_folder.PathOf("textures"), error.Message);
        Assert.Contains("'textures'", error.Message);
        Assert.True(loader.IsPackDone("textures"));
        // A failed pack counts as done and is not tried again, so a caller that waits for
        // IsPackDone does not wait forever.
        Assert.Null(loader.LoadPackAsync("textures"));
        Assert.Null(loader.Load<Sprite>("textures", "star"));
        Assert.All(requests.Where(r => r.Name != "textures"), r => Assert.Equal(PackState.Loaded, r.State));
        Assert.NotNull(loader.Load<AudioClip>("sounds", "pop"));
        // No texture may be made for a pack that fails, not even when the fault lies in one of its
        // pictures.
        Assert.Empty(_textures.Made);
    }

    [Fact]
    public void A_missing_manifest_is_a_clear_error_and_packs_then_fail_without_throwing()
    {
        File.Delete(_folder.ManifestPath);
        var loader = NewLoader();
        var result = loader.ReadManifest();
        Assert.False(result.Ok);
        Assert.Null(loader.Manifest);
        Assert.Contains(_folder.ManifestPath, result.Error);
        Assert.Contains("missing", result.Error);
        // The text handed back is the very line that was logged, so a caller that logs it too
        // would report it twice.
        Assert.Equal(result.Error, Assert.Single(Errors()).Message);

        // A request is still handed out without a manifest, and the failure arrives through Poll
        // as for any other bad pack.
        var request = loader.LoadPackAsync("prefabs")!;
        PollUntilDone(loader);
        Assert.Equal(PackState.Failed, request.State);
        Assert.Contains(_folder.PathOf("prefabs"), request.Error);
        // One line for the manifest and one for the pack; the later request does not report the
        // manifest a second time.
        Assert.Equal(2, Errors().Count);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"platform\":\"Linux\"}")]
    [InlineData("{\"platform\":\"Linux\",\"packs\":[{\"name\":\"prefabs\"}]}")]
    public void A_damaged_manifest_is_a_clear_error(string text)
    {
        // The rows go from text that is not JSON, to JSON without a pack list, to a pack entry
        // with nothing but a name. The file exists in each case, so the message must say "damaged"
        // and not "missing".
        File.WriteAllText(_folder.ManifestPath, text);
        var result = NewLoader().ReadManifest();
        Assert.False(result.Ok);
        Assert.Contains(_folder.ManifestPath, result.Error);
        Assert.Contains("damaged", result.Error);
    }

    [Fact]
    public void A_template_that_does_not_load_is_null_with_one_line_giving_file_line_and_name()
    {
        _folder.Write("prefabs", w => w.Add("Bad", AssetKind.Template, ".yaml",
            "name: Bad\ncomponents:\n  - { type: Image, Sprite: comet }\n"u8));
        // The rewritten pack has a new hash. Without a new manifest the whole pack would fail
        // before the template was ever read.
        _folder.WriteManifest();
        var loader = NewLoader();
        foreach (var p in PackFolder.Packs) loader.LoadPackAsync(p);
        PollUntilDone(loader);

        Assert.Null(loader.Load<Node>("prefabs", "Bad"));
        // The second attempt is null again but must not add another line, which the Single check
        // below relies on.
        Assert.Null(loader.Load<Node>("prefabs", "Bad"));
        var error = Assert.Single(Errors());
        // The unknown sprite sits on the third line of the YAML text, and the message has to point
        // there.
        Assert.Contains("Bad.yaml:3: sprite 'comet' is not known", error.Message);
    }

    [Fact]
    public void Template_sprites_resolve_from_packs_loaded_in_any_order()
    {
        var loader = NewLoader();
        loader.LoadPackAsync("prefabs");
        PollUntilDone(loader);
        // The pack itself has loaded; its template is resolved only when asked for. This early
        // miss must not be final, because the same call has to succeed once the sprites and sounds
        // are there, without requesting "prefabs" again.
        Assert.Null(loader.Load<Node>("prefabs", "Hud"));        // its sprites are not there yet
        loader.LoadPackAsync("textures");
        loader.LoadPackAsync("sounds");
        PollUntilDone(loader);
        Assert.NotNull(loader.Load<Node>("prefabs", "Hud"));
    }
}

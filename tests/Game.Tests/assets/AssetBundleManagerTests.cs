/*
 * Checks the pack loader against real files that TestPacks wrote to a temporary world: normal
 * loading, requests made twice, and packs or a manifest that are damaged or absent. Init must come
 * before a load request. Loading goes on in the background and is finished by stepping frames,
 * either through LoadPacks or in a loop of the test's own.
 */
using Engine.Assets;
using Game.Assets;
using Game.Save;

namespace Game.Tests.Assets;

public class AssetBundleManagerTests
{
    private static TestPacks Packs() => new TestPacks()
        .Table("GameData_Items", new[] { "L3Coke", "L3CokePic", "0" }, new[] { "L4Phone", "L4PhonePic", "1" }, new[] { "L4Odd", "x", "abc" })
        .Table("GameData_Language", TestPacks.LanguageRows("100", "306"));

    [Fact]
    public void Packs_load_in_the_background_and_tables_are_read_by_key()
    {
        using var g = new GameWorld(packs: Packs());
        g.LoadPacks();
        var abm = AssetBundleManager.Instance;
        // One entry per pack name, including the packs that Packs() leaves empty.
        Assert.Equal(5, abm.m_LoadedAssetBundles.Count);
        Assert.All(abm.m_LoadedAssetBundles.Values, l => Assert.NotNull(l.m_AssetBundle));
        GameDataManager.Init();
        Assert.Equal(new[] { "L4Phone", "L4PhonePic", "1" }, GameDataManager.GetData(DataFile.Items, "L4Phone"));
        Assert.Null(GameDataManager.GetData(DataFile.Items, "nothing"));
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void Asking_a_pack_that_is_not_loaded_logs_the_missing_asset_line()
    {
        using var g = new GameWorld(packs: Packs());
        var abm = AssetBundleManager.Instance;
        // Init alone loads no pack, so the lookup below gives null and an error line, not an
        // exception.
        abm.Init();
        Assert.Null(abm.LoadAsset<TextAsset>(AssetBundleNames.gamedatas, "GameData_Items"));
        Assert.Contains("There is no asset with name \"GameData_Items\" in loadedAssetBundle gamedatas", g.Errors);
    }

    [Fact]
    public void Requests_are_joined_and_a_loaded_pack_gives_no_new_request()
    {
        using var g = new GameWorld(packs: Packs());
        var abm = AssetBundleManager.Instance;
        abm.Init();
        var first = abm.LoadAssetBundleAsync(AssetBundleNames.textures);
        Assert.NotNull(first);
        // While a load is under way a second request returns the same object, so the file is not
        // read twice.
        Assert.Same(first, abm.LoadAssetBundleAsync(AssetBundleNames.textures));
        Assert.True(abm.IsLoadAseetBundle);
        // The sleep gives the background work real time, and the step lets the manager collect it.
        // The limit of 600 keeps a stuck load from hanging the run.
        for (int i = 0; i < 600 && abm.IsLoadAseetBundle; i++) { Thread.Sleep(1); g.Step(); }
        Assert.Null(abm.LoadAssetBundleAsync(AssetBundleNames.textures));
        Assert.True(abm.GetLoadedAssetBundle(AssetBundleNames.textures, out _));
    }

    [Fact]
    public void A_damaged_pack_is_recorded_empty_and_the_others_still_load()
    {
        using var g = new GameWorld(packs: Packs());
        var folder = Path.Combine(g.World.Services.Require<Engine.Device.IAppPaths>().ContentPath, "AssetBundles", PackFormat.CurrentPlatformFolder);
        var path = Path.Combine(folder, "sounds.kestrel3d");
        // Keeps the first ten bytes. This has to happen before LoadPacks opens the file.
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..10]);
        g.LoadPacks();
        var abm = AssetBundleManager.Instance;
        Assert.True(abm.GetLoadedAssetBundle(AssetBundleNames.sounds, out var sounds));
        // A failed pack still counts as loaded, so a true result is no promise of content:
        // m_AssetBundle has to be checked for null.
        Assert.Null(sounds!.m_AssetBundle);
        Assert.NotNull(abm.m_LoadedAssetBundles[AssetBundleNames.gamedatas].m_AssetBundle);
        Assert.Contains(g.Errors, e => e.Contains("sounds.kestrel3d"));
        Assert.Null(abm.LoadAsset<Engine.Audio.AudioClip>(AssetBundleNames.sounds, "effect_uiclick"));
    }

    [Fact]
    public void A_missing_manifest_is_reported()
    {
        // Without packs the content folder has no manifest. Init then sets ManifestError instead
        // of throwing.
        using var g = new GameWorld();
        var abm = AssetBundleManager.Instance;
        abm.Init();
        Assert.NotNull(abm.ManifestError);
        Assert.Null(abm.m_AssetBundleManifest);
    }
}

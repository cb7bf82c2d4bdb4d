/*
 * Runs the whole start of the game in a test world, from adding the GameManager component until it
 * is initialised or gives up with a StartError. Frames are stepped by hand, with short sleeps so
 * that background pack loading can progress. The first class covers normal starts: the save file
 * written, the order of events, the splash, the music and a returning player. The second breaks
 * the data folder or the packs beforehand and checks what stops the start and what the player is
 * told. Save files are read and written directly, so the tests also pin their format.
 */
using System.Text;
using Game.Core;
using Game.Save;

namespace Game.Tests.Core;

public class BootTests
{
    private static TestPacks Packs() => new TestPacks()
        .Table("GameData_Items")
        .Table("GameData_Language", TestPacks.LanguageRows("100"));

    /// <summary>
    /// L0H0 to L0H5 followed by L3H0 to L3H4: 6 + 5 = 11 keys, in the order the save must list
    /// them.
    /// </summary>
    private static string[] FirstStartKeys =>
        Enumerable.Range(0, 6).Select(k => "L0H" + k).Concat(Enumerable.Range(0, 5).Select(k => "L3H" + k)).ToArray();

    private static string SaveJson(GameWorld g)
    {
        // Skips the three-byte UTF-8 mark; the rest is Base64 text holding the JSON in UTF-8.
        // WriteSave does the reverse.
        var bytes = File.ReadAllBytes(g.SavePath)[3..];
        return Encoding.UTF8.GetString(Convert.FromBase64String(Encoding.ASCII.GetString(bytes)));
    }

    private static void WriteSave(GameWorld g, string json) =>
        File.WriteAllBytes(g.SavePath, new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Encoding.ASCII.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(json)))).ToArray());

    /// <summary>
    /// Adding the component starts the boot, so packs, save file and services must be ready before
    /// this call. It fails the test when the boot is not done within maxFrames; use a loop like the
    /// one in BootFaultTests for starts that are meant to stop.
    /// </summary>
    private static GameManager Boot(GameWorld g, int maxFrames = 600)
    {
        var gm = g.World.CreateNode("GameManager").AddComponent<GameManager>();
        for (int i = 0; i < maxFrames && !gm.IsInitialised; i++) { Thread.Sleep(1); g.Step(); }
        Assert.True(gm.IsInitialised, "boot did not finish");
        return gm;
    }

    [Fact]
    public void First_start_records_exactly_the_eleven_steps_in_order()
    {
        using var g = new GameWorld(withBootNode: false, packs: Packs());
        Boot(g);
        var json = SaveJson(g);
        var keys = string.Join(",", FirstStartKeys.Select(k => $"\"{k}\""));
        var values = string.Join(",", FirstStartKeys.Select(_ => "\"True\""));
        // Compares the whole text, so order, extra keys and spacing count. The doubled braces are
        // literal ones, giving {"keys":["L0H0",...],"values":["True",...]}.
        Assert.Equal($"{{\"keys\":[{keys}],\"values\":[{values}]}}", json);
    }

    /// <summary>
    /// "true" and "True" both read as true and leave the file alone. "1" does not, so the
    /// first-start steps are written again.
    /// </summary>
    [Theory]
    [InlineData("true", false)]
    [InlineData("True", false)]
    [InlineData("1", true)]
    public void Later_starts_write_only_when_L0H0_does_not_read_as_true(string stored, bool writes)
    {
        using var g = new GameWorld(withBootNode: false, packs: Packs());
        WriteSave(g, $"{{\"keys\":[\"L0H0\"],\"values\":[\"{stored}\"]}}");
        var before = File.GetLastWriteTimeUtc(g.SavePath);
        var beforeBytes = File.ReadAllBytes(g.SavePath);
        Boot(g);
        // Splitting gives one piece more than there are matches, hence the minus 1. Eleven also
        // means that the old "1" under L0H0 was replaced, not kept beside a new entry.
        if (writes) Assert.Equal(11, SaveJson(g).Split("\"True\"").Length - 1);
        else Assert.Equal(beforeBytes, File.ReadAllBytes(g.SavePath));
    }

    [Fact]
    public void Init_runs_in_the_frame_the_last_pack_finishes_and_only_once()
    {
        using var g = new GameWorld(withBootNode: false, packs: Packs());
        var gm = g.World.CreateNode("GameManager").AddComponent<GameManager>();
        var abm = Game.Assets.AssetBundleManager.Instance;
        // -1 means "not seen yet". If Booted never fires, initFrame keeps it and the comparison
        // below fails.
        long finishedFrame = -1, initFrame = -1;
        // Booted is static and outlives this world, so the handler is removed in the finally
        // block; otherwise later tests would still call it.
        GameManager.Booted += OnBoot;
        try
        {
            for (int i = 0; i < 600 && !gm.IsInitialised; i++)
            {
                Thread.Sleep(1);
                g.Step();
                // Checked after the step, this catches the first frame in which the loader is no
                // longer busy. The boot must finish in that same frame, not one later.
                if (finishedFrame < 0 && !abm.IsLoadAseetBundle) finishedFrame = g.World.Clock.FrameCount;
            }
        }
        finally { GameManager.Booted -= OnBoot; }
        Assert.Equal(finishedFrame, initFrame);
        Assert.Equal(5, abm.m_LoadedAssetBundles.Count);
        // A second call by hand must not add steps: the save still holds eleven.
        gm.Init();
        Assert.Equal(11, SaveJson(g).Split("\"True\"").Length - 1);

        void OnBoot(GameManager _) => initFrame = g.World.Clock.FrameCount;
    }

    [Fact]
    public void A_missing_manifest_stops_the_start_with_a_message()
    {
        using var g = new GameWorld(withBootNode: false);
        var gm = g.World.CreateNode("GameManager").AddComponent<GameManager>();
        // Ten frames are enough here because there is no pack load to wait for.
        g.Step(10);
        Assert.False(gm.IsInitialised);
        Assert.NotNull(gm.StartError);
        Assert.NotEmpty(g.Errors);
    }

    [Fact]
    public void A_deleted_or_damaged_save_gives_a_clean_start_and_keeps_the_damaged_file()
    {
        using var g = new GameWorld(withBootNode: false, packs: Packs());
        File.WriteAllText(g.SavePath, "this is not a save file");
        Boot(g);
        // The unreadable content is kept under a second name, while the save path gets a fresh
        // file.
        Assert.Equal("this is not a save file", File.ReadAllText(g.SavePath + ".damaged"));
        // L3H4 is the last first-start key, so its presence shows that the steps ran to the end.
        Assert.Contains("\"L3H4\"", SaveJson(g));
    }

    [Fact]
    public void The_boot_ends_by_playing_the_main_music_in_a_loop()
    {
        // One second of silence is enough, since the test looks at the play event and not at the
        // samples.
        var packs = Packs().Add(Game.Assets.AssetBundleNames.sounds, "bgm_main", Engine.Assets.AssetKind.AudioClip, ".wav",
            Engine.Audio.WavCodec.Encode(new short[44100], 44100, 1));
        using var g = new GameWorld(withBootNode: false, packs: packs);
        var audio = new Engine.Audio.RecordingAudioBackend(g.World);
        // The backend must be registered before Boot, because the music starts during the boot.
        g.World.Services.Set<Engine.Audio.IAudioBackend>(audio);
        Boot(g);
        var play = Assert.Single(audio.PlaysOf("bgm_main"));
        Assert.True(play.Loop);
        Assert.Equal(1f, play.Volume);
    }

    /// <summary>The real UI root and main screen with the real language table, one-pixel pictures
    /// and the main music, as a full boot needs them.</summary>
    private static TestPacks ScreenPacks()
    {
        // Takes the templates and picture names from the real content folder, so the screen finds
        // the names it asks for.
        var content = Game.Tests.Screens.MainScreenFixture.Content;
        var packs = new TestPacks()
            .Table("GameData_Items")
            .Table("GameData_Language", Game.Tests.Screens.MainScreenFixture.LanguageTable())
            .Template("UIRoot", File.ReadAllText(Game.Levels.ContentFiles.Template(content, "UIRoot")!))
            .Template("Window_Game", File.ReadAllText(Game.Levels.ContentFiles.Template(content, "Window_Game")!));
        var pixel = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");
        // Stores the same pixel under the name of each SVG, which avoids drawing the pictures
        // while their names still resolve.
        foreach (var svg in Game.Levels.ContentFiles.FilesOfKind(content, "textures", "*.svg"))
            packs.Add(Game.Assets.AssetBundleNames.textures, Path.GetFileNameWithoutExtension(svg), Engine.Assets.AssetKind.Sprite, ".png", pixel);
        var clip = Engine.Audio.WavCodec.Encode(new short[4410], 44100, 1);
        foreach (var sound in new[] { "bgm_main", "effect_uiclick" })
            packs.Add(Game.Assets.AssetBundleNames.sounds, sound, Engine.Assets.AssetKind.AudioClip, ".wav", clip);
        return packs;
    }

    [Fact]
    public void A_returning_player_comes_back_to_the_saved_language_level_and_sound_switches()
    {
        using var g = new GameWorld(withBootNode: false, packs: ScreenPacks());
        // Keys and values are matched by position: LevelNow is 3, Language is 3, and both sound
        // switches are 0.
        WriteSave(g, """{"keys":["L0H0","LevelNow","Language","SoundBGM","SoundEffect"],"values":["True","3","3","0","0"]}""");
        var audio = new Engine.Audio.RecordingAudioBackend(g.World);
        g.World.Services.Set<Engine.Audio.IAudioBackend>(audio);
        Boot(g);

        var screen = Game.UI.WindowManager.Instance.GetWindow<Game.Screens.Window_Game>(Game.UI.WindowName.Window_Game);
        // Being found is not enough: ActiveInHierarchy is also false when a parent is switched
        // off.
        Assert.True(screen != null && screen.Node.ActiveInHierarchy, "the main screen is not up");
        // The index counts from 0, so the plate below shows stage 4 for a saved level of 3.
        Assert.Equal(3, screen.m_LevelIndex);
        // Japanese, the saved column 3; these packs hold no level template, so the plate says so.
        Assert.Equal("ステージ4：準備中", screen.m_LevelNameText!.Text);
        Assert.True(screen.Node.IsDescendantOf(Game.UI.UIRoot.Instance!.Node), "the main screen is not inside the UI root");

        var music = Assert.Single(audio.PlaysOf("bgm_main"));
        Assert.True(music.Loop);
        Assert.Equal(0f, music.Volume);                              // switched off, yet playing on
        var sound = Game.Audio.SoundManager.Instance;
        Assert.Equal(0f, sound.m_ASEffect!.Volume);
        Assert.Equal(0f, sound.m_ASEffectLoop!.Volume);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void The_splash_shows_from_the_first_frame_its_title_from_the_second_and_goes_once_the_game_is_up()
    {
        using var g = new GameWorld(withBootNode: false, packs: Packs());
        var gm = g.World.CreateNode("GameManager").AddComponent<GameManager>();
        // Searches the roots anew on each call, so it gives null once the splash has been removed.
        Engine.Scene.Node? Splash() => g.World.Roots.FirstOrDefault(n => n.Name == GameManager.SplashName);
        var splash = Splash();
        Assert.NotNull(splash);
        Assert.False(gm.IsInitialised);
        // The test relies on the layout: the coloured panel is the first child of the splash, and
        // the title the first child of the panel.
        var panel = splash!.GetChild(0);
        Assert.Equal(Engine.Mathx.Color.FromHex("#8fd3ff"), panel.GetComponent<Engine.Graphics.Image>()!.Color);
        var title = panel.GetChild(0);
        g.Step();
        // Guarded because a fast load may finish the boot in this very frame, and then the splash
        // state no longer matters.
        if (!gm.IsInitialised) Assert.False(title.ActiveInHierarchy);
        for (int i = 0; i < 600 && !gm.IsInitialised; i++)
        {
            Thread.Sleep(1);
            g.Step();
            if (!gm.IsInitialised && g.World.Clock.FrameCount >= 2)
            {
                Assert.True(title.ActiveInHierarchy);
                Assert.Equal("Brain Twist", title.GetComponent<Engine.Graphics.Label>()!.Text);
            }
        }
        Assert.True(gm.IsInitialised);
        // The splash is looked for one frame after the boot ends, which leaves time for its
        // removal.
        g.Step();
        Assert.Null(Splash());
    }
}

/// <summary>Starts on a data folder or packs that are not as they should be.</summary>
public class BootFaultTests
{
    private static TestPacks Packs() => new TestPacks()
        .Table("GameData_Items")
        .Table("GameData_Language", TestPacks.LanguageRows("100"));

    /// <summary>
    /// Unlike Boot above, this also stops at a StartError and asserts nothing, so the caller
    /// decides which ending is right.
    /// </summary>
    private static GameManager Start(GameWorld g, int maxFrames = 600)
    {
        var gm = g.World.CreateNode("GameManager").AddComponent<GameManager>();
        for (int i = 0; i < maxFrames && !gm.IsInitialised && gm.StartError == null; i++) { Thread.Sleep(1); g.Step(); }
        return gm;
    }

    /// <summary>
    /// Leaves out the "content" folder, where the test packs live, and sorts the names so that the
    /// file system's order does not matter.
    /// </summary>
    private static string[] FilesIn(string folder) =>
        Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Where(n => n != "content").Order().ToArray()!;

    [Fact]
    public void A_second_game_on_the_same_data_folder_stops_before_it_reads_or_writes()
    {
        using var g = new GameWorld(withBootNode: false, packs: Packs());
        // A valid save with LevelNow at 2. Unchanged bytes afterwards show that the stopped start
        // did not touch it.
        var save = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Encoding.ASCII.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"keys\":[\"LevelNow\"],\"values\":[\"2\"]}")))).ToArray();
        File.WriteAllBytes(g.SavePath, save);
        // The first game holds the folder as the game does.
        using var first = new FileStream(Path.Combine(g.DataFolder, SaveFolderLock.FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        var gm = Start(g);
        Assert.False(gm.IsInitialised);
        Assert.Contains("already running", gm.StartError);
        Assert.Equal(save, File.ReadAllBytes(g.SavePath));
        // Nothing besides the save and the lock file may be there, so a ".damaged" copy or a
        // temporary file would fail the test.
        Assert.Equal(new[] { "GameGlobal", SaveFolderLock.FileName }, FilesIn(g.DataFolder));
    }

    [Theory]
    [InlineData("a read-only place")]
    [InlineData("a file in the folder's place")]
    public void A_data_folder_that_cannot_be_written_still_plays_without_saving(string where)
    {
        using var g = new GameWorld(withBootNode: false, packs: Packs());
        // Two ways to make the folder impossible to create: /proc on Linux takes no new folders,
        // and in the other case an ordinary file occupies the path.
        string folder = where == "a read-only place" ? "/proc/braintwist-data" : Path.Combine(g.DataFolder, "not-a-folder");
        if (where != "a read-only place") File.WriteAllText(folder, "someone's file");
        // The override is static, so it is set before the start and cleared in the finally block;
        // left in place it would redirect later tests.
        FileManager.DataFolderOverride = () => folder;
        try
        {
            var gm = Start(g);
            Assert.True(gm.IsInitialised, string.Join("\n", g.Errors));
            Assert.False(GameDataManager.IsSaving(AppConst.GameGlobalFile));
            // Although nothing reaches the disk, the first-start step was recorded and can be read
            // back during the session.
            Assert.True(GameDataManager.GetSerializeData(AppConst.GameGlobalFile, "L0H0", "").ToBool());
            // The folder is named in exactly one error, so the failure is not reported again with
            // each attempted write.
            Assert.Single(g.Errors, e => e.Contains(folder));
            Assert.Contains(g.Lines, l => l.Message.Contains("progress cannot be saved this session"));
            if (where != "a read-only place") Assert.Equal("someone's file", File.ReadAllText(folder));
        }
        finally { FileManager.DataFolderOverride = null; }
    }

    /// <summary>
    /// Data, textures and prefabs are needed to start. Without sounds or others the game goes on
    /// and reports the loss.
    /// </summary>
    [Theory]
    [InlineData("gamedatas", "damaged", true)]
    [InlineData("textures", "damaged", true)]
    [InlineData("prefabs", "missing", true)]
    [InlineData("sounds", "damaged", false)]
    [InlineData("others", "missing", false)]
    public void A_damaged_or_missing_pack_is_named_and_only_the_needed_ones_stop_the_start(string pack, string state, bool stops)
    {
        using var g = new GameWorld(withBootNode: false, packs: Packs());
        // Repeats the path TestPacks.WriteTo builds below the content folder; if the layout
        // changes there, this must follow.
        var file = Path.Combine(g.DataFolder, "content", Engine.Assets.PackFormat.RootFolder, Engine.Assets.PackFormat.CurrentPlatformFolder, pack + ".kestrel3d");
        // Both changes are made before Start. The damaged variant keeps the first 40 bytes, so the
        // file exists but is cut short.
        if (state == "missing") File.Delete(file);
        else File.WriteAllBytes(file, File.ReadAllBytes(file)[..40]);
        var gm = Start(g);
        if (stops)
        {
            Assert.False(gm.IsInitialised);
            // The message must give both the pack's name with its state and the full path, so the
            // player can find the file.
            Assert.Contains($"\"{pack}\" is {state}", gm.StartError);
            Assert.Contains(file, gm.StartError);
            Assert.False(File.Exists(g.SavePath), "a start that cannot go on wrote a save");
        }
        else
        {
            Assert.True(gm.IsInitialised);
            Assert.Null(gm.StartError);
            // One error names the pack for the log, and a separate notice is meant for the player.
            // Its wording is plural, hence "are" where the error says "is".
            Assert.Single(g.Errors, e => e.Contains($"\"{pack}\" is {state}"));
            Assert.Single(g.Lines, l => l.Message.StartsWith("notice for the player") && l.Message.Contains($"are {state}"));
        }
    }
}

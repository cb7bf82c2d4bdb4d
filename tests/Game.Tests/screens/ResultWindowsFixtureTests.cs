using System.Text;
using Engine.Assets;
using Engine.Audio;
using Engine.Scene;
using Game.Assets;
using Game.Platform;
using Game.Screens;
using Game.Tests.UI;
using Game.UI;

namespace Game.Tests.Screens;

/// <summary>The main game screen as the result, settings and pause windows see it, recording what
/// they ask of it.</summary>
public sealed class FakeResultMainScreen : WindowBase, IMainScreen
{
    public readonly List<string> Calls = new();
    public int LevelIndex { get; set; }
    public int LevelMax { get; set; } = 25;
    public bool IsLevelRunning { get; set; }

    /// <summary>Levels that cannot open (OpenLevel answers false and changes nothing).</summary>
    public HashSet<int> Missing { get; } = new();

    public bool OpenLevel(int levelIndex)
    {
        Calls.Add($"OpenLevel({levelIndex})");
        if (Missing.Contains(levelIndex)) return false;
        LevelIndex = levelIndex;
        IsLevelRunning = true;
        return true;
    }

    public void CloseLevelNow()
    {
        Calls.Add("CloseLevelNow");
        IsLevelRunning = false;
    }

    public void BackMain()
    {
        Calls.Add("BackMain");
        IsLevelRunning = false;
    }
}

/// <summary>Stands in for the windows of other screens that hold game time while open (hint,
/// achievement, message box): they freeze it on opening and release it on closing.</summary>
public sealed class FreezingStubWindow : WindowBase
{
    public override void OnOpen()
    {
        base.OnOpen();
        World.Clock.TimeScale = 0;
    }

    public override void OnClose()
    {
        base.OnClose();
        World.Clock.TimeScale = 1;
    }
}

public sealed class RecordingNativeTools : INativeTools
{
    public readonly List<string> Calls = new();
    public void Share(string title, string text, string imagePath) => Calls.Add("Share");
    public void Shake() => Calls.Add("Shake");
}

/// <summary>
/// The real result, settings and pause templates and the real language table, with a placeholder
/// picture for every sprite of the art folder, short clips for the sounds the windows play, a fake
/// main screen and stand-ins for the other screens' windows — on the headless host with real taps.
/// </summary>
public sealed class WindowsFixture : IDisposable
{
    public static readonly string[] Clips = { "effect_uiclick", "effect_failed", "effect_success", "bgm_main" };

    private const string MainScreenYaml = """
        name: Window_Game
        anchor: stretch
        components:
          - type: FakeResultMainScreen
            m_Depth: Down
        """;

    private static string StubYaml(string name, string depth) => $"""
        name: {name}
        anchor: stretch
        components:
          - type: FreezingStubWindow
            m_Depth: {depth}
        children:
          - name: Cover
            size: [1280, 720]
            components:
              - type: Image
        """;

    private readonly UiFixture _ui;

    /// <param name="texts">Texts to put in place of the table's, by id (every language).</param>
    /// <param name="leaveOutSprites">Sprites of the art folder to leave out of the packs.</param>
    /// <param name="addSprites">Sprites to add whether or not the art folder has them yet.</param>
    public WindowsFixture(IReadOnlyDictionary<string, string>? texts = null, string[]? leaveOutSprites = null, string[]? addSprites = null)
    {
        _ui = new UiFixture(packs =>
        {
            foreach (var name in new[] { "Window_Result", "Window_Setting", "Window_Pause" })
                packs.Template(name, File.ReadAllText(Path.Combine(ContentFolder, "prefabs", name + ".yaml")));
            packs.Template("Window_Game", MainScreenYaml)
                .Template("Window_Hint", StubYaml("Window_Hint", "Mid"))
                .Template("Window_Achievement", StubYaml("Window_Achievement", "Top"))
                .Template("Window_CW", StubYaml("Window_CW", "Top"));
            AddArt(packs, leaveOutSprites);
            foreach (var name in addSprites ?? Array.Empty<string>())
                packs.Add(AssetBundleNames.textures, name, AssetKind.Sprite, ".png", OnePixelPng);
            foreach (var clip in Clips)
                packs.Add(AssetBundleNames.sounds, clip, AssetKind.AudioClip, ".wav", WavCodec.Encode(new short[2205], 22050, 1));
            AddLanguageTable(packs, texts);
        });
        Tools = new RecordingNativeTools();
        Host.Services.Set<INativeTools>(Tools);
        Main = WindowManager.Instance.OpenWindow<FakeResultMainScreen>(WindowName.Window_Game)!;
    }

    public Engine.Hosting.HeadlessHost Host => _ui.Host;
    public RecordingAudioBackend Audio => _ui.Audio;
    public UIRoot Root => _ui.Root;
    public FakeResultMainScreen Main { get; }
    public RecordingNativeTools Tools { get; }
    public float TimeScale => Host.World.Clock.TimeScale;

    public T Open<T>(WindowName name) where T : WindowBase => WindowManager.Instance.OpenWindow<T>(name)!;

    public WindowBase? Window(WindowName name) => WindowManager.Instance.GetWindow<WindowBase>(name);

    public bool IsOpen(WindowName name) => Window(name) is { } w && w.Node.ActiveInHierarchy;

    /// <summary>Opens the result window and shows a result, then lets the pop-in finish.</summary>
    public Window_Result ShowResult(int panel, int anim, int text, int levelIndex = 3)
    {
        Main.LevelIndex = levelIndex;
        Main.IsLevelRunning = true;
        var w = Open<Window_Result>(WindowName.Window_Result);
        w.ShowResult(panel, anim, text);
        Host.StepSeconds(0.2f);
        return w;
    }

    /// <summary>Starts the ad manager on a fake ad network whose centre banner has loaded.</summary>
    internal Game.Tests.Ads.FakeAdSdk.FakeBanner LoadedCentreBanner()
    {
        var sdk = new Game.Tests.Ads.FakeAdSdk();
        Host.Services.Set<Game.Platform.IMobileAdsSdk>(sdk);
        Game.Ads.AdManager.Instance.Init();
        sdk.Banners[^1].Succeed();
        Host.Step();
        return sdk.Banners[^1];
    }

    /// <summary>Taps a node of a window by its path below the window's node.</summary>
    public void Tap(WindowBase window, string path) => Host.Tap(window.Node.Find(path) ?? throw new InvalidOperationException($"no node '{path}'"));

    public int Clicks => Audio.OneShotsOf("effect_uiclick").Count;

    public void Dispose() => _ui.Dispose();

    // ------------------------------------------------------------ content

    public static string ContentFolder { get; } = FindContent();

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "prefabs"))) return candidate;
        }
        throw new DirectoryNotFoundException("the content folder was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>A placeholder picture under the name of every sprite of the art folder.</summary>
    public static TestPacks AddArt(TestPacks packs, string[]? leaveOut = null)
    {
        foreach (var svg in Game.Levels.ContentFiles.FilesOfKind(ContentFolder, "textures", "*.svg"))
        {
            var name = Path.GetFileNameWithoutExtension(svg);
            if (leaveOut == null || Array.IndexOf(leaveOut, name) < 0)
                packs.Add(AssetBundleNames.textures, name, AssetKind.Sprite, ".png", OnePixelPng);
        }
        return packs;
    }

    /// <summary>The real language table (header left out), with some texts replaced.</summary>
    public static TestPacks AddLanguageTable(TestPacks packs, IReadOnlyDictionary<string, string>? texts = null)
    {
        var rows = new List<string[]>();
        foreach (var row in Game.Levels.ContentFiles.TableRows(ContentFolder, "Language"))
        {
            var cells = row;
            if (texts != null && texts.TryGetValue(cells[0], out var text))
                cells = new[] { cells[0] }.Concat(Enumerable.Repeat(text, cells.Length - 1)).ToArray();
            rows.Add(cells);
        }
        return packs.Table("GameData_Language", rows.ToArray());
    }

    private static readonly byte[] OnePixelPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8/5+hHgAHggJ/PchI7wAAAABJRU5ErkJggg==");
}

using Engine.Assets;
using Engine.Scene;
using Game.Assets;
using Game.Core;
using Game.Level;
using Game.Save;
using Game.Screens;
using Game.Tests.UI;
using Game.UI;

namespace Game.Tests.Screens;

/// <summary>A level for the main screen's tests: pops in with its whole node and opens pop-ups.</summary>
public sealed class TestLevel : LevelBase
{
    public int Inits, Opens, Closes;
    public override void Init() { Inits++; base.Init(); }
    public override void OnOpen() { Opens++; base.OnOpen(); }
    public override void OnClose() { Closes++; base.OnClose(); }

    public Window_Game Screen => WindowManager.Instance.GetWindow<Window_Game>(WindowName.Window_Game)!;

    /// <summary>For the scene's buttons: opens the pop-up of that name.</summary>
    public void Btn_Pop(string popName) => Screen.OpenPop<TestPop>(popName);
}

/// <summary>A pop-up that counts its lifecycle calls.</summary>
public sealed class TestPop : PopBase
{
    public int Inits, Opens, Closes;
    public override void Init() { Inits++; base.Init(); }
    public override void OnOpen() { Opens++; base.OnOpen(); }
    public override void OnClose() { Closes++; base.OnClose(); }
}

/// <summary>Records the device's share calls.</summary>
public sealed class RecordingTools : Game.Platform.INativeTools
{
    public List<string> Shared { get; } = new();
    public void Share(string title, string text, string imagePath) => Shared.Add(imagePath);
    public void Shake() { }
}

/// <summary>A window standing in for the hint, settings and achievement windows.</summary>
public sealed class StandInWindow : WindowBase
{
    public int Opens;
    public List<string> Shown { get; } = new();
    public override void OnOpen() { Opens++; base.OnOpen(); }
    public void ShowAchievement(string spriteName) => Shown.Add(spriteName);
}

/// <summary>
/// The real UI root and main screen templates and the real language table from content/, with a
/// one-pixel picture under every sprite name of content/textures, on the headless host. Levels,
/// pop-ups and the windows the screen opens are small test templates.
/// </summary>
public sealed class MainScreenFixture : IDisposable
{
    public const string LevelYaml = """
        name: L{0}
        anchor: stretch
        components:
          - type: TestLevel
            m_LevelName: L{0}
            m_PopOpen: true
        children:
          - name: Background
            size: [1280, 720]
            components: [ { type: Image, Color: "#8fd3ff", RaycastTarget: false } ]
          - name: Scene
            anchor: stretch
            components: [ { type: Image, Color: "#8fd3ff" } ]
          - name: OpenA
            anchor: bottom-left
            position: [200, 260]
            size: [120, 120]
            components:
              - type: Image
              - type: Button
                Clicks: [ { node: ., method: Btn_Pop, string: PopA } ]
          - name: OpenB
            anchor: bottom-left
            position: [400, 260]
            size: [120, 120]
            components:
              - type: Image
              - type: Button
                Clicks: [ { node: ., method: Btn_Pop, string: PopB } ]
        """;

    public const string PopYaml = """
        name: {0}
        size: [400, 300]
        components:
          - type: TestPop
            m_PopName: {0}
        children:
          - name: Panel
            anchor: stretch
            components: [ { type: Image } ]
        """;

    public const string StandInYaml = """
        name: {0}
        anchor: stretch
        components:
          - type: StandInWindow
            m_Depth: Mid
        """;

    // A 1 × 1 white PNG.
    private static readonly byte[] OnePixelPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    public MainScreenFixture(IReadOnlyDictionary<string, string>? save = null, int[]? levels = null,
        string[]? achievementPictures = null, int width = 1280, int height = 720, bool open = true, string language = "en-US")
    {
        Ui = new UiFixture(p =>
        {
            p.Template("UIRoot", File.ReadAllText(Path.Combine(Content, "prefabs", "UIRoot.yaml")));
            p.Template("Window_Game", File.ReadAllText(Path.Combine(Content, "prefabs", "Window_Game.yaml")));
            // The levels' own achievement badges are left out: the test levels here have only the
            // pictures the test names.
            foreach (var svg in Game.Levels.ContentFiles.FilesOfKind(Content, "textures", "*.svg"))
                if (!System.Text.RegularExpressions.Regex.IsMatch(Path.GetFileNameWithoutExtension(svg), @"^L\d+A\d+$"))
                    p.Add(AssetBundleNames.textures, Path.GetFileNameWithoutExtension(svg), AssetKind.Sprite, ".png", OnePixelPng);
            foreach (var picture in achievementPictures ?? Array.Empty<string>())
                p.Add(AssetBundleNames.textures, picture, AssetKind.Sprite, ".png", OnePixelPng);
            p.Table("GameData_Language", LanguageTable());
            foreach (int n in levels ?? Enumerable.Range(0, 26)) p.Template("L" + n, LevelYaml.Replace("{0}", n.ToString()));
            foreach (var pop in new[] { "PopA", "PopB" }) p.Template(pop, PopYaml.Replace("{0}", pop));
            foreach (var w in new[] { "Window_Hint", "Window_Setting", "Window_Achievement", "Window_Bag" })
                p.Template(w, StandInYaml.Replace("{0}", w));
            var click = Engine.Audio.WavCodec.Encode(new short[441], 44100, 1);
            p.Add(AssetBundleNames.sounds, "effect_uiclick", AssetKind.AudioClip, ".wav", click);
        }, language: language, width: width, height: height);
        Host.Services.Set<Game.Platform.INativeTools>(Tools);
        foreach (var (key, value) in save ?? new Dictionary<string, string>())
            GameDataManager.SetSerializeData(AppConst.GameGlobalFile, key, value);
        // The boot read the language before the save above existed.
        Game.I18n.LanguageManager.Instance.Init();
        if (open) Open();
    }

    public UiFixture Ui { get; }
    public RecordingTools Tools { get; } = new();
    public Engine.Hosting.HeadlessHost Host => Ui.Host;
    public Window_Game Screen { get; private set; } = null!;

    public Window_Game Open()
    {
        Screen = WindowManager.Instance.OpenWindow<Window_Game>(WindowName.Window_Game)!;
        return Screen;
    }

    public Node Find(string path) => Screen.Node.Find(path) ?? throw new InvalidOperationException($"no node '{path}' in the main screen");

    public StandInWindow? Window(WindowName name) => WindowManager.Instance.GetWindow<StandInWindow>(name);

    public IReadOnlyList<string> OpenedUrls => Host.Device.OpenedUrls;

    public int Clicks => Ui.Audio.OneShotsOf("effect_uiclick").Count;

    public static string Content { get; } = FindContent();

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "prefabs"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The rows of the language table, shared and every level's (headers left out).</summary>
    public static string[][] LanguageTable() => Game.Levels.ContentFiles.TableRows(Content, "Language");

    public void Dispose() => Ui.Dispose();
}

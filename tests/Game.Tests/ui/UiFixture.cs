/*
 * Boots enough of the game for UI tests on a headless host. UiFixture writes content packs to a
 * temporary folder, registers a recording audio backend and then creates GameBootWorld, which
 * binds the platform, loads every bundle, instantiates the UI root and initialises the managers.
 * The game keeps its state in static singletons, so GameBootWorld clears the save store and
 * language on the way in and out. Dispose the fixture before making another, since both would
 * share those statics.
 */
using Engine.Audio;
using Engine.Hosting;
using Engine.Scene;
using Game.Assets;
using Game.Audio;
using Game.I18n;
using Game.Save;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>
/// The boot's first steps for UI tests: packs with a small UI root and test windows, the save
/// store, the language and the sound players — on the headless host with real pointer input.
/// </summary>
public sealed class UiFixture : IDisposable
{
    /// <summary>
    /// The UIRoot component finds its parts by these node paths, so renaming a child means changing
    /// its reference too. Tests also rely on the starting states: Sign, TopBG and Share inactive,
    /// and Loading not taking raycasts.
    /// </summary>
    public const string UIRootYaml = """
        name: UIRoot
        components:
          - type: CanvasScaler
          - type: UIRoot
            m_WindowPanels: [ Down, Mid, Top ]
            m_FullScreenTrans: [ Cover ]
            m_ClickEffectTrans: Click
            m_LoadingBG: { node: Loading, component: Image }
            m_LoadingSign: { node: Loading/Sign, component: Image }
            m_TopBG: { node: TopBG, component: Image }
            m_TopText: { node: TopBG/Text, component: Label }
            m_FloatText: { node: Float, component: Label }
            m_ShareImage: { node: Share, component: Image }
        children:
          - name: Cover
            size: [1280, 720]
          - name: Down
            size: [1280, 720]
          - name: Mid
            size: [1280, 720]
          - name: Top
            size: [1280, 720]
          - name: Loading
            anchor: stretch
            components:
              - type: Image
                Color: "#00000000"
                RaycastTarget: false
            children:
              - name: Sign
                active: false
                components: [ { type: Image } ]
          - name: TopBG
            active: false
            position: [0, 300]
            size: [800, 90]
            components: [ { type: Image } ]
            children:
              - name: Text
                anchor: stretch
                components: [ { type: Label } ]
          - name: Float
            size: [800, 60]
            components: [ { type: Label, RaycastTarget: false } ]
          - name: Click
            components:
              - type: Image
                Color: "#ffffff00"
                RaycastTarget: false
          - name: Share
            active: false
            components: [ { type: Image, RaycastTarget: false } ]
        """;

    /// <summary>
    /// The order matters: the content must be on disk and the audio backend registered before
    /// GameBootWorld runs, because its constructor loads the packs and initialises the sound
    /// manager.
    /// </summary>
    public UiFixture(Action<TestPacks>? addContent = null, string language = "en-US", int width = 1280, int height = 720)
    {
        // Lets templates name components defined in this test assembly. The list is static, so
        // Dispose takes the entry out again.
        AssetBundleManager.ExtraComponentAssemblies.Add(typeof(UiFixture).Assembly);
        _content = Directory.CreateTempSubdirectory("ui-content-").FullName;
        Host = new HeadlessHost(new HeadlessHostOptions { Language = language, ScreenWidth = width, ScreenHeight = height, ContentPath = _content });
        var packs = new TestPacks()
            .Table("GameData_Items")
            .Table("GameData_Language", TestPacks.LanguageRows("100", "306", "T1", "T2"))
            .Template("UIRoot", UIRootYaml);
        // Test content has to be added before WriteTo, or it would not reach the packs the boot
        // loads.
        addContent?.Invoke(packs);
        packs.WriteTo(Host.Paths.ContentPath);
        Audio = new RecordingAudioBackend(Host.World);
        Host.Services.Set<IAudioBackend>(Audio);
        World = new GameBootWorld(Host);
    }

    private readonly string _content;

    public HeadlessHost Host { get; }
    public RecordingAudioBackend Audio { get; }
    public GameBootWorld World { get; }
    public UIRoot Root => UIRoot.Instance!;

    /// <summary>
    /// Goes from the game to the host to the folder, so that the content is deleted after its users
    /// are gone. A failed delete is swallowed: a leftover temporary folder should not fail a test.
    /// </summary>
    public void Dispose()
    {
        AssetBundleManager.ExtraComponentAssemblies.Remove(typeof(UiFixture).Assembly);
        World.Dispose();
        Host.Dispose();
        try { Directory.Delete(_content, true); } catch { }
    }
}

/// <summary>Binds the game to a headless host and runs the boot's steps up to the window registry.</summary>
public sealed class GameBootWorld : IDisposable
{
    public GameBootWorld(HeadlessHost host)
    {
        Game.Platform.GamePlatform.Bind(host.World);
        // Clears what an earlier test left in the statics, before any manager reads the save or
        // the language.
        GameDataManager.ResetSaveStore();
        LanguageManager.Reset();
        // With the flag on, adding the component would start the game's own boot, while the steps
        // here are run by hand. The finally block restores the flag even if creation throws, as it
        // is shared by the whole process.
        Game.Core.GameManager.BootOnCreate = false;
        try { host.World.CreateNode("GameManager").AddComponent<Game.Core.GameManager>(); }
        finally { Game.Core.GameManager.BootOnCreate = true; }
        var abm = AssetBundleManager.Instance;
        abm.Init();
        foreach (var n in Enum.GetValues<AssetBundleNames>()) abm.LoadAssetBundleAsync(n);
        // Loading needs both frames and real time, hence a step and a 1 ms sleep per round. The
        // limit of 600 rounds keeps a stuck load from hanging the test run; the loop then simply
        // goes on to LoadAsset.
        for (int i = 0; i < 600 && abm.IsLoadAseetBundle; i++) { Thread.Sleep(1); host.Step(); }
        var prototype = abm.LoadAsset<Node>(AssetBundleNames.prefabs, "UIRoot")!;
        var root = host.World.Instantiate(prototype);
        // The root is set up before WindowManager.Init, and UiFixture.Root depends on the instance
        // existing once this constructor returns.
        root.GetComponent<UIRoot>()!.Init();
        GameDataManager.Init();
        LanguageManager.Instance.Init();
        WindowManager.Instance.Init();
        SoundManager.Instance.Init();
    }

    /// <summary>
    /// Unbinds the platform and clears the statics only; the host belongs to whoever passed it in
    /// and is disposed there.
    /// </summary>
    public void Dispose()
    {
        Game.Platform.GamePlatform.Unbind();
        GameDataManager.ResetSaveStore();
        LanguageManager.Reset();
    }
}

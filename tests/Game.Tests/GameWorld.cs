/*
 * Sets up the game's world and its static managers for one test and clears them again on Dispose.
 * The constructor registers paths and device as services, resets the state shared between tests,
 * binds the platform and, if asked, adds a boot node that does not boot. Tests then advance time
 * with Step and read results from Lines, Errors, Captures and the data folder. Because the
 * managers are shared by the whole process, two of these worlds must not be in use at once.
 */
using Engine.Core;
using Engine.Device;
using Engine.Logging;
using Game.Core;
using Game.Platform;
using Game.Save;

namespace Game.Tests;

/// <summary>A fresh game world for one test: temporary data folder, captured log, a boot node.</summary>
public sealed class GameWorld : IDisposable
{
    private sealed class TempPaths : IAppPaths
    {
        /// <summary>
        /// The initializer runs once per instance, so each world gets its own new folder and keeps
        /// the same path until Dispose deletes it.
        /// </summary>
        public string PersistentDataPath { get; } = Directory.CreateTempSubdirectory("game-tests-").FullName;
        public string ContentPath { get; set; } = AppContext.BaseDirectory;
    }

    private sealed class TestDevice : IDevice
    {
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public float Dpi => 96;
        public ScreenOrientation Orientation => ScreenOrientation.LandscapeLeft;
        public string Language { get; set; } = "en-US";
        public PlatformKind Platform => PlatformKind.Headless;
        public NetworkReachability Reachability { get; set; } = NetworkReachability.ViaLocalArea;
        public List<string> OpenedUrls { get; } = new();
        public List<string> Captures { get; } = new();
        public bool OpenUrl(string url) { OpenedUrls.Add(url); return true; }
        public void CaptureScreen(string path) => Captures.Add(path);
        /// <summary>
        /// Returning the lower bound removes chance, so game code that draws through the device
        /// gives the same result on each run.
        /// </summary>
        public int RandomRange(int min, int max) => min;
    }

    private readonly TempPaths _paths = new();
    private readonly TestDevice _device = new();

    public GameWorld(bool withBootNode = true, string language = "en-US", TestPacks? packs = null)
    {
        World = new World(new Logger());
        // List does not support concurrent writes, and log lines may arrive from another thread,
        // so each add takes the lock.
        World.Log.LineLogged += l => { lock (Lines) Lines.Add(l); };
        World.Services.Set<IAppPaths>(_paths);
        World.Services.Set<IDevice>(_device);
        _device.Language = language;
        if (packs != null)
        {
            // Packs are written below the data folder, so Dispose removes them with it. Without
            // packs the content path stays at the test program's own folder.
            _paths.ContentPath = Path.Combine(_paths.PersistentDataPath, "content");
            packs.WriteTo(_paths.ContentPath);
        }
        Game.I18n.LanguageManager.Reset();
        GamePlatform.Bind(World);
        GameDataManager.ResetSaveStore();
        PlayerNotices.Reset();
        if (withBootNode)
        {
            // A bare boot node: the managers attach to it, but nothing boots on its own.
            GameManager.BootOnCreate = false;
            // BootOnCreate is static. The finally block turns it back on even if creating the node
            // throws, so the setting cannot leak into later tests.
            try { World.CreateNode("GameManager").AddComponent<GameManager>(); }
            finally { GameManager.BootOnCreate = true; }
        }
    }

    public World World { get; }

    /// <summary>Screen captures the game asked the device for, in order.</summary>
    public IReadOnlyList<string> Captures => _device.Captures;
    public List<LogLine> Lines { get; } = new();
    public string DataFolder => _paths.PersistentDataPath;
    public string SavePath => Path.Combine(DataFolder, AppConst.GameGlobalFile);

    /// <summary>
    /// Evaluated on each enumeration, so it also shows errors logged after the property was read.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Step(int frames = 1, float dt = 1 / 60f)
    {
        for (int i = 0; i < frames; i++) World.Step(dt);
    }

    public void StepSeconds(float seconds, float dt = 1 / 60f)
    {
        // Rounds because the division may land just below a whole number: 1.5 seconds at 1/60 must
        // give 90 frames, not 89.
        int frames = (int)Math.Round(seconds / dt);
        Step(frames, dt);
    }

    /// <summary>Starts the pack manager and loads every pack as the boot does, frame by frame.</summary>
    public void LoadPacks()
    {
        var abm = Game.Assets.AssetBundleManager.Instance;
        abm.Init();
        foreach (var n in Enum.GetValues<Game.Assets.AssetBundleNames>()) abm.LoadAssetBundleAsync(n);
        // Loading needs both frames and real time, so each of at most 600 rounds sleeps a
        // millisecond and then steps. The assertion turns a load that never ends into a failed
        // test instead of a hang.
        for (int i = 0; i < 600 && abm.IsLoadAseetBundle; i++) { Thread.Sleep(1); Step(); }
        Assert.False(abm.IsLoadAseetBundle, "packs did not finish loading");
    }

    public void Dispose()
    {
        Game.I18n.LanguageManager.Reset();
        GamePlatform.Unbind();
        GameDataManager.ResetSaveStore();
        PlayerNotices.Reset();
        // The lock on the folder is released before the folder is deleted. A failed deletion is
        // ignored, so cleaning up does not fail a test that passed.
        SaveFolderLock.Release(_paths.PersistentDataPath);
        try { Directory.Delete(_paths.PersistentDataPath, true); } catch { }
    }
}

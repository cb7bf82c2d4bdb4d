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
        public string PersistentDataPath { get; } = Directory.CreateTempSubdirectory("game-tests-").FullName;
        public string ContentPath { get; set; } = AppContext.BaseDirectory;
    }

    private readonly TempPaths _paths = new();

    public GameWorld(bool withBootNode = true)
    {
        World = new World(new Logger());
        World.Log.LineLogged += l => { lock (Lines) Lines.Add(l); };
        World.Services.Set<IAppPaths>(_paths);
        GamePlatform.Bind(World);
        GameDataManager.ResetSaveStore();
        if (withBootNode) World.CreateNode("GameManager").AddComponent<GameManager>();
    }

    public World World { get; }
    public List<LogLine> Lines { get; } = new();
    public string DataFolder => _paths.PersistentDataPath;
    public string SavePath => Path.Combine(DataFolder, AppConst.GameGlobalFile);

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Step(int frames = 1, float dt = 1 / 60f)
    {
        for (int i = 0; i < frames; i++) World.Step(dt);
    }

    public void StepSeconds(float seconds, float dt = 1 / 60f)
    {
        int frames = (int)Math.Round(seconds / dt);
        Step(frames, dt);
    }

    public void Dispose()
    {
        GamePlatform.Unbind();
        GameDataManager.ResetSaveStore();
        try { Directory.Delete(_paths.PersistentDataPath, true); } catch { }
    }
}

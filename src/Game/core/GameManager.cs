using System.Collections;
using Engine.Scene;
using Game.Assets;
using Game.I18n;
using Game.Save;

namespace Game.Core;

/// <summary>
/// The boot component on the start scene's only node; the on-demand managers attach to its node.
/// When created it starts loading all five packs in the background; in the frame the last one
/// finishes it brings up the rest of the game in a fixed order (<see cref="Init"/>).
/// </summary>
public sealed partial class GameManager : Component
{
    public static GameManager? Instance { get; private set; }

    /// <summary>Real seconds from the boot node's creation to the last pack loaded, and to the end of
    /// <see cref="Init"/> (reported by hosts and the boot benchmark).</summary>
    public double PacksLoadedSeconds { get; private set; }
    public double InitDoneSeconds { get; private set; }

    private System.Diagnostics.Stopwatch? _bootClock;

    /// <summary>Boot state: false while the packs load, true once <see cref="Init"/> has run.</summary>
    public bool IsInitialised { get; private set; }

    /// <summary>Raised at the end of <see cref="Init"/> (hosts and tests wait for it).</summary>
    public static event Action<GameManager>? Booted;

    /// <summary>Why the start could not go on (the content is missing or damaged, or another game
    /// holds the data folder), or null.</summary>
    public string? StartError { get; private set; }

    private const string ReinstallAdvice = "Please reinstall the game.";

    /// <summary>Tests of single subsystems turn the boot off and drive the managers themselves.</summary>
    internal static bool BootOnCreate = true;

    protected override void OnCreated()
    {
        Instance = this;
        if (!BootOnCreate) return;
        _bootClock = System.Diagnostics.Stopwatch.StartNew();
        World.Clock.RunInBackground = true;
        World.Clock.TargetFrameRate = 60;
        ShowSplash();
        var packs = AssetBundleManager.Instance;
        packs.Init();
        if (packs.ManifestError != null)
        {
            FailStart(packs.ManifestError, ReinstallAdvice);
            return;
        }
        if (!ClaimDataFolder()) return;
        foreach (var name in Enum.GetValues<AssetBundleNames>()) packs.LoadAssetBundleAsync(name);
        StartTask(WaitForPacks());
    }

    private IEnumerator WaitForPacks()
    {
        while (AssetBundleManager.Instance.IsLoadAseetBundle) yield return null;
        Init();
    }

    /// <summary>One game per data folder: a second start on the same folder stops here, before it
    /// reads or writes anything. A folder that cannot be used at all only stops the saving.</summary>
    private bool ClaimDataFolder()
    {
        string folder = FileManager.DataFolder;
        switch (SaveFolderLock.Acquire(folder, out var reason))
        {
            case SaveFolderLock.Outcome.HeldElsewhere:
                FailStart($"Brain Twist is already running with the data folder\n{folder}",
                          "Switch to the game that is already open, or close it and start again.");
                return false;
            case SaveFolderLock.Outcome.Unusable:
                SaveFolderLock.LogUnusable(folder, reason);
                GameDataManager.StopSaving(AppConst.GameGlobalFile);
                PlayerNotices.Post($"Your progress cannot be saved this session: the data folder\n{folder}\ncannot be written.");
                return true;
            default:
                return true;
        }
    }

    /// <summary>The game cannot be played without its texts, pictures and templates; missing
    /// sounds or extras only earn a notice.</summary>
    private bool CheckPacks()
    {
        var packs = AssetBundleManager.Instance;
        foreach (var name in Enum.GetValues<AssetBundleNames>())
        {
            if (packs.GetLoadedAssetBundle(name, out var loaded) && loaded?.m_AssetBundle != null) continue;
            var file = packs.m_LoadingAssetPath + name + Engine.Assets.PackFormat.Extension;
            var state = File.Exists(file) ? "damaged" : "missing";
            if (name is AssetBundleNames.gamedatas or AssetBundleNames.textures or AssetBundleNames.prefabs)
            {
                FailStart($"Its content pack \"{name}\" is {state}:\n{file}", ReinstallAdvice);
                return false;
            }
            World.Log.Error($"The content pack \"{name}\" is {state} ({file}); the game plays on without it");
            PlayerNotices.Post(name == AssetBundleNames.sounds
                ? $"The game's sounds are {state}, so it plays on in silence. Reinstalling the game brings them back."
                : $"Some of the game's extras are {state}, so it plays on without them. Reinstalling the game brings them back.");
        }
        return true;
    }

    /// <summary>The second half of the boot, run once when every pack has loaded.</summary>
    public void Init()
    {
        if (IsInitialised || StartError != null) return;
        PacksLoadedSeconds = _bootClock?.Elapsed.TotalSeconds ?? 0;
        if (!CheckPacks()) return;
        IsInitialised = true;
        InitUIRoot();
        GameDataManager.Init();
        LanguageManager.Instance.Init();
        InitWindows();
        InitSound();
        InitAds();
        OpenMainScreen();
        PlayMainMusic();
        RecordFirstStart();
        HideSplash();
        PlayerNotices.ShowWaiting();
        InitDoneSeconds = _bootClock?.Elapsed.TotalSeconds ?? 0;
        World.Log.Info($"game started: packs loaded after {PacksLoadedSeconds * 1000:0} ms, start-up done after {InitDoneSeconds * 1000:0} ms");
        Booted?.Invoke(this);
    }

    /// <summary>The very first start records steps 0–5 of level 0 and 0–4 of level 3 as reached.</summary>
    private static void RecordFirstStart()
    {
        var file = AppConst.GameGlobalFile;
        if (GameDataManager.GetSerializeData(file, "L0H0", "").ToBool()) return;
        for (int k = 0; k <= 5; k++) GameDataManager.SetSerializeData(file, "L0H" + k, true.ToString());
        for (int k = 0; k <= 4; k++) GameDataManager.SetSerializeData(file, "L3H" + k, true.ToString());
    }

    // Each subsystem wires its start-up step in its own part of this class.
    partial void InitUIRoot();
    partial void InitWindows();
    partial void InitSound();
    partial void InitAds();
    partial void OpenMainScreen();
    partial void PlayMainMusic();
}

using Engine.Core;
using Game.Core;
using Game.Platform;

namespace Desktop.App;

/// <summary>Puts the game into the desktop world: binds the platform and creates the boot node.</summary>
public static class GameBootstrap
{
    /// <summary>Exit code of a run whose start could not go on (the packs are missing).</summary>
    public const int StartFailedExitCode = 3;

    public static void Boot(World world, bool debugOverlays = false, string? openWindow = null)
    {
        if (openWindow != null && Enum.TryParse<Game.UI.WindowName>(openWindow, out var window))
        {
            // A second after start-up, when the screen's entry animation and the ads have settled.
            void Open(GameManager _)
            {
                GameManager.Booted -= Open;
                Game.Sched.CoroutineManager.Instance.DelayRealTime(1f, () =>
                {
                    var opened = Game.UI.WindowManager.Instance.OpenWindow<Game.UI.WindowBase>(window);
                    // A result window on its own shows a won level, the way players see it most.
                    if (opened is Game.Screens.Window_Result result) result.ShowResult(1, 1, 2);
                });
            }
            GameManager.Booted += Open;
        }
        GamePlatform.Bind(world);
        // The ad networks have no desktop SDKs: our stand-ins serve a house ad and report as SDKs do.
        world.Services.Set<IMobileAdsSdk>(new Desktop.Ads.HouseAdSdk(world));
        world.Services.Set<IKestrelAds>(new Desktop.Ads.DesktopKestrelAds());
        world.Services.Set<IHostBridge>(new Desktop.Ads.DesktopHostBridge(world.Log));
        // Minimised or unfocused is "in the background": the game pauses on it.
        if (world.Services.Get<AppLifecycle>() is { } lifecycle)
        {
            lifecycle.WentToBackground += () => Game.Ads.AdManager.Existing?.PauseGame(true);
            lifecycle.CameBack += () => Game.Ads.AdManager.Existing?.PauseGame(false);
        }
        if (debugOverlays) GameManager.Booted += AttachDebugOverlays;
        world.CreateNode("GameManager").AddComponent<GameManager>();
    }

    /// <summary>--debug: the log console, the frame counter and the shot button on the UI root.</summary>
    private static void AttachDebugOverlays(GameManager gm)
    {
        GameManager.Booted -= AttachDebugOverlays;
        var host = Game.UI.UIRoot.Instance?.Node ?? gm.Node;
        host.AddComponent<Game.Debug.LogToScreen>();
        host.AddComponent<Game.Debug.FPSCounter>();
        host.AddComponent<Game.Debug.ScreenShot>();
    }

    /// <summary>True unless the game is still loading its packs in this world; a run of fixed frames
    /// (screenshots, tests) starts counting only then, so its pictures show the game, not the wait.</summary>
    public static bool IsSettled(World world) =>
        GameManager.Instance is not { } gm || gm.Node.World != world || gm.IsInitialised || gm.StartError != null;

    /// <summary>Why the game could not start in this world, or null.</summary>
    public static string? StartError(World world) =>
        GameManager.Instance is { } gm && gm.Node.World == world ? gm.StartError : null;
}

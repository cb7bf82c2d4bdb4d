using Game.UI;

namespace Game.Screens;

/// <summary>
/// Shown when the player comes back to the game: game time stands still until they close it.
/// Closing it leaves the game frozen while another window that freezes it is still open.
/// </summary>
public sealed class Window_Pause : WindowBase
{
    /// <summary>Windows that hold game time at 0 while they are open.</summary>
    public static readonly WindowName[] FreezingWindows =
    {
        WindowName.Window_Hint, WindowName.Window_Setting, WindowName.Window_Achievement, WindowName.Window_CW,
    };

    public override void OnOpen()
    {
        base.OnOpen();
        World.Clock.TimeScale = 0;
        ShowBannerMed();
    }

    public override void OnClose()
    {
        base.OnClose();
        HideBannerMed();
        if (AnotherWindowFreezes()) return;
        World.Clock.TimeScale = 1;
    }

    private static bool AnotherWindowFreezes()
    {
        foreach (var name in FreezingWindows)
        {
            // A window never opened does not exist yet: it cannot be holding the game.
            var w = WindowManager.Instance.GetWindow<WindowBase>(name);
            if (w != null && !w.IsDestroyed && w.Node.ActiveInHierarchy) return true;
        }
        return false;
    }

    // The centre banner shows while this window is open (a house ad on the desktop).
    private static void ShowBannerMed() => global::Game.Ads.AdManager.Instance.ShowBannerMed();

    private static void HideBannerMed() => global::Game.Ads.AdManager.Existing?.HideBannerMed();
}

using Game.Screens;
using Game.UI;

namespace Game.Core;

/// <summary>
/// Things the player must hear about once (a save that could not be read or was repaired, a
/// damaged sound pack), collected during start-up and shown together in the message box as soon
/// as the main screen is up. These texts come from the code, not the language table: the table
/// itself may be what is damaged.
/// </summary>
public static class PlayerNotices
{
    private static readonly List<string> Pending = new();

    public static IReadOnlyList<string> Waiting => Pending;

    public static void Post(string text)
    {
        if (!Pending.Contains(text)) Pending.Add(text);
    }

    /// <summary>Shows what is waiting, once; false when nothing was or no message box could open.</summary>
    public static bool ShowWaiting()
    {
        if (Pending.Count == 0) return false;
        var text = string.Join("\n\n", Pending);
        Pending.Clear();
        Platform.GamePlatform.Log.Info("notice for the player: " + text.Replace('\n', ' '));
        var box = WindowManager.Instance.OpenWindow<Window_CW>(WindowName.Window_CW);
        if (box == null) return false;
        box.ShowNotice(text);
        return true;
    }

    internal static void Reset() => Pending.Clear();
}

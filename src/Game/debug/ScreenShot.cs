using System.Globalization;
using Engine.Overlay;
using Engine.Scene;
using Game.Platform;
using Game.Sched;
using Game.Save;

namespace Game.Debug;

/// <summary>A "Shot" button that saves a picture of the screen (without itself) into the data folder.</summary>
public sealed class ScreenShot : Component, IOverlayDrawer
{
    public void DrawOverlay(IOverlayGui gui)
    {
        if (!gui.Button("Shot")) return;
        Enabled = false;
        using var app = CoroutineManager.Instance.AsApp();
        CoroutineManager.Instance.DelayFrame(() =>
        {
            var ticks = DateTime.Now.TimeOfDay.Ticks.ToString(CultureInfo.InvariantCulture);
            GamePlatform.Device.CaptureScreen(Path.Combine(FileManager.DataFolder, ticks + ".png"));
        });
        CoroutineManager.Instance.DelayTime(0.1f, () => Enabled = true);
    }
}

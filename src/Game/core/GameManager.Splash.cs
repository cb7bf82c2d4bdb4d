using System.Numerics;
using Engine.Graphics;
using Engine.Mathx;
using Engine.UI;

namespace Game.Core;

/// <summary>
/// The splash: from the very first frame the player sees the carousel's sky, and its name from the
/// next frame on, while the packs load behind it. It is built from the engine alone (the packs are
/// not there yet) and goes once the boot has opened the main screen above it. The name waits a
/// frame because the first text drawn costs as much again as the whole first frame (the font
/// rasterizer and text layout start up), and the window should not wait for it.
/// </summary>
public sealed partial class GameManager
{
    public const string SplashName = "Splash";

    private Engine.Scene.Node? _splash;

    private void ShowSplash()
    {
        var canvas = World.CreateNode(SplashName);
        canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1f;
        var panel = World.CreateNode("Panel", canvas);
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.SizeDelta = Vector2.Zero;
        var bg = panel.AddComponent<Image>();
        bg.Color = Color.FromHex("#8fd3ff");
        bg.RaycastTarget = false;
        var title = World.CreateNode("Title", panel);
        title.Size = new Vector2(900, 140);
        var label = title.AddComponent<Label>();
        label.Text = "Brain Twist";
        label.FontSize = 96;
        label.Bold = true;
        label.Color = Color.FromHex("#2b2630");
        label.RaycastTarget = false;
        title.SetActive(false);
        _splash = canvas;
        StartTask(ShowSplashTitle(title));
    }

    private System.Collections.IEnumerator ShowSplashTitle(Engine.Scene.Node title)
    {
        // Frame 1 is the first drawn; the title joins in frame 2.
        while (World.Clock.FrameCount < 2) yield return null;
        if (_splash != null) title.SetActive(true);
    }

    private void HideSplash()
    {
        if (_splash == null) return;
        World.Destroy(_splash);
        _splash = null;
    }
}

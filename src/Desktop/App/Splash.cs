using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Mathx;
using Engine.Scene;
using Engine.UI;

namespace Desktop.App;

/// <summary>
/// What the window shows from its first frame while the packs load: the sky of the carousel with
/// the game's name, drawn from nothing but the fonts (no pack is needed), gone once the game's own
/// screen is up. The window is never a black box.
/// </summary>
public static class Splash
{
    public const string NodeName = "Splash";

    public static Node Show(World world)
    {
        var root = world.CreateNode(NodeName);
        root.AddComponent<CanvasScaler>();
        var sky = world.CreateNode("Sky", root);
        sky.AnchorMin = Vector2.Zero;
        sky.AnchorMax = Vector2.One;
        sky.SizeDelta = Vector2.Zero;
        sky.AddComponent<Image>().Color = Color.FromHex("#8fd3ff");
        var title = world.CreateNode("Title", root);
        title.Size = new Vector2(1000, 160);
        var label = title.AddComponent<Label>();
        label.Text = "Brain Twist";
        label.FontSize = 96;
        label.Bold = true;
        label.Alignment = TextAlign.MiddleCenter;
        label.Color = Color.FromHex("#2b2630");
        label.RaycastTarget = false;
        return root;
    }
}

using System.Numerics;
using Engine.Graphics;
using Engine.Mathx;
using Engine.UI;

namespace Game.Core;

public sealed partial class GameManager
{
    /// <summary>Start-up cannot go on (the packs are missing or damaged, another game holds the data
    /// folder): say so on screen as plainly as the engine alone allows, since the game's own windows
    /// live in those packs. English only: the language table may be what is damaged.</summary>
    private void FailStart(string message, string advice)
    {
        HideSplash();
        StartError = message;
        World.Log.Error("The game cannot start: " + message.Replace('\n', ' '));
        var canvas = World.CreateNode("StartError");
        canvas.AddComponent<CanvasScaler>();
        var panel = World.CreateNode("Panel", canvas);
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.SizeDelta = Vector2.Zero;
        panel.AddComponent<Image>().Color = Color.FromHex("#2b2630");
        var text = World.CreateNode("Message", panel);
        text.AnchorMin = Vector2.Zero;
        text.AnchorMax = Vector2.One;
        text.SizeDelta = new Vector2(-160, -160);
        var label = text.AddComponent<Label>();
        label.Color = Color.FromHex("#fff8ec");
        label.FontSize = 32;
        label.Text = "Brain Twist cannot start.\n\n" + message + "\n\n" + advice;
    }
}

using Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Desktop.Input;

/// <summary>Writes the mouse's primary button, touches and the Esc key into the world's
/// <see cref="PointerState"/> before each frame. A finger on the screen wins over the mouse. A click
/// or Esc press too short for the frame to see it down is still delivered (see <see cref="QuickClicks"/>).</summary>
public sealed class DesktopInput
{
    private readonly ClickLatch _click = new();
    private readonly KeyLatch _esc = new();
    private readonly bool _watching = QuickClicks.Install();

    public void Sample(PointerState pointer, GameWindow window, int bufferWidth, int bufferHeight, bool windowFocused)
    {
        var client = window.ClientBounds;
        var (presses, escapes, pressX, pressY) = _watching ? QuickClicks.Take() : (0, 0, 0, 0);
        var keys = Keyboard.GetState();
        bool esc = keys.IsKeyDown(Keys.Escape);
        pointer.BackPressed = _esc.Pressed(esc, escapes) && windowFocused;

        TouchCollection touches;
        try { touches = TouchPanel.GetState(); }
        catch (Exception) { touches = default; }
        if (touches.IsConnected && touches.Count > 0)
        {
            var t = touches[0];
            pointer.IsTouch = true;
            pointer.Present = true;
            pointer.Down = t.State is TouchLocationState.Pressed or TouchLocationState.Moved;
            pointer.Position = PointerMapping.TouchToWorld(new System.Numerics.Vector2(t.Position.X, t.Position.Y),
                client.Width, client.Height, bufferWidth, bufferHeight);
            return;
        }

        var mouse = Mouse.GetState(window);
        pointer.IsTouch = false;
        pointer.Position = PointerMapping.WindowToWorld(mouse.X, mouse.Y, client.Width, client.Height, bufferWidth, bufferHeight);
        pointer.Present = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < client.Width && mouse.Y < client.Height;
        bool downNow = mouse.LeftButton == ButtonState.Pressed && (pointer.Present || pointer.Down);
        var (down, replayed) = _click.Resolve(downNow, presses);
        // A replayed quick click lands where it was pressed.
        if (replayed)
        {
            pointer.Position = PointerMapping.WindowToWorld(pressX, pressY, client.Width, client.Height, bufferWidth, bufferHeight);
            pointer.Present = true;
        }
        pointer.Down = down;
    }
}

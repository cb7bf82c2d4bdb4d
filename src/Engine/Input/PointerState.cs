using System.Numerics;

namespace Engine.Input;

public enum TouchPhase { None, Began, Moved, Stationary, Ended, Canceled }

/// <summary>
/// Raw pointer state the host writes before each frame: the position in screen pixels
/// (origin bottom-left, y up, the same space as world units) and whether the primary button
/// or finger is down. The event system derives pressed/released-this-frame from it.
/// Registered as a world service.
/// </summary>
public sealed class PointerState
{
    /// <summary>Pointer position in screen pixels, y up.</summary>
    public Vector2 Position;

    /// <summary>Primary button held (or a finger on the screen).</summary>
    public bool Down;

    /// <summary>Whether a pointer is present at all (mouse in the window, or a finger down).</summary>
    public bool Present = true;

    /// <summary>The back key (Esc on the desktop) went down since the last frame.</summary>
    public bool BackPressed;

    /// <summary>True when the input came from a touch screen (touch count then follows Down).</summary>
    public bool IsTouch;
}

using System.Numerics;

namespace Engine.Input;

/// <summary>
/// What the pointer and keys did this frame, as seen by the event system at the start of the
/// frame. A world service: every hook of the frame reads the same values.
/// </summary>
public sealed class InputQuery
{
    private readonly EventSystem _events;
    private readonly List<RaycastHit> _scratch = new();

    internal InputQuery(EventSystem events) => _events = events;

    /// <summary>The primary button or finger went down this frame.</summary>
    public bool PrimaryPressedThisFrame { get; private set; }

    /// <summary>The primary button or finger came up this frame.</summary>
    public bool PrimaryReleasedThisFrame { get; private set; }

    /// <summary>The primary button or finger is down (including the frame it went down).</summary>
    public bool PrimaryHeld { get; private set; }

    /// <summary>Counts the presses since start (this one included while held), so a handler can
    /// tell whether two events belong to the same press.</summary>
    public int PressSerial { get; private set; }

    /// <summary>1 while a finger is on the screen and in the frame it is lifted, else 0.
    /// The mouse counts as a finger unless <see cref="EventSystem.MouseCountsAsTouch"/> is off.</summary>
    public int TouchCount { get; private set; }

    /// <summary>Phase of the first touch: Began, Moved, Stationary, Ended; None without a touch.</summary>
    public TouchPhase TouchPhase { get; private set; }

    public Vector2 PointerScreenPosition { get; private set; }

    /// <summary>Pointer movement since the previous frame, in screen pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>The back key (Esc on the desktop) went down this frame.</summary>
    public bool BackPressedThisFrame { get; private set; }

    /// <summary>Converts a screen point to world space. World units are screen pixels in this
    /// engine, but callers go through here rather than assume it.</summary>
    public Vector3 ScreenToWorld(Vector2 screenPos) => new(screenPos.X, screenPos.Y, 0f);

    /// <summary>Whether any ray-cast target is under the pointer right now.</summary>
    public bool IsPointerOverAny => IsOverAny(PointerScreenPosition);

    /// <summary>Whether any ray-cast target is under the screen point right now.</summary>
    public bool IsOverAny(Vector2 screenPos)
    {
        _events.RaycastAll(screenPos, _scratch);
        bool any = _scratch.Count > 0;
        _scratch.Clear();
        return any;
    }

    internal void Update(bool held, bool pressed, bool released, bool countsAsTouch, Vector2 position,
        Vector2 delta, bool back)
    {
        PrimaryHeld = held;
        PrimaryPressedThisFrame = pressed;
        if (pressed) PressSerial++;
        PrimaryReleasedThisFrame = released;
        PointerScreenPosition = position;
        PointerDelta = delta;
        BackPressedThisFrame = back;
        bool touching = countsAsTouch && (held || released);
        TouchCount = touching ? 1 : 0;
        TouchPhase = !touching ? TouchPhase.None
            : pressed ? TouchPhase.Began
            : released ? TouchPhase.Ended
            : delta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
    }
}

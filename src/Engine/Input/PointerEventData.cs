using System.Numerics;
using Engine.Scene;

namespace Engine.Input;

/// <summary>
/// The state of the (single) pointer, passed to every handler. The event system reuses one
/// instance, so a handler that needs a value later must copy it.
/// </summary>
public sealed class PointerEventData
{
    internal readonly List<Node> HoveredList = new();

    /// <summary>Current position in screen pixels (y up).</summary>
    public Vector2 Position { get; set; }

    /// <summary>Where the current or last press began.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>The node that received the press (handles down, up or click); null if none.</summary>
    public Node? PressedNode { get; set; }

    /// <summary>The front-most node hit when the press began, whether or not it handles anything.</summary>
    public Node? RawPressedNode { get; set; }

    /// <summary>The node that handles dragging for the current press; null if none.</summary>
    public Node? DraggedNode { get; set; }

    /// <summary>The node the pointer is over that handles enter or exit; null if none.</summary>
    public Node? EnteredNode { get; set; }

    /// <summary>True between begin-drag and end-drag.</summary>
    public bool Dragging { get; set; }

    /// <summary>False once a drag took the press away from the pressed node.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>1 for a single click, 2 for a double click on the same node, …</summary>
    public int ClickCount { get; set; }

    /// <summary>Real time of the last click, in seconds.</summary>
    public double ClickTime { get; set; }

    /// <summary>The front-most node under the pointer and all its parents, nearest first.</summary>
    public IReadOnlyList<Node> Hovered => HoveredList;

    /// <summary>The front-most hit when the press began.</summary>
    public RaycastHit PressRaycast { get; set; }

    /// <summary>The front-most hit this frame.</summary>
    public RaycastHit CurrentRaycast { get; set; }

    /// <summary>Set by a handler to tell other handlers of the same event it has been dealt with;
    /// cleared before each event is delivered.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;

    public bool IsMoving => Delta != Vector2.Zero;
}

using System.Numerics;
using Engine.Core;
using Engine.Scene;

namespace Engine.Input;

/// <summary>
/// Turns the raw <see cref="PointerState"/> into pointer events, at the start of each frame
/// (set as <see cref="World.Input"/>), so every hook of the frame already sees their effects.
///
/// Only the front-most ray-cast hit takes part: a graphic in front blocks those behind it even
/// when neither it nor its parents handle anything. From that hit, each event goes to the nearest
/// node up the parent chain that handles it.
///
/// Events follow a touch screen: the pointer enters what it is over when it goes down, follows it
/// while held and leaves when lifted. In a frame where the pointer is released the order is:
/// enter/exit for any move, drag (if dragging and moved), up, click, drop, end-drag, exit.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    private readonly World _world;
    private readonly PointerEventData _data = new();
    private readonly List<RaycastHit> _hits = new();
    private bool _wasDown;
    private bool _hasLastPosition;
    private Vector2 _lastPosition;
    private Node? _lastClickNode;

    public EventSystem(World world)
    {
        _world = world;
        Query = new InputQuery(this);
    }

    /// <summary>Creates an event system for <paramref name="world"/>, makes it the world's input
    /// step and registers it, its <see cref="InputQuery"/> and a <see cref="PointerState"/>
    /// (unless one is registered already) as services.</summary>
    public static EventSystem Install(World world)
    {
        var events = new EventSystem(world);
        if (world.Services.Get<PointerState>() == null) world.Services.Set(new PointerState());
        world.Services.Set(events);
        world.Services.Set(events.Query);
        world.Input = events;
        return events;
    }

    public World World => _world;

    /// <summary>Per-frame pointer and key queries (also a world service).</summary>
    public InputQuery Query { get; }

    /// <summary>The live pointer data handed to handlers.</summary>
    public PointerEventData Pointer => _data;

    /// <summary>How far, in screen pixels, a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Longest real-time gap between clicks on the same node that still counts them as a
    /// double (triple …) click.</summary>
    public float MultiClickInterval { get; set; } = 0.3f;

    /// <summary>Mouse input reports a touch (count 1, phases) like a finger does. On by default,
    /// since the game reads touches to recognise drops.</summary>
    public bool MouseCountsAsTouch { get; set; } = true;

    /// <summary>Track enter/exit while the mouse hovers with no button down. Off by default (touch
    /// behaviour). A release still sends exit; the pointer enters again on the next frame.</summary>
    public bool HoverWhileUp { get; set; }

    /// <summary>Stops all pointer events (queries still update). The current press, drag and
    /// hover are abandoned without further events.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>See <see cref="UiRaycaster.RaycastAll"/>.</summary>
    public void RaycastAll(Vector2 screenPos, List<RaycastHit> into) => UiRaycaster.RaycastAll(_world, screenPos, into);

    /// <summary>The front-most hit at the point; invalid when nothing is there.</summary>
    public RaycastHit RaycastTop(Vector2 screenPos) => UiRaycaster.RaycastTop(_world, screenPos, _hits);

    // ---------------------------------------------------------------- frame

    public void Step(World world)
    {
        var state = world.Services.Get<PointerState>();
        bool down = state?.Down ?? false;
        bool present = state != null && (state.Present || state.Down);
        Vector2 position = state != null ? state.Position : _lastPosition;
        bool back = state?.BackPressed ?? false;
        // Back is an edge: consume it so a host that only ever sets it still reports one frame.
        if (state != null) state.BackPressed = false;

        bool pressed = down && !_wasDown;
        bool released = !down && _wasDown;
        Vector2 delta = _hasLastPosition && present ? position - _lastPosition : Vector2.Zero;
        if (present) { _lastPosition = position; _hasLastPosition = true; }
        _wasDown = down;

        bool isTouch = state?.IsTouch ?? false;
        Query.Update(down, pressed, released, isTouch || MouseCountsAsTouch, position, delta, back);

        if (!Enabled) { Abandon(); return; }

        _data.Position = position;
        _data.Delta = delta;

        if (pressed)
        {
            var top = CastAt(position);
            UpdateHover(top);
            Press(top);
        }
        else if (down)
        {
            var top = CastAt(position);
            UpdateHover(top);
            ProcessDrag(canBegin: true);
        }
        else if (released)
        {
            var top = CastAt(position);
            UpdateHover(top);
            ProcessDrag(canBegin: false);
            Release(top);
            UpdateHover(default);
        }
        else if (HoverWhileUp && present)
        {
            UpdateHover(CastAt(position));
        }
        else if (_data.EnteredNode != null || _data.HoveredList.Count > 0)
        {
            UpdateHover(default);
        }
    }

    private RaycastHit CastAt(Vector2 position)
    {
        var top = UiRaycaster.RaycastTop(_world, position, _hits);
        _hits.Clear();
        _data.CurrentRaycast = top;
        return top;
    }

    // ---------------------------------------------------------------- press / release

    private void Press(RaycastHit top)
    {
        var hit = top.Node;
        var pressNode = PointerDispatch.FindHandlerNode(hit, PointerDispatch.IsPressTarget);
        double now = _world.Clock.RealTime;

        _data.PressPosition = _data.Position;
        _data.PressRaycast = top;
        _data.RawPressedNode = hit;
        _data.EligibleForClick = true;
        _data.Dragging = false;
        _data.ClickCount = pressNode != null && pressNode == _lastClickNode && now - _data.ClickTime <= MultiClickInterval
            ? _data.ClickCount + 1
            : 1;
        _data.PressedNode = pressNode;
        _data.DraggedNode = PointerDispatch.FindHandlerNode(hit, PointerDispatch.IsDragTarget);

        PointerDispatch.Send(pressNode, _data, PointerDispatch.Down, _world.Log);
    }

    private void ProcessDrag(bool canBegin)
    {
        var dragNode = _data.DraggedNode;
        if (dragNode == null) return;

        if (!_data.Dragging)
        {
            if (!canBegin) return;
            float moved = Vector2.DistanceSquared(_data.Position, _data.PressPosition);
            if (moved <= DragThreshold * DragThreshold) return;

            PointerDispatch.Send(dragNode, _data, PointerDispatch.BeginDrag, _world.Log);
            _data.Dragging = true;
            // A drag handled further up (a scrolling panel) takes the press from the pressed node:
            // it is released now and will not be clicked.
            if (_data.PressedNode != null && _data.PressedNode != dragNode)
            {
                PointerDispatch.Send(_data.PressedNode, _data, PointerDispatch.Up, _world.Log);
                _data.PressedNode = null;
                _data.EligibleForClick = false;
            }
            PointerDispatch.Send(dragNode, _data, PointerDispatch.Drag, _world.Log);
            return;
        }

        if (_data.IsMoving) PointerDispatch.Send(dragNode, _data, PointerDispatch.Drag, _world.Log);
    }

    private void Release(RaycastHit top)
    {
        var pressNode = _data.PressedNode;
        PointerDispatch.Send(pressNode, _data, PointerDispatch.Up, _world.Log);

        var clickNode = PointerDispatch.FindHandlerNode(top.Node, PointerDispatch.IsClickTarget);
        if (pressNode != null && clickNode == pressNode && _data.EligibleForClick)
        {
            _data.ClickTime = _world.Clock.RealTime;
            _lastClickNode = pressNode;
            PointerDispatch.Send(pressNode, _data, PointerDispatch.Click, _world.Log);
        }

        if (_data.Dragging)
        {
            var dropNode = PointerDispatch.FindHandlerNode(top.Node, PointerDispatch.IsDropTarget);
            PointerDispatch.Send(dropNode, _data, PointerDispatch.Drop, _world.Log);
            PointerDispatch.Send(_data.DraggedNode, _data, PointerDispatch.EndDrag, _world.Log);
        }

        _data.Dragging = false;
        _data.PressedNode = null;
        _data.RawPressedNode = null;
        _data.DraggedNode = null;
        _data.EligibleForClick = false;
    }

    // ---------------------------------------------------------------- hover

    private void UpdateHover(RaycastHit top)
    {
        var hovered = _data.HoveredList;
        hovered.Clear();
        for (var n = top.Node; n != null; n = n.Parent) hovered.Add(n);

        var target = PointerDispatch.FindHandlerNode(top.Node, PointerDispatch.IsHoverTarget);
        var old = _data.EnteredNode;
        if (target == old) return;
        // The leaving node still reads as entered while it handles its exit.
        PointerDispatch.Send(old, _data, PointerDispatch.Exit, _world.Log);
        _data.EnteredNode = target;
        PointerDispatch.Send(target, _data, PointerDispatch.Enter, _world.Log);
    }

    private void Abandon()
    {
        _data.HoveredList.Clear();
        _data.EnteredNode = null;
        _data.PressedNode = null;
        _data.RawPressedNode = null;
        _data.DraggedNode = null;
        _data.Dragging = false;
        _data.EligibleForClick = false;
    }
}

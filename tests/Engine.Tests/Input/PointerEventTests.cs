/*
 * Checks which nodes receive pointer events, and in what order, as the pointer moves, presses and
 * lifts. The constructor installs the event system and a screen node; a test adds boxes with
 * recorder components, plays the pointer frame by frame with Frame or Tap, and compares the log.
 * All recorders of a test write "node:event" lines into the same list, so the log also proves the
 * order between different nodes. Many results rest on whether the event reaches the node hit or
 * the nearest parent able to handle it. Small private components stand in where a test must look
 * at the query during an event or an update.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Input;
using Engine.Scene;
using static Engine.Tests.Input.TestScene;

namespace Engine.Tests.Input;

public class PointerEventTests
{
    private readonly World _world = new();
    private readonly EventSystem _events;
    private readonly PointerState _pointer;
    private readonly Node _screen;
    private readonly List<string> _log = new();

    public PointerEventTests()
    {
        // Installing comes before Require, as it registers the pointer state that the tests write
        // to.
        _events = EventSystem.Install(_world);
        _pointer = _world.Services.Require<PointerState>();
        _screen = Screen(_world);
    }

    /// <summary>
    /// Position and button change in the same frame, so a release at a new point both moves and
    /// lifts. Tests that want the move handled first spend a separate frame on it.
    /// </summary>
    private void Frame(float x, float y, bool down)
    {
        _pointer.Position = new Vector2(x, y);
        _pointer.Down = down;
        _world.Step(1 / 60f);
    }

    private void Tap(float x, float y)
    {
        Frame(x, y, true);
        Frame(x, y, false);
    }

    /// <summary>
    /// Without a parent the box goes on the screen node. With image set to false it has no graphic
    /// to hit and is reached only through events bubbling up from its children.
    /// </summary>
    private Node Box(string name, float x, float y, float w, float h, Node? parent = null, bool image = true) =>
        TestScene.Box(_world, parent ?? _screen, name, x, y, w, h, image);

    // ---------------------------------------------------------------- press targets

    [Fact]
    public void Only_the_front_most_of_stacked_targets_gets_the_press()
    {
        Box("back", 0, 0, 200, 200).Add<PressRecorder>(_log);
        // The boxes overlap from 100 to 200 on both axes. The later sibling lies in front, so
        // (150, 150) belongs to it alone, while (50, 50) is covered only by the back box.
        Box("front", 100, 100, 200, 200).Add<PressRecorder>(_log);

        Tap(150, 150);
        Assert.Equal(new[] { "front:down", "front:up", "front:click" }, _log);

        _log.Clear();
        Tap(50, 50);
        Assert.Equal(new[] { "back:down", "back:up", "back:click" }, _log);
    }

    [Fact]
    public void A_front_graphic_without_a_handler_blocks_the_targets_behind()
    {
        Box("back", 0, 0, 200, 200).Add<PressRecorder>(_log);
        // The hit ends at this graphic and bubbles to its parents; back is a sibling, so it gets
        // nothing until the cover stops being a raycast target.
        var cover = Box("cover", 0, 0, 200, 200);

        Tap(100, 100);
        Assert.Empty(_log);

        cover.GetComponent<Image>()!.RaycastTarget = false;
        Tap(100, 100);
        Assert.Equal(new[] { "back:down", "back:up", "back:click" }, _log);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_parent_that_handles_them()
    {
        var button = Box("button", 0, 0, 200, 200);
        button.Add<PressRecorder>(_log);
        var label = Box("label", 10, 10, 100, 100, button);
        // Offsets add up through the parents: 10 + 10 puts the icon at 20..70 on screen, so (30,
        // 30) is inside it.
        Box("icon", 10, 10, 50, 50, label);

        Tap(30, 30); // hits the icon, whose parents have no handler up to the button
        Assert.Equal(new[] { "button:down", "button:up", "button:click" }, _log);
    }

    [Fact]
    public void Every_handler_on_the_handling_node_gets_the_event_and_parents_do_not()
    {
        var parent = Box("parent", 0, 0, 300, 300);
        parent.Add<PressRecorder>(_log);
        var child = Box("child", 0, 0, 100, 100, parent);
        // Both recorders log clicks, hence two click lines for the child but one down and one up.
        // Delivery ends at the child, so the parent logs nothing.
        child.Add<ClickRecorder>(_log);
        child.Add<PressRecorder>(_log);

        Tap(50, 50);
        Assert.Equal(new[] { "child:down", "child:up", "child:click", "child:click" }, _log);
    }

    [Fact]
    public void Disabled_handlers_are_skipped_when_looking_for_the_handling_node()
    {
        var parent = Box("parent", 0, 0, 300, 300);
        parent.Add<PressRecorder>(_log);
        var child = Box("child", 0, 0, 100, 100, parent);
        // A disabled component doesn't make its node a handler, so the search goes on to the
        // parent, which then gets the whole press.
        child.Add<PressRecorder>(_log).Enabled = false;

        Tap(50, 50);
        Assert.Equal(new[] { "parent:down", "parent:up", "parent:click" }, _log);
    }

    [Fact]
    public void Pressing_empty_space_presses_nothing_but_still_counts_as_a_press()
    {
        Box("far", 500, 500, 10, 10).Add<PressRecorder>(_log);
        Frame(5, 5, true);
        Assert.True(_events.Query.PrimaryPressedThisFrame);
        Assert.Null(_events.Pointer.PressedNode);
        // Lifting over a node that has a handler gives it neither up nor click, because the press
        // didn't start there.
        Frame(505, 505, false);
        Assert.Empty(_log);
    }

    // ---------------------------------------------------------------- click

    [Theory]
    [InlineData(50f, 50f, true)]    // released where it was pressed
    [InlineData(150f, 150f, true)]  // on a child without a handler of its own
    [InlineData(350f, 50f, false)]  // on another handler
    [InlineData(700f, 700f, false)] // on nothing
    public void Click_fires_only_when_released_over_the_pressed_handler(float releaseX, float releaseY, bool clicks)
    {
        var a = Box("a", 0, 0, 200, 200);
        a.Add<PressRecorder>(_log);
        Box("a-child", 100, 100, 100, 100, a);
        Box("b", 300, 0, 100, 100).Add<PressRecorder>(_log);

        Frame(50, 50, true);
        // Moves in a frame of its own, so the release itself happens without movement. No box here
        // handles drags, so even a long move leaves the press with a.
        Frame(releaseX, releaseY, true);
        Frame(releaseX, releaseY, false);

        // Up goes to the pressed node wherever the pointer is lifted; only the click depends on
        // the release point.
        var expected = clicks ? new[] { "a:down", "a:up", "a:click" } : new[] { "a:down", "a:up" };
        Assert.Equal(expected, _log);
    }

    [Fact]
    public void Repeated_quick_clicks_on_one_node_count_up()
    {
        var a = Box("a", 0, 0, 100, 100).Add<PressRecorder>(_log);
        Box("b", 200, 0, 100, 100).Add<PressRecorder>(_log);

        Tap(50, 50);
        Assert.Equal(1, a.LastClickCount);
        Tap(50, 50);
        Assert.Equal(2, a.LastClickCount);
        Tap(50, 50);
        Assert.Equal(3, a.LastClickCount);

        Tap(250, 50); // another node in between starts over
        Tap(50, 50);
        Assert.Equal(1, a.LastClickCount);

        // 30 frames of 1/60 s end the series. Without the pause the next tap would follow the last
        // one on the same node and count 2.
        for (int i = 0; i < 30; i++) _world.Step(1 / 60f); // half a second later
        Tap(50, 50);
        Assert.Equal(1, a.LastClickCount);
    }

    // ---------------------------------------------------------------- drag

    [Fact]
    public void A_drag_delivers_begin_drag_drop_end_drag_and_exit_in_order()
    {
        var source = Box("source", 0, 0, 100, 100);
        source.Add<DragRecorder>(_log);
        source.Add<PressRecorder>(_log);
        var target = Box("target", 300, 0, 100, 100);
        target.Add<DropRecorder>(_log);
        // Hover events are logged as well, to pin where enter and exit fall among the drag events
        // of the same frame.
        target.Add<HoverRecorder>(_log);

        Frame(50, 50, true);
        Frame(55, 50, true);   // 5 px: still a press
        Frame(150, 50, true);  // past the threshold
        Frame(350, 50, true);  // over the target
        Frame(350, 50, true);  // no movement: no drag event
        Frame(350, 50, false);

        // The move to (150, 50) is 100 px from the press, so begin-drag and the first drag share
        // that frame. No click follows up, since the pointer is lifted over another node.
        Assert.Equal(new[]
        {
            "source:down",
            "source:begin-drag", "source:drag",
            "target:enter", "source:drag",
            "source:up", "target:drop", "source:end-drag", "target:exit",
        }, _log);
    }

    [Fact]
    public void Release_frame_order_is_up_click_drop_end_drag_exit()
    {
        var pad = Box("pad", 0, 0, 300, 300);
        pad.Add<HoverRecorder>(_log);
        pad.Add<PressRecorder>(_log);
        pad.Add<DragRecorder>(_log);
        pad.Add<DropRecorder>(_log);

        Frame(100, 100, true);
        Frame(130, 100, true);
        // Drops the lines of the press and drag frames, leaving only the release frame to compare.
        _log.Clear();
        Frame(130, 100, false);

        // The click still comes after a drag, because press and drag are handled by the same node
        // and the pointer is lifted over it.
        Assert.Equal(new[] { "pad:up", "pad:click", "pad:drop", "pad:end-drag", "pad:exit" }, _log);
    }

    [Theory]
    [InlineData(10f, 0f, false)]
    [InlineData(6f, 8f, false)]    // exactly 10 px away
    [InlineData(10.5f, 0f, true)]
    [InlineData(0f, -11f, true)]
    [InlineData(6f, 8.2f, true)]
    public void A_press_becomes_a_drag_only_past_the_threshold(float dx, float dy, bool drags)
    {
        Box("card", 0, 0, 200, 200).Add<DragRecorder>(_log);
        Frame(100, 100, true);
        Frame(100 + dx, 100 + dy, true);
        // The distance is measured in a straight line and must exceed 10 px: (6, 8) is exactly 10
        // and stays a press, while (6, 8.2) is about 10.16 and drags.
        Assert.Equal(drags, _log.Contains("card:begin-drag"));
        Assert.Equal(drags, _events.Pointer.Dragging);
    }

    [Fact]
    public void A_drag_handled_by_a_parent_takes_the_press_from_the_child()
    {
        // Without an image the list can't be hit itself; it gets the drag because the event
        // bubbles up from the row.
        var list = Box("list", 0, 0, 400, 400, image: false);
        list.Add<DragRecorder>(_log);
        Box("row", 0, 0, 400, 100, list).Add<PressRecorder>(_log);

        Frame(50, 50, true);
        Frame(50, 80, true);
        Frame(50, 60, false); // back over the row, but the press was taken; the last move still drags

        // When the list starts dragging, the row gets its up at once and no click, so a scroll
        // doesn't activate the row it began on. The final release brings the row no second up.
        Assert.Equal(new[] { "row:down", "list:begin-drag", "row:up", "list:drag", "list:drag", "list:end-drag" }, _log);
    }

    [Fact]
    public void Drop_goes_to_the_handler_under_the_release_point_and_only_after_a_drag()
    {
        Box("plain", 0, 0, 100, 100).Add<PressRecorder>(_log);
        var card = Box("card", 0, 200, 100, 100);
        card.Add<DragRecorder>(_log);
        var slot = Box("slot", 300, 0, 200, 200);
        slot.Add<DropRecorder>(_log);
        // In screen terms the label covers x 310..360 and y 10..60, so the release at (320, 20)
        // hits it rather than the slot.
        Box("slot-label", 10, 10, 50, 50, slot);

        // A press that never dragged drops nothing.
        Frame(50, 50, true);
        // The plain box has no drag handler, so even this long move starts no drag and there is
        // nothing to drop.
        Frame(320, 20, false);
        Assert.DoesNotContain("slot:drop", _log);

        _log.Clear();
        Frame(50, 250, true);
        Frame(200, 150, true);
        Frame(320, 20, false);     // moved and lifted over the label, which bubbles to the slot
        Assert.Equal(new[] { "card:begin-drag", "card:drag", "card:drag", "slot:drop", "card:end-drag" }, _log);
    }

    [Fact]
    public void The_event_data_describes_the_press_and_drag_while_they_last()
    {
        var card = Box("card", 0, 0, 100, 100);
        card.Add<DragRecorder>(_log);
        var face = Box("face", 0, 0, 50, 50, card);

        Frame(20, 20, true);
        // The same object is updated from frame to frame, so the later assertions read it again
        // without fetching it anew.
        var data = _events.Pointer;
        Assert.Same(face, data.RawPressedNode);
        // The card handles drags but not presses, so no pressed node is set, while the dragged
        // node is known from the press on, before any movement.
        Assert.Null(data.PressedNode);
        Assert.Same(card, data.DraggedNode);
        Assert.Equal(new Vector2(20, 20), data.PressPosition);
        Assert.Same(face, data.PressRaycast.Node);
        // The list runs from the node hit up through its parents to the root.
        Assert.Equal(new[] { face, card, _screen }, data.Hovered);

        // The face ends at 50, so (60, 35) hits the card itself. The move of (40, 15) is well past
        // the threshold.
        Frame(60, 35, true);
        Assert.True(data.Dragging);
        Assert.Equal(new Vector2(40, 15), data.Delta);
        Assert.Same(card, data.CurrentRaycast.Node);

        Frame(60, 35, false);
        Assert.False(data.Dragging);
        Assert.Null(data.DraggedNode);
        Assert.Empty(data.Hovered);
    }

    // ---------------------------------------------------------------- enter / exit

    [Fact]
    public void Enter_and_exit_follow_the_held_pointer_and_the_release_leaves()
    {
        var a = Box("a", 0, 0, 200, 200);
        a.Add<HoverRecorder>(_log);
        Box("a-inner", 50, 50, 50, 50, a);
        Box("b", 300, 0, 100, 100).Add<HoverRecorder>(_log);

        Frame(20, 20, true);
        Frame(70, 70, true);   // onto a child without its own handler: still over a
        Frame(350, 50, true);
        Frame(700, 500, true); // over nothing
        Frame(350, 50, true);
        // The pointer still rests on b, but lifting it counts as leaving, which gives the last
        // exit.
        Frame(350, 50, false);

        Assert.Equal(new[] { "a:enter", "a:exit", "b:enter", "b:exit", "b:enter", "b:exit" }, _log);
    }

    [Fact]
    public void Nothing_is_hovered_while_the_pointer_is_up_by_default()
    {
        Box("a", 0, 0, 200, 200).Add<HoverRecorder>(_log);
        // Two frames over the node with the button up must leave the log empty, as HoverWhileUp is
        // off unless a test sets it.
        Frame(50, 50, false);
        Frame(60, 60, false);
        Assert.Empty(_log);
    }

    [Fact]
    public void Mouse_hover_can_be_tracked_without_a_press()
    {
        _events.HoverWhileUp = true;
        Box("a", 0, 0, 200, 200).Add<HoverRecorder>(_log);

        Frame(50, 50, false);
        Frame(50, 50, true);
        Frame(50, 50, false);  // the release still leaves …
        Frame(50, 50, false);  // … and the resting mouse comes back
        // The position stays inside the box, so the second exit comes only from the pointer no
        // longer being present.
        _pointer.Present = false;
        Frame(50, 50, false);

        Assert.Equal(new[] { "a:enter", "a:exit", "a:enter", "a:exit" }, _log);
    }

    private sealed class ReleaseWatcher : Component
    {
        public List<string> Log = null!;
        public List<string> Seen = new();
        protected internal override void OnUpdate()
        {
            // Copies the log as it stands during the update of the release frame, so events
            // delivered later in that frame would be missing from the entry.
            var q = World.Services.Require<InputQuery>();
            if (q.PrimaryReleasedThisFrame)
                Seen.Add($"{string.Join(",", Log)}|touches={q.TouchCount}|{q.TouchPhase}");
        }
    }

    [Fact]
    public void The_release_exit_is_delivered_before_the_frame_hooks_of_the_release_frame()
    {
        Box("spot", 0, 0, 100, 100).Add<HoverRecorder>(_log);
        // It must share the recorders' list; a list of its own would stay empty and hide the order
        // being tested.
        var watcher = new ReleaseWatcher { Log = _log };
        _world.CreateNode("watcher").AddComponent(watcher);

        Frame(50, 50, true);
        Frame(50, 50, false);

        // The exit is already in the log when OnUpdate runs, and the query still reports the ended
        // touch. A single entry shows that the release is seen in one frame only.
        Assert.Equal(new[] { "spot:enter,spot:exit|touches=1|Ended" }, watcher.Seen);
    }

    [Fact]
    public void An_exit_handler_can_read_that_the_touch_ended_in_this_frame()
    {
        var seen = new List<string>();
        var spot = Box("spot", 0, 0, 100, 100);
        spot.AddComponent(new ExitProbe { Seen = seen });

        // The four frames enter, leave by sliding, enter again and leave by lifting. The phase
        // tells the two exits apart: Moved for the slide and Ended for the lift.
        Frame(50, 50, true);
        Frame(500, 500, true);  // slid off while held
        Frame(50, 50, true);
        Frame(50, 50, false);   // lifted over it

        Assert.Equal(new[] { "exit touches=1 Moved", "exit touches=1 Ended" }, seen);
    }

    [Fact]
    public void Lifting_over_a_new_spot_in_the_same_frame_enters_and_leaves_it()
    {
        var seen = new List<string>();
        var card = Box("card", 0, 0, 100, 100);
        card.Add<DragRecorder>(_log);
        Box("spot", 400, 0, 100, 100).AddComponent(new ExitProbe { Seen = seen });

        Frame(50, 50, true);
        Frame(200, 50, true);    // dragging over nothing
        Frame(450, 50, false);   // moved onto the spot and lifted in one frame

        // Exit is sent only to a node that was entered, so the spot must have been entered and
        // left within this one frame.
        Assert.Equal(new[] { "exit touches=1 Ended" }, seen);
        Assert.Equal(new[] { "card:begin-drag", "card:drag", "card:drag", "card:end-drag" }, _log);
    }

    private sealed class ExitProbe : Component, IPointerExitHandler
    {
        public List<string> Seen = null!;
        public void OnPointerExit(PointerEventData e)
        {
            // Read inside the handler, so the query must be up to date before events go out;
            // otherwise the exit on release would still report the previous frame's phase.
            var q = World.Services.Require<InputQuery>();
            Seen.Add($"exit touches={q.TouchCount} {q.TouchPhase}");
        }
    }

    // ---------------------------------------------------------------- robustness

    private sealed class Thrower : Component, IPointerDownHandler
    {
        /// <summary>
        /// The exception stands for any fault in a handler; it must not stop delivery to the node's
        /// other components or break the frame.
        /// </summary>
        public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        var errors = new List<string>();
        _world.Log.LineLogged += l => errors.Add(l.Message);
        var n = Box("n", 0, 0, 100, 100);
        // Added before the recorder, so that a delivery loop ended by the exception would leave
        // "n:down" out of the log.
        n.AddComponent<Thrower>();
        n.Add<PressRecorder>(_log);

        Tap(50, 50);
        Assert.Equal(new[] { "n:down", "n:up", "n:click" }, _log);
        // The logged line has to name the component type as well as the exception text, so the
        // faulty handler can be found.
        Assert.Contains(errors, e => e.Contains("Thrower") && e.Contains("boom"));
    }

    [Fact]
    public void A_pressed_node_switched_off_before_release_gets_no_up_or_click()
    {
        var n = Box("n", 0, 0, 100, 100);
        n.Add<PressRecorder>(_log);
        Frame(50, 50, true);
        // The pointer doesn't move, so the missing up and click are due only to the node being
        // inactive at the release.
        n.SetActive(false);
        Frame(50, 50, false);
        Assert.Equal(new[] { "n:down" }, _log);
    }

    [Fact]
    public void A_disabled_event_system_sends_nothing_but_keeps_the_queries()
    {
        Box("n", 0, 0, 100, 100).Add<PressRecorder>(_log);
        // Stops the events but not the tracking of the pointer, so code that polls the query keeps
        // working.
        _events.Enabled = false;
        Frame(50, 50, true);
        Assert.True(_events.Query.PrimaryPressedThisFrame);
        Frame(50, 50, false);
        Assert.Empty(_log);

        _events.Enabled = true;
        // The earlier press ended while the system was disabled, so this tap logs one complete set
        // of events with nothing left over from it.
        Tap(50, 50);
        Assert.Equal(new[] { "n:down", "n:up", "n:click" }, _log);
    }
}

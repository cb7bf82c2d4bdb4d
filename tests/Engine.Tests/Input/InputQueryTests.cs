/*
 * Checks what game code can ask about the pointer in a frame: press and release edges, touch count
 * and phase, position, delta, the back button and whether something lies under a point.
 * EventSystem.Install puts the pointer state and the query into the world's services. Frame then
 * writes raw pointer values, steps the world once and returns the query, whose answers come from
 * comparing this frame with the one before.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using static Engine.Tests.Input.TestScene;

namespace Engine.Tests.Input;

public class InputQueryTests
{
    private readonly World _world = new();
    private readonly EventSystem _events;
    private readonly PointerState _pointer;

    public InputQueryTests()
    {
        // Install has to come first, because it registers the PointerState that the next line
        // requires.
        _events = EventSystem.Install(_world);
        _pointer = _world.Services.Require<PointerState>();
    }

    /// <summary>
    /// The values must be written before the step, since the step turns them into this frame's
    /// answers. Read the returned query before calling Frame again.
    /// </summary>
    private InputQuery Frame(float x, float y, bool down)
    {
        _pointer.Position = new Vector2(x, y);
        _pointer.Down = down;
        _world.Step(1 / 60f);
        return _world.Services.Require<InputQuery>();
    }

    [Fact]
    public void Install_registers_the_services_and_the_input_step()
    {
        Assert.Same(_events, _world.Input);
        Assert.Same(_events, _world.Services.Get<EventSystem>());
        Assert.Same(_events.Query, _world.Services.Get<InputQuery>());
        Assert.NotNull(_world.Services.Get<PointerState>());

        // An existing pointer state is kept.
        var other = new World();
        // Registered before Install, so a host can supply its own pointer state and keep writing
        // to it.
        var mine = new PointerState();
        other.Services.Set(mine);
        EventSystem.Install(other);
        Assert.Same(mine, other.Services.Get<PointerState>());
    }

    // x, y, down → pressed, released, held, touches, phase
    [Theory]
    [InlineData(new[] { 0f, 0f, 0f }, false, false, false, 0, TouchPhase.None)]
    [InlineData(new[] { 0f, 0f, 1f }, true, false, true, 1, TouchPhase.Began)]
    [InlineData(new[] { 0f, 0f, 1f, 0f, 0f, 1f }, false, false, true, 1, TouchPhase.Stationary)]
    [InlineData(new[] { 0f, 0f, 1f, 4f, 0f, 1f }, false, false, true, 1, TouchPhase.Moved)]
    [InlineData(new[] { 0f, 0f, 1f, 4f, 0f, 0f }, false, true, false, 1, TouchPhase.Ended)]
    [InlineData(new[] { 0f, 0f, 1f, 0f, 0f, 0f, 0f, 0f, 0f }, false, false, false, 0, TouchPhase.None)]
    [InlineData(new[] { 0f, 0f, 1f, 0f, 0f, 0f, 0f, 0f, 1f }, true, false, true, 1, TouchPhase.Began)]
    public void Frame_queries_follow_the_pointer_edges(float[] frames, bool pressed, bool released, bool held,
        int touches, TouchPhase phase)
    {
        InputQuery q = null!;
        // Three numbers make one frame, and only the last frame's answers are checked. For 0,0,1
        // then 4,0,0 the pointer moves and lifts together: the phase is Ended, not Moved, and the
        // touch still counts as 1 although nothing is held.
        for (int i = 0; i < frames.Length; i += 3) q = Frame(frames[i], frames[i + 1], frames[i + 2] > 0);
        Assert.Equal(pressed, q.PrimaryPressedThisFrame);
        Assert.Equal(released, q.PrimaryReleasedThisFrame);
        Assert.Equal(held, q.PrimaryHeld);
        Assert.Equal(touches, q.TouchCount);
        Assert.Equal(phase, q.TouchPhase);
    }

    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 1)]
    [InlineData(false, false, 0)]
    public void Mouse_input_counts_as_a_touch_unless_switched_off(bool mouseCounts, bool isTouch, int touches)
    {
        _events.MouseCountsAsTouch = mouseCounts;
        _pointer.IsTouch = isTouch;
        var q = Frame(10, 10, true);
        Assert.Equal(touches, q.TouchCount);
        Assert.True(q.PrimaryPressedThisFrame); // the button itself is reported either way
    }

    [Fact]
    public void Position_and_delta_are_in_screen_pixels()
    {
        // This frame only sets the earlier position; the delta is then 130 - 100 = 30 and 190 -
        // 200 = -10.
        Frame(100, 200, false);
        var q = Frame(130, 190, true);
        Assert.Equal(new Vector2(130, 190), q.PointerScreenPosition);
        Assert.Equal(new Vector2(30, -10), q.PointerDelta);
        Assert.Equal(new Vector3(130, 190, 0), q.ScreenToWorld(q.PointerScreenPosition));
    }

    [Fact]
    public void Back_press_lasts_one_frame()
    {
        // Set once and not cleared by the test, so the second frame shows that the press isn't
        // reported again.
        _pointer.BackPressed = true;
        Assert.True(Frame(0, 0, false).BackPressedThisFrame);
        Assert.False(Frame(0, 0, false).BackPressedThisFrame);
    }

    [Fact]
    public void Pointer_over_any_reflects_the_scene_at_the_time_of_asking()
    {
        var screen = Screen(_world);
        var box = Box(_world, screen, "box", 0, 0, 100, 100);
        var q = Frame(50, 50, false);
        Assert.True(q.IsPointerOverAny);
        Assert.False(q.IsOverAny(new Vector2(150, 50)));

        // No frame is stepped after this, so an answer remembered from the last frame would still
        // be true.
        box.SetActive(false);
        Assert.False(q.IsPointerOverAny);
    }
}

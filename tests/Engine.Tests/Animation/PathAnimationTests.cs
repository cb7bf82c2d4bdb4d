/*
 * Exercises PathAnimation by stepping a World with fixed frame lengths and comparing the moved
 * node's position, the event log and the state flags with values worked out by hand. A test builds
 * a Rig, starts the path with Play or auto play, lets World.Step advance the time, and then
 * asserts. Most timings rest on LShape, which is 150 units long: over 3 s it is flown at 50 units
 * per second with the corner at 2 s, over 0.3 s at 500 units per second with the corner at 0.2 s.
 * Play and Restart act at once, without waiting for a step, so their events and positions are
 * checked right after the call.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Scene;
using Engine.Tweens;

namespace Engine.Tests.Animation;

public class PathAnimationTests
{
    /// <summary>Receives the operations a path sends through its method bindings.</summary>
    private sealed class PathEventReceiver : Component
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// MethodBinding finds this method through the string "Mark", so renaming it breaks the
        /// binding test without a compile error.
        /// </summary>
        public void Mark(string what) => Calls.Add(what);
    }

    /// <summary>
    /// Holds one world with one moving node, and logs path events as short strings so that a single
    /// list comparison checks both their order and their number.
    /// </summary>
    private sealed class Rig
    {
        public readonly World World = new();
        public readonly Node Node;
        public readonly PathAnimation Path;
        public readonly List<string> Log = new();

        /// <summary>
        /// AutoPlay is off before configure runs, so a test can still switch it on. The log
        /// handlers are attached here, ahead of handlers a test adds later. Delegates run in the
        /// order they were added, so "loop" or "wp1" is logged before a test's own handler restarts
        /// or pauses the path.
        /// </summary>
        public Rig(Action<PathAnimation> configure, Vector3? start = null)
        {
            Node = World.CreateNode("mover");
            Node.LocalPosition = start ?? Vector3.Zero;
            Path = new PathAnimation { AutoPlay = false };
            configure(Path);
            Node.AddComponent(Path);
            Path.PathStarted += _ => Log.Add("start");
            Path.WaypointReached += (_, i) => Log.Add($"wp{i}");
            Path.LoopEnded += _ => Log.Add("loop");
            Path.PathCompleted += _ => Log.Add("complete");
        }

        public void Run(float seconds, float frame = 0.05f)
        {
            // Rounding matters because a float quotient such as 0.5 / 0.05 may land just below 10,
            // and a plain cast would then drop a frame. Zero seconds runs no frame, which the 0.0
            // row of the linear test relies on.
            int frames = (int)MathF.Round(seconds / frame);
            for (int i = 0; i < frames; i++) World.Step(frame);
        }

        public Vector3 Position => Node.LocalPosition;
    }

    // An L-shaped path whose legs differ in length: equal time per leg would be visibly wrong.
    private static readonly Vector3[] LShape = { new(0, 0, 0), new(100, 0, 0), new(100, 50, 0) };

    /// <summary>
    /// The limit is inclusive, so a tolerance of 0 demands that the node has not moved at all; the
    /// pause, kill and time scale tests use it that way.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.05f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0.0f, 0f, 0f)]
    [InlineData(0.5f, 25f, 0f)]
    [InlineData(1.5f, 75f, 0f)]
    [InlineData(2.0f, 100f, 0f)]
    [InlineData(2.5f, 100f, 25f)]
    [InlineData(3.0f, 100f, 50f)]
    [InlineData(4.0f, 100f, 50f)]
    public void Linear_path_moves_at_constant_speed_along_its_length(float time, float x, float y)
    {
        // At 50 units per second, 2.5 s covers 125 units: the 100-unit leg and then 25 up the
        // second. With equal time per leg, the 1.5 s row would already stand at the corner instead
        // of at x = 75. The 4.0 s row checks that the node stays on the last point.
        var rig = new Rig(p => { p.Waypoints = LShape; p.Duration = 3f; });
        rig.Path.Play();
        rig.Run(time);
        AssertNear(new Vector3(x, y, 0), rig.Position);
        // The 3.0 s row expects playing to have ended on the very frame that reaches the duration,
        // not one frame later.
        Assert.Equal(time < 3f, rig.Path.IsPlaying);
    }

    [Fact]
    public void Ease_shapes_progress_along_the_whole_path()
    {
        // A linear ease would give x = 75 at the same moment, so the test tells the two apart
        // clearly.
        var rig = new Rig(p => { p.Waypoints = LShape; p.Duration = 2f; p.Ease = Ease.InQuad; });
        rig.Path.Play();
        rig.Run(1f);
        // Half the time with an in-quad ease covers a quarter of the 150-unit path.
        AssertNear(new Vector3(37.5f, 0, 0), rig.Position);
    }

    [Fact]
    public void Smooth_path_passes_through_waypoints_at_nearly_constant_speed()
    {
        var points = new[] { new Vector3(0, 0, 0), new Vector3(100, 80, 0), new Vector3(220, 0, 0), new Vector3(300, 60, 0) };
        var rig = new Rig(p => { p.Waypoints = points; p.Duration = 2f; p.PathKind = PathKind.CatmullRom; });
        var atWaypoint = new List<Vector3>();
        // Reads the position from inside the event, which shows where the node is while handlers
        // run rather than at the end of the frame.
        rig.Path.WaypointReached += (_, _) => atWaypoint.Add(rig.Position);

        rig.Path.Play();
        var steps = new List<float>();
        var last = rig.Position;
        // 80 frames of 0.025 s fill the 2 s duration exactly. Further frames would add steps of
        // length zero and pull both the mean and the 3 % band off.
        for (int i = 0; i < 80; i++)
        {
            rig.World.Step(0.025f);
            steps.Add(Vector3.Distance(last, rig.Position));
            last = rig.Position;
        }

        float mean = steps.Average();
        Assert.All(steps, d => Assert.InRange(d, mean * 0.97f, mean * 1.03f));
        // A curve through the waypoints is longer than the straight legs.
        float legs = 0;
        for (int i = 1; i < points.Length; i++) legs += Vector3.Distance(points[i - 1], points[i]);
        Assert.True(rig.Path.PathLength > legs);
        // The first waypoint counts too: it is reported during Play, which is why the handler has
        // to be attached before that call.
        Assert.Equal(4, atWaypoint.Count);
        // The allowed distance is one average frame's travel, since a waypoint usually falls
        // between two frames.
        for (int i = 0; i < points.Length; i++) AssertNear(points[i], atWaypoint[i], mean);
        AssertNear(points[^1], rig.Position, 0.01f);
    }

    public static IEnumerable<object[]> EventOrders()
    {
        // loops, kind, frame length (s); each pass lasts 0.3 s.
        var restart = new[] { "start", "wp0", "wp1", "wp2", "loop", "wp0", "wp1", "wp2", "loop", "complete" };
        // The second pass runs backwards and reports its own starting point, so wp2 appears on
        // both sides of the first "loop".
        var pingPong = new[] { "start", "wp0", "wp1", "wp2", "loop", "wp2", "wp1", "wp0", "loop", "complete" };
        yield return new object[] { LoopKind.Restart, 0.02f, restart };
        yield return new object[] { LoopKind.Restart, 0.25f, restart };   // a frame crossing waypoints and pass ends
        yield return new object[] { LoopKind.PingPong, 0.02f, pingPong };
        yield return new object[] { LoopKind.PingPong, 0.25f, pingPong };
    }

    [Theory]
    [MemberData(nameof(EventOrders))]
    public void Events_fire_once_per_pass_in_travel_order(LoopKind kind, float frame, string[] expected)
    {
        // Loops counts passes, not repeats: two passes of 0.3 s end at 0.6 s. With 0.25 s frames,
        // the step from 0.25 to 0.5 s crosses the end of the first pass and goes on into the
        // second.
        var rig = new Rig(p => { p.Waypoints = LShape; p.Duration = 0.3f; p.Loops = 2; p.LoopKind = kind; });
        rig.Path.Play();
        // Runs well past the 0.6 s end, so an event fired again after completion would show up in
        // the log.
        rig.Run(1f, frame);
        Assert.Equal(expected, rig.Log);
        Assert.True(rig.Path.IsComplete);
        // An even number of ping-pong passes brings the node back to the first waypoint, while
        // Restart leaves it on the last.
        AssertNear(kind == LoopKind.PingPong ? LShape[0] : LShape[2], rig.Position);
    }

    [Fact]
    public void One_frame_past_several_waypoints_sends_every_binding_in_order()
    {
        var rig = new Rig(p => { p.Waypoints = LShape; p.Duration = 0.3f; });
        var receiver = rig.World.CreateNode("level").AddComponent<PathEventReceiver>();
        // Builds a binding that passes a fixed text to Mark, so the receiver's list tells which
        // binding fired and when.
        MethodBinding Call(string what) => new(receiver.Node, "Mark", BindingArgumentKind.String, what);
        rig.Path.OnPathStart.Add(Call("begin"));
        rig.Path.OnWaypoint.Add(new PathWaypointEvent { Index = 1, Call = Call("CanFire") });
        // Index -1 matches any waypoint. It is added after the binding for index 1, and at
        // waypoint 1 the two are expected in that order.
        rig.Path.OnWaypoint.Add(new PathWaypointEvent { Index = -1, Call = Call("any") });
        rig.Path.OnLoopEnd.Add(Call("loopEnd"));
        rig.Path.OnPathComplete.Add(Call("done"));

        rig.Path.Play();
        // Play has already sent the start binding and the one for waypoint 0; the binding for
        // index 1 stays silent.
        Assert.Equal(new[] { "begin", "any" }, receiver.Calls);
        // One frame of 0.31 s passes waypoint 1 at 0.2 s and both waypoint 2 and the end at 0.3 s.
        // That gives "CanFire" and "any" for waypoint 1, then a lone "any" for waypoint 2, then
        // the loop and completion calls.
        rig.World.Step(0.31f);
        Assert.Equal(new[] { "begin", "any", "CanFire", "any", "any", "loopEnd", "done" }, receiver.Calls);
    }

    [Fact]
    public void Endless_ping_pong_turns_at_each_end()
    {
        var rig = new Rig(p =>
        {
            p.Waypoints = new[] { new Vector3(0, 0, 0), new Vector3(100, 0, 0) };
            // A negative loop count keeps the path going without end.
            p.Duration = 1f; p.Loops = -1; p.LoopKind = LoopKind.PingPong;
        });
        rig.Path.Play();
        var samples = new List<float>();
        for (int i = 0; i < 9; i++) { rig.Run(0.5f); samples.Add(rig.Position.X); }
        // Rounding to one decimal hides the float error that builds up over 90 frames.
        Assert.Equal(new[] { 50f, 100f, 50f, 0f, 50f, 100f, 50f, 0f, 50f }, samples.Select(x => MathF.Round(x, 1)));
        Assert.True(rig.Path.IsPlaying);
        // Forward and backward passes are counted separately, so 4.5 s of 1 s passes gives four
        // finished ones and a fifth under way.
        Assert.Equal(4, rig.Path.CompletedLoops);
        Assert.DoesNotContain("complete", rig.Log);
    }

    [Fact]
    public void An_interval_rests_the_node_where_each_pass_ended_but_not_after_the_last()
    {
        var rig = new Rig(p =>
        {
            p.Waypoints = new[] { new Vector3(0, 0, 0), new Vector3(100, 0, 0) };
            p.Duration = 1f; p.Interval = 1f; p.Loops = 3; p.LoopKind = LoopKind.Restart;
        });
        rig.Path.Play();
        var samples = new List<float>();
        // The passes run from 0 to 1, 2 to 3 and 4 to 5 s, with rests between them. The sample at
        // 2 s reads 0 because the node jumps back to the start when the rest ends, not when the
        // pass does.
        for (int i = 0; i < 12; i++) { rig.Run(0.5f); samples.Add(MathF.Round(rig.Position.X, 1)); }
        // go, rest at the end, go again from the start …; the third pass ends the path at once.
        Assert.Equal(new[] { 50f, 100f, 100f, 0f, 50f, 100f, 100f, 0f, 50f, 100f, 100f, 100f }, samples);
        Assert.Equal(new[] { "start", "wp0", "wp1", "loop", "wp0", "wp1", "loop", "wp0", "wp1", "loop", "complete" }, rig.Log);
        // Three passes and two rests make 5 s. Elapsed therefore includes the rests, and it stops
        // at completion although 6 s were run.
        Assert.Equal(5f, rig.Path.Elapsed, 3);
    }

    [Fact]
    public void Pause_holds_the_node_and_play_resumes_without_a_new_start()
    {
        var rig = new Rig(p => { p.Waypoints = LShape; p.Duration = 3f; });
        rig.Path.Play();
        rig.Run(1f);
        rig.Path.Pause();
        var held = rig.Position;
        rig.Run(2f);
        AssertNear(held, rig.Position, 0f);
        Assert.False(rig.Path.IsPlaying);

        rig.Path.Play();
        rig.Run(0.5f);
        // 1 s before the pause and 0.5 s after it make 75 units; the 2 s spent paused count
        // neither here nor in Elapsed.
        AssertNear(new Vector3(75, 0, 0), rig.Position);
        Assert.Equal(1, rig.Log.Count(e => e == "start"));
        Assert.Equal(1.5f, rig.Path.Elapsed, 3);
    }

    [Fact]
    public void Restart_runs_again_from_the_path_start_from_any_state()
    {
        // Starting the node off the path lets the test tell a return to the first waypoint from a
        // return to where the node stood.
        var rig = new Rig(p => { p.Waypoints = LShape; p.Duration = 3f; }, start: new Vector3(-40, 0, 0));
        rig.Path.Play();
        rig.Run(2.5f);
        rig.Path.Pause();
        // Called on a paused path, Restart both resumes it and moves the node back without needing
        // a step.
        rig.Path.Restart();
        Assert.True(rig.Path.IsPlaying);
        AssertNear(LShape[0], rig.Position);
        Assert.Equal(0f, rig.Path.Elapsed);
        rig.Run(0.5f);
        AssertNear(new Vector3(25, 0, 0), rig.Position);
        // The abandoned run leaves neither "loop" nor "complete" behind, and the new one reports
        // its start and first waypoint again.
        Assert.Equal(new[] { "start", "wp0", "wp1", "start", "wp0" }, rig.Log);

        rig.Run(3f);
        Assert.True(rig.Path.IsComplete);
        rig.Path.Play(); // a finished path starts over
        Assert.True(rig.Path.IsPlaying);
        AssertNear(LShape[0], rig.Position);
        // The three starts come from the first Play, the Restart and the Play on the finished
        // path.
        Assert.Equal(3, rig.Log.Count(e => e == "start"));
    }

    [Fact]
    public void Kill_stops_for_good()
    {
        var rig = new Rig(p => { p.Waypoints = LShape; p.Duration = 3f; });
        rig.Path.Play();
        rig.Run(1f);
        rig.Path.Kill();
        var held = rig.Position;
        // Neither call may revive a killed path; the 3 s that follow would be enough to fly it
        // completely and fill the log.
        rig.Path.Play();
        rig.Path.Restart();
        rig.Run(3f);
        Assert.True(rig.Path.IsKilled);
        Assert.False(rig.Path.IsPlaying);
        AssertNear(held, rig.Position, 0f);
        Assert.Equal(new[] { "start", "wp0" }, rig.Log);
    }

    [Fact]
    public void Zero_time_scale_freezes_the_path()
    {
        var rig = new Rig(p => { p.Waypoints = LShape; p.Duration = 3f; });
        rig.Path.Play();
        rig.Run(1f);
        rig.World.Clock.TimeScale = 0f;
        var held = rig.Position;
        rig.Run(5f);
        AssertNear(held, rig.Position, 0f);
        // The 100 frozen steps still run, but they must not repeat or add events.
        Assert.Equal(new[] { "start", "wp0" }, rig.Log);

        rig.World.Clock.TimeScale = 2f;
        rig.Run(0.25f); // 0.5 s of game time
        AssertNear(new Vector3(75, 0, 0), rig.Position);
    }

    [Fact]
    public void Relative_waypoints_are_offsets_from_the_start_position()
    {
        var rig = new Rig(p => { p.Waypoints = LShape; p.Duration = 3f; p.Relative = true; }, start: new Vector3(10, 20, 0));
        rig.Path.Play();
        rig.Run(2.5f);
        // 2.5 s gives the offset (100, 25), which added to the start (10, 20) makes (110, 45).
        AssertNear(new Vector3(110, 45, 0), rig.Position);
        rig.Path.Restart(); // the same path, not one rebuilt from where the node is now
        AssertNear(new Vector3(10, 20, 0), rig.Position);
    }

    [Fact]
    public void Start_from_current_adds_a_leg_from_the_node_that_is_not_a_waypoint()
    {
        var rig = new Rig(p =>
        {
            p.Waypoints = new[] { new Vector3(0, 0, 0), new Vector3(50, 0, 0) };
            // The path becomes -50 to 0 to 50, so 100 units in 2 s puts the first waypoint at 1 s.
            p.Duration = 2f; p.StartFromCurrent = true;
        }, start: new Vector3(-50, 0, 0));
        rig.Path.Play();
        AssertNear(new Vector3(-50, 0, 0), rig.Position);
        // No wp0 yet, unlike in the other tests, because the node has still to reach the first
        // waypoint. Indexes keep following the Waypoints array and do not count the added leg.
        Assert.Equal(new[] { "start" }, rig.Log);
        rig.Run(1f);
        AssertNear(new Vector3(0, 0, 0), rig.Position);
        Assert.Equal(new[] { "start", "wp0" }, rig.Log);
        rig.Run(1f);
        Assert.Equal(new[] { "start", "wp0", "wp1", "loop", "complete" }, rig.Log);
    }

    [Fact]
    public void A_handler_restarting_at_the_end_keeps_the_path_flying()
    {
        var rig = new Rig(p => { p.Waypoints = LShape; p.Duration = 0.3f; });
        // LoopEnded comes before PathCompleted, so a restart here must keep the finished run from
        // reporting "complete".
        rig.Path.LoopEnded += p => p.Restart();
        rig.Path.Play();
        // The second frame passes the end at 0.3 s with 0.2 s left over. Spending that on the new
        // run would bring it to the corner and log an extra "wp1".
        rig.Run(0.5f, 0.25f);
        Assert.True(rig.Path.IsPlaying);
        Assert.DoesNotContain("complete", rig.Log);
        // The restart takes over the frame: the rest of it is not spent on the new run.
        Assert.Equal(new[] { "start", "wp0", "wp1", "wp2", "loop", "start", "wp0" }, rig.Log);
        rig.World.Step(0.25f);
        Assert.Equal("wp1", rig.Log[^1]);
    }

    [Fact]
    public void A_handler_pausing_at_a_waypoint_stops_the_rest_of_the_frame()
    {
        var rig = new Rig(p => { p.Waypoints = LShape; p.Duration = 0.3f; });
        rig.Path.WaypointReached += (p, i) => { if (i == 1) p.Pause(); };
        rig.Path.Play();
        rig.World.Step(0.31f);
        Assert.Equal(new[] { "start", "wp0", "wp1" }, rig.Log);
        Assert.True(rig.Path.IsPaused);
        rig.Path.Play();
        // The paused frame's time is already counted. The corner lies at 0.2 s and the end at 0.3
        // s, so 0.05 s could not finish the path if its time had stopped at the corner; only the
        // events still due are held back until Play.
        rig.World.Step(0.05f);
        Assert.Equal(new[] { "start", "wp0", "wp1", "wp2", "loop", "complete" }, rig.Log);
    }

    [Fact]
    public void Auto_play_starts_on_the_first_frame_and_manual_paths_wait()
    {
        var world = new World();
        var auto = world.CreateNode("auto").AddComponent(new PathAnimation { Waypoints = LShape, Duration = 3f });
        var manual = world.CreateNode("manual").AddComponent(new PathAnimation { Waypoints = LShape, Duration = 3f, AutoPlay = false });
        // Adding the component does not start it, even with auto play on; that waits for the first
        // step.
        Assert.False(((PathAnimation)auto).IsPlaying);
        world.Step(0.25f);
        world.Step(0.25f);
        Assert.True(((PathAnimation)auto).IsPlaying);
        // 25 units are 0.5 s of travel, so the frame that starts the path also moves it.
        AssertNear(new Vector3(25, 0, 0), auto.Node.LocalPosition);
        Assert.False(((PathAnimation)manual).IsPlaying);
        Assert.Equal(Vector3.Zero, manual.Node.LocalPosition);
    }

    [Fact]
    public void A_copy_of_a_playing_path_starts_fresh_from_its_own_place()
    {
        // Turns AutoPlay back on over the Rig's default, because the copy has to start by itself.
        var rig = new Rig(p => { p.Waypoints = LShape; p.Duration = 3f; p.Relative = true; p.AutoPlay = true; });
        rig.Run(1f);
        var copy = rig.World.Instantiate(rig.Node).GetComponent<PathAnimation>()!;
        // The settings are copied but the running state is not, even though the source is in
        // mid-flight.
        Assert.False(copy.IsPlaying);
        var copyStart = copy.Node.LocalPosition;
        rig.World.Step(0.3f);
        Assert.True(copy.IsPlaying);
        // 0.3 s at 50 units per second is 15 units, measured from the copy's own place because the
        // waypoints are relative. Progress carried over from the source would put it much further
        // along.
        AssertNear(copyStart + new Vector3(15, 0, 0), copy.Node.LocalPosition);
    }
}

/*
 * Checks the animation controller by stepping a small world in fixed frames and reading back the
 * state, the state time and the shown sprite. Rig builds the world, one node with an Image and a
 * controller that the test configures; Run then advances time, and the tests steer through
 * SetBool, Play, PlaybackSpeed and Enabled. The default state plays from its first step, while a
 * state entered by a transition stands at time 0 at the end of that step, so expected times differ
 * by one frame between the two.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Graphics;
using Engine.Logging;
using Engine.Scene;

namespace Engine.Tests.Animation;

public class AnimationControllerTests
{
    /// <summary>
    /// One pixel is enough, because the tests tell sprites apart by name.
    /// </summary>
    private static Sprite MakeSprite(string name) => new(name, new PixelData(1, 1, new byte[4]));

    private static readonly Sprite[] Idle = { MakeSprite("idle0"), MakeSprite("idle1") };
    private static readonly Sprite[] Fly = { MakeSprite("fly0"), MakeSprite("fly1"), MakeSprite("fly2"), MakeSprite("fly3") };
    private static readonly Sprite Hit = MakeSprite("hit");

    private sealed class Rig
    {
        public readonly List<LogLine> Log = new();
        public readonly World World;
        public readonly Node Node;
        public readonly Image Image;
        public readonly AnimationController Controller;

        /// <summary>
        /// The controller is configured before it is added to the node, so its states, parameters
        /// and transitions exist by the time the world first runs it. The log is hooked up before
        /// the world is made, so early warnings are caught too.
        /// </summary>
        public Rig(Action<AnimationController> configure)
        {
            var logger = new Logger();
            logger.LineLogged += Log.Add;
            World = new World(logger);
            Node = World.CreateNode("saucer");
            Image = Node.AddComponent<Image>();
            Controller = new AnimationController();
            configure(Controller);
            Node.AddComponent(Controller);
        }

        public void Run(float seconds, float frame = 0.05f)
        {
            // Rounding guards against a quotient such as 0.15 / 0.05 landing just under 3, which a
            // plain cast would cut to 2 frames. Times that are not a multiple of the frame are
            // moved to the nearest one.
            int frames = (int)MathF.Round(seconds / frame);
            for (int i = 0; i < frames; i++) World.Step(frame);
        }

        public string? Shown => Image.Sprite?.Name;
    }

    /// <summary>
    /// At the default 10 frames a second each sprite shows for 0.1 s, so a cycle lasts 0.2 s for
    /// Idle and 0.4 s for Fly.
    /// </summary>
    private static AnimationState State(string name, Sprite[] frames, float fps = 10f, bool loop = true, float speed = 1f) =>
        new() { Name = name, Loop = loop, Speed = speed, Clip = new AnimationClip { Frames = frames, FramesPerSecond = fps } };

    private static AnimationTransition When(string from, string to, string parameter, bool value) =>
        new() { From = from, To = to, Conditions = { new TransitionCondition { Parameter = parameter, Value = value } } };

    /// <summary>Idle ⇄ Fly on "isFire", as the shooting targets are set up.</summary>
    private static void IdleAndFly(AnimationController c)
    {
        // Idle comes first, which makes it the starting state when no valid default is named. The
        // transition order counts as well: one test changes Transitions[0] and expects the way
        // into Fly.
        c.States.Add(State("Idle", Idle));
        c.States.Add(State("Fly", Fly));
        c.Parameters.Add(new AnimationParameter { Name = "isFire" });
        c.Transitions.Add(When(AnimationTransition.AnyState, "Fly", "isFire", true));
        c.Transitions.Add(When("Fly", "Idle", "isFire", false));
    }

    /// <summary>
    /// The sprite index is time × playback speed × state speed × 10, cut to a whole number, then
    /// wrapped or held. For example, 0.45 s is 0.05 s into the second 0.4 s cycle, so fly0; 0.10 s
    /// at state speed 2 is 0.2 s of clip, so fly2.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 1f, 0.05f, "fly0")]
    [InlineData(true, 1f, 1f, 0.15f, "fly1")]
    [InlineData(true, 1f, 1f, 0.35f, "fly3")]
    [InlineData(true, 1f, 1f, 0.45f, "fly0")]   // wrapped
    [InlineData(true, 1f, 1f, 0.85f, "fly0")]
    [InlineData(false, 1f, 1f, 0.45f, "fly3")]  // held on the last frame
    [InlineData(false, 1f, 1f, 2.00f, "fly3")]
    [InlineData(true, 1f, 2f, 0.10f, "fly2")]   // state speed 2
    [InlineData(true, 0.5f, 2f, 0.15f, "fly1")] // playback 0.5 × state 2
    public void Sprite_frames_follow_the_frame_rate(bool loop, float playback, float stateSpeed, float time, string expected)
    {
        var rig = new Rig(c =>
        {
            c.States.Add(State("Fly", Fly, fps: 10f, loop: loop, speed: stateSpeed));
            c.PlaybackSpeed = playback;
        });
        rig.Run(time);
        Assert.Equal(expected, rig.Shown);
    }

    [Fact]
    public void Frames_can_drive_an_image_on_a_child()
    {
        var rig = new Rig(c =>
        {
            var state = State("Fly", Fly);
            state.Clip!.FrameTarget = "Body/Wing";
            c.States.Add(state);
        });
        // Body and Wing are created after the controller was attached, so the target path has to
        // be resolved no earlier than the first step.
        var body = rig.World.CreateNode("Body", rig.Node);
        var wing = rig.World.CreateNode("Wing", body).AddComponent<Image>();
        rig.Run(0.25f);
        Assert.Equal("fly2", wing.Sprite?.Name);
        // With a frame target set, the controller's own node keeps its image untouched.
        Assert.Null(rig.Image.Sprite);
    }

    [Fact]
    public void Bool_parameters_switch_states_and_entering_restarts_the_clip()
    {
        var rig = new Rig(IdleAndFly);
        rig.Run(0.15f);
        Assert.Equal("Idle", rig.Controller.CurrentState);
        Assert.Equal("idle1", rig.Shown);

        rig.Controller.SetBool("isFire", true);
        Assert.True(rig.Controller.GetBool("isFire"));
        // The step that takes the transition does not add its 0.05 s to the new state, hence the
        // exact 0 below.
        rig.World.Step(0.05f);
        Assert.Equal("Fly", rig.Controller.CurrentState);
        Assert.Equal(0f, rig.Controller.StateTime);
        Assert.Equal("fly0", rig.Shown);

        // "any → Fly" still holds, but re-entering the playing state is skipped.
        rig.Run(0.25f);
        Assert.Equal("fly2", rig.Shown);
        Assert.Equal(0.25f, rig.Controller.StateTime, 4);

        rig.Controller.SetBool("isFire", false);
        // Idle was left at idle1 and comes back at idle0: entering a state starts its clip over
        // instead of resuming it.
        rig.World.Step(0.05f);
        Assert.Equal("Idle", rig.Controller.CurrentState);
        Assert.Equal("idle0", rig.Shown);
    }

    [Fact]
    public void A_transition_allowed_into_itself_restarts_the_state_each_time()
    {
        var rig = new Rig(c =>
        {
            IdleAndFly(c);
            c.Transitions[0].CanTransitionToSelf = true;
        });
        rig.Controller.SetBool("isFire", true);
        // The condition holds in all six frames, so Fly is entered anew in each and its time never
        // gets past 0.
        rig.Run(0.3f);
        Assert.Equal("Fly", rig.Controller.CurrentState);
        Assert.Equal(0f, rig.Controller.StateTime);
        Assert.Equal("fly0", rig.Shown);
    }

    [Fact]
    public void Exit_time_waits_for_a_one_shot_clip_to_end()
    {
        var rig = new Rig(c =>
        {
            c.States.Add(State("Idle", Idle));
            c.States.Add(State("Hit", Fly, fps: 8f, loop: false)); // 0.5 s
            c.Transitions.Add(new AnimationTransition { From = "Hit", To = "Idle", HasExitTime = true });
        });
        // Play enters the state at once, so the clip gets the whole 0.45 s: 0.45 × 8 = 3.6, which
        // is the fourth sprite. The next 0.1 s passes the end at 0.5 s.
        rig.Controller.Play("Hit");
        rig.Run(0.45f);
        Assert.Equal("Hit", rig.Controller.CurrentState);
        Assert.Equal("fly3", rig.Shown);
        rig.Run(0.1f);
        Assert.Equal("Idle", rig.Controller.CurrentState);
    }

    [Fact]
    public void Exit_time_on_a_loop_waits_for_the_end_of_the_running_cycle()
    {
        var rig = new Rig(c =>
        {
            c.States.Add(State("Fly", Fly, fps: 8f));  // 0.5 s cycle
            c.States.Add(State("Idle", Idle));
            c.Parameters.Add(new AnimationParameter { Name = "stop" });
            var t = When("Fly", "Idle", "stop", true);
            t.HasExitTime = true;
            c.Transitions.Add(t);
        });
        rig.Run(0.7f);
        // The first cycle ended at 0.5 s, before the parameter was set. That end does not count
        // afterwards, so the state must wait for the next one at 1.0 s.
        rig.Controller.SetBool("stop", true);
        rig.Run(0.25f); // 0.95 s: still inside the second cycle
        Assert.Equal("Fly", rig.Controller.CurrentState);
        rig.Run(0.1f);  // crosses 1.0 s
        Assert.Equal("Idle", rig.Controller.CurrentState);
    }

    [Fact]
    public void Parameter_transitions_are_checked_before_exit_time_ones()
    {
        var rig = new Rig(c =>
        {
            c.States.Add(State("Hit", Fly, fps: 40f, loop: false)); // 0.1 s
            c.States.Add(State("Idle", Idle));
            c.States.Add(State("Dead", Idle));
            c.Parameters.Add(new AnimationParameter { Name = "dead" });
            // The exit-time transition is added first on purpose: if list order decided, the state
            // would become Idle.
            c.Transitions.Add(new AnimationTransition { From = "Hit", To = "Idle", HasExitTime = true });
            c.Transitions.Add(When("Hit", "Dead", "dead", true));
        });
        rig.Run(0.05f);
        // In the next frame the clip ends and the parameter holds: both transitions apply.
        rig.Controller.SetBool("dead", true);
        // The clip goes from 0.05 s to 0.15 s, past its end at 0.1 s, in the same step in which
        // the parameter is first seen.
        rig.World.Step(0.1f);
        Assert.Equal("Dead", rig.Controller.CurrentState);
    }

    [Fact]
    public void Speed_zero_freezes_and_one_resumes()
    {
        var rig = new Rig(IdleAndFly);
        rig.Controller.SetBool("isFire", true);
        rig.Run(0.15f); // Fly is entered in the first frame, so it has played 0.1 s
        Assert.Equal("fly1", rig.Shown);

        rig.Controller.PlaybackSpeed = 0f;
        rig.Controller.SetBool("isFire", false); // would leave Fly if the controller ran
        rig.Image.Sprite = Hit;                  // a frozen controller writes nothing
        rig.Run(1f);
        Assert.Equal("Fly", rig.Controller.CurrentState);
        Assert.Equal(0.1f, rig.Controller.StateTime, 4);
        Assert.Equal("hit", rig.Shown);

        rig.Controller.PlaybackSpeed = 1f;
        // The parameter was cleared while frozen and kept its value, so the first running step
        // acts on it and leaves Fly.
        rig.World.Step(0.05f);
        Assert.Equal("Idle", rig.Controller.CurrentState);
        Assert.Equal("idle0", rig.Shown);
    }

    [Fact]
    public void A_disabled_controller_is_not_evaluated()
    {
        var rig = new Rig(IdleAndFly);
        rig.Controller.SetBool("isFire", true);
        rig.Run(0.15f);
        rig.Controller.Enabled = false;
        rig.Image.Sprite = Hit;
        rig.Run(1f);
        Assert.Equal("hit", rig.Shown);
        Assert.Equal(0.1f, rig.Controller.StateTime, 4);

        rig.Controller.Enabled = true;
        // Time goes on from 0.1 s to 0.15 s, which is fly1. Had the disabled second been counted,
        // 1.15 s would be 0.35 s into a cycle and show fly3.
        rig.World.Step(0.05f);
        Assert.Equal("fly1", rig.Shown); // resumes where it stood
    }

    [Fact]
    public void Zero_time_scale_stops_clip_time()
    {
        var rig = new Rig(IdleAndFly);
        rig.Controller.SetBool("isFire", true);
        rig.Run(0.15f);
        // Fly stands at 0.1 s here. If the next second counted, it would reach 1.1 s, which is 0.3
        // s into its third cycle and no longer fly1.
        rig.World.Clock.TimeScale = 0f;
        rig.Run(1f);
        Assert.Equal("fly1", rig.Shown);
    }

    /// <summary>
    /// Keys are written flat as time, value, time, value. Each row brings its own reader, so one
    /// test body can check properties that live on the node and on its Image.
    /// </summary>
    public static IEnumerable<object[]> TrackCases()
    {
        // property, keys (time, value), time, read-back
        Func<Node, float> localX = n => n.LocalPosition.X;
        Func<Node, float> localY = n => n.LocalPosition.Y;
        Func<Node, float> anchoredX = n => n.AnchoredPosition.X;
        Func<Node, float> anchoredY = n => n.AnchoredPosition.Y;
        Func<Node, float> scaleX = n => n.LocalScale.X;
        Func<Node, float> scaleY = n => n.LocalScale.Y;
        Func<Node, float> scaleZ = n => n.LocalScale.Z;
        Func<Node, float> rotZ = n => n.LocalEulerAngles.Z;
        Func<Node, float> alpha = n => n.GetComponent<Image>()!.Alpha;
        Func<Node, float> fill = n => n.GetComponent<Image>()!.FillAmount;
        Func<Node, float> active = n => n.ActiveSelf ? 1f : 0f;

        float[] ramp = { 0f, 0f, 1f, 100f };
        yield return new object[] { AnimatedProperty.LocalPositionX, ramp, 0.25f, localX, 25f };
        yield return new object[] { AnimatedProperty.LocalPositionY, ramp, 0.75f, localY, 75f };
        yield return new object[] { AnimatedProperty.AnchoredX, new[] { 0f, -50f, 0.5f, 50f }, 0.25f, anchoredX, 0f };
        // 0.75 s is halfway between the keys (0.5, 20) and (1, 0), so the result is 10; the first
        // key plays no part.
        yield return new object[] { AnimatedProperty.AnchoredY, new[] { 0f, 10f, 0.5f, 20f, 1f, 0f }, 0.75f, anchoredY, 10f };
        yield return new object[] { AnimatedProperty.ScaleX, new[] { 0f, 1f, 1f, 2f }, 0.5f, scaleX, 1.5f };
        yield return new object[] { AnimatedProperty.ScaleY, new[] { 0f, 1f, 1f, 2f }, 0.5f, scaleY, 1.5f };
        // Read through Z, the axis that the ScaleX and ScaleY rows leave out.
        yield return new object[] { AnimatedProperty.ScaleUniform, new[] { 0f, 0f, 1f, 1f }, 0.25f, scaleZ, 0.25f };
        yield return new object[] { AnimatedProperty.RotationZ, new[] { 0f, 0f, 1f, 90f }, 0.5f, rotZ, 45f };
        yield return new object[] { AnimatedProperty.Alpha, new[] { 0f, 1f, 1f, 0f }, 0.75f, alpha, 0.25f };
        yield return new object[] { AnimatedProperty.Fill, new[] { 0f, 0f, 1f, 1f }, 0.4f, fill, 0.4f };
        yield return new object[] { AnimatedProperty.LocalPositionX, new[] { 0.5f, 10f, 1f, 20f }, 0.25f, localX, 10f }; // before the first key
        yield return new object[] { AnimatedProperty.LocalPositionX, new[] { 1f, 20f, 0f, 10f }, 0.5f, localX, 15f };   // keys out of order
        // The key at 0 s still holds at 0.45 s. A blend would give 0.1 here, and 0.625 in the next
        // row, where the key at 0.5 s holds.
        yield return new object[] { AnimatedProperty.Active, new[] { 0f, 1f, 0.5f, 0f, 0.9f, 1f }, 0.45f, active, 1f };
        yield return new object[] { AnimatedProperty.Active, new[] { 0f, 1f, 0.5f, 0f, 0.9f, 1f }, 0.75f, active, 0f }; // steps, no blend
    }

    [Theory]
    [MemberData(nameof(TrackCases))]
    public void Keyframe_tracks_interpolate_their_property(AnimatedProperty property, float[] keys, float time, Func<Node, float> read, float expected)
    {
        var track = new AnimationTrack { Target = "Arm", Property = property };
        // Two entries make one key, so the array must have an even length. The keys are added as
        // given, unsorted.
        for (int i = 0; i < keys.Length; i += 2) track.Keys.Add(new AnimationKey { Time = keys[i], Value = keys[i + 1] });
        var rig = new Rig(c => c.States.Add(new AnimationState
        {
            Name = "Move", Loop = false, Clip = new AnimationClip { Tracks = { track }, Length = 2f },
        }));
        // The track names its target "Arm", so this child must exist before the first step. It
        // gets an Image because the alpha and fill rows read from one.
        var arm = rig.World.CreateNode("Arm", rig.Node);
        arm.AddComponent<Image>();
        rig.Run(time);
        Assert.Equal(expected, read(arm), 2);
    }

    [Fact]
    public void Sprite_tracks_step_and_looping_tracks_wrap()
    {
        // No target is set on either track, so both drive the controller's own node.
        var sprites = new AnimationTrack { Property = AnimatedProperty.Sprite };
        sprites.Keys.Add(new AnimationKey { Time = 0f, Sprite = Idle[0] });
        sprites.Keys.Add(new AnimationKey { Time = 0.5f, Sprite = Hit });
        var x = new AnimationTrack { Property = AnimatedProperty.LocalPositionX };
        x.Keys.Add(new AnimationKey { Time = 0f, Value = 0f });
        x.Keys.Add(new AnimationKey { Time = 1f, Value = 100f });
        // No clip length is given, so the last key at 1 s sets the cycle: 1.25 s wraps to 0.25 s,
        // which gives idle0 and x = 25.
        var rig = new Rig(c => c.States.Add(new AnimationState { Name = "Bob", Clip = new AnimationClip { Tracks = { sprites, x } } }));

        rig.Run(0.45f);
        Assert.Equal("idle0", rig.Shown);
        rig.Run(0.1f);
        Assert.Equal("hit", rig.Shown);
        rig.Run(0.7f); // 1.25 s: second cycle
        Assert.Equal("idle0", rig.Shown);
        Assert.Equal(25f, rig.Node.LocalPosition.X, 2);
    }

    [Fact]
    public void Default_state_play_and_unknown_names()
    {
        var rig = new Rig(c =>
        {
            IdleAndFly(c);
            // With the parameter at false, the Fly to Idle transition would apply and the test
            // could not stay in Fly.
            c.Parameters[0].Default = true;
            c.DefaultState = "Fly";
        });
        rig.World.Step(0.05f);
        Assert.Equal("Fly", rig.Controller.CurrentState);

        rig.Run(0.2f);
        // Play takes effect without a step: time and sprite are checked straight after it.
        rig.Controller.Play("Fly"); // an explicit play restarts even the current state
        Assert.Equal(0f, rig.Controller.StateTime);
        Assert.Equal("fly0", rig.Shown);

        // An unknown name leaves the playing state alone and logs a warning. An unknown default,
        // below, also warns and falls back to the first state added.
        rig.Controller.Play("Nope");
        Assert.Equal("Fly", rig.Controller.CurrentState);
        Assert.Contains(rig.Log, l => l.Level == LogLevel.Warning && l.Message.Contains("Nope"));

        var fallback = new Rig(c => { IdleAndFly(c); c.DefaultState = "Missing"; });
        fallback.World.Step(0.05f);
        Assert.Equal("Idle", fallback.Controller.CurrentState);
        Assert.Contains(fallback.Log, l => l.Level == LogLevel.Warning && l.Message.Contains("Missing"));
    }

    [Fact]
    public void States_entered_are_reported_in_order()
    {
        var rig = new Rig(IdleAndFly);
        var entered = new List<string>();
        // Subscribed before the first step, so entering the default state is reported too.
        rig.Controller.StateEntered += (_, name) => entered.Add(name);
        rig.World.Step(0.05f);
        rig.Controller.SetBool("isFire", true);
        rig.World.Step(0.05f);
        rig.Controller.SetBool("isFire", false);
        rig.World.Step(0.05f);
        Assert.Equal(new[] { "Idle", "Fly", "Idle" }, entered);
    }

    [Fact]
    public void A_copied_controller_drives_its_own_nodes()
    {
        var rig = new Rig(IdleAndFly);
        rig.World.Step(0.05f);
        // The original has already run once, so the copy is made from a controller in use and
        // still has to find its own node and Image.
        var copyNode = rig.World.Instantiate(rig.Node);
        var copy = copyNode.GetComponent<AnimationController>()!;
        // Parameter values belong to one controller: setting this one must leave the original in
        // Idle.
        copy.SetBool("isFire", true);
        rig.World.Step(0.05f);
        Assert.Equal("Fly", copy.CurrentState);
        Assert.Equal("fly0", copyNode.GetComponent<Image>()!.Sprite?.Name);
        Assert.Equal("Idle", rig.Controller.CurrentState);
        // After two steps the original is at 0.1 s, right on the border between idle0 and idle1,
        // so just the start of the name is compared.
        Assert.StartsWith("idle", rig.Shown);
    }
}

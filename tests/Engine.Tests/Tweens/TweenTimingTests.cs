/*
 * Checks when a single tween starts, advances, completes and dies, and in which order its
 * callbacks run. Tests step a fixture by a known number of frames and compare the node with a
 * value worked out from the elapsed time. They also cover what shifts that time: delays, the
 * clock's time scale, and whether the tween was created in a component update or in another
 * tween's callback.
 */
using System.Numerics;
using Engine.Scene;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class TweenTimingTests
{
    /// <summary>
    /// Creates its tween from inside the frame update, on the first update only, so that a later
    /// frame cannot replace the tween under test.
    /// </summary>
    private sealed class MakesTweenInUpdate : Component
    {
        public Tween Made;
        public bool Once;
        protected internal override void OnUpdate()
        {
            if (Once) return;
            Once = true;
            Made = Node.TweenLocalMoveX(100, 1f).SetEase(Ease.Linear);
        }
    }

    [Theory]
    // duration, frames per second, frame on which the end value must be reached
    [InlineData(1f, 60, 60)]
    [InlineData(0.5f, 60, 30)]
    [InlineData(0.25f, 30, 8)] // 0.25 s is 7.5 frames at 30 fps: the 8th frame reaches it
    [InlineData(2f, 50, 100)]
    [InlineData(0.15f, 60, 9)]
    public void A_tween_reaches_its_end_value_exactly_on_the_frame_its_duration_has_passed(float duration, int fps, int endFrame)
    {
        var f = new TweenFixture();
        var node = f.Node();
        node.LocalPosition = new Vector3(0.1f, 0.2f, 0);
        // Values without an exact float form, so that start plus difference could miss the end by
        // a rounding step. The equality check below would notice.
        var end = new Vector3(7.3f, -3.7f, 0.9f);
        bool completed = false;
        var t = node.TweenLocalMove(end, duration).OnComplete(() => completed = true);

        // Stops one frame early to prove that the tween does not finish too soon; the next single
        // frame must finish it.
        f.Frames(endFrame - 1, 1f / fps);
        Assert.NotEqual(end, node.LocalPosition);
        Assert.False(completed);
        Assert.True(t.IsPlaying);

        f.Frames(1, 1f / fps);
        Assert.Equal(end, node.LocalPosition); // exact, not approximately
        Assert.True(completed);
        Assert.False(t.IsActive); // auto-killed
    }

    /// <summary>
    /// Half way through, OutQuad gives 1 - 0.5² = 0.75 and InQuad gives 0.5² = 0.25.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InQuad, 0.25f)]
    public void The_value_between_follows_the_ease(Ease ease, float expectedFraction)
    {
        var f = new TweenFixture();
        var node = f.Node();
        var t = node.TweenLocalMoveX(200, 1f);
        // The OutQuad row leaves the ease unset, so it checks the default as well.
        if (ease != Ease.OutQuad) t.SetEase(ease);
        f.Frames(30);
        Approx.Equal(200 * expectedFraction, node.LocalPosition.X, 0.01f);
    }

    [Fact]
    public void The_default_ease_is_OutQuad()
    {
        var f = new TweenFixture();
        Assert.Equal(Ease.OutQuad, f.Node().TweenScale(2f, 1f).Ease);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_when_the_delay_ends()
    {
        var f = new TweenFixture();
        var node = f.Node();
        bool started = false;
        node.TweenLocalMoveX(100, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);

        f.Frames(15);
        node.LocalPosition = new Vector3(40, 0, 0); // moved by someone else during the delay
        f.Frames(15); // 0.5 s: the delay is over, the tween starts from 40
        Assert.True(started);
        Approx.Equal(40, node.LocalPosition.X, 1e-3f);
        // 0.5 s after the delay the node is half way from 40 to 100, at 70. A start read at
        // creation would give 50.
        f.Frames(30);
        Approx.Equal(70, node.LocalPosition.X, 0.01f);
        f.Frames(30);
        Assert.Equal(100, node.LocalPosition.X);
    }

    [Fact]
    public void At_time_scale_zero_game_time_tweens_freeze_while_real_time_ones_run()
    {
        var f = new TweenFixture();
        var game = f.Node("game");
        var real = f.Node("real");
        game.TweenLocalMoveX(100, 1f).SetEase(Ease.Linear);
        real.TweenLocalMoveX(100, 1f).SetEase(Ease.Linear).SetIgnoreTimeScale();

        f.Frames(30);
        f.World.Clock.TimeScale = 0f;
        // The steps keep their normal length, but at scale zero none of it reaches the game tween,
        // which stays at 50. The other tween completes its second.
        f.Frames(30);
        Approx.Equal(50, game.LocalPosition.X, 0.01f);
        Assert.Equal(100, real.LocalPosition.X);

        f.World.Clock.TimeScale = 0.5f;
        // At half scale 60 frames give 0.5 s of game time, just the half that was left.
        f.Frames(60);
        Assert.Equal(100, game.LocalPosition.X);
    }

    [Fact]
    public void A_tween_made_in_a_frame_hook_advances_by_that_frames_delta()
    {
        var f = new TweenFixture();
        var node = f.Node();
        var maker = node.AddComponent<MakesTweenInUpdate>();
        f.Frames(1);
        Assert.True(maker.Made.IsActive);
        // One frame of a 1 s move over 100 units is about 1.67, so the tween already advanced in
        // the frame that created it.
        Approx.Equal(100 * TweenFixture.Frame, node.LocalPosition.X, 1e-3f);
    }

    [Fact]
    public void A_tween_made_by_a_tween_callback_starts_advancing_in_the_next_frame()
    {
        var f = new TweenFixture();
        var a = f.Node("a");
        var b = f.Node("b");
        Tween second = default;
        a.TweenLocalMoveX(10, 0.1f).OnComplete(() => second = b.TweenLocalMoveX(100, 1f).SetEase(Ease.Linear));
        f.Frames(6); // the first ends on frame 6, inside the tween step
        Assert.True(second.IsActive);
        // The new tween must not use up any of the frame in which its creator finished, so it is
        // still unstarted.
        Assert.Equal(0, b.LocalPosition.X);
        Assert.False(second.HasStarted);
        f.Frames(1);
        Approx.Equal(100 * TweenFixture.Frame, b.LocalPosition.X, 1e-3f);
    }

    [Fact]
    public void A_zero_duration_tween_sets_its_end_value_on_the_next_frame()
    {
        var f = new TweenFixture();
        var node = f.Node();
        int completes = 0;
        node.TweenScale(3f, 0f).OnComplete(() => completes++);
        // Even without a duration nothing is applied at creation; the value arrives with the next
        // step.
        Assert.Equal(Vector3.One, node.LocalScale);
        f.Frames(1);
        Assert.Equal(new Vector3(3), node.LocalScale);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Elapsed_excludes_the_delay_and_callbacks_run_in_order()
    {
        var f = new TweenFixture();
        var node = f.Node();
        var log = new List<string>();
        // Auto-kill is off so that the handle can still be read after completion and the kill
        // callback runs only on the explicit call.
        var t = node.TweenLocalMoveX(1, 0.5f).SetDelay(0.25f).SetAutoKill(false)
            .OnStart(() => log.Add("start")).OnUpdate(() => log.Add("update"))
            .OnStepComplete(() => log.Add("step")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        f.Frames(30);
        // 30 frames are 0.5 s, less the 0.25 s delay. After 60 frames the tween is past its end
        // and the value stops at the duration, 0.5.
        Approx.Equal(0.25f, t.Elapsed, 1e-3f);
        f.Frames(30);
        Assert.Equal(0.5f, t.Elapsed);
        Assert.True(t.IsComplete);
        Assert.Equal("start", log[0]);
        Assert.Equal(new[] { "update", "step", "complete" }, log.Skip(log.Count - 3));
        // Start, step and complete are logged once each, so the remaining entries must be updates.
        Assert.Equal(log.Count - 3, log.Count(s => s == "update"));
        t.Kill();
        Assert.Equal("kill", log[^1]);
    }
}

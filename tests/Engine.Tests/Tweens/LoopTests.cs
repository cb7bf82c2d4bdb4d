/*
 * Checks how a tween repeats: where each LoopType puts the value, how loops are counted, and when
 * the step and complete callbacks run. Most tests move a node by whole frames of 1/60 s with a
 * linear ease, so the expected position follows from the time alone. One test steps the world
 * directly to pass several loop ends in a single frame, and others cover endless loops and the
 * delay.
 */
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class LoopTests
{
    /// <summary>A 1 s linear x tween from 0 to 10 with 3 loops, sampled after whole frames.</summary>
    [Theory]
    // loop type, seconds played, expected x
    [InlineData(LoopType.Restart, 0.5f, 5f)]
    [InlineData(LoopType.Restart, 1f, 0f)]     // a boundary belongs to the pass starting there
    [InlineData(LoopType.Restart, 1.5f, 5f)]
    [InlineData(LoopType.Restart, 2.25f, 2.5f)]
    [InlineData(LoopType.Restart, 3f, 10f)]    // the very end shows the end value
    [InlineData(LoopType.PingPong, 0.5f, 5f)]
    [InlineData(LoopType.PingPong, 1f, 10f)]
    [InlineData(LoopType.PingPong, 1.25f, 7.5f)]
    [InlineData(LoopType.PingPong, 2f, 0f)]
    [InlineData(LoopType.PingPong, 2.5f, 5f)]
    [InlineData(LoopType.PingPong, 3f, 10f)]   // odd count: ends at the far end
    [InlineData(LoopType.Incremental, 1f, 10f)]
    [InlineData(LoopType.Incremental, 1.5f, 15f)]
    [InlineData(LoopType.Incremental, 3f, 30f)]
    public void Loop_types_give_these_values(LoopType type, float seconds, float expectedX)
    {
        var f = new TweenFixture();
        var node = f.Node();
        // At 2.25 s two passes are over and the third is a quarter through: Restart gives 2.5. At
        // 1.5 s Incremental has added one whole pass, so it gives 10 + 5.
        node.TweenLocalMoveX(10, 1f).SetEase(Ease.Linear).SetLoops(3, type);
        f.Frames((int)Math.Round(seconds * 60));
        Approx.Equal(expectedX, node.LocalPosition.X, 1e-3f);
    }

    [Fact]
    public void A_yoyo_of_two_loops_ends_exactly_on_the_start_value_and_counts_both_loops()
    {
        var f = new TweenFixture();
        var node = f.Node();
        node.AnchoredPosition = new System.Numerics.Vector2(0, 12.3f);
        int steps = 0, completes = 0;
        // Without SetAutoKill(false) the finished tween would be killed, and CompletedLoops could
        // not be read from the handle afterwards.
        var t = node.TweenAnchorPosY(30, 0.25f).SetLoops(2, LoopType.PingPong).SetAutoKill(false)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        f.Frames(15);
        Approx.Equal(30, node.AnchoredPosition.Y, 0.5f); // near the top after 0.25 s
        f.Frames(15);
        // Exact, because the way back must end on the stored start value and not on a sum of
        // rounded steps.
        Assert.Equal(12.3f, node.AnchoredPosition.Y);
        Assert.Equal(2, steps);
        Assert.Equal(1, completes);
        Assert.Equal(2, t.CompletedLoops);
    }

    [Fact]
    public void A_big_frame_over_several_loop_ends_fires_each_step_complete()
    {
        var f = new TweenFixture();
        var node = f.Node();
        // The clock caps the frame time; raising the cap lets the long steps below through whole.
        f.World.Clock.MaxDeltaTime = 10f;
        int steps = 0, completes = 0;
        node.TweenLocalMoveX(10, 0.1f).SetLoops(5).OnStepComplete(() => steps++).OnComplete(() => completes++);
        f.World.Step(0.35f);
        // 0.35 s passes the loop ends at 0.1, 0.2 and 0.3 s.
        Assert.Equal(3, steps);
        Assert.Equal(0, completes);
        // Time is now far past the 0.5 s total, so the two remaining steps fire, then a single
        // complete.
        f.World.Step(1f);
        Assert.Equal(5, steps);
        Assert.Equal(1, completes);
        Assert.Equal(10, node.LocalPosition.X);
    }

    [Fact]
    public void Endless_loops_never_complete_and_complete_ends_the_loop_being_played()
    {
        var f = new TweenFixture();
        var node = f.Node();
        int completes = 0;
        var t = node.TweenLocalMoveX(10, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.PingPong)
            .SetAutoKill(false).OnComplete(() => completes++);
        // 20.25 s hold 40 loops of 0.5 s. An even number is done, so the ping-pong runs forward
        // and stands half way, at 5.
        f.Frames(60 * 20 + 15); // 20 s and a quarter: in loop 41, going forward
        Assert.True(t.IsPlaying);
        Assert.Equal(40, t.CompletedLoops);
        Approx.Equal(5, node.LocalPosition.X, 1e-2f);
        t.Complete();
        Assert.Equal(10, node.LocalPosition.X);
        Assert.Equal(1, completes);
        Assert.True(t.IsComplete);
        // A restart makes it endless again.
        t.Restart();
        f.Frames(60 * 3);
        Assert.True(t.IsPlaying);
        Assert.False(t.IsComplete);
    }

    [Fact]
    public void A_delay_is_waited_once_not_before_every_loop()
    {
        var f = new TweenFixture();
        var node = f.Node();
        node.TweenLocalMoveX(10, 1f).SetEase(Ease.Linear).SetDelay(1f).SetLoops(2);
        f.Frames(90); // 1 s delay + 0.5 s
        Approx.Equal(5, node.LocalPosition.X, 1e-3f);
        // 2.5 s less one delay is 1.5 loops, so x is 5. With a second delay the node would still
        // be waiting between the loops.
        f.Frames(60); // loop 2, half way
        Approx.Equal(5, node.LocalPosition.X, 1e-3f);
        f.Frames(30);
        Assert.Equal(10, node.LocalPosition.X);
    }
}

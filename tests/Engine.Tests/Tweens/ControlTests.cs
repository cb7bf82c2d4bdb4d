/*
 * Checks the control calls on tweens and sequences: pause, play, restart, rewind, complete, kill
 * and goto. Each test but the last builds a TweenFixture, starts a tween on one of its nodes,
 * advances time with Frames and compares the node's values and the callback counts. Sixty frames
 * make one second, so a linear one-second move from 0 to 10 stands at 5 after 30 frames. Tweens
 * are killed when they finish unless SetAutoKill(false) is given, which is why tests that go on
 * using a finished tween set it.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class ControlTests
{
    [Fact]
    public void Pause_holds_the_value_and_play_resumes_from_it()
    {
        var f = new TweenFixture();
        var n = f.Node();
        var t = n.TweenLocalMoveX(10, 1f).SetEase(Ease.Linear);
        f.Frames(30);
        // Half of the second has run, so x is 5 and must stay there for the next 30 frames. After
        // Play, 15 more frames make 45 of 60, hence 7.5.
        t.Pause();
        Assert.False(t.IsPlaying);
        f.Frames(30);
        Approx.Equal(5, n.LocalPosition.X, 1e-3f);
        t.Play();
        f.Frames(15);
        Approx.Equal(7.5f, n.LocalPosition.X, 1e-3f);
    }

    [Fact]
    public void A_tween_made_paused_waits_without_reading_its_start()
    {
        var f = new TweenFixture();
        var n = f.Node();
        var t = n.TweenLocalMoveX(10, 1f).SetEase(Ease.Linear).SetAutoPlay(false);
        f.Frames(30);
        // Moved while the tween waits. The start is read on the first play, so halfway is 4 + (10
        // - 4) / 2 = 7; a start read at creation would give 5.
        n.LocalPosition = new Vector3(4, 0, 0);
        Assert.False(t.HasStarted);
        t.Play();
        f.Frames(30);
        Approx.Equal(7, n.LocalPosition.X, 1e-3f);
    }

    [Fact]
    public void Restart_goes_back_to_the_start_values_captured_when_it_first_played_and_waits_the_delay_again()
    {
        var f = new TweenFixture();
        var n = f.Node();
        n.LocalPosition = new Vector3(2, 0, 0);
        int starts = 0;
        var t = n.TweenLocalMoveX(10, 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetAutoKill(false).OnStart(() => starts++);
        // Two seconds cover the 0.5 second delay and the one-second move.
        f.Frames(120);
        Assert.True(t.IsComplete);
        n.LocalPosition = new Vector3(-50, 0, 0); // someone moved it since: restart still starts from 2
        t.Restart();
        Assert.Equal(2, n.LocalPosition.X);
        Assert.True(t.IsPlaying);
        f.Frames(30); // the delay again
        Assert.Equal(2, n.LocalPosition.X);
        // With the delay over, half the move gives 2 + (10 - 2) / 2 = 6.
        f.Frames(30);
        Approx.Equal(6, n.LocalPosition.X, 1e-3f);
        // OnStart belongs to the first start and isn't repeated by a restart.
        Assert.Equal(1, starts);
        // Without the delay, 30 frames are enough to reach 6 again.
        t.Restart(includeDelay: false);
        f.Frames(30);
        Approx.Equal(6, n.LocalPosition.X, 1e-3f);
    }

    [Fact]
    public void Rewind_puts_back_the_start_values_and_pauses()
    {
        var f = new TweenFixture();
        var img = f.Node().AddComponent<Image>();
        var t = img.TweenFade(0f, 1f).SetAutoKill(false);
        f.Frames(30);
        t.Rewind();
        Assert.Equal(1f, img.Alpha);
        Assert.False(t.IsPlaying);
        Assert.Equal(0f, t.Elapsed);
        // A rewound tween is paused, so further frames must leave the alpha alone.
        f.Frames(30);
        Assert.Equal(1f, img.Alpha);
    }

    [Fact]
    public void Rewinding_a_sequence_restores_every_child_in_reverse_order()
    {
        var f = new TweenFixture();
        var n = f.Node();
        // Both moves drive the same x, and the second one starts from 10, where the first ends.
        // Undoing the second and then the first gives 10 and then 0; the opposite order would
        // leave x at 10.
        var s = f.World.Sequence().SetAutoKill(false)
            .Append(n.TweenLocalMoveX(10, 0.5f))
            .Append(n.TweenLocalMoveX(20, 0.5f))
            .Join(n.TweenScale(2f, 0.5f));
        f.Frames(60);
        Assert.Equal(20, n.LocalPosition.X);
        s.Rewind();
        Assert.Equal(0, n.LocalPosition.X);
        Assert.Equal(Vector3.One, n.LocalScale);
    }

    [Fact]
    public void Restarting_a_sequence_fires_its_callbacks_again_from_time_zero()
    {
        var f = new TweenFixture();
        var n = f.Node();
        var log = new List<string>();
        var s = f.World.Sequence().SetAutoKill(false).SetAutoPlay(false)
            .AppendCallback(() => log.Add("0"))
            .Append(n.TweenLocalMoveY(50, 1f))
            .InsertCallback(0.5f, () => log.Add("0.5"));
        // Made paused, so not even the callback at time zero may fire yet.
        f.Frames(10);
        Assert.Empty(log);
        s.Restart();
        f.Frames(60);
        Assert.Equal(new[] { "0", "0.5" }, log);
        s.Restart();
        Assert.Equal(0, n.LocalPosition.Y);
        // After 30 frames the callback at 0.5 seconds has just been reached and must already have
        // fired, along with the one at zero.
        f.Frames(30);
        Assert.Equal(new[] { "0", "0.5", "0", "0.5" }, log);
    }

    [Fact]
    public void Complete_jumps_to_the_end_runs_on_complete_once_and_auto_kills()
    {
        var f = new TweenFixture();
        var n = f.Node();
        int completes = 0, kills = 0;
        var t = n.TweenLocalMove(new Vector3(3, 4, 5), 2f).SetDelay(1f).OnComplete(() => completes++).OnKill(() => kills++);
        // Still inside the one-second delay, so Complete has to work on a tween that hasn't begun
        // to move.
        f.Frames(10);
        t.Complete();
        Assert.Equal(new Vector3(3, 4, 5), n.LocalPosition);
        Assert.Equal(1, completes);
        Assert.Equal(1, kills);
        Assert.False(t.IsActive);
        // The tween is gone by now, so a second Complete and further frames must not run
        // OnComplete again.
        t.Complete();
        f.Frames(200);
        Assert.Equal(1, completes);
    }

    /// <summary>
    /// Covers both ways of ending, by Complete and by running out of time. Each OnComplete restarts
    /// the tween until the third, after which it may be killed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_restarted_from_its_own_on_complete_is_not_auto_killed(bool byComplete)
    {
        var f = new TweenFixture();
        var n = f.Node();
        int completes = 0;
        // Assigned first because the lambda below captures t, and the compiler requires a value
        // before that.
        Tween t = default;
        t = n.TweenLocalMoveX(10, 0.5f).SetEase(Ease.Linear).OnComplete(() => { if (++completes < 3) t.Restart(); });
        if (byComplete)
        {
            t.Complete(); // ends, and its OnComplete starts it over at once
            Assert.Equal(1, completes);
            Assert.Equal(0, n.LocalPosition.X);
            Assert.True(t.IsPlaying);
        }
        f.Frames(30); // ends again and restarts
        Assert.True(t.IsActive);
        Assert.Equal(0, n.LocalPosition.X);
        // Without Complete, the ends fall at frames 30, 60 and 90. With it, the first end comes at
        // once and the third at frame 60, so the remaining frames also check that no fourth
        // follows.
        f.Frames(60);
        Assert.Equal(3, completes);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Completing_a_kept_tween_leaves_it_finished_and_restartable()
    {
        var f = new TweenFixture();
        var bar = f.Node();
        // From makes the tween run from 1000 to the current value of 0, so restarting jumps to
        // 1000 and completing lands on 0.
        var top = bar.TweenAnchorPosY(1000, 0.5f).From().SetAutoKill(false).SetAutoPlay(false);
        top.Restart();
        top.Complete();
        Assert.Equal(0, bar.AnchoredPosition.Y);
        Assert.True(top.IsActive);
        Assert.True(top.IsComplete);
        top.Restart();
        Assert.Equal(1000, bar.AnchoredPosition.Y);
        f.Frames(30);
        Assert.Equal(0, bar.AnchoredPosition.Y);
        Assert.True(top.IsActive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Completing_a_sequence_reaches_every_end_value_and_fires_skipped_callbacks_only_when_asked(bool withCallbacks)
    {
        var f = new TweenFixture();
        var n = f.Node();
        var log = new List<string>();
        var s = f.World.Sequence()
            .Append(n.TweenLocalMoveX(10, 1f))
            .AppendCallback(() => log.Add("mid"))
            .Append(n.TweenLocalMoveX(25, 1f))
            .OnComplete(() => log.Add("complete"));
        // Five frames leave the first move unfinished and the second not begun, yet x must still
        // reach 25. The sequence's own OnComplete runs in both cases; the flag decides just the
        // skipped 'mid' callback.
        f.Frames(5);
        s.Complete(withCallbacks);
        Assert.Equal(25, n.LocalPosition.X);
        Assert.Equal(withCallbacks ? new[] { "mid", "complete" } : new[] { "complete" }, log);
        Assert.False(s.IsActive);
    }

    /// <summary>
    /// Killing halfway leaves x at 5 and skips OnComplete, while completing first gives 10 and one
    /// call. OnKill runs once either way.
    /// </summary>
    [Theory]
    [InlineData(false, 5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_stops_where_it_is_or_completes_first(bool complete, float expectedX, int expectedCompletes)
    {
        var f = new TweenFixture();
        var n = f.Node();
        int completes = 0, kills = 0;
        var t = n.TweenLocalMoveX(10, 1f).SetEase(Ease.Linear).OnComplete(() => completes++).OnKill(() => kills++);
        f.Frames(30);
        t.Kill(complete);
        f.Frames(60);
        Approx.Equal(expectedX, n.LocalPosition.X, 1e-3f);
        Assert.Equal(expectedCompletes, completes);
        Assert.Equal(1, kills);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Goto_jumps_without_callbacks_and_playing_goes_on_from_there()
    {
        var f = new TweenFixture();
        var n = f.Node();
        var log = new List<string>();
        var s = f.World.Sequence().SetAutoPlay(false)
            .InsertCallback(0.25f, () => log.Add("a"))
            .InsertCallback(0.75f, () => log.Add("b"))
            .Insert(0, n.TweenLocalMoveX(10, 1f).SetEase(Ease.Linear));
        // Passes the callback at 0.25 without firing it. Playing on doesn't make up for that: the
        // next 30 frames fire just the one at 0.75 and then reach the end, where the sequence is
        // killed.
        s.Goto(0.5f);
        Approx.Equal(5, n.LocalPosition.X, 1e-4f);
        Assert.Empty(log);
        s.Play();
        f.Frames(30);
        Assert.Equal(new[] { "b" }, log);
        Assert.False(s.IsActive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Goto_the_end_finishes_the_tween_without_on_complete_and_auto_kill_applies(bool autoKill)
    {
        var f = new TweenFixture();
        var n = f.Node();
        int completes = 0;
        var t = n.TweenLocalMoveX(10, 1f).SetAutoKill(autoKill).OnComplete(() => completes++);
        // Five seconds lie past the one-second duration, so the jump stops at the end value.
        t.Goto(5f);
        Assert.Equal(10, n.LocalPosition.X);
        Assert.Equal(0, completes);
        Assert.Equal(!autoKill, t.IsActive);
        // A killed tween no longer counts as complete, so this is true just for the one that was
        // kept.
        Assert.Equal(!autoKill, t.IsComplete);
    }

    [Fact]
    public void Control_calls_on_a_tween_inside_a_sequence_are_ignored_with_a_warning()
    {
        var f = new TweenFixture();
        var n = f.Node();
        var child = n.TweenLocalMoveX(10, 1f).SetEase(Ease.Linear);
        f.World.Sequence().Append(child);
        f.Frames(30);
        // The sequence drives its child's time, so both calls must have no effect: x goes on from
        // 5 to 7.5 over the next 15 frames, and each call leaves one warning.
        child.Pause();
        child.Complete();
        f.Frames(15);
        Approx.Equal(7.5f, n.LocalPosition.X, 1e-3f);
        Assert.Equal(2, f.Warnings.Count);
        Assert.True(child.IsPlaying);
    }

    [Fact]
    public void A_default_handle_is_inert()
    {
        // A default handle refers to no tween. Calls on it must neither throw nor start anything,
        // and setters must return a handle that can still be chained.
        Tween t = default;
        t.Kill();
        t.Restart();
        t.SetEase(Ease.InBack).SetLoops(3).From();
        Assert.False(t.IsActive);
        Assert.False(t.IsPlaying);
        Assert.Equal(0f, t.Duration);
    }
}

/*
 * Checks how a sequence places tweens, callbacks, intervals and nested sequences on one timeline
 * and then plays them. Each test builds its own TweenFixture, chains the sequence from tweens of a
 * fresh node, and steps the world so that simulated time, not real time, drives the result. Most
 * steps are 1/60 s frames, so 30 frames mean 0.5 s; tests that need one step to cross several
 * events raise the clock's MaxDeltaTime first. Tweens are mostly set to a linear ease so that
 * expected values can be worked out by hand. The build must come before the first step, because a
 * sequence refuses changes once it plays.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class SequenceTests
{
    /// <summary>
    /// Rounds instead of truncating, because a float such as 0.95f times 60 can land just under the
    /// whole number and lose a frame.
    /// </summary>
    private static int FramesFor(float seconds) => (int)Math.Round(seconds * 60);

    /// <summary>
    /// At 1.5 s the second x tween is half way from 10 to 30, which gives 20, and the joined y
    /// tween is half way to 20, which gives 10. The 3 s row lies past the 2 s end and shows that
    /// the final values stay.
    /// </summary>
    [Theory]
    // seconds, expected x, expected y
    [InlineData(0.5f, 5f, 0f)]
    [InlineData(1f, 10f, 0f)]
    [InlineData(1.5f, 20f, 10f)]
    [InlineData(2f, 30f, 20f)]
    [InlineData(3f, 30f, 20f)]
    public void Appended_tweens_of_one_property_chain_and_joined_ones_run_alongside(float seconds, float x, float y)
    {
        var f = new TweenFixture();
        var n = f.Node();
        var s = f.World.Sequence()
            .Append(n.TweenLocalMoveX(10, 1f).SetEase(Ease.Linear))
            .Append(n.TweenLocalMoveX(30, 1f).SetEase(Ease.Linear))   // starts from 10, read at 1 s
            .Join(n.TweenLocalMoveY(20, 1f).SetEase(Ease.Linear));
        // Three tweens of 1 s take only 2 s, because the joined one shares the start time of the
        // tween appended before it.
        Assert.Equal(2f, s.Duration);
        f.Frames(FramesFor(seconds));
        Approx.Equal(x, n.LocalPosition.X, 1e-3f);
        Approx.Equal(y, n.LocalPosition.Y, 1e-3f);
    }

    [Fact]
    public void One_big_frame_through_a_chain_still_starts_each_tween_from_where_the_previous_ended()
    {
        var f = new TweenFixture();
        // Raises the clock's limit so that the single 1.5 s step below is not cut short.
        f.World.Clock.MaxDeltaTime = 10f;
        var n = f.Node();
        f.World.Sequence()
            .Append(n.TweenLocalMoveX(10, 1f).SetEase(Ease.Linear))
            .Append(n.TweenLocalMoveX(30, 1f).SetEase(Ease.Linear));
        f.World.Step(1.5f);
        // The second tween is half way from 10 to 30. Had it read its start before the first tween
        // was brought to its end, x would not be 20; a start of 0 would give 15.
        Approx.Equal(20, n.LocalPosition.X, 1e-4f);
    }

    [Fact]
    public void An_inserted_tween_is_untouched_until_its_time_and_reads_its_start_then()
    {
        var f = new TweenFixture();
        var n = f.Node();
        var seq = f.World.Sequence();
        var late = n.TweenLocalMoveY(100, 0.5f).SetEase(Ease.Linear);
        seq.Insert(0.5f, late).AppendInterval(0.5f);
        Assert.Equal(1.5f, seq.Duration); // the interval goes after the end, 1 s
        // 20 frames are about 0.33 s, still before the insert time of 0.5 s, so the move to y = 40
        // on the next line happens while the tween is waiting.
        f.Frames(20);
        n.LocalPosition = new Vector3(0, 40, 0);
        Assert.False(late.HasStarted);
        f.Frames(10);
        Assert.True(late.HasStarted);
        // Frame 45 is 0.75 s, half way through the tween: 40 + (100 - 40) / 2 = 70. A start read
        // when the tween was created would give 50 instead.
        f.Frames(15);
        Approx.Equal(70, n.LocalPosition.Y, 1e-3f);
        f.Frames(15);
        Assert.Equal(100, n.LocalPosition.Y);
        // The tween ended at 1 s, but the trailing interval keeps the sequence alive until 1.5 s,
        // which is frame 90.
        Assert.True(seq.IsActive);
        f.Frames(30);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Prepend_and_prepend_interval_move_everything_later()
    {
        var f = new TweenFixture();
        var n = f.Node();
        var log = new List<(string, long)>();
        // Each prepend shifts what is already there. Callback "a" and the x tween begin at 0, move
        // to 0.25 s behind the y tween, then to 0.5 s behind the interval. The callback "first"
        // has no length, so it lands at 0 and shifts nothing.
        var seq = f.World.Sequence()
            .AppendCallback(() => log.Add(("a", f.World.Clock.FrameCount)))
            .Append(n.TweenLocalMoveX(10, 0.5f))
            .Prepend(n.TweenLocalMoveY(10, 0.25f))
            .PrependInterval(0.25f)
            .PrependCallback(() => log.Add(("first", f.World.Clock.FrameCount)));
        Assert.Equal(1f, seq.Duration);
        f.Frames(FramesFor(0.5f));
        // Time zero is reached in the first step, so "first" reports frame 1 and not 0; "a" at 0.5
        // s reports frame 30.
        Assert.Equal(new[] { ("first", 1L), ("a", 30L) }, log);
        Assert.Equal(10, n.LocalPosition.Y);
        // The x tween's slot only begins at 0.5 s, so x is still at its start here, while y has
        // just finished.
        Assert.Equal(0, n.LocalPosition.X);
        f.Frames(FramesFor(0.5f));
        Assert.Equal(10, n.LocalPosition.X);
    }

    [Fact]
    public void Callbacks_fire_once_each_on_the_frame_their_time_is_reached()
    {
        var f = new TweenFixture();
        var fired = new List<(float time, long frame)>();
        var seq = f.World.Sequence();
        // 0.15 is inserted last but must fire second, so the order of the results comes from the
        // times and not from the calls.
        foreach (var t in new[] { 0f, 0.25f, 0.5f, 1f, 0.15f })
        {
            float time = t;
            seq.InsertCallback(time, () => fired.Add((time, f.World.Clock.FrameCount)));
        }
        // Runs one second past the last callback, so that a callback firing a second time would
        // show up in the list.
        f.Frames(120);
        Assert.Equal(new[] { (0f, 1L), (0.15f, 9L), (0.25f, 15L), (0.5f, 30L), (1f, 60L) }, fired);
    }

    [Fact]
    public void A_frame_that_jumps_over_several_callbacks_fires_them_in_time_then_insertion_order()
    {
        var f = new TweenFixture();
        f.World.Clock.MaxDeltaTime = 10f;
        var log = new List<string>();
        // Times are added out of order, and 0.3 is used twice: "c" was inserted before "d", so it
        // must also fire before it.
        f.World.Sequence()
            .InsertCallback(0.3f, () => log.Add("c@0.3"))
            .InsertCallback(0.1f, () => log.Add("a@0.1"))
            .InsertCallback(0.3f, () => log.Add("d@0.3"))
            .InsertCallback(0.2f, () => log.Add("b@0.2"))
            .InsertCallback(2f, () => log.Add("e@2"));
        f.World.Step(0.05f);
        Assert.Empty(log);
        // Moves the time from 0.05 s to 1.05 s, across four callbacks in one step. The one at 2 s
        // must wait for the next step.
        f.World.Step(1f);
        Assert.Equal(new[] { "a@0.1", "b@0.2", "c@0.3", "d@0.3" }, log);
        f.World.Step(1f);
        Assert.Equal("e@2", log[^1]);
        // The total of five proves that the last step added only "e@2" and repeated none of the
        // earlier callbacks.
        Assert.Equal(5, log.Count);
    }

    [Fact]
    public void An_appended_callback_after_an_interval_fires_when_the_interval_ends()
    {
        var f = new TweenFixture();
        long frame = 0;
        // The second interval keeps the callback away from the end of the sequence, so frame 30
        // can only come from the callback's own time and not from completion.
        f.World.Sequence().AppendInterval(0.5f).AppendCallback(() => frame = f.World.Clock.FrameCount).AppendInterval(1f);
        f.Frames(100);
        Assert.Equal(30, frame);
    }

    [Fact]
    public void Restart_loops_fire_every_callback_once_per_pass_including_time_zero()
    {
        var f = new TweenFixture();
        var log = new List<string>();
        // The last callback makes one pass 1 s long without any tween, so three passes take 180
        // frames and the 200 frames below run past the end.
        var seq = f.World.Sequence()
            .InsertCallback(0f, () => log.Add("0"))
            .InsertCallback(0.5f, () => log.Add("0.5"))
            .InsertCallback(1f, () => log.Add("1"))
            .SetLoops(3)
            .OnStepComplete(() => log.Add("|"));
        f.Frames(200);
        // At each turn between passes, the callback at the end fires first, then the step
        // callback, then the callback at time zero of the next pass.
        Assert.Equal(new[] { "0", "0.5", "1", "|", "0", "0.5", "1", "|", "0", "0.5", "1", "|" }, log);
        Assert.False(seq.IsActive);
    }

    [Theory]
    // seconds, expected x, expected y: x goes 0→10 in the first second, y 0→4 in the second
    [InlineData(0.5f, 5f, 0f)]
    [InlineData(1.5f, 10f, 2f)]
    [InlineData(2.5f, 5f, 0f)]   // second pass: both back at their captured starts, then x again
    [InlineData(3.5f, 10f, 2f)]
    [InlineData(4f, 10f, 4f)]
    public void Restart_loops_of_a_sequence_replay_its_children_from_their_captured_starts(float seconds, float x, float y)
    {
        var f = new TweenFixture();
        var n = f.Node();
        // One pass lasts 2 s, so 2.5 s is 0.5 s into the second pass: x is at 5 again and y is
        // back at 0, although its own tween has not begun in this pass.
        f.World.Sequence()
            .Append(n.TweenLocalMoveX(10, 1f).SetEase(Ease.Linear))
            .Append(n.TweenLocalMoveY(4, 1f).SetEase(Ease.Linear))
            .SetLoops(2);
        f.Frames(FramesFor(seconds));
        Approx.Equal(x, n.LocalPosition.X, 1e-3f);
        Approx.Equal(y, n.LocalPosition.Y, 1e-3f);
    }

    [Fact]
    public void Ping_pong_loops_play_back_in_reverse_without_repeating_the_turning_point()
    {
        var f = new TweenFixture();
        var n = f.Node();
        var log = new List<string>();
        f.World.Sequence()
            .InsertCallback(0f, () => log.Add("0"))
            .InsertCallback(0.25f, () => log.Add("a"))
            .InsertCallback(0.75f, () => log.Add("b"))
            .InsertCallback(1f, () => log.Add("1"))
            .Insert(0, n.TweenLocalMoveX(10, 1f).SetEase(Ease.Linear))
            .SetLoops(3, LoopType.PingPong);
        f.Frames(90); // forward pass, then half way back
        // After 1.5 s the playhead has come back to 0.5, passing "b" at 0.75 but not yet "a" at
        // 0.25. The callback at the turning point is logged once, although both passes touch it.
        Assert.Equal(new[] { "0", "a", "b", "1", "b" }, log);
        Approx.Equal(5, n.LocalPosition.X, 1e-3f);
        f.Frames(90);
        // The rest of the way back passes "a" and "0", and the third pass runs forward without
        // logging "0" again. With an odd number of passes, x ends at 10 and not at its start.
        Assert.Equal(new[] { "0", "a", "b", "1", "b", "a", "0", "a", "b", "1" }, log);
        Assert.Equal(10, n.LocalPosition.X);
    }

    [Fact]
    public void A_nested_sequence_is_driven_by_its_parent()
    {
        var f = new TweenFixture();
        var n = f.Node();
        int innerCallbacks = 0;
        var inner = f.World.Sequence()
            .Append(n.TweenLocalMoveX(10, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => innerCallbacks++);
        // The slots are 0.5 s of waiting, 1 s for the inner sequence and 0.5 s for the way back,
        // so the inner one runs from 0.5 s to 1.5 s.
        var outer = f.World.Sequence().AppendInterval(0.5f).Append(inner).Append(n.TweenLocalMoveX(0, 0.5f).SetEase(Ease.Linear));
        Assert.Equal(2f, outer.Duration);
        Assert.True(inner.IsActive);
        Assert.Equal(1, f.Runner.ActiveCount); // only the outer sequence is top-level
        // 1 s on the outer timeline is 0.5 s on the inner one, so x is half way and the inner end
        // callback has not fired.
        f.Frames(60);
        Approx.Equal(5, n.LocalPosition.X, 1e-3f);
        Assert.Equal(0, innerCallbacks);
        f.Frames(30);
        Assert.Equal(10, n.LocalPosition.X);
        Assert.Equal(1, innerCallbacks);
        f.Frames(30);
        Assert.Equal(0, n.LocalPosition.X);
        Assert.False(inner.IsActive); // killed with its parent
    }

    [Fact]
    public void A_tween_with_its_own_yoyo_loops_fills_its_whole_slot()
    {
        var f = new TweenFixture();
        var n = f.Node();
        n.LocalPosition = new Vector3(0, 20, 0);
        // The first slot is two passes of 0.25 s: y goes from 20 to -10 by frame 15 and is back at
        // 20 by frame 30, where the x tween takes over.
        var seq = f.World.Sequence()
            .Append(n.TweenLocalMoveY(-10, 0.25f).SetEase(Ease.Linear).SetLoops(2, LoopType.PingPong))
            .Append(n.TweenLocalMoveX(50, 0.5f).SetEase(Ease.Linear));
        Assert.Equal(1f, seq.Duration);
        f.Frames(15);
        Approx.Equal(-10, n.LocalPosition.Y, 1e-3f);
        f.Frames(15);
        Assert.Equal(20, n.LocalPosition.Y);
        Assert.Equal(0, n.LocalPosition.X);
        f.Frames(30);
        Assert.Equal(50, n.LocalPosition.X);
    }

    [Fact]
    public void A_delay_on_a_child_shifts_it_inside_its_slot()
    {
        var f = new TweenFixture();
        var n = f.Node();
        var seq = f.World.Sequence()
            .Append(n.TweenLocalMoveX(10, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f))
            .AppendCallback(() => { });
        // The delay counts towards the slot, 0.5 s + 0.5 s, and the empty callback adds no length.
        Assert.Equal(1f, seq.Duration);
        f.Frames(30);
        Assert.Equal(0, n.LocalPosition.X);
        // Frame 45 is 0.75 s, of which 0.5 s is delay, so the tween is half way through its own
        // 0.5 s.
        f.Frames(15);
        Approx.Equal(5, n.LocalPosition.X, 1e-3f);
    }

    [Fact]
    public void An_ease_on_the_sequence_warps_its_timeline()
    {
        var f = new TweenFixture();
        long frame = 0;
        // OutQuad: position 0.75 of a 1 s sequence is reached at 0.5 s.
        f.World.Sequence().InsertCallback(0.75f, () => frame = f.World.Clock.FrameCount).AppendInterval(0.25f).SetEase(Ease.OutQuad);
        f.Frames(60);
        Assert.Equal(30, frame);
    }

    [Fact]
    public void A_level_style_timeline_places_every_step_at_its_time()
    {
        // Jump, then x joined with y; a spin inserted at 0 runs over both.
        var f = new TweenFixture();
        var ball = f.Node("ball");
        ball.LocalPosition = new Vector3(-200, -100, 0);
        // The jump fills 0 to 1 s and the x and y moves fill 1 to 2 s. Inserting the spin at 0
        // with a length of 2 s does not make the sequence any longer.
        f.World.Sequence().SetTarget(ball)
            .Append(ball.TweenJump(new Vector3(40, 130, 0), 300, 1, 1f).SetEase(Ease.Linear))
            .Append(ball.TweenLocalMoveX(-30, 1f).SetEase(Ease.OutBounce))
            .Join(ball.TweenLocalMoveY(-40, 1f).SetEase(Ease.OutBounce))
            .Insert(0, ball.TweenSpin(1080, 2f));

        f.Frames(30);
        // Half way through the jump: on the straight line plus the full arc height.
        Approx.Equal(new Vector3(-80, 15 + 300, 0), ball.LocalPosition, 1e-2f);
        f.Frames(30);
        // Exact comparison: the jump must land on its target without a rounding remainder, because
        // the x and y moves read their starts here.
        Assert.Equal(new Vector3(40, 130, 0), ball.LocalPosition);
        f.Frames(60);
        Assert.Equal(new Vector3(-30, -40, 0), ball.LocalPosition);
        Assert.Equal(System.Numerics.Quaternion.Identity, ball.LocalRotation); // three whole turns
        Assert.Equal(0, f.Runner.ActiveCount);
    }

    [Fact]
    public void A_sequence_is_locked_once_it_plays_and_refuses_tweens_it_cannot_own()
    {
        var f = new TweenFixture();
        var n = f.Node();
        var seq = f.World.Sequence().Append(n.TweenLocalMoveX(1, 1f));
        var playing = n.TweenLocalMoveY(1, 1f);
        // One frame is enough to start both the sequence and the separate tween, which is what
        // makes the next two cases fail.
        f.Frames(1);
        Assert.Throws<InvalidOperationException>(() => seq.Append(n.TweenScale(2f, 1f)));
        var fresh = f.World.Sequence();
        Assert.Throws<InvalidOperationException>(() => fresh.Append(playing));
        Assert.Throws<InvalidOperationException>(() => fresh.Append(fresh));
        var killed = n.TweenScale(2f, 1f);
        killed.Kill();
        Assert.Throws<InvalidOperationException>(() => fresh.Append(killed));
        var child = n.TweenScale(3f, 1f);
        // The refused calls leave the new sequence usable: it still accepts a tween that has not
        // started. From here on that tween is owned, so neither another sequence nor a direct
        // settings call may touch it.
        fresh.Append(child);
        Assert.Throws<InvalidOperationException>(() => f.World.Sequence().Append(child));
        Assert.Throws<InvalidOperationException>(() => child.SetLoops(2));
    }

    [Fact]
    public void Endless_loops_on_a_child_play_once_with_a_warning()
    {
        var f = new TweenFixture();
        var n = f.Node();
        var seq = f.World.Sequence().Append(n.TweenLocalMoveX(1, 1f).SetLoops(-1));
        // A child without an end would leave the parent without a length, so its loop count is
        // treated as one pass of 1 s. The caller gets a warning and no exception.
        Assert.Equal(1f, seq.Duration);
        Assert.Single(f.Warnings);
    }

    [Fact]
    public void A_callback_that_kills_its_sequence_stops_the_rest_of_the_frame()
    {
        var f = new TweenFixture();
        f.World.Clock.MaxDeltaTime = 10f;
        var log = new List<string>();
        // C# requires the variable to be assigned before the lambda captures it. By the time the
        // callback runs, it holds the finished sequence.
        Sequence seq = default;
        seq = f.World.Sequence()
            .InsertCallback(0.1f, () => { log.Add("a"); seq.Kill(); })
            .InsertCallback(0.2f, () => log.Add("b"));
        // This step covers both callback times, so "b" is missing from the log only because the
        // kill in "a" takes effect at once.
        f.World.Step(1f);
        Assert.Equal(new[] { "a" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Fading_an_image_inside_a_timeline_ends_exactly()
    {
        var f = new TweenFixture();
        var img = f.Node().AddComponent<Image>();
        f.World.Sequence().Insert(1f, img.TweenFade(0f, 1f)).Insert(1f, img.Node.TweenLocalMoveX(460, 0.5f));
        // 1 s is exactly where both inserted tweens begin, so the alpha must still be the
        // untouched 1. The move ends at 1.5 s and its value holds while the fade runs on to 2 s.
        f.Frames(60);
        Assert.Equal(1f, img.Alpha);
        f.Frames(60);
        Assert.Equal(0f, img.Alpha);
        Assert.Equal(460, img.Node.LocalPosition.X);
    }
}

/*
 * Checks the TweenRunner, which holds a world's tweens, steps them with the world and kills,
 * pauses or lists them. Tests create tweens through node, component or world calls, advance
 * frames, and look at the handles and at the runner's counts. The rules they pin down are that a
 * tween belongs to one target, that a tween inside a sequence is not listed by itself, and that
 * the list keeps creation order. Further tests cover the pooling of finished tweens, stale
 * handles, destroyed nodes and exceptions thrown by user code.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class RunnerTests
{
    [Fact]
    public void The_runner_is_made_once_registered_and_stepped_by_the_world()
    {
        var w = new Engine.Core.World();
        var r = w.GetTweenRunner();
        Assert.Same(r, w.GetTweenRunner());
        Assert.Same(r, w.Tweens);
        Assert.Same(r, w.Services.Get<TweenRunner>());
        var n = w.CreateNode("n");
        n.TweenLocalMoveX(1, 0.1f);
        // Six steps of 1/60 s make up the 0.1 s duration. Nothing but World.Step is called, so the
        // world itself must drive the runner.
        for (int i = 0; i < 6; i++) w.Step(1 / 60f);
        Assert.Equal(1, n.LocalPosition.X);
    }

    [Fact]
    public void A_template_node_outside_a_world_cannot_be_tweened()
    {
        // Made with new and not by a world, so there is no runner the tween could join.
        var proto = new Node("proto");
        Assert.Throws<InvalidOperationException>(() => proto.TweenScale(2f, 1f));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Kill_all_of_a_target_kills_only_that_targets_tweens(bool complete, bool insideSequence)
    {
        var f = new TweenFixture();
        var a = f.Node("a");
        var b = f.Node("b");
        var image = a.AddComponent<Image>();
        var moveA = a.TweenLocalMoveX(10, 1f).SetEase(Ease.Linear);
        var fadeA = image.TweenFade(0, 1f);
        var moveB = b.TweenLocalMoveX(10, 1f);
        Sequence seq = default;
        // Puts one child for each target into the same sequence, so the kill has to pick a single
        // child out of it.
        if (insideSequence) seq = f.World.Sequence().Append(a.TweenScale(2f, 1f)).Join(b.TweenScale(2f, 1f));
        f.Frames(30);

        int killed = f.Runner.KillAll(a, complete);
        // A matching child inside a sequence counts too: the move and the scale make 2. The fade
        // targets the image and is not counted.
        Assert.Equal(insideSequence ? 2 : 1, killed);
        Assert.False(moveA.IsActive);
        Assert.True(fadeA.IsActive); // a graphic is its own target
        Assert.True(moveB.IsActive);
        // Half way the linear move stands at 5 and stays there when killed; with complete it first
        // jumps to 10.
        Approx.Equal(complete ? 10 : 5, a.LocalPosition.X, 1e-3f);
        if (insideSequence)
        {
            var scaleA = a.LocalScale;
            f.Frames(15);
            Assert.True(seq.IsActive);
            Assert.Equal(scaleA, a.LocalScale); // the killed child stops
            Assert.True(b.LocalScale.X > 1.5f); // the other child plays on
        }
    }

    [Fact]
    public void Kill_tweens_of_a_node_can_include_its_components()
    {
        var f = new TweenFixture();
        var a = f.Node("a");
        var child = f.Node("child", a);
        var image = a.AddComponent<Image>();
        var label = a.AddComponent<Label>();
        var move = a.TweenLocalMoveX(10, 1f);
        var fade = image.TweenFade(0, 1f);
        var text = label.TweenText("hello", 1f);
        var childMove = child.TweenLocalMoveX(3, 1f);

        Assert.Equal(1, a.KillTweens());
        Assert.True(fade.IsActive);
        // The first kill took the old move, so a new one is needed to show that node and component
        // tweens die together.
        move = a.TweenLocalMoveX(10, 1f);
        // The new move, the fade and the text; the child node's tween is not counted.
        Assert.Equal(3, a.KillTweens(includeComponents: true));
        Assert.False(move.IsActive || fade.IsActive || text.IsActive);
        Assert.True(childMove.IsActive); // children are not included
    }

    [Fact]
    public void Pause_and_play_all_act_on_the_targets_top_level_tweens()
    {
        var f = new TweenFixture();
        var ground = f.Node("ground");
        var other = f.Node("other");
        var scroll = ground.TweenLocalMoveY(-300, 30f).SetEase(Ease.Linear).SetSnapping();
        other.TweenLocalMoveY(-300, 30f).SetEase(Ease.Linear);
        f.Frames(60);
        Assert.Equal(1, ground.PauseTweens());
        f.Frames(60);
        // One second at 10 units a second was played before the pause; the second after it must
        // add nothing, while the other node reaches -20.
        Assert.Equal(-10, ground.LocalPosition.Y);
        Assert.Equal(-20, other.LocalPosition.Y, 3);
        Assert.Equal(1, ground.PlayTweens());
        f.Frames(60);
        Assert.Equal(-20, ground.LocalPosition.Y);
        Assert.True(scroll.IsPlaying);
    }

    [Fact]
    public void The_playing_list_is_in_creation_order_and_keeps_paused_and_kept_finished_tweens()
    {
        var f = new TweenFixture();
        var n = f.Node();
        var kept = n.TweenScale(2f, 0.1f).SetAutoKill(false);
        var paused = n.TweenLocalMoveX(1, 1f).SetAutoPlay(false);
        var shortLived = n.TweenLocalMoveY(1, 0.05f);
        // The move is owned by the sequence, so the list below shows the sequence in its place.
        var seq = f.World.Sequence().Append(n.TweenLocalMoveZ(1, 1f));
        var last = n.TweenSpin(90, 1f);
        // 10 frames are 0.167 s: the kept scale has finished but stays, and the 0.05 s move has
        // finished and been killed.
        f.Frames(10);
        kept.Restart(); // restarting does not move it to the end

        var list = new List<Tween>();
        f.Runner.GetPlayingTweens(list);
        Assert.Equal(new[] { kept, paused, (Tween)seq, last }, list);
        Assert.Equal(4, f.Runner.ActiveCount);
        Assert.False(shortLived.IsActive);
    }

    [Fact]
    public void Killing_from_the_index_recorded_at_level_set_up_kills_exactly_the_level_tweens()
    {
        var f = new TweenFixture();
        var window = f.Node("window");
        var level = f.Node("level");
        // Window animations made before the level: kept, paused or running.
        var popIn = window.TweenScale(1f, 0.15f).SetAutoKill(false).SetAutoPlay(false).SetIgnoreTimeScale();
        var floatText = f.World.Sequence().SetAutoKill(false).SetAutoPlay(false).Append(window.TweenAnchorPosY(50, 4f));
        var spinner = window.TweenSpin(360, 1f).SetLoops(-1);

        // The count serves as an index because later tweens are appended behind the present ones.
        // This holds only while none of the earlier tweens dies: here two are kept by
        // SetAutoKill(false) and the spinner loops without end. One death among them would shift
        // the cut and spare a level tween.
        int startIndex = f.Runner.ActiveCount;
        // The number of tweens created so far, which does not depend on how many are still alive.
        long stamp = f.Runner.CreatedCount;

        // The level runs: its own tweens and sequences, some already finished.
        var a = level.TweenLocalMoveX(100, 5f);
        var s = f.World.Sequence().Append(level.TweenScale(2f, 1f)).AppendCallback(() => { });
        // Finishes within the 30 frames, so the level part of the list has already lost an entry
        // when the cut is made.
        level.TweenLocalMoveY(1, 0.1f);
        f.Frames(30);
        popIn.Restart(); // a window tween restarted during the level survives
        var b = level.AddComponent<Image>().TweenFade(0, 3f);

        var list = new List<Tween>();
        f.Runner.GetPlayingTweens(list);
        // Walks a list filled beforehand, so the kills do not depend on the runner's own order
        // while it changes.
        for (int i = startIndex; i < list.Count; i++) list[i].Kill();

        Assert.False(a.IsActive || s.IsActive || b.IsActive);
        Assert.True(popIn.IsActive && floatText.IsActive && spinner.IsActive);
        Assert.Equal(startIndex, f.Runner.ActiveCount);

        // The creation stamp gives the same cut.
        var c = level.TweenLocalMoveX(0, 1f);
        // Everything else made after the stamp is dead by now, so just the new tween is counted.
        Assert.Equal(1, f.Runner.KillCreatedAfter(stamp));
        Assert.False(c.IsActive);
        Assert.True(spinner.IsActive);
    }

    [Fact]
    public void Destroying_a_node_kills_the_tweens_of_its_subtree_without_completing_them()
    {
        var f = new TweenFixture();
        var root = f.Node("root");
        var child = f.Node("child", root);
        var other = f.Node("other");
        var image = child.AddComponent<Image>();
        int completes = 0, kills = 0;
        var onRoot = root.TweenLocalMoveX(10, 1f).OnComplete(() => completes++).OnKill(() => kills++);
        var onChild = child.TweenScale(2f, 1f).OnComplete(() => completes++);
        var onImage = image.TweenFade(0f, 1f);
        // One child is in the doomed subtree and one outside it; the sequence must lose the first
        // and keep playing the second.
        var seq = f.World.Sequence().Append(child.TweenLocalMoveY(5, 1f)).Join(other.TweenLocalMoveY(5, 1f));
        var onOther = other.TweenLocalMoveX(10, 1f);
        f.Frames(10);

        f.World.Destroy(root);
        f.Frames(1); // destroyed at the end of this frame

        Assert.False(onRoot.IsActive || onChild.IsActive || onImage.IsActive);
        Assert.Equal(0, completes);
        // OnKill was set on the root's tween alone, so one call is the full count; OnComplete must
        // not run for a tween cut short.
        Assert.Equal(1, kills);
        Assert.True(seq.IsActive); // its other child still plays
        Assert.True(onOther.IsActive);
        // Brings the total to 71 frames, past the 1 s duration, so the surviving child can reach
        // its end.
        f.Frames(60);
        Assert.Equal(5, other.LocalPosition.Y);
        f.AssertNoErrors();
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reuses_its_object()
    {
        var f = new TweenFixture();
        var a = f.Node("a");
        var b = f.Node("b");
        var old = a.TweenLocalMoveX(10, 0.1f);
        f.Frames(10); // finished and auto-killed
        Assert.False(old.IsActive);
        f.Frames(1); // its object is back in the pool
        int pooled = f.Runner.PooledCount;
        Assert.True(pooled > 0);

        var fresh = b.TweenLocalMoveX(10, 1f).SetEase(Ease.Linear);
        // One object fewer in the pool shows that the new tween took a pooled one.
        Assert.Equal(pooled - 1, f.Runner.PooledCount); // reused, not newly made
        // Both handles hold the same core, so the reference alone cannot tell them apart; the old
        // one must still know that its tween is gone.
        Assert.Same(old.Core, fresh.Core);

        // None of these calls may throw or reach the new tween. The checks below look for their
        // traces: a changed ease, a changed loop count, a stopped or completed move.
        old.Kill();
        old.Pause();
        old.Complete();
        old.SetLoops(5).SetEase(Ease.InBounce);
        Assert.False(old.IsActive);
        Assert.Null(old.Target);
        Assert.NotEqual(old, fresh);

        f.Frames(30);
        Assert.True(fresh.IsPlaying);
        Assert.Equal(Ease.Linear, fresh.Ease);
        Assert.Equal(1, fresh.Loops);
        Approx.Equal(5, b.LocalPosition.X, 1e-3f);
    }

    [Fact]
    public void A_sequence_and_its_children_go_back_to_the_pools_when_it_dies()
    {
        var f = new TweenFixture();
        var n = f.Node();
        for (int round = 0; round < 3; round++)
        {
            f.World.Sequence().Append(n.TweenLocalMoveX(1, 0.05f)).Append(n.TweenScale(2f, 0.05f)).AppendCallback(() => { });
            // 8 frames are 0.133 s, enough for the 0.1 s of the sequence and for the return to the
            // pools.
            f.Frames(8);
            Assert.Equal(0, f.Runner.ActiveCount);
            // The sequence and its two tweens; the callback adds nothing to the count. A larger
            // number in a later round would mean that objects are created instead of reused.
            Assert.Equal(3, f.Runner.PooledCount); // the same three objects each round
        }
    }

    [Fact]
    public void A_tween_whose_setter_throws_is_killed_and_logged_and_the_others_go_on()
    {
        var f = new TweenFixture();
        var n = f.Node();
        // The exception comes from the setter, without which the tween cannot work, so it is
        // killed. The throwing OnUpdate below merely watches, and its tween survives.
        var bad = f.World.TweenTo(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        var good = n.TweenLocalMoveX(1, 0.5f);
        int calls = 0;
        var noisy = n.TweenScale(2f, 1f).OnUpdate(() => { calls++; throw new Exception("callback"); });
        f.Frames(30);
        Assert.False(bad.IsActive);
        Assert.Equal(1, n.LocalPosition.X);
        Assert.True(noisy.IsActive); // a failing callback is logged, the tween goes on
        // One call a frame for 30 frames: throwing does not unsubscribe the callback.
        Assert.Equal(30, calls);
        Assert.Contains(f.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Kill_all_kills_everything_and_runs_on_kill()
    {
        var f = new TweenFixture();
        var n = f.Node();
        int kills = 0;
        n.TweenLocalMoveX(1, 1f).OnKill(() => kills++);
        f.World.Sequence().Append(n.TweenScale(2f, 1f).OnKill(() => kills++)).OnKill(() => kills++);
        // Without a target the result counts top-level tweens, the move and the sequence. The
        // child dies with its sequence and still runs its own OnKill, which makes three calls.
        Assert.Equal(2, f.Runner.KillAll());
        Assert.Equal(3, kills);
        Assert.Equal(0, f.Runner.ActiveCount);
    }
}

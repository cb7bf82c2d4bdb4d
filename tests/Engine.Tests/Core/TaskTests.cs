/*
 * Checks when tasks resume, stop and fail as a world is stepped at fixed frame times. Make
 * supplies a world with one component to own tasks, and After turns a single wait into a routine
 * that calls back once the wait ends. Tests count frames or callbacks to see exactly when that
 * happens.
 */
using System.Collections;
using Engine.Core;
using Engine.Scene;
using Engine.Tasks;

namespace Engine.Tests.Core;

public class TaskTests
{
    private sealed class Owner : Component { }

    private static (World, Owner) Make()
    {
        var w = new World();
        var o = w.CreateNode("owner").AddComponent<Owner>();
        return (w, o);
    }

    /// <summary>
    /// The callback runs only on resumption, so a task stopped during the wait never reaches it.
    /// </summary>
    private static IEnumerator After(object wait, Action done)
    {
        yield return wait;
        done();
    }

    /// <summary>
    /// A 1 s wait takes 60 frames at 1/60 s. At half speed a game wait needs 120, while a real-time
    /// wait ignores the scale and still ends at zero.
    /// </summary>
    [Theory]
    // wait kind, time scale during the run, frames until it fires at 60 fps
    [InlineData("game", 1f, 60)]
    [InlineData("real", 1f, 60)]
    [InlineData("real", 0f, 60)]
    [InlineData("game", 0.5f, 120)]
    public void Waits_end_in_the_first_frame_the_time_has_passed(string kind, float scale, int expectedFrame)
    {
        var (w, o) = Make();
        w.Clock.TimeScale = scale;
        int firedAt = -1;
        object wait = kind == "game" ? new WaitSeconds(1f) : new WaitRealSeconds(1f);
        o.StartTask(After(wait, () => firedAt = (int)w.Clock.FrameCount));
        // The cap of 200 frames turns a wait that never ends into a failed assertion with -1
        // rather than a hang.
        for (int i = 0; i < 200 && firedAt < 0; i++) w.Step(1 / 60f);
        Assert.Equal(expectedFrame, firedAt);
    }

    [Fact]
    public void Game_wait_holds_while_time_scale_is_zero()
    {
        var (w, o) = Make();
        bool fired = false;
        o.StartTask(After(new WaitSeconds(0.5f), () => fired = true));
        w.Clock.TimeScale = 0;
        // 300 frozen frames are 5 s of real time and must add nothing to the wait; the 30 frames
        // after it supply the full 0.5 s.
        for (int i = 0; i < 300; i++) w.Step(1 / 60f);
        Assert.False(fired);
        w.Clock.TimeScale = 1;
        for (int i = 0; i < 30; i++) w.Step(1 / 60f);
        Assert.True(fired);
    }

    [Fact]
    public void Zero_wait_never_ends_in_the_frame_it_began()
    {
        var (w, o) = Make();
        int fired = 0;
        // Even a wait of zero costs one frame: it fires in the first step, not inside StartTask.
        o.StartTask(After(new WaitSeconds(0), () => fired++));
        Assert.Equal(0, fired);
        w.Step(1 / 60f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Stopped_tasks_never_resume_and_destroying_the_owner_stops_its_tasks()
    {
        var (w, o) = Make();
        int a = 0, b = 0;
        // Yielding null waits one frame. As the owner survives until the end of the first step,
        // only StopTask keeps this one from firing.
        var h = o.StartTask(After(null!, () => a++));
        o.StartTask(After(new WaitSeconds(0.1f), () => b++));
        o.StopTask(h);
        w.Destroy(o.Node);
        // 20 frames is about 0.33 s, well past the 0.1 s wait, so b stays 0 only because its owner
        // is gone.
        for (int i = 0; i < 20; i++) w.Step(1 / 60f);
        Assert.Equal(0, a);
        Assert.Equal(0, b);
        Assert.Equal(0, w.Tasks.Count);
    }

    [Fact]
    public void Nested_routines_run_as_one_task_and_exceptions_end_only_that_task()
    {
        var (w, o) = Make();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner-done"); }
        // Yielding another enumerator runs it to its end before the outer routine goes on.
        IEnumerator Outer() { log.Add("outer"); yield return Inner(); log.Add("outer-done"); }
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        var errors = new List<string>();
        w.Log.LineLogged += l => errors.Add(l.Message);
        o.StartTask(Outer());
        o.StartTask(Bad());
        // The exception from Bad must not escape Step; it reaches the world's log as one line
        // while the other task finishes.
        w.Step(0.1f);
        w.Step(0.1f);
        Assert.Equal(new[] { "outer", "inner", "inner-done", "outer-done" }, log);
        Assert.Single(errors);
        Assert.Contains("boom", errors[0]);
    }
}

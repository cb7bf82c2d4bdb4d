/*
 * Checks the timing and key rules of CoroutineManager against a world whose clock moves only when
 * a test steps it. A test schedules callbacks, advances time with Step or StepSeconds, then
 * compares a log or counter with the expected moments. Times are exact to the frame because no
 * wall clock is involved. The manager is reached through Instance, so a GameWorld has to exist
 * before the first call on Co.
 */
using Game.Sched;

namespace Game.Tests.Sched;

public class CoroutineManagerTests
{
    /// <summary>
    /// Looks up Instance on each use instead of caching it, so a test sees the manager of its own
    /// world and the fresh one after a destroy.
    /// </summary>
    private static CoroutineManager Co => CoroutineManager.Instance;

    [Fact]
    public void A_new_entry_under_a_running_key_replaces_the_old_one()
    {
        using var g = new GameWorld();
        var log = new List<string>();
        // The first entry would fire at 1.00. It is replaced at 0.50, so the delay starts over and
        // only the second callback runs, at 1.50.
        Co.DelayTime(1, () => log.Add($"f@{g.World.Clock.GameTime:0.00}"), "A");
        g.StepSeconds(0.5f);
        Co.DelayTime(1, () => log.Add($"g@{g.World.Clock.GameTime:0.00}"), "A");
        g.StepSeconds(2);
        Assert.Equal(new[] { "g@1.50" }, log);
        Assert.False(Co.HasKey("A"));
    }

    [Fact]
    public void Unkeyed_entries_all_run_and_RemoveAll_stops_them_too()
    {
        using var g = new GameWorld();
        int n = 0;
        Co.DelayTime(1, () => n++);
        Co.DelayTime(1, () => n++);
        g.StepSeconds(1.1f);
        Assert.Equal(2, n);
        // One unkeyed game delay and one keyed real delay are pending here. RemoveAll has to drop
        // both kinds, so n stays at 2.
        Co.DelayTime(1, () => n++);
        Co.DelayRealTime(1, () => n++, "K");
        Co.RemoveAll();
        g.StepSeconds(2);
        Assert.Equal(2, n);
        Assert.False(Co.HasKey("K"));
    }

    [Fact]
    public void Game_delays_wait_while_time_is_frozen_and_real_delays_do_not()
    {
        using var g = new GameWorld();
        // -1 marks a callback that has not run. The real delay fires at 2, inside the freeze; the
        // game delay gets 1 s before the freeze and 1 s after it, so it fires at 1 + 5 + 1 = 7 on
        // the real clock.
        double gameAt = -1, realAt = -1;
        Co.DelayTime(2, () => gameAt = g.World.Clock.RealTime);
        Co.DelayRealTime(2, () => realAt = g.World.Clock.RealTime);
        g.StepSeconds(1);
        g.World.Clock.TimeScale = 0;
        g.StepSeconds(5);
        g.World.Clock.TimeScale = 1;
        g.StepSeconds(2);
        Assert.Equal(2.0, realAt, 2);
        Assert.Equal(7.0, gameAt, 2);
    }

    [Fact]
    public void DelayFrame_never_calls_back_inside_the_scheduling_call()
    {
        using var g = new GameWorld();
        bool called = false;
        // Even the shortest delay waits for the next step, so a caller can finish its own work
        // before the callback runs.
        Co.DelayFrame(() => called = true);
        Assert.False(called);
        g.Step();
        Assert.True(called);
    }

    [Fact]
    public void Repeat_runs_at_once_then_every_interval_and_finishes_one_interval_later()
    {
        using var g = new GameWorld();
        var log = new List<string>();
        // The first run happens inside the call, before any step. With three runs 0.5 apart the
        // last is at 1.0, and the finish callback waits one more interval, until 1.5.
        Co.Repeat(0.5f, 3, () => log.Add($"f@{g.World.Clock.GameTime:0.0}"), () => log.Add($"g@{g.World.Clock.GameTime:0.0}"));
        Assert.Equal(new[] { "f@0.0" }, log);
        g.StepSeconds(2);
        Assert.Equal(new[] { "f@0.0", "f@0.5", "f@1.0", "g@1.5" }, log);
    }

    [Fact]
    public void Repeat_zero_times_finishes_inside_the_call_and_leaves_no_key()
    {
        using var g = new GameWorld();
        int f = 0, fin = 0, old = 0;
        Co.DelayTime(1, () => old++, "R");
        // A count of zero still claims the key, which drops the older delay, then calls the finish
        // callback at once and releases the key.
        Co.Repeat(0.5f, 0, () => f++, () => fin++, "R");
        Assert.Equal((0, 1), (f, fin));
        Assert.False(Co.HasKey("R"));
        g.StepSeconds(2);
        Assert.Equal(0, old); // replaced by the new request
    }

    [Fact]
    public void Removing_a_fired_or_unknown_key_does_nothing()
    {
        using var g = new GameWorld();
        int n = 0;
        Co.DelayTime(0.1f, () => n++, "A");
        // The entry fires at 0.1 and is gone by now, so removing "A" meets a spent key, "never" an
        // unknown one and the last call a null one.
        g.StepSeconds(0.5f);
        Co.Remove("A");
        Co.Remove("never");
        Co.Remove(null);
        Assert.Equal(1, n);
    }

    [Fact]
    public void Callbacks_run_after_every_frame_hook_of_the_frame()
    {
        using var g = new GameWorld();
        var order = new List<string>();
        var probe = g.World.CreateNode("probe").AddComponent<HookProbe>();
        probe.Order = order;
        // Scheduled before the step, yet it must land after the probe's OnUpdate within that same
        // frame.
        Co.DelayFrame(() => order.Add("callback"));
        g.Step();
        Assert.Equal(new[] { "hook", "callback" }, order);
    }

    [Fact]
    public void A_callback_may_reschedule_itself_under_its_own_key()
    {
        using var g = new GameWorld();
        int n = 0;
        // Runs at about 0.1, 0.2 and 0.3. The entry added from inside the callback must survive
        // the clean-up of the one that is just ending, and the third run adds none, so the key is
        // released.
        void Tick()
        {
            n++;
            if (n < 3) Co.DelayTime(0.1f, Tick, "loop");
        }
        Co.DelayTime(0.1f, Tick, "loop");
        g.StepSeconds(1);
        Assert.Equal(3, n);
        Assert.False(Co.HasKey("loop"));
    }

    [Fact]
    public void A_throwing_callback_ends_its_entry_and_keeps_the_key()
    {
        using var g = new GameWorld();
        // The exception goes to g.Errors and stepping goes on. Unlike a callback that returns
        // normally, this one leaves its key behind, so HasKey answers true after the entry has
        // ended.
        Co.DelayTime(0.1f, () => throw new InvalidOperationException("bad"), "T");
        g.StepSeconds(0.5f);
        Assert.True(Co.HasKey("T"));
        Assert.Contains(g.Errors, e => e.Contains("bad"));
    }

    [Fact]
    public void A_destroyed_scheduler_is_replaced_by_a_fresh_empty_one()
    {
        using var g = new GameWorld();
        int n = 0;
        var first = Co;
        first.DelayTime(0.5f, () => n++, "A");
        // The pending callback, due at 0.5, goes with its manager: one more second on the new one
        // leaves n at 0.
        g.World.Destroy(first);
        g.Step();
        var second = Co;
        Assert.NotSame(first, second);
        Assert.False(second.HasKey("A"));
        g.StepSeconds(1);
        Assert.Equal(0, n);
    }

    /// <summary>
    /// Order must be assigned before the first step, since OnUpdate adds to it without a null
    /// check.
    /// </summary>
    private sealed class HookProbe : Engine.Scene.Component
    {
        public List<string> Order = null!;
        protected override void OnUpdate() => Order.Add("hook");
    }
}

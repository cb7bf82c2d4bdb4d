/*
 * Pins down the order in which a world calls component hooks, frame systems, tasks and render
 * handlers. Recorder and Phases append a label to a shared list whenever the world calls them, and
 * each test compares that list with the exact sequence expected. The log is cleared between
 * actions, so each comparison covers only the last one.
 */
using System.Collections;
using Engine.Core;
using Engine.Scene;
using Engine.Tasks;

namespace Engine.Tests.Core;

public class FrameOrderTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Must be set before the component is added, since OnCreated may write to it straight
        /// away.
        /// </summary>
        public List<string> Log = null!;
        public string Tag = "";
        protected internal override void OnCreated() => Log.Add($"{Tag}:created");
        protected internal override void OnEnabled() => Log.Add($"{Tag}:enabled");
        protected internal override void OnStart() => Log.Add($"{Tag}:start");
        protected internal override void OnUpdate() => Log.Add($"{Tag}:update");
        protected internal override void OnLateUpdate() => Log.Add($"{Tag}:late");
        protected internal override void OnDisabled() => Log.Add($"{Tag}:disabled");
        protected internal override void OnDestroyed() => Log.Add($"{Tag}:destroyed");
    }

    /// <summary>
    /// Stands in for the input and tween systems, logging its name when the world reaches that
    /// phase.
    /// </summary>
    private sealed class Phases : IFrameSystem
    {
        public List<string> Log = null!;
        public string Name = "";
        public void Step(World world) => Log.Add(Name);
    }

    private static Recorder AddRecorder(Node n, List<string> log, string tag)
    {
        var r = new Recorder { Log = log, Tag = tag };
        n.AddComponent(r);
        return r;
    }

    [Fact]
    public void Lifecycle_runs_in_order_and_frame_phases_are_fixed()
    {
        var log = new List<string>();
        var world = new World();
        world.Input = new Phases { Log = log, Name = "input" };
        world.Tweens = new Phases { Log = log, Name = "tweens" };
        world.Render += _ => log.Add("render");
        var node = world.CreateNode("a");
        var rec = AddRecorder(node, log, "a");
        // The routine runs up to its first yield inside this call, so task:0 is logged before any
        // frame.
        rec.StartTask(Routine(log));
        Assert.Equal(new[] { "a:created", "a:enabled", "task:0" }, log);

        log.Clear();
        world.Step(1 / 60f);
        // Tasks resume after all updates and before tweens; late updates follow, so they see the
        // results of both.
        Assert.Equal(new[] { "input", "a:start", "a:update", "task:1", "tweens", "a:late", "render" }, log);

        log.Clear();
        // Destruction is deferred: the node still gets its update and late update, and is disabled
        // and then destroyed after render.
        world.Destroy(node);
        world.Step(1 / 60f);
        Assert.Equal(new[] { "input", "a:update", "tweens", "a:late", "render", "a:disabled", "a:destroyed" }, log);
        Assert.True(node.IsDestroyed);
        Assert.Empty(world.Roots);
    }

    private static IEnumerator Routine(List<string> log)
    {
        log.Add("task:0");
        yield return null;
        log.Add("task:1");
        // Long enough to keep the task silent in the later frame, whose log must show no task
        // entry.
        yield return new WaitSeconds(100);
    }

    [Fact]
    public void Hooks_run_in_creation_order_and_inactive_nodes_get_none()
    {
        var log = new List<string>();
        var world = new World();
        var parent = world.CreateNode("p");
        // b is created before a, so creation order can't be mistaken for name order.
        var b = world.CreateNode("b", parent);
        var a = world.CreateNode("a", parent);
        AddRecorder(b, log, "b");
        AddRecorder(a, log, "a");
        // Uses up the one-time start hooks so that the next frame logs only the repeating ones.
        world.Step(0.1f);
        log.Clear();
        world.Step(0.1f);
        Assert.Equal(new[] { "b:update", "a:update", "b:late", "a:late" }, log);

        log.Clear();
        // Children go inactive with their parent and are told during the call, not at the next
        // step.
        parent.SetActive(false);
        Assert.Equal(new[] { "b:disabled", "a:disabled" }, log);
        log.Clear();
        world.Step(0.1f);
        Assert.Empty(log);
        parent.SetActive(true);
        // Reactivating repeats only the enabled hook; created does not run again.
        Assert.Equal(new[] { "b:enabled", "a:enabled" }, log);
    }

    [Fact]
    public void Component_on_inactive_node_is_created_only_when_activated()
    {
        var log = new List<string>();
        var world = new World();
        var n = world.CreateNode("n");
        n.SetActive(false);
        var r = AddRecorder(n, log, "n");
        Assert.Empty(log);
        // With the component switched off, activating the node runs created alone. Switching it on
        // later adds enabled without a second created.
        r.Enabled = false;
        n.SetActive(true);
        Assert.Equal(new[] { "n:created" }, log);
        r.Enabled = true;
        Assert.Equal(new[] { "n:created", "n:enabled" }, log);
    }
}

/*
 * Checks when nodes and components are torn down: Destroy waits for the end of the frame,
 * DestroyImmediate acts within the call. Probe components write their callbacks to one list shared
 * through AddProbe, so a test can compare the order across several nodes.
 */
using Engine.Core;
using Engine.Scene;

namespace Engine.Tests.Scene;

public class DestroyTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Must be set before any callback runs; AddProbe does so as it creates the probe.
        /// </summary>
        public List<string> Log = null!;
        public Node? DestroyInUpdate;
        public Node? Watch;

        protected internal override void OnUpdate()
        {
            // Cleared after use, so the request is made in one frame only.
            if (DestroyInUpdate != null) { World.Destroy(DestroyInUpdate); DestroyInUpdate = null; }
        }

        protected internal override void OnLateUpdate()
        {
            // Late update follows the updates of the same frame, so this records the state between
            // the request and the teardown.
            if (Watch != null) Log.Add($"late sees {Watch.Name} active={Watch.ActiveInHierarchy} destroyed={Watch.IsDestroyed}");
        }

        protected internal override void OnDisabled() => Log.Add($"{Node.Name}:disabled");
        protected internal override void OnDestroyed() => Log.Add($"{Node.Name}:destroyed");
    }

    private readonly World _world = new();
    private readonly List<string> _log = new();

    private Probe AddProbe(Node n) => (Probe)n.AddComponent(new Probe { Log = _log });

    [Fact]
    public void A_node_destroyed_during_the_frame_lives_until_the_end_of_it()
    {
        var victim = _world.CreateNode("victim");
        var child = _world.CreateNode("child", victim);
        AddProbe(victim);
        AddProbe(child);
        var killer = AddProbe(_world.CreateNode("killer"));
        var destroyedEvents = new List<Node>();
        _world.NodeDestroying += n => destroyedEvents.Add(n);
        // A quiet frame first: the expected log below has no entry from it.
        _world.Step(1 / 60f);

        killer.DestroyInUpdate = victim;
        killer.Watch = victim;
        _world.Step(1 / 60f);

        // Disabling runs from parent to child, destruction from child to parent, so a child is
        // gone before its parent.
        Assert.Equal(new[]
        {
            "late sees victim active=True destroyed=False",
            "victim:disabled", "child:disabled",
            "child:destroyed", "victim:destroyed",
        }, _log);
        Assert.True(victim.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(victim, _world.Roots);
        // The event is raised for the node passed to Destroy, not again for its child.
        Assert.Equal(new[] { victim }, destroyedEvents);

        _log.Clear();
        // Otherwise the late update would write to the log that must stay empty.
        killer.Watch = null;
        _world.Destroy(victim); // a second destroy is ignored
        _world.Step(1 / 60f);
        Assert.Empty(_log);
    }

    [Fact]
    public void A_destroyed_component_leaves_its_node_at_the_end_of_the_frame()
    {
        var n = _world.CreateNode("n");
        var p = AddProbe(n);
        _world.Destroy(p);
        // Still attached, so code later in the frame can go on using it.
        Assert.Same(p, n.GetComponent<Probe>());
        _world.Step(1 / 60f);
        Assert.Null(n.GetComponent<Probe>());
        Assert.Empty(n.Components);
        Assert.Equal(new[] { "n:disabled", "n:destroyed" }, _log);
        Assert.False(n.IsDestroyed);
    }

    [Fact]
    public void Destroy_immediate_tears_down_at_once()
    {
        var n = _world.CreateNode("n");
        AddProbe(n);
        // No step follows, so the callbacks and the removal from the roots must come from this
        // call.
        _world.DestroyImmediate(n);
        Assert.Equal(new[] { "n:disabled", "n:destroyed" }, _log);
        Assert.Empty(_world.Roots);
    }
}

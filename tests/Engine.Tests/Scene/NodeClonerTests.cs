/*
 * Copies small node trees and checks which references move to the copy and which stay. Prototype()
 * builds a detached tree and one node in the test's world, with Linker components whose fields
 * point inside the tree, outside it, or at each other. The tests copy that tree with
 * World.Instantiate, or with NodeCloner.CloneDetached to stay outside a world, then compare copy
 * and source. Linker also logs its lifecycle callbacks, so the tests can check their order and
 * that none runs twice.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scene;

namespace Engine.Tests.Scene;

public class NodeClonerTests
{
    /// <summary>
    /// Holds references as single fields, as list and array elements and inside a MethodBinding, so
    /// remapping is tested for each of these shapes.
    /// </summary>
    private sealed class Linker : Component
    {
        public Node? Self;
        public Node? Inner;
        public Node? Outside;
        public Linker? Partner;
        public List<Node> Group = new();
        public Component?[] Parts = Array.Empty<Component?>();
        public int[] Numbers = Array.Empty<int>();
        public MethodBinding? Binding;
        public string Label = "";
        public List<string> Events = new();
        public Component? ClonedFrom;

        protected internal override void OnCreated() => Events.Add("created");
        protected internal override void OnEnabled() => Events.Add("enabled");
        protected internal override void OnStart() => Events.Add("start");
        /// <summary>
        /// Replaces the log instead of adding to it. A copy of a live node would otherwise start
        /// with the "created" and "enabled" entries copied from its source.
        /// </summary>
        protected internal override void OnCloned(Component source)
        {
            ClonedFrom = source;
            Events = new List<string> { "cloned" };
        }
    }

    private readonly World _world = new();

    /// <summary>
    /// Builds proto &gt; inner &gt; hidden with plain constructors, so the tree belongs to no
    /// world, while outside is created in _world and is not part of the tree.
    /// </summary>
    private (Node proto, Linker top, Linker innerLinker, Node outside) Prototype()
    {
        var outside = _world.CreateNode("outside");
        var proto = new Node("proto");
        var inner = new Node("inner");
        inner.SetParent(proto);
        var hidden = new Node("hidden");
        hidden.SetParent(inner);
        hidden.SetActive(false);

        var innerLinker = inner.AddComponent<Linker>();
        var top = proto.AddComponent<Linker>();
        top.Self = proto;
        top.Inner = inner;
        top.Outside = outside;
        // Together with innerLinker.Partner below this forms a cycle: whichever Linker is copied
        // first, its partner has no copy yet.
        top.Partner = innerLinker;
        // Mixes nodes from inside and outside the tree, so each element has to be remapped or kept
        // on its own.
        top.Group = new List<Node> { inner, outside, hidden };
        top.Parts = new Component?[] { innerLinker, null };
        top.Numbers = new[] { 1, 2, 3 };
        top.Binding = new MethodBinding(hidden, "Go", BindingArgumentKind.Int, "3");
        top.Label = "top";
        innerLinker.Partner = top;

        proto.AnchoredPosition = new Vector2(12, 34);
        inner.LocalScale = new Vector3(2, 2, 1);
        return (proto, top, innerLinker, outside);
    }

    [Fact]
    public void References_inside_the_copy_point_at_the_copy_and_outside_ones_are_kept()
    {
        var (proto, top, _, outside) = Prototype();
        var copy = _world.Instantiate(proto);
        var c = copy.GetComponent<Linker>()!;
        var inner = copy.Find("inner")!;
        var hidden = copy.Find("inner/hidden")!;
        var innerLinker = inner.GetComponent<Linker>()!;

        Assert.NotSame(proto, copy);
        Assert.Same(copy, c.Self);
        Assert.Same(inner, c.Inner);
        Assert.Same(outside, c.Outside);
        Assert.Same(innerLinker, c.Partner);
        // Closes the cycle within the copy; a missed remap would lead back to the prototype's
        // Linker.
        Assert.Same(c, innerLinker.Partner);
        Assert.Equal(new[] { inner, outside, hidden }, c.Group);
        Assert.Equal(new Component?[] { innerLinker, null }, c.Parts);
        Assert.Same(hidden, c.Binding!.Target);
        Assert.Equal(("Go", BindingArgumentKind.Int, "3"), (c.Binding.Method, c.Binding.ArgumentKind, c.Binding.Argument));
        Assert.Equal("top", c.Label);

        // Containers are the copy's own; the prototype still points at itself.
        Assert.NotSame(top.Group, c.Group);
        Assert.NotSame(top.Numbers, c.Numbers);
        Assert.NotSame(top.Binding, c.Binding);
        // Writing through the copy shows that the two arrays do not share storage, which equal
        // contents alone would not.
        c.Numbers[0] = 99;
        Assert.Equal(1, top.Numbers[0]);
        Assert.Same(proto, top.Self);
        Assert.Same(proto.Find("inner/hidden"), top.Binding!.Target);
    }

    [Fact]
    public void The_copy_keeps_layout_and_activity_and_runs_its_lifecycle_once()
    {
        var (proto, top, _, _) = Prototype();
        var parent = _world.CreateNode("parent");
        var copy = _world.Instantiate(proto, parent);

        Assert.Same(parent, copy.Parent);
        Assert.Equal(new Vector2(12, 34), copy.AnchoredPosition);
        Assert.Equal(new Vector3(2, 2, 1), copy.Find("inner")!.LocalScale);
        // hidden was switched off by itself, so its own flag must be copied; its parent inner
        // stays active.
        Assert.False(copy.Find("inner/hidden")!.ActiveSelf);
        Assert.True(copy.Find("inner")!.ActiveInHierarchy);

        var c = copy.GetComponent<Linker>()!;
        Assert.Same(top, c.ClonedFrom);
        // OnCloned runs before OnCreated, and OnStart is still missing because it waits for the
        // first step.
        Assert.Equal(new[] { "cloned", "created", "enabled" }, c.Events);
        _world.Step(1 / 60f);
        Assert.Equal(new[] { "cloned", "created", "enabled", "start" }, c.Events);

        // The prototype never entered a world.
        Assert.Null(proto.World);
        // Copying must not run callbacks on the source, so its log is still empty.
        Assert.Empty(top.Events);
        Assert.False(proto.ActiveInHierarchy);
    }

    [Fact]
    public void A_live_node_can_be_copied_and_the_copy_is_independent()
    {
        var (proto, _, _, _) = Prototype();
        var first = _world.Instantiate(proto);
        // The source is now a live node whose Inner already points into the first copy, so it must
        // be remapped once more.
        var second = _world.Instantiate(first);
        var c1 = first.GetComponent<Linker>()!;
        var c2 = second.GetComponent<Linker>()!;

        Assert.Same(second.Find("inner"), c2.Inner);
        Assert.Same(c1.Outside, c2.Outside);
        _world.Destroy(first);
        // Steps the world so that any deferred part of the destruction has run before the second
        // copy is checked.
        _world.Step(1 / 60f);
        Assert.False(second.IsDestroyed);
        Assert.True(second.ActiveInHierarchy);
    }

    [Fact]
    public void A_detached_clone_stays_a_prototype()
    {
        var (proto, _, _, outside) = Prototype();
        var clone = NodeCloner.CloneDetached(proto);
        var c = clone.GetComponent<Linker>()!;
        Assert.Null(clone.World);
        Assert.Same(clone.Find("inner"), c.Inner);
        Assert.Same(outside, c.Outside);
        // With no world to enter, the clone gets OnCloned but neither OnCreated nor OnEnabled.
        Assert.Equal(new[] { "cloned" }, c.Events);
    }
}

/*
 * Checks what World.Instantiate copies from a prototype node tree and what it leaves shared. The
 * first test loads a template whose fields point at nodes, components, method bindings and nested
 * objects, makes two copies under one parent, and checks that each copy's references land inside
 * that copy while sprites stay shared. It then changes and invokes things on one copy to show that
 * the other doesn't react. The second test builds a prototype by hand to cover aliasing,
 * references that leave the tree and private fields.
 */
using Engine.Core;
using Engine.Graphics;
using Engine.Scene;

namespace Engine.Tests.Templates;

public class TemplateInstantiateTests
{
    /// <summary>
    /// Door and Late are declared below the component that refers to them, so forward references
    /// must resolve. SpotImages names no component and has to find the Image from the list's
    /// element type, whereas DoorImage names it.
    /// </summary>
    private const string Yaml = """
        name: Level
        components:
          - type: Receiver
          - type: Everything
            Door: Room/Door
            DoorImage: { node: Room/Door, component: Image }
            Later: { node: Late }
            Spots: [ Room/Door, Late ]
            SpotImages: [ { node: Room/Door } ]
            Icon: star
            OnInt: { node: Late, method: Take, int: 5 }
            Clicks: [ { method: Hit }, { node: Late, method: Hit } ]
            State:
              Name: walk
              Target: Room/Door
              Frames: [ { Sprite: star } ]
              Events: [ { node: Late, method: Take, string: step } ]
            States: [ { Name: a }, { Name: b } ]
        children:
          - name: Room
            children:
              - name: Door
                components: [ { type: Image, Sprite: star } ]
          - name: Late
            components: [ { type: Receiver } ]
        """;

    [Fact]
    public void Each_copy_refers_to_its_own_nodes_components_bindings_and_nested_objects()
    {
        var prototype = TemplateBindingTests.Load(Yaml);
        var world = new World();
        var parent = world.CreateNode("Parent");
        var a = world.Instantiate(prototype, parent);
        var b = world.Instantiate(prototype, parent);

        // Find starts from the copy, so door and late are that copy's own nodes; a reference still
        // pointing at the prototype or the sibling copy would fail Assert.Same.
        foreach (var copy in new[] { a, b })
        {
            var e = copy.GetComponent<Everything>()!;
            var door = copy.Find("Room/Door")!;
            var late = copy.Find("Late")!;
            Assert.Same(door, e.Door);
            Assert.Same(door.GetComponent<Image>(), e.DoorImage);
            Assert.Same(late.GetComponent<Receiver>(), e.Later);
            Assert.Equal(new[] { door, late }, e.Spots);
            Assert.Same(door.GetComponent<Image>(), e.SpotImages.Single());
            Assert.Same(late, e.OnInt!.Target);
            Assert.Equal(new[] { copy, late }, e.Clicks.Select(c => c.Target));
            Assert.Same(door, e.State!.Target);
            Assert.Same(late, e.State.Events.Single().Target);
            Assert.Same(world, e.Door!.World);
        }

        // Correct targets alone don't prove independence: the lists and nested objects must be
        // separate instances too, or an edit through one copy would show in the other.
        var ea = a.GetComponent<Everything>()!;
        var eb = b.GetComponent<Everything>()!;
        var ep = prototype.GetComponent<Everything>()!;
        Assert.NotSame(ea.State, eb.State);
        Assert.NotSame(ea.State, ep.State);
        Assert.NotSame(ea.States, eb.States);
        Assert.NotSame(ea.States[0], eb.States[0]);
        Assert.NotSame(ea.Spots, eb.Spots);
        Assert.NotSame(ea.Clicks[0], eb.Clicks[0]);
        Assert.Same(ea.Icon, eb.Icon);                              // assets are shared, never copied
        Assert.Same(ea.State!.Frames[0].Sprite, eb.State!.Frames[0].Sprite);

        // The prototype still points at itself.
        Assert.Same(prototype.Find("Room/Door"), ep.Door);
        Assert.Same(prototype.Find("Late"), ep.State!.Events[0].Target);
        Assert.Null(prototype.World);

        // The template doesn't set Speed, so the other two must still hold its default of 1.
        ea.State.Speed = 0;
        Assert.Equal(1f, eb.State.Speed);
        Assert.Equal(1f, ep.State.Speed);

        // Late receives Take:5 from OnInt, Hit from the second click and Take:step from the event,
        // in that order, while the first click goes to the copy's root.
        ea.OnInt!.Invoke();
        foreach (var c in ea.Clicks) c.Invoke();
        ea.State.Events[0].Invoke();
        Assert.Equal(new[] { "Take:5", "Hit", "Take:step" }, a.Find("Late")!.GetComponent<Receiver>()!.Calls);
        Assert.Equal(new[] { "Hit" }, a.GetComponent<Receiver>()!.Calls);
        Assert.Empty(b.Find("Late")!.GetComponent<Receiver>()!.Calls);
        Assert.Empty(b.GetComponent<Receiver>()!.Calls);
    }

    private sealed class Cache
    {
    }

    private sealed class Holder : Component
    {
        public AnimState? First;
        public AnimState? Second;
        public Node? Outside;
        /// <summary>
        /// The initializer gives each newly constructed Holder a Cache of its own, so the last
        /// assertion of the test below passes only if the copy holds the prototype's instance.
        /// </summary>
        private Cache _cache = new();
        public Cache SharedCache => _cache;
    }

    [Fact]
    public void Copies_keep_shared_data_shared_leave_private_state_alone_and_outside_references_as_they_are()
    {
        var world = new World();
        var outside = world.CreateNode("Outside");
        var proto = new Node("Proto");
        var child = new Node("Child");
        child.SetParent(proto);
        // One AnimState goes into both fields of the holder and targets a node inside the
        // prototype, so copying must keep the aliasing and still redirect the target.
        var state = new AnimState { Name = "s", Target = child };
        var holder = new Holder { First = state, Second = state, Outside = outside };
        proto.AddComponent(holder);

        var copy = world.Instantiate(proto);
        var h = copy.GetComponent<Holder>()!;
        Assert.NotSame(state, h.First);
        // Two separate clones would pass the check above but fail here.
        Assert.Same(h.First, h.Second);
        Assert.Same(copy.Find("Child"), h.First!.Target);
        Assert.Same(outside, h.Outside);
        Assert.Same(holder.SharedCache, h.SharedCache);
    }
}

/*
 * Checks how a ComponentRegistry maps type names from templates to component classes and which
 * members of those classes it offers for writing. The tests use a registry with only the engine
 * assembly, and one that also takes in the test assembly with its fixture components.
 */
using Engine.Graphics;
using Engine.Scene;
using Engine.Templates;

namespace Engine.Tests.Templates;

public class ComponentRegistryTests
{
    [Theory]
    [InlineData("Image", typeof(Image))]
    [InlineData("Engine.Graphics.Label", typeof(Label))]
    [InlineData("Everything", null)]                 // the test assembly is not registered here
    [InlineData("Graphic", null)]                    // abstract: cannot be created
    [InlineData("Node", null)]
    public void The_engine_assembly_is_always_registered(string name, Type? expected)
    {
        // Unknown, abstract and non-component names give null here instead of an exception.
        Assert.Equal(expected, new ComponentRegistry().FindComponentType(name));
    }

    [Fact]
    public void Registering_an_assembly_adds_its_components_and_twins_need_their_full_name()
    {
        var registry = new ComponentRegistry(typeof(Everything).Assembly);
        Assert.Equal(typeof(Everything), registry.FindComponentType("Everything"));
        // Two classes are called Twin, so the short name yields no single type; the lookup reports
        // the ambiguity and hands back both candidates.
        Assert.Equal(TypeLookup.Ambiguous, registry.FindComponentType("Twin", out _, out var twins));
        Assert.Equal(2, twins.Count);
        Assert.Equal(typeof(First.Twin), registry.FindComponentType("Engine.Tests.Templates.First.Twin"));
        // Frame is a plain data class, not a Component, so registering it directly is refused, as
        // it is for an abstract class.
        Assert.Throws<ArgumentException>(() => registry.Register(typeof(Frame)));
        Assert.Throws<ArgumentException>(() => registry.Register(typeof(Graphic)));
    }

    [Fact]
    public void Members_are_public_writable_fields_and_properties_including_inherited_ones()
    {
        var registry = new ComponentRegistry();
        // The check is for a superset, so further members on Image do not break it.
        var names = registry.MembersOf(typeof(Image)).Select(m => m.Name).ToHashSet();
        Assert.Superset(new HashSet<string> { "Sprite", "FillAmount", "Color", "RaycastTarget", "Alpha", "Enabled" }, names);
        Assert.DoesNotContain("DrawRect", names);        // getter only
        Assert.DoesNotContain("Node", names);            // setter not public
        Assert.DoesNotContain("IsDestroyed", names);
        // Names that differ only in case lead to the same member object.
        Assert.Same(registry.FindMember(typeof(Image), "Sprite"), registry.FindMember(typeof(Image), "sprite"));
        Assert.Null(registry.FindMember(typeof(Receiver), "Calls"));   // read-only field
    }
}

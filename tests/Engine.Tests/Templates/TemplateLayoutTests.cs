/*
 * Checks how the layout keys of a template node turn into anchors, pivot, size delta, position,
 * rotation, scale and active state. The table-driven test loads one child under a parent of fixed
 * size and compares it with an expected Layout record, written as changes to Default. The other
 * tests cover the order in which keys take effect and the result of instantiating a template under
 * a canvas. The expected sizes rest on one relation: size equals the parent's size times the
 * anchor span, plus the size delta.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.Tests.Templates;

public class TemplateLayoutTests
{
    /// <summary>
    /// Expected state of a node after loading. Z is kept apart from the two-number Position because
    /// the test reads it from LocalPosition, not from AnchoredPosition.
    /// </summary>
    public sealed record Layout(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 SizeDelta,
        Vector2 Position, float Z, Vector3 Euler, Vector3 Scale, bool Active);

    private static readonly Vector2 C = new(0.5f, 0.5f);
    /// <summary>
    /// What a node gets when no layout key is written: centred anchors and pivot, 100 by 100,
    /// active. Rows override just what their keys change, so an unwanted side effect on another
    /// property fails the row.
    /// </summary>
    private static Layout Default => new(C, C, C, new Vector2(100, 100), Vector2.Zero, 0, Vector3.Zero, Vector3.One, true);

    // The child sits in a 400 x 200 parent, so size and size delta differ on stretched axes.
    public static TheoryData<string, Layout> Cases => new()
    {
        { "", Default },
        { "anchor: stretch", Default with { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero } },
        { "anchor: stretch-x", Default with { AnchorMin = new(0, 0.5f), AnchorMax = new(1, 0.5f), SizeDelta = new(0, 100) } },
        { "anchor: stretch-y\nsize: [40, 50]", Default with { AnchorMin = new(0.5f, 0), AnchorMax = new(0.5f, 1), SizeDelta = new(40, -150) } },
        { "anchor: stretch\nsizeDelta: [-20, -10]", Default with { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = new(-20, -10) } },
        { "anchor: top-left\npivot: top-left", Default with { AnchorMin = new(0, 1), AnchorMax = new(0, 1), Pivot = new(0, 1) } },
        { "anchor: Bottom-Right", Default with { AnchorMin = new(1, 0), AnchorMax = new(1, 0) } },
        { "anchor: [0.25, 0.75]", Default with { AnchorMin = new(0.25f, 0.75f), AnchorMax = new(0.25f, 0.75f) } },
        { "anchor: [0, 0, 0.5, 1]\nsize: [10, 10]", Default with { AnchorMin = Vector2.Zero, AnchorMax = new(0.5f, 1), SizeDelta = new(-190, -190) } },
        { "anchorMin: [0.1, 0.2]\nanchorMax: [0.1, 0.2]", Default with { AnchorMin = new(0.1f, 0.2f), AnchorMax = new(0.1f, 0.2f) } },
        { "pivot: [0, 0.25]\nsize: [30, 20]", Default with { Pivot = new(0, 0.25f), SizeDelta = new(30, 20) } },
        { "position: [12, -7]", Default with { Position = new(12, -7) } },
        { "position: [12, -7, 3]", Default with { Position = new(12, -7), Z = 3 } },
        { "rotation: 30", Default with { Euler = new(0, 0, 30) } },
        { "rotation: [0, 45, 0]", Default with { Euler = new(0, 45, 0) } },
        { "scale: 2", Default with { Scale = new(2, 2, 2) } },
        { "scale: [2, 3]", Default with { Scale = new(2, 3, 1) } },
        { "scale: [2, 3, 0]", Default with { Scale = new(2, 3, 0) } },
        { "active: false", Default with { Active = false } },
    };

    /// <summary>
    /// Worked rows: with stretch-y, a height of 50 in the 200 high parent gives a delta of 50 - 200
    /// = -150, while the width of 40 stays 40. With anchors from (0, 0) to (0.5, 1), the span is
    /// 200 by 200, so a size of 10 by 10 gives -190 on both axes. Without a size key, stretch-x
    /// sets the delta to 0 on x and keeps the default 100 on y. A single rotation number turns
    /// about z, and two scale numbers leave z at 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Node_keys_set_the_rect_transform(string childYaml, Layout expected)
    {
        // Each line is indented by four spaces so that the keys stay in the mapping under the '-'
        // below, also when a row has two lines. An empty row adds a blank line, which YAML
        // ignores.
        var indented = string.Join("\n", ("name: Child\n" + childYaml).Split('\n').Select(l => "    " + l));
        var root = TemplateBindingTests.Load($"size: [400, 200]\nchildren:\n  -\n{indented}\n");
        var n = root.Find("Child")!;
        Assert.Equal(expected.AnchorMin, n.AnchorMin);
        Assert.Equal(expected.AnchorMax, n.AnchorMax);
        Assert.Equal(expected.Pivot, n.Pivot);
        Assert.Equal(expected.SizeDelta, n.SizeDelta);
        Assert.Equal(expected.Position, n.AnchoredPosition);
        Assert.Equal(expected.Z, n.LocalPosition.Z);
        // Rotation is compared within a tolerance, unlike the exact checks around it.
        AssertClose(expected.Euler, n.LocalEulerAngles);
        Assert.Equal(expected.Scale, n.LocalScale);
        Assert.Equal(expected.Active, n.ActiveSelf);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Layout_keys_apply_in_a_fixed_order_whatever_order_they_are_written_in()
    {
        // Size written before the stretch anchors it depends on still converts against them.
        var root = TemplateBindingTests.Load("""
            size: [400, 200]
            children:
              - name: A
                size: [100, 50]
                position: [5, 5]
                anchor: stretch-x
              - name: B
                anchor: stretch-x
                position: [5, 5]
                size: [100, 50]
            """);
        // A and B carry the same keys in different orders, so both must end up the same. On x the
        // anchors span the full 400, so a width of 100 becomes a delta of 100 - 400 = -300; y
        // isn't stretched and keeps 50.
        foreach (var n in root.Children)
        {
            Assert.Equal(new Vector2(100, 50), n.Size);
            Assert.Equal(new Vector2(-300, 50), n.SizeDelta);
            Assert.Equal(new Vector2(5, 5), n.AnchoredPosition);
        }
    }

    [Fact]
    public void An_instantiated_template_keeps_its_layout_and_hidden_children_stay_hidden()
    {
        var world = new Engine.Core.World();
        var canvas = world.CreateNode("Canvas");
        canvas.Pivot = Vector2.Zero;               // the canvas covers (0, 0) to (1280, 720) in world units
        canvas.Size = new Vector2(1280, 720);
        // The root stretches but has no parent while it is loaded, so its size can be checked
        // against the canvas once it is instantiated there.
        var prototype = TemplateBindingTests.Load("""
            anchor: stretch
            children:
              - name: Corner
                anchor: top-right
                pivot: top-right
                size: [100, 40]
                position: [-10, -10]
              - name: Hidden
                active: false
                children: [ { name: Inner } ]
            """);
        var live = world.Instantiate(prototype, canvas);
        Assert.Equal(new Vector2(1280, 720), live.Size);
        var corner = live.Find("Corner")!;
        // The corner's anchor is the canvas's top right at (1280, 720). The offset of (-10, -10)
        // moves its pivot to (1270, 710).
        Assert.Equal(new Vector3(1270, 710, 0), corner.WorldPosition);
        Assert.False(live.Find("Hidden")!.ActiveInHierarchy);
        // Inner has no active key of its own; it is inactive because its parent is.
        Assert.False(live.Find("Hidden/Inner")!.ActiveInHierarchy);
        Assert.True(corner.ActiveInHierarchy);
    }
}

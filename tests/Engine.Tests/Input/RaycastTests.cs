/*
 * Checks which UI nodes UiRaycaster.RaycastAll finds under a screen point and in what order. Tests
 * build a tree under a 1280 × 720 root whose corner is the screen origin, so positions directly
 * below it read as screen positions, and compare the names from HitNames with those expected.
 * World, root and hit list are fields, but xUnit makes a new instance for each test case, so
 * scenes do not mix. The hit list holds only the latest raycast, and some tests read it right
 * after a query.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Input;
using Engine.Mathx;
using Engine.Scene;
using Engine.UI;
using static Engine.Tests.Input.TestScene;

namespace Engine.Tests.Input;

public class RaycastTests
{
    private readonly World _world = new();
    private readonly Node _screen;
    private readonly List<RaycastHit> _hits = new();

    public RaycastTests() => _screen = Screen(_world);

    /// <summary>
    /// Refills the shared hit list and copies the names into a new array, so a later query leaves
    /// an earlier result intact.
    /// </summary>
    private string[] HitNames(float x, float y)
    {
        UiRaycaster.RaycastAll(_world, new Vector2(x, y), _hits);
        return _hits.Select(h => h.Node!.Name).ToArray();
    }

    [Fact]
    public void Hits_come_front_to_back_in_reverse_draw_order()
    {
        // Draw order: back, back/child, middle, front — the last drawn is in front.
        var back = Box(_world, _screen, "back", 0, 0, 400, 400);
        Box(_world, back, "child", 50, 50, 100, 100);
        Box(_world, _screen, "middle", 0, 0, 300, 300);
        Box(_world, _screen, "front", 80, 80, 50, 50);
        // A root created after the screen is drawn over the whole first tree, so it heads both
        // lists although it is nobody's sibling there.
        var second = _world.CreateNode("second-root");
        second.Pivot = Vector2.Zero;
        second.SizeDelta = new Vector2(1000, 1000);
        second.AddComponent<Image>();

        Assert.Equal(new[] { "second-root", "front", "middle", "child", "back" }, HitNames(100, 100));
        Assert.Equal(new[] { "second-root", "middle", "back" }, HitNames(200, 200));

        // Draw order indices agree: front-most has the largest.
        var orders = _hits.Select(h => h.DrawOrder).ToArray();
        // The list still holds the query at (200, 200), so three draw orders are compared here.
        Assert.Equal(orders.OrderByDescending(o => o), orders);
    }

    [Fact]
    public void Sibling_order_decides_which_is_in_front()
    {
        var a = Box(_world, _screen, "a", 0, 0, 100, 100);
        Box(_world, _screen, "b", 0, 0, 100, 100);
        Assert.Equal("b", HitNames(50, 50)[0]);
        // Moving a behind b in the child list makes it the last drawn; nothing else about the two
        // equal rects changes.
        a.SetAsLastSibling();
        Assert.Equal("a", HitNames(50, 50)[0]);
    }

    /// <summary>
    /// Each case pairs a label for the failure message with a change to the target. The parent
    /// cases reach through n.Parent, so the target must sit in a holder of its own, not directly
    /// under the screen.
    /// </summary>
    public static TheoryData<string, Action<Node>> Excluders => new()
    {
        { "raycast target off", n => n.GetComponent<Image>()!.RaycastTarget = false },
        { "graphic disabled", n => n.GetComponent<Image>()!.Enabled = false },
        { "node inactive", n => n.SetActive(false) },
        { "parent inactive", n => n.Parent!.SetActive(false) },
        { "scaled to zero in x", n => n.LocalScale = new Vector3(0, 1, 1) },
        { "parent scaled to zero in y", n => n.Parent!.LocalScale = new Vector3(1, 0, 1) },
        { "turned edge-on", n => n.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) },
    };

    [Theory]
    [MemberData(nameof(Excluders))]
    public void Graphics_that_cannot_be_hit_are_left_out(string why, Action<Node> exclude)
    {
        // The holder has no image, so it adds no hit of its own and an empty result can be
        // expected once the target is excluded.
        var holder = Box(_world, _screen, "holder", 0, 0, 200, 200, image: false);
        var target = Box(_world, holder, "target", 0, 0, 200, 200);
        // (0, 60) lies on the target's pivot line, where a projection of a squashed node lands.
        Assert.Equal(new[] { "target" }, HitNames(60, 60));
        Assert.Equal(new[] { "target" }, HitNames(0, 60));

        // Both points hit before this call, which shows that the misses below come from the change
        // and not from a bad layout.
        exclude(target);
        Assert.True(HitNames(60, 60).Length == 0, why);
        Assert.True(HitNames(0, 60).Length == 0, why + " (pivot line)");
    }

    [Fact]
    public void A_node_without_a_graphic_is_not_a_target_but_its_children_are()
    {
        var group = Box(_world, _screen, "group", 0, 0, 500, 500, image: false);
        Box(_world, group, "leaf", 10, 10, 20, 20);
        Assert.Equal(new[] { "leaf" }, HitNames(15, 15));
        Assert.Empty(HitNames(100, 100));
    }

    [Fact]
    public void Labels_are_hit_over_their_node_rect()
    {
        var n = Box(_world, _screen, "text", 100, 100, 200, 50, image: false);
        // The rect spans x 100–300 and y 100–150. The point (290, 140) is far from where a
        // two-letter text would reach if it began at the left, so the rect counts, not the glyphs.
        n.AddComponent(new Label { Text = "hi" });
        Assert.Equal(new[] { "text" }, HitNames(290, 140));
        Assert.Empty(HitNames(310, 140));
    }

    [Theory]
    [InlineData(99.9f, 150f, false)]
    [InlineData(100f, 150f, true)]     // edges belong to the rect
    [InlineData(300f, 200f, true)]
    [InlineData(300.1f, 200f, false)]
    [InlineData(200f, 200.1f, false)]
    public void Rect_edges_are_inclusive(float x, float y, bool hit)
    {
        // The rect spans (100, 100)–(300, 200), so the case (300, 200) is its top right corner and
        // the misses lie 0.1 outside one edge.
        Box(_world, _screen, "r", 100, 100, 200, 100);
        Assert.Equal(hit, HitNames(x, y).Length == 1);
    }

    [Fact]
    public void Rotated_and_scaled_nodes_are_tested_in_their_own_plane()
    {
        // A 200 × 20 bar turned 90° about z around its centre stands upright.
        var bar = _world.CreateNode("bar", _screen);
        // Box would put the pivot in the corner; here the default centre pivot is kept, so the bar
        // turns about (500, 300).
        bar.AnchorMin = bar.AnchorMax = Vector2.Zero;
        bar.SizeDelta = new Vector2(200, 20);
        bar.AnchoredPosition = new Vector2(500, 300);
        bar.LocalEulerAngles = new Vector3(0, 0, 90);
        bar.AddComponent<Image>();
        // Upright, the bar spans x 490–510 and y 200–400. The second point, (590, 300), would hit
        // only if the rotation were ignored.
        Assert.Single(HitNames(500, 390));
        Assert.Empty(HitNames(590, 300));

        bar.LocalScale = new Vector3(0.5f, 2f, 1f); // now 100 long (vertical) and 40 thick
        // Scale applies along the bar's own axes before the turn: 200 × 0.5 gives y 250–350, and
        // 20 × 2 gives x 480–520.
        Assert.Single(HitNames(518, 340));
        Assert.Empty(HitNames(500, 360));
    }

    [Fact]
    public void A_node_turned_half_way_round_y_is_still_hit_over_its_mirrored_rect()
    {
        var n = Box(_world, _screen, "mirrored", 100, 100, 200, 100);
        n.Pivot = new Vector2(0, 0);
        n.LocalEulerAngles = new Vector3(0, 180, 0); // now spans x from -100 to 100
        Assert.Single(HitNames(50, 150));
        Assert.Empty(HitNames(150, 150));
    }

    [Fact]
    public void Masks_clip_hits_of_everything_below_them()
    {
        var viewport = Box(_world, _screen, "viewport", 100, 100, 200, 200, image: false);
        var mask = viewport.AddComponent<RectMask>();
        // Child positions count from the parent's corner: content covers 0–600 on screen and item
        // 250–350, while the viewport covers 100–300.
        var content = Box(_world, viewport, "content", -100, -100, 600, 600);
        Box(_world, content, "item", 250, 250, 100, 100);   // half inside the viewport
        Box(_world, _screen, "outside", 0, 0, 50, 50);

        Assert.Equal(new[] { "content" }, HitNames(160, 160));
        Assert.Equal(new[] { "item", "content" }, HitNames(290, 290));
        Assert.Empty(HitNames(310, 310));    // the item is there but clipped away
        Assert.Empty(HitNames(90, 200));     // the content is there but clipped away
        // Content covers (25, 25) too but is clipped there; outside is not below the viewport, so
        // its mask does not apply.
        Assert.Equal(new[] { "outside" }, HitNames(25, 25));

        mask.Enabled = false;
        Assert.Equal(new[] { "item", "content" }, HitNames(310, 310));
    }

    [Fact]
    public void Nested_masks_clip_to_their_overlap()
    {
        var outer = Box(_world, _screen, "outer", 0, 0, 200, 200, image: false);
        outer.AddComponent<RectMask>();
        var inner = Box(_world, outer, "inner", 100, 100, 200, 200, image: false);
        inner.AddComponent<RectMask>();
        // The leaf covers 0–400 on screen, more than both masks, so only clipping can cause the
        // misses below. Outer covers 0–200 and inner 100–300, which leaves 100–200.
        Box(_world, inner, "leaf", -100, -100, 400, 400);

        Assert.Single(HitNames(150, 150));
        Assert.Empty(HitNames(50, 50));     // inside outer only
        Assert.Empty(HitNames(250, 250));   // inside inner only

        Assert.True(RectMask.TryGetClipRect(inner.GetChild(0), out var clip));
        Assert.Equal(new Rect(100, 100, 100, 100), clip);
        // With no mask on the node or above it there is no clip rect, and the method says so by
        // returning false.
        Assert.False(RectMask.TryGetClipRect(_screen, out _));
    }

    [Fact]
    public void Nodes_of_a_detached_prototype_are_never_hit()
    {
        // A node made with its constructor belongs to no world, so the raycast cannot reach it
        // until Instantiate brings the prototype into one.
        var proto = new Node("proto");
        proto.Pivot = Vector2.Zero;
        proto.SizeDelta = new Vector2(1280, 720);
        proto.AddComponent<Image>();
        Assert.Empty(HitNames(10, 10));

        _world.Instantiate(proto);
        Assert.Single(HitNames(10, 10));
    }

    [Fact]
    public void Hit_reports_the_local_point_and_graphic()
    {
        var n = Box(_world, _screen, "n", 100, 100, 200, 100);
        n.Pivot = new Vector2(0.5f, 0.5f);
        UiRaycaster.RaycastAll(_world, new Vector2(120, 110), _hits);
        // AnchoredPosition places the pivot, so the rect now spans (0, 50)–(200, 150) and still
        // contains the point. The local position counts from the pivot: (120, 110) − (100, 100) =
        // (20, 10).
        var hit = Assert.Single(_hits);
        Assert.Same(n.GetComponent<Image>(), hit.Graphic);
        Assert.Equal(new Vector2(120, 110), hit.ScreenPosition);
        // The pivot moved the rect by half its size: the node's centre is now at (100, 100).
        Assert.Equal(20f, hit.LocalPosition.X, 3);
        Assert.Equal(10f, hit.LocalPosition.Y, 3);
    }

    [Fact]
    public void Reused_hit_list_is_cleared_first()
    {
        Box(_world, _screen, "n", 0, 0, 100, 100);
        UiRaycaster.RaycastAll(_world, new Vector2(50, 50), _hits);
        UiRaycaster.RaycastAll(_world, new Vector2(50, 50), _hits);
        // Appending instead of clearing would leave two hits here.
        Assert.Single(_hits);
        // A miss must empty the list as well, or the caller would act on the old hit.
        UiRaycaster.RaycastAll(_world, new Vector2(500, 500), _hits);
        Assert.Empty(_hits);
    }
}

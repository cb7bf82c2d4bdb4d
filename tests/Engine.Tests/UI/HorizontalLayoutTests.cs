/*
 * Checks where HorizontalLayout puts the children of a 500 × 100 row. The constructor builds the
 * row with three children, AddLayout attaches a layout with fixed padding and spacing, and RectOf
 * reads the resulting rectangles back from world corners. Attaching an enabled layout places the
 * children at once; after changing its properties a test calls LayoutNow, and changes to the
 * children are picked up by a world step.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Scene;
using Engine.UI;
using static Engine.Tests.Input.TestScene;

namespace Engine.Tests.UI;

public class HorizontalLayoutTests
{
    private readonly World _world = new();
    private readonly Node _row;
    private readonly Node[] _kids;

    public HorizontalLayoutTests()
    {
        var screen = Screen(_world);
        _row = Box(_world, screen, "row", 0, 0, 500, 100, image: false);
        // Mixed anchors and pivots: the layout must place rects, whatever the children's set-up.
        _kids = new[]
        {
            Child("a", 100, 50, anchor: Vector2.Zero, pivot: Vector2.Zero),
            Child("b", 60, 80, anchor: Vector2.One, pivot: new Vector2(0.5f, 0.5f)),
            Child("c", 40, 20, anchor: new Vector2(0.5f, 0.5f), pivot: new Vector2(1f, 0.25f)),
        };
    }

    /// <summary>
    /// The position 999 is far from any slot, so a child that the layout misses is easy to spot.
    /// With anchor and pivot at zero it is also the child's left edge, which the switched-off test
    /// relies on.
    /// </summary>
    private Node Child(string name, float w, float h, Vector2 anchor, Vector2 pivot)
    {
        var n = _world.CreateNode(name, _row);
        n.AnchorMin = n.AnchorMax = anchor;
        n.Pivot = pivot;
        n.SizeDelta = new Vector2(w, h);
        n.AnchoredPosition = new Vector2(999, 999);
        return n;
    }

    /// <summary>A child's rect (left, bottom, width, height) in screen pixels, which here are row units.</summary>
    private static float[] RectOf(Node n)
    {
        // Corners 0 and 2 are the lower left and upper right. Rounding to two decimals allows
        // exact comparison of thirds such as 86.67.
        Span<Vector3> c = stackalloc Vector3[4];
        n.GetWorldCorners(c);
        return new[] { c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y }.Select(v => MathF.Round(v, 2)).ToArray();
    }

    /// <summary>
    /// The padding arguments are left, right, top and bottom. Properties changed on the returned
    /// layout need LayoutNow before the test reads positions.
    /// </summary>
    private HorizontalLayout AddLayout(TextAlign align)
    {
        var layout = new HorizontalLayout
        {
            Padding = new LayoutPadding(5, 15, 10, 20),
            Spacing = 10,
            ChildAlignment = align,
        };
        _row.AddComponent(layout); // lays out when enabled
        return layout;
    }

    // Inner area: x 5..485 (480 wide), y 20..90 (70 high); children take 100 + 60 + 40 + 2 × 10 = 220.
    [Theory]
    [InlineData(TextAlign.UpperLeft, new[] { 5f, 40f, 115f, 10f, 185f, 70f })]
    [InlineData(TextAlign.MiddleCenter, new[] { 135f, 30f, 245f, 15f, 315f, 45f })]
    [InlineData(TextAlign.LowerRight, new[] { 265f, 20f, 375f, 20f, 445f, 20f })]
    [InlineData(TextAlign.MiddleLeft, new[] { 5f, 30f, 115f, 15f, 185f, 45f })]
    [InlineData(TextAlign.UpperRight, new[] { 265f, 40f, 375f, 10f, 445f, 70f })]
    public void Children_are_placed_left_to_right_inside_the_padding(TextAlign align, float[] leftBottoms)
    {
        // For MiddleCenter, 480 − 220 leaves 260 spare, so the first child starts at 5 + 130 =
        // 135, the next at 135 + 100 + 10 = 245 and the last at 315. Child b is 80 high in an area
        // of 70, so it sticks out: from 10 when aligned to the top, 15 when centred and 20 when
        // aligned to the bottom.
        AddLayout(align);
        var sizes = new[] { (100f, 50f), (60f, 80f), (40f, 20f) };
        for (int i = 0; i < 3; i++)
        {
            // leftBottoms holds a left and bottom pair per child; the sizes must stay as created,
            // since the layout controls neither.
            var expected = new[] { leftBottoms[2 * i], leftBottoms[2 * i + 1], sizes[i].Item1, sizes[i].Item2 };
            Assert.Equal(expected, RectOf(_kids[i]));
        }
    }

    [Fact]
    public void Content_wider_than_the_row_overflows_by_the_alignment()
    {
        var layout = AddLayout(TextAlign.MiddleCenter);
        layout.Spacing = 200; // 200 + 400 = 600 in 480: 120 too wide, centred → 60 over on each side
        layout.LayoutNow();
        // The inner area runs from 5 to 485, so 60 over on each side gives 5 − 60 = −55 and 485 +
        // 60 = 545.
        Assert.Equal(-55f, RectOf(_kids[0])[0]);
        Assert.Equal(545f, RectOf(_kids[2])[0] + RectOf(_kids[2])[2]);
    }

    [Fact]
    public void Inactive_children_take_no_room()
    {
        // Its spacing goes as well as its width: the last child starts at 5 + 100 + 10 = 115, not
        // at 125.
        _kids[1].SetActive(false);
        AddLayout(TextAlign.UpperLeft);
        Assert.Equal(5f, RectOf(_kids[0])[0]);
        Assert.Equal(115f, RectOf(_kids[2])[0]);
    }

    [Fact]
    public void Sibling_order_is_the_layout_order()
    {
        // With c in front the starts are 5 for c, 5 + 40 + 10 = 55 for a and 55 + 100 + 10 = 165
        // for b. The starts are sorted because _kids keeps the order of creation.
        _kids[2].SetAsFirstSibling();
        AddLayout(TextAlign.UpperLeft);
        Assert.Equal(new[] { 5f, 55f, 165f }, _kids.Select(k => RectOf(k)[0]).OrderBy(x => x).ToArray());
        Assert.Equal(5f, RectOf(_kids[2])[0]);
        Assert.Equal(55f, RectOf(_kids[0])[0]);
    }

    [Fact]
    public void Expanding_without_control_widens_the_slots_and_aligns_children_in_them()
    {
        var layout = AddLayout(TextAlign.UpperCenter);
        layout.ExpandWidth = true;
        layout.LayoutNow();
        // 260 spare over 3 slots: each slot grows by 86.67; children keep their widths, centred in the slot.
        float extra = 260f / 3f;
        // The first slot is 186.67 wide, so its child of 100 starts at 5 + 43.33 = 48.33. The
        // second slot starts at 201.67, and its child at 245.
        Assert.Equal(MathF.Round(5 + extra / 2, 2), RectOf(_kids[0])[0]);
        Assert.Equal(MathF.Round(5 + 100 + extra + 10 + extra / 2, 2), RectOf(_kids[1])[0]);
        Assert.Equal(100f, RectOf(_kids[0])[2]);
    }

    [Fact]
    public void Controlled_expanding_children_share_the_spare_width_and_fill_the_height()
    {
        var layout = AddLayout(TextAlign.UpperLeft);
        // Control lets the layout resize the children, so the spare width goes into them: 186.67
        // for a and 146.67 for b. All heights become the inner 70, which shrinks b from 80.
        layout.ControlChildWidth = layout.ControlChildHeight = true;
        layout.ExpandWidth = layout.ExpandHeight = true;
        layout.LayoutNow();

        float extra = 260f / 3f;
        var a = RectOf(_kids[0]);
        var b = RectOf(_kids[1]);
        Assert.Equal(new[] { 5f, 20f, MathF.Round(100 + extra, 2), 70f }, a);
        Assert.Equal(MathF.Round(5 + 100 + extra + 10, 2), b[0]);
        Assert.Equal(MathF.Round(60 + extra, 2), b[2]);
        Assert.Equal(70f, b[3]);
    }

    [Fact]
    public void Controlled_widths_come_from_text_and_pictures()
    {
        // The expected width is read from the label itself, so the test does not depend on how the
        // font measures "abcd".
        var label = _kids[0].AddComponent(new Label { Text = "abcd", FontSize = 20, Wrap = false }) as Label;
        var sprite = new Sprite("s", new PixelData(30, 10, new byte[30 * 10 * 4]), pixelsPerUnit: 2f);
        _kids[1].AddComponent(new Image { Sprite = sprite });
        var layout = AddLayout(TextAlign.UpperLeft);
        layout.ControlChildWidth = true;
        layout.LayoutNow();

        Assert.Equal(MathF.Round(label!.PreferredWidth, 2), RectOf(_kids[0])[2]);
        Assert.Equal(15f, RectOf(_kids[1])[2]);   // 30 px at 2 px per unit
        Assert.Equal(40f, RectOf(_kids[2])[2]);   // a plain node keeps its width
        Assert.Equal(50f, RectOf(_kids[0])[3]);   // heights are not controlled
    }

    [Fact]
    public void While_enabled_it_lays_out_again_when_children_change()
    {
        AddLayout(TextAlign.UpperLeft);

        // The new child is still at 999 until the step, then follows the others at 5 + 220 + 10 =
        // 235.
        var d = Child("d", 30, 30, Vector2.Zero, Vector2.Zero);
        _world.Step(1 / 60f);
        Assert.Equal(235f, RectOf(d)[0]);

        // Narrowing a to 50 moves b to 5 + 50 + 10 = 65. Hiding b afterwards moves c to that same
        // 65.
        _kids[0].SizeDelta = new Vector2(50, 50);
        _world.Step(1 / 60f);
        Assert.Equal(65f, RectOf(_kids[1])[0]);

        _kids[1].SetActive(false);
        _world.Step(1 / 60f);
        Assert.Equal(65f, RectOf(_kids[2])[0]);

        d.SetAsFirstSibling();
        _world.Step(1 / 60f);
        Assert.Equal(5f, RectOf(d)[0]);
    }

    [Fact]
    public void Moving_a_child_by_hand_is_not_undone_while_nothing_else_changes()
    {
        AddLayout(TextAlign.UpperLeft);
        // This step settles the layout first, so the next one sees a moved position and no other
        // change. The child's bottom edge goes from 40 to 70 and must stay there.
        _world.Step(1 / 60f);
        _kids[0].AnchoredPosition += new Vector2(0, 30); // e.g. a tween lifting one item
        _world.Step(1 / 60f);
        Assert.Equal(70f, RectOf(_kids[0])[1]);
    }

    [Fact]
    public void Switched_off_it_leaves_the_children_where_they_are()
    {
        var layout = AddLayout(TextAlign.UpperLeft);
        _world.Step(1 / 60f);
        // From here on b must stay at 115 although a shrinks to 10, and the new child must stay at
        // 999. Enabling again applies the missed change without a step: 5 + 10 + 10 = 25.
        layout.Enabled = false;

        var d = Child("d", 30, 30, Vector2.Zero, Vector2.Zero);
        _kids[0].SizeDelta = new Vector2(10, 10);
        _world.Step(1 / 60f);

        Assert.Equal(115f, RectOf(_kids[1])[0]);
        Assert.Equal(999f, RectOf(d)[0]);

        layout.Enabled = true; // switching back on lays out at once
        Assert.Equal(25f, RectOf(_kids[1])[0]);
    }

    [Fact]
    public void Layout_now_works_before_the_first_frame_and_on_a_row_that_is_hidden()
    {
        // Added while disabled, so attaching it places nothing and the result comes from LayoutNow
        // alone. Padding and spacing are left at their defaults, which put the children at 0 and
        // 100.
        var layout = new HorizontalLayout { Enabled = false };
        _row.AddComponent(layout);
        _row.SetActive(false);
        layout.LayoutNow();
        Assert.Equal(0f, RectOf(_kids[0])[0]);
        Assert.Equal(100f, RectOf(_kids[1])[0]);
    }
}

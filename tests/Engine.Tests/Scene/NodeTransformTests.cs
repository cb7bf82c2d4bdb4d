/*
 * Checks how anchors, pivot, size, rotation and scale combine into a node's place in the world,
 * and how world values are turned back into local ones. Most layout tests hang nodes under
 * Parent(), whose rect runs from (0, 0) to (400, 200), so expected numbers can be worked out by
 * hand. WorldBounds reduces the corners to a rounded rect, and Near compares vectors within a
 * tolerance. The Euler tests at the end cover the conversion between angles and quaternions.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathx;
using Engine.Scene;

namespace Engine.Tests.Scene;

public class NodeTransformTests
{
    /// <summary>
    /// Decimal places used for rounding and comparing, since matrix products of floats rarely hit
    /// the expected value exactly.
    /// </summary>
    private const int Digits = 3;
    private readonly World _world = new();

    /// <summary>A 400 × 200 top-level node whose bottom-left corner is the world origin.</summary>
    private Node Parent()
    {
        var p = _world.CreateNode("parent");
        p.Pivot = Vector2.Zero;
        p.SizeDelta = new Vector2(400, 200);
        p.LocalPosition = Vector3.Zero;
        return p;
    }

    /// <summary>
    /// Takes the smallest and largest coordinate over all four corners, so the result does not
    /// depend on corner order and holds for mirrored nodes too. For a rotated node it is the
    /// enclosing box, not the rect itself. Rounding lets callers compare with plain equality.
    /// </summary>
    private static Rect WorldBounds(Node n)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        n.GetWorldCorners(c);
        float minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new Rect(MathF.Round(minX, Digits), MathF.Round(minY, Digits),
            MathF.Round(maxX - minX, Digits), MathF.Round(maxY - minY, Digits));
    }

    private static void Near(Vector3 expected, Vector3 actual, int digits = Digits)
    {
        Assert.Equal(expected.X, actual.X, digits);
        Assert.Equal(expected.Y, actual.Y, digits);
        Assert.Equal(expected.Z, actual.Z, digits);
    }

    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition → size, world rect (x, y, w, h)
    [Theory]
    [InlineData(new[] { .5f, .5f, .5f, .5f, .5f, .5f, 100f, 50f, 0f, 0f }, new[] { 100f, 50f, 150f, 75f })]
    [InlineData(new[] { 0f, 0f, 1f, 1f, .5f, .5f, -20f, -10f, 0f, 0f }, new[] { 380f, 190f, 10f, 5f })]
    [InlineData(new[] { 0f, .5f, 1f, .5f, 0f, 0f, 0f, 40f, 5f, 0f }, new[] { 400f, 40f, 5f, 100f })]
    [InlineData(new[] { 1f, 1f, 1f, 1f, 1f, 1f, 50f, 30f, -10f, -10f }, new[] { 50f, 30f, 340f, 160f })]
    [InlineData(new[] { 0f, 0f, 1f, 1f, .25f, .75f, 0f, 0f, 0f, 0f }, new[] { 400f, 200f, 0f, 0f })]
    [InlineData(new[] { 0f, 0f, 0f, 0f, 0f, 0f, 10f, 10f, 30f, 40f }, new[] { 10f, 10f, 30f, 40f })]
    [InlineData(new[] { .25f, 0f, .75f, 0f, .5f, 0f, 20f, 60f, 0f, 10f }, new[] { 220f, 60f, 90f, 10f })]
    public void Anchors_pivot_and_size_delta_place_the_rect(float[] setup, float[] expected)
    {
        // Size is the anchor span times the parent size plus SizeDelta, and the pivot sits at its
        // share of the span plus AnchoredPosition. In the last row the span is 0.5 × 400 = 200, so
        // the width is 220; the pivot is at 100 + 0.5 × 200 = 200, and the left edge at 200 - 110
        // = 90.
        var parent = Parent();
        var n = _world.CreateNode("n", parent);
        n.AnchorMin = new Vector2(setup[0], setup[1]);
        n.AnchorMax = new Vector2(setup[2], setup[3]);
        n.Pivot = new Vector2(setup[4], setup[5]);
        n.SizeDelta = new Vector2(setup[6], setup[7]);
        n.AnchoredPosition = new Vector2(setup[8], setup[9]);

        Assert.Equal(new Vector2(expected[0], expected[1]), n.Size);
        Assert.Equal(new Rect(expected[2], expected[3], expected[0], expected[1]), WorldBounds(n));
        // The local rect puts the pivot at the origin.
        var r = n.LocalRect;
        // With pivot (1, 1) and size 50 × 30, for example, the local rect starts at (-50, -30).
        Assert.Equal(-setup[4] * expected[0], r.X, Digits);
        Assert.Equal(-setup[5] * expected[1], r.Y, Digits);
    }

    [Fact]
    public void Setting_the_size_accounts_for_stretching_anchors()
    {
        var n = _world.CreateNode("n", Parent());
        n.AnchorMin = new Vector2(0, 0);
        n.AnchorMax = new Vector2(1, 0.5f);
        n.Size = new Vector2(300, 70);
        // The anchors already span 400 × 100 of the parent, so SizeDelta holds only the
        // difference: 300 - 400 = -100 and 70 - 100 = -30.
        Assert.Equal(new Vector2(-100, -30), n.SizeDelta);
        Assert.Equal(new Vector2(300, 70), n.Size);
    }

    [Fact]
    public void A_parent_resize_moves_and_resizes_stretched_descendants()
    {
        var parent = Parent();
        var panel = _world.CreateNode("panel", parent);
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.SizeDelta = new Vector2(-20, -20);
        var corner = _world.CreateNode("corner", panel);
        // Pins the node to the panel's upper right corner. The panel covers (10, 10) to (390,
        // 190), so this 10 × 10 node starts at (380, 180).
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        corner.Pivot = Vector2.One;
        corner.SizeDelta = new Vector2(10, 10);
        Assert.Equal(new Rect(380, 180, 10, 10), WorldBounds(corner)); // reads (and caches) world matrices

        // The change has to reach cached matrices two levels down; a stale one would still give
        // (380, 180) for corner.
        parent.SizeDelta = new Vector2(800, 400);
        Assert.Equal(new Rect(780, 380, 10, 10), WorldBounds(corner));
        Assert.Equal(new Rect(10, 10, 780, 380), WorldBounds(panel));
    }

    /// <summary>
    /// Feeds both theories below. The turns are about z, or by 180 degrees about y, so points with
    /// z = 0 stay at z = 0, and no scale is zero, so each matrix can be inverted.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> ParentTransforms => new()
    {
        // parent position, parent euler, parent scale, grandparent euler
        { new Vector3(100, 50, 0), new Vector3(0, 0, 30), new Vector3(2, 0.5f, 1), Vector3.Zero },
        { new Vector3(-40, 300, 0), new Vector3(0, 0, 135), new Vector3(1.5f, 1.5f, 1), new Vector3(0, 0, -60) },
        { new Vector3(640, 360, 0), new Vector3(0, 180, 0), new Vector3(1, 1, 1), new Vector3(0, 0, 10) },
        { new Vector3(5, 5, 0), new Vector3(0, 0, 90), new Vector3(0.25f, 3, 1), new Vector3(0, 180, 45) },
    };

    [Theory]
    [MemberData(nameof(ParentTransforms))]
    public void World_position_can_be_set_through_rotated_and_scaled_parents(Vector3 pos, Vector3 euler, Vector3 scale, Vector3 grandEuler)
    {
        var grand = Parent();
        // Turning and scaling the grandparent as well means that undoing only the direct parent's
        // transform would miss the target.
        grand.LocalEulerAngles = grandEuler;
        grand.LocalScale = new Vector3(1.25f, 1.25f, 1);
        var parent = _world.CreateNode("p", grand);
        parent.LocalPosition = pos;
        parent.LocalEulerAngles = euler;
        parent.LocalScale = scale;
        var n = _world.CreateNode("n", parent);

        var target = new Vector3(300, 420, 0);
        n.WorldPosition = target;
        Near(target, n.WorldPosition);
        // The translation of the node's matrix is its pivot in world space, so it must agree with
        // the property.
        Near(target, n.LocalToWorld.Translation);

        // The local value is what the parent's matrix maps onto the target.
        Near(target, parent.TransformPoint(n.LocalPosition));
        // Checks the opposite direction, from the world point back to the stored local value.
        Near(n.LocalPosition, parent.InverseTransformPoint(target));
    }

    [Theory]
    [MemberData(nameof(ParentTransforms))]
    public void Reparenting_keeps_the_world_place_or_the_local_layout(Vector3 pos, Vector3 euler, Vector3 scale, Vector3 grandEuler)
    {
        var root = Parent();
        var newParent = _world.CreateNode("new", root);
        newParent.LocalPosition = pos;
        // Folds both turns into one node by adding the angles, so 135 and -60 about z become 75.
        newParent.LocalEulerAngles = euler + grandEuler;
        newParent.LocalScale = new Vector3(scale.X, scale.X, 1); // uniform, so a turned child stays a rect

        // Gives both nodes the same starting layout, so the two ways of reparenting begin from
        // equal states.
        Node Make(string name)
        {
            var n = _world.CreateNode(name, root);
            n.SizeDelta = new Vector2(60, 20);
            n.AnchoredPosition = new Vector2(-50, 30);
            n.LocalEulerAngles = new Vector3(0, 0, 20);
            return n;
        }

        var kept = Make("kept");
        Span<Vector3> before = stackalloc Vector3[4];
        // Compares all four corners, because the position alone would not show a lost rotation or
        // scale.
        kept.GetWorldCorners(before);
        kept.SetParent(newParent, keepWorldPlace: true);
        Span<Vector3> after = stackalloc Vector3[4];
        kept.GetWorldCorners(after);
        for (int i = 0; i < 4; i++) Near(before[i], after[i], 2);
        Assert.Same(newParent, kept.Parent);

        var moved = Make("moved");
        // LocalPosition is left out of the tuple because it also depends on the parent's rect,
        // which changes here. The other values must survive the move exactly.
        var layout = (moved.AnchoredPosition, moved.SizeDelta, moved.LocalScale, moved.LocalRotation);
        moved.SetParent(newParent);
        Assert.Equal(layout, (moved.AnchoredPosition, moved.SizeDelta, moved.LocalScale, moved.LocalRotation));
        Near(newParent.TransformPoint(moved.LocalPosition), moved.WorldPosition);
    }

    [Fact]
    public void A_half_turn_about_y_mirrors_the_rect()
    {
        var parent = Parent();
        var n = _world.CreateNode("n", parent);
        // Puts the pivot at (200, 10), so the rect covers x 200 to 300 before the turn.
        n.AnchorMin = n.AnchorMax = Vector2.Zero;
        n.Pivot = Vector2.Zero;
        n.SizeDelta = new Vector2(100, 50);
        n.AnchoredPosition = new Vector2(200, 10);

        Span<Vector3> c = stackalloc Vector3[4];
        n.GetWorldCorners(c);
        // Corner 0 is bottom left, 1 is top left and 3 is bottom right.
        Assert.True(c[0].X < c[3].X);

        n.LocalEulerAngles = new Vector3(0, 180, 0);
        n.GetWorldCorners(c);
        Assert.True(c[0].X > c[3].X);                 // left and right corners swapped sides
        // The pivot corner stays at 200 while the opposite one swings from 300 to 200 - 100 = 100.
        Assert.Equal(200f, c[0].X, Digits);
        Assert.Equal(100f, c[3].X, Digits);
        Assert.Equal(10f, c[0].Y, Digits);             // y untouched
        Assert.Equal(60f, c[1].Y, Digits);

        // A child placed to the right in local space shows up on the left.
        var child = _world.CreateNode("child", n);
        // The child's anchor is n's bottom left corner, which is also n's pivot, so an offset of
        // 30 ends up at 200 - 30 = 170.
        child.AnchorMin = child.AnchorMax = Vector2.Zero;
        child.AnchoredPosition = new Vector2(30, 0);
        Assert.Equal(170f, child.WorldPosition.X, Digits);

        // And screen points map back into the mirrored local space.
        Assert.True(n.TryWorldToLocalPoint(new Vector2(180, 20), out var local));
        // World x 180 lies 20 to the left of the pivot at 200, which is 20 to the right in
        // mirrored space; y is 20 - 10 = 10.
        Assert.Equal(20f, local.X, Digits);
        Assert.Equal(10f, local.Y, Digits);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 0f, 90f)]
    [InlineData(0f, 0f, 315f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 180f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 10f, 200f)]
    [InlineData(300f, 250f, 5f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // These triples come back unchanged because they lie between 0 and 360 and x stays within
        // 90 degrees of zero, where the angles of a rotation are unique.
        var n = _world.CreateNode("n");
        n.LocalEulerAngles = new Vector3(x, y, z);
        var back = n.LocalEulerAngles;
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Theory]
    [InlineData(-45f, 0f, 0f)]
    [InlineData(0f, 0f, -90f)]
    [InlineData(0f, 0f, 720f + 30f)]
    [InlineData(90f, 0f, 45f)]      // gimbal lock: other angles, same rotation
    [InlineData(270f, 30f, 10f)]
    [InlineData(120f, 0f, 0f)]      // x past 90° comes back as another triple
    public void Euler_angles_read_back_describe_the_same_rotation(float x, float y, float z)
    {
        // Here the triple itself may change, for example -90 into 270, so rotations are compared
        // instead of angles.
        var q = Rotation.FromEuler(x, y, z);
        var back = Rotation.ToEuler(q);
        foreach (var a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 360f);
        var again = Rotation.FromEuler(back);
        // A quaternion and its negative describe the same turn, so the dot product may be near 1
        // or -1; the absolute value accepts both.
        Assert.True(MathF.Abs(Quaternion.Dot(q, again)) > 0.99999f, $"{back} is not the same turn as ({x}, {y}, {z})");
    }

    [Fact]
    public void World_rotation_composes_parent_turns_and_can_be_set()
    {
        var parent = _world.CreateNode("p");
        parent.LocalEulerAngles = new Vector3(0, 0, 30);
        var n = _world.CreateNode("n", parent);
        n.LocalEulerAngles = new Vector3(0, 0, 45);
        Assert.Equal(75f, Rotation.ZAngle(n.WorldRotation), 2);

        n.WorldRotation = Rotation.FromEuler(0, 0, 10);
        // A world angle of 10 under a parent turned by 30 needs a local angle of -20, which reads
        // back as 340.
        Assert.Equal(340f, n.LocalEulerAngles.Z, 2);
        Assert.Equal(10f, Rotation.ZAngle(n.WorldRotation), 2);
    }
}

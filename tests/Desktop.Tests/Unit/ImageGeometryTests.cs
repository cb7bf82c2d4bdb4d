/*
 * Checks the triangles ImageGeometry builds for a whole or partly filled picture, along with
 * UvRect.Of and the growth of Mesh2D. The geometry tests go through Build, which fills a new mesh
 * from one fixed rectangle and atlas region, and judge it by triangle count, area, contained
 * points or texture coordinates recomputed from positions. Y grows upward in positions while V
 * grows downward in the texture, so the expected V falls as Y rises.
 */
using System.Numerics;
using Desktop.Rendering;
using Engine.Graphics;
using Engine.Mathx;

namespace Desktop.Tests.Unit;

public class ImageGeometryTests
{
    /// <summary>
    /// Centred on zero, so the sign of a vertex's X or Y tells which edge it lies on; the full area
    /// is 4000.
    /// </summary>
    private static readonly Rect R = new(-50, -20, 100, 40);
    /// <summary>
    /// U runs from 0.25 at the left to 0.5 at the right, V from 0.75 at the bottom to 0.5 at the
    /// top. Both span a quarter, hence the 0.25 factors in the expected values.
    /// </summary>
    private static readonly UvRect Uv = new(0.25f, 0.75f, 0.5f, 0.5f); // a sprite region inside an atlas

    private static Mesh2D Build(bool filled, FillMethod method, int origin, bool clockwise, float amount)
    {
        var mesh = new Mesh2D();
        ImageGeometry.Build(R, Uv, filled, method, origin, clockwise, amount, mesh);
        return mesh;
    }

    [Fact]
    public void Unfilled_image_is_one_quad_with_the_sprite_region()
    {
        // Filled is false, so the amount of 0.3 must be ignored and the whole area kept.
        var mesh = Build(false, FillMethod.Horizontal, 0, true, 0.3f);
        Assert.Equal(2, mesh.TriangleCount);
        Assert.Equal(R.Width * R.Height, mesh.Area(), 3);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var v = mesh.Vertices[i];
            float expectU = v.Position.X < 0 ? 0.25f : 0.5f;
            float expectV = v.Position.Y < 0 ? 0.75f : 0.5f; // bottom edge samples the region's bottom row
            Assert.Equal(expectU, v.Uv.X, 5);
            Assert.Equal(expectV, v.Uv.Y, 5);
        }
    }

    /// <summary>
    /// Origin 0 keeps the left or bottom part, origin 1 the right or top. Horizontal from origin 1
    /// at 0.25 keeps 25 of the 100 units, starting at x = 25.
    /// </summary>
    [Theory]
    // method, origin, amount, expected kept rect (x, y, w, h)
    [InlineData(FillMethod.Horizontal, 0, 0.5f, -50, -20, 50, 40)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 25, -20, 25, 40)]
    [InlineData(FillMethod.Horizontal, 0, 1f, -50, -20, 100, 40)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, -50, -20, 100, 20)]
    [InlineData(FillMethod.Vertical, 1, 0.75f, -50, -10, 100, 30)]
    public void Straight_fills_cut_the_quad_and_its_texture_together(FillMethod method, int origin, float amount,
        float x, float y, float w, float h)
    {
        var mesh = Build(true, method, origin, true, amount);
        Assert.Equal(2, mesh.TriangleCount);
        Assert.Equal(w * h, mesh.Area(), 3);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var v = mesh.Vertices[i];
            minX = MathF.Min(minX, v.Position.X); maxX = MathF.Max(maxX, v.Position.X);
            minY = MathF.Min(minY, v.Position.Y); maxY = MathF.Max(maxY, v.Position.Y);
            // The texture stays put: each corner samples where it would in the whole picture.
            Assert.Equal(0.25f + (v.Position.X - R.X) / R.Width * 0.25f, v.Uv.X, 5);
            // V is taken from the bottom edge upward: at y = 0, halfway up, it is 0.75 - 0.5 *
            // 0.25 = 0.625.
            Assert.Equal(0.75f - (v.Position.Y - R.Y) / R.Height * 0.25f, v.Uv.Y, 5);
        }
        // Area alone would accept a rectangle of the right size in the wrong place, so the bounds
        // are compared too.
        Assert.Equal((x, y, x + w, y + h), (minX, minY, maxX, maxY));
    }

    [Theory]
    [InlineData(FillMethod.Horizontal)]
    [InlineData(FillMethod.Vertical)]
    [InlineData(FillMethod.Radial360)]
    public void Empty_fill_draws_nothing(FillMethod method) =>
        Assert.Equal(0, Build(true, method, 0, true, 0f).IndexCount);

    /// <summary>
    /// The count is the amount times eight, rounded up: 0.6 gives 4.8 and so 5 triangles. Whole
    /// eighths are exact in binary and must not spill into an extra sliver.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 1)]
    [InlineData(0.25f, 2)]
    [InlineData(0.5f, 4)]
    [InlineData(0.6f, 5)]
    [InlineData(0.875f, 7)]
    [InlineData(1f, 8)]
    public void Radial_fill_uses_one_triangle_per_started_eighth(float amount, int triangles)
    {
        var mesh = Build(true, FillMethod.Radial360, 0, true, amount);
        Assert.Equal(triangles, mesh.TriangleCount);
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(1f)]
    public void Radial_fill_at_whole_eighths_covers_that_share_of_the_rect(float amount)
    {
        // Each eighth is a triangle between the centre, a corner and an edge midpoint, with area
        // 50 * 20 / 2 = 500, so the share holds for every origin and direction although the
        // rectangle is not square.
        foreach (var origin in new[] { 0, 1, 2, 3 })
        foreach (var cw in new[] { true, false })
            Assert.Equal(amount * R.Width * R.Height, Build(true, FillMethod.Radial360, origin, cw, amount).Area(), 2);
    }

    // Points are in a unit square around the centre: (x, y) * half size.
    [Theory]
    // From the bottom, clockwise: bottom-left quadrant first, then top-left; 0.6 reaches 36° past the top.
    [InlineData(0, true, 0.6f, -0.5f, -0.5f, true)]
    [InlineData(0, true, 0.6f, -0.5f, 0.5f, true)]
    [InlineData(0, true, 0.6f, 0.3f, 0.9f, true)]   // just past the top, inside the 36° wedge
    [InlineData(0, true, 0.6f, 0.9f, 0.5f, false)]  // further round: not yet
    [InlineData(0, true, 0.6f, 0.5f, -0.5f, false)] // bottom-right comes last
    // The same turning the other way mirrors it.
    [InlineData(0, false, 0.6f, 0.5f, -0.5f, true)]
    [InlineData(0, false, 0.6f, -0.5f, -0.5f, false)]
    // From the right, clockwise: bottom-right first.
    [InlineData(1, true, 0.25f, 0.5f, -0.5f, true)]
    [InlineData(1, true, 0.25f, 0.5f, 0.5f, false)]
    // From the top, clockwise: top-right first.
    [InlineData(2, true, 0.25f, 0.5f, 0.5f, true)]
    [InlineData(2, true, 0.25f, -0.5f, 0.5f, false)]
    // From the left, counter-clockwise: bottom-left first.
    [InlineData(3, false, 0.25f, -0.5f, -0.5f, true)]
    [InlineData(3, false, 0.25f, -0.5f, 0.5f, false)]
    public void Radial_fill_starts_at_its_origin_and_turns_the_right_way(int origin, bool clockwise, float amount,
        float ux, float uy, bool inside)
    {
        var mesh = Build(true, FillMethod.Radial360, origin, clockwise, amount);
        // Scales the unit point by the half sizes 50 and 20: (0.3, 0.9) becomes (15, 18). Measured
        // in the unit square it lies about 18° past the top, inside the 36° that 0.6 reaches,
        // while (0.9, 0.5) lies about 61° past.
        var p = new Vector2(R.Center.X + ux * R.Width / 2, R.Center.Y + uy * R.Height / 2);
        Assert.Equal(inside, mesh.Contains(p));
    }

    [Fact]
    public void Radial_fill_texture_coordinates_follow_positions()
    {
        // 0.8 is 6.4 eighths, so the fill ends inside an eighth and its last edge needs a computed
        // vertex, whose texture coordinates must follow its position.
        var mesh = Build(true, FillMethod.Radial360, 2, false, 0.8f);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var v = mesh.Vertices[i];
            Assert.InRange(v.Position.X, R.X - 1e-3f, R.XMax + 1e-3f);
            Assert.InRange(v.Position.Y, R.Y - 1e-3f, R.YMax + 1e-3f);
            Assert.Equal(0.25f + (v.Position.X - R.X) / R.Width * 0.25f, v.Uv.X, 4);
            Assert.Equal(0.75f - (v.Position.Y - R.Y) / R.Height * 0.25f, v.Uv.Y, 4);
        }
    }

    [Fact]
    public void Sprite_region_maps_to_texture_coordinates()
    {
        var tex = new PixelData(200, 100, new byte[200 * 100 * 4]);
        var sprite = new Sprite("s", tex, 2f, new Rect(50, 10, 100, 40));
        // The sprite's Y counts down from the top of the texture, so its bottom edge has the
        // larger V: (10 + 40) / 100 = 0.5 against 10 / 100 = 0.1. U runs from 50 / 200 to 150 /
        // 200.
        Assert.Equal(new UvRect(0.25f, 0.5f, 0.75f, 0.1f), UvRect.Of(sprite));
    }

    [Fact]
    public void Mesh_grows_past_its_first_capacity()
    {
        var mesh = new Mesh2D();
        var v = new MeshVertex(Vector2.Zero, Vector2.Zero);
        // One vertex serves for all corners, since only the counts and indices are checked.
        for (int i = 0; i < 100; i++) mesh.AddQuad(v, v, v, v);
        Assert.Equal(400, mesh.VertexCount);
        Assert.Equal(600, mesh.IndexCount);
        // The hundredth quad owns vertices 396 to 399. Its second triangle fills index slots 597
        // to 599, starting at the quad's first vertex and ending at its last, so indices must stay
        // right after the arrays grow.
        Assert.Equal(399, mesh.Indices[599]);
        Assert.Equal(396, mesh.Indices[597]);
    }
}

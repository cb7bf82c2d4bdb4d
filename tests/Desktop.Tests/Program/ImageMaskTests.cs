/*
 * Compares single pixels of a shared window capture with the colours the sandbox layout says
 * should be there. Samples builds points around two masked shapes, a plain disc mask and one
 * nested in a turned rect, and the theory looks up each point in the picture held by the captures
 * fixture. The centres follow the layout constants, but the offsets added to them are fixed
 * numbers, so resizing a shape can push a sample across an edge.
 */
using System.Numerics;
using Desktop.Sandbox;
using Engine.Mathx;

namespace Desktop.Tests.Program;

/// <summary>Image masks in the real window: children show only over the mask picture's opaque
/// pixels, alone and inside a turned rect mask, and drawing after them is not clipped.</summary>
[Collection("window")]
public class ImageMaskTests
{
    private readonly SandboxCaptures _captures;

    public ImageMaskTests(SandboxCaptures captures) => _captures = captures;

    /// <summary>
    /// Rotates an offset about the origin, so samples can be given in the turned rect's own axes:
    /// at 90 degrees (0, 40) becomes (-40, 0).
    /// </summary>
    private static Vector2 Turn(Vector2 local, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(local.X * MathF.Cos(r) - local.Y * MathF.Sin(r), local.X * MathF.Sin(r) + local.Y * MathF.Cos(r));
    }

    public static TheoryData<string, float, float, string> Samples()
    {
        var d = new TheoryData<string, float, float, string>();
        void Add(string what, Vector2 p, Color c) => d.Add(what, p.X, p.Y, c.ToHex());
        var c1 = SandboxLayout.ShapeMaskCentre;
        var bar = SandboxLayout.ShapeMaskBarOffset;
        // The bar crosses the disc 38 units above its centre, where the disc is 65 units wide.
        Add("bar over the disc", c1 + bar, SandboxLayout.ShapeMaskBar);
        Add("bar near the disc's edge, inside", c1 + bar + new Vector2(-26, 0), SandboxLayout.ShapeMaskBar);
        // Half of the 65 unit chord is 32.5, so 26 to the side is still over the disc while 42 is
        // past it.
        Add("bar inside the mask rect but past the disc", c1 + bar + new Vector2(42, 0), SandboxLayout.Background);
        Add("bar inside the mask rect but past the disc, left", c1 + bar + new Vector2(-42, 0), SandboxLayout.Background);
        Add("bar outside the mask rect", c1 + bar + new Vector2(80, 0), SandboxLayout.Background);
        Add("the mask picture itself is drawn", c1 + new Vector2(0, -20), SandboxLayout.ShapeMaskDisc);
        // The corner lies about 62 from the centre; the chord above gives the disc a radius of
        // about 50.
        Add("mask rect corner outside the disc", c1 + new Vector2(-44, -44), SandboxLayout.Background);

        var c2 = SandboxLayout.NestedShapeCentre;
        float deg = SandboxLayout.NestedShapeClipDegrees;
        Add("nested: inside the disc and the turned rect", c2, SandboxLayout.NestedShapeChild);
        Add("nested: near the turned rect's end, inside the disc", c2 + Turn(new Vector2(0, 40), deg), SandboxLayout.NestedShapeChild);
        Add("nested: inside the disc, beside the turned rect", c2 + Turn(new Vector2(42, 0), deg), SandboxLayout.Background);
        Add("nested: inside the turned rect, past the disc", c2 + Turn(new Vector2(0, 62), deg), SandboxLayout.Background);
        Add("nested: the shaping disc is not drawn", c2 + Turn(new Vector2(-42, 0), deg), SandboxLayout.Background);
        return d;
    }

    [SkippableTheory]
    [MemberData(nameof(Samples))]
    public void Children_show_only_over_the_mask_pictures_opaque_pixels(string what, float x, float y, string hex)
    {
        Skip.If(_captures.SkipReason != null, _captures.SkipReason);
        var img = _captures.Png();
        var seen = img.AtCanvas(x, y);
        Assert.True(CapturedImage.Distance(seen, Color.FromHex(hex)) <= 6, $"{what}: expected {hex}, saw #{seen.R:x2}{seen.G:x2}{seen.B:x2}");
    }
}

using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>
/// Physics runs in window pixels, while a scene lays its bodies out in its own units. A body
/// tuned for one pixel per unit (its mass against the kick it takes, its gravity scale) follows
/// the same path through the scene in any window once <see cref="ScaleToPixels"/> has adapted it:
/// the same push moves a body that is lighter by the pixels per unit that many times faster in
/// pixels, and gravity that many times stronger keeps the arc's shape.
/// </summary>
public static class PixelScale
{
    /// <summary>Screen pixels per local unit of <paramref name="node"/> (1 for a node squashed to nothing).</summary>
    public static float PixelsPerUnit(Node node)
    {
        float scale = Vector3.TransformNormal(Vector3.UnitX, node.LocalToWorld).Length();
        return scale > 1e-6f ? scale : 1f;
    }

    /// <summary>Adapts a body set up for one pixel per unit to <paramref name="pixelsPerUnit"/>.
    /// Call it once, just before the body's first push.</summary>
    public static void ScaleToPixels(this Rigidbody2D body, float pixelsPerUnit)
    {
        if (!(pixelsPerUnit > 0f) || float.IsInfinity(pixelsPerUnit)) return;
        body.Mass /= pixelsPerUnit;
        body.GravityScale *= pixelsPerUnit;
    }

    /// <summary>Adapts the body to the pixels per unit of <paramref name="scene"/>, the node its layout is given in.</summary>
    public static void ScaleToPixelsOf(this Rigidbody2D body, Node scene) => body.ScaleToPixels(PixelsPerUnit(scene));
}

using System.Numerics;
using Engine.Mathx;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Clips its node's subtree to the node's rect: ray-casts outside the rect miss everything
/// below the mask, and the renderer scissors drawing to it.
/// </summary>
public sealed class RectMask : Component
{
    /// <summary>Whether the screen point, projected onto the mask's plane, is inside its rect.</summary>
    public bool Contains(Vector2 screenPos) => Node.ContainsWorldPoint(screenPos);

    /// <summary>True when this mask is in effect and cuts the point away.</summary>
    public bool Clips(Vector2 screenPos) => IsActiveAndEnabled && !Contains(screenPos);

    /// <summary>The mask rect's world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners) => Node.GetWorldCorners(corners);

    /// <summary>Axis-aligned screen bounds of the mask rect (what a scissor rectangle needs).</summary>
    public Rect WorldBounds
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            Node.GetWorldCorners(c);
            float minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new Rect(minX, minY, maxX - minX, maxY - minY);
        }
    }

    /// <summary>
    /// The screen rectangle that drawing of <paramref name="node"/> is limited to: the overlap of
    /// the bounds of every active mask on the node and its parents. False when no mask applies.
    /// An empty overlap comes back as a zero-sized rect.
    /// </summary>
    public static bool TryGetClipRect(Node node, out Rect clip)
    {
        bool any = false;
        float minX = float.NegativeInfinity, minY = float.NegativeInfinity;
        float maxX = float.PositiveInfinity, maxY = float.PositiveInfinity;
        for (var n = node; n != null; n = n.Parent)
        {
            var comps = n.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not RectMask m || !m.IsActiveAndEnabled) continue;
                var b = m.WorldBounds;
                any = true;
                minX = MathF.Max(minX, b.X); minY = MathF.Max(minY, b.Y);
                maxX = MathF.Min(maxX, b.XMax); maxY = MathF.Min(maxY, b.YMax);
            }
        }
        clip = any ? new Rect(minX, minY, MathF.Max(0, maxX - minX), MathF.Max(0, maxY - minY)) : default;
        return any;
    }
}

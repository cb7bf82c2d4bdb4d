using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Scene;
using Engine.UI;

namespace Engine.Input;

/// <summary>
/// Finds the graphics under a screen point. The renderer draws roots in order, depth first,
/// parents before children, siblings in order; hits come back front to back, so the first hit
/// is the last one drawn. Allocation-free once the caller's list has grown.
/// </summary>
public static class UiRaycaster
{
    /// <summary>Clears <paramref name="into"/> and fills it with every ray-cast target under
    /// <paramref name="screenPos"/>: enabled graphics with <see cref="Graphic.RaycastTarget"/> on,
    /// on active nodes, whose node rect contains the point and that no <see cref="RectMask"/> or
    /// <see cref="ImageMask"/> (by its rect) above them clips away. Front-most first.</summary>
    public static void RaycastAll(World world, Vector2 screenPos, List<RaycastHit> into)
    {
        into.Clear();
        int order = 0;
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], screenPos, into, ref order);
        into.Reverse();
    }

    /// <summary>The front-most hit under the point, or an invalid hit when there is none.</summary>
    public static RaycastHit RaycastTop(World world, Vector2 screenPos, List<RaycastHit> scratch)
    {
        RaycastAll(world, screenPos, scratch);
        return scratch.Count > 0 ? scratch[0] : default;
    }

    private static void Visit(Node node, Vector2 p, List<RaycastHit> into, ref int order)
    {
        if (!node.ActiveInHierarchy) return;
        var comps = node.ComponentList;

        // A mask clips its own rect and everything below it, so a point outside skips the subtree.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectMask mask && mask.Clips(p) || comps[i] is ImageMask shape && shape.Clips(p)) return;

        bool tested = false, inside = false;
        Vector2 local = default;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g) continue;
            int drawOrder = order++;
            if (!g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            if (!tested)
            {
                tested = true;
                inside = node.TryWorldToLocalPoint(p, out local) && node.LocalRect.Contains(local);
            }
            if (inside) into.Add(new RaycastHit(node, g, p, local, drawOrder));
        }

        for (int i = 0; i < node.ChildCount; i++) Visit(node.GetChild(i), p, into, ref order);
    }
}

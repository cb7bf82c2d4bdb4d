/*
 * Gathers the drawers into a list by walking the node tree depth first, then calls them, so a
 * drawer that changes the tree does not disturb the walk.
 */
using Engine.Core;
using Engine.Scene;

namespace Engine.Overlay;

/// <summary>Runs one GUI pass: every enabled overlay drawer on an active node, in draw order.</summary>
public static class OverlayPass
{
    /// <summary>
    /// Reused between passes to save allocations, one list per thread.
    /// </summary>
    [ThreadStatic] private static List<IOverlayDrawer>? _scratch;

    public static int Run(World world, IOverlayGui gui)
    {
        var drawers = _scratch ??= new List<IOverlayDrawer>();
        drawers.Clear();
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], drawers);
        for (int i = 0; i < drawers.Count; i++)
        {
            var d = drawers[i];
            try { d.DrawOverlay(gui); }
            catch (Exception e) { world.Log.Error($"{d.GetType().Name} failed to draw its overlay: {e}"); }
        }
        // Read before the list is cleared; drawers that threw count too.
        int n = drawers.Count;
        // Keeps the static list from holding drawers alive between passes.
        drawers.Clear();
        return n;
    }

    private static void Collect(Node node, List<IOverlayDrawer> into)
    {
        if (!node.ActiveInHierarchy) return;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IOverlayDrawer d && comps[i].IsActiveAndEnabled) into.Add(d);
        for (int i = 0; i < node.ChildCount; i++) Collect(node.GetChild(i), into);
    }
}

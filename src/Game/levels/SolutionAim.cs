using System.Numerics;
using Engine.Scene;
using Game.Level;
using Game.Screens;
using Game.UI;

namespace Game.Levels;

/// <summary>Where the actions of a solution file land on the running game: the node a path names
/// (in the level or in one of its pop-ups), the bag slot of an item, and the screen point to press.
/// The play-through tests and the picture capture aim through this one place.</summary>
public static class SolutionAim
{
    /// <summary>How far beside a pop-up's panel a close tap lands, in UI units.</summary>
    public const float BesidePanel = 60f;

    /// <summary>A node of the level's scene, or of the named open pop-up when <paramref name="pop"/> is given.</summary>
    public static Node Spot(LevelBase level, Window_Game screen, string path, string? pop = null)
    {
        var root = pop == null ? level.Node
            : (screen.GetPop<PopBase>(pop) ?? throw new InvalidOperationException($"pop-up {pop} was never opened")).Node;
        return root.Find(path) ?? throw new InvalidOperationException($"no node {path} in {(pop ?? "the level")}");
    }

    /// <summary>The bag slot holding the item.</summary>
    public static BagItem Slot(Window_Bag bag, string itemName) =>
        bag.m_BusyItems.FirstOrDefault(s => s.m_Info?.m_ItemName == itemName)
        ?? throw new InvalidOperationException($"the bag holds no {itemName}");

    /// <summary>A point on the node: its centre, moved by <paramref name="at"/> in its own units.</summary>
    public static Vector2 PointOn(Node node, IReadOnlyList<float>? at = null)
    {
        var local = node.LocalRect.Center;
        if (at is { Count: >= 2 }) local += new Vector2(at[0], at[1]);
        var world = node.TransformPoint(new Vector3(local, 0f));
        return new Vector2(world.X, world.Y);
    }

    /// <summary>The point just left of a pop-up's panel, where a tap closes the pop-up.</summary>
    public static Vector2 BesidePop(LevelBase level, Window_Game screen, string pop)
    {
        var panel = Spot(level, screen, "Root/Panel", pop);
        return PointOn(panel, new[] { -panel.LocalRect.Width * 0.5f - BesidePanel, 0f });
    }

    /// <summary>Where the action presses (a tap, a hold) or lets go (a drag).</summary>
    public static Vector2 Target(SolutionAction a, LevelBase level, Window_Game screen, Window_Bag bag)
    {
        if (a.Tap != null) return PointOn(Spot(level, screen, a.Tap, a.In), a.At);
        if (a.Hold != null) return PointOn(Spot(level, screen, a.Hold, a.In), a.At);
        if (a.TapItem != null) return PointOn(Slot(bag, a.TapItem).Node);
        if (a.Drag != null)
        {
            if (string.IsNullOrEmpty(a.Onto)) throw new InvalidOperationException($"the drag of {a.Drag} names no target");
            return PointOn(Spot(level, screen, a.Onto, a.In), a.At);
        }
        if (a.ClosePop != null) return BesidePop(level, screen, a.ClosePop);
        throw new InvalidOperationException($"an action with nothing to do: {a}");
    }
}

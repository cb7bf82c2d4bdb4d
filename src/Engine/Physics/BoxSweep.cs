using System.Numerics;
using Engine.Mathx;

namespace Engine.Physics;

/// <summary>Overlap and swept tests of a moving axis-aligned box against a fixed one.</summary>
internal static class BoxSweep
{
    private const float OverlapTolerance = 1e-4f;

    /// <summary>The shortest move that takes the box (centre, half size) out of <paramref name="block"/>,
    /// when they overlap by more than a hair.</summary>
    public static bool TryPushOut(Vector2 center, Vector2 half, Rect block, out Vector2 push)
    {
        float overlapX = MathF.Min(center.X + half.X, block.XMax) - MathF.Max(center.X - half.X, block.X);
        float overlapY = MathF.Min(center.Y + half.Y, block.YMax) - MathF.Max(center.Y - half.Y, block.Y);
        if (overlapX <= OverlapTolerance || overlapY <= OverlapTolerance) { push = default; return false; }
        var blockCenter = block.Center;
        push = overlapX < overlapY
            ? new Vector2(center.X < blockCenter.X ? -overlapX : overlapX, 0f)
            : new Vector2(0f, center.Y < blockCenter.Y ? -overlapY : overlapY);
        return true;
    }

    /// <summary>
    /// The fraction of <paramref name="move"/> (in [0, 1)) after which the box first touches
    /// <paramref name="block"/>, and the block's face normal there. A box already inside, moving
    /// away, or grazing a corner does not hit.
    /// </summary>
    public static bool TrySweep(Vector2 center, Vector2 half, Vector2 move, Rect block, out float time, out Vector2 normal)
    {
        time = 0f;
        normal = default;
        // Sweeping a box against a box is a ray from the centre against the block grown by the half size.
        float minX = block.X - half.X, maxX = block.XMax + half.X;
        float minY = block.Y - half.Y, maxY = block.YMax + half.Y;
        if (!Slab(center.X, move.X, minX, maxX, out float enterX, out float exitX)) return false;
        if (!Slab(center.Y, move.Y, minY, maxY, out float enterY, out float exitY)) return false;
        float enter = MathF.Max(enterX, enterY);
        float exit = MathF.Min(exitX, exitY);
        if (enter >= exit || enter < 0f || enter >= 1f) return false;
        time = enter;
        normal = enterX > enterY ? new Vector2(-MathF.Sign(move.X), 0f) : new Vector2(0f, -MathF.Sign(move.Y));
        return true;
    }

    private static bool Slab(float start, float delta, float min, float max, out float enter, out float exit)
    {
        if (delta == 0f)
        {
            enter = float.NegativeInfinity;
            exit = float.PositiveInfinity;
            return start > min && start < max;
        }
        float a = (min - start) / delta, b = (max - start) / delta;
        enter = MathF.Min(a, b);
        exit = MathF.Max(a, b);
        return true;
    }
}

using System.Numerics;
using Engine.Scene;

namespace Game.Tests.Levels;

/// <summary>What a ball's flight in the football scenes must keep to, frame by frame: it stays in
/// the play area a player sees (between the top bar and the bag, inside the window).</summary>
public static class FootballFlightChecks
{
    /// <summary>The top bar's and the bag's heights in reference units: the play area lies between them.</summary>
    public const float TopBar = 110f, Bag = 170f;

    /// <summary>Steps <paramref name="seconds"/> of game time in frames of <paramref name="step"/> seconds,
    /// failing at the first frame the node leaves the play area; returns the frames stepped.</summary>
    public static int StaysInPlay(RealLevelFixture f, Node ball, float seconds, float step)
    {
        f.Host.FrameDelta = step;
        int frames = (int)MathF.Ceiling(seconds / step);
        for (int i = 0; i < frames; i++)
        {
            f.Host.Step();
            if (!ball.ActiveInHierarchy) continue;
            var (min, max) = WorldBounds(ball);
            var play = PlayArea(f);
            Assert.True(min.X >= play.Min.X && max.X <= play.Max.X && min.Y >= play.Min.Y && max.Y <= play.Max.Y,
                $"frame {i} at {step:0.####} s steps: {ball.Name} spans {min}..{max}, outside the play area {play.Min}..{play.Max}");
        }
        return frames;
    }

    /// <summary>The play area in world pixels (y up).</summary>
    public static (Vector2 Min, Vector2 Max) PlayArea(RealLevelFixture f)
    {
        var scaler = Game.UI.UIRoot.Instance!.Node.GetComponent<Engine.UI.CanvasScaler>()!;
        float s = scaler.ScaleFactor;
        var screen = scaler.ScreenSize;
        return (new Vector2(0f, Bag * s), new Vector2(screen.X, screen.Y - TopBar * s));
    }

    public static (Vector2 Min, Vector2 Max) WorldBounds(Node node)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        node.GetWorldCorners(c);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in c)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return (min, max);
    }

    public static Vector2 WorldCentre(Node node)
    {
        var (min, max) = WorldBounds(node);
        return (min + max) * 0.5f;
    }

    /// <summary>A point of a sprite drawn on <paramref name="node"/>, given in the sprite's own
    /// units (y down from its top-left, as in its SVG), in world pixels.</summary>
    public static Vector2 SpritePoint(Node node, float x, float y)
    {
        var r = node.LocalRect;
        var local = new Vector3(r.X + x, r.YMax - y, 0f);
        var w = Vector3.Transform(local, node.LocalToWorld);
        return new Vector2(w.X, w.Y);
    }
}

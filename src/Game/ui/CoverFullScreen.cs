using System.Numerics;
using Engine.Scene;

namespace Game.UI;

/// <summary>
/// Grows its node evenly (about its pivot) until it covers the whole screen, from 4:3 to 21:9 and
/// square windows alike, and again after every resize: a backdrop never leaves black bars. It
/// never shrinks the node below its authored scale.
/// </summary>
public sealed class CoverFullScreen : Component
{
    private Vector3 _authoredScale;
    private UIRoot? _root;

    protected override void OnCreated() => _authoredScale = Node.LocalScale;

    protected override void OnEnabled()
    {
        if (_root == null && UIRoot.Instance is { } root)
        {
            _root = root;
            root.ScreenAdapted += Apply;
        }
        Apply();
    }

    /// <summary>The even scale factor that makes a rect of <paramref name="size"/> cover
    /// <paramref name="screen"/> (1 when it already does).</summary>
    public static float CoverFactor(Vector2 size, Vector2 screen) =>
        size.X <= 0 || size.Y <= 0 ? 1f : MathF.Max(1f, MathF.Max(screen.X / size.X, screen.Y / size.Y));

    public void Apply()
    {
        if (_root == null || IsDestroyed) return;
        float f = CoverFactor(Node.Size, _root.m_FullScreenSize);
        Node.LocalScale = new Vector3(_authoredScale.X * f, _authoredScale.Y * f, _authoredScale.Z);
    }

    protected override void OnDestroyed()
    {
        if (_root != null) _root.ScreenAdapted -= Apply;
    }
}

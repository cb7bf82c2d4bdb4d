using System.Numerics;
using Engine.Device;
using Engine.Scene;

namespace Engine.UI;

/// <summary>How the UI scale factor follows the screen.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blend between matching the width (0) and the height (1), see
    /// <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>The smaller of the two ratios: the whole reference rect fits on the screen.</summary>
    Expand,

    /// <summary>The larger of the two ratios: the reference rect covers the screen.</summary>
    Shrink,
}

/// <summary>
/// Fits the UI laid out at <see cref="ReferenceResolution"/> to the screen. It sizes its node
/// (the canvas root) to screen / scale, scales it uniformly by <see cref="ScaleFactor"/>, and puts
/// its centre at the screen centre, so that world units stay screen pixels. The screen size is the
/// <see cref="IDevice"/> service's unless <see cref="SetScreenSize"/> gave one; a change (a window
/// resize) is picked up in the next frame hook.
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>0 matches the width, 1 the height; in between the scale blends logarithmically.</summary>
    public float MatchWidthOrHeight;

    public ScreenMatchMode Mode = ScreenMatchMode.MatchWidthOrHeight;

    private Vector2? _explicitScreen;
    private Applied _applied;

    private readonly record struct Applied(Vector2 Screen, Vector2 Reference, float Match, ScreenMatchMode Mode);

    /// <summary>Screen pixels per UI unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The screen size last applied, in pixels.</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>The canvas size in UI units (screen / scale).</summary>
    public Vector2 CanvasSize => Node.Size;

    /// <summary>Uses this screen size instead of the device's, and applies it now.</summary>
    public void SetScreenSize(float width, float height)
    {
        _explicitScreen = new Vector2(width, height);
        Refresh();
    }

    /// <summary>Goes back to reading the device's screen size.</summary>
    public void UseDeviceScreenSize()
    {
        _explicitScreen = null;
        Refresh();
    }

    /// <summary>Recomputes and applies the scale now.</summary>
    public void Refresh()
    {
        var screen = CurrentScreen();
        if (screen.X <= 0 || screen.Y <= 0) return;
        float s = ComputeScaleFactor(screen, ReferenceResolution, MatchWidthOrHeight, Mode);
        ScaleFactor = s;
        ScreenSize = screen;

        var node = Node;
        node.Pivot = new Vector2(0.5f, 0.5f);
        node.LocalScale = new Vector3(s, s, 1f);
        node.Size = screen / s;
        var centre = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0f);
        if (node.Parent == null) node.LocalPosition = centre;
        else node.WorldPosition = centre;
        _applied = new Applied(screen, ReferenceResolution, MatchWidthOrHeight, Mode);
    }

    /// <summary>The UI scale for a screen and reference size.</summary>
    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, float matchWidthOrHeight,
        ScreenMatchMode mode = ScreenMatchMode.MatchWidthOrHeight)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float rw = screen.X / reference.X, rh = screen.Y / reference.Y;
        switch (mode)
        {
            case ScreenMatchMode.Expand: return MathF.Min(rw, rh);
            case ScreenMatchMode.Shrink: return MathF.Max(rw, rh);
            default:
                float m = Math.Clamp(float.IsNaN(matchWidthOrHeight) ? 0f : matchWidthOrHeight, 0f, 1f);
                if (m == 0f) return rw;
                if (m == 1f) return rh;
                float log = MathF.Log2(rw) + (MathF.Log2(rh) - MathF.Log2(rw)) * m;
                return MathF.Pow(2f, log);
        }
    }

    protected internal override void OnEnabled() => Refresh();

    protected internal override void OnUpdate()
    {
        var now = new Applied(CurrentScreen(), ReferenceResolution, MatchWidthOrHeight, Mode);
        if (now != _applied) Refresh();
    }

    private Vector2 CurrentScreen()
    {
        if (_explicitScreen is { } s) return s;
        var device = Node.World?.Services.Get<IDevice>();
        return device == null ? ScreenSize : new Vector2(device.ScreenWidth, device.ScreenHeight);
    }
}

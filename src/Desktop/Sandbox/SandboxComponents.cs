using System.Numerics;
using Engine.Device;
using Engine.Graphics;
using Engine.Input;
using Engine.Scene;

namespace Desktop.Sandbox;

/// <summary>Scales the 1280 × 720 canvas into the screen, letterboxed and centred (until the UI
/// layer's canvas scaler takes this over).</summary>
public sealed class CanvasFitter : Component
{
    public Vector2 Reference = new(SandboxLayout.CanvasWidth, SandboxLayout.CanvasHeight);

    protected override void OnStart() => Fit();
    protected override void OnLateUpdate() => Fit();

    public void Fit()
    {
        var device = World.Services.Get<IDevice>();
        if (device == null) return;
        float w = device.ScreenWidth, h = device.ScreenHeight;
        if (w <= 0 || h <= 0) return;
        float s = MathF.Min(w / Reference.X, h / Reference.Y);
        Node.Size = Reference;
        Node.LocalScale = new Vector3(s, s, 1f);
        Node.AnchoredPosition = new Vector2((w - Reference.X * s) * 0.5f, (h - Reference.Y * s) * 0.5f);
    }
}

/// <summary>Clips the node's children to its rect (the sandbox's stand-in for the UI layer's mask).</summary>
public sealed class ClipChildren : Component, Desktop.Rendering.IRectMask
{
}

/// <summary>Turns its node about z at a steady rate.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond = 90f;
    private float _angle;

    protected override void OnUpdate()
    {
        _angle = (_angle + DegreesPerSecond * World.Clock.DeltaTime) % 360f;
        Node.LocalEulerAngles = new Vector3(0, 0, _angle);
    }
}

/// <summary>A button made of an image: a press that starts and ends on it flips its colour.
/// (Hit-tests the pointer itself until the UI layer's event system handles buttons.)</summary>
public sealed class ToggleButton : Component
{
    public Engine.Mathx.Color Idle = SandboxLayout.ButtonIdle;
    public Engine.Mathx.Color Pressed = SandboxLayout.ButtonPressed;
    private bool _wasDown;
    private bool _pressStartedHere;

    public int Clicks { get; private set; }
    public bool On { get; private set; }

    protected override void OnUpdate()
    {
        var pointer = World.Services.Get<PointerState>();
        if (pointer == null) return;
        bool inside = pointer.Present && Node.ContainsWorldPoint(pointer.Position);
        if (pointer.Down && !_wasDown) _pressStartedHere = inside;
        if (!pointer.Down && _wasDown && _pressStartedHere && inside)
        {
            Clicks++;
            On = !On;
            var image = Node.GetComponent<Image>();
            if (image != null) image.Color = On ? Pressed : Idle;
        }
        if (!pointer.Down) _pressStartedHere = false;
        _wasDown = pointer.Down;
    }
}

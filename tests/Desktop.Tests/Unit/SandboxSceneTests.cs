/*
 * Builds the sandbox scene against a fake device and an in-memory texture factory, then drives it
 * by hand to check its button, canvas fit, spinner and static content. Each test calls Scene for a
 * fresh world, changes the shared PointerState, FakeDevice or clock, and calls World.Step so that
 * the scene reacts. The order matters: a change shows in the nodes after the next step, so the
 * asserts follow one. Pointer positions go through Screen, because the layout is given in canvas
 * units and the pointer works in screen units.
 */
using System.Numerics;
using Desktop.Sandbox;
using Engine.Core;
using Engine.Device;
using Engine.Graphics;
using Engine.Input;
using Engine.Scene;

namespace Desktop.Tests.Unit;

public class SandboxSceneTests
{
    /// <summary>
    /// The screen size can be set so that a test can resize the window between steps. The other
    /// answers are constant, and RandomRange returns its lower bound, so nothing here varies
    /// between runs.
    /// </summary>
    private sealed class FakeDevice : IDevice
    {
        public int ScreenWidth { get; set; } = 1280;
        public int ScreenHeight { get; set; } = 720;
        public float Dpi => 96;
        public ScreenOrientation Orientation => ScreenOrientation.LandscapeLeft;
        public string Language => "en-US";
        public PlatformKind Platform => PlatformKind.Headless;
        public NetworkReachability Reachability => NetworkReachability.NotReachable;
        public bool OpenUrl(string url) => false;
        public void CaptureScreen(string path) { }
        public int RandomRange(int min, int max) => min;
    }

    /// <summary>
    /// Pointer and device are registered before the scene is built and stepped, so both are there
    /// when its components first run. The one step before returning fits the canvas to the 1280×720
    /// screen; without it, Screen would convert points through a transform that is not yet fitted.
    /// </summary>
    private static (World World, PointerState Pointer, FakeDevice Device, Node Canvas) Scene()
    {
        var world = new World();
        var pointer = new PointerState { Present = true };
        var device = new FakeDevice();
        world.Services.Set(pointer);
        world.Services.Set<IDevice>(device);
        var canvas = SandboxScene.Build(world, MemoryTextureFactory.Shared);
        world.Step(0.016f);
        return (world, pointer, device, canvas);
    }

    /// <summary>Screen point of a canvas point after the canvas was fitted.</summary>
    private static Vector2 Screen(Node canvas, Vector2 canvasPoint)
    {
        var w = canvas.TransformPoint(new Vector3(canvasPoint, 0));
        return new Vector2(w.X, w.Y);
    }

    [Theory]
    // clicks as (x offset, y offset) from the button centre for press and release; colour toggles
    [InlineData(0, 0, 0, 0, 1)]      // press and release on it
    [InlineData(0, 0, 200, 0, 0)]    // dragged off before release
    [InlineData(200, 0, 0, 0, 0)]    // pressed elsewhere, released on it
    [InlineData(-110, 30, 110, -30, 1)] // near opposite corners, still inside
    public void Button_toggles_only_on_a_press_and_release_over_it(float px, float py, float rx, float ry, int clicks)
    {
        var (world, pointer, _, canvas) = Scene();
        var button = canvas.Find("Button")!;
        var toggle = button.GetComponent<ToggleButton>()!;
        var image = button.GetComponent<Image>()!;
        pointer.Position = Screen(canvas, SandboxLayout.ButtonCentre + new Vector2(px, py));
        // The position is set before the button goes down, so the step sees the press at the first
        // point.
        pointer.Down = true;
        world.Step(0.016f);
        // The pointer moves while still held and gets a step of its own, so the release below
        // happens at the second point and the drag-off row really leaves the button first.
        pointer.Position = Screen(canvas, SandboxLayout.ButtonCentre + new Vector2(rx, ry));
        world.Step(0.016f);
        pointer.Down = false;
        world.Step(0.016f);
        Assert.Equal(clicks, toggle.Clicks);
        Assert.Equal(clicks == 1 ? SandboxLayout.ButtonPressed : SandboxLayout.ButtonIdle, image.Color);
    }

    [Fact]
    public void A_second_click_turns_the_button_back()
    {
        var (world, pointer, _, canvas) = Scene();
        var button = canvas.Find("Button")!;
        pointer.Position = Screen(canvas, SandboxLayout.ButtonCentre);
        for (int i = 0; i < 2; i++)
        {
            // Press and release each need a step: with both set before a single step, the scene
            // would see a pointer that never went down.
            pointer.Down = true; world.Step(0.016f);
            pointer.Down = false; world.Step(0.016f);
        }
        Assert.Equal(2, button.GetComponent<ToggleButton>()!.Clicks);
        Assert.Equal(SandboxLayout.ButtonIdle, button.GetComponent<Image>()!.Color);
    }

    /// <summary>
    /// The smaller of the two axis ratios wins and the rest is split evenly. For 800×600 the ratios
    /// are 800/1280 = 0.625 and 600/720 = 0.833, so the canvas is 450 high and (600 - 450) / 2 = 75
    /// is left below it.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(2560, 1440, 2f, 0f, 0f)]
    [InlineData(800, 600, 0.625f, 0f, 75f)]   // taller window: bars above and below
    [InlineData(1920, 720, 1f, 320f, 0f)]     // wider window: bars left and right
    public void Canvas_fits_the_screen_letterboxed(int w, int h, float scale, float ox, float oy)
    {
        var (world, _, device, canvas) = Scene();
        device.ScreenWidth = w;
        device.ScreenHeight = h;
        world.Step(0.016f);
        var bottomLeft = canvas.TransformPoint(Vector3.Zero);
        var topRight = canvas.TransformPoint(new Vector3(SandboxLayout.CanvasWidth, SandboxLayout.CanvasHeight, 0));
        Assert.Equal(ox, bottomLeft.X, 3);
        Assert.Equal(oy, bottomLeft.Y, 3);
        Assert.Equal(ox + SandboxLayout.CanvasWidth * scale, topRight.X, 3);
        Assert.Equal(oy + SandboxLayout.CanvasHeight * scale, topRight.Y, 3);
    }

    [Fact]
    public void Spinner_turns_at_its_rate_in_game_time()
    {
        var (world, _, _, canvas) = Scene();
        var spinner = canvas.Find("Spinner")!;
        float before = spinner.LocalEulerAngles.Z;
        // Ten steps of 0.05 s make the 0.5 s used in the expected angle, which is wrapped at 360
        // because the angle read back is wrapped too.
        for (int i = 0; i < 10; i++) world.Step(0.05f);
        Assert.Equal((before + SandboxLayout.SpinnerDegreesPerSecond * 0.5f) % 360f, spinner.LocalEulerAngles.Z, 1);
        world.Clock.TimeScale = 0;
        float paused = spinner.LocalEulerAngles.Z;
        world.Step(0.05f);
        Assert.Equal(paused, spinner.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Scene_has_one_label_per_text_line_and_the_pictures_the_renderer_is_checked_with()
    {
        var (_, _, _, canvas) = Scene();
        // A missing node or label fails here with a null reference, since the ! only quiets the
        // compiler.
        foreach (var line in SandboxLayout.TextLines)
            Assert.Equal(line.Text, canvas.Find("Text " + line.Name)!.GetComponent<Label>()!.Text);
        Assert.Equal(180f, canvas.Find("Mirrored")!.LocalEulerAngles.Y, 2);
        var radial = canvas.Find("Radial")!.GetComponent<Image>()!;
        Assert.True(radial.Filled);
        Assert.Equal(FillMethod.Radial360, radial.FillMethod);
        Assert.Equal(SandboxLayout.RadialAmount, radial.FillAmount);
    }
}

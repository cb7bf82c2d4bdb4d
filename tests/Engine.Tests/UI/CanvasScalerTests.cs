/*
 * Checks how CanvasScaler turns a screen size into a canvas scale and a canvas size in UI units.
 * The expected numbers rest on a 1280 × 720 reference: the width and height ratios to it are
 * combined by match value or mode, and the screen size divided by the result is the canvas size.
 * Some tests set the size by hand on a bare World, where it applies at once; others use a
 * HeadlessHost, whose device size is picked up on a step.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

public class CanvasScalerTests
{
    /// <summary>
    /// With match 0 the width ratio counts, with 1 the height ratio: 1024 / 1280 = 0.8, so the
    /// canvas is 1024 / 0.8 = 1280 by 768 / 0.8 = 960. Expand takes the smaller ratio and Shrink
    /// the larger. In those three rows the match value alone would pick the other ratio, so they
    /// also show that the mode overrides it.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 1f, ScreenMatchMode.MatchWidthOrHeight, 1.5f, 1560f, 720f)]
    [InlineData(1024, 768, 0f, ScreenMatchMode.MatchWidthOrHeight, 0.8f, 1280f, 960f)]
    [InlineData(1920, 1080, 0f, ScreenMatchMode.MatchWidthOrHeight, 1.5f, 1280f, 720f)]
    [InlineData(1920, 1080, 1f, ScreenMatchMode.MatchWidthOrHeight, 1.5f, 1280f, 720f)]
    [InlineData(1280, 720, 0.3f, ScreenMatchMode.MatchWidthOrHeight, 1f, 1280f, 720f)]
    [InlineData(2340, 1080, 0.5f, ScreenMatchMode.MatchWidthOrHeight, 1.655955f, 1413.0817f, 652.1916f)] // √(rw·rh)
    [InlineData(2340, 1080, 0f, ScreenMatchMode.Expand, 1.5f, 1560f, 720f)]
    [InlineData(1024, 768, 1f, ScreenMatchMode.Expand, 0.8f, 1280f, 960f)]
    [InlineData(2340, 1080, 1f, ScreenMatchMode.Shrink, 1.828125f, 1280f, 590.7692f)]
    public void Scale_and_canvas_size_follow_the_screen(int w, int h, float match, ScreenMatchMode mode,
        float scale, float canvasW, float canvasH)
    {
        var world = new World();
        var canvas = world.CreateNode("canvas");
        var scaler = new CanvasScaler { MatchWidthOrHeight = match, Mode = mode };
        canvas.AddComponent(scaler);
        scaler.SetScreenSize(w, h);

        Assert.Equal(scale, scaler.ScaleFactor, 4);
        Assert.Equal(canvasW, canvas.Size.X, 2);
        Assert.Equal(canvasH, canvas.Size.Y, 2);
        Assert.Equal(new Vector3(scaler.ScaleFactor, scaler.ScaleFactor, 1f), canvas.LocalScale);

        // World units are screen pixels: the canvas covers exactly the screen.
        Span<Vector3> corners = stackalloc Vector3[4];
        // Corner 0 is the lower left and corner 2 the upper right, so these two are enough to fix
        // an unrotated rectangle.
        canvas.GetWorldCorners(corners);
        Assert.Equal(0f, corners[0].X, 2);
        Assert.Equal(0f, corners[0].Y, 2);
        Assert.Equal(w, corners[2].X, 2);
        Assert.Equal(h, corners[2].Y, 2);
    }

    [Fact]
    public void A_node_anchored_to_the_top_right_lands_on_the_screen_corner()
    {
        var world = new World();
        var canvas = world.CreateNode("canvas");
        var scaler = new CanvasScaler { MatchWidthOrHeight = 1f };
        canvas.AddComponent(scaler);
        scaler.SetScreenSize(2340, 1080);

        var badge = world.CreateNode("badge", canvas);
        // Anchors and pivot at (1, 1) tie the badge's own top right corner to the canvas's, so
        // WorldPosition is that corner and the offset is measured from the screen's edge.
        badge.AnchorMin = badge.AnchorMax = Vector2.One;
        badge.Pivot = Vector2.One;
        badge.SizeDelta = new Vector2(100, 50);
        badge.AnchoredPosition = new Vector2(-10, -10);

        var topRight = badge.WorldPosition;
        Assert.Equal(2340f - 15f, topRight.X, 2); // 10 UI units are 15 pixels at scale 1.5
        Assert.Equal(1080f - 15f, topRight.Y, 2);
        Assert.Equal(new Vector2(150, 75), Size(badge));
    }

    /// <summary>
    /// Gives a node's size in world units, here screen pixels. Rounding to three decimals lets
    /// callers compare vectors exactly.
    /// </summary>
    private static Vector2 Size(Node n)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        n.GetWorldCorners(c);
        return new Vector2(MathF.Round(c[2].X - c[0].X, 3), MathF.Round(c[2].Y - c[0].Y, 3));
    }

    [Fact]
    public void A_window_resize_is_picked_up_in_the_next_frame()
    {
        using var host = new HeadlessHost();
        Assert.Equal(1f, host.CanvasScaler.ScaleFactor);
        Assert.Equal(new Vector2(1280, 720), host.Canvas.Size);

        // The device only stores the new size; the scaler reads it during the step. The canvas
        // then sits at the middle of the screen, (512, 384).
        host.Device.SetScreenSize(1024, 768);
        host.Step();
        Assert.Equal(0.8f, host.CanvasScaler.ScaleFactor, 5);
        Assert.Equal(1280f, host.Canvas.Size.X, 3);
        Assert.Equal(960f, host.Canvas.Size.Y, 3);
        Assert.Equal(new Vector3(512, 384, 0), host.Canvas.WorldPosition);

        // A changed match value is also taken up by the next step, with no resize needed: the
        // height ratio 768 / 720 replaces 0.8.
        host.CanvasScaler.MatchWidthOrHeight = 1f;
        host.Step();
        Assert.Equal(768f / 720f, host.CanvasScaler.ScaleFactor, 5);
    }

    [Fact]
    public void An_explicit_screen_size_wins_over_the_device_until_released()
    {
        using var host = new HeadlessHost();
        // Twice the reference in both directions gives scale 2, and the step must not fall back to
        // the device's 1280 × 720.
        host.CanvasScaler.SetScreenSize(2560, 1440);
        host.Step();
        Assert.Equal(2f, host.CanvasScaler.ScaleFactor);

        // Takes effect at once: the device's size is back before any further step.
        host.CanvasScaler.UseDeviceScreenSize();
        Assert.Equal(1f, host.CanvasScaler.ScaleFactor);
        Assert.Equal(new Vector2(1280, 720), host.CanvasScaler.ScreenSize);
    }

    [Fact]
    public void Without_any_screen_size_the_canvas_is_left_alone()
    {
        // A bare World has no IDevice service, so the scaler finds no size from either source and
        // must keep scale 1.
        var world = new World();
        var canvas = world.CreateNode("canvas");
        canvas.AddComponent<CanvasScaler>();
        world.Step(1 / 60f);
        Assert.Equal(1f, canvas.GetComponent<CanvasScaler>()!.ScaleFactor);
        Assert.Equal(new Vector2(100, 100), canvas.Size); // a new node's default size
        Assert.Null(world.Services.Get<IDevice>());
    }
}

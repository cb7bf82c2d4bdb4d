using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

public class PixelScaleTests
{
    [Theory]
    [InlineData(1f, 1f, 0f, 1f)]
    [InlineData(2f, 1f, 0f, 2f)]
    [InlineData(0.5f, 1.5f, 0f, 0.75f)]   // scales multiply down the tree
    [InlineData(2f, 1f, 30f, 2f)]         // a turned parent changes no lengths
    [InlineData(0f, 1f, 0f, 1f)]          // squashed to nothing: taken as one
    public void Pixels_per_unit_follow_the_scales_of_the_node_and_its_parents(float canvasScale, float frameScale, float turn, float expected)
    {
        var world = new World();
        var canvas = world.CreateNode("canvas");
        canvas.LocalScale = new Vector3(canvasScale, canvasScale, 1f);
        canvas.LocalEulerAngles = new Vector3(0f, 0f, turn);
        var frame = world.CreateNode("frame", canvas);
        frame.LocalScale = new Vector3(frameScale, frameScale, 1f);
        frame.LocalPosition = new Vector3(300f, -40f, 0f);
        Assert.Equal(expected, PixelScale.PixelsPerUnit(frame), 4);
    }

    /// <summary>A lob tuned for one pixel per unit: the push, spread over the first 50 Hz step,
    /// leaves it at (2, 9.8) with (200, 980.4) units/s; gravity (980 units/s²) brings it down in
    /// the 101st step after that, where a sticky floor holds it: 2 + 200 × 2.02 units on.</summary>
    private const float LobLanding = 406f;

    /// <summary>Its highest point: 9.8 + 980.4² / (2 × 980).</summary>
    private const float LobPeak = 500.2f;

    /// <summary>The same push lands the adapted body on the same spot of its canvas whatever the
    /// window's pixels per unit and whatever the frame rate.</summary>
    [Theory]
    [InlineData(1f, 1f / 60f)]
    [InlineData(2f, 1f / 60f)]
    [InlineData(0.5f, 1f / 60f)]
    [InlineData(2f, 1f / 23f)]
    [InlineData(0.75f, 1f / 144f)]
    public void An_adapted_body_lands_on_the_same_spot_of_its_canvas_at_any_scale_and_frame_rate(float pixelsPerUnit, float frame)
    {
        var world = new World();
        var canvas = world.CreateNode("canvas");
        canvas.LocalScale = new Vector3(pixelsPerUnit, pixelsPerUnit, 1f);
        canvas.LocalPosition = new Vector3(640f, 360f, 0f);

        var floor = world.CreateNode("floor", canvas);
        floor.SizeDelta = new Vector2(4000f, 100f);
        floor.LocalPosition = new Vector3(0f, -60f, 0f);           // top at y −10
        floor.AddComponent(new Collider2D { Friction = 1f });

        var ball = world.CreateNode("ball", canvas);
        ball.SizeDelta = new Vector2(20f, 20f);                     // resting on the floor
        var body = new Rigidbody2D { Mass = 0.002f, FreezeRotation = true };
        ball.AddComponent(body);
        ball.AddComponent(new Collider2D { Friction = 1f });

        body.ScaleToPixelsOf(canvas);
        body.AddForce(new Vector2(20f, 100f));
        float peak = 0f;
        for (float t = 0f; t < 3f; t += frame)
        {
            world.Step(frame);
            peak = MathF.Max(peak, ball.LocalPosition.Y);
        }

        Assert.Equal(LobLanding, ball.LocalPosition.X, 0.5f);
        Assert.Equal(0f, ball.LocalPosition.Y, 0.1f);
        Assert.Equal(LobPeak, peak, 0.5f);
        Assert.Equal(0f, body.Velocity.Length(), 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_meaningless_scale_leaves_the_body_as_it_was(float pixelsPerUnit)
    {
        var body = new Rigidbody2D { Mass = 0.5f, GravityScale = 3f };
        body.ScaleToPixels(pixelsPerUnit);
        Assert.Equal(0.5f, body.Mass);
        Assert.Equal(3f, body.GravityScale);
    }
}

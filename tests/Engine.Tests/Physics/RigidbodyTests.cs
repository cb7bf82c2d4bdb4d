/*
 * Checks how bodies move without obstacles: gravity, forces, drag, rotation and the division of
 * frame time into physics steps. MakeBody and AddBody set up a body, RunFrames advances the world,
 * and the results are compared with the formulas of motion. Frame time gathers in an accumulator
 * that is spent in steps of 0.02 s, so the frame length passed to World.Step need not match a
 * step. Tests build their own worlds and share no state.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Takes the world of the parent if there is one, since a node and its parent must live in the
    /// same world.
    /// </summary>
    private static (World world, Rigidbody2D body) MakeBody(Vector2 at, Action<Rigidbody2D>? configure = null, Node? parent = null)
    {
        var world = parent?.World ?? new World();
        return (world, AddBody(world, at, configure, parent));
    }

    private static Rigidbody2D AddBody(World world, Vector2 at, Action<Rigidbody2D>? configure = null, Node? parent = null)
    {
        var node = world.CreateNode("ball", parent);
        node.SizeDelta = new Vector2(20, 20);
        // Set in world units after the node has its parent, so a scaled or moved parent does not
        // shift the starting point.
        node.WorldPosition = new Vector3(at, 0);
        var body = new Rigidbody2D();
        // Settings are made before the body joins its node, so it never takes part in the world
        // with default values.
        configure?.Invoke(body);
        node.AddComponent(body);
        return body;
    }

    private static Vector2 Position(Rigidbody2D body) => new(body.Node.WorldPosition.X, body.Node.WorldPosition.Y);

    private static void RunFrames(World world, int frames, float frame = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) world.Step(frame);
    }

    [Theory]
    [InlineData(1f / 60f, 60)]
    [InlineData(1f / 30f, 30)]
    [InlineData(0.02f, 50)]
    [InlineData(0.1f, 10)]
    public void Free_fall_after_one_second_matches_half_g_t_squared(float frame, int frames)
    {
        var (world, body) = MakeBody(new Vector2(640, 1000));
        RunFrames(world, frames, frame);
        // One second is 50 steps however it is cut into frames; rounding in the summed frame times
        // must not lose or add one.
        Assert.Equal(50, world.GetPhysics().StepCount);
        // Plain Euler steps of 0.02 s would miss the exact 510 by 9.8 units, so the tolerance of
        // 0.5 holds the integration to using the mean speed of a step.
        Assert.Equal(1000f - 0.5f * 980f, Position(body).Y, 0.5f);
        Assert.Equal(640f, Position(body).X, 3);
        Assert.Equal(-980f, body.Velocity.Y, 0.1f);
    }

    [Fact]
    public void Gravity_scale_and_world_gravity_shape_the_fall()
    {
        var (world, body) = MakeBody(new Vector2(0, 0), b => b.GravityScale = 0.5f);
        // Gravity is a vector, and the body's scale applies to both of its parts, so the fall also
        // drifts sideways.
        world.GetPhysics().Gravity = new Vector2(100f, -400f);
        RunFrames(world, 60);
        // a = (50, -200): half a t² after one second.
        Assert.Equal(25f, Position(body).X, 0.5f);
        Assert.Equal(-100f, Position(body).Y, 0.5f);
    }

    [Fact]
    public void A_body_under_a_scaled_parent_falls_in_world_units()
    {
        var world = new World();
        var canvas = world.CreateNode("canvas");
        canvas.LocalScale = new Vector3(2, 2, 1);
        canvas.LocalPosition = new Vector3(300, 200, 0);
        var (_, body) = MakeBody(new Vector2(640, 1000), parent: canvas);
        RunFrames(world, 60);
        // 1000 − 490 as without a parent. A fall counted in the canvas's own units would be
        // doubled by its scale and end near 20.
        Assert.Equal(510f, Position(body).Y, 0.5f);
        Assert.Equal(640f, Position(body).X, 0.01f);
    }

    [Theory]
    [InlineData(ForceMode2D.Force, 1f, 2f)]     // 100 / 1 × 0.02
    [InlineData(ForceMode2D.Force, 4f, 0.5f)]
    [InlineData(ForceMode2D.Impulse, 1f, 100f)]
    [InlineData(ForceMode2D.Impulse, 4f, 25f)]
    public void Force_acts_over_one_step_and_impulse_at_once(ForceMode2D mode, float mass, float expectedSpeed)
    {
        var (world, body) = MakeBody(Vector2.Zero, b => { b.Mass = mass; b.GravityScale = 0f; });
        body.AddForce(new Vector2(100f, 0f), mode);
        // An impulse changes the velocity by 100 / mass within the call; a force waits for the
        // next step.
        Assert.Equal(mode == ForceMode2D.Impulse ? expectedSpeed : 0f, body.Velocity.X, 4);

        world.Step(0.02f);
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
        RunFrames(world, 10, 0.02f); // a force is spent by the step that used it
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
        // 0.22 s is the first step plus ten more. A force builds up speed during the first step,
        // which costs about 0.02 units at speed 2; the tolerance covers that.
        Assert.Equal(expectedSpeed * 0.22f, Position(body).X, 0.05f);
    }

    [Fact]
    public void Forces_added_in_one_frame_add_up()
    {
        var (world, body) = MakeBody(Vector2.Zero, b => b.GravityScale = 0f);
        body.AddForce(new Vector2(25f, 100f));
        body.AddForce(new Vector2(25f, 0f));
        Assert.Equal(new Vector2(50f, 100f), body.PendingForce);
        world.Step(0.02f);
        // The sum acts for one step on the default mass: 50 × 0.02 = 1 and 100 × 0.02 = 2.
        Assert.Equal(1f, body.Velocity.X, 4);
        Assert.Equal(2f, body.Velocity.Y, 4);
        Assert.Equal(Vector2.Zero, body.PendingForce);
    }

    [Fact]
    public void Zero_time_scale_takes_no_step()
    {
        var (world, body) = MakeBody(new Vector2(100, 500));
        // Gives the body speed at once, so it would visibly move if even one step ran.
        body.AddForce(new Vector2(0, 1000), ForceMode2D.Impulse);
        world.Clock.TimeScale = 0f;
        RunFrames(world, 120);
        Assert.Equal(0, world.GetPhysics().StepCount);
        Assert.Equal(new Vector2(100, 500), Position(body));
    }

    [Theory]
    [InlineData(0.005f, 0)]
    [InlineData(0.02f, 1)]
    [InlineData(0.1f, 5)]
    [InlineData(1f / 3f, 8)]  // capped
    public void Steps_per_frame_follow_the_accumulator_up_to_the_cap(float frame, int steps)
    {
        var (world, _) = MakeBody(Vector2.Zero);
        // A third of a second holds 16 whole steps, but one frame runs at most 8, so a long frame
        // cannot bring on ever more work.
        world.Step(frame);
        Assert.Equal(steps, world.GetPhysics().StepCount);
    }

    [Fact]
    public void Short_frames_accumulate_into_steps()
    {
        var (world, _) = MakeBody(Vector2.Zero);
        // Each frame is a quarter of a step. Dropping the remainder after a frame would give no
        // steps at all.
        RunFrames(world, 8, 0.005f); // 0.04 s
        Assert.Equal(2, world.GetPhysics().StepCount);
    }

    [Fact]
    public void Hidden_or_unsimulated_bodies_do_not_move()
    {
        var world = new World();
        var hidden = AddBody(world, new Vector2(0, 500));
        hidden.Node.SetActive(false);
        var still = AddBody(world, new Vector2(300, 500), b => b.Simulated = false);
        // Forces on an unsimulated body are ignored, not stored: its velocity is still zero below,
        // even for the impulse, which otherwise acts at once.
        still.AddForce(new Vector2(0, 5000), ForceMode2D.Impulse);
        still.AddForce(new Vector2(0, 5000));

        RunFrames(world, 30);
        Assert.Equal(new Vector2(0, 500), Position(hidden));
        Assert.Equal(new Vector2(300, 500), Position(still));
        Assert.Equal(Vector2.Zero, still.Velocity);

        hidden.Node.SetActive(true); // shown: it falls from there
        // One second of fall takes it from 500 to 10, so the half second spent hidden added
        // neither speed nor distance.
        RunFrames(world, 60);
        Assert.Equal(10f, Position(hidden).Y, 0.5f);
    }

    [Fact]
    public void Physics_is_created_once_per_world()
    {
        var world = new World();
        var a = world.GetPhysics();
        var b = world.GetPhysics();
        Assert.Same(a, b);
        // A second call must not register the system again, or each fixed step would run the
        // physics twice.
        Assert.Single(world.FixedSystems);
        Assert.Same(a, world.Services.Get<Physics2DWorld>());
        Assert.NotSame(a, new World().GetPhysics());
    }

    [Fact]
    public void Drag_slows_and_rotation_follows_angular_velocity_unless_frozen()
    {
        // Without angular drag, 90° a second for one second gives exactly a quarter turn.
        var (world, body) = MakeBody(Vector2.Zero, b => { b.GravityScale = 0f; b.Drag = 1f; b.AngularDrag = 0f; b.AngularVelocity = 90f; });
        body.Velocity = new Vector2(100f, 0f);
        RunFrames(world, 60);
        Assert.InRange(body.Velocity.X, 30f, 45f); // about e^-1 of 100
        Assert.Equal(90f, body.Node.LocalEulerAngles.Z, 0.5f);

        // Freezing keeps the angle already reached; it does not turn the node back.
        body.FreezeRotation = true;
        RunFrames(world, 60);
        Assert.Equal(90f, body.Node.LocalEulerAngles.Z, 0.5f);
    }
}

/*
 * Checks how moving bodies meet static colliders: resting, bouncing, sliding, being pushed out of
 * overlaps and passing what must not block. Block places an obstacle without a body, Ball a 20 ×
 * 20 body, and Run advances the world in steps of 0.02 s, after which position and velocity are
 * compared with values worked out by hand. Ball positions are centres, so a ball touching a face
 * sits 10 units from it. Gravity is the default 980 units/s² downwards unless a test switches it
 * off for its ball.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

public class CollisionTests
{
    /// <summary>
    /// As long as one physics step, so one call of World.Step makes one step and positions can be
    /// worked out per step.
    /// </summary>
    private const float Step = 0.02f;

    private readonly World _world = new();

    /// <summary>
    /// Makes an obstacle centred on the given point. The collider gets no size of its own and takes
    /// the node's, and the node carries no Rigidbody2D.
    /// </summary>
    private Collider2D Block(string name, Vector2 center, Vector2 size, float bounciness = 0f, float friction = 0f)
    {
        var node = _world.CreateNode(name);
        node.SizeDelta = size;
        node.WorldPosition = new Vector3(center, 0);
        var c = new Collider2D { Bounciness = bounciness, Friction = friction };
        node.AddComponent(c);
        return c;
    }

    /// <summary>
    /// Rotation is frozen so that contacts cannot turn the square and change its 10 unit reach.
    /// Without a collider the body still moves but meets nothing.
    /// </summary>
    private Rigidbody2D Ball(Vector2 center, Vector2 velocity, float bounciness = 0f, float gravityScale = 1f,
        bool withCollider = true, float friction = 0f)
    {
        var node = _world.CreateNode("ball");
        node.SizeDelta = new Vector2(20, 20);
        node.WorldPosition = new Vector3(center, 0);
        var body = new Rigidbody2D { Velocity = velocity, GravityScale = gravityScale, FreezeRotation = true };
        node.AddComponent(body);
        if (withCollider) node.AddComponent(new Collider2D { Bounciness = bounciness, Friction = friction });
        return body;
    }

    private void Run(float seconds)
    {
        // Rounds because a float quotient may fall just below the whole number, and a plain cast
        // would then lose a step.
        int steps = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < steps; i++) _world.Step(Step);
    }

    private static Vector2 Center(Rigidbody2D b) => new(b.Node.WorldPosition.X, b.Node.WorldPosition.Y);

    [Fact]
    public void A_floor_stops_a_falling_body_which_comes_to_rest_on_it()
    {
        Block("floor", new Vector2(640, 50), new Vector2(1280, 100)); // top at y = 100
        var ball = Ball(new Vector2(640, 300), Vector2.Zero);
        // The fall of 190 units takes about 0.62 s, so the ball has long landed: floor top 100
        // plus half its height gives 110.
        Run(2f);
        Assert.Equal(110f, Center(ball).Y, 0.1f);
        Assert.Equal(0f, ball.Velocity.Y, 3);
        // One more second shows that the ball neither sinks nor creeps upwards while gravity keeps
        // pulling.
        Run(1f);
        Assert.Equal(110f, Center(ball).Y, 0.1f);
    }

    [Theory]
    [InlineData(0.5f, 0f, 150f)]   // rebound height e² × 200
    [InlineData(0f, 0.5f, 150f)]   // the larger bounciness of the pair applies
    [InlineData(1f, 0f, 300f)]
    public void A_bouncy_contact_sends_the_body_back_up(float ballBounce, float floorBounce, float peakBottom)
    {
        Block("floor", new Vector2(640, 50), new Vector2(1280, 100), floorBounce);
        var ball = Ball(new Vector2(640, 310), Vector2.Zero, ballBounce); // bottom 200 above the floor
        bool wentUp = false;
        float peak = float.NegativeInfinity;
        // 150 steps are 3 s, enough for the fall of about 0.64 s and a full rebound. The loop ends
        // sooner, at the first peak, so that later bounces do not count.
        for (int i = 0; i < 150; i++)
        {
            _world.Step(Step);
            if (ball.Velocity.Y > 0) wentUp = true;
            // Tracks the bottom edge. With bounciness 0.5 it rises 0.25 × 200 = 50 above the floor
            // top at 100, hence 150.
            if (wentUp) peak = MathF.Max(peak, Center(ball).Y - 10f);
            if (wentUp && ball.Velocity.Y < 0) break;
        }
        Assert.True(wentUp);
        Assert.Equal(peakBottom, peak, peakBottom * 0.02f);
    }

    public static IEnumerable<object[]> WallHits()
    {
        // ball bounciness, wall bounciness, velocity after 1 s, centre x after 1 s
        yield return new object[] { 0f, 0f, 0f, 390f };
        // The ball touches at x = 390 after 90 units, or 0.3 s. The other 0.7 s at −300 takes it
        // back 210 units to 180.
        yield return new object[] { 1f, 0f, -300f, 180f };
        yield return new object[] { 0f, 1f, -300f, 180f };
        // Half the speed is kept: 390 − 0.7 × 150 = 285.
        yield return new object[] { 0.5f, 0f, -150f, 285f };
    }

    [Theory]
    [MemberData(nameof(WallHits))]
    public void A_wall_stops_or_bounces_a_body_moving_into_it(float ballBounce, float wallBounce, float velocityX, float x)
    {
        Block("wall", new Vector2(410, 300), new Vector2(20, 400), wallBounce); // left face at x = 400
        var ball = Ball(new Vector2(300, 300), new Vector2(300, 0), ballBounce, gravityScale: 0f);
        Run(1f);
        Assert.Equal(velocityX, ball.Velocity.X, 0.01f);
        Assert.Equal(x, Center(ball).X, 0.5f);
        Assert.Equal(300f, Center(ball).Y, 3);
    }

    [Fact]
    public void A_fast_body_does_not_pass_through_a_thin_wall()
    {
        Block("wall", new Vector2(402, 300), new Vector2(4, 400));
        // A step is longer than ball and wall together (24 units), so looking only at end
        // positions could miss the wall. The face at 400 stops the centre at 390.
        var ball = Ball(new Vector2(100, 300), new Vector2(3000, 0), gravityScale: 0f); // 60 units a step
        Run(0.5f);
        Assert.True(Center(ball).X <= 390f, $"ball at {Center(ball).X}");
        Assert.Equal(0f, ball.Velocity.X);
    }

    [Fact]
    public void A_body_inside_a_wall_is_pushed_out_and_then_stopped_by_it()
    {
        // As when a wall appears where the ball already is: the ball sits inside near the right face
        // and is pushed towards the wall.
        Block("sandWall", new Vector2(410, 300), new Vector2(20, 400));
        // The wall spans x 400–420. From 415 the way out to the right is 15 units and to the left
        // 25, so the ball leaves to the right and ends at 420 + 10 = 430.
        var ball = Ball(new Vector2(415, 300), Vector2.Zero, gravityScale: 0f);
        ball.AddForce(new Vector2(-20, 0), ForceMode2D.Impulse);
        // A single step must both resolve the overlap and cancel the speed towards the wall.
        _world.Step(Step);
        Assert.Equal(430f, Center(ball).X, 0.1f);
        Assert.Equal(0f, ball.Velocity.X);
        Run(1f);
        Assert.Equal(430f, Center(ball).X, 0.1f);
    }

    [Fact]
    public void Friction_slows_a_body_sliding_on_a_floor()
    {
        Block("floor", new Vector2(640, 50), new Vector2(1280, 100), friction: 0.5f);
        // Starts a hair above its resting height of 110. Its own friction is 0, yet the floor's
        // full 0.5 applies; an average of the two would let it slide about twice as far.
        var ball = Ball(new Vector2(300, 110.005f), new Vector2(200, 0));
        Run(1f);
        // Coulomb friction decelerates by μg = 490: it stops after 200² / (2 × 490) ≈ 41 units.
        Assert.Equal(0f, ball.Velocity.X, 3);
        Assert.Equal(341f, Center(ball).X, 3f);
    }

    [Fact]
    public void Only_enabled_static_colliders_off_bodies_block()
    {
        var hidden = Block("hidden", new Vector2(100, 200), new Vector2(200, 20));
        hidden.Node.SetActive(false);
        var disabled = Block("disabled", new Vector2(300, 200), new Vector2(200, 20));
        disabled.Enabled = false;
        var notStatic = Block("soft", new Vector2(500, 200), new Vector2(200, 20));
        notStatic.IsStatic = false;
        var other = Ball(new Vector2(700, 200), Vector2.Zero, gravityScale: 0f); // a body's shape blocks no one

        // One ball above each obstacle that must not block. Free fall takes them 490 units down in
        // 1 s, to about −90, whereas a blocked one would rest at 220, so the limit of 150 tells
        // them apart.
        var balls = new[] { 100f, 300f, 500f, 700f }.Select(x => Ball(new Vector2(x, 400), Vector2.Zero)).ToArray();
        var ghost = Ball(new Vector2(900, 400), Vector2.Zero, withCollider: false);
        // This block is fully active; the ghost passes it because it has no collider itself.
        Block("real", new Vector2(900, 200), new Vector2(200, 20));
        Run(1f);
        foreach (var b in balls.Append(ghost)) Assert.True(Center(b).Y < 150f, $"{Center(b)} was blocked");
        // The body that was fallen through is not pushed either.
        Assert.Equal(200f, Center(other).Y);
    }

    [Fact]
    public void World_bounds_follow_rotation_scale_size_and_offset()
    {
        var c = Block("bar", new Vector2(200, 100), new Vector2(100, 20));
        Assert.Equal(new Vector2(150, 90), c.WorldBounds.Min);
        // A quarter turn swaps the sides of the enclosing box: 100 × 20 becomes 20 wide and 100
        // high.
        c.Node.LocalEulerAngles = new Vector3(0, 0, 90);
        var r = c.WorldBounds;
        Assert.Equal(20f, r.Width, 3);
        Assert.Equal(100f, r.Height, 3);
        c.Node.LocalEulerAngles = Vector3.Zero;
        c.Node.LocalScale = new Vector3(2, 1, 1);
        // A size set on the collider replaces the node's, and scale applies to size and offset
        // alike: the centre moves to 200 + 5 × 2 = 210 and the width becomes 20, so x runs
        // 200–220.
        c.Size = new Vector2(10, 10);
        c.Offset = new Vector2(5, 0);
        r = c.WorldBounds;
        Assert.Equal(new Vector2(200, 95), r.Min);
        Assert.Equal(new Vector2(220, 105), r.Max);
    }
}

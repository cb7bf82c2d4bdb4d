using System.Numerics;
using Engine.Graphics;
using Engine.Mathx;
using Engine.Physics;
using Game.Audio;
using Game.Levels;

namespace Game.Tests.Levels;

/// <summary>The spotless keeper on the real template: the pit that only counts when fully there, the
/// water that needs it, and the three kicks: the mud ball's lob under physics (the same landing at
/// any frame rate and window size, never off screen or through the floor), the bump onto the
/// keeper's head and the rebound into his gloves. Its endings are replayed from its solution file.</summary>
public class Level13Tests
{
    /// <summary>Where the mud ball comes to rest, in scene units: on the goal's floor, behind the keeper.</summary>
    private static readonly Vector2 MudBallRest = new(441, -135);

    private static Level13 Open(RealLevelFixture f) => (Level13)f.Level;

    private static void Dig(RealLevelFixture f)
    {
        f.Host.Tap(f.Spot("Shovel"));
        f.Host.StepSeconds(0.6f);
        f.Host.Drag(f.Slot("L13Shovel").Node, f.Spot("DigSpot"));
    }

    private static void Pour(RealLevelFixture f)
    {
        f.Host.Tap(f.Spot("Bucket"));
        f.Host.StepSeconds(0.6f);
        f.Host.Drag(f.Slot("L13Bucket").Node, f.Spot("PourSpot"));
    }

    [Fact]
    public void Water_before_the_hole_does_nothing_and_the_bucket_stays_after_it_empties_into_mire()
    {
        using var f = new RealLevelFixture(13);
        var level = Open(f);
        Pour(f);
        Assert.True(f.Bag.HasItem("L13Bucket"));
        Assert.False(level.isMire);
        Assert.False(f.Spot("Mire").ActiveSelf);
        Assert.False(RealLevelFixture.Saved("L13H3"));

        Dig(f);
        Assert.Equal(1f, f.Spot("Pit").GetComponent<Image>()!.Color.A);
        Assert.False(f.Bag.HasItem("L13Shovel"));
        f.Host.Drag(f.Slot("L13Bucket").Node, f.Spot("PourSpot"));
        Assert.False(f.Bag.HasItem("L13Bucket"));
        Assert.True(level.isMire);
        Assert.True(f.Spot("Mire").ActiveSelf);
        Assert.True(RealLevelFixture.Saved("L13H3"));
        Assert.Equal(1, f.OneShots(SoundName.effect_water2));
    }

    /// <summary>A pit fading in or out is no pit: water keeps to the bucket and the kick rebounds.</summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.999f)]
    public void A_pit_not_fully_there_counts_as_none(float alpha)
    {
        using var f = new RealLevelFixture(13);
        var level = Open(f);
        f.Host.Tap(f.Spot("Bucket"));
        f.Host.StepSeconds(0.6f);
        var pit = f.Spot("Pit").GetComponent<Image>()!;
        pit.Color = new Color(1f, 1f, 1f, alpha);

        level.PouringWater();
        Assert.False(level.isMire);
        Assert.True(f.Bag.HasItem("L13Bucket"));

        level.Play();
        Assert.True(RealLevelFixture.Saved("L13A1"));
        Assert.True(f.Spot("Pitch/FlyingBall").ActiveSelf);
        Assert.False(f.Spot("Pitch/MudBall").ActiveSelf);
    }

    /// <summary>The lob flies under physics at a fixed step, so the frame rate may only change
    /// when it lands, never where: at 60, 144 and a slow 23 frames a second it comes to rest on
    /// the goal's floor behind the keeper, having cleared his head, and stays in sight throughout.</summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 23f)]
    public void The_mud_ball_lobs_over_the_keeper_into_the_net_at_any_frame_rate(float step)
    {
        using var f = new RealLevelFixture(13);
        Dig(f);
        Pour(f);
        f.Host.Tap(f.Spot("KickSpot"));
        Assert.True(RealLevelFixture.Saved("L13A0"));       // granted at the kick, not at the landing
        var ball = f.Spot("Pitch/MudBall");
        Assert.True(ball.ActiveSelf);

        var head = FootballFlightChecks.SpritePoint(f.Spot("Keeper"), 120, 41);   // the top of his head
        float lowestOverHim = float.MaxValue;
        f.Host.FrameDelta = step;
        for (float t = 0; t < 1.4f; t += step)
        {
            FootballFlightChecks.StaysInPlay(f, ball, step, step);
            var (min, max) = FootballFlightChecks.WorldBounds(ball);
            if (max.X > head.X - 40f && min.X < head.X + 40f) lowestOverHim = MathF.Min(lowestOverHim, min.Y);
        }
        Assert.True(lowestOverHim > head.Y + 20f, $"the lob skims the keeper: its lowest point over him is {lowestOverHim}, his head's top {head.Y}");
        AssertNear(MudBallRest, SceneUnits(f, FootballFlightChecks.WorldCentre(ball)), 1.5f);

        var rest = ball.WorldPosition;
        f.Host.StepSeconds(1.5f);                           // it stays put: no sliding, no sinking
        Assert.True(Vector3.Distance(rest, ball.WorldPosition) < 0.5f, $"the mud ball moved on from {rest} to {ball.WorldPosition}");
        Assert.True(f.Spot("RoleLaugh").ActiveSelf);
        Assert.Equal(0f, f.Spot("RolePlay").GetComponent<Image>()!.Color.A);
    }

    /// <summary>Physics works in pixels; the lob lands on the same spot of the scene in a large
    /// window and in a 4:3 one as in the reference one.</summary>
    [Theory]
    [InlineData(2560, 1440)]
    [InlineData(1024, 768)]
    public void The_mud_ball_lands_on_the_same_spot_at_any_window_size(int width, int height)
    {
        using var f = new RealLevelFixture(13);
        f.Host.Device.SetScreenSize(width, height);
        f.Host.Step(2);
        Dig(f);
        Pour(f);
        f.Host.Tap(f.Spot("KickSpot"));
        var ball = f.Spot("Pitch/MudBall");
        FootballFlightChecks.StaysInPlay(f, ball, 1.4f, 1f / 60f);
        AssertNear(MudBallRest, SceneUnits(f, FootballFlightChecks.WorldCentre(ball)), 1.5f);
        var body = ball.GetComponent<Rigidbody2D>()!;
        Assert.Equal(0f, body.Velocity.Length(), 1);
    }

    /// <summary>The bump's two marks lie where the pictures need them: its third point on the
    /// keeper's head, its last between the dizzy keeper's gloves.</summary>
    [Fact]
    public void The_bump_is_aimed_at_the_keepers_head_and_his_dizzy_gloves()
    {
        using var f = new RealLevelFixture(13);
        var frame = f.Spot("Pitch");
        Vector2 OnScreen(float x, float y)
        {
            var w = Vector3.Transform(new Vector3(x, y, 0), frame.LocalToWorld);
            return new Vector2(w.X, w.Y);
        }
        AssertNear(FootballFlightChecks.SpritePoint(f.Spot("Keeper"), 120, 87), OnScreen(575, 110), 2f);
        AssertNear(FootballFlightChecks.SpritePoint(f.Spot("KeeperDizzy"), 176, 87), OnScreen(645, 110), 2f);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 23f)]
    public void The_bump_from_the_dry_pit_knocks_the_keeper_dizzy_and_ends_in_his_gloves(float step)
    {
        using var f = new RealLevelFixture(13);
        Dig(f);
        f.Host.Tap(f.Spot("KickSpot"));
        Assert.True(RealLevelFixture.Saved("L13A2"));
        var ball = f.Spot("Pitch/FlyingBall");

        FootballFlightChecks.StaysInPlay(f, ball, 0.45f, step);
        Assert.False(f.Spot("KeeperDizzy").ActiveSelf);
        FootballFlightChecks.StaysInPlay(f, ball, 0.2f, step);
        Assert.True(f.Spot("KeeperDizzy").ActiveSelf);
        Assert.False(f.Spot("Keeper").ActiveSelf);
        Assert.Equal(new Vector3(645, 110, 0), ball.LocalPosition);
        Assert.Equal(345f, Rotation.ZAngle(ball.LocalRotation), 1);
        Assert.Equal(1, f.OneShots(SoundName.effect_beHitted));

        FootballFlightChecks.StaysInPlay(f, ball, 0.6f, step);
        Assert.True(f.Spot("RoleStand").ActiveSelf);
        Assert.False(f.Spot("RolePlay").ActiveSelf);
        Assert.Equal(1, f.OneShots(SoundName.effect_sigh));
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 23f)]
    public void A_plain_kick_rebounds_into_the_keepers_gloves(float step)
    {
        using var f = new RealLevelFixture(13);
        f.Host.Tap(f.Spot("KickSpot"));
        var ball = f.Spot("Pitch/FlyingBall");
        Assert.False(f.Spot("Pitch/RestBall").ActiveSelf);
        FootballFlightChecks.StaysInPlay(f, ball, FootballFlight.ReboundSeconds + 0.05f, step);
        Assert.True(f.Spot("KeeperHold").ActiveSelf);
        AssertNear(FootballFlightChecks.SpritePoint(f.Spot("KeeperHold"), 184, 87), FootballFlightChecks.WorldCentre(ball), 4f);
    }

    /// <summary>A world point in scene units (the level root's own, y up from the screen centre).</summary>
    private static Vector2 SceneUnits(RealLevelFixture f, Vector2 world)
    {
        Matrix4x4.Invert(f.Level.Node.LocalToWorld, out var toLocal);
        var p = Vector3.Transform(new Vector3(world, 0f), toLocal);
        return new Vector2(p.X, p.Y);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual, float within) =>
        Assert.True(Vector2.Distance(expected, actual) <= within, $"expected about {expected}, got {actual}");
}

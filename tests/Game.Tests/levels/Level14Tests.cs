using System.Numerics;
using Engine.Graphics;
using Engine.Physics;
using Game.Audio;
using Game.Levels;

namespace Game.Tests.Levels;

/// <summary>The keeper who keeps the ball, on the real template: the gourd that fills in three
/// pours and only then can be taken, the flags that alone decide the kick, and the three kicks:
/// the full wall whose push-back rolls the ball under physics to the same spot at any frame rate
/// and window size (never off the play area, never through the wall), the thin wall that breaks
/// as the keeper catches, and the rebound into his gloves. Its endings are replayed from its
/// solution file.</summary>
public class Level14Tests
{
    /// <summary>Where the pushed-back ball comes to rest, in scene units: on the turf between the
    /// role and the wall, in front of his kicking foot.</summary>
    private static readonly Vector2 BallRest = new(-38.5f, -140);

    private static Level14 Open(RealLevelFixture f) => (Level14)f.Level;

    private static void WakeSandro(RealLevelFixture f)
    {
        f.Host.Tap(f.Spot("Snorkel"));
        f.Host.StepSeconds(0.3f);
    }

    private static void FillTheGourd(RealLevelFixture f)
    {
        f.Host.Tap(f.Spot("Pail"));
        f.Host.StepSeconds(0.6f);
        f.Host.Drag(f.Slot("L14Pail").Node, f.Spot("GourdEmpty"));
    }

    private static void ArmSandro(RealLevelFixture f)
    {
        WakeSandro(f);
        FillTheGourd(f);
        f.Host.StepSeconds(1f);
        f.Host.Tap(f.Spot("Gourd"));
        f.Host.StepSeconds(0.6f);
        f.Host.Drag(f.Slot("L14Gourd").Node, f.Spot("Sandro/GourdSpot"));
    }

    /// <summary>The sand goes in in three pours; until the last one the gourd is no tap target, so
    /// a tap on it reaches the spot behind and gives nothing. Filling sets no flag.</summary>
    [Fact]
    public void The_gourd_fills_in_three_pours_and_can_be_taken_only_when_full()
    {
        using var f = new RealLevelFixture(14);
        var level = Open(f);
        var gourd = f.Spot("Gourd").GetComponent<Image>()!;
        Assert.Equal(0f, gourd.FillAmount);
        Assert.False(gourd.RaycastTarget);

        level.ActivateGourd();
        double pouredAt = f.Host.World.Clock.GameTime;
        // (seconds after the pour began, fill, can be taken)
        var pours = new (float At, float Fill, bool Tappable)[] { (0.02f, 0.46f, false), (0.43f, 0.46f, false), (0.5f, 0.9f, false), (0.86f, 0.9f, false), (0.93f, 1f, true) };
        foreach (var (at, fill, canTake) in pours)
        {
            while (f.Host.World.Clock.GameTime - pouredAt < at - 1e-4) f.Host.Step();
            Assert.Equal(fill, gourd.FillAmount);
            Assert.Equal(canTake, gourd.RaycastTarget);
            if (canTake) continue;
            f.Host.Tap(f.Spot("Gourd"));
            Assert.False(f.Bag.HasItem("L14Gourd"));
        }
        Assert.False(level.isGaara);
        Assert.False(level.hasGourd);
        Assert.False(RealLevelFixture.Saved("L14H3"));

        f.Host.Tap(f.Spot("Gourd"));
        Assert.True(f.Bag.HasItem("L14Gourd"));
        Assert.False(f.Spot("Gourd").ActiveSelf);
        Assert.False(f.Spot("GourdEmpty").ActiveSelf);
        Assert.True(RealLevelFixture.Saved("L14H3"));
    }

    /// <summary>The pail poured onto the empty gourd is used up and starts the fill; a tap on the
    /// empty gourd without it only clicks.</summary>
    [Fact]
    public void The_pail_poured_onto_the_empty_gourd_fills_it()
    {
        using var f = new RealLevelFixture(14);
        var gourd = f.Spot("Gourd").GetComponent<Image>()!;
        f.Host.Tap(f.Spot("GourdEmpty"));
        Assert.Equal(1, f.OneShots(SoundName.effect_gameclick));
        Assert.Equal(0f, gourd.FillAmount);

        FillTheGourd(f);
        Assert.False(f.Bag.HasItem("L14Pail"));
        Assert.True(RealLevelFixture.Saved("L14H2"));
        Assert.Equal(1, f.OneShots(SoundName.effect_passtime));
        f.Host.StepSeconds(1f);
        Assert.Equal(1f, gourd.FillAmount);
        Assert.True(gourd.RaycastTarget);
    }

    /// <summary>Only the two flags at the kick decide it, however they were set: the gourd on a
    /// Sandro who was never woken is no wall at all.</summary>
    [Theory]
    [InlineData(false, false, 2, false)]
    [InlineData(false, true, 2, false)]
    [InlineData(true, false, 1, false)]
    [InlineData(true, true, 0, true)]
    public void The_flags_at_the_kick_decide_the_ending(bool summoned, bool gourd, int achievement, bool won)
    {
        using var f = new RealLevelFixture(14);
        var level = Open(f);
        if (gourd) level.HasGourd();                         // before Sandro comes: the order does not matter
        if (summoned) level.SummonGaara();
        Assert.Equal(summoned, f.Spot("Sandro").ActiveSelf);
        Assert.Equal(gourd, f.Spot("GourdOnBack").ActiveSelf);

        level.Play();
        for (int k = 0; k < 3; k++) Assert.Equal(k == achievement, RealLevelFixture.Saved("L14A" + k));
        f.Host.StepSeconds(0.3f);
        Assert.Equal(summoned, f.Spot("SandWall").ActiveSelf);
        f.Host.StepSeconds(2.9f);
        Assert.True(f.ResultShown);
        Assert.Equal(won, f.Result!.m_FailSuccessGos[1].ActiveSelf);
    }

    /// <summary>The push back off the full wall runs under physics at a fixed step, so the frame
    /// rate may change only when the ball stops, never where: at 60 and a slow 23 frames a second
    /// it rolls back to the same spot before the role, in sight and short of the wall all along.</summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 23f)]
    public void The_full_wall_stops_the_kick_and_rolls_it_back_to_the_same_spot_at_any_frame_rate(float step)
    {
        using var f = new RealLevelFixture(14);
        ArmSandro(f);
        Assert.True(Open(f).hasGourd);
        var flying = f.Spot("Pitch/FlyingBall");
        var ball = f.Spot("Pitch/FootBall");
        var wall = f.Spot("SandWall");
        f.Host.Tap(f.Spot("KickSpot"));
        Assert.True(RealLevelFixture.Saved("L14A0"));       // granted at the kick, not at the stop
        double kickedAt = f.Host.World.Clock.GameTime;

        FootballFlightChecks.StaysInPlay(f, flying, 0.2f, step);
        Assert.False(wall.ActiveSelf);
        FootballFlightChecks.StaysInPlay(f, flying, 0.1f, step);
        Assert.Equal(Level14.WallStop, flying.LocalPosition);
        Assert.False(flying.ActiveSelf);
        Assert.True(wall.ActiveSelf);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), wall.LocalScale);
        Assert.True(ball.ActiveSelf);
        Assert.Equal(2, f.OneShots(SoundName.effect_land));   // the gourd on his back, then the ball's thud

        float wallFace = FootballFlightChecks.WorldBounds(wall).Min.X;
        f.Host.FrameDelta = step;
        while (f.Host.World.Clock.GameTime - kickedAt < 2.4)
        {
            FootballFlightChecks.StaysInPlay(f, ball, step, step);
            var (_, max) = FootballFlightChecks.WorldBounds(ball);
            Assert.True(max.X <= wallFace + 0.5f, $"the ball reaches into the wall: its right edge {max.X}, the wall's face {wallFace}");
        }
        AssertNear(BallRest, SceneUnits(f, FootballFlightChecks.WorldCentre(ball)), 1.5f);
        Assert.Equal(0f, ball.GetComponent<Rigidbody2D>()!.Velocity.Length(), 1);
        Assert.True(f.Spot("RoleLaugh").ActiveSelf);
        Assert.False(f.Spot("RolePlay").ActiveSelf);
        Assert.Equal(1, f.OneShots(SoundName.effect_laugh));
    }

    /// <summary>Physics works in pixels; the push-back ends on the same spot of the scene in a large
    /// window and in a 4:3 one as in the reference one.</summary>
    [Theory]
    [InlineData(2560, 1440)]
    [InlineData(1024, 768)]
    public void The_ball_rolls_back_to_the_same_spot_at_any_window_size(int width, int height)
    {
        using var f = new RealLevelFixture(14);
        f.Host.Device.SetScreenSize(width, height);
        f.Host.Step(2);
        ArmSandro(f);
        f.Host.Tap(f.Spot("KickSpot"));
        var ball = f.Spot("Pitch/FootBall");
        FootballFlightChecks.StaysInPlay(f, ball, 2.4f, 1f / 60f);
        AssertNear(BallRest, SceneUnits(f, FootballFlightChecks.WorldCentre(ball)), 1.5f);
    }

    /// <summary>The full wall's smoke grows to full size while the wall stands, then swells and
    /// fades away; the success result comes 2.5 s after the kick, with the title and animation of
    /// a failed attempt.</summary>
    [Fact]
    public void The_full_walls_smoke_clears_and_the_odd_success_result_opens_after_two_and_a_half_seconds()
    {
        using var f = new RealLevelFixture(14);
        ArmSandro(f);
        var smoke = f.Spot("Smoke");
        Assert.Equal(0f, smoke.LocalScale.X);
        f.Host.Tap(f.Spot("KickSpot"));
        f.Host.StepSeconds(0.73f);
        Assert.InRange(smoke.LocalScale.X, 0.97f, 1f);
        Assert.Equal(1f, smoke.GetComponent<Image>()!.Color.A, 2);
        f.Host.StepSeconds(0.57f);
        Assert.Equal(1.2f, smoke.LocalScale.X, 2);
        Assert.Equal(0f, smoke.GetComponent<Image>()!.Color.A, 2);

        f.Host.StepSeconds(1.1f);                           // 2.4 s after the kick
        Assert.False(f.ResultShown);
        f.Host.StepSeconds(0.2f);
        Assert.True(f.ResultShown);
        Assert.True(f.Result!.m_FailSuccessGos[1].ActiveSelf);
        Assert.True(f.Result.m_AnimGos[0].ActiveSelf);
    }

    /// <summary>Without his gourd Sandro's wall is thin: it stands at its own size, the ball bursts
    /// through it into the keeper's gloves, and it crumbles at 0.55 s, not before.</summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 23f)]
    public void The_thin_wall_breaks_as_the_ball_bursts_through_into_the_keepers_gloves(float step)
    {
        using var f = new RealLevelFixture(14);
        WakeSandro(f);
        var wall = f.Spot("SandWall");
        var wallImage = wall.GetComponent<Image>()!;
        string whole = wallImage.Sprite!.Name;
        var ball = f.Spot("Pitch/FlyingBall");
        f.Host.Tap(f.Spot("KickSpot"));
        Assert.True(RealLevelFixture.Saved("L14A1"));

        FootballFlightChecks.StaysInPlay(f, ball, 0.1f, step);
        Assert.True(wall.ActiveSelf);
        Assert.Equal(Vector3.One, wall.LocalScale);
        FootballFlightChecks.StaysInPlay(f, ball, 0.41f, step);
        Assert.Equal(Level14.ThroughTheWall, ball.LocalPosition);
        Assert.True(f.Spot("KeeperHold").ActiveSelf);
        Assert.False(f.Spot("Keeper").ActiveSelf);
        AssertNear(FootballFlightChecks.SpritePoint(f.Spot("KeeperHold"), 184, 87), FootballFlightChecks.WorldCentre(ball), 10f);
        if (step < 0.03f) Assert.Equal(whole, wallImage.Sprite!.Name);   // at 23 Hz the frame already passes 0.55 s
        FootballFlightChecks.StaysInPlay(f, ball, 0.1f, step);
        Assert.Equal(Level14.BrokenWallSprite, wallImage.Sprite!.Name);
        Assert.Equal(1, f.OneShots(SoundName.effect_broken));

        FootballFlightChecks.StaysInPlay(f, ball, 0.45f, step);
        Assert.True(f.Spot("RoleHelpless").ActiveSelf);
        Assert.False(f.Spot("RolePlay").ActiveSelf);
        Assert.Equal(1, f.OneShots(SoundName.effect_sigh));
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 23f)]
    public void A_kick_with_no_one_to_help_rebounds_into_the_keepers_gloves(float step)
    {
        using var f = new RealLevelFixture(14);
        f.Host.Tap(f.Spot("KickSpot"));
        Assert.True(RealLevelFixture.Saved("L14A2"));
        var ball = f.Spot("Pitch/FlyingBall");
        FootballFlightChecks.StaysInPlay(f, ball, FootballFlight.ReboundSeconds + 0.05f, step);
        Assert.Equal(FootballFlight.KeeperHands, ball.LocalPosition);
        Assert.True(f.Spot("KeeperHold").ActiveSelf);
        AssertNear(FootballFlightChecks.SpritePoint(f.Spot("KeeperHold"), 184, 87), FootballFlightChecks.WorldCentre(ball), 4f);
        Assert.False(f.Spot("SandWall").ActiveSelf);
    }

    /// <summary>The rebound's third leg bounces off the umbrella's canopy, at its right-hand tip.</summary>
    [Fact]
    public void The_rebound_bounces_off_the_umbrellas_tip()
    {
        using var f = new RealLevelFixture(14);
        var frame = f.Spot("Pitch");
        var w = Vector3.Transform(new Vector3(-110, 240, 0), frame.LocalToWorld);
        var tip = FootballFlightChecks.SpritePoint(f.Spot("Umbrella"), 222, 80);
        float radius = 25f * PixelScale.PixelsPerUnit(f.Level.Node);
        float gap = Vector2.Distance(new Vector2(w.X, w.Y), tip);
        Assert.InRange(gap, radius * 0.6f, radius * 1.4f);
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

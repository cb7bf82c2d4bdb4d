using System.Numerics;
using Engine.Mathx;
using Game.Audio;
using Game.Levels;

namespace Game.Tests.Levels;

/// <summary>The windy penalty on the real template: the keeper changes however they are sent, the
/// vane and wind, and the kick's flights, which must end in the keeper's gloves and never leave the
/// play area whatever the frame rate. Its endings are replayed from its solution file.</summary>
public class Level12Tests
{
    /// <summary>A direct "ChanegeGoalKeeper" and a turn of the vane change the keeper alike, in any mix.</summary>
    [Theory]
    [InlineData("vane", "vane")]
    [InlineData("keeper", "keeper")]
    [InlineData("vane", "keeper")]
    [InlineData("keeper", "vane")]
    public void Two_keeper_changes_arm_the_save_however_they_are_sent(string first, string second)
    {
        using var f = new RealLevelFixture(12);
        var level = (Level12)f.Level;
        void Change(string how) => level.Operation(how == "vane" ? "ChangeWindVane_" : "ChanegeGoalKeeper_");

        Change(first);
        Assert.True(f.Spot("WhiteKeeper").ActiveSelf);
        Assert.True(f.Spot("WhiteArms").ActiveSelf);
        Assert.False(f.Spot("KeeperFire").ActiveSelf);
        Assert.False(level.isSuccess);

        Change(second);
        Assert.True(f.Spot("KeeperFire").ActiveSelf);
        Assert.True(level.isSuccess);

        Change(second);                                     // a third change repeats the second
        Assert.True(level.isSuccess);
        Assert.True(f.Spot("WhiteKeeper").ActiveSelf);
    }

    [Fact]
    public void Turning_the_vane_swings_it_round_and_turns_the_wind_to_blow_at_the_goal()
    {
        using var f = new RealLevelFixture(12);
        var vane = f.Spot("Vane");
        var wind = f.Spot("Wind");
        Assert.Equal(180f, Rotation.ZAngle(wind.LocalRotation), 1);
        float before = FootballFlightChecks.SpritePoint(vane, 166, 40).X;   // the arrow's head

        f.Host.Tap(f.Spot("VaneTurn1"));
        Assert.Equal(0f, Rotation.ZAngle(wind.LocalRotation), 1);
        Assert.Equal(180f, Rotation.ToEuler(vane.LocalRotation).Y, 1);
        float after = FootballFlightChecks.SpritePoint(vane, 166, 40).X;
        Assert.True(after < before - 100f, $"the arrow's head should point the other way now ({before} → {after})");

        f.Host.Tap(f.Spot("VaneTurn2"));                    // the second turn leaves it swung round
        Assert.Equal(180f, Rotation.ToEuler(vane.LocalRotation).Y, 1);
        Assert.Equal(2, f.OneShots(SoundName.effect_smallWind));
    }

    /// <summary>The ricochet lands in our keeper's gloves after 0.6 s, at 60 Hz and at a slow 23 Hz,
    /// and every frame on the way the ball is where the player can see it.</summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 23f)]
    public void The_ricochet_ends_in_the_lazy_keepers_gloves_at_any_frame_rate(float step)
    {
        using var f = new RealLevelFixture(12);
        var ball = f.Spot("Pitch/FlyingBall");
        f.Host.Tap(f.Spot("KickSpot"));
        Assert.True(RealLevelFixture.Saved("L12A1"));       // granted at the kick, not at the catch

        FootballFlightChecks.StaysInPlay(f, ball, FootballFlight.ReboundSeconds + 0.05f, step);
        Assert.Equal(FootballFlight.KeeperHands, ball.LocalPosition);
        Assert.True(f.Spot("BlackHold").ActiveSelf);
        Assert.False(f.Spot("BlackKeeper").ActiveSelf);
        AssertInGloves(f, FootballFlightChecks.WorldCentre(ball));

        FootballFlightChecks.StaysInPlay(f, ball, 1.2f, step);
        Assert.True(f.Spot("RoleHelpless").ActiveSelf);
        Assert.Equal(1, f.OneShots(SoundName.effect_sigh));
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 23f)]
    public void The_fired_up_keeper_snatches_the_kick_and_holds_it_in_his_gloves(float step)
    {
        using var f = new RealLevelFixture(12);
        var level = (Level12)f.Level;
        level.ChangeWindVane();
        level.ChangeWindVane();
        var ball = f.Spot("Pitch/FlyingBall");
        f.Host.Tap(f.Spot("KickSpot"));
        Assert.True(RealLevelFixture.Saved("L12A0"));

        FootballFlightChecks.StaysInPlay(f, ball, 0.15f, step);
        Assert.True(ball.ActiveSelf);
        FootballFlightChecks.StaysInPlay(f, ball, 0.1f, step);
        Assert.False(ball.ActiveSelf);
        Assert.Equal(Level12.SavePoint, ball.LocalPosition);
        Assert.True(f.Spot("SaveFlash").ActiveSelf);
        Assert.False(f.Spot("KeeperFire").ActiveSelf);
        AssertInGloves(f, FootballFlightChecks.WorldCentre(f.Spot("Pitch/GettedBall")));

        f.Host.StepSeconds(0.8f);
        Assert.True(f.Spot("RoleLaugh").ActiveSelf);
        Assert.True(f.Spot("RoleLaughEffect").ActiveSelf);
        Assert.Equal(1, f.OneShots(SoundName.effect_laugh));
    }

    /// <summary>The held ball sits between the gloves of the holding keeper's picture (drawn
    /// round (184, 87) of his 240 × 240 box).</summary>
    private static void AssertInGloves(RealLevelFixture f, Vector2 ballCentre)
    {
        var gloves = FootballFlightChecks.SpritePoint(f.Spot("BlackHold"), 184, 87);
        Assert.True(Vector2.Distance(ballCentre, gloves) < 4f, $"the ball at {ballCentre} is not in the gloves at {gloves}");
    }
}

/*
 * Plays the clay range by stepping the host until the saucer can be hit, tapping its aim spot, and
 * reading the level's flags, the sounds played and the visible nodes. Shoot relies on
 * StepUntilInRange, because a tap made while canFire is false does not fire. The dunking tests
 * first need TakeCartridge, then a shot to turn the coach away, and only then the drag to the mug.
 * Waits between these steps are chosen to fall inside or outside the level's own delays, so
 * changing one can change which rule is tested.
 */
using Engine.Animation;
using Engine.Graphics;
using Game.Audio;
using Game.Levels;

namespace Game.Tests.Levels;

/// <summary>The clay range on the real template, for the rules a route cannot show: when a shot
/// becomes possible, the two seconds the coach looks away, the misfire after any number of hits,
/// the side the role aims to. (Every ending of its solution file is replayed by
/// <see cref="LevelReplayTests"/>.)</summary>
public class Level10Tests
{
    private static RealLevelFixture Open() => new(10);

    private static Level10 Range(RealLevelFixture f) => (Level10)f.Level;

    /// <summary>Lets the saucer fly until a shot is possible.</summary>
    private static void StepUntilInRange(RealLevelFixture f)
    {
        // Steps nothing if a shot is already possible. The limit of 600 frames turns a saucer that
        // never arrives into a failed assertion instead of an endless loop.
        for (int i = 0; i < 600 && !Range(f).canFire; i++) f.Host.Step();
        Assert.True(Range(f).canFire, "the saucer never came into range");
    }

    private static void Shoot(RealLevelFixture f)
    {
        StepUntilInRange(f);
        f.Host.Tap(f.Spot("Saucer/Aim"));
    }

    private static void TakeCartridge(RealLevelFixture f)
    {
        f.Host.Tap(f.Spot("Cartridge"));
        // The cartridge reaches the bag some time after the tap, and the drags that follow need
        // its slot to be filled.
        f.Host.StepSeconds(0.6f);
        Assert.True(f.Bag.HasItem("L10Cartridge"));
    }

    [Fact]
    public void A_shot_is_possible_only_a_moment_after_the_saucer_comes_into_range_and_each_shot_waits_for_the_next_flight()
    {
        using var f = Open();
        var range = Range(f);
        var path = f.Spot("Saucer").GetComponent<PathAnimation>()!;
        double inRangeAt = -1;
        // Waypoint 1 is the in-range point. The handler stays subscribed for the whole test, so
        // setting inRangeAt back to -1 later makes it record the next flight's arrival.
        path.WaypointReached += (_, index) => { if (index == 1) inRangeAt = f.Host.World.Clock.GameTime; };

        for (int i = 0; i < 600 && inRangeAt < 0; i++) f.Host.Step();
        Assert.True(inRangeAt >= 0, "the saucer never reached its in-range waypoint");
        // Still within the aiming delay after the waypoint, so the tap that follows must neither
        // count nor sound.
        f.Host.StepSeconds(0.7f);
        f.Host.Tap(f.Spot("Saucer/Aim"));
        Assert.Equal(0, range.shotTimes);
        Assert.Equal(0, f.OneShots(SoundName.effect_gun));

        StepUntilInRange(f);
        // Measures from the waypoint to the moment canFire turns true. The upper margin is wider
        // because the flag can only be seen at the end of a frame, a little after the delay has
        // run out.
        Assert.InRange(f.Host.World.Clock.GameTime - inRangeAt, Level10.AimSeconds - 0.02, Level10.AimSeconds + 0.05);
        f.Host.Tap(f.Spot("Saucer/Aim"));
        Assert.Equal(1, range.shotTimes);
        Assert.False(range.canFire);

        // Until the next flight is in range, taps only click.
        inRangeAt = -1;
        for (int i = 0; i < 600 && inRangeAt < 0; i++)
        {
            f.Host.Step();
            // Taps on frames 0, 20, 40 and so on between the flights; the unchanged shot and gun
            // counts afterwards show that none of them fired.
            if (i % 20 == 0) f.Host.Tap(f.Spot("Saucer/Aim"));
        }
        Assert.Equal(1, range.shotTimes);
        Assert.Equal(1, f.OneShots(SoundName.effect_gun));
        Shoot(f);
        Assert.Equal(2, range.shotTimes);
        Assert.False(f.ResultShown);
        f.Host.StepSeconds(5f);
        Assert.False(f.ResultShown, "two hits must not end the level");
    }

    [Theory]
    [InlineData(1.7f, true)]   // the drag itself takes a sixth of a second
    [InlineData(2.1f, false)]
    public void The_cartridge_is_dunked_unseen_only_in_the_two_seconds_the_coach_looks_through_his_binoculars(float after, bool unseen)
    {
        using var f = Open();
        TakeCartridge(f);
        Shoot(f);
        Assert.True(f.Spot("CoachAway").ActiveSelf);
        Assert.False(Range(f).isCoachWatch);

        // At 1.7 s the drag ends near 1.87 s, still inside the two seconds; at 2.1 s the coach is
        // back before the drag begins.
        f.Host.StepSeconds(after);
        Assert.Equal(unseen, f.Spot("CoachAway").ActiveSelf);
        f.Host.Drag(f.Slot("L10Cartridge").Node, f.Spot("Mug"));
        // The cartridge leaves the bag in both cases. What differs is the outcome: unseen, it
        // returns as L10WetBullet; seen, L10A1 is saved and the result appears.
        Assert.False(f.Bag.HasItem("L10Cartridge"));
        Assert.Equal(unseen, !f.Spot("MugCaught").ActiveSelf);
        Assert.Equal(unseen, f.Spot("CoachWatch").ActiveSelf);
        Assert.Equal(!unseen, f.Spot("CoachCaught").ActiveSelf);
        f.Host.StepSeconds(1f);
        Assert.Equal(unseen, f.Bag.HasItem("L10WetBullet"));
        Assert.Equal(!unseen, RealLevelFixture.Saved("L10A1"));
        f.Host.StepSeconds(1.5f);
        Assert.Equal(!unseen, f.ResultShown);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_wet_cartridge_misfires_on_the_next_shot_whatever_the_hits_before(int hits)
    {
        using var f = Open();
        TakeCartridge(f);
        for (int shot = 1; shot <= hits; shot++) Shoot(f);
        // The last shot has just turned the coach away, so a dunk this soon goes unseen and yields
        // the wet bullet.
        f.Host.StepSeconds(0.3f);
        f.Host.Drag(f.Slot("L10Cartridge").Node, f.Spot("Mug"));
        f.Host.StepSeconds(0.9f);
        f.Host.Drag(f.Slot("L10WetBullet").Node, f.Spot("Role"));
        Assert.True(Range(f).isWetBullet);
        Assert.True(f.Spot("Loader/WetBullet").ActiveSelf);

        Shoot(f);
        // A misfire is not counted as a shot and plays no gun sound, so both counts stay at the
        // earlier hits.
        Assert.Equal(hits, Range(f).shotTimes);
        Assert.Equal(hits, f.OneShots(SoundName.effect_gun));
        Assert.Equal(1, f.OneShots(SoundName.effect_misfiring));
        Assert.True(f.Spot("MisFire").ActiveSelf);
        Assert.True(f.Spot("Doubt").ActiveSelf);
        Assert.False(f.Spot("FireRight").ActiveSelf || f.Spot("FireLeft").ActiveSelf);
        Assert.True(f.Spot("Saucer").GetComponent<PathAnimation>()!.IsPlaying, "the saucer flies on untouched");
        Assert.True(RealLevelFixture.Saved("L10A0"));
        Assert.False(RealLevelFixture.Saved("L10A2"));
        f.Host.StepSeconds(3.3f);
        Assert.True(f.ResultShown);
        Assert.True(f.Result!.m_FailSuccessGos[1].ActiveSelf);
    }

    [Theory]
    [InlineData(100f, "FireRight", "range_role_aim")]
    [InlineData(99.5f, "FireLeft", Level10.AimLeftSprite)]
    public void The_role_turns_to_the_side_of_the_saucer_and_back_to_his_stance_when_it_flies_again(float saucerX, string flash, string picture)
    {
        using var f = Open();
        StepUntilInRange(f);
        var saucer = f.Spot("Saucer");
        var path = saucer.GetComponent<PathAnimation>()!;
        // Stops the flight once a shot is possible, so that the path cannot move the saucer away
        // from the x set on the next line before the tap.
        path.Pause();
        saucer.LocalPosition = saucer.LocalPosition with { X = saucerX };
        var role = f.Spot("Role").GetComponent<Image>()!;

        f.Host.Tap(f.Spot("Saucer/Aim"));
        Assert.Equal(1, Range(f).shotTimes);
        Assert.True(f.Spot(flash).ActiveSelf);
        Assert.False(f.Spot(flash == "FireRight" ? "FireLeft" : "FireRight").ActiveSelf);
        Assert.Equal(picture, role.Sprite?.Name);
        Assert.True(saucer.GetComponent<AnimationController>()!.GetBool("isFire"));

        f.Host.StepSeconds(0.15f);
        Assert.False(f.Spot(flash).ActiveSelf);
        // Together with the 0.15 s above, this goes just past two seconds after the hit, when the
        // saucer is flying again. The level itself must restart the path that the test paused.
        f.Host.StepSeconds(1.9f);
        Assert.Equal("range_role_aim", role.Sprite?.Name);
        Assert.False(saucer.GetComponent<AnimationController>()!.GetBool("isFire"));
        Assert.Equal(1f, saucer.GetComponent<Image>()!.Color.A);
        Assert.True(path.IsPlaying);
    }

    [Fact]
    public void Time_running_out_stops_the_saucer_where_it_is()
    {
        using var f = Open();
        // Runs past the level's time limit without a shot, so only the clock can have ended the
        // flight.
        f.Host.StepSeconds(61f);
        var path = f.Spot("Saucer").GetComponent<PathAnimation>()!;
        Assert.True(path.IsKilled);
        Assert.Equal(1, f.OneShots(SoundName.effect_timeOver));
    }
}

/*
 * Follows two flight paths on the clay range, the saucer's and the plate's, which take turns once
 * a plate has been loaded on the thrower. The plate comes from eating the cake, is dragged to the
 * thrower, and is thrown when a saucer comes into range; the saucer then pauses until the plate is
 * hit or lands. Tests steer by the level's flags: isSetPlate for a loaded plate, isPlate for one
 * in flight, canFire for a possible shot. StepUntil waits for such a flag, while fixed waits probe
 * the moments just before or after a change.
 */
using Engine.Animation;
using Game.Audio;
using Game.Levels;

namespace Game.Tests.Levels;

/// <summary>The clay range again, on the real template, for the rules a route cannot show: the
/// throw waiting for the saucer to come into range, the plate's cycle back to the saucer, the
/// moment after a throw when a shot is not yet possible, the cake. (Every ending of its solution
/// file is replayed by <see cref="LevelReplayTests"/>.)</summary>
public class Level11Tests
{
    private static RealLevelFixture Open() => new(11);

    private static Level11 Range(RealLevelFixture f) => (Level11)f.Level;

    private static PathAnimation SaucerPath(RealLevelFixture f) => f.Spot("Saucer").GetComponent<PathAnimation>()!;
    private static PathAnimation PlatePath(RealLevelFixture f) => f.Spot("Plate").GetComponent<PathAnimation>()!;

    private static void EatCake(RealLevelFixture f)
    {
        f.Host.Tap(f.Spot("Cake"));
        // Eating lasts about a second, so the wait is slightly longer; L11Plate is in the bag only
        // after that.
        f.Host.StepSeconds(1.2f);
        Assert.True(f.Bag.HasItem("L11Plate"));
    }

    /// <summary>Steps until the saucer's next flight has just begun.</summary>
    private static void StepUntilNextFlight(RealLevelFixture f)
    {
        var path = SaucerPath(f);
        bool started = false;
        // A named local function lets the same handler be removed again below. As it is attached
        // only now, a flight already under way does not count, and the wait ends at the next
        // start.
        void Started(PathAnimation _) => started = true;
        path.PathStarted += Started;
        for (int i = 0; i < 600 && !started; i++) f.Host.Step();
        path.PathStarted -= Started;
        Assert.True(started, "the saucer never started a new flight");
    }

    /// <summary>
    /// Checks the condition before the first step, so nothing is stepped if it already holds, and
    /// once more after the loop for the assertion. It should therefore have no side effects. The
    /// text is the failure message.
    /// </summary>
    private static void StepUntil(RealLevelFixture f, Func<bool> condition, string what)
    {
        for (int i = 0; i < 600 && !condition(); i++) f.Host.Step();
        Assert.True(condition(), what);
    }

    [Fact]
    public void Without_a_plate_the_saucer_flies_on_when_it_comes_into_range_and_can_be_shot_a_moment_later()
    {
        using var f = Open();
        var range = Range(f);
        // Looks at the first flight only, half a second in, when it is certain that the saucer has
        // really moved.
        StepUntil(f, () => SaucerPath(f).CompletedLoops == 0 && SaucerPath(f).Elapsed > 0.5f, "the saucer does not fly");
        Assert.True(SaucerPath(f).IsPlaying);
        Assert.False(PlatePath(f).IsPlaying);
        Assert.False(range.isPlate);
        StepUntil(f, () => range.canFire, "no shot became possible");
        Assert.True(SaucerPath(f).IsPlaying);
        Assert.False(f.ResultShown);
    }

    [Fact]
    public void The_plate_waits_on_the_thrower_for_the_next_saucer_and_a_shot_at_it_is_possible_only_a_moment_after_the_throw()
    {
        using var f = Open();
        var range = Range(f);
        EatCake(f);
        f.Host.StepSeconds(1.5f);                       // the first saucer is already past its in-range point
        f.Host.Drag(f.Slot("L11Plate").Node, f.Spot("Thrower"));
        Assert.True(range.isSetPlate);
        // Long enough for the plate to settle on the thrower. It must then stay there, because
        // this saucer has already passed the point that triggers a throw.
        f.Host.StepSeconds(1.1f);
        Assert.True(f.Spot("LoadedThrower").ActiveSelf);
        Assert.False(PlatePath(f).IsPlaying);

        StepUntil(f, () => range.isPlate, "the plate was never thrown");
        Assert.True(SaucerPath(f).IsPaused, "the saucer waits while the plate flies");
        Assert.False(f.Spot("LoadedThrower").ActiveSelf);
        Assert.Equal(1, f.OneShots(SoundName.effect_fly));

        // Half a second after the throw is still too early: the tap must not fire, and L11A0 must
        // stay unsaved until canFire turns true.
        f.Host.StepSeconds(0.5f);
        f.Host.Tap(f.Spot("Plate/Aim"));
        Assert.Equal(0, f.OneShots(SoundName.effect_gun));
        Assert.False(RealLevelFixture.Saved("L11A0"));

        StepUntil(f, () => range.canFire, "no shot became possible after the throw");
        f.Host.Tap(f.Spot("Plate/Aim"));
        Assert.Equal(1, f.OneShots(SoundName.effect_plateBeFired));
        Assert.True(PlatePath(f).IsPaused, "the hit plate stops where it was hit");
        Assert.True(f.Spot("Plate").GetComponent<AnimationController>()!.GetBool("isPlate"));
        // After a hit the plate is only paused, while the saucer's path is killed, so it does not
        // resume as it does when a plate lands unhit.
        Assert.True(SaucerPath(f).IsKilled);
        Assert.True(RealLevelFixture.Saved("L11A0"));
    }

    [Fact]
    public void A_plate_left_flying_lands_out_of_sight_and_the_saucer_flies_again_with_the_thrower_empty()
    {
        using var f = Open();
        var range = Range(f);
        EatCake(f);
        f.Host.Drag(f.Slot("L11Plate").Node, f.Spot("Thrower"));
        StepUntil(f, () => range.isPlate, "the plate was never thrown");
        // Both waits are needed: isPlate is also false before the throw, so waiting only for false
        // would pass at once, with the plate still on the thrower.
        StepUntil(f, () => !range.isPlate, "the plate never landed");
        Assert.True(PlatePath(f).IsComplete);
        Assert.True(SaucerPath(f).IsPlaying);
        Assert.False(range.isSetPlate);
        Assert.False(f.Spot("LoadedThrower").ActiveSelf);
        Assert.True(f.Spot("Plate").LocalPosition.X > 640f, "the landed plate is out of sight");
        // Gives the saucer time to come into range again, which would trigger another throw if the
        // thrower still counted as loaded.
        f.Host.StepSeconds(6f);
        Assert.False(range.isPlate, "no plate is thrown again");
        Assert.False(f.ResultShown);
    }

    [Fact]
    public void A_plate_thrown_while_it_is_still_going_onto_the_thrower_leaves_the_thrower_empty()
    {
        using var f = Open();
        var range = Range(f);
        EatCake(f);
        // Starting the drag right at the beginning of a flight makes the saucer reach its in-range
        // point while the plate is still being loaded.
        StepUntilNextFlight(f);
        f.Host.Drag(f.Slot("L11Plate").Node, f.Spot("Thrower"));
        StepUntil(f, () => range.isPlate, "the plate was never thrown");
        // Goes past the moment when loading would have finished, so a late loading step that
        // showed LoadedThrower again would be caught here.
        f.Host.StepSeconds(Level11.LoadSeconds + 0.1f);
        Assert.False(f.Spot("LoadedThrower").ActiveSelf);
        Assert.True(PlatePath(f).IsPlaying);
    }

    [Fact]
    public void The_cake_is_eaten_for_a_second_and_a_shot_meanwhile_puts_the_fork_down()
    {
        using var f = Open();
        // The shot has to be possible before the cake is tapped; waiting for it afterwards could
        // use up the second of eating that the shot is meant to interrupt.
        StepUntil(f, () => Range(f).canFire, "no shot became possible");
        f.Host.Tap(f.Spot("Cake"));
        Assert.True(f.Spot("EatDessert").ActiveSelf);
        Assert.Equal(1, f.OneShots(SoundName.effect_PvsZEat));
        f.Host.Tap(f.Spot("Saucer/Aim"));
        Assert.False(f.Spot("EatDessert").ActiveSelf);
        // The coach turning away shows that the tap really fired, and that the fork was put down
        // by the shot and not by the end of the meal.
        Assert.True(f.Spot("CoachAway").ActiveSelf);
    }
}

/*
 * Checks when the dice of level 18 accept a tap and what palming or swapping the role's die does
 * to the outcome. The tests start from Throw and then step the clock, so their times count from
 * the tap on the cup. The moments of change are bracketed by one check shortly before and one
 * shortly after, which is why the step lengths matter as much as the assertions.
 */
using Game.Levels;

namespace Game.Tests.Levels;

/// <summary>The ball duel on the real template: the four seconds in which the dice can be touched,
/// and a palmed die that is never replaced.</summary>
public class Level18Tests
{
    /// <summary>
    /// Steps no time after the tap, so callers count from the start of the roll.
    /// </summary>
    private static Level18 Throw(RealLevelFixture f)
    {
        f.Host.Tap(f.Spot("Cup"));
        return (Level18)f.Level;
    }

    [Fact]
    public void The_dice_can_be_touched_only_while_they_roll_and_land_on_six_and_two()
    {
        using var f = new RealLevelFixture(18);
        var level = Throw(f);
        f.Host.StepSeconds(0.2f);
        Assert.True(level.img_RoleDice!.RaycastTarget && level.img_TeammateDice!.RaycastTarget);
        // Stops 0.3 s short of the end of the roll; the 0.4 s step further down then passes it by
        // 0.1 s, so the loss of touch is pinned between the two.
        f.Host.StepSeconds(Level18.RollSeconds - 0.2f - 0.3f);
        Assert.True(level.img_TeammateDice!.RaycastTarget);
        f.Host.StepSeconds(0.4f);
        Assert.False(level.img_RoleDice.RaycastTarget || level.img_TeammateDice.RaycastTarget);
        Assert.Equal(DiceDuel.FaceName(6), level.img_RoleDice.Sprite!.Name);
        Assert.Equal(DiceDuel.FaceName(2), level.img_TeammateDice.Sprite!.Name);

        f.Host.Tap(f.Spot("RoleDice"));                 // too late to palm it
        Assert.False(level.isGetRoleDice);
        Assert.True(f.Spot("RoleDice").ActiveSelf);
        Assert.False(f.Bag.HasItem("L18LuckyDice"));
    }

    [Fact]
    public void A_palmed_die_never_replaced_stops_the_six_from_losing_and_leaves_the_clock_to_end_it()
    {
        using var f = new RealLevelFixture(18);
        var level = Throw(f);
        f.Host.StepSeconds(1f);
        // One second into the roll the die can still be taken: it goes into the bag and the swap
        // spot appears.
        f.Host.Tap(f.Spot("RoleDice"));
        Assert.True(level.isGetRoleDice);
        Assert.True(f.Bag.HasItem("L18LuckyDice"));
        Assert.True(f.Spot("SwapSpot").ActiveSelf);
        var ball = level.img_Equipment!.Node.LocalPosition;
        // Waits two seconds beyond SixAgainSeconds, counted from the palming. With no die put
        // back, the ball has not moved, no result has come and L18A2 is unsaved.
        f.Host.StepSeconds(Level18.SixAgainSeconds + 2f);
        Assert.False(f.ResultShown);
        Assert.Equal(ball, level.img_Equipment.Node.LocalPosition);
        Assert.False(RealLevelFixture.Saved("L18A2"));
    }

    [Fact]
    public void The_worn_die_spins_for_a_second_before_it_shows_one()
    {
        using var f = new RealLevelFixture(18);
        // The glint has to be tapped first, because the polished die it yields is dragged out of
        // the bag later.
        f.Host.Tap(f.Spot("Glint"));
        f.Host.StepSeconds(0.6f);
        var level = Throw(f);
        f.Host.StepSeconds(0.5f);
        // Palming the rolling die opens the swap spot, so this tap must come before the drag onto
        // it.
        f.Host.Tap(f.Spot("RoleDice"));
        f.Host.Drag(f.Slot("L18PolishedDice").Node, f.Spot("SwapSpot"));
        var die = level.img_RolePolishedDice!;
        Assert.True(die.Node.ActiveSelf);
        // The swapped die is checked at 0.8 s and again at 1.1 s after the drop, so isFinish and
        // the face of one must arrive between those moments.
        f.Host.StepSeconds(0.8f);
        Assert.False(level.isFinish);
        Assert.NotEqual(DiceDuel.FaceName(1), die.Sprite!.Name);
        f.Host.StepSeconds(0.3f);
        Assert.True(level.isFinish);
        Assert.Equal(DiceDuel.FaceName(1), die.Sprite!.Name);
        // The explicit steps since the throw now add up to 0.5 + 0.8 + 0.3 + 1.2 = 2.8 s, well
        // past the check at 2 s, and L18A0 is still unsaved.
        f.Host.StepSeconds(1.2f);                         // the 2 s check finds the dice still rolling
        Assert.False(RealLevelFixture.Saved("L18A0"));
    }
}

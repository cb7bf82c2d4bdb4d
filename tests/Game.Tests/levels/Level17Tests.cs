/*
 * Drives level 17 through simulated taps and drags and checks the state that follows. The duel
 * cases replay a route from the solution file up to the throw, so the points are settled before
 * the cup is tapped, while the balloon cases act by hand. Time moves in explicit steps, so each
 * check stands at the sum of the steps before it and a changed step shifts the checks after it.
 * The tests share the loaded solution and build a fixture of their own.
 */
using System.Numerics;
using Engine.Animation;
using Game.Levels;

namespace Game.Tests.Levels;

/// <summary>The racket duel on the real template: what the dice show while and after they roll,
/// where the racket lands, and the orders of play the routes do not take.</summary>
public class Level17Tests
{
    private static readonly SolutionFile Solution = SolutionFile.Load(Game.Tests.Screens.MainScreenFixture.Content, 17);

    /// <summary>Plays the route up to (not including) its last action, the throw.</summary>
    private static Level17 PlayUpToTheThrow(RealLevelFixture f, string ending)
    {
        // With n actions the loop performs 0 to n - 2. The check on the last tap makes a solution
        // ending that no longer finishes on the cup fail here, not halfway through the timing
        // checks.
        var actions = Solution.Ending(ending).Actions;
        Assert.Equal("Cup", actions[^1].Tap);
        for (int i = 0; i < actions.Count - 1; i++) SolutionRunner.Perform(f, actions[i]);
        return (Level17)f.Level;
    }

    /// <summary>
    /// Counts the bag's busy items by name, so a duplicate shows up as 2. An item without info
    /// compares as null and is not counted.
    /// </summary>
    private static int ItemsNamed(RealLevelFixture f, string name) =>
        f.Bag.m_BusyItems.Count(i => i.m_Info?.m_ItemName == name);

    /// <summary>
    /// The higher roll takes the racket: 2 against 4 goes to the teammate, while 5, 6 and even a
    /// cursed 2 against 1 go to the role.
    /// </summary>
    [Theory]
    [InlineData("Lucky loser", 2, 4, false)]
    [InlineData("Still too lucky", 5, 1, true)]
    [InlineData("Born lucky", 6, 1, true)]
    [InlineData("Cursed but still ahead", 2, 1, true)]
    public void The_dice_roll_then_land_on_the_points_and_the_racket_flies_to_the_higher_roller(
        string ending, int rolePoints, int teammatePoints, bool roleWins)
    {
        using var f = new RealLevelFixture(17);
        var level = PlayUpToTheThrow(f, ending);
        // The points are fixed by the route alone; the throw that follows merely displays them,
        // and the role's die is still hidden here.
        Assert.Equal((rolePoints, teammatePoints), (level.rolePoint, level.teammatePoint));
        var roleDie = level.img_RoleDice!;
        var teammateDie = level.img_TeammateDice!;
        Assert.False(roleDie.Node.ActiveSelf);

        f.Host.Tap(f.Spot("Cup"));
        f.Host.StepSeconds(0.5f);
        var controllers = new[] { roleDie.Node.GetComponent<AnimationController>()!, teammateDie.Node.GetComponent<AnimationController>()! };
        Assert.True(roleDie.Node.ActiveSelf && teammateDie.Node.ActiveSelf);
        Assert.All(controllers, c => Assert.True(c.GetBool(DiceDuel.RollingParameter)));
        Assert.All(controllers, c => Assert.Equal("Rolling", c.CurrentState));
        var seen = new HashSet<string>();
        // Twenty frames of 1/60 s cover a third of a second. The set keeps distinct face names, so
        // a frozen face or two alternating ones would not reach three.
        for (int i = 0; i < 20; i++) { f.Host.StepSeconds(1 / 60f); seen.Add(roleDie.Sprite!.Name); }
        Assert.True(seen.Count >= 3, string.Join(",", seen));      // the faces flicker while it rolls

        // Subtracts the 0.5 s and the twenty frames already spent, which puts the clock at 1.7 s
        // after the tap.
        f.Host.StepSeconds(1.7f - 0.5f - 20 / 60f);
        float angle = roleDie.Node.LocalEulerAngles.Z;
        f.Host.StepSeconds(1 / 60f);
        Assert.NotEqual(angle, roleDie.Node.LocalEulerAngles.Z);        // still spinning at 1.7 s
        // The frame just stepped is taken off again, so the clock reaches 1.7 + 0.35 = 2.05 s.
        f.Host.StepSeconds(0.35f - 1 / 60f);                             // past 1.9 s: landed
        Assert.Equal(DiceDuel.FaceName(rolePoints), roleDie.Sprite!.Name);
        Assert.Equal(DiceDuel.FaceName(teammatePoints), teammateDie.Sprite!.Name);
        // The negated "or" demands both at once for each die: the controller is disabled and its
        // rolling parameter is cleared.
        Assert.All(controllers, c => Assert.False(c.Enabled || c.GetBool(DiceDuel.RollingParameter)));

        var racket = level.img_Equipment!;
        var start = racket.Node.LocalPosition;
        f.Host.StepSeconds(0.3f);                                        // 2.35 s: not yet flying
        Assert.Equal(start, racket.Node.LocalPosition);
        Assert.Equal(DiceDuel.FaceName(rolePoints), roleDie.Sprite!.Name); // the faces stay put
        f.Host.StepSeconds(1.4f);                                        // 3.75 s: the flight is over
        // The flight names tell the level's outcome, not the role's: when the role wins the duel,
        // the racket must end at LosingFlightTo.
        var target = roleWins ? DiceDuel.LosingFlightTo : DiceDuel.WinningFlightTo;
        Assert.True(Vector3.Distance(target, racket.Node.LocalPosition) < 0.01f, racket.Node.LocalPosition.ToString());
        // At the end of the flight the racket has shrunk to nothing and faded out, and the result
        // screen is still to come.
        Assert.Equal(Vector3.Zero, racket.Node.LocalScale);
        Assert.Equal(0f, racket.Color.A);
        Assert.False(f.ResultShown);
    }

    [Fact]
    public void The_balloons_give_one_balloon_however_often_they_are_tapped()
    {
        using var f = new RealLevelFixture(17);
        // Three separate taps, 0.6 s apart, must leave a count of exactly 1.
        for (int i = 0; i < 3; i++) { f.Host.Tap(f.Spot("Balloons")); f.Host.StepSeconds(0.6f); }
        Assert.Equal(1, ItemsNamed(f, "L17Balloon"));
        Assert.False(((Level17)f.Level).hasBalloon);
    }

    [Fact]
    public void A_spell_held_while_the_balloon_soaks_up_the_luck_can_no_longer_be_cast()
    {
        using var f = new RealLevelFixture(17);
        var level = (Level17)f.Level;
        f.Host.Tap(f.Spot("KitBag"));
        f.Host.Tap(f.Spot("Balloons"));
        f.Host.StepSeconds(0.6f);
        f.Host.Drag(f.Slot("L17NormalEquipment").Node, f.Spot("Dealer"));
        f.Host.StepSeconds(0.6f);
        // With the racket handed to the dealer, the role's image takes raycasts and img_Business
        // does not.
        Assert.True(level.img_Role!.RaycastTarget);
        Assert.False(level.img_Business!.RaycastTarget);

        f.Host.Drag(f.Slot("L17Balloon").Node, f.Spot("Role"));          // falls through to the glow
        // Read straight after the drop, before time is stepped: the points are 5 and the luck glow
        // is already fully transparent.
        Assert.Equal(5, level.rolePoint);
        Assert.Equal(0f, level.img_RoleLuckEffect!.Color.A);
        f.Host.StepSeconds(0.6f);
        // The refused spell costs nothing: the points stay at 5, the spell stays in the bag and
        // the bad-luck effect stays hidden.
        f.Host.Drag(f.Slot("L17DarkSpell").Node, f.Spot("Role"));
        Assert.Equal(5, level.rolePoint);
        Assert.Equal(1, ItemsNamed(f, "L17DarkSpell"));
        Assert.False(level.img_RoleBadLuckEffect!.Node.ActiveSelf);
    }

    [Fact]
    public void A_curse_cast_before_the_balloon_is_soaked_up_with_the_luck()
    {
        using var f = new RealLevelFixture(17);
        // This route has cast the curse already, hence 2 points and a visible bad-luck effect as
        // the starting state.
        var level = PlayUpToTheThrow(f, "Cursed but still ahead");
        Assert.Equal(2, level.rolePoint);
        Assert.True(level.img_RoleBadLuckEffect!.Node.ActiveSelf);
        f.Host.Tap(f.Spot("Balloons"));
        f.Host.StepSeconds(0.6f);
        // The balloon takes the curse away along with the luck, so the points rise from 2 to 5
        // instead of falling, and the bag gains the yellow balloon.
        f.Host.Drag(f.Slot("L17Balloon").Node, f.Spot("RoleLuck"));
        Assert.Equal(5, level.rolePoint);
        Assert.False(level.img_RoleBadLuckEffect.Node.ActiveSelf);
        Assert.True(f.Bag.HasItem("L17YellowBalloon"));
    }
}

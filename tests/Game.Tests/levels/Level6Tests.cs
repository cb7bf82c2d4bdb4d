/*
 * Drives level 6 through a RealLevelFixture that each test opens and disposes for itself. Taps and
 * drags go in through the fixture's Host, StepSeconds moves game time on, and the asserts then
 * read nodes, the bag and saved marks. FetchTheGust plays most of a solution route to earn the
 * item the aiming test needs, while the wind test calls the level's two wind methods directly. The
 * waits sit just before or after a change on screen, so a changed duration in the level has to be
 * matched here.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Graphics;
using Game.Audio;
using Game.Levels;

namespace Game.Tests.Levels;

/// <summary>The wind sage on the real template: the rules a route cannot show — the tree's third shake, the sage's turn,
/// the winds' strength and the gust's aim. Every ending is replayed from the solution file by the replay of every level.</summary>
public class Level6Tests
{
    private const string Sage = "Road/Ground/Sage/";
    private static Level6 L(RealLevelFixture f) => (Level6)f.Level;

    /// <summary>
    /// Going through world position puts nodes with different parents, such as Role and the sage
    /// under Road/Ground, on one scale: the level node's own space.
    /// </summary>
    private static Vector3 OnScreen(RealLevelFixture f, string path)
    {
        var n = f.Spot(path);
        return f.Level.Node.InverseTransformPoint(n.WorldPosition);
    }

    /// <summary>Water for the sage, then the apple for his gust: the bag holds L6Gust.</summary>
    private static void FetchTheGust(RealLevelFixture f)
    {
        // Drops the final action of the route: with n actions, the first n - 1 are played. This
        // relies on the route ending with the use of the gust; the assert below catches a route
        // whose order has changed.
        var route = LevelContent.Solution(6).Ending("Windfall");
        SolutionRunner.Perform(f, new SolutionEnding { Name = "gust", Actions = route.Actions.Take(route.Actions.Count - 1).ToList() });
        Assert.True(f.Bag.HasItem("L6Gust"));
    }

    [Fact]
    public void Only_the_third_shake_of_the_tree_drops_the_apple_and_then_the_tree_takes_no_taps()
    {
        using var f = new RealLevelFixture(6);
        var tree = f.Spot("Road/Ground/AppleTree");
        // The tree rests at X -430. It is caught off that spot 0.05 s after the tap and is back by
        // 0.35 s, so the second tap starts from rest too.
        for (int tap = 1; tap <= 2; tap++)
        {
            f.Host.Tap(tree);
            f.Host.StepSeconds(0.05f);
            Assert.NotEqual(0f, tree.LocalPosition.X - (-430f));  // it shakes
            f.Host.StepSeconds(0.3f);
            Assert.Equal(-430f, tree.LocalPosition.X, 3);         // and settles back
            Assert.False(f.Bag.HasItem("L6Apple"));
            Assert.False(RealLevelFixture.Saved("L6H2"));
        }
        f.Host.Tap(tree);
        f.Host.StepSeconds(0.6f);
        Assert.True(f.Bag.HasItem("L6Apple"));
        Assert.True(RealLevelFixture.Saved("L6H2"));
        Assert.False(tree.GetComponent<Image>()!.RaycastTarget);
        // With RaycastTarget off, a fourth tap leaves the count at 3, and Assert.Single would fail
        // if a second apple had taken a slot.
        f.Host.Tap(tree);
        Assert.Equal(3, L(f).ClickTree);
        Assert.Single(f.Bag.m_BusyItems, s => s.m_Info!.m_ItemName == "L6Apple");
    }

    [Fact]
    public void The_sage_drinks_and_a_second_later_faces_the_road()
    {
        using var f = new RealLevelFixture(6);
        f.Host.Tap(f.Spot("Friend"));
        f.Host.StepSeconds(0.6f);
        Assert.True(f.Spot("Friend/Body1").ActiveSelf);
        Assert.False(f.Spot("Friend/Body2").ActiveSelf);
        f.Host.Drag(f.Slot("L6Water").Node, f.Spot(Sage + "TaoistPriest"));
        Assert.True(f.Spot(Sage + "TaoistPriestDrink").ActiveSelf);
        Assert.False(f.Spot(Sage + "TaoistPriest").ActiveSelf);
        // The two waits bracket the turn: the side view is still hidden at 0.9 s and shown by 1.1
        // s.
        f.Host.StepSeconds(0.9f);
        Assert.False(f.Spot(Sage + "TaoistPriesSide").ActiveSelf);
        f.Host.StepSeconds(0.2f);
        Assert.True(f.Spot(Sage + "TaoistPriesSide").ActiveSelf);
        Assert.False(f.Spot(Sage + "TaoistPriestDrink").ActiveSelf);
        Assert.False(f.ResultShown);
    }

    [Fact]
    public void The_hungry_puff_only_nudges_the_money_and_the_mighty_gust_freezes_both_walkers()
    {
        using (var f = new RealLevelFixture(6))
        {
            // Each wind gets a fresh fixture because the first one moves the money and stops a
            // walker. The small wind shows Wind2 at half scale and leaves the money at X -100
            // after 1.05 s; the big one uses full scale and has it at -500 after 3.05 s.
            L(f).BlowMoneyAwayWithSmallWind();
            var wind = f.Spot("Road/Ground/Lane/Wind2");
            Assert.True(wind.ActiveSelf);
            Assert.Equal(0.5f, wind.LocalScale.X, 3);
            f.Host.StepSeconds(0.55f);
            Assert.False(wind.ActiveSelf);
            f.Host.StepSeconds(0.5f);
            Assert.Equal(-100f, f.Spot("Road/Ground/Lane/Money").LocalPosition.X, 1);
            Assert.Equal(0f, L(f).friend!.PlaybackSpeed);
        }
        using (var f = new RealLevelFixture(6))
        {
            L(f).BlowMoneyAwayWithBigWind();
            Assert.Equal(0f, L(f).role!.PlaybackSpeed);
            Assert.Equal(0f, L(f).friend!.PlaybackSpeed);
            Assert.Equal(1f, f.Spot("Road/Ground/Lane/Wind2").LocalScale.X, 3);
            f.Host.StepSeconds(3.05f);
            Assert.Equal(-500f, f.Spot("Road/Ground/Lane/Money").LocalPosition.X, 1);
        }
    }

    /// <summary>
    /// The side is 1 when the gust stands at the greater X and blows the victim towards smaller X,
    /// and -1 for the mirror case. For the sage, a gust 100 to the left gives -100 * -1 = 100,
    /// within 40 to 200, and a flight of 350 to the right gives -350 * -1 = 350, above 300.
    /// </summary>
    [Theory]
    [InlineData("Friend", 1)]
    [InlineData("Role", 1)]
    [InlineData(Sage + "TaoistPriesSide", -1)]
    public void The_gust_shows_beside_whoever_it_is_aimed_at_and_blows_them_off(string victim, int side)
    {
        using var f = new RealLevelFixture(6);
        FetchTheGust(f);
        // Must be read before the drag, since the victim starts to move once the gust hits.
        var before = OnScreen(f, victim);
        f.Host.Drag(f.Slot("L6Gust").Node, f.Spot(victim));
        var gust = f.Level.Node.FindDeep("Wind1")!;
        Assert.True(gust.ActiveSelf);
        var at = f.Level.Node.InverseTransformPoint(gust.WorldPosition);
        // The gust stands on the far side of the victim from where he is blown, within reach.
        Assert.InRange((at.X - before.X) * side, 40f, 200f);
        Assert.InRange(Math.Abs(at.Y - before.Y), 0f, 30f);
        f.Host.StepSeconds(0.35f);
        Assert.False(gust.ActiveSelf);
        f.Host.StepSeconds(1.0f);
        var after = OnScreen(f, victim);
        Assert.True((before.X - after.X) * side > 300f, $"{victim} went from {before.X} to {after.X}");
    }
}

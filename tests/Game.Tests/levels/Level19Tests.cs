/*
 * Checks the order and timing rules of the lucky-draw stall in level 19. Some tests go through
 * real taps, to prove what blocks what; others call the level's methods directly, to reach a late
 * state without playing up to it. The level runs on timed sequences, so a test starts one, steps
 * to just before and just after the moment in question, and compares nodes, bag and saved
 * achievements. DrawTheBall is the common way to obtain the ball by play.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Game.Levels;

namespace Game.Tests.Levels;

/// <summary>The lucky-draw stall on the real template: the rules a route cannot show — what the poster and the
/// passer-by's go keep untouchable, the moment the plush is gone that decides a tap on the role, when each ending's
/// achievement comes, and the once-round spins. Every ending is replayed from the solution file by the replay of
/// every level.</summary>
public class Level19Tests
{
    private const string Ball = "L19FirstPrizeBall";

    private static Level19 L(RealLevelFixture f) => (Level19)f.Level;

    /// <summary>
    /// The order is forced: the poster blocks the passer-by, and his go blocks the drum. He has
    /// gone by 3.6 s but not by 3.4 s, so a shorter wait would waste the tap on the drum.
    /// </summary>
    private static void DrawTheBall(RealLevelFixture f)
    {
        f.Host.Tap(f.Spot("Notice/Close"));
        f.Host.Tap(f.Spot("PasserBy/Walk"));
        f.Host.StepSeconds(3.6f);
        f.Host.Tap(f.Spot("Role/Stand/Drum"));
        f.Host.StepSeconds(1f);
        Assert.True(f.Bag.HasItem(Ball));
    }

    [Fact]
    public void The_poster_keeps_the_passer_by_untouched_and_his_go_keeps_the_drum_shut_until_he_has_left()
    {
        using var f = new RealLevelFixture(19);
        f.Host.Tap(f.Spot("PasserBy/Walk"));                  // under the poster
        Assert.False(f.Level.HasOperation("ClickPasserBy"));
        Assert.True(f.Spot("Notice").ActiveSelf);

        f.Host.Tap(f.Spot("Notice/Close"));
        Assert.False(f.Spot("Notice").ActiveSelf);
        Assert.False(f.Spot("Notice/Close").ActiveInHierarchy);
        f.Host.Tap(f.Spot("PasserBy/Walk"));
        Assert.True(f.Level.HasOperation("ClickPasserBy"));

        // The steps stop at 3.4 s and then at 3.6 s, so his departure is pinned between them, and
        // the same tap on the drum fails at the first and works at the second.
        f.Host.StepSeconds(3.4f);                            // still sulking off
        Assert.True(f.Spot("PasserBy/Sulk").ActiveSelf);
        f.Host.Tap(f.Spot("Role/Stand/Drum"));
        Assert.False(f.Bag.HasItem(Ball));
        f.Host.StepSeconds(0.2f);
        Assert.False(f.Spot("PasserBy/Sulk").ActiveSelf);
        f.Host.Tap(f.Spot("Role/Stand/Drum"));
        f.Host.StepSeconds(1f);
        Assert.True(f.Bag.HasItem(Ball));
        Assert.False(f.ResultShown);
    }

    /// <summary>
    /// The two waits straddle the moment the plush disappears, about 4.5 s after the ball is handed
    /// over.
    /// </summary>
    [Theory]
    [InlineData(4.4f, false)]
    [InlineData(4.6f, true)]
    public void A_tap_on_the_role_wins_only_once_the_plush_has_been_carried_off(float afterHandingOver, bool wins)
    {
        using var f = new RealLevelFixture(19);
        DrawTheBall(f);
        f.Host.Drag(f.Slot(Ball).Node, f.Spot("Prize"));
        Assert.False(f.Bag.HasItem(Ball));
        f.Host.StepSeconds(afterHandingOver);
        // The prize node is still there exactly in the case that is going to lose, which ties the
        // outcome to the plush and not just to the clock.
        Assert.Equal(!wins, f.Spot("Prize").ActiveSelf);
        f.Host.Tap(f.Spot("Role/Stand"));
        // Long enough for either outcome to reach the result screen. One achievement must be saved
        // and the other must not: L19A0 for the win, L19A1 for tapping too early.
        f.Host.StepSeconds(6.1f);
        Assert.True(f.ResultShown);
        Assert.Equal(wins, RealLevelFixture.Saved("L19A0"));
        Assert.Equal(!wins, RealLevelFixture.Saved("L19A1"));
    }

    [Theory]
    [InlineData("ClickRole", 1, 5.5f)]
    [InlineData("ClickRoleWithBall", 2, 5.5f)]
    public void A_failure_grants_its_achievement_at_the_end_of_the_throw_out(string operation, int achievement, float at)
    {
        using var f = new RealLevelFixture(19);
        L(f).CloseNotice();
        // Calls the level directly, so the second case needs no ball in the bag.
        if (operation == "ClickRole") L(f).ClickRole(); else L(f).ClickRoleWithBall();
        f.Host.StepSeconds(3.6f);
        var stand = f.Spot("Role/Stand");
        Assert.True(stand.ActiveSelf);                       // shoved off to the left
        Assert.Equal(Level19.ThrownOutPlace, stand.LocalPosition);
        // Moves the clock to 0.1 s before the expected moment, 5.4 s; the next step of 0.2 s
        // passes it, so the achievement must be saved between 5.4 and 5.6 s.
        f.Host.StepSeconds(at - 3.6f - 0.1f);
        Assert.False(RealLevelFixture.Saved("L19A" + achievement));
        Assert.False(f.ResultShown);
        f.Host.StepSeconds(0.2f);
        Assert.True(RealLevelFixture.Saved("L19A" + achievement));
        Assert.False(f.Spot("Prize").ActiveSelf);
        Assert.False(f.ResultShown);
        // Brings the clock to 6.1 s, just past the result at 6 s, so the achievement is saved
        // before the result appears.
        f.Host.StepSeconds(0.5f);                            // twice the 3 s delay
        Assert.True(f.ResultShown);
    }

    [Fact]
    public void Keeping_the_ball_fails_even_with_the_plush_gone()
    {
        using var f = new RealLevelFixture(19);
        L(f).CloseNotice();
        L(f).UseFirstPrizeBall();
        // At 4.6 s the plush has gone, the very state in which a plain tap on the role wins.
        f.Host.StepSeconds(4.6f);
        Assert.False(f.Spot("Prize").ActiveSelf);
        L(f).ClickRoleWithBall();
        // The role stops taking raycasts at once, before time is stepped, so a second tap cannot
        // reach him.
        Assert.False(f.Spot("Role/Stand").GetComponent<Image>()!.RaycastTarget);
        f.Host.StepSeconds(6.1f);
        Assert.True(RealLevelFixture.Saved("L19A2"));
        Assert.False(RealLevelFixture.Saved("L19A0"));
    }

    [Theory]
    [InlineData("PasserBy/Draw/Star")]
    [InlineData("Role/Dazed/Swirl")]
    public void Each_spinning_part_turns_once_round_in_a_second_and_a_half_and_stops(string part)
    {
        using var f = new RealLevelFixture(19);
        L(f).CloseNotice();
        bool star = part.StartsWith("PasserBy");
        // The star is checked from the moment the ball is used; the swirl belongs to the dazed
        // role, so its case first steps 1.02 s past the click.
        if (star) L(f).UseFirstPrizeBall(); else { L(f).ClickRole(); f.Host.StepSeconds(1.02f); }
        var node = f.Spot(part);
        f.Host.StepSeconds(0.75f);
        Assert.True(node.ActiveInHierarchy);
        // W is the cosine of half the angle turned: 1 at rest, 0 at half a turn. Below 0.9 means
        // more than about 52 degrees from rest, and the absolute value is needed because a
        // quaternion and its negative are the same rotation.
        Assert.True(MathF.Abs(node.LocalRotation.W) < 0.9f, $"{part} should be well on its way round, at {node.LocalRotation}");
        f.Host.StepSeconds(0.8f);
        // The clock is at 1.55 s, past the full turn. One turn can end on the negated identity, so
        // a dot product near -1 is accepted as well as one near 1; the margin allows about 5
        // degrees.
        Assert.True(Quaternion.Dot(Quaternion.Identity, node.LocalRotation) is > 0.999f or < -0.999f, $"{part} should be back where it began");
    }
}

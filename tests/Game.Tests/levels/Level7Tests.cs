/*
 * Checks level 7 by placing the road or letting it scroll, then acting by tap or direct call and
 * reading the scene after timed steps. The ground's height against Level7.WindowLow and
 * Level7.WindowHigh decides whether the twin comes: RoadAt sets that height outright, while
 * SummonInTime waits for it and ends with the twin standing. Tests of the money and the friend
 * depend on that order, because both ignore the player until the twin is up and the standstill is
 * over. Each test opens its own fixture.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Graphics;
using Game.Audio;
using Engine.Scene;
using Engine.Tweens;
using Game.Levels;

namespace Game.Tests.Levels;

/// <summary>The smoke twin on the real template: the rules a route cannot show — the lighter's window of ground positions
/// and its edges, the standstill while the twin rises, what the twin's absence leaves untouchable, and the trick's
/// timing. Every ending is replayed from the solution file by the replay of every level.</summary>
public class Level7Tests
{
    private static Level7 L(RealLevelFixture f) => (Level7)f.Level;
    private static Node Ground(RealLevelFixture f) => f.Spot("Road/Ground");
    private static Quaternion Pointer(RealLevelFixture f) => f.Screen.m_PointerTrans!.LocalRotation;

    /// <summary>Stops the road where the test puts it, as if it had scrolled there.</summary>
    private static void RoadAt(RealLevelFixture f, float y)
    {
        // The road scrolls by a tween, which would carry the ground off the chosen height at the
        // next step if it were left running. X and Z are kept, so just the scroll position
        // changes.
        Ground(f).KillTweens();
        var p = Ground(f).LocalPosition;
        Ground(f).LocalPosition = new Vector3(p.X, y, p.Z);
    }

    /// <summary>
    /// Eight seconds falls well inside the window, which runs from about 5.9 to 13.45 s after
    /// opening. The further 3.2 s outlast the rise and the standstill, so the caller gets a moving
    /// road and money that takes taps.
    /// </summary>
    private static void SummonInTime(RealLevelFixture f)
    {
        f.Host.StepSeconds(8f);
        f.Host.Tap(f.Spot("Role"));
        f.Host.StepSeconds(3.2f);
        Assert.True(f.Spot("DoubleB/Double").ActiveSelf);
    }

    /// <summary>
    /// The pairs 505 / 505.5 and 250 / 249.5 pin both edges to within half a unit and show that the
    /// edges themselves count as in time. The ground's Y falls as the road scrolls, so a high value
    /// means too early and a low one too late.
    /// </summary>
    [Theory]
    [InlineData(505f, "in time")]
    [InlineData(505.5f, "too early")]
    [InlineData(250f, "in time")]
    [InlineData(249.5f, "too late")]
    [InlineData(700f, "too early")]
    [InlineData(-300f, "too late")]
    public void Where_the_road_stands_decides_whether_the_twin_comes(float groundY, string outcome)
    {
        using var f = new RealLevelFixture(7);
        RoadAt(f, groundY);
        // Called directly, so the outcome rests on the height just set and no frames of a tap come
        // between.
        L(f).ExtinguishLighter();
        var rising = f.Spot("DoubleA/Spot/Rising").GetComponent<Image>()!;
        var surprise = f.Spot("DoubleA/Spot/Surprise").GetComponent<Image>()!;
        var shadow = f.Spot("DoubleA/Spot/Shadow");
        // The late case has to be read before its result appears at about 1 s, hence 0.9 s here
        // and 0.2 s more below. The other two need 1.4 s for the rising picture to fill.
        f.Host.StepSeconds(outcome == "too late" ? 0.9f : 1.4f);
        switch (outcome)
        {
            case "in time":
                Assert.True(rising.FillAmount > 0.9f);
                Assert.Equal(0f, surprise.FillAmount);
                f.Host.StepSeconds(0.5f);
                Assert.True(f.Spot("DoubleB/Double").ActiveSelf);
                // By now 5.9 s have passed since the lighter went out, later than the 4.2 s at
                // which the early case has shown its result.
                f.Host.StepSeconds(4f);
                Assert.False(f.ResultShown);
                Assert.False(RealLevelFixture.Saved("L7A2"));
                break;
            case "too early":
                Assert.True(rising.FillAmount > 0.9f);
                Assert.True(surprise.FillAmount > 0.9f, "no surprise mark");
                // The surprise mark is full at 1.4 s and empty again by 2.0 s, when L7A2 is
                // already saved; the result follows by 4.2 s.
                f.Host.StepSeconds(0.6f);
                Assert.Equal(0f, surprise.FillAmount, 3);
                Assert.False(f.Spot("DoubleB/Double").ActiveSelf);
                Assert.True(RealLevelFixture.Saved("L7A2"));
                f.Host.StepSeconds(2.2f);
                Assert.True(f.ResultShown);
                break;
            default:
                Assert.Equal(0f, rising.FillAmount);                 // nothing of the arrival plays
                Assert.Equal(0f, shadow.LocalScale.X);
                Assert.False(f.Spot("DoubleB/Double").ActiveSelf);
                Assert.False(f.ResultShown);
                f.Host.StepSeconds(0.2f);
                Assert.True(f.ResultShown);                          // after 2 × 0.5 s
                // Checks L7A0, L7A1 and L7A2: coming too late earns none of them.
                for (int k = 0; k < 3; k++) Assert.False(RealLevelFixture.Saved("L7A" + k));
                break;
        }
    }

    [Fact]
    public void The_window_is_a_span_of_time_on_the_scrolling_road()
    {
        using var f = new RealLevelFixture(7);
        // Times are counted from the moment the level opened, and stepping frame by frame stops at
        // the first frame past each mark. The ground enters the window between 5.8 and 5.9 s and
        // leaves it between 13.45 and 13.55 s, which makes it some 7.6 s long.
        double opened = f.OpenedAt;
        while (f.Host.World.Clock.GameTime < opened + 5.8) f.Host.Step();
        Assert.True(Ground(f).LocalPosition.Y > Level7.WindowHigh);
        while (f.Host.World.Clock.GameTime < opened + 5.9) f.Host.Step();
        Assert.InRange(Ground(f).LocalPosition.Y, Level7.WindowLow, Level7.WindowHigh);
        while (f.Host.World.Clock.GameTime < opened + 13.45) f.Host.Step();
        Assert.InRange(Ground(f).LocalPosition.Y, Level7.WindowLow, Level7.WindowHigh);
        while (f.Host.World.Clock.GameTime < opened + 13.55) f.Host.Step();
        Assert.True(Ground(f).LocalPosition.Y < Level7.WindowLow);
    }

    [Fact]
    public void While_the_twin_rises_the_road_the_countdown_and_the_walkers_stand_still_and_the_money_takes_no_tap()
    {
        using var f = new RealLevelFixture(7);
        f.Host.StepSeconds(8f);
        f.Host.Tap(f.Spot("Role"));
        // Taken right after the tap, then compared without tolerance: a road or pointer that crept
        // on by a single frame would fail.
        float ground = Ground(f).LocalPosition.Y;
        var pointer = Pointer(f);
        f.Host.StepSeconds(2.5f);
        Assert.Equal(ground, Ground(f).LocalPosition.Y);
        Assert.Equal(pointer, Pointer(f));
        Assert.Equal(0f, L(f).role!.PlaybackSpeed);
        Assert.Equal(0f, L(f).friend!.PlaybackSpeed);
        Assert.True(f.Spot("DoubleB/Double").ActiveSelf);
        // At 2.5 s the twin is already visible while the standstill still holds, so its presence
        // alone does not open the money or the friend to taps.
        f.Host.Tap(f.Spot("Road/Ground/Lane/Money"));            // not yet
        f.Host.Tap(f.Spot("Friend"));
        Assert.False(f.Level.HasOperation("TouchMoney"));
        Assert.False(f.Level.HasOperation("HitFriend"));
        Assert.True(f.Spot("Role/Lit").ActiveSelf);

        // In all 3.2 s after the tap. Road, countdown and walkers must resume together, and the
        // role changes back from Lit to Normal.
        f.Host.StepSeconds(0.7f);
        Assert.True(Ground(f).LocalPosition.Y < ground);
        Assert.NotEqual(pointer, Pointer(f));
        Assert.Equal(1f, L(f).role!.PlaybackSpeed);
        Assert.Equal(1f, L(f).friend!.PlaybackSpeed);
        Assert.True(f.Spot("Role/Normal").ActiveSelf);
        Assert.False(f.Spot("Role/Lit").ActiveSelf);
        Assert.False(f.Spot("DoubleA").ActiveSelf);
        Assert.True(f.Spot("Road/Ground/Lane/Money").GetComponent<Image>()!.RaycastTarget);
        Assert.True(f.Spot("Friend").GetComponent<Image>()!.RaycastTarget);
    }

    [Fact]
    public void Without_the_twin_the_money_and_the_friend_do_nothing_at_all()
    {
        using var f = new RealLevelFixture(7);
        int before = f.Ui.Audio.Events.Count;
        // Direct calls bypass RaycastTarget, so this tests that the methods themselves refuse to
        // act without the twin.
        L(f).TouchMoney();
        L(f).HitFriend();
        f.Host.StepSeconds(1f);
        Assert.Equal(1f, L(f).role!.PlaybackSpeed);
        Assert.Equal(1f, L(f).friend!.PlaybackSpeed);
        Assert.Equal(0, f.OneShots(SoundName.effect_hit));
        Assert.Equal(0, f.OneShots(SoundName.effect_shortFlashing));
        Assert.True(f.Spot("Friend").ActiveSelf);
        Assert.Equal(1f, f.Spot("Road/Ground/Lane/Money").GetComponent<Image>()!.Color.A);
        Assert.False(f.ResultShown);
        // The total of audio events catches a sound other than the two named above.
        Assert.Equal(before, f.Ui.Audio.Events.Count);
    }

    [Fact]
    public void The_trick_asks_for_the_win_at_the_tap_and_grants_the_badge_only_as_the_frog_jumps()
    {
        using var f = new RealLevelFixture(7);
        SummonInTime(f);
        f.Host.Tap(f.Spot("Road/Ground/Lane/Money"));
        Assert.True(Game.UI.UIRoot.Instance!.m_LoadingBG!.RaycastTarget);   // input blocked at once
        Assert.Equal(0f, L(f).role!.PlaybackSpeed);

        // Held by reference because DoubleB changes parent during the trick, after which the path
        // from the level's root no longer leads to the twin.
        var twin = L(f).img_Double!.Node;
        f.Host.StepSeconds(1.1f);
        Assert.False(twin.ActiveSelf);
        Assert.Same(f.Spot("Road/Ground"), L(f).doubleB!.Parent);    // blinked over to the money
        f.Host.StepSeconds(1.2f);
        Assert.True(f.Spot("Road/Ground/DoubleB/DoubleHit").ActiveSelf);
        f.Host.StepSeconds(1.3f);
        Assert.Same(f.Level.Node, L(f).doubleB!.Parent);              // and back beside the role
        // The position is local to the level node, so it means something only once the parent has
        // been changed back, 3.6 s after the tap.
        Assert.Equal(new Vector3(-72f, -400f, 0f), L(f).doubleB.LocalPosition);
        f.Host.StepSeconds(0.8f);                                       // 4.4 s
        // The badge falls between 4.4 and 4.6 s. At the earlier mark the money has faded and the
        // frog has been heard, yet nothing is saved, so a badge granted at the tap would fail
        // here.
        Assert.False(RealLevelFixture.Saved("L7A0"));
        Assert.Equal(0f, f.Spot("Road/Ground/Lane/Money").GetComponent<Image>()!.Color.A, 2);
        Assert.Equal(1, f.OneShots(SoundName.effect_frog));
        f.Host.StepSeconds(0.2f);                                       // 4.6 s
        Assert.True(RealLevelFixture.Saved("L7A0"));
        Assert.True(f.Spot("Road/Ground/Lane/FrogJump").ActiveSelf);
        Assert.False(f.ResultShown);
        f.Host.StepSeconds(3.0f);                                       // 7.6 s
        Assert.True(f.ResultShown);
    }
}

using Engine.Graphics;
using Game.Audio;
using Game.I18n;
using Game.Levels;
using Game.Tests.Screens;

namespace Game.Tests.Levels;

/// <summary>The last level on the real template: what its routes cannot show — the clock's busy
/// second, the outcome frozen when the cannon fires, the waiting finale with its share button, and
/// the screen put back together for the next level.</summary>
public class Level25Tests
{
    private const string Clock = "View/Ground/Clock";

    private static Level25 Open(RealLevelFixture f)
    {
        f.Host.StepSeconds(6f);     // the bubbles, the nap and the remote's flight into the bag
        return (Level25)f.Level;
    }

    private static void RingTimes(RealLevelFixture f, int times)
    {
        for (int i = 0; i < times; i++)
        {
            f.Host.Tap(f.Spot(Clock));
            f.Host.StepSeconds(1.1f);
        }
    }

    private static void Fire(RealLevelFixture f) => f.Host.Drag(f.Slot(Level25.EmitterItem).Node, f.Spot("View/Ground/Cannon"));

    [Fact]
    public void A_tap_while_the_clock_still_shakes_is_not_counted_so_it_takes_three_full_rings_to_wake_him()
    {
        using var f = new RealLevelFixture(25);
        var level = Open(f);
        f.Host.Tap(f.Spot(Clock));
        f.Host.StepSeconds(0.4f);
        f.Host.Tap(f.Spot(Clock));          // lands during the shake
        f.Host.StepSeconds(0.7f);
        Assert.Equal(1, f.OneShots(SoundName.effect_clock));
        Assert.Equal(1, level.clickClockTimes);

        RingTimes(f, 1);
        Assert.True(level.isSeelp);
        Assert.True(f.Spot("View/Ground/RoleSleep").ActiveSelf);
        RingTimes(f, 1);
        Assert.False(level.isSeelp);
        Assert.True(f.Spot("View/Ground/RoleSit").ActiveSelf);
        Assert.False(f.Spot(Clock).GetComponent<Image>()!.RaycastTarget);   // no more ringing once awake
    }

    [Fact]
    public void The_outcome_is_the_one_of_the_moment_the_cannon_fires()
    {
        // Asleep at the shot: the third ring during the launch wakes nobody in time.
        using (var f = new RealLevelFixture(25))
        {
            Open(f);
            RingTimes(f, 2);
            Fire(f);
            f.Host.Tap(f.Spot(Clock));
            f.Host.StepSeconds(9f);
            Assert.True(RealLevelFixture.Saved("L25A1"));
            Assert.True(f.ResultShown);
            Assert.False(RealLevelFixture.Saved("L25A0"));
        }
        // Crowned at the shot: a tap taking the crown during the launch does not spoil the finale.
        using (var f = new RealLevelFixture(25))
        {
            var level = Open(f);
            RingTimes(f, 3);
            f.Host.StepSeconds(0.2f);
            Fire(f);
            f.Host.Tap(f.Spot("View/Ground/RoleSit"));
            f.Host.StepSeconds(12f);
            Assert.False(level.isWithCrown);
            Assert.True(RealLevelFixture.Saved("L25A0"));
            Assert.False(RealLevelFixture.Saved("L25A2"));
            Assert.False(f.ResultShown);
        }
    }

    [Fact]
    public void The_finale_clears_the_screen_types_the_closing_lines_and_waits_past_the_countdown_for_a_tap()
    {
        using var f = new RealLevelFixture(25);
        var level = Open(f);
        var top = f.Screen.m_UITopTrans!;
        var bagPanel = f.Bag.m_FullScreenSizeTrans[0];
        float topRest = top.AnchoredPosition.Y, bagRest = bagPanel.AnchoredPosition.Y;
        RingTimes(f, 3);
        f.Host.StepSeconds(0.2f);
        Fire(f);

        f.Host.StepSeconds(8f);
        Assert.Equal(Level25.TopBarAway, top.AnchoredPosition.Y);
        Assert.Equal(Level25.BagAway, bagPanel.AnchoredPosition.Y);
        f.Host.StepSeconds(13f);
        for (int i = 0; i < Level25.ClosingLines.Length; i++)
        {
            string row = LanguageManager.Instance.GetLanguage(Level25.ClosingLines[i]);
            Assert.False(string.IsNullOrWhiteSpace(row));
            Assert.Equal(row, level.finalText!.GetChild(i).GetComponent<Label>()!.Text);
        }

        // Long past the countdown's 60 s: no time-out, no result, only the wake-up scene waiting.
        f.Host.StepSeconds(60f);
        Assert.False(f.ResultShown);
        Assert.Equal(0, f.OneShots(SoundName.effect_timeOver));
        Assert.True(f.Spot("SleepBG/Awake").GetComponent<Image>()!.Color.A > 0.99f);
        Assert.True(f.Spot("Share").ActiveSelf);

        f.Host.Tap(f.Spot("SleepBG"));
        f.Host.StepSeconds(0.5f);
        Assert.True(f.ResultShown);
        Assert.False(f.Result!.m_NextGo!.ActiveSelf);    // the last level leads nowhere further
        Assert.True(f.Result.m_LastLevelGo!.ActiveSelf);

        // Played again, the level finds the top bar and the bag back in their places.
        f.Result.Btn_Restart();
        f.Host.StepSeconds(1f);
        Assert.Equal(topRest, top.AnchoredPosition.Y, 1);
        Assert.Equal(bagRest, bagPanel.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Sharing_takes_the_picture_without_the_button_and_the_background_still_wins_after()
    {
        using var f = new RealLevelFixture(25);
        var tools = new RecordingTools();
        f.Host.Services.Set<Game.Platform.INativeTools>(tools);
        Open(f);
        RingTimes(f, 3);
        f.Host.StepSeconds(0.2f);
        Fire(f);
        f.Host.StepSeconds(34f);
        var share = f.Spot("Share");

        f.Host.Press(share);
        f.Host.Pointer.Down = false;
        f.Host.World.Step(f.Host.FrameDelta);     // the click frame: hidden before the capture
        Assert.False(share.ActiveSelf);
        var captured = Assert.Single(f.Host.Device.CapturedPaths);
        Assert.EndsWith(Game.Device.MyUtility.ScreenShotFile, captured);
        Assert.Empty(tools.Shared);
        f.Host.Step();
        Assert.Equal(new[] { captured }, tools.Shared);

        f.Host.StepSeconds(2f);
        Assert.False(share.ActiveSelf);
        f.Host.Tap(f.Spot("SleepBG"));
        f.Host.StepSeconds(0.5f);
        Assert.True(f.ResultShown);
        Assert.True(RealLevelFixture.Saved("L25A0"));
    }
}

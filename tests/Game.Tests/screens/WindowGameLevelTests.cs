/*
 * Drives the main screen's level host on a headless fixture: levels open by a tap on the
 * carousel's start button or by OpenLevel, and end through BackMain or CloseLevelNow. Tests seed
 * the save with a highest reached level, act, then compare the host's fields, the node tree and
 * what a pointer would hit. Level indices count from 0 and captions from 1, so index 5 is "L5" to
 * the loader and "Level 6" to the player. Closing counts at once but node destruction is read only
 * after a host step, so the order of steps and asserts matters.
 */
using System.Numerics;
using Engine.Tweens;
using Game.Core;
using Game.Save;
using Game.UI;

namespace Game.Tests.Screens;

/// <summary>The level host: starting a level from the carousel, restarting one, and going back.</summary>
public class WindowGameLevelTests
{
    /// <summary>
    /// The save holds strings, so the index goes in as text. The carousel opens on that level: 2
    /// gives m_LevelIndex 2 and, once started, level "L2". The caller disposes the fixture.
    /// </summary>
    private static MainScreenFixture AtLevel(int levelNow) =>
        new(new Dictionary<string, string> { [AppConst.KeyLevelNow] = levelNow.ToString() });

    [Fact]
    public void Start_opens_the_shown_level_under_the_level_root_and_hides_the_carousel()
    {
        using var f = AtLevel(2);
        // The entrance slide has to finish first, or topRest would record a position in mid-slide.
        f.Host.StepSeconds(1.5f);
        var topRest = f.Find("TopBar").AnchoredPosition.Y;
        f.Screen.m_TopTweener.Restart();            // the top bar mid-slide when the level starts
        // Two frames carry the bar off its rest, which the next assert confirms; without that the
        // snap checked later would prove nothing.
        f.Host.Step(2);
        Assert.NotEqual(topRest, f.Find("TopBar").AnchoredPosition.Y);

        f.Host.Tap(f.Find("Carousel/Name/Start"));

        var level = Assert.IsType<TestLevel>(f.Screen.m_LevelNow);
        // One Init and one Open: the tap must not start the level twice.
        Assert.Equal((1, 1), (level.Inits, level.Opens));
        Assert.Same(f.Find("LevelRoot"), level.Node.Parent);
        Assert.Equal("L2", level.m_LevelName);
        Assert.Equal(2, f.Screen.m_LevelIndex);
        Assert.False(f.Find("MainBG").ActiveSelf);
        // Its pop-in is complete at once, the top bar snapped into place.
        Assert.Equal(Vector3.One, level.Node.LocalScale);
        Assert.Equal(topRest, f.Find("TopBar").AnchoredPosition.Y, 2);
        // The carousel waits at its hidden "from" places, out of the level's way.
        var bar = f.Find("BottomBar");
        for (int i = 0; i < bar.ChildCount; i++) Assert.Equal(-1500f, bar.GetChild(i).LocalPosition.Y, 1);
        Assert.Equal(0f, f.Find("Carousel/Name").LocalScale.X);
        Assert.False(f.Host.WouldHit(f.Find("Carousel/Name/Start")));
        // A further second of frames shows that no tween is left running that would slide the
        // bottom bar back over the level.
        f.Host.StepSeconds(1f);
        Assert.Equal(-1500f, bar.GetChild(0).LocalPosition.Y, 1);
        Assert.True(f.Host.WouldHit(level.Node.Find("OpenA")!));
        // Below the top bar the whole screen is the level's: where the bottom bar was, taps reach the scene.
        var hit = f.Host.TopHitAt(f.Host.ScreenPointOf(bar));
        Assert.True(hit != null && hit.IsDescendantOf(level.Node), $"a tap on the bottom hits {hit?.Name}");
    }

    [Fact]
    public void Opening_a_level_again_closes_and_destroys_the_running_one()
    {
        using var f = AtLevel(2);
        var first = (TestLevel)f.Screen.OpenLevel(1)!;
        // The same index while it is running is a restart: a new instance replaces the old one
        // instead of the old one being reused.
        var second = (TestLevel)f.Screen.OpenLevel(1)!;
        Assert.NotSame(first, second);
        // Read before any step, because OnClose runs inside OpenLevel itself; the node's
        // destruction is checked after the step below.
        Assert.Equal(1, first.Closes);
        f.Host.Step();
        Assert.True(first.Node.IsDestroyed);
        Assert.Same(second, f.Screen.m_LevelNow);
        Assert.Equal(1, f.Find("LevelRoot").ChildCount);
    }

    [Fact]
    public void Opening_a_level_re_reads_the_highest_reached_level()
    {
        using var f = AtLevel(0);
        // The screen has already read 0, so a 4 in m_LevelNowMax must come from OpenLevel reading
        // the store again. Opening index 0 also shows that the maximum is not taken from the
        // opened index.
        GameDataManager.SetSerializeData(AppConst.GameGlobalFile, AppConst.KeyLevelNow, "4");
        f.Screen.OpenLevel(0);
        Assert.Equal(4, f.Screen.m_LevelNowMax);
    }

    [Fact]
    public void Back_to_the_carousel_closes_the_level_and_the_bag_and_brings_the_carousel_back_on_the_last_level()
    {
        using var f = AtLevel(2);
        f.Host.StepSeconds(1.5f);
        var bar = f.Find("BottomBar");
        // Taken before the start tap, which moves the bar's children to -1500; the return slide
        // must end here again.
        float barRest = bar.GetChild(0).LocalPosition.Y;
        f.Host.Tap(f.Find("Carousel/Name/Start"));
        var level = (TestLevel)f.Screen.m_LevelNow!;
        var bag = WindowManager.Instance.OpenWindow<StandInWindow>(WindowName.Window_Bag)!;
        // Turned away from rest so that the identity rotation checked later shows BackMain
        // resetting the pointer.
        f.Screen.m_PointerTrans!.LocalEulerAngles = new Vector3(0, 0, -120);
        GameDataManager.SetSerializeData(AppConst.GameGlobalFile, AppConst.KeyLevelNow, "3");   // level 2 won

        f.Screen.BackMain();

        Assert.Null(f.Screen.m_LevelNow);
        Assert.Equal(1, level.Closes);
        // The bag is only hidden, while the level's node is destroyed.
        Assert.False(bag.Node.ActiveSelf);
        Assert.True(f.Find("MainBG").ActiveSelf);
        Assert.Equal(Quaternion.Identity, f.Screen.m_PointerTrans.LocalRotation);
        // The carousel stays on the level just played, index 2, although the re-read maximum has
        // moved on to 3.
        Assert.Equal(2, f.Screen.m_LevelIndex);
        Assert.Equal(3, f.Screen.m_LevelNowMax);
        f.Host.StepSeconds(1.5f);
        Assert.True(level.Node.IsDestroyed);
        Assert.Equal(barRest, bar.GetChild(0).LocalPosition.Y, 2);
        Assert.Equal(1f, f.Find("Carousel/Name").LocalScale.X, 3);
        Assert.True(f.Host.WouldHit(f.Find("Carousel/Name/Start")));
        // From index 2 the arrow leads to index 3, the newly reached level, captioned "Level 4".
        f.Host.Tap(f.Find("Carousel/Next"));
        Assert.Equal("Level 4", f.Find("Carousel/Name/Plate/Caption").GetComponent<Engine.Graphics.Label>()!.Text);
    }

    [Fact]
    public void A_reached_level_without_a_template_shows_a_coming_soon_plate_with_no_start()
    {
        // Levels 0 to 5 are reached but only 0 and 3 have templates, so the carousel opens on
        // index 5, inside the gap.
        using var f = new MainScreenFixture(new Dictionary<string, string> { [AppConst.KeyLevelNow] = "5" }, levels: new[] { 0, 3 });
        f.Host.StepSeconds(1.5f);
        var caption = f.Find("Carousel/Name/Plate/Caption").GetComponent<Engine.Graphics.Label>()!;
        Assert.Equal("Level 6: coming soon", caption.Text);
        f.Host.Tap(f.Find("Carousel/Prev"));                  // from level 6 (not made) to 5 (not made)
        Assert.Equal("Level 5: coming soon", caption.Text);
        Assert.False(f.Find("Carousel/Name/Start").ActiveInHierarchy);
        // Index 5 is reached, yet the arrow is off on index 4, which has no template. On index 3
        // it is on, though index 4 is not made: the player can step onto a coming-soon plate but
        // not onward from it.
        Assert.False(f.Find("Carousel/Next").GetComponent<Engine.Graphics.Image>()!.Enabled);
        f.Host.Tap(f.Find("TopBar/Help"));
        // Help has no hint to show for such a level, so the top message appears in place of the
        // window.
        Assert.Null(f.Window(WindowName.Window_Hint));
        Assert.Equal("Level 5 is still being made. Check back soon!", UIRoot.Instance!.m_TopText!.Text);
        Assert.True(UIRoot.Instance.m_TopText.Node.ActiveInHierarchy);

        // A level that exists has its plate, start and next arrow back.
        f.Host.Tap(f.Find("Carousel/Prev"));
        Assert.Equal("Level 4", caption.Text);
        Assert.True(f.Find("Carousel/Name/Start").ActiveInHierarchy);
        Assert.True(f.Find("Carousel/Next").GetComponent<Engine.Graphics.Image>()!.Enabled);
        Assert.Empty(f.Host.Errors);
        Assert.Empty(f.OpenedUrls);
    }

    [Fact]
    public void Opening_a_level_that_is_not_there_keeps_the_running_level_and_says_why()
    {
        using var f = new MainScreenFixture(new Dictionary<string, string> { [AppConst.KeyLevelNow] = "5" }, levels: new[] { 0, 4 });
        f.Host.StepSeconds(1.5f);
        var running = (TestLevel)f.Screen.OpenLevel(4)!;
        f.Host.Step();

        Assert.Null(f.Screen.OpenLevel(5));
        // Gives a pending destruction the chance to happen, so the IsDestroyed check below means
        // something.
        f.Host.Step();
        Assert.Same(running, f.Screen.m_LevelNow);
        Assert.Equal(0, running.Closes);
        Assert.False(running.Node.IsDestroyed);
        Assert.Equal(4, f.Screen.m_LevelIndex);
        Assert.Equal("Level 6 is still being made. Check back soon!", UIRoot.Instance!.m_TopText!.Text);
        // A missing level is logged as a warning with its template name, not as an error, so
        // Errors stays empty.
        Assert.Contains(f.Host.LogLines, l => l.Level == Engine.Logging.LogLevel.Warning && l.Message.Contains("\"L5\""));
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void Closing_with_no_level_running_does_nothing()
    {
        using var f = AtLevel(0);
        // Both ways out must accept a null m_LevelNow; BackMain is called here with the carousel
        // already showing.
        f.Screen.CloseLevelNow();
        f.Screen.BackMain();
        Assert.Null(f.Screen.m_LevelNow);
        Assert.Empty(f.Host.Errors);
    }
}

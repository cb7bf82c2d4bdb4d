/*
 * Exercises the main screen's level carousel, its start button and the bars around it on the real
 * template. Most tests seed a save, build a MainScreenFixture from it, wait until the opening
 * sequence has brought the controls into place, and then tap and read the index, the caption and
 * the recorded clicks, links and windows. The index is zero-based and captions are one-based. It
 * may go one entry past the reached levels, and that extra entry opens a link where a level would
 * start. The remaining tests cover sharing, the guide, tall screens and the opening animation
 * itself.
 */
using System.Numerics;
using Engine.Graphics;
using Game.Core;
using Game.Save;
using Game.UI;

namespace Game.Tests.Screens;

/// <summary>The carousel with the real template: where it starts, what the arrows, the caption and
/// the start button do at the ends of the reached levels, and its buttons.</summary>
public class WindowGameCarouselTests
{
    /// <summary>
    /// A key given twice throws, as ToDictionary does not accept duplicates.
    /// </summary>
    private static Dictionary<string, string> Save(params (string Key, string Value)[] pairs) =>
        pairs.ToDictionary(p => p.Key, p => p.Value);

    private static Dictionary<string, string> LevelNow(string value) => Save((AppConst.KeyLevelNow, value));

    /// <summary>
    /// An arrow is hidden by disabling its image while its node stays in place, so the tests look
    /// at Enabled on the image.
    /// </summary>
    private static Image Next(MainScreenFixture f) => f.Find("Carousel/Next").GetComponent<Image>()!;
    private static Image Prev(MainScreenFixture f) => f.Find("Carousel/Prev").GetComponent<Image>()!;
    private static string Caption(MainScreenFixture f) => f.Find("Carousel/Name/Plate/Caption").GetComponent<Label>()!.Text;

    /// <summary>
    /// The saved number is held within 0 to 25, the indices of the 26 levels. A saved "7" shows
    /// index 7 with the caption "Level 8", while "26" and "99" both end at 25 with "Level 26".
    /// </summary>
    [Theory]
    // saved "LevelNow" → carousel index at start
    [InlineData(null, 0)]
    [InlineData("0", 0)]
    [InlineData("7", 7)]
    [InlineData("25", 25)]
    [InlineData("26", 25)]      // every level won: the last one is shown
    [InlineData("99", 25)]
    [InlineData("-3", 0)]
    [InlineData("seven", 0)]    // unreadable counts as none
    public void The_carousel_starts_at_the_highest_reached_level_clamped(string? saved, int expected)
    {
        using var f = new MainScreenFixture(saved == null ? null : LevelNow(saved));
        Assert.Equal(expected, f.Screen.m_LevelIndex);
        Assert.Equal($"Level {expected + 1}", Caption(f));
    }

    [Fact]
    public void A_fresh_save_shows_level_1_and_one_step_on_the_more_games_entry()
    {
        using var f = new MainScreenFixture();
        // The arrows start far off to the sides and slide in, so a tap has to wait for them.
        f.Host.StepSeconds(1);
        Assert.Equal(0, f.Screen.m_LevelIndex);
        Assert.False(Prev(f).Enabled);
        Assert.True(Next(f).Enabled);
        Assert.Equal("Level 1", Caption(f));

        f.Host.Tap(f.Find("Carousel/Next"));
        // Only level 0 has been reached, so index 1 is the extra entry. It ends the carousel,
        // which is why the next arrow goes away.
        Assert.Equal(1, f.Screen.m_LevelIndex);
        Assert.Equal("More games", Caption(f));
        Assert.False(Next(f).Enabled);
        Assert.True(Prev(f).Enabled);
        Assert.False(f.Host.WouldHit(f.Find("Carousel/Next")));   // a hidden arrow cannot be tapped

        f.Host.Tap(f.Find("Carousel/Name/Start"));
        Assert.Equal(new[] { AppConst.MoreGameUrl }, f.OpenedUrls);
        // Start on the extra entry only opens the link: no level is created and the menu
        // background stays.
        Assert.Null(f.Screen.m_LevelNow);
        Assert.True(f.Find("MainBG").ActiveSelf);

        f.Host.Tap(f.Find("Carousel/Prev"));
        Assert.Equal(0, f.Screen.m_LevelIndex);
        Assert.Equal("Level 1", Caption(f));
    }

    [Fact]
    public void With_every_level_won_the_arrow_reaches_one_past_the_last_level_whose_start_opens_more_games()
    {
        // 26 means that all levels are won. The start index is still clamped to 25, which leaves
        // one step for the extra entry at 26.
        using var f = new MainScreenFixture(LevelNow("26"));
        f.Host.StepSeconds(1);
        Assert.Equal(25, f.Screen.m_LevelIndex);
        Assert.True(Next(f).Enabled);
        Assert.Equal("Level 26", Caption(f));

        f.Host.Tap(f.Find("Carousel/Next"));
        Assert.Equal(26, f.Screen.m_LevelIndex);
        // Past the very last level the caption announces new levels, unlike the "More games" shown
        // when unreached levels remain. The start button opens the same link in both cases.
        Assert.Equal("More levels coming soon!", Caption(f));
        Assert.False(Next(f).Enabled);

        f.Host.Tap(f.Find("Carousel/Name/Start"));
        Assert.Equal(new[] { AppConst.MoreGameUrl }, f.OpenedUrls);
        Assert.Null(f.Screen.m_LevelNow);
    }

    [Theory]
    // language column → caption of level 4, of the entry past the reached ones, a bottom-bar label
    [InlineData("1", "第4关", "更多游戏", "分享")]
    [InlineData("2", "Level 4", "More games", "Share")]
    [InlineData("5", "Nivel 4", "Más juegos", "Compartir")]
    [InlineData("7", "Уровень 4", "Другие игры", "Поделиться")]
    public void Texts_come_from_the_language_table(string column, string level4, string moreGames, string share)
    {
        using var f = new MainScreenFixture(Save((AppConst.KeyLevelNow, "3"), (AppConst.KeyLanguage, column)));
        Assert.Equal(level4, Caption(f));
        Assert.Equal(share, f.Find("BottomBar/Share/Text").GetComponent<Label>()!.Text);
        // Called directly, so the test need not wait for the arrow to slide in. It moves from
        // index 3 to 4, one past the reached level.
        f.Screen.Btn_NextPrev(1);
        Assert.Equal(moreGames, Caption(f));
    }

    [Fact]
    public void A_language_change_while_the_screen_shows_renews_its_texts()
    {
        using var f = new MainScreenFixture(Save((AppConst.KeyLanguage, "2")));
        // Column 2 is English and the next one, 3, is Japanese. The change is made outside the
        // screen, which has to renew its own texts.
        Game.I18n.LanguageManager.Instance.ChangeLanguage();   // to Japanese
        Assert.Equal("ステージ1", Caption(f));
        Assert.Equal("シェア", f.Find("BottomBar/Share/Text").GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// A null means that the button must open no link or no window. "Previous" has neither, so only
    /// its click is checked in addition.
    /// </summary>
    public static TheoryData<string, string, string?, WindowName?> Buttons => new()
    {
        // button path → url opened, window opened
        { "Settings", "TopBar/Setting", null, WindowName.Window_Setting },
        { "Help", "TopBar/Help", null, WindowName.Window_Hint },
        { "Like", "BottomBar/Like", AppConst.LikeUrl, null },
        { "More games", "BottomBar/MoreGames", AppConst.MoreGameUrl, null },
        { "Previous", "Carousel/Prev", null, null },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Each_button_clicks_once_and_does_its_job(string what, string path, string? url, WindowName? window)
    {
        // Starting at level 2 keeps the previous arrow enabled, which the "Previous" row needs.
        using var f = new MainScreenFixture(LevelNow("2"));
        f.Host.StepSeconds(1);
        int before = f.Clicks;
        f.Host.Tap(f.Find(path));
        Assert.True(f.Clicks == before + 1, $"{what}: {f.Clicks - before} clicks");
        Assert.Equal(url == null ? Array.Empty<string>() : new[] { url }, f.OpenedUrls);
        // The pattern is false for a window that was never opened, so this checks both that the
        // expected window opened exactly once and that the other did not open.
        foreach (var w in new[] { WindowName.Window_Setting, WindowName.Window_Hint })
            Assert.Equal(w == window, f.Window(w) is { Opens: 1 });
    }

    [Fact]
    public void Help_on_an_entry_past_the_reached_levels_does_nothing_but_click()
    {
        using var f = new MainScreenFixture(LevelNow("2"));
        // Moves to index 3, one past the reached level 2, where there is no level to give hints
        // for.
        f.Screen.Btn_NextPrev(1);
        f.Host.StepSeconds(1);
        f.Host.Tap(f.Find("TopBar/Help"));
        Assert.Null(f.Window(WindowName.Window_Hint));
        // One click comes from the step to the extra entry and one from Help, which clicks even
        // though it opens nothing.
        Assert.Equal(2, f.Clicks);
    }

    [Fact]
    public void Share_captures_the_screen_with_the_share_image_then_shares_it_the_next_frame()
    {
        using var f = new MainScreenFixture();
        f.Host.StepSeconds(1);
        var share = UIRoot.Instance!.m_ShareImage!.Node;
        // The press is held and then let go by hand so that exactly one frame runs before the
        // checks. The share image has to be visible in that frame to appear in the picture, and
        // the file is handed over only in the next one.
        f.Host.Press(f.Find("BottomBar/Share"));
        f.Host.Pointer.Down = false;
        f.Host.World.Step(f.Host.FrameDelta);   // the click frame: capture asked for with the image shown
        Assert.Single(f.Host.Device.CapturedPaths);
        Assert.True(share.ActiveSelf);
        Assert.Empty(f.Tools.Shared);
        f.Host.Step();
        Assert.False(share.ActiveSelf);
        Assert.Equal(f.Host.Device.CapturedPaths, f.Tools.Shared);
    }

    [Fact]
    public void The_guide_grows_on_real_time_until_the_guide_key_is_set_and_a_tap_on_it_opens_the_hints()
    {
        // The screen is opened later by hand, so that game time is already stopped when the guide
        // starts to grow.
        using var f = new MainScreenFixture(open: false);
        f.Host.World.Clock.TimeScale = 0;
        f.Open();
        var guide = f.Find("TopBar/Guide");
        Assert.Equal(0f, guide.LocalScale.X);
        f.Host.StepSeconds(0.3f);
        // Full size after 0.3 s with the clock at 0 shows that the growth does not depend on game
        // time.
        Assert.Equal(1f, guide.LocalScale.X, 3);
        // It lives inside the top bar, so it never covers a level's scene below it.
        Assert.True(Bottom(guide) >= Bottom(f.Find("TopBar")) - 0.5f, $"guide bottom {Bottom(guide)} below the bar's {Bottom(f.Find("TopBar"))}");
        f.Host.World.Clock.TimeScale = 1;
        f.Host.StepSeconds(1);

        int clicks = f.Clicks;
        f.Host.Tap(guide.Find("Bubble")!);
        Assert.Equal(1, f.Window(WindowName.Window_Hint)?.Opens);
        Assert.Equal(clicks + 1, f.Clicks);   // the help button's click
        // Once the hints have been opened, the guide shrinks away again.
        f.Host.StepSeconds(0.3f);
        Assert.Equal(0f, guide.LocalScale.X, 3);
    }

    /// <summary>
    /// Takes the smallest y of the four world corners, so it does not depend on their order. Y
    /// grows upwards, which makes a larger result a higher bottom edge.
    /// </summary>
    private static float Bottom(Engine.Scene.Node node)
    {
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        node.GetWorldCorners(corners);
        float y = float.MaxValue;
        foreach (var c in corners) y = MathF.Min(y, c.Y);
        return y;
    }

    [Fact]
    public void With_the_guide_key_set_the_guide_stays_hidden()
    {
        using var f = new MainScreenFixture(Save((AppConst.KeyGuide, "True")));
        f.Host.StepSeconds(1);
        Assert.Equal(0f, f.Find("TopBar/Guide").LocalScale.X);
        // At scale 0 the guide must not catch taps either.
        Assert.False(f.Host.WouldHit(f.Find("TopBar/Guide")));
    }

    /// <summary>
    /// Both elongated rows have a ratio of about 2.17 against 1.78 for the first two, and give the
    /// same offsets at different resolutions. The carousel moves by half of what the bar does: -75
    /// / 2 = -37.5.
    /// </summary>
    [Theory]
    // screen → the top bar's rest y (lowered by the top inset), the carousel's shift
    [InlineData(1280, 720, 0f, 0f)]
    [InlineData(1920, 1080, 0f, 0f)]
    [InlineData(2340, 1080, -75f, -37.5f)]
    [InlineData(1560, 720, -75f, -37.5f)]
    public void On_elongated_screens_the_top_bar_comes_down_by_the_inset(int w, int h, float topY, float carouselY)
    {
        using var f = new MainScreenFixture(width: w, height: h);
        f.Host.StepSeconds(1.5f);
        Assert.Equal(topY, f.Find("TopBar").AnchoredPosition.Y, 2);
        Assert.Equal(carouselY, f.Find("Carousel").AnchoredPosition.Y, 2);
        // The wood above the bar always reaches the top edge of the screen.
        var backing = f.Find("TopBar/Backing");
        Span<Vector3> c = stackalloc Vector3[4];
        backing.GetWorldCorners(c);
        // Corner 1 is a top corner, and its y is compared with the screen height in pixels, with
        // half a pixel allowed for rounding. Without the backing, lowering the bar would leave a
        // gap above it.
        Assert.True(c[1].Y >= h - 0.5f, $"backing top at {c[1].Y} below the screen top {h}");
    }

    [Fact]
    public void The_open_sequence_brings_the_bottom_bar_children_in_one_by_one_then_leaves_them_laid_out()
    {
        using var f = new MainScreenFixture();
        var bar = f.Find("BottomBar");
        var rest = new float[bar.ChildCount];
        f.Host.StepSeconds(1.5f);
        // The resting heights are taken after the first run has ended, to be compared with those
        // after the replay.
        for (int i = 0; i < rest.Length; i++) rest[i] = bar.GetChild(i).LocalPosition.Y;
        Assert.All(rest, y => Assert.Equal(rest[0], y, 2));

        // Restarting puts everything back to its starting values at once, before any frame runs:
        // the bar's children far below, the name at scale 0, and the arrows far out, next to the
        // right and previous to the left.
        f.Screen.m_OpenTweener.Restart();
        Assert.All(Enumerable.Range(0, rest.Length), i => Assert.Equal(-1500f, bar.GetChild(i).LocalPosition.Y, 1));
        Assert.Equal(0f, f.Find("Carousel/Name").LocalScale.X);
        Assert.Equal(1500f, f.Find("Carousel/Next").AnchoredPosition.X, 1);
        Assert.Equal(-1500f, f.Find("Carousel/Prev").AnchoredPosition.X, 1);
        f.Host.StepSeconds(0.2f);
        // At 0.2 s the first child is already moving while the third still waits, which proves
        // that they are staggered.
        Assert.True(bar.GetChild(0).LocalPosition.Y > -1500f + 1f, "the first child has not started");
        Assert.Equal(-1500f, bar.GetChild(2).LocalPosition.Y, 1);   // it starts at 0.3 s
        f.Host.StepSeconds(1f);
        for (int i = 0; i < rest.Length; i++) Assert.Equal(rest[i], bar.GetChild(i).LocalPosition.Y, 2);
        Assert.Equal(1f, f.Find("Carousel/Name").LocalScale.X, 3);
        // An enabled layout would place the children itself and work against the heights that the
        // animation sets.
        Assert.False(bar.GetComponent<Engine.UI.HorizontalLayout>()!.Enabled);
    }
}

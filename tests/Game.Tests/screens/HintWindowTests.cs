/*
 * Checks the hint window from opening to closing: which level and hint it picks, how paging moves
 * and stops, what it shows when a text or picture is missing, and how it stops and restarts game
 * time. Fixture packs templates for levels 3 and 0 and replaces the hint texts of level 3. Running
 * then hands the main screen a running level, or a test sets only the carousel index, and this has
 * to happen before Open because the window reads it while opening. Taps through the fixture also
 * prove that the button can be reached, while direct calls to Btn_NextPrev test the paging alone.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Logging;
using Game.Core;
using Game.I18n;
using Game.Save;
using Game.Screens;
using Game.UI;

namespace Game.Tests.Screens;

/// <summary>
/// Hint indexes count from 0 and page texts from 1: index 2 of 4 reads "3 / 4", and its picture and
/// text go by the id L3H2.
/// </summary>
public class HintWindowTests
{
    // Hint texts of our own for level 3 (steps 0 and 1) so the tests do not hang on real content.
    private static readonly string[][] HintTexts =
    {
        new[] { "L3H0", "先点门", "Tap the door first.", "まずドア", "먼저 문", "Primero la puerta", "Primeiro a porta", "Сначала дверь" },
        new[] { "L3H1", "再点\\n窗户", "Then tap\\nthe window.", "次に\\n窓", "그다음\\n창문", "Luego\\nla ventana", "Depois\\na janela", "Потом\\nокно" },
    };

    /// <summary>Level 3 has four steps; its template sits in the packs with a picture for hint 1 only.</summary>
    private static HintWindowsFixture Fixture(string language = "en-US", int stepMax = 4) => new(
        p => p.Template("L3", HintWindowsFixture.LevelYaml("L3", stepMax)).Template("L0", HintWindowsFixture.LevelYaml("L0", 6)),
        language, extraSprites: new[] { "L3H1" }, extraTexts: HintTexts,
        withoutTexts: new[] { "L3H2", "L3H3", "L3H4" }); // its later hints stay unwritten here

    /// <summary>
    /// The stepMax given here is the running level's own count, apart from the one Fixture writes
    /// into the template, so a test can make the two differ.
    /// </summary>
    private static FakeHintLevel Running(HintWindowsFixture f, int stepNow, int stepMax = 4)
    {
        var level = f.Host.World.CreateNode("RunningL3").AddComponent<FakeHintLevel>();
        level.m_LevelName = "L3";
        level.m_StepMax = stepMax;
        level.m_StepNow = stepNow;
        f.Main.m_LevelIndex = 3;
        f.Main.RunningLevel = level;
        return level;
    }

    private static Window_Hint Open(HintWindowsFixture f) => f.Open<Window_Hint>(WindowName.Window_Hint);

    /// <summary>
    /// The array holds the next arrow first and the previous arrow second, and an arrow that cannot
    /// turn the page is disabled.
    /// </summary>
    private static bool NextOn(Window_Hint w) => w.m_NextPrevs[0].Enabled;
    private static bool PrevOn(Window_Hint w) => w.m_NextPrevs[1].Enabled;

    [Theory]
    // stepNow as the level reports it (first step not reached, or the last when all are) → page shown
    [InlineData(0, 0, false, true, "1 / 4")] // no step reached yet
    [InlineData(2, 2, true, true, "3 / 4")]  // steps 0 and 1 reached
    [InlineData(3, 3, true, false, "4 / 4")] // all reached: the last hint
    public void It_opens_on_the_running_level_s_current_step(int stepNow, int shown, bool prev, bool next, string page)
    {
        using var f = Fixture();
        Running(f, stepNow);
        var w = Open(f);
        Assert.Equal(("L3", 4, shown), (w.m_LevelName, w.m_HintMax, w.m_HintIndex));
        Assert.Equal((prev, next), (PrevOn(w), NextOn(w)));
        Assert.Equal(page, w.m_PageText!.Text);
        Assert.True(w.Node.ActiveInHierarchy);
    }

    [Fact]
    public void Paging_with_taps_stops_at_the_last_hint_and_back_at_the_first()
    {
        using var f = Fixture();
        Running(f, 2);
        var w = Open(f);
        f.Host.StepSeconds(0.3f); // past the pop-in

        f.Tap(w, "Root/Next");
        Assert.Equal(3, w.m_HintIndex);
        Assert.False(NextOn(w));
        Assert.True(PrevOn(w));
        Assert.False(f.Host.WouldHit(w.m_NextPrevs[0].Node)); // a switched-off arrow takes no taps
        // Taps through the host directly, since the fixture's Tap first asserts that the node
        // would be hit and would fail on a switched-off arrow.
        f.Host.Tap(w.m_NextPrevs[0].Node);
        Assert.Equal(3, w.m_HintIndex);

        for (int i = 0; i < 3; i++) { f.Host.StepSeconds(0.3f); f.Tap(w, "Root/Prev"); }
        Assert.Equal(0, w.m_HintIndex);
        Assert.False(PrevOn(w));
        Assert.True(NextOn(w));
        Assert.Equal("1 / 4", w.m_PageText!.Text);
        // One tap forward and three back make four; the tap on the switched-off arrow added none.
        Assert.Equal(4, f.Clicks); // every turn of a page clicks
    }

    /// <summary>
    /// Starting from index 1 of 4 hints, 1 + 5 = 6 is held at 3 and 1 - 9 = -8 is held at 0.
    /// </summary>
    [Theory]
    [InlineData(5, 3)]
    [InlineData(-9, 0)]
    public void Paging_from_code_past_either_end_lands_on_that_end(int by, int expected)
    {
        using var f = Fixture();
        Running(f, 1);
        var w = Open(f);
        w.Btn_NextPrev(by);
        Assert.Equal(expected, w.m_HintIndex);
    }

    [Fact]
    public void A_page_argument_that_is_not_a_number_is_logged_and_changes_nothing()
    {
        using var f = Fixture();
        Running(f, 1);
        var w = Open(f);
        w.Btn_NextPrev("next");
        Assert.Equal(1, w.m_HintIndex);
        Assert.Contains(f.Host.Errors, e => e.Contains("Btn_NextPrev") && e.Contains("next"));
    }

    [Fact]
    public void From_the_carousel_it_opens_on_hint_0_of_the_carousel_s_level()
    {
        using var f = Fixture(stepMax: 5);
        f.Main.m_LevelIndex = 3; // no level running
        // With no running level the name and the count of 5 come from the L3 template, and the
        // window starts at hint 0.
        var w = Open(f);
        Assert.Equal(("L3", 5, 0), (w.m_LevelName, w.m_HintMax, w.m_HintIndex));
        Assert.False(PrevOn(w));
        Assert.True(NextOn(w));
        Assert.Equal("Tap the door first.", w.m_HintText!.Text);
        Assert.Equal("1 / 5", w.m_PageText!.Text);

        // A level that ran and ended leaves the carousel: the next opening starts at hint 0 again.
        w.Btn_NextPrev(2);
        w.OnClose();
        f.Main.m_LevelIndex = 0;
        // The result is not needed: the manager hands out the same window again, so w shows
        // whether index 2 from the last visit was dropped.
        Open(f);
        Assert.Equal(("L0", 6, 0), (w.m_LevelName, w.m_HintMax, w.m_HintIndex));
    }

    [Fact]
    public void Past_the_last_level_there_is_no_template_and_the_window_does_not_show()
    {
        using var f = Fixture();
        // The fixture packs only L3 and L0, so there is no L26 to find. The window must then leave
        // game time and the guide entry alone, and log no error.
        f.Main.m_LevelIndex = 26;
        var w = Open(f);
        Assert.False(w.Node.ActiveSelf);
        Assert.Equal(1f, f.TimeScale);
        Assert.False(w.IsOpen);
        Assert.Equal("", GameDataManager.GetSerializeData(AppConst.GameGlobalFile, AppConst.KeyGuide, ""));
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void The_game_stands_still_while_open_and_closing_sets_the_guide_and_restores_the_time_scale()
    {
        using var f = Fixture();
        var level = Running(f, 1);
        // A countdown on game time, as the level turns its pointer.
        var pointer = f.Host.World.CreateNode("Pointer");
        // Moves 100 in 10 s at an even pace, so 10 for each second of game time; that makes any
        // time that slips through while the window is open show up as distance.
        Engine.Tweens.NodeTweenExtensions.TweenAnchorPosX(pointer, 100f, 10f).SetEase(Engine.Tweens.Ease.Linear);
        f.Host.StepSeconds(1);
        float before = pointer.AnchoredPosition.X;

        var w = Open(f);
        Assert.Equal(0f, f.TimeScale);
        f.Host.StepSeconds(0.3f);
        f.Tap(w, "Root/Next");
        Assert.Equal(0f, f.TimeScale); // a page turn keeps it still
        f.Host.StepSeconds(2);
        Assert.Equal(before, pointer.AnchoredPosition.X, 3);
        Assert.Equal(1f, w.m_RootTrans!.LocalScale.X, 3); // the pop-in ran on real time
        // Opening and paging must not set the guide entry; closing does.
        Assert.Equal("", GameDataManager.GetSerializeData(AppConst.GameGlobalFile, AppConst.KeyGuide, ""));

        f.Tap(w, "Root/Close");
        Assert.False(w.Node.ActiveSelf);
        Assert.Equal(1f, f.TimeScale);
        Assert.Equal("True", GameDataManager.GetSerializeData(AppConst.GameGlobalFile, AppConst.KeyGuide, ""));
        Assert.Equal(2, f.Clicks); // the arrow and the close button
        f.Host.StepSeconds(1);
        // One second after closing the pointer is 10 further on, with none of the time spent in
        // the window added. The comparison rounds to whole units.
        Assert.Equal(before + 10f, pointer.AnchoredPosition.X, 0); // the countdown goes on where it stopped
    }

    [Theory]
    [InlineData(0f)]   // opened over a window that had stopped the game
    [InlineData(0.5f)]
    public void Closing_always_sets_the_time_scale_back_to_1(float scaleBefore)
    {
        using var f = Fixture();
        f.Main.m_LevelIndex = 3; // from the result window: the level has already closed
        // The scale from before is not remembered: 0.5 becomes 0 on opening and 1 on closing.
        // Putting back a 0 left by another window would keep the game stopped.
        f.Host.World.Clock.TimeScale = scaleBefore;
        var w = Open(f);
        Assert.Equal(0f, f.TimeScale);
        w.Btn_CloseWindow();
        Assert.Equal(1f, f.TimeScale);
    }

    [Fact]
    public void A_drawn_hint_picture_shows_and_a_missing_one_shows_the_stand_in_with_the_level_s_name()
    {
        using var f = Fixture();
        Running(f, 1);
        var w = Open(f);
        var coming = w.m_PictureComingText!;
        Assert.Equal("L3H1", w.m_HintPic!.Sprite!.Name);
        Assert.False(coming.Node.ActiveSelf);

        w.Btn_NextPrev(1); // L3H2 is not drawn yet
        Assert.Equal("ui_hint_soon", w.m_HintPic.Sprite!.Name);
        Assert.True(coming.Node.ActiveInHierarchy);
        // The level index 3 is shown counted from 1, hence "Level 4".
        Assert.Equal("Level 4", coming.Text);
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void Hint_texts_break_lines_and_a_missing_one_gets_the_waiting_text_with_a_warning_not_an_error()
    {
        using var f = Fixture();
        Running(f, 1);
        var w = Open(f);
        // The table holds a backslash and an n as two characters, and the window has to turn them
        // into a real line break. The expected text below gets the same replacement.
        Assert.Equal("Then tap\nthe window.", w.m_HintText!.Text);

        w.Btn_NextPrev(1);
        Assert.Equal(HintWindowsFixture.RealText("WindowHintTextSoon", 2).Replace("\\n", "\n"), w.m_HintText.Text);
        Assert.Empty(f.Host.Errors);
        Assert.Contains(f.Host.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("L3H2"));
    }

    [Theory]
    [InlineData("zh-CN", 1, "第4关")]
    [InlineData("en-US", 2, "Level 4")]
    public void Texts_follow_the_language(string language, int column, string levelName)
    {
        using var f = Fixture(language);
        Running(f, 2);
        var w = Open(f);
        Assert.Equal(HintWindowsFixture.RealText("310", column), w.Node.Find("Root/Ribbon/Title")!.GetComponent<Label>()!.Text);
        Assert.Equal(levelName, w.m_PictureComingText!.Text);
    }

    [Fact]
    public void Reopened_after_a_language_change_it_shows_the_new_language()
    {
        using var f = Fixture();
        Running(f, 0);
        var w = Open(f);
        // Closed before the language changes, so the new texts must come from opening again and
        // not from a live rewrite.
        w.OnClose();
        while (LanguageManager.Instance.m_LanguageNow != 7) LanguageManager.Instance.ChangeLanguage();
        Open(f);
        Assert.Equal(HintWindowsFixture.RealText("310", 7), w.Node.Find("Root/Ribbon/Title")!.GetComponent<Label>()!.Text);
        Assert.Equal("Сначала дверь", w.m_HintText!.Text);
    }

    [Fact]
    public void A_level_without_steps_shows_one_page_with_both_arrows_off()
    {
        using var f = Fixture();
        // The template still says 4 steps, so the empty page text shows that the running level's
        // count of 0 wins. The step of -1 must come out as index 0, not as a negative one.
        Running(f, -1, stepMax: 0);
        var w = Open(f);
        Assert.Equal(0, w.m_HintIndex);
        Assert.False(PrevOn(w));
        Assert.False(NextOn(w));
        Assert.Equal("", w.m_PageText!.Text);
    }

    [Fact]
    public void Without_a_main_screen_it_says_so_and_stays_hidden()
    {
        using var f = Fixture();
        // The fixture's constructor has already opened the main screen, so it is taken out of the
        // manager's dictionary to make the window's search for it fail.
        WindowManager.Instance.m_WindowDic.Remove(WindowName.Window_Game);
        var w = Open(f);
        Assert.False(w.Node.ActiveSelf);
        Assert.Equal(1f, f.TimeScale);
        Assert.Contains(f.Host.Errors, e => e.Contains("main screen"));
    }

    [Fact]
    public void The_window_lies_above_the_game_and_its_shade_takes_the_taps_that_miss_it()
    {
        using var f = Fixture(stepMax: 4);
        Running(f, 1);
        var w = Open(f);
        f.Host.StepSeconds(0.3f);
        Assert.Same(f.Ui.Root.m_WindowPanels[(int)Depth.Top], w.Node.Parent);
        var shade = w.m_FullScreenSizeTrans[0];
        Assert.Equal(f.Ui.Root.m_FullScreenSize, shade.Size);
        // The point lies near a corner of the screen, away from the panel, so the full-size shade
        // must catch the tap before the game below does.
        Assert.Same(shade, f.Host.TopHitAt(new Vector2(20, 20)));
        // Every button is big enough to tap.
        foreach (var path in new[] { "Root/Next", "Root/Prev", "Root/Close" })
        {
            var size = w.Node.Find(path)!.Size;
            Assert.True(size.X >= 88 && size.Y >= 88, $"{path} is {size}");
        }
    }
}

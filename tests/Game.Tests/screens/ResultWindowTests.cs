/*
 * Checks the result window from the moment ShowResult is called until it closes: the
 * letter-by-letter title, the panels and animations, the buttons and the centre banner. ShowResult
 * takes a panel, an animation and a title type, and the fixture's helper can also set the level
 * index from which Restart and Next work. Calls to the main screen are recorded in f.Main.Calls,
 * so a test can compare the exact order of requests. Titles and animations run on real time and
 * must also move with the game's time scale at 0. Closing has to put them back to their starting
 * pose, because the same window is opened again for the next result.
 */
using Engine.Graphics;
using Engine.Scene;
using Game.Core;
using Game.I18n;
using Game.Save;
using Game.Screens;
using Game.UI;

namespace Game.Tests.Screens;

public class ResultWindowTests
{
    /// <summary>
    /// Turns seconds into frame numbers, so the title test holds only while one Host.Step advances
    /// 1/60 s.
    /// </summary>
    private const int Fps = 60;

    private static Node Letter(Window_Result w, int titleType, int index) => w.TitleRows[titleType].GetChild(index);

    /// <summary>
    /// A letter waits at 500 above its place, and 0 is its landed position.
    /// </summary>
    private static float Y(Window_Result w, int titleType, int index) => Letter(w, titleType, index).AnchoredPosition.Y;

    /// <summary>
    /// The drop is 2.5 units divided by the letter count and the step is half of it: 1 × 2.5 / 4
    /// gives 0.625 and 0.3125. A longer title therefore has faster letters rather than a much
    /// longer show.
    /// </summary>
    [Theory]
    // time unit, letters → drop d, half step h
    [InlineData(1f, 4, 0.625f, 0.3125f)]
    [InlineData(1f, 5, 0.5f, 0.25f)]
    [InlineData(1f, 1, 2.5f, 1.25f)]
    [InlineData(2f, 10, 0.5f, 0.25f)]
    public void Title_timing_spreads_about_two_and_a_half_units_over_the_letters(float unit, int letters, float d, float h)
    {
        var (drop, step) = Window_Result.TitleTiming(unit, letters);
        Assert.Equal(d, drop, 5);
        Assert.Equal(h, step, 5);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // the hint window opened from the result holds game time at 0; the title plays on
    public void A_four_letter_title_drops_letter_by_letter_then_waves_forever(float timeScale)
    {
        using var f = new WindowsFixture(new Dictionary<string, string> { ["301"] = "ABCD" });
        var w = f.Open<Window_Result>(WindowName.Window_Result);
        // Set between Open and ShowResult, so the scale under test is in force when the title
        // starts, whatever opening the window left there.
        f.Host.World.Clock.TimeScale = timeScale;
        w.ShowResult(0, 0, 0);
        const float d = 0.625f, h = 0.3125f;
        // 5.5 s of frames. The last sample needed is the first peak of the second wave at 5.0625
        // s, frame 304.
        const int frames = 330;
        var y = new float[frames + 1, 4];
        for (int frame = 0; frame <= frames; frame++)
        {
            // Sampled before stepping, so y[0] is the state right after ShowResult and y[n] is the
            // state after n frames.
            for (int i = 0; i < 4; i++) y[frame, i] = Y(w, 0, i);
            f.Host.Step();
        }

        for (int i = 0; i < 4; i++)
        {
            float start = h * i; // letter 3 starts at 0.9375 s
            // The last frame at which the letter still waits. Letter 1 starts at 0.3125 s, which
            // is frame 18.75, so it is at 500 in frame 18 and falling in frame 19.
            int before = (int)Math.Floor(start * Fps + 1e-4);
            Assert.Equal(500f, y[before, i]);
            Assert.True(y[before + 1, i] < 500f, $"letter {i} should be falling at frame {before + 1}");
            // The first frame at or after landing. Letter 2 lands at 1.25 s, exactly frame 75; the
            // small 1e-4 keeps float error from rounding that up to 76.
            int landed = (int)Math.Ceiling((start + d) * Fps - 1e-4);
            Assert.True(Math.Abs(y[landed - 1, i]) > 0.01f, $"letter {i} overshoots just before it lands");
            Assert.Equal(0f, y[landed, i], 3);
        }

        // The wave starts when the last letter has landed: each letter rises 30 and comes back, then
        // sinks 30 and comes back, a half step after its left neighbour.
        float waveStart = 3 * h + d;
        for (int i = 0; i < 4; i++)
        {
            // The wave starts at 1.5625 s. Letter 0 peaks a half step later, at 1.875 s, and is at
            // its lowest at 2.5 s, frame 150; each further letter is 0.3125 s behind.
            float up = waveStart + h * i + h, down = waveStart + d + h * i + h;
            AssertPeak(30f, y[(int)Math.Round(up * Fps), i]);
            AssertPeak(-30f, y[(int)Math.Round(down * Fps), i]);
        }
        // One second of rest after the last letter's dip, then it all starts over.
        float restFrom = waveStart + d + 3 * h + 2 * h, restTo = restFrom + 1f;
        // Rest lasts from 3.75 s to 4.75 s, and a frame is left out at each end, so frames 226 to
        // 283 are checked.
        for (int frame = (int)Math.Ceiling(restFrom * Fps) + 1; frame < (int)(restTo * Fps) - 1; frame++)
            for (int i = 0; i < 4; i++) Assert.Equal(0f, y[frame, i], 3);
        // What repeats is the wave, not the drop: letter 0 rises from its landed place to 30
        // again.
        AssertPeak(30f, y[(int)Math.Round((restTo + h) * Fps), 0]);
    }

    // A peak sampled at the nearest frame: the wave moves 30 units in 0.3125 s, under 1.6 a frame,
    // and never goes past its peak.
    private static void AssertPeak(float peak, float actual)
    {
        // The range check below uses absolute values, so the sign is compared here to tell a rise
        // from a dip.
        Assert.Equal(Math.Sign(peak), Math.Sign(actual));
        Assert.InRange(Math.Abs(actual), Math.Abs(peak) - 1.7f, Math.Abs(peak) + 0.001f);
    }

    [Fact]
    public void Letters_stand_side_by_side_spaces_included_and_the_row_is_as_wide_as_the_text()
    {
        using var f = new WindowsFixture(new Dictionary<string, string> { ["311"] = "AB CD" });
        var w = f.ShowResult(1, 1, 1);
        f.Host.StepSeconds(3f);
        var row = w.TitleRows[1];
        Assert.Equal(5, row.ChildCount);
        float x = 0;
        for (int i = 0; i < 5; i++)
        {
            var letter = row.GetChild(i);
            Assert.Equal("AB CD"[i].ToString(), letter.GetComponent<Label>()!.Text);
            // Each letter must begin exactly where the widths of the letters before it end, so a
            // gap or an overlap fails here.
            Assert.Equal(x, letter.AnchoredPosition.X, 3);
            x += letter.Size.X;
        }
        Assert.True(row.GetChild(2).Size.X > 5f, "a space keeps its width");
        Assert.Equal(row.Size.X, x, 1);
        Assert.False(w.Node.Find("SampleText")!.ActiveSelf); // the style model is never drawn
    }

    [Fact]
    public void Titles_follow_a_language_changed_while_the_window_was_closed()
    {
        using var f = new WindowsFixture();
        var w = f.ShowResult(0, 0, 0);
        // Reads the rows at the moment of the call, so the same helper gives the English titles
        // first and the Japanese ones after the reopening.
        string Title(int type) => string.Concat(Enumerable.Range(0, w.TitleRows[type].ChildCount)
            .Select(i => w.TitleRows[type].GetChild(i).GetComponent<Label>()!.Text));
        var english = new[] { Title(0), Title(1), Title(2) };
        Assert.Equal(new[] { "Oops…", "You did it!", "Genius!" }, english);
        var levels = w.Node.Find("Root/Buttons/Levels/Caption")!.GetComponent<Label>()!;
        Assert.Equal("Levels", levels.Text);

        LanguageManager.Instance.ChangeLanguage(); // English → Japanese
        w.OnClose();
        f.Open<Window_Result>(WindowName.Window_Result).ShowResult(1, 1, 2);
        f.Host.StepSeconds(2f);

        Assert.Equal(new[] { "失敗…", "クリア！", "天才！" }, new[] { Title(0), Title(1), Title(2) });
        Assert.Equal("ステージ", levels.Text);
        Assert.Equal(3, w.TitleRows.Count); // the old rows gave way to the new ones
        f.Host.Step();
        // TitleRows is the window's own list; this counts the nodes in the tree, where an old row
        // left behind would still be found.
        Assert.Equal(3, w.Node.Children.Count(c => c.Name.StartsWith("TitleRow_")));
    }

    [Theory]
    // panel, animation, title
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(1, 1, 2)]
    [InlineData(0, 1, 2)]
    public void ShowResult_closes_the_level_and_shows_one_panel_one_animation_and_one_title(int panel, int anim, int title)
    {
        using var f = new WindowsFixture();
        f.Main.IsLevelRunning = true;
        var w = f.Open<Window_Result>(WindowName.Window_Result);
        // The sounds are compared as differences, so plays from before ShowResult do not count.
        int failedBefore = f.Audio.PlaysOf("effect_failed").Count, successBefore = f.Audio.PlaysOf("effect_success").Count;
        w.ShowResult(panel, anim, title);
        f.Host.StepSeconds(1f);

        Assert.Equal(new[] { "CloseLevelNow" }, f.Main.Calls);
        Assert.False(f.Main.IsLevelRunning);
        Assert.Equal(panel == 0 ? 1 : 0, f.Audio.PlaysOf("effect_failed").Count - failedBefore);
        Assert.Equal(panel == 1 ? 1 : 0, f.Audio.PlaysOf("effect_success").Count - successBefore);
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(i == panel, w.m_FailSuccessGos[i].ActiveSelf);
            Assert.Equal(i == anim, w.m_AnimGos[i].ActiveSelf);
        }
        // After one second the first letter of the chosen title has left 500, while the two other
        // rows still wait at the top.
        for (int t = 0; t < 3; t++)
            Assert.Equal(t == title, Y(w, t, 0) < 500f);
    }

    [Theory]
    // level index → next button shown, what next opens
    [InlineData(0, true, 1)]
    [InlineData(10, true, 11)]
    [InlineData(24, true, 25)]
    [InlineData(25, false, -1)]
    public void The_next_button_leads_to_the_following_level_and_is_gone_after_the_last(int level, bool shown, int opens)
    {
        using var f = new WindowsFixture();
        // The saved level would lead to 4. The expected numbers follow the index given to the
        // result instead, such as 10 to 11.
        GameDataManager.SetSerializeData(AppConst.GameGlobalFile, AppConst.KeyLevelNow, "3"); // not consulted
        var w = f.ShowResult(1, 1, 1, levelIndex: level);
        Assert.Equal(shown, w.m_NextGo!.ActiveSelf);
        Assert.Equal(!shown, w.m_LastLevelGo!.ActiveSelf);
        if (!shown)
        {
            Assert.False(f.Host.WouldHit(w.m_NextGo));
            return;
        }
        int clicks = f.Clicks;
        f.Host.Tap(w.m_NextGo);
        // The first call comes from ShowResult closing the finished level, the second from the
        // button, so the order matters.
        Assert.Equal(new[] { "CloseLevelNow", $"OpenLevel({opens})" }, f.Main.Calls);
        Assert.Equal(clicks + 1, f.Clicks);
        Assert.False(f.IsOpen(WindowName.Window_Result));
    }

    [Theory]
    // button → what the main screen is asked, whether the result stays open, whether the hints
    // open, shares, whether the centre banner is still up
    [InlineData("Root/Buttons/Levels", "BackMain", false, false, 0, false)]
    [InlineData("Root/Buttons/Restart", "OpenLevel(7)", false, false, 0, false)]
    [InlineData("Root/Next", "OpenLevel(8)", false, false, 0, false)]
    [InlineData("Root/Buttons/Hint", null, true, true, 0, false)]
    [InlineData("Root/Buttons/Share", null, true, false, 1, true)]
    public void Each_button_clicks_and_does_its_one_job(string button, string? call, bool staysOpen, bool hintOpens, int shares, bool bannerUp)
    {
        using var f = new WindowsFixture();
        var banner = f.LoadedCentreBanner();
        var w = f.ShowResult(0, 0, 0, levelIndex: 7);
        Assert.True(banner.Shown, "the centre banner does not show with the result");
        // Removes the CloseLevelNow that ShowResult caused, leaving what the button itself asks
        // for.
        f.Main.Calls.Clear();
        int clicks = f.Clicks;
        f.Tap(w, button);
        Assert.Equal(call == null ? Array.Empty<string>() : new[] { call }, f.Main.Calls);
        Assert.Equal(staysOpen, f.IsOpen(WindowName.Window_Result));
        Assert.Equal(hintOpens, f.IsOpen(WindowName.Window_Hint));
        Assert.Equal(shares, f.Tools.Calls.Count(c => c == "Share"));
        Assert.Equal(clicks + 1, f.Clicks);
        Assert.Equal(bannerUp, banner.Shown);
    }

    [Fact]
    public void A_next_level_that_cannot_open_leaves_the_result_up_and_the_level_s_place_unchanged()
    {
        using var f = new WindowsFixture();
        var w = f.ShowResult(1, 1, 1, levelIndex: 4);
        f.Main.Missing.Add(5);
        f.Main.Calls.Clear();
        f.Host.Tap(w.m_NextGo!);
        Assert.Equal(new[] { "OpenLevel(5)" }, f.Main.Calls);
        Assert.True(f.IsOpen(WindowName.Window_Result));
        Assert.Equal(4, f.Main.LevelIndex);
        // Retry still works from here.
        f.Tap(w, "Root/Buttons/Restart");
        Assert.False(f.IsOpen(WindowName.Window_Result));
    }

    [Fact]
    public void The_centre_banner_comes_back_when_the_hint_window_opened_from_the_result_closes()
    {
        using var f = new WindowsFixture();
        var sdk = new Game.Tests.Ads.FakeAdSdk();
        f.Host.Services.Set<Game.Platform.IMobileAdsSdk>(sdk);
        Game.Ads.AdManager.Instance.Init();
        sdk.Banners[^1].Succeed();
        f.Host.Step();
        var w = f.ShowResult(0, 0, 0);
        // Taken again after the result has opened, so that the checks follow the newest banner in
        // the list.
        var banner = sdk.Banners[^1];
        Assert.True(banner.Shown);

        f.Tap(w, "Root/Buttons/Hint");
        Assert.False(banner.Shown);
        f.Window(WindowName.Window_Hint)!.Btn_CloseWindow();
        Assert.True(banner.Shown);

        // Once the result itself is gone, closing a hint window opened elsewhere shows no banner.
        f.Tap(w, "Root/Buttons/Hint");
        // The result closes while the hint window is still open, so closing the hint afterwards
        // must not bring back a banner for a result that is gone.
        w.OnClose();
        f.Window(WindowName.Window_Hint)!.Btn_CloseWindow();
        Assert.False(banner.Shown);
    }

    [Fact]
    public void Opening_takes_input_back_from_the_blocker_and_closing_hides_everything_and_rewinds_the_titles()
    {
        using var f = new WindowsFixture();
        f.Root.m_LoadingBG!.RaycastTarget = true; // the level blocks input when it ends
        var w = f.ShowResult(1, 1, 1);
        Assert.False(f.Root.m_LoadingBG.RaycastTarget);
        f.Host.StepSeconds(2f);
        // "You did it!" has 11 letters, so its wave starts at about 1.36 s and letter 0 has
        // finished it by about 1.82 s. At 2 s that letter is at rest.
        Assert.Equal(0f, Y(w, 1, 0), 3);

        w.OnClose();
        Assert.False(w.Node.ActiveSelf);
        Assert.All(w.m_FailSuccessGos, n => Assert.False(n.ActiveSelf));
        Assert.All(w.m_AnimGos, n => Assert.False(n.ActiveSelf));
        for (int t = 0; t < 3; t++)
            for (int i = 0; i < w.TitleRows[t].ChildCount; i++) Assert.Equal(500f, Y(w, t, i));

        // The next result starts from the top again.
        f.Open<Window_Result>(WindowName.Window_Result).ShowResult(0, 0, 0);
        f.Host.Step();
        // One frame in, the first letter of the new title is between the top and its place, while
        // the title shown last time stays at 500.
        Assert.InRange(Y(w, 0, 0), 1f, 499.9f);
        Assert.Equal(500f, Y(w, 1, 0));
    }

    [Theory]
    [InlineData("Anims/Success/Rays")]
    [InlineData("Anims/Success/Confetti0")]
    [InlineData("Anims/Success/StarLeft")]
    [InlineData("Anims/Failed/Rain/Drop0")]
    [InlineData("Anims/Failed/Cloud")]
    public void Result_animations_move_on_real_time_and_come_back_to_rest_when_hidden(string path)
    {
        using var f = new WindowsFixture();
        var w = f.Open<Window_Result>(WindowName.Window_Result);
        var node = w.Node.Find(path)!;
        // Taken before ShowResult starts the animation, as the pose that closing must restore.
        var rest = Pose(node);
        f.Host.World.Clock.TimeScale = 0;
        // The path decides which panel and animation to show, because the node moves only with its
        // own group.
        w.ShowResult(path.Contains("Success") ? 1 : 0, path.Contains("Success") ? 1 : 0, 0);
        f.Host.StepSeconds(0.5f);
        Assert.NotEqual(rest, Pose(node));
        w.OnClose();
        Assert.Equal(rest, Pose(node));
    }

    /// <summary>
    /// Rounded so that float noise does not count as movement. A node without a Graphic reports
    /// alpha 1, so the tuples stay comparable.
    /// </summary>
    private static (float X, float Y, float Angle, float Scale, float Alpha) Pose(Node n) =>
        (MathF.Round(n.AnchoredPosition.X, 2), MathF.Round(n.AnchoredPosition.Y, 2), MathF.Round(n.LocalEulerAngles.Z, 1),
         MathF.Round(n.LocalScale.X, 3), MathF.Round(n.GetComponent<Graphic>()?.Alpha ?? 1f, 3));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_role_shows_when_the_art_kit_has_its_picture_and_is_left_out_when_not(bool inPacks)
    {
        var poses = new[] { "ui_result_role_sad", "ui_result_role_cheer" };
        using var f = inPacks ? new WindowsFixture(addSprites: poses) : new WindowsFixture(leaveOutSprites: poses);
        var w = f.ShowResult(0, 0, 0);
        var role = w.Node.Find("Anims/Failed/Role")!;
        // The role node exists in both cases; a missing picture only leaves it inactive, and must
        // not log an error either.
        Assert.Equal(inPacks, role.ActiveSelf);
        if (inPacks) Assert.NotNull(role.GetComponent<Image>()!.Sprite);
        Assert.Empty(f.Host.Errors);
    }
}

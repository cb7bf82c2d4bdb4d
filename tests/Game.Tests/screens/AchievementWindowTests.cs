/*
 * Opens the achievement window in a fixture with made-up titles and checks its text, picture,
 * shine, rays and closing. Show opens the window and then calls ShowAchievement, which fills in
 * the title and picture and starts the shine. The open window holds the time scale at 0, so its
 * animations have to run on real time, and the tests advance them by stepping the host.
 * ShowAchievement can be called again on the same window, which replaces the content and restarts
 * the shine.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Tweens;
using Game.Screens;
using Game.UI;

namespace Game.Tests.Screens;

public class AchievementWindowTests
{
    // Achievement titles of our own, so the tests do not hang on any level's real texts.
    private static readonly string[][] Titles =
    {
        new[] { "L7A1", "烤面包大师", "Toast master", "トースト名人", "토스트 달인", "Maestro tostador", "Mestre da torrada", "Мастер тостов" },
        new[] { "L7A2", "第二行\\n换行", "Two\\nlines", "二\\n行", "두\\n줄", "Dos\\nlíneas", "Duas\\nlinhas", "Две\\nстроки" },
    };

    /// <summary>
    /// Both titles are added but only L7A1 gets a sprite, which makes L7A2 the case of a title
    /// without a picture.
    /// </summary>
    private static HintWindowsFixture Fixture(string language = "en-US") =>
        new(language: language, extraSprites: new[] { "L7A1" }, extraTexts: Titles);

    /// <summary>
    /// The window has to be open before ShowAchievement can be called on it, so the two steps are
    /// kept together here.
    /// </summary>
    private static Window_Achievement Show(HintWindowsFixture f, string key)
    {
        var w = f.Open<Window_Achievement>(WindowName.Window_Achievement);
        w.ShowAchievement(key);
        return w;
    }

    /// <summary>
    /// The column counts from the key at index 0, and the same number picks the prefix and the
    /// title. For en-US it is 2, so "Toast master" follows text 309 with no separator between them.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", 1)]
    [InlineData("en-US", 2)]
    [InlineData("ja-JP", 3)]
    public void The_title_is_the_announcement_prefix_joined_directly_to_the_achievement_text(string language, int column)
    {
        using var f = Fixture(language);
        var w = Show(f, "L7A1");
        var expected = HintWindowsFixture.RealText("309", column) + Titles[0][column];
        Assert.Equal(expected, w.m_AchievementText!.Text);
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void A_title_with_a_line_break_shows_on_two_lines()
    {
        using var f = Fixture();
        var w = Show(f, "L7A2");
        // The table holds a backslash and an n as two characters; the window has to turn them into
        // one real line break.
        Assert.Equal(HintWindowsFixture.RealText("309", 2) + "Two\nlines", w.m_AchievementText!.Text);
    }

    [Fact]
    public void The_picture_named_by_the_key_shows_and_a_missing_one_shows_the_stand_in()
    {
        using var f = Fixture();
        var w = Show(f, "L7A1");
        Assert.Equal("L7A1", w.m_Achievement!.Sprite!.Name);

        w.ShowAchievement("L7A2"); // a title but no picture yet
        // The window is reused, so this also shows that the earlier L7A1 picture does not linger.
        Assert.Equal("ui_badge_soon", w.m_Achievement.Sprite!.Name);
        Assert.Equal(HintWindowsFixture.RealText("309", 2) + "Two\nlines", w.m_AchievementText!.Text);
    }

    [Fact]
    public void An_achievement_without_a_title_logs_the_missing_text_and_keeps_the_prefix()
    {
        using var f = Fixture();
        var w = Show(f, "L0A9");
        Assert.Equal(HintWindowsFixture.RealText("309", 2), w.m_AchievementText!.Text);
        Assert.Contains("ID = L0A9 Language Not Found", f.Host.Errors);
    }

    [Fact]
    public void The_shine_sweeps_once_across_the_picture_on_real_time_and_then_hides()
    {
        using var f = Fixture();
        var w = Show(f, "L7A1");
        var shine = w.m_Shiny!;
        Assert.NotNull(shine);
        var band = shine.m_Band!;
        Assert.Same(w.m_Achievement!.Node, shine.Node);
        // Game time stands still here, so a sweep driven by it would never leave its starting
        // point.
        Assert.Equal(0f, f.TimeScale);

        Assert.True(band.ActiveInHierarchy);
        Assert.Equal(shine.m_From, band.AnchoredPosition);
        var xs = new List<float>();
        // Stops when the band hides itself, or after 120 frames (2 s), so a shine that never ends
        // fails the next check instead of looping forever.
        for (int i = 0; i < 120 && band.ActiveSelf; i++) { f.Host.Step(); xs.Add(band.AnchoredPosition.X); }

        Assert.False(band.ActiveSelf); // done, hidden again
        Assert.Equal(shine.m_To, band.AnchoredPosition);
        float seconds = xs.Count / 60f;
        // One recorded position stands for one frame of 1/60 s, so the 0.05 s margin allows three
        // frames either way.
        Assert.InRange(seconds, shine.m_Delay + shine.m_Duration - 0.05f, shine.m_Delay + shine.m_Duration + 0.05f);
        for (int i = 1; i < xs.Count; i++) Assert.True(xs[i] >= xs[i - 1], "the band goes one way only");
        // It passes over the middle of the picture, inside the clip.
        Assert.Contains(xs, x => MathF.Abs(x) < 20);

        // Another second shows that the sweep does not repeat.
        f.Host.StepSeconds(1);
        Assert.False(band.ActiveSelf);
        Assert.False(shine.IsPlaying);
    }

    [Fact]
    public void The_shine_light_stays_inside_the_badge_frame()
    {
        using var f = Fixture();
        var w = Show(f, "L7A1");
        var clip = w.Node.Find("Root/Badge/ShineClip")!;
        Assert.NotNull(clip.GetComponent<Engine.UI.RectMask>());
        // The frame's hole has radius 100 and its gold ring reaches radius 116 about the picture's
        // centre: a clip whose corners stay within 116 never shows light outside the badge.
        var picture = w.m_Achievement!.Node;
        Assert.Equal(picture.AnchoredPosition, clip.AnchoredPosition);
        // Half the length of the size vector is the distance from the clip's centre to a corner. A
        // clip of 160 by 160, for example, gives about 113, which is in range; below 100 the
        // corners would not reach the edge of the hole.
        float halfDiagonal = clip.Size.Length() / 2;
        Assert.InRange(halfDiagonal, 100f, 116.5f);
    }

    [Fact]
    public void Showing_a_second_achievement_starts_the_shine_over()
    {
        using var f = Fixture();
        var w = Show(f, "L7A1");
        // Long enough for the band to have left its start, which needs m_Delay to stay under half
        // a second.
        f.Host.StepSeconds(0.5f);
        var band = w.m_Shiny!.m_Band!;
        Assert.NotEqual(w.m_Shiny.m_From, band.AnchoredPosition);
        w.ShowAchievement("L7A2");
        Assert.Equal(w.m_Shiny.m_From, band.AnchoredPosition);
        f.Host.StepSeconds(1.5f);
        Assert.False(band.ActiveSelf);
        Assert.Equal(w.m_Shiny.m_To, band.AnchoredPosition);
    }

    [Theory]
    [InlineData("Root/Close")]
    [InlineData("Root/Ok")]
    public void Closing_by_either_button_clicks_hides_the_window_and_restores_the_time_scale(string button)
    {
        using var f = Fixture();
        var w = Show(f, "L7A1");
        f.Host.StepSeconds(0.3f); // past the pop-in
        Assert.Equal(0f, f.TimeScale);
        f.Tap(w, button);
        // Closing hides the node and does not destroy it, so the window can still be inspected
        // afterwards.
        Assert.False(w.Node.ActiveSelf);
        Assert.Equal(1f, f.TimeScale);
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void The_burst_turns_while_the_window_is_open_and_stands_still_once_it_closes()
    {
        using var f = Fixture();
        var w = Show(f, "L7A1");
        var rays = w.m_Rays!;
        float z0 = rays.LocalEulerAngles.Z;
        f.Host.StepSeconds(1);
        float z1 = rays.LocalEulerAngles.Z;
        Assert.True(TurnBetween(z0, z1) > 5, "the burst turns although the game clock is stopped");
        w.Btn_CloseWindow();
        f.Host.StepSeconds(1);
        // The small allowance tolerates a slight movement around the close, against more than 5
        // degrees in a second while open.
        Assert.True(TurnBetween(z1, rays.LocalEulerAngles.Z) < 0.5f);
    }

    /// <summary>
    /// The smaller angle between two headings, from 0 to 180. For 350 and 10 the difference is 340,
    /// which becomes 20, so crossing 360 does not look like a big turn. The direction is lost, and
    /// a turn of 350 degrees reads as 10.
    /// </summary>
    private static float TurnBetween(float a, float b)
    {
        float d = MathF.Abs(a - b) % 360f;
        return d > 180f ? 360f - d : d;
    }
}

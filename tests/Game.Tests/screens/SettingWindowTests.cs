/*
 * Drives the settings window with taps and checks what it saves, shows, plays and asks of the fake
 * main screen. Each test builds its own WindowsFixture, which loads the real template, then seeds
 * saved values or level state, and then opens the window through OpenSettings, so that the window
 * finds that state as it opens. Results are read back from the save through Saved, from the off
 * marks through Marks, and from the sounds and calls that the fixture's fakes record. Time scale
 * is checked along the way, because the window holds game time at 0 from opening to closing.
 */
using Engine.Graphics;
using Game.Audio;
using Game.Core;
using Game.I18n;
using Game.Save;
using Game.Screens;
using Game.UI;

namespace Game.Tests.Screens;

public class SettingWindowTests
{
    /// <summary>
    /// Paths start below the window's own node, and Tap throws when one of them no longer matches
    /// the template.
    /// </summary>
    private const string Vibrate = "Root/Switches/Vibrate", Music = "Root/Switches/Music", Sound = "Root/Switches/Sound";

    private static string Saved(string key) => GameDataManager.GetSerializeData(AppConst.GameGlobalFile, key, "<none>");

    /// <summary>
    /// A null value writes nothing, which lets a theory row cover a setting that was never saved.
    /// </summary>
    private static void Save(string key, string? value)
    {
        if (value != null) GameDataManager.SetSerializeData(AppConst.GameGlobalFile, key, value);
    }

    /// <summary>
    /// Index 0 is vibration, 1 is music and 2 is effects. True means the off mark is visible, so
    /// the setting is off.
    /// </summary>
    private static bool[] Marks(Window_Setting w) => w.m_Close.Select(m => m.Node.ActiveSelf).ToArray();

    private static Window_Setting OpenSettings(WindowsFixture f)
    {
        var w = f.Open<Window_Setting>(WindowName.Window_Setting);
        f.Host.StepSeconds(0.2f); // the pop-in runs on real time
        return w;
    }

    [Fact]
    public void Game_time_stands_still_while_settings_are_open_even_though_the_pop_in_plays()
    {
        using var f = new WindowsFixture();
        Assert.Equal(1f, f.TimeScale);
        var w = f.Open<Window_Setting>(WindowName.Window_Setting);
        Assert.Equal(0f, f.TimeScale);
        // The root starts at scale 0 and reaches 1 within 0.2 s while the time scale stays 0. A
        // pop-in driven by game time would leave the window invisible at scale 0.
        Assert.Equal(0f, w.m_RootTrans!.LocalScale.X, 3);
        f.Host.StepSeconds(0.2f);
        Assert.Equal(1f, w.m_RootTrans.LocalScale.X, 3);
        Assert.Equal(0f, f.TimeScale);
        f.Tap(w, "Root/Close");
        Assert.False(w.Node.ActiveSelf);
        Assert.Equal(1f, f.TimeScale);
    }

    /// <summary>
    /// A setting never saved counts as on. A volume is marked off only when it reads as zero: "0.5"
    /// shows no mark, while the unreadable "x" is marked like "0". For vibration, "True" and "true"
    /// both count as on and "nonsense" counts as off.
    /// </summary>
    [Theory]
    // saved Shake, SoundBGM, SoundEffect (null: never saved) → marks shown
    [InlineData(null, null, null, false, false, false)]
    [InlineData("False", "1", "1", true, false, false)]
    [InlineData("True", "0", "0", false, true, true)]
    [InlineData("true", "0.5", "0", false, false, true)]
    [InlineData("nonsense", "x", "1", true, true, false)]
    public void The_off_marks_show_the_saved_settings(string? shake, string? bgm, string? effect, bool m0, bool m1, bool m2)
    {
        using var f = new WindowsFixture();
        Save(AppConst.KeyShake, shake);
        Save(AppConst.KeySoundBGM, bgm);
        Save(AppConst.KeySoundEffect, effect);
        var w = OpenSettings(f);
        Assert.Equal(new[] { m0, m1, m2 }, Marks(w));
    }

    [Fact]
    public void The_music_switch_turns_the_volume_down_and_up_and_the_music_plays_on_in_between()
    {
        using var f = new WindowsFixture();
        // The music has to be started first, since the checks below read the volume of its source
        // and look for its clip.
        SoundManager.Instance.PlayBGM(SoundName.bgm_main);
        var w = OpenSettings(f);
        int clicks = f.Clicks;

        f.Tap(w, Music);
        Assert.Equal("0", Saved(AppConst.KeySoundBGM));
        Assert.Equal(new[] { false, true, false }, Marks(w));
        // Switching off only takes the volume to 0. The clip is still playing and no stop was
        // recorded, so switching on again continues the track instead of restarting it.
        Assert.Equal(0f, SoundManager.Instance.m_ASBGM!.Volume);
        Assert.True(f.Audio.IsClipPlaying("bgm_main"));
        Assert.Empty(f.Audio.StopsOf("bgm_main"));

        f.Tap(w, Music);
        Assert.Equal("1", Saved(AppConst.KeySoundBGM));
        Assert.Equal(new[] { false, false, false }, Marks(w));
        Assert.Equal(1f, SoundManager.Instance.m_ASBGM.Volume);
        // Counted from after the opening, so the two clicks belong to the two taps on the switch.
        Assert.Equal(clicks + 2, f.Clicks);
    }

    [Fact]
    public void A_half_music_volume_shows_no_mark_and_the_switch_turns_it_full_on()
    {
        using var f = new WindowsFixture();
        Save(AppConst.KeySoundBGM, "0.5");
        var w = OpenSettings(f);
        Assert.False(w.m_Close[1].Node.ActiveSelf);
        // The switch does not simply turn every audible volume off: 0.5 counts as on for the mark,
        // yet the tap goes up to 1, not down to 0.
        f.Tap(w, Music);
        Assert.Equal("1", Saved(AppConst.KeySoundBGM));
        Assert.False(w.m_Close[1].Node.ActiveSelf);
    }

    [Fact]
    public void The_effects_switch_clicks_after_the_change_so_switching_off_is_silent_and_on_is_heard()
    {
        using var f = new WindowsFixture();
        var w = OpenSettings(f);
        f.Tap(w, Sound);
        Assert.Equal("0", Saved(AppConst.KeySoundEffect));
        Assert.True(w.m_Close[2].Node.ActiveSelf);
        // The click is recorded even when silent. As the latest one has volume 0, the new setting
        // was applied before the click was played; the opposite order would give 1 here and 0
        // after the second tap.
        Assert.Equal(0f, f.Audio.OneShotsOf("effect_uiclick")[^1].Volume);

        f.Tap(w, Sound);
        Assert.Equal("1", Saved(AppConst.KeySoundEffect));
        Assert.False(w.m_Close[2].Node.ActiveSelf);
        Assert.Equal(1f, f.Audio.OneShotsOf("effect_uiclick")[^1].Volume);
    }

    [Fact]
    public void The_vibration_switch_saves_the_opposite_and_pulses_only_when_switched_on()
    {
        using var f = new WindowsFixture();
        var w = OpenSettings(f);
        // Nothing was saved, so vibration starts as on and the first tap saves "False".
        f.Tap(w, Vibrate);
        Assert.Equal("False", Saved(AppConst.KeyShake));
        Assert.True(w.m_Close[0].Node.ActiveSelf);
        Assert.Empty(f.Tools.Calls);

        f.Tap(w, Vibrate);
        Assert.Equal("True", Saved(AppConst.KeyShake));
        Assert.False(w.m_Close[0].Node.ActiveSelf);
        // The list covers both taps, so the single pulse came from switching on.
        Assert.Equal(new[] { "Shake" }, f.Tools.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Home_and_restart_show_only_while_a_level_is_played(bool inLevel)
    {
        using var f = new WindowsFixture();
        f.Main.IsLevelRunning = inLevel;
        var w = OpenSettings(f);
        var home = w.Node.Find("Root/Actions/GameShow/Home")!;
        Assert.Equal(inLevel, w.m_GameShowGo!.ActiveSelf);
        // Being active is not enough to be tappable, so the hit test is asked as well.
        Assert.Equal(inLevel, f.Host.WouldHit(home));
        // The remaining actions close up in the middle of the panel.
        var share = w.Node.Find("Root/Actions/Share")!;
        var language = w.Node.Find("Root/Actions/Language")!;
        float middle = (share.LocalPosition.X + language.LocalPosition.X) / 2;
        // With Home and Restart hidden, Share and Language sit evenly around the panel's centre,
        // for example at -60 and 60, giving a middle of 0 to the nearest whole unit. With them
        // shown, the pair is pushed right.
        if (!inLevel) Assert.Equal(0f, middle, 0);
        else Assert.True(middle > 20f);
    }

    [Theory]
    [InlineData("Root/Actions/GameShow/Home", "BackMain")]
    [InlineData("Root/Actions/GameShow/Restart", "OpenLevel(4)")]
    public void Home_and_restart_ask_the_main_screen_and_close_the_window(string button, string call)
    {
        using var f = new WindowsFixture();
        f.Main.LevelIndex = 4;
        f.Main.IsLevelRunning = true;
        var w = OpenSettings(f);
        int clicks = f.Clicks;
        f.Tap(w, button);
        // The whole list is compared, so a second request, such as closing the level separately,
        // would fail. Restart passes the current index, hence OpenLevel(4).
        Assert.Equal(new[] { call }, f.Main.Calls);
        Assert.False(w.Node.ActiveSelf);
        Assert.Equal(1f, f.TimeScale);
        Assert.Equal(clicks + 1, f.Clicks);
    }

    [Fact]
    public void Sharing_hides_the_window_for_the_picture_then_shows_it_again_with_time_still_frozen()
    {
        using var f = new WindowsFixture();
        var w = OpenSettings(f);
        // Press and release are separate here so that the moment right after the click can be
        // checked: window hidden, picture asked for, nothing shared yet.
        f.Host.PressAt(f.Host.ScreenPointOf(w.Node.Find("Root/Actions/Share/Button")!));
        f.Host.Release(); // the click: hidden, captured
        Assert.False(w.Node.ActiveSelf);
        Assert.Single(f.Host.Device.CapturedPaths);
        Assert.Empty(f.Tools.Calls);
        f.Host.Step(2);
        Assert.True(w.Node.ActiveSelf);
        Assert.Equal(new[] { "Share" }, f.Tools.Calls);
        Assert.Equal(0f, f.TimeScale);
        Assert.Equal(1f, w.m_RootTrans!.LocalScale.X, 3); // shown as it was, no second pop-in
        w.Btn_CloseWindow();
        Assert.Equal(1f, f.TimeScale);
    }

    [Fact]
    public void The_language_button_moves_to_the_next_language_and_rewrites_every_open_window_at_once()
    {
        using var f = new WindowsFixture();
        // The result window is opened first and stays open behind the settings, to show that a
        // change reaches it too.
        var result = f.ShowResult(0, 0, 0);
        var w = OpenSettings(f);
        var caption = w.Node.Find("Root/Actions/Language/Caption")!.GetComponent<Label>()!;
        var levels = result.Node.Find("Root/Buttons/Levels/Caption")!.GetComponent<Label>()!;
        Assert.Equal("English", caption.Text);
        var title = result.TitleRows[0].GetChild(0).GetComponent<Label>()!;
        Assert.Equal("O", title.Text);

        f.Tap(w, "Root/Actions/Language/Button");
        // English is column 2 of the language table, so one step on gives 3, which is also the
        // value saved.
        Assert.Equal(3, LanguageManager.Instance.m_LanguageNow);
        Assert.Equal("3", Saved(AppConst.KeyLanguage));
        Assert.Equal("日本語", caption.Text);
        Assert.Equal("設定", w.Node.Find("Root/Ribbon/Title")!.GetComponent<Label>()!.Text);
        Assert.Equal("ステージ", levels.Text); // the result behind, without reopening it
        Assert.Equal("O", title.Text);         // whose title keeps its first language
        Assert.True(w.Node.ActiveSelf);
        Assert.Equal(0f, f.TimeScale);
    }

    [Fact]
    public void Every_text_of_the_window_exists_in_all_seven_languages()
    {
        using var f = new WindowsFixture();
        var w = OpenSettings(f);
        for (int language = 1; language <= 7; language++)
        {
            foreach (var label in w.m_LnaguageTexts) Assert.False(string.IsNullOrWhiteSpace(label.Text), $"{label.Node.Name} in column {language}");
            LanguageManager.Instance.ChangeLanguage();
            // The labels are renewed after each change, so the next round reads the texts of the
            // new language.
            w.RefreshLanguage();
        }
        // Catches errors the host collected in any of the seven rounds, even when the labels had
        // text.
        Assert.Empty(f.Host.Errors);
    }
}

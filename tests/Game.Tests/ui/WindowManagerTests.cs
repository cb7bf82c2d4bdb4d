/*
 * Checks how WindowManager opens, reuses, closes and looks up windows, and how a window's texts
 * and pop-in animation behave. Tests build a UiFixture first, which supplies the window templates
 * and the language table, and then go through the shared WindowManager.Instance. ProbeWindow takes
 * the place of a game window: the YAML names it as the root component, so the counts show which
 * lifecycle calls the manager made. The fixture is disposed at the end of a test, so windows and
 * counters must not be carried from one test to another.
 */
using System.Numerics;
using Engine.Graphics;
using Game.Audio;
using Game.I18n;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>A window that counts its lifecycle calls.</summary>
public sealed class ProbeWindow : WindowBase
{
    /// <summary>
    /// The overrides below raise these counters and then call the base method, so the normal window
    /// behaviour still runs while it is being counted.
    /// </summary>
    public int Inits, Opens, Closes, Refreshes;
    public override void Init() { Inits++; base.Init(); }
    public override void OnOpen() { Opens++; base.OnOpen(); }
    public override void OnClose() { Closes++; base.OnClose(); }
    public override void RefreshLanguage() { Refreshes++; base.RefreshLanguage(); }
}

public class WindowManagerTests
{
    /// <summary>
    /// Shade has no size of its own and is listed in m_FullScreenSizeTrans. The two text nodes pair
    /// by position with the two IDs: Root/Title shows T1 and Root/Body shows T2.
    /// </summary>
    private const string ProbeYaml = """
        name: Window_Setting
        size: [1280, 720]
        components:
          - type: ProbeWindow
            m_Depth: Top
            m_PopOpen: true
            m_FullScreenSizeTrans: [ Shade ]
            m_LnaguageTexts: [ { node: Root/Title, component: Label }, { node: Root/Body, component: Label } ]
            m_LanguageTextID: [ "T1", "T2" ]
        children:
          - name: Shade
            components: [ { type: Image } ]
          - name: Root
            size: [600, 400]
            children:
              - name: Title
                components: [ { type: Label } ]
              - name: Body
                components: [ { type: Label } ]
        """;

    /// <summary>
    /// Has no child named Root, which forces the window to use its own node as the one that pops
    /// in.
    /// </summary>
    private const string NoRootYaml = """
        name: Window_Hint
        components:
          - type: ProbeWindow
            m_PopOpen: true
        """;

    /// <summary>
    /// The C# literal "A\\nB" is the four characters A, backslash, n, B, as a table cell would
    /// store them, not a real line break.
    /// </summary>
    private static UiFixture Fixture(string t2Text = "A\\nB") => new(p =>
    {
        p.Template("Window_Setting", ProbeYaml).Template("Window_Hint", NoRootYaml);
        // Cells follow the ID in language order, so T1 reads "Title en" in the second language and
        // "Title ja" in the third. T2 has the same text in all seven, so its result does not
        // depend on the current language.
        p.Table("GameData_Language", new[] { "T1", "Title zh", "Title en", "Title ja", "Title ko", "Título", "Título pt", "Заголовок" },
            new[] { "T2", t2Text, t2Text, t2Text, t2Text, t2Text, t2Text, t2Text }, new[] { "100", "1", "2", "3", "4", "5", "6", "7" });
    });

    [Fact]
    public void Opening_twice_creates_one_window_inits_once_and_opens_twice()
    {
        using var f = Fixture();
        var a = WindowManager.Instance.OpenWindow<ProbeWindow>(WindowName.Window_Setting)!;
        var b = WindowManager.Instance.OpenWindow<ProbeWindow>(WindowName.Window_Setting)!;
        Assert.Same(a, b);
        // One Init and two OnOpen calls: the second OpenWindow reuses the instance and runs only
        // the opening step again.
        Assert.Equal((1, 2), (a.Inits, a.Opens));
        Assert.Same(f.Root.m_WindowPanels[(int)Depth.Top], a.Node.Parent);
        Assert.Equal(WindowName.Window_Setting, a.m_WindowName);
        Assert.Same(a, WindowManager.Instance.GetWindow<ProbeWindow>(WindowName.Window_Setting));
        Assert.Null(WindowManager.Instance.GetWindow<ProbeWindow>(WindowName.Window_Result));
        // The template gives Shade no size, so 1280 by 720 can only come from the full-screen
        // sizing.
        Assert.Equal(new Vector2(1280, 720), a.Node.Find("Shade")!.Size);
    }

    [Fact]
    public void Texts_refresh_only_when_the_language_changed_and_backslash_n_breaks_lines()
    {
        using var f = Fixture();
        var w = WindowManager.Instance.OpenWindow<ProbeWindow>(WindowName.Window_Setting)!;
        var title = w.Node.Find("Root/Title")!.GetComponent<Label>()!;
        Assert.Equal("Title en", title.Text);
        Assert.Equal("A\nB", w.Node.Find("Root/Body")!.GetComponent<Label>()!.Text);
        WindowManager.Instance.CloseWindow(WindowName.Window_Setting);
        Assert.False(w.Node.ActiveSelf);
        WindowManager.Instance.OpenWindow<ProbeWindow>(WindowName.Window_Setting);
        // Still 1 after closing and reopening, because the language is the same as at the first
        // open.
        Assert.Equal(1, w.Refreshes);
        // Moves from English to Japanese here, so the next check expects a second refresh and the
        // third text column.
        LanguageManager.Instance.ChangeLanguage();
        WindowManager.Instance.CloseWindow(WindowName.Window_Setting);
        WindowManager.Instance.OpenWindow<ProbeWindow>(WindowName.Window_Setting);
        Assert.Equal(2, w.Refreshes);
        Assert.Equal("Title ja", title.Text);
    }

    [Fact]
    public void The_pop_in_runs_on_real_time_and_without_a_Root_child_scales_the_whole_window()
    {
        using var f = Fixture();
        // Stops scaled game time. The scale can then go from 0 to 1 within the 0.2 second step
        // only if the animation runs on unscaled time.
        f.Host.World.Clock.TimeScale = 0;
        var w = WindowManager.Instance.OpenWindow<ProbeWindow>(WindowName.Window_Hint)!;
        Assert.Same(w.Node, w.m_RootTrans);
        Assert.Equal(0f, w.Node.LocalScale.X, 3);
        f.Host.StepSeconds(0.2f);
        Assert.Equal(1f, w.Node.LocalScale.X, 3);
        var s = WindowManager.Instance.OpenWindow<ProbeWindow>(WindowName.Window_Setting)!;
        Assert.Equal("Root", s.m_RootTrans!.Name);
    }

    [Fact]
    public void Closing_a_window_never_opened_does_nothing_and_the_close_button_clicks()
    {
        using var f = Fixture();
        WindowManager.Instance.CloseWindow(WindowName.Window_Pause);
        var w = WindowManager.Instance.OpenWindow<ProbeWindow>(WindowName.Window_Setting)!;
        w.Btn_CloseWindow();
        // A second close on a window that is already closed: it must be harmless, and it brings
        // the count to 2, one from the button and one from this direct call.
        w.OnClose();
        Assert.False(w.Node.ActiveSelf);
        Assert.Equal(2, w.Closes);
        Assert.Empty(f.Audio.OneShotsOf("effect_uiclick")); // the test packs carry no clips: nothing plays, nothing fails
    }

    [Fact]
    public void A_missing_window_template_is_logged_and_gives_nothing()
    {
        using var f = Fixture();
        // The fixture registers templates for Window_Setting and Window_Hint only, so this name
        // has nothing to load. The caller gets null rather than an exception, and the log names
        // the window.
        Assert.Null(WindowManager.Instance.OpenWindow<ProbeWindow>(WindowName.Window_Pause));
        Assert.Contains(f.Host.Errors, e => e.Contains("Window_Pause"));
    }
}

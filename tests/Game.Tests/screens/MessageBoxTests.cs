/*
 * Drives Window_CW through HintWindowsFixture, both in its one-button lack-of-network form and in
 * the plain form with Yes and No. LackNet does the shared set-up, and each test then reads the
 * labels, button positions and click count or closes the box. The thread through most of them is
 * the time scale: it must be 0 while the box is open and 1 once it has closed. The last test
 * checks what that means for a running tween, and repeats the check with Window_Achievement.
 */
using Engine.Graphics;
using Engine.Scene;
using Engine.Tweens;
using Game.Screens;
using Game.UI;

namespace Game.Tests.Screens;

public class MessageBoxTests
{
    private static Window_CW LackNet(HintWindowsFixture f)
    {
        // Open alone gives the two-button form; ShowLackNet, called on the open window, is what
        // turns it into the one-button form.
        var w = f.Open<Window_CW>(WindowName.Window_CW);
        w.ShowLackNet();
        f.Host.StepSeconds(0.3f); // past the pop-in; the button row lays itself out
        return w;
    }

    [Theory]
    [InlineData("zh-CN", 1)]
    [InlineData("en-US", 2)]
    [InlineData("ko-KR", 4)]
    public void The_lack_of_network_box_shows_its_text_on_two_lines_and_no_No_button(string language, int column)
    {
        using var f = new HintWindowsFixture(language: language);
        var w = LackNet(f);
        // The table row holds a backslash followed by the letter n, while the label must hold a
        // real line feed, so the expected text is converted first. The next check keeps the test
        // from passing on a row without any break.
        Assert.Equal(HintWindowsFixture.RealText("206", column).Replace("\\n", "\n"), w.m_CWContent!.Text);
        Assert.Contains('\n', w.m_CWContent.Text);
        Assert.False(w.m_BtnNoGo!.ActiveSelf);
        Assert.True(w.m_LackNetIcon!.ActiveInHierarchy);
        Assert.Equal(HintWindowsFixture.RealText("101", column), w.Node.Find("Root/Buttons/Yes/Label")!.GetComponent<Label>()!.Text);
        Assert.Equal(HintWindowsFixture.RealText("WindowCWTitle", column), w.Node.Find("Root/Ribbon/Title")!.GetComponent<Label>()!.Text);
        // Alone in its row, the confirm button sits in the middle of the box.
        Assert.Equal(0f, w.Node.Find("Root/Buttons/Yes")!.AnchoredPosition.X, 1);
    }

    [Fact]
    public void Confirming_closes_the_box_restores_the_time_scale_and_clicks()
    {
        using var f = new HintWindowsFixture();
        var w = LackNet(f);
        Assert.Equal(0f, f.TimeScale);
        f.Tap(w, "Root/Buttons/Yes");
        Assert.False(w.Node.ActiveSelf);
        Assert.Equal(1f, f.TimeScale);
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void The_two_button_form_shows_No_beside_Yes_and_No_closes_the_box_too()
    {
        using var f = new HintWindowsFixture();
        var w = f.Open<Window_CW>(WindowName.Window_CW);
        f.Host.StepSeconds(0.3f);
        var yes = w.Node.Find("Root/Buttons/Yes")!;
        Assert.True(w.m_BtnNoGo!.ActiveInHierarchy);
        Assert.True(yes.AnchoredPosition.X < 0 && w.m_BtnNoGo.AnchoredPosition.X > 0, "Yes on the left, No on the right");
        Assert.Equal(0f, f.TimeScale);
        f.Tap(w, "Root/Buttons/No");
        Assert.False(w.Node.ActiveSelf);
        Assert.Equal(1f, f.TimeScale);
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void Opening_again_after_closing_pauses_again_and_keeps_one_box()
    {
        using var f = new HintWindowsFixture();
        var a = LackNet(f);
        // The handler is called directly rather than through a tap, so this test depends on the
        // close and reopen alone, not on layout or hit testing.
        a.Btn_CWYes();
        var b = LackNet(f);
        Assert.Same(a, b);
        Assert.True(b.Node.ActiveSelf);
        Assert.Equal(0f, f.TimeScale);
    }

    /// <summary>Both small windows stop a level's countdown and let it go on where it stopped.</summary>
    [Theory]
    [InlineData(WindowName.Window_CW)]
    [InlineData(WindowName.Window_Achievement)]
    public void A_countdown_on_game_time_stands_still_while_the_window_is_open(WindowName name)
    {
        using var f = new HintWindowsFixture();
        var pointer = f.Host.World.CreateNode("Pointer");
        bool timeOver = false;
        // Linear easing turns the pointer 90 degrees per second, so its angle measures elapsed
        // game time directly: about a quarter turn after the first second.
        pointer.TweenRotate(new System.Numerics.Vector3(0, 0, -360), 4f, RotateMode.Beyond360).SetEase(Ease.Linear)
            .OnComplete(() => timeOver = true);
        f.Host.StepSeconds(1);
        float before = pointer.LocalEulerAngles.Z;

        var w = f.Open<WindowBase>(name);
        if (w is Window_Achievement a) a.ShowAchievement("L9A9");
        // Ten seconds is far more than the 3 s the tween has left, so a tween running on real time
        // would have finished here and failed both checks below.
        f.Host.StepSeconds(10);
        Assert.Equal(before, pointer.LocalEulerAngles.Z, 2);
        Assert.False(timeOver);

        w.Btn_CloseWindow();
        Assert.Equal(1f, f.TimeScale);
        f.Host.StepSeconds(2.9f);
        Assert.False(timeOver);
        f.Host.StepSeconds(0.2f);
        Assert.True(timeOver); // 1 s before, 3 s after: the full 4 s of game time
    }
}

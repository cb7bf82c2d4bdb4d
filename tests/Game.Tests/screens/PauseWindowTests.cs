/*
 * Checks how Window_Pause shares the frozen game time and the input with other windows. Opening it
 * sets the time scale to 0, and closing it may set it back to 1 only if no other freezing window
 * is still open. The tests run on WindowsFixture, closing the pause either by a tap on its buttons
 * or by a direct OnClose call. The last one lays the pause over a result window to see that taps
 * do not reach what lies behind.
 */
using Game.Screens;
using Game.UI;

namespace Game.Tests.Screens;

public class PauseWindowTests
{
    [Theory]
    [InlineData("Root/Continue")]
    [InlineData("Root/Close")]
    public void Game_time_waits_while_the_pause_window_is_open(string button)
    {
        using var f = new WindowsFixture();
        Assert.Equal(1f, f.TimeScale);
        var w = f.Open<Window_Pause>(WindowName.Window_Pause);
        Assert.Equal(0f, f.TimeScale);
        f.Host.StepSeconds(0.2f);
        Assert.Equal(0f, f.TimeScale);
        // Counted after the window has opened, so the difference below belongs to the button tap
        // alone.
        int clicks = f.Clicks;
        f.Tap(w, button);
        Assert.False(w.Node.ActiveSelf);
        Assert.Equal(1f, f.TimeScale);
        Assert.Equal(clicks + 1, f.Clicks);
    }

    [Theory]
    [InlineData(WindowName.Window_Hint)]
    [InlineData(WindowName.Window_Setting)]
    [InlineData(WindowName.Window_Achievement)]
    [InlineData(WindowName.Window_CW)]
    public void Closing_the_pause_leaves_time_frozen_while_another_freezing_window_is_open(WindowName other)
    {
        using var f = new WindowsFixture();
        f.Open<WindowBase>(other);
        var pause = f.Open<Window_Pause>(WindowName.Window_Pause);
        // The other window opened first and is still up, so this close must leave the scale at 0.
        // The second round repeats it with that window gone and expects 1.
        pause.OnClose();
        Assert.Equal(0f, f.TimeScale);

        // Once that window has closed it no longer holds the game.
        WindowManager.Instance.CloseWindow(other);
        f.Open<Window_Pause>(WindowName.Window_Pause).OnClose();
        Assert.Equal(1f, f.TimeScale);
    }

    [Fact]
    public void The_pause_window_comes_up_over_a_result_and_hands_it_back_untouched()
    {
        using var f = new WindowsFixture();
        var result = f.ShowResult(0, 0, 0);
        var next = result.m_NextGo!;
        // Shows that the button can be hit before the pause opens; without this the later failure
        // to hit it would prove nothing.
        Assert.True(f.Host.WouldHit(next));
        var pause = f.Open<Window_Pause>(WindowName.Window_Pause);
        f.Host.StepSeconds(0.2f);
        Assert.False(f.Host.WouldHit(next));
        var levels = result.Node.Find("Root/Buttons/Levels")!;
        Assert.False(f.Host.WouldHit(levels));
        f.Host.Tap(levels); // lands on the pause window, not on the result behind it
        Assert.DoesNotContain(f.Main.Calls, c => c.StartsWith("BackMain"));
        Assert.True(f.IsOpen(WindowName.Window_Pause));

        f.Tap(pause, "Root/Continue");
        Assert.True(f.IsOpen(WindowName.Window_Result));
        Assert.True(result.m_FailSuccessGos[0].ActiveSelf);
        Assert.True(f.Host.WouldHit(next));
        Assert.Equal(1f, f.TimeScale);
    }
}

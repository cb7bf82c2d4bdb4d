/*
 * Exercises the pop-ups that the main screen opens for a running level. OpenPop makes a pop-up
 * under PopRoot on first use, keeps it in m_PopDic and lists it in m_OpenedPop while it is up;
 * ClosePop or a tap on the close trigger takes it off the list but leaves it registered. The
 * trigger lies between the level and the pop-ups and is enabled only while something is open.
 * Leaving the level empties both collections and destroys the nodes. Tests begin from Running,
 * which reaches a level by a real tap.
 */
using Engine.Graphics;
using Game.Core;
using Game.UI;

namespace Game.Tests.Screens;

/// <summary>The running level's pop-ups: one open at a time, the close trigger, and their life
/// ending with the level's.</summary>
public class WindowGamePopTests
{
    /// <summary>
    /// Waits out the entrance so the start button can be hit, then steps once with the level open.
    /// The fixture comes back inside a tuple, so each caller puts it in its own using variable to
    /// have it disposed.
    /// </summary>
    private static (MainScreenFixture F, TestLevel Level) Running()
    {
        var f = new MainScreenFixture(new Dictionary<string, string> { [AppConst.KeyLevelNow] = "1" });
        f.Host.StepSeconds(1.5f);
        f.Host.Tap(f.Find("Carousel/Name/Start"));
        f.Host.Step();
        return (f, (TestLevel)f.Screen.m_LevelNow!);
    }

    /// <summary>
    /// The trigger is switched by its Image's Enabled flag, so the node's active state would not
    /// tell.
    /// </summary>
    private static bool TriggerOn(MainScreenFixture f) => f.Find("PopCloseTrigger").GetComponent<Image>()!.Enabled;

    [Fact]
    public void Opening_B_closes_A_and_a_tap_beside_B_closes_it_and_switches_the_trigger_off()
    {
        var (f, level) = Running();
        using var _ = f;
        Assert.False(TriggerOn(f));

        f.Host.Tap(level.Node.Find("OpenA")!);
        var a = f.Screen.GetPop<TestPop>("PopA")!;
        Assert.True(a.Node.ActiveSelf);
        Assert.Same(f.Find("PopRoot"), a.Node.Parent);
        Assert.Same(level, a.m_LevelNow);
        Assert.Same(f.Screen, a.m_WindowGame);
        Assert.True(TriggerOn(f));
        Assert.Equal(new[] { "PopA" }, f.Screen.m_OpenedPop);
        // The first-run guide in the top bar steps aside while a pop-up is up.
        Assert.False(f.Find("TopBar/Guide").ActiveSelf);

        // OpenPop closes whatever is up before showing the new one, so the list goes from PopA to
        // PopB and does not hold both.
        var b = f.Screen.OpenPop<TestPop>("PopB")!;
        Assert.False(a.Node.ActiveSelf);
        Assert.Equal(1, a.Closes);
        Assert.True(b.Node.ActiveSelf);
        Assert.Equal(new[] { "PopB" }, f.Screen.m_OpenedPop);

        // The level's buttons are behind the trigger now: a tap there closes the pop-up instead.
        Assert.False(f.Host.WouldHit(level.Node.Find("OpenA")!));
        int clicks = f.Clicks;
        // The tap lands on the trigger in front of OpenA. Had it reached the button as well,
        // a.Opens would be 2 at the end instead of 1.
        f.Host.Tap(level.Node.Find("OpenA")!);
        Assert.False(b.Node.ActiveSelf);
        Assert.Empty(f.Screen.m_OpenedPop);
        Assert.False(TriggerOn(f));
        Assert.True(f.Find("TopBar/Guide").ActiveSelf);
        Assert.Equal(clicks + 1, f.Clicks);
        Assert.Equal(1, a.Opens);   // A stayed closed
        Assert.True(f.Host.WouldHit(level.Node.Find("OpenA")!));
    }

    [Fact]
    public void A_pop_up_is_created_once_and_reopened_from_the_registry()
    {
        var (f, _) = Running();
        using var __ = f;
        var a = f.Screen.OpenPop<TestPop>("PopA")!;
        f.Screen.ClosePop("PopA");
        var again = f.Screen.OpenPop<TestPop>("PopA")!;
        Assert.Same(a, again);
        // Created once, opened twice, closed once: reopening skips Init, so set-up that must run
        // on each showing belongs in OnOpen.
        Assert.Equal((1, 2, 1), (a.Inits, a.Opens, a.Closes));
        Assert.Single(f.Screen.m_PopDic);
        Assert.Equal(1, f.Find("PopRoot").ChildCount);
        Assert.True(f.Host.WouldHit(a.Node.Find("Panel")!));   // above the trigger
    }

    [Fact]
    public void Closing_the_level_destroys_its_pop_ups_and_reopening_it_makes_them_afresh()
    {
        var (f, _) = Running();
        using var __ = f;
        var a = f.Screen.OpenPop<TestPop>("PopA")!;
        f.Screen.OpenPop<TestPop>("PopB");
        // A closes when B opens, comes back here, and closes again with the level, which makes the
        // two closes asserted below.
        f.Screen.OpenPop<TestPop>("PopA");
        f.Screen.BackMain();
        // If the registry kept its entries, the next level's OpenPop would hand back a destroyed
        // pop-up.
        Assert.Empty(f.Screen.m_PopDic);
        Assert.Empty(f.Screen.m_OpenedPop);
        Assert.False(TriggerOn(f));
        Assert.Equal(2, a.Closes);
        f.Host.Step();
        Assert.True(a.Node.IsDestroyed);
        Assert.Equal(0, f.Find("PopRoot").ChildCount);

        // A different level from the first, so the last assert can tell that the new pop-up is
        // tied to the level now running.
        f.Screen.OpenLevel(0);
        var fresh = f.Screen.OpenPop<TestPop>("PopA")!;
        Assert.NotSame(a, fresh);
        Assert.Equal((1, 1), (fresh.Inits, fresh.Opens));
        Assert.Same(f.Screen.m_LevelNow, fresh.m_LevelNow);
    }

    [Fact]
    public void Closing_a_pop_up_that_is_not_shown_leaves_the_list_alone()
    {
        var (f, _) = Running();
        using var __ = f;
        var a = f.Screen.OpenPop<TestPop>("PopA")!;
        // OnClose hides the node without touching m_OpenedPop. ClosePop then finds the pop-up
        // hidden and returns early, so the list still names PopA and the trigger stays on.
        a.OnClose();                       // hidden behind the registry's back
        f.Screen.ClosePop("PopA");
        f.Screen.ClosePop("NoSuchPop");
        Assert.Equal(new[] { "PopA" }, f.Screen.m_OpenedPop);
        Assert.True(TriggerOn(f));
        Assert.Null(f.Screen.GetPop<TestPop>("NoSuchPop"));
    }

    [Fact]
    public void The_close_trigger_with_nothing_open_and_wrong_or_missing_pop_ups_change_nothing()
    {
        var (f, _) = Running();
        using var __ = f;
        f.Screen.Btn_ClosePop();
        Assert.Empty(f.Screen.m_OpenedPop);

        Assert.Null(f.Screen.OpenPop<TestPop>("NoSuchPop"));
        // An unknown name is logged as an error and returns null, before anything is registered or
        // the trigger enabled.
        Assert.Contains(f.Host.Errors, e => e.Contains("\"NoSuchPop\""));
        Assert.Empty(f.Screen.m_PopDic);
        Assert.False(TriggerOn(f));

        // The type is checked after the pop-up has been made: the call returns null and logs, yet
        // PopA is registered and can be fetched as its real type.
        Assert.Null(f.Screen.OpenPop<OtherPop>("PopA"));
        Assert.Contains(f.Host.Errors, e => e.Contains("not a OtherPop"));
        Assert.NotNull(f.Screen.GetPop<TestPop>("PopA"));
        Assert.Null(f.Screen.GetPop<OtherPop>("PopA"));
    }

    [Fact]
    public void A_pop_up_button_opens_its_own_pop_up_through_the_main_screen()
    {
        var (f, _) = Running();
        using var __ = f;
        var b = f.Screen.OpenPop<TestPop>("PopB")!;
        var a = f.Screen.OpenPop<TestPop>("PopA")!;
        int clicks = f.Clicks;
        // B is registered but hidden behind A at this point. Its button opens it by its own name,
        // which closes A, and counts one click.
        b.Btn_Open();
        Assert.True(b.Node.ActiveSelf);
        Assert.False(a.Node.ActiveSelf);
        Assert.Equal(new[] { "PopB" }, f.Screen.m_OpenedPop);
        Assert.Equal(clicks + 1, f.Clicks);
    }

    /// <summary>
    /// Unlike the level's buttons, which the trigger covers, top bar buttons still get the tap: one
    /// tap closes the pop-up and opens the window, with a single click counted.
    /// </summary>
    [Theory]
    [InlineData("TopBar/Setting", WindowName.Window_Setting)]
    [InlineData("TopBar/Help", WindowName.Window_Hint)]
    public void A_tap_on_a_top_bar_button_over_an_open_pop_up_closes_it_and_does_what_the_button_does(string button, WindowName opens)
    {
        var (f, _) = Running();
        using var __ = f;
        var a = f.Screen.OpenPop<TestPop>("PopA")!;
        int clicks = f.Clicks;
        f.Host.Tap(f.Find(button));
        Assert.Equal(1, a.Closes);
        Assert.Empty(f.Screen.m_OpenedPop);
        // A window that was never opened gives null here, which fails the assert with the message.
        Assert.True(f.Window(opens)?.Node.ActiveInHierarchy, $"{opens} did not open");
        Assert.Equal(clicks + 1, f.Clicks);
    }
}

/// <summary>
/// Stands for the wrong type: the PopA template carries a TestPop, so asking for this one has to
/// fail.
/// </summary>
public sealed class OtherPop : PopBase { }

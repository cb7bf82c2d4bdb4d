/*
 * Plays level 8 through its own controls and checks the upgrade machine, the potion slot, both
 * ends of the countdown, the slot machine and the store. OpenWindowWithSword brings the machine to
 * the state most upgrade tests start from, Press repeats upgrades no faster than the buttons
 * unlock, and CloseWindows taps beside the open window. The order matters: the window is opened,
 * the sword placed, then Start pressed, and a potion placed before Start changes what that press
 * does. Each test opens its own fixture; the loaded solution file is shared.
 */
using Engine.Animation;
using Engine.Graphics;
using Game.Audio;
using Game.Levels;

namespace Game.Tests.Levels;

/// <summary>The upgrade hall on the real template: the machine's rules the routes do not show
/// (every ending is replayed by the shared replay from the solution file).</summary>
public class Level8Tests
{
    /// <summary>
    /// Static, so the file is read once for the class; xUnit builds a new instance for each test
    /// and would load an instance field again each time.
    /// </summary>
    private static readonly SolutionFile Solution = SolutionFile.Load(Game.Tests.Screens.MainScreenFixture.Content, 8);

    [Fact]
    public void The_success_route_marks_every_step_in_order_of_discovery()
    {
        using var f = new RealLevelFixture(8);
        var seen = SolutionRunner.StepsAlong(f, Solution.Ending("Bad luck charm"));
        Assert.All(f.Level.m_Steps, Assert.True);
        // Values may repeat but not fall: 0, 0, 1, 2 passes and 0, 2, 1 fails. The whole list is
        // printed on failure to show where the order broke.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1], string.Join(",", seen));
    }

    /// <summary>
    /// Needs the sword still in the bag. The 0.3 s let the window open before the sword is dropped
    /// on its slot.
    /// </summary>
    private static Level8 OpenWindowWithSword(RealLevelFixture f)
    {
        f.Host.Tap(f.Spot("Machine"));
        f.Host.StepSeconds(0.3f);
        f.Host.Drag(f.Slot(IntensifyMachineLevel.WeaponItem).Node, f.Spot("Upgrade/Weapon"));
        return (Level8)f.Level;
    }

    /// <summary>A tap on the dimmed hall beside the open window.</summary>
    private static void CloseWindows(RealLevelFixture f) =>
        f.Host.TapAt(SolutionAim.PointOn(f.Spot("CloseTrigger"), new[] { -560f, 0f }));

    /// <summary>
    /// Start stays locked for a moment after an upgrade and is free again by 0.45 s. With a shorter
    /// wait some presses would be swallowed and the count would fall behind the requested times.
    /// </summary>
    private static void Press(RealLevelFixture f, int times)
    {
        for (int i = 0; i < times; i++)
        {
            f.Host.Tap(f.Spot("Upgrade/Start"));
            f.Host.StepSeconds(0.45f);
        }
    }

    [Fact]
    public void Nothing_is_placed_or_upgraded_while_the_window_is_shut_or_the_sword_is_still_in_the_bag()
    {
        using var f = new RealLevelFixture(8);
        var level = (Level8)f.Level;
        // Direct calls while the window is shut: the sword must stay in the bag and its picture
        // stay transparent.
        level.SetWeapon();
        level.SetPotion();
        Assert.True(f.Bag.HasItem(IntensifyMachineLevel.WeaponItem));
        Assert.False(level.isSetPotion);
        Assert.Equal(0f, level.img_Weapon!.Color.A);

        // Second half of the rule: the window is now open but the slot is empty, so Start must
        // neither count, fill the bar nor play the success sound.
        f.Host.Tap(f.Spot("Machine"));
        f.Host.StepSeconds(0.3f);
        f.Host.Tap(f.Spot("Upgrade/Start"));
        f.Host.StepSeconds(0.5f);
        Assert.Equal(0, level.IntensifeTimes);
        Assert.Equal(0f, level.img_Raw!.FillAmount);
        Assert.Equal(0, f.OneShots(SoundName.effect_intensifySuccess));
    }

    [Fact]
    public void An_ordinary_upgrade_counts_up_locks_the_buttons_for_its_moment_and_gilds_the_sword_once()
    {
        using var f = new RealLevelFixture(8);
        var level = OpenWindowWithSword(f);
        var start = level.img_Start!;
        var close = level.CloseTrigger!.Node.GetComponent<Image>()!;
        var light = level.img_SuccessLight!;
        Assert.Equal("kit_machine_sword", level.img_Weapon!.Sprite!.Name);

        f.Host.Tap(f.Spot("Upgrade/Start"));
        // Closing is locked along with Start, so the window cannot be shut in the middle of an
        // upgrade.
        Assert.False(start.RaycastTarget);
        Assert.False(close.RaycastTarget);
        // At 0.25 s the upgrade is still showing: the first label already reads +1 and the light
        // stands at 90 degrees. The second label is read after the unlock at 0.45 s.
        f.Host.StepSeconds(0.25f);
        Assert.True(level.img_Success!.Node.ActiveSelf);
        Assert.Equal("+1", level.txt_IntensifeTimes1!.Text);
        Assert.Equal(0.7f, light.Color.A, 2);
        Assert.Equal(90f, light.Node.LocalEulerAngles.Z, 1);
        Assert.Equal(0f, level.img_Raw!.FillAmount);
        // Had this tap got through, the count below would be 2.
        f.Host.Tap(f.Spot("Upgrade/Start"));              // locked: no second upgrade yet
        f.Host.StepSeconds(0.2f);
        Assert.True(start.RaycastTarget);
        Assert.True(close.RaycastTarget);
        Assert.False(level.img_Success.Node.ActiveSelf);
        Assert.Equal("+1", level.txt_IntensifeTimes2!.Text);
        Assert.Equal(1, level.IntensifeTimes);
        Assert.Equal(IntensifyMachineLevel.UpgradedSprite, level.img_Weapon.Sprite!.Name);

        // Later upgrades leave the picture alone.
        level.img_Weapon.Sprite = null;
        Press(f, 2);
        // Because the sprite was cleared first, a later upgrade that set it again would show up
        // here; comparing names could not tell, as the name would be the same.
        Assert.Null(level.img_Weapon.Sprite);
        Assert.Equal("+3", level.txt_IntensifeTimes2.Text);
        // Three upgrades at 90 degrees each make 270.
        Assert.Equal(270f, light.Node.LocalEulerAngles.Z, 1);
        Assert.Equal(3, f.OneShots(SoundName.effect_intensifySuccess));
        Assert.False(f.ResultShown);
    }

    [Fact]
    public void Closing_the_window_empties_the_slots_and_opening_it_again_shows_what_was_placed()
    {
        using var f = new RealLevelFixture(8);
        var level = OpenWindowWithSword(f);
        // Hands the potion over directly, so no route to it has to be played first.
        level.m_WindowBag!.GetItem(Level8.PotionItem, false);
        f.Host.Drag(f.Slot(Level8.PotionItem).Node, f.Spot("Upgrade/PotionSlot"));
        Assert.True(level.isSetPotion);
        Assert.False(f.Bag.HasItem(Level8.PotionItem));

        // Earlier taps may have clicked too, so the sound is measured as a difference from this
        // count.
        int clicks = f.OneShots(SoundName.effect_uiclick);
        CloseWindows(f);
        Assert.False(f.Spot("Upgrade").ActiveSelf);
        Assert.False(f.Spot("CloseTrigger").ActiveSelf);
        // Closing just hides the two pictures. What was placed is remembered, as the reopening
        // below shows by bringing both back to full alpha.
        Assert.Equal(0f, level.img_Weapon!.Color.A);
        Assert.Equal(0f, level.img_Potion!.Color.A);
        Assert.True(level.img_Machine!.RaycastTarget);
        Assert.Equal(clicks + 1, f.OneShots(SoundName.effect_uiclick));

        f.Host.Tap(f.Spot("Machine"));
        Assert.True(f.Spot("Upgrade").ActiveSelf);
        Assert.Equal(1f, level.img_Weapon.Color.A);
        Assert.Equal(1f, level.img_Potion.Color.A);
        // The machine takes taps while its window is shut and none while it is open. The filled
        // weapon slot takes none either.
        Assert.False(level.img_Machine.RaycastTarget);
        Assert.False(level.img_Weapon.RaycastTarget);
    }

    [Fact]
    public void Upgrades_then_the_potion_still_break_the_machine_and_time_can_no_longer_run_out()
    {
        using var f = new RealLevelFixture(8);
        var level = OpenWindowWithSword(f);
        Press(f, 3);
        level.m_WindowBag!.GetItem(Level8.PotionItem, false);
        f.Host.Drag(f.Slot(Level8.PotionItem).Node, f.Spot("Upgrade/PotionSlot"));
        // Wait until the last seconds of the countdown, then win.
        f.Host.StepSeconds((float)(f.OpenedAt + level.m_Time - 0.5 - f.Host.World.Clock.GameTime));
        // Half a second of the countdown is left. With the potion in, this press breaks the
        // machine instead of counting, so the total stays at 3. The checks run on for 3.4 s, well
        // past the old deadline, and the absent time-over sound shows that the countdown was
        // stopped.
        f.Host.Tap(f.Spot("Upgrade/Start"));
        Assert.Equal(3, level.IntensifeTimes);
        f.Host.StepSeconds(1.1f);
        Assert.True(f.Spot("Upgrade/Broken").ActiveSelf);
        Assert.Equal(1f, level.img_Raw!.FillAmount);
        Assert.Equal(1, f.OneShots(SoundName.effect_breakDown));
        f.Host.StepSeconds(2.3f);
        Assert.True(f.ResultShown);
        // Index 1 is the object shown for a win; index 0 is the one for a failure, as the time-out
        // test below checks.
        Assert.True(f.Result!.m_FailSuccessGos[1].ActiveSelf);
        Assert.Equal(0, f.OneShots(SoundName.effect_timeOver));
        Assert.True(RealLevelFixture.Saved("L8A0"));
    }

    /// <summary>
    /// The two rows sit on either side of the threshold of 30. Thirty presses take at least 30 *
    /// 0.45 = 13.5 s, so m_Time has to leave room for them or the countdown would end during the
    /// pressing.
    /// </summary>
    [Theory]
    [InlineData(29, false)]
    [InlineData(30, true)]
    public void Time_running_out_after_thirty_upgrades_earns_the_collector_achievement(int upgrades, bool earned)
    {
        using var f = new RealLevelFixture(8);
        var level = OpenWindowWithSword(f);
        Press(f, upgrades);
        Assert.Equal(upgrades, level.IntensifeTimes);
        Assert.Equal("+" + upgrades, level.txt_IntensifeTimes2!.Text);
        // Runs to 0.2 s past the deadline, when the sound and the achievement are already due; the
        // result panel comes later, by 3.7 s past it.
        f.Host.StepSeconds((float)(f.OpenedAt + level.m_Time + 0.2 - f.Host.World.Clock.GameTime));
        Assert.Equal(1, f.OneShots(SoundName.effect_timeOver));
        Assert.Equal(earned, RealLevelFixture.Saved("L8A2"));
        f.Host.StepSeconds(3.5f);
        Assert.True(f.ResultShown);
        Assert.True(f.Result!.m_FailSuccessGos[0].ActiveSelf);
    }

    [Fact]
    public void The_slot_machine_pays_out_one_diamond_after_its_reels_have_spun()
    {
        using var f = new RealLevelFixture(8);
        var level = (Level8)f.Level;
        var reels = f.Spot("SlotMachine/Reels").GetComponent<Image>()!;
        Assert.Equal("l8_reels_idle", reels.Sprite!.Name);

        f.Host.Tap(f.Spot("SlotMachine/Play"));
        Assert.True(level.anim!.GetBool("isStart"));
        Assert.Equal(1, f.OneShots(SoundName.effect_slotMachine));
        f.Host.StepSeconds(1f);
        Assert.Equal("Spin", level.anim.CurrentState);
        // Matches the start of the name, so whichever picture of the spin is showing at this
        // moment will do.
        Assert.StartsWith("l8_reels_spin", reels.Sprite!.Name);
        Assert.False(f.Bag.HasItem(Level8.DiamondItem));
        // Aimed at the machine's body while the reels turn. The slot machine's sound is still
        // counted once at the end, so the spin was not started again.
        f.Host.Tap(f.Spot("SlotMachine"));                 // a second pull only clicks
        // Now 2.6 s after the pull: the reels have stopped and the diamond has dropped, but it is
        // looked for in the bag a second later, once its picture has faded.
        f.Host.StepSeconds(1.6f);
        Assert.Equal("Jackpot", level.anim.CurrentState);
        Assert.Equal("l8_reels_jackpot", reels.Sprite!.Name);
        Assert.Equal(-215f, level.blackDiamond!.Node.LocalPosition.Y, 1);
        Assert.Equal(new System.Numerics.Vector3(-520, 50, 0), level.slotMachine!.LocalPosition);
        f.Host.StepSeconds(1f);
        Assert.Single(f.Bag.m_BusyItems, s => s.m_Info?.m_ItemName == Level8.DiamondItem);
        Assert.Equal(0f, level.blackDiamond.Color.A, 2);
        Assert.Equal(1, f.OneShots(SoundName.effect_slotMachine));
    }

    [Fact]
    public void The_chained_potion_is_sold_only_once_the_keeper_has_made_the_role_fume()
    {
        using var f = new RealLevelFixture(8);
        var level = (Level8)f.Level;
        // Called with the store shut and the role calm, the purchase must give nothing.
        level.GetDestroyPotion();
        Assert.False(f.Bag.HasItem(Level8.DestroyPotionItem));

        f.Host.Tap(f.Spot("Seller"));
        f.Host.StepSeconds(0.3f);
        // While the lock is on, a tap brings the seller's whisper and no sale, and the store stays
        // open.
        f.Host.Tap(f.Spot("Store/DestroyPotion"));
        Assert.True(f.Spot("Store/SellerWhisper").ActiveSelf);
        f.Host.StepSeconds(0.6f);
        Assert.False(f.Bag.HasItem(Level8.DestroyPotionItem));
        Assert.True(f.Spot("Store").ActiveSelf);

        CloseWindows(f);
        // This tap puts the effect on the role, which is what lifts the lock the next time the
        // store is opened.
        f.Host.Tap(f.Spot("Keeper"));
        Assert.True(level.img_RoleEffect!.Node.ActiveSelf);
        Assert.True(f.Spot("Keeper/Bubble").ActiveSelf);
        f.Host.Tap(f.Spot("Seller"));
        f.Host.StepSeconds(0.3f);
        Assert.False(f.Spot("Store/DestroyLock").ActiveSelf);
        f.Host.Tap(f.Spot("Store/DestroyPotion"));
        // By 0.6 s the sale is complete: the potion is in the bag, the store has closed itself and
        // the sign is out.
        f.Host.StepSeconds(0.6f);
        Assert.True(f.Bag.HasItem(Level8.DestroyPotionItem));
        Assert.False(f.Spot("Store").ActiveSelf);
        Assert.True(f.Spot("ClosedSign").ActiveSelf);

        // The seller has shut her stall: a tap on her only clicks.
        int clicks = f.OneShots(SoundName.effect_gameclick);
        f.Host.Tap(f.Spot("Seller"));
        Assert.False(f.Spot("Store").ActiveSelf);
        Assert.Equal(clicks + 1, f.OneShots(SoundName.effect_gameclick));
    }
}

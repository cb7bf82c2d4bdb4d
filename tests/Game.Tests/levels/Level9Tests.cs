/*
 * Plays level 9, where a flash bomb blinds the keeper for Level9.BlindSeconds and a stone thrown
 * at the machine in that time goes unseen. Flash gathers both items and throws the bomb, and
 * PlaceSword opens the machine's window and fills the weapon slot. The tests combine the two in
 * different orders with the stone and the Start button, then check who notices, what is counted
 * and when the level ends. The stone has to land before the blindness runs out, so waits between
 * Flash and that drag are kept within it.
 */
using Engine.Graphics;
using Game.Audio;
using Game.Levels;

namespace Game.Tests.Levels;

/// <summary>The guarded upgrade hall on the real template: the four seconds of the flash the routes cannot show.</summary>
public class Level9Tests
{
    /// <summary>
    /// Read once for the class and shared, as the route test just looks up an ending in it.
    /// </summary>
    private static readonly SolutionFile Solution = SolutionFile.Load(Game.Tests.Screens.MainScreenFixture.Content, 9);

    [Fact]
    public void The_success_route_marks_every_step_in_order_of_discovery()
    {
        using var f = new RealLevelFixture(9);
        var seen = SolutionRunner.StepsAlong(f, Solution.Ending("Blind spot"));
        Assert.All(f.Level.m_Steps, Assert.True);
        // Equal neighbours are allowed, a drop is not: steps may repeat along the route but must
        // not be discovered backwards.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1], string.Join(",", seen));
    }

    /// <summary>Takes the stone and the flash bomb and throws the bomb at the keeper.</summary>
    private static Level9 Flash(RealLevelFixture f)
    {
        f.Host.Tap(f.Spot("Crate"));
        f.Host.Tap(f.Spot("Stone"));
        f.Host.StepSeconds(0.6f);
        // Counted from the opening of the level, so the stone must not have been picked up before
        // this helper runs.
        Assert.Equal(1, f.OneShots(SoundName.effect_stone));
        f.Host.Drag(f.Slot(Level9.FlashBombItem).Node, f.Spot("Keeper"));
        return (Level9)f.Level;
    }

    /// <summary>
    /// Works on guard and during the flash alike, as the tests below use it both ways. The wait
    /// lets the window open before the drop.
    /// </summary>
    private static void PlaceSword(RealLevelFixture f)
    {
        f.Host.Tap(f.Spot("Machine"));
        f.Host.StepSeconds(0.3f);
        f.Host.Drag(f.Slot(IntensifyMachineLevel.WeaponItem).Node, f.Spot("Upgrade/Weapon"));
    }

    [Fact]
    public void A_hit_in_the_last_moment_of_the_flash_goes_unseen_and_the_keeper_looks_up_at_a_machine_he_thinks_whole()
    {
        using var f = new RealLevelFixture(9);
        var level = Flash(f);
        // Taken after the drag has finished, so the blindness began slightly earlier than this and
        // ends slightly earlier than flashed + BlindSeconds.
        double flashed = f.Host.World.Clock.GameTime;
        Assert.True(level.canBroken);
        Assert.False(f.Bag.HasItem(Level9.FlashBombItem));
        Assert.True(f.Spot("KeeperBlind").ActiveSelf);
        Assert.False(f.Spot("Keeper").ActiveSelf);
        Assert.Equal(1, f.OneShots(SoundName.effect_flashBomb));

        f.Host.StepSeconds(2f);
        Assert.InRange(level.img_Flash!.Color.A, 0.05f, 0.6f);      // the fading flash shows the time left
        // Aims at 0.4 s before the end, which leaves room for the frames of the drag. A smaller
        // margin could let the keeper see the hit.
        f.Host.StepSeconds((float)(flashed + Level9.BlindSeconds - 0.4 - f.Host.World.Clock.GameTime));
        f.Host.Drag(f.Slot("L9Stone").Node, f.Spot("Machine"));     // the drag itself takes a few frames
        Assert.True(level.isBroken);
        Assert.True(f.Spot("Machine/Damage").ActiveSelf);
        Assert.False(f.Spot("KeeperHit").ActiveSelf);
        Assert.False(RealLevelFixture.Saved("L9A1"));

        // Carries the clock past the end of the flash: the keeper is back on guard and canBroken
        // is off, while the damage stays.
        f.Host.StepSeconds(0.5f);
        Assert.False(level.canBroken);
        Assert.True(f.Spot("Keeper").ActiveSelf);
        Assert.False(f.Spot("KeeperBlind").ActiveSelf);
        Assert.False(f.Spot("Flash").ActiveSelf);
        // Five quiet seconds with no result and no L9A2 show that the keeper does not react to the
        // damage once he can see.
        f.Host.StepSeconds(5f);
        Assert.False(f.ResultShown);
        Assert.False(RealLevelFixture.Saved("L9A2"));
    }

    [Fact]
    public void Start_does_nothing_until_the_sword_is_in_even_after_the_machine_was_damaged()
    {
        using var f = new RealLevelFixture(9);
        var level = Flash(f);
        f.Host.Drag(f.Slot("L9Stone").Node, f.Spot("Machine"));
        // Outlasts the flash, so the press below is made with the keeper watching again.
        f.Host.StepSeconds(4.2f);
        f.Host.Tap(f.Spot("Machine"));
        f.Host.StepSeconds(0.3f);
        f.Host.Tap(f.Spot("Upgrade/Start"));
        f.Host.StepSeconds(3f);
        Assert.False(f.ResultShown);
        // An ignored press leaves no trace: the arrow stays empty and Start is not locked, so it
        // can be used once the sword is in.
        Assert.Equal(0f, level.img_FillArrow!.FillAmount);
        Assert.True(level.img_Start!.RaycastTarget);

        f.Host.Drag(f.Slot(IntensifyMachineLevel.WeaponItem).Node, f.Spot("Upgrade/Weapon"));
        Assert.Equal(1f, level.img_SetWeapon!.Color.A);
        Assert.False(f.Bag.HasItem(IntensifyMachineLevel.WeaponItem));
        f.Host.Tap(f.Spot("Upgrade/Start"));
        // The two waits put the break between 0.9 and 1.1 s after the press, and the achievement
        // must arrive with it.
        f.Host.StepSeconds(0.9f);
        Assert.False(RealLevelFixture.Saved("L9A0"));       // granted when it breaks, 1 s after the press
        f.Host.StepSeconds(0.2f);
        Assert.True(f.Spot("Upgrade/Broken").ActiveSelf);
        Assert.True(RealLevelFixture.Saved("L9A0"));
        Assert.Equal(1, f.OneShots(SoundName.effect_breakDown));
    }

    [Fact]
    public void Ordinary_upgrades_before_the_flash_count_up_and_the_sword_still_wins_once_the_machine_is_hit_unseen()
    {
        using var f = new RealLevelFixture(9);
        var level = (Level9)f.Level;
        PlaceSword(f);
        for (int i = 0; i < 2; i++)
        {
            f.Host.Tap(f.Spot("Upgrade/Start"));
            f.Host.StepSeconds(0.45f);
        }
        Assert.Equal(2, level.IntensifeTimes);
        Assert.Equal("+2", level.txt_IntensifeTimes2!.Text);
        Assert.Equal(IntensifyMachineLevel.UpgradedSprite, level.img_SetWeapon!.Sprite!.Name);
        Assert.Equal(1f, level.img_SetWeapon.Color.A);
        // A tap on the dimmed area beside the window shuts it, before Flash goes on to the crate
        // and the stone in the hall.
        f.Host.TapAt(SolutionAim.PointOn(f.Spot("CloseTrigger"), new[] { -560f, 0f }));
        Assert.False(f.Spot("Upgrade").ActiveSelf);

        Flash(f);
        f.Host.Drag(f.Slot("L9Stone").Node, f.Spot("Machine"));
        f.Host.Tap(f.Spot("Machine"));                       // still blind: the window opens all the same
        f.Host.StepSeconds(0.3f);
        f.Host.Tap(f.Spot("Upgrade/Start"));
        f.Host.StepSeconds(2.4f);
        Assert.True(f.ResultShown);
        Assert.True(f.Result!.m_FailSuccessGos[1].ActiveSelf);
        // The winning press breaks the machine and is not counted as an upgrade, so the two
        // ordinary ones remain.
        Assert.Equal(2, level.IntensifeTimes);
        Assert.False(RealLevelFixture.Saved("L9A2"));
    }

    [Fact]
    public void The_winning_upgrade_in_the_last_second_stops_the_countdown_for_good()
    {
        using var f = new RealLevelFixture(9);
        var level = Flash(f);
        f.Host.Drag(f.Slot("L9Stone").Node, f.Spot("Machine"));
        PlaceSword(f);
        // Leaves 0.3 s on the countdown. The 2.5 s after the press run well beyond the deadline,
        // so a countdown still going would have sounded time-over.
        f.Host.StepSeconds((float)(f.OpenedAt + level.m_Time - 0.3 - f.Host.World.Clock.GameTime));
        f.Host.Tap(f.Spot("Upgrade/Start"));
        f.Host.StepSeconds(2.5f);
        Assert.True(f.ResultShown);
        Assert.True(f.Result!.m_FailSuccessGos[1].ActiveSelf);
        Assert.Equal(0, f.OneShots(SoundName.effect_timeOver));
    }

    [Fact]
    public void The_keeper_on_guard_says_so_and_his_bubble_goes_with_him_when_the_flash_hits()
    {
        using var f = new RealLevelFixture(9);
        int clicks = f.OneShots(SoundName.effect_gameclick);
        f.Host.Tap(f.Spot("Keeper"));
        Assert.True(f.Spot("Keeper/Bubble").ActiveInHierarchy);
        Assert.Equal(clicks + 1, f.OneShots(SoundName.effect_gameclick));
        // Tapping the keeper merely makes him speak; the machine becomes open to the stone through
        // the flash alone.
        Assert.False(((Level9)f.Level).canBroken);
        Flash(f);
        // Asks for ActiveInHierarchy because the bubble hangs under Keeper, which the flash
        // switches off; the bubble's own flag could still be on.
        Assert.False(f.Spot("Keeper/Bubble").ActiveInHierarchy);
    }
}

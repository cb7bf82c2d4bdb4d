/*
 * Plays the kiosk level with its two pop-ups, covering the torch check, the sips, the cap and the
 * time limit. Most tests first fetch the torch through a short scripted sequence, then take the
 * bottle into the bag and open its close-up from the slot. A check hides the bottle for about two
 * seconds and returns it under another node, so later steps must address that node. Recorded
 * operations and saved ids tell apart routes that begin with similar taps.
 */
using Engine.Graphics;
using Game.Audio;
using Game.Levels;
using Game.UI;

namespace Game.Tests.Levels;

/// <summary>The night kiosk on the real templates: every ending of its solution file replayed
/// through taps and drags, the sip count, the check that falls short, and the cap's flight.</summary>
public class Level4Tests
{
    private static readonly SolutionFile Solution = LevelContent.Solution(4);

    /// <summary>
    /// The two names are the pop-ups that later lookups pass as their second argument or as In, so
    /// both have to be loaded with the level.
    /// </summary>
    private static RealLevelFixture Open() => new(4, "L4Drink", "L4PopTorch");

    /// <summary>Gets the torch from the backpack and closes the backpack again.</summary>
    private static void TakeTorch(RealLevelFixture f) =>
        SolutionRunner.Perform(f, new SolutionEnding
        {
            Name = "torch",
            Actions =
            {
                new() { Tap = "Backpack" }, new() { Wait = 0.3f },
                new() { Tap = "Root/Torch", In = "L4PopTorch" }, new() { Wait = 0.6f },
                new() { ClosePop = "L4PopTorch" }, new() { Wait = 0.2f },
            },
        });

    [Fact]
    public void A_check_with_soda_left_shows_murk_puts_the_bottle_back_and_can_be_made_again()
    {
        using var f = Open();
        var level = (Level4)f.Level;
        TakeTorch(f);
        Assert.True(f.Bag.HasItem("L4TorchLight"));
        Assert.True(RealLevelFixture.Saved("L4H2"));

        // The first pass drops the torch on Drink. A failed check puts the bottle back as
        // GetDrink, so the second pass must aim there, and it proves that the returned bottle can
        // be checked too.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            var table = attempt == 0 ? "Drink" : "GetDrink";
            f.Host.Drag(f.Slot("L4TorchLight").Node, f.Spot(table));
            Assert.False(f.Spot(table).ActiveSelf);
            Assert.True(f.Spot("Watch").ActiveSelf);
            Assert.False(f.Spot("Role").ActiveSelf);
            Assert.True(f.Spot("Bubble/ViewDark").ActiveSelf);
            Assert.False(f.Spot("Bubble/ViewStar").ActiveSelf);
            f.Host.StepSeconds(1.0f);
            Assert.Equal(2f, f.Spot("Bubble").LocalScale.X, 2);

            // At 1.0 s the bubble stands at double size; by 2.1 s the whole scene must be reset,
            // or the next pass would start from a half-finished check.
            f.Host.StepSeconds(1.1f);
            Assert.True(f.Spot("GetDrink").ActiveSelf);
            Assert.True(f.Spot("Role").ActiveSelf);
            Assert.False(f.Spot("Watch").ActiveSelf);
            Assert.False(f.Spot("RoleLaugh").ActiveSelf);
            Assert.False(f.Spot("Bubble/ViewDark").ActiveSelf);
            Assert.Equal(0f, f.Spot("Bubble").LocalScale.X, 3);
            Assert.Equal(0, f.OneShots(SoundName.effect_laugh));
        }
        Assert.Equal(0, level.hasDrinkNumber);
        Assert.True(f.Bag.HasItem("L4TorchLight"));
        // The long wait would expose a result that was merely delayed, not withheld.
        f.Host.StepSeconds(6f);
        Assert.False(f.ResultShown);
        Assert.False(RealLevelFixture.Saved("L4A0"));
    }

    [Fact]
    public void Checking_from_the_close_up_takes_the_soda_and_closes_it_even_when_it_falls_short()
    {
        using var f = Open();
        TakeTorch(f);
        f.Host.Tap(f.Spot("Drink"));
        f.Host.StepSeconds(0.6f);
        f.Host.Tap(f.Slot("L4Drink").Node);
        f.Host.StepSeconds(0.3f);
        var pop = f.Screen.GetPop<PopBase>("L4Drink")!;
        Assert.True(pop.Node.ActiveSelf);
        f.Host.Tap(f.Spot("Root/Sip1", "L4Drink"));
        f.Host.Tap(f.Spot("Root/Sip2", "L4Drink"));
        Assert.Equal(2, ((Level4)f.Level).hasDrinkNumber);
        // The visible liquid is numbered by the sips left: two sips of three show Liquid1, and the
        // third shows Liquid0.
        Assert.True(f.Spot("Root/Liquid1", "L4Drink").ActiveSelf);
        Assert.False(f.Spot("Root/Liquid2", "L4Drink").ActiveSelf);

        f.Host.Drag(f.Slot("L4TorchLight").Node, f.Spot("Root/Glass", "L4Drink"));
        // Dropping the torch on the glass inside the pop-up also takes the bottle out of the bag,
        // because the check happens at the table.
        Assert.False(f.Bag.HasItem("L4Drink"));
        Assert.False(pop.Node.ActiveSelf);
        Assert.True(f.Spot("Bubble/ViewDark").ActiveSelf);
        f.Host.StepSeconds(2.1f);
        Assert.True(f.Spot("GetDrink").ActiveSelf);
        Assert.False(f.ResultShown);

        // The soda level is kept in the close-up: one more sip empties it.
        f.Host.Tap(f.Slot("L4TorchLight").Node);           // put the torch away
        // The bottle went back to the table, so it has to be picked up again before its slot can
        // reopen the close-up.
        f.Host.Tap(f.Spot("GetDrink"));
        f.Host.StepSeconds(0.6f);
        f.Host.Tap(f.Slot("L4Drink").Node);
        f.Host.StepSeconds(0.3f);
        Assert.True(f.Spot("Root/Sip3", "L4Drink").ActiveSelf);
        f.Host.Tap(f.Spot("Root/Sip3", "L4Drink"));
        Assert.True(f.Spot("Root/Liquid0", "L4Drink").ActiveSelf);
        Assert.True(RealLevelFixture.Saved("L4H1"));
    }

    [Fact]
    public void With_the_torch_selected_a_tap_on_the_cap_checks_instead_of_unscrewing()
    {
        using var f = Open();
        TakeTorch(f);
        f.Host.Tap(f.Spot("Drink"));
        f.Host.StepSeconds(0.6f);
        f.Host.Tap(f.Slot("L4Drink").Node);
        f.Host.StepSeconds(0.3f);
        f.Host.Tap(f.Slot("L4TorchLight").Node);
        Assert.True(f.Bag.IsSelect("L4TorchLight"));
        Assert.True(f.Screen.GetPop<PopBase>("L4Drink")!.Node.ActiveSelf);

        var cap = f.Spot("Root/Cap", "L4Drink");
        // Picks a point 40 units below the cap's centre in the cap's own space and converts it to
        // world space, because TapAt takes a position and not a node.
        var point = cap.TransformPoint(new System.Numerics.Vector3(cap.LocalRect.Center + new System.Numerics.Vector2(0, -40), 0));
        f.Host.TapAt(new System.Numerics.Vector2(point.X, point.Y));
        Assert.True(f.Spot("Watch").ActiveSelf);
        // The two operations separate the outcomes: a tap on the cap with the torch selected must
        // be recorded as a check and not as an unscrewing.
        Assert.False(f.Level.HasOperation("ScrewCap"));
        Assert.True(f.Level.HasOperation("CheckDown"));
        f.Host.StepSeconds(4f);
        Assert.False(f.ResultShown);
        // L4A1 is the id that the Lift-off ending saves.
        Assert.False(RealLevelFixture.Saved("L4A1"));
    }

    [Fact]
    public void Unscrewing_sends_the_cap_up_and_out_of_sight_while_the_vendor_says_come_again()
    {
        using var f = Open();
        SolutionRunner.Perform(f, Solution.Ending("Lift-off"));
        var cap = f.Spot("Root/Cap", "L4Drink");
        var capImage = cap.GetComponent<Image>()!;
        var bubble = f.Spot("Root/ComeAgain", "L4Drink");
        Assert.Same(L4PopDrink.instance, f.Screen.GetPop<PopBase>("L4Drink"));
        Assert.True(RealLevelFixture.Saved("L4A1"));

        // At 0.4 s the cap is caught in mid-flight, risen and half faded, while the bubble is
        // still at zero scale. It is gone by 0.6 s, and the bubble is full size by 1.6 s, before
        // any result is shown.
        f.Host.StepSeconds(0.4f);
        Assert.True(cap.ActiveSelf);
        Assert.InRange(cap.LocalPosition.Y, 80f, 190f);
        Assert.InRange(capImage.Color.A, 0.15f, 0.85f);
        Assert.Equal(0f, bubble.LocalScale.X, 3);
        f.Host.StepSeconds(0.2f);
        Assert.False(cap.ActiveSelf);
        f.Host.StepSeconds(1.0f);
        Assert.Equal(1f, bubble.LocalScale.X, 2);
        Assert.False(f.ResultShown);
    }

    [Fact]
    public void The_night_running_out_grants_its_badge_before_the_time_over_sound()
    {
        using var f = Open();
        // Stops just short of the limit. The next wait brings the total to 75.1 s, so the badge
        // must arrive within that 1.2 s window.
        f.Host.StepSeconds(73.9f);
        Assert.False(RealLevelFixture.Saved("L4A2"));
        // Baselines taken here make the later checks count only the sounds of the time running
        // out.
        int defen = f.OneShots(SoundName.effect_defen), over = f.OneShots(SoundName.effect_timeOver);
        f.Host.StepSeconds(1.2f);
        Assert.True(RealLevelFixture.Saved("L4A2"));
        Assert.Equal(defen + 1, f.OneShots(SoundName.effect_defen));
        Assert.Equal(over + 1, f.OneShots(SoundName.effect_timeOver));
        var events = f.Ui.Audio.Events.ToList();
        // Compares positions in the audio log. FindLastIndex gives -1 for a missing entry, which
        // would pass as earlier, so the exact counts above are needed as well.
        Assert.True(events.FindLastIndex(e => e.ClipName == "effect_defen") < events.FindLastIndex(e => e.ClipName == "effect_timeOver"));
    }

    [Theory]
    [InlineData("Vendor", "BubbleVendor")]
    public void The_vendor_gives_his_tip_when_tapped(string person, string bubble)
    {
        using var f = Open();
        f.Host.Tap(f.Spot(person));
        Assert.True(f.Spot(bubble).ActiveSelf);
        // No earlier tap was made in this fixture, so the total can be compared with one directly,
        // without a baseline.
        Assert.Equal(1, f.OneShots(SoundName.effect_gameclick));
    }
}

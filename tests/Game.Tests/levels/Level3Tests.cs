/*
 * Drives the shop level through taps, drags and direct calls on the level object, then checks what
 * became visible, what the bag holds, which ids were saved and how often a sound played. Each test
 * opens its own fixture, so no level state carries over between them. Game time moves only when a
 * test steps the host, so the waits between inputs are part of what is tested: a tap sent too
 * early has a different result from the same tap sent later.
 */
using Engine.Graphics;
using Game.Audio;
using Game.Levels;

namespace Game.Tests.Levels;

/// <summary>The corner shop on the real template: every ending of its solution file replayed
/// through taps and drags, and the tricks that route between them.</summary>
public class Level3Tests
{
    private static readonly SolutionFile Solution = LevelContent.Solution(3);

    [Fact]
    public void The_thief_cannot_be_caught_until_he_has_faded_in()
    {
        using var f = new RealLevelFixture(3);
        var level = (Level3)f.Level;
        f.Host.Tap(f.Spot("Sticker"));
        f.Host.StepSeconds(0.6f);
        Assert.True(level.isStole);
        f.Host.Drag(f.Slot("L3Sticker").Node, f.Spot("SaleSpot"));
        Assert.False(level.isStole);
        Assert.False(f.Bag.HasItem("L3Sticker"));
        Assert.True(f.Spot("SaleSign").ActiveSelf);

        var thief = f.Spot("Thief").GetComponent<Image>()!;
        // At 0.4 s after the drop the fade must be partly done, so the range only excludes a thief
        // who is still invisible or already solid.
        f.Host.StepSeconds(0.4f);
        Assert.InRange(thief.Color.A, 0.2f, 0.8f);
        f.Host.Tap(f.Spot("Thief"));
        Assert.True(f.Spot("Thief").ActiveSelf);           // too early: not a target yet
        Assert.False(f.Spot("FloorCola").ActiveSelf);

        // Now 1.2 s after the drop, the thief and the shopper are both fully opaque, and the tap
        // that was ignored at 0.4 s succeeds.
        f.Host.StepSeconds(0.8f);
        Assert.Equal(1f, thief.Color.A, 3);
        Assert.Equal(1f, f.Spot("Shopper").GetComponent<Image>()!.Color.A, 3);
        f.Host.Tap(f.Spot("Thief"));
        Assert.False(f.Spot("Thief").ActiveSelf);
        Assert.True(f.Spot("ThiefBusted").ActiveSelf);
        Assert.True(f.Spot("FloorCola").ActiveSelf);
    }

    [Fact]
    public void The_returned_cola_wins_even_with_a_peeled_sticker_in_the_bag()
    {
        using var f = new RealLevelFixture(3);
        var level = (Level3)f.Level;
        level.GetDiscount();
        level.SetDiscount();
        level.GetDiscount();                                // the flag is set when the cola changes hands
        // The thief ignores taps until his fade ends, so this wait has to come before the tap on
        // him.
        f.Host.StepSeconds(1.1f);
        f.Host.Tap(f.Spot("Thief"));
        f.Host.Tap(f.Spot("FloorCola"));
        f.Host.StepSeconds(0.6f);
        f.Host.Drag(f.Slot("L3BlackCoke").Node, f.Spot("Cashier"));
        Assert.False(f.Bag.HasItem("L3BlackCoke"));
        f.Host.StepSeconds(1.1f);
        Assert.True(RealLevelFixture.Saved("L3A0"));
        // L3A1 is the id saved by paying with a peeled sticker, so its absence shows which of the
        // two endings won.
        Assert.False(RealLevelFixture.Saved("L3A1"));
        Assert.Equal(1, f.OneShots(SoundName.effect_laugh));
    }

    [Fact]
    public void A_second_cola_during_the_come_again_bubble_starts_no_second_ending()
    {
        using var f = new RealLevelFixture(3);
        f.Host.Tap(f.Spot("Fridge"));
        f.Host.StepSeconds(0.6f);
        Assert.False(f.Spot("Fridge/Take").ActiveSelf);
        f.Host.Tap(f.Spot("Fridge"));                       // the fridge gives one can only
        f.Host.StepSeconds(0.6f);
        // Two taps were sent, yet the bag holds exactly one item.
        Assert.Single(f.Bag.m_BusyItems);

        f.Host.Drag(f.Slot("L3Coke").Node, f.Spot("Cashier"));
        Assert.False(f.Bag.HasItem("L3Coke"));
        Assert.True(f.Spot("CounterCola").ActiveSelf);
        f.Host.StepSeconds(0.5f);
        f.Host.Tap(f.Spot("Cashier"));                      // no longer answers
        Assert.False(f.Spot("BubbleAsk").ActiveSelf);
        // This makes 1.1 s since the can was handed over. The bubble is full size by then, and a
        // sound count of one shows that the extra tap triggered nothing more.
        f.Host.StepSeconds(0.6f);
        Assert.Equal(1f, f.Spot("BubbleComeAgain").LocalScale.X, 3);
        Assert.Equal(1, f.OneShots(SoundName.effect_defen));
    }

    [Fact]
    public void Paying_with_the_peeled_sticker_gets_the_player_accused_at_once()
    {
        using var f = new RealLevelFixture(3);
        var caught = Solution.Ending("Caught with the sticker");
        SolutionRunner.Perform(f, caught);
        // A single step is enough, which is what makes the accusation immediate.
        f.Host.Step();
        Assert.True(f.Spot("CashierAngry").ActiveSelf);
        Assert.True(f.Spot("RoleCaught").ActiveSelf);
        Assert.False(f.Spot("Cashier").ActiveSelf);
        Assert.False(f.Spot("Role").ActiveSelf);
        Assert.False(f.Spot("CounterCola").ActiveSelf);      // the cola never reaches the counter
        Assert.False(f.Bag.HasItem("L3Coke"));
        Assert.True(f.Bag.HasItem("L3Sticker"));             // still on his fingers
        Assert.True(RealLevelFixture.Saved("L3A1"));
        Assert.Equal(0f, f.Spot("BubbleComeAgain").LocalScale.X);
    }

    [Theory]
    [InlineData("Cashier", "BubbleAsk")]
    [InlineData("Shopper", "BubbleShopper")]
    public void Tapping_a_person_shows_what_they_have_to_say(string person, string bubble)
    {
        using var f = new RealLevelFixture(3);
        // The shopper needs the sale started and his fade finished before he can answer; the
        // cashier is there from the start.
        if (person == "Shopper") { ((Level3)f.Level).SetDiscount(); f.Host.StepSeconds(1.1f); }
        int clicks = f.OneShots(SoundName.effect_gameclick);
        f.Host.Tap(f.Spot(person));
        Assert.True(f.Spot(bubble).ActiveSelf);
        Assert.Equal(clicks + 1, f.OneShots(SoundName.effect_gameclick));
    }

    [Theory]
    [InlineData("Role")]
    [InlineData("Fridge")]
    public void Scenery_that_looks_tappable_answers_with_a_click(string node)
    {
        using var f = new RealLevelFixture(3);
        // The first tap takes the can, so the tap measured below meets an already emptied fridge.
        // The click count is read after this setup to leave its sounds out.
        if (node == "Fridge") { f.Host.Tap(f.Spot("Fridge")); f.Host.StepSeconds(0.6f); }
        int clicks = f.OneShots(SoundName.effect_gameclick);
        f.Host.Tap(f.Spot(node));
        Assert.Equal(clicks + 1, f.OneShots(SoundName.effect_gameclick));
        Assert.False(f.ResultShown);
    }

    [Fact]
    public void The_fridge_takes_taps_right_up_to_its_edge_beside_the_role()
    {
        using var f = new RealLevelFixture(3);
        var fridge = f.Spot("Fridge");
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        fridge.GetWorldCorners(corners);
        // Corners 2 and 3 lie on the right side and corners 0 and 3 on the bottom.
        float right = MathF.Max(corners[2].X, corners[3].X), bottom = MathF.Min(corners[0].Y, corners[3].Y);
        // Just left of the role's drawn body, where his picture's box used to reach over the fridge.
        var edge = new System.Numerics.Vector2(right - 30f, bottom + 60f);
        var hit = f.Host.TopHitAt(edge);
        Assert.NotNull(hit);
        // Climbs from the hit node towards the root, so a hit on a child of the fridge also
        // passes. Running out of parents fails the assertion before the null node is used.
        for (var n = hit; n != fridge; n = n!.Parent)
            Assert.True(n != null, $"the tap at {edge} lands on {hit!.Name}, not the fridge");
    }
}

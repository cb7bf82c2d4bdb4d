/*
 * Drives the test level's hotspots with pointer gestures and reads the outcome from the level's
 * Calls, the bag, the saved steps and the count of click sounds. Each test builds its own
 * LevelFixture, so bag and calls start empty. Tests that need the key fetch it with TakeKey, which
 * is why their expected calls begin with "Gave". Tap and Drag serve for whole gestures, while
 * PressAt, MovePointer and Release are used where the path of the finger is what counts.
 */
using Engine.Graphics;
using Game.Audio;

namespace Game.Tests.Level;

/// <summary>Hotspots under real taps and drags: conditions, effects, and passing refused events on.</summary>
public class OperationGetSetTests
{
    /// <summary>Gets the key through the giver hotspot and waits for its flight to land.</summary>
    private static void TakeKey(LevelFixture f)
    {
        f.Host.Tap(f.Spot("Giver"));
        // The slot exists at once, but its icon stays disabled until the flight ends, so a gesture
        // on it waits for the landing.
        f.Host.StepSeconds(0.6f);
    }

    [Fact]
    public void A_plain_tap_on_stacked_hotspots_is_refused_by_the_one_wanting_an_item_and_taken_by_the_one_behind()
    {
        using var f = new LevelFixture();
        // No item is selected, so Front, which wants Key, refuses, and the same tap goes on to
        // Back.
        f.Host.Tap(f.Spot("Front"));

        Assert.Equal(new[] { "TapBack" }, f.Level.Calls);
        // Step 0 is Back's m_SetpNow, so the saved key shows which of the two fired.
        Assert.True(LevelFixture.Saved("L0H0"));
        Assert.True(f.Spot("Lamp").ActiveSelf);                  // the front one changed nothing
        // Two hotspots were asked but one click sounds: a refusal is silent.
        Assert.Equal(1, f.OneShots(SoundName.effect_gameclick));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_front_hotspot_takes_its_item_by_tap_with_it_selected_or_by_drop_alike(bool drop)
    {
        using var f = new LevelFixture();
        TakeKey(f);
        var lamp = f.Spot("Lamp").GetComponent<Image>()!;
        var glow = f.Spot("Glow").GetComponent<Label>()!;
        // Copied before the gesture, because the effect changes the lamp's own Color.
        var lampColour = lamp.Color;
        if (drop) f.Host.Drag(f.Slot("Key").Node, f.Spot("Front"));
        else
        {
            f.Host.Tap(f.Slot("Key").Node);
            Assert.True(f.Bag.IsSelect("Key"));
            f.Host.Tap(f.Spot("Front"));
        }

        Assert.Equal(new[] { "Gave", "Unlock:door" }, f.Level.Calls); // the back one is not reached
        Assert.False(f.Bag.HasItem("Key"));
        Assert.Null(f.Bag.m_SelectedItem);
        Assert.False(f.Bag.m_IsDragItemNow);
        // m_InVisiable sets only the alpha to 0 and leaves red, green and blue as they were.
        Assert.Equal((lampColour.R, lampColour.G, lampColour.B, 0f), (lamp.Color.R, lamp.Color.G, lamp.Color.B, lamp.Color.A));
        Assert.False(f.Spot("Lamp").ActiveSelf);
        // Glow starts with alpha 00 in the YAML, so a full alpha can only come from m_Visiable.
        Assert.Equal(1f, glow.Color.A);
        Assert.True(f.Spot("Prize").ActiveSelf);
        Assert.True(f.Spot("Prize").GetComponent<Image>()!.RaycastTarget);
        // m_InRaycast names Front itself, so the hotspot takes itself out of the pointer's way.
        // That is what lets the last tap below reach Back.
        Assert.False(f.Spot("Front").GetComponent<Image>()!.RaycastTarget);
        // Front has no m_SetpNow, and L0H0 would mean that Back had fired as well.
        Assert.False(LevelFixture.Saved("L0H0"));
        // Fired once: now a tap there reaches the hotspot behind.
        f.Host.Tap(f.Spot("Front"));
        Assert.Equal("TapBack", f.Level.Calls[^1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hotspot_keeps_its_required_item_unless_it_deletes_it(bool drop)
    {
        using var f = new LevelFixture();
        TakeKey(f);
        if (drop) f.Host.Drag(f.Slot("Key").Node, f.Spot("Box"));
        else { f.Host.Tap(f.Slot("Key").Node); f.Host.Tap(f.Spot("Box")); }

        // m_Parameters is "A_B": the first firing passes only the part before the underscore.
        Assert.Equal("Open:A", f.Level.Calls[^1]);
        Assert.True(f.Bag.IsSelect("Key"));
        Assert.True(f.Slot("Key").Node.ActiveSelf);
        Assert.True(LevelFixture.Saved("L0H2"));
        // Box marks step 2 alone. m_Steps has m_StepMax entries, here three, and m_StepNow stays
        // at 0 while steps 0 and 1 are open.
        Assert.Equal(0, f.Level.m_StepNow);
        Assert.Equal(new[] { false, false, true }, f.Level.m_Steps);
    }

    [Fact]
    public void A_drop_on_a_hotspot_that_needs_no_item_is_refused()
    {
        using var f = new LevelFixture();
        TakeKey(f);
        // Taken after TakeKey, so clicks made while fetching the key do not count against the
        // drop.
        int clicks = f.OneShots(SoundName.effect_gameclick);
        f.Host.Drag(f.Slot("Key").Node, f.Spot("Plain"));

        Assert.Equal(new[] { "Gave" }, f.Level.Calls);
        Assert.Equal(clicks, f.OneShots(SoundName.effect_gameclick));
        Assert.True(f.Bag.IsSelect("Key"));                         // back in its slot, still chosen
        // A plain tap on it works.
        f.Host.Tap(f.Spot("Plain"));
        Assert.Equal("Shove", f.Level.Calls[^1]);
        Assert.False(LevelFixture.Saved("L0H1"));
    }

    [Fact]
    public void Dropping_the_wrong_item_on_stacked_hotspots_is_refused_by_both()
    {
        using var f = new LevelFixture();
        // No hotspot gives Stone, so it is put into the bag directly.
        f.Bag.GetItem("Stone", false);
        f.Host.Drag(f.Slot("Stone").Node, f.Spot("Front"));

        Assert.Empty(f.Level.Calls);
        Assert.True(f.Spot("Lamp").ActiveSelf);
        Assert.False(LevelFixture.Saved("L0H0"));
        // The drag itself selected Stone, and the refusal does not undo that.
        Assert.True(f.Bag.IsSelect("Stone"));
    }

    [Fact]
    public void A_giver_sends_its_item_flying_from_the_finger_into_the_bag()
    {
        using var f = new LevelFixture();
        f.Host.Tap(f.Spot("Giver"));
        var slot = f.Slot("Key");
        // The slot already holds the key, since Slot found it by name: only the picture is held
        // back until the flight lands.
        Assert.False(slot.m_Icon!.Enabled);                         // in flight
        Assert.Equal(new[] { "Gave" }, f.Level.Calls);
        f.Host.StepSeconds(0.6f);
        Assert.True(slot.m_Icon.Enabled);
        Assert.Equal(new[] { "Key" }, f.Row());
    }

    [Fact]
    public void Moving_off_a_hotspot_while_still_dragging_is_no_drop()
    {
        using var f = new LevelFixture();
        TakeKey(f);
        var from = f.Host.ScreenPointOf(f.Slot("Key").Node);
        var over = f.Host.ScreenPointOf(f.Spot("Box"));
        f.Host.PressAt(from);
        for (int i = 1; i <= 8; i++) f.Host.MovePointer(System.Numerics.Vector2.Lerp(from, over, i / 8f));
        f.Host.MovePointer(over + new System.Numerics.Vector2(0, 200)); // off the box, finger still down
        // Checked before the finger lifts, to show that leaving the box is not taken for a drop.
        // The same check after the release shows that lifting elsewhere does not reach the box
        // either.
        Assert.Equal(new[] { "Gave" }, f.Level.Calls);
        f.Host.Release();
        Assert.Equal(new[] { "Gave" }, f.Level.Calls);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in small steps to <paramref name="to"/>
    /// and lifts the finger there, as a thumb rubbing a scratch card.</summary>
    private static void Rub(LevelFixture f, System.Numerics.Vector2 from, System.Numerics.Vector2 to)
    {
        f.Host.PressAt(from);
        // The steps must be shorter than an area is wide, or the finger could jump over one. At
        // one pixel per layout unit the rub below covers 540 in 12 steps, 45 each, against areas
        // 120 wide.
        for (int i = 1; i <= 12; i++) f.Host.MovePointer(System.Numerics.Vector2.Lerp(from, to, i / 12f));
        f.Host.Release();
    }

    [Fact]
    public void Rubbing_across_scratch_areas_fires_each_once_and_passes_plain_hotspots_by()
    {
        using var f = new LevelFixture();
        var a = f.Host.ScreenPointOf(f.Spot("ScratchA"));
        var b = f.Host.ScreenPointOf(f.Spot("ScratchB"));
        var plain = f.Host.ScreenPointOf(f.Spot("Plain"));
        // 140 is more than the area's width of 120, so the press begins outside ScratchA and the
        // area fires by being entered.
        var left = a - new System.Numerics.Vector2(140, 0);

        Rub(f, left, plain);                                        // A, B, then over the plain one
        Assert.Equal(new[] { "Scratch:A", "Scratch:B" }, f.Level.Calls);
        Assert.Equal(2, f.OneShots(SoundName.effect_gameclick));

        // Neither rub both starts and ends on Plain, so it never receives a click of its own.
        Rub(f, plain, left);                                        // back again: a new press fires again
        Assert.Equal(new[] { "Scratch:A", "Scratch:B", "Scratch:B", "Scratch:A" }, f.Level.Calls);
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("out and back in")]
    public void A_press_that_starts_on_a_scratch_area_fires_it_once(string gesture)
    {
        using var f = new LevelFixture();
        var a = f.Host.ScreenPointOf(f.Spot("ScratchA"));
        if (gesture == "tap") f.Host.Tap(f.Spot("ScratchA"));
        else
        {
            // 150 is more than the area's height of 120, so the finger really leaves it before
            // coming back.
            var below = a + new System.Numerics.Vector2(0, 150);
            f.Host.PressAt(a);
            for (int i = 1; i <= 6; i++) f.Host.MovePointer(System.Numerics.Vector2.Lerp(a, below, i / 6f));
            for (int i = 1; i <= 6; i++) f.Host.MovePointer(System.Numerics.Vector2.Lerp(below, a, i / 6f));
            f.Host.Release();                                       // lifted on it: a click too
        }

        Assert.Equal(new[] { "Scratch:A" }, f.Level.Calls);
        // The press, the return and the final click could each fire the area, yet one press yields
        // one call and one sound.
        Assert.Equal(1, f.OneShots(SoundName.effect_gameclick));
    }

    [Fact]
    public void Dragging_a_bag_item_across_a_scratch_area_does_not_scratch_it()
    {
        using var f = new LevelFixture();
        TakeKey(f);
        var from = f.Host.ScreenPointOf(f.Slot("Key").Node);
        var a = f.Host.ScreenPointOf(f.Spot("ScratchA"));
        f.Host.PressAt(from);
        for (int i = 1; i <= 12; i++) f.Host.MovePointer(System.Numerics.Vector2.Lerp(from, a, i / 12f));
        // Moves on past the area before lifting, so the test is about crossing it and not about a
        // drop on it.
        f.Host.MovePointer(a + new System.Numerics.Vector2(0, 300));
        f.Host.Release();

        Assert.Equal(new[] { "Gave" }, f.Level.Calls);
    }
}

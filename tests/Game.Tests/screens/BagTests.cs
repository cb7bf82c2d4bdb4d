/*
 * Drives the bag of a test level and checks what the player would see: the row of items, the
 * selection, the drag and the note text. Items go in and out through GetItem and DeleteItem, while
 * selecting and dragging go through taps and pointer moves on the fixture's host. Each test builds
 * its own LevelFixture and disposes it at the end, so no test builds on the items of another. The
 * bag's own fields are checked next to the row, as the two have to agree.
 */
using System.Numerics;
using Game.Audio;
using Game.Screens;
using Game.Tests.Level;

namespace Game.Tests.Screens;

/// <summary>The bag: combinations, selection, drags and pooled slots, through real taps and drags.</summary>
public class BagTests
{
    private static int UiClicks(LevelFixture f) => f.OneShots(SoundName.effect_uiclick);

    [Fact]
    public void Two_destroyed_ingredients_give_the_result_when_the_second_arrives()
    {
        using var f = new LevelFixture();
        f.Bag.GetItem("Rope", false);
        Assert.Equal(new[] { "Rope" }, f.Row());
        // Read after the Rope is in, so the difference below holds only what the Hook's arrival
        // and the combination sound: one click.
        int clicks = UiClicks(f);
        f.Bag.GetItem("Hook", false);
        Assert.Equal(new[] { "Grapple" }, f.Row());
        Assert.Equal(clicks + 1, UiClicks(f));
    }

    [Fact]
    public void An_ingredient_received_in_flight_combines_when_it_lands()
    {
        using var f = new LevelFixture();
        f.Bag.GetItem("Rope", false);
        f.Bag.GetItem("Hook", true);
        // At 0.3 s the Hook is still on its way, yet the row already lists it; the rule waits for
        // the landing, which comes before 0.6 s.
        f.Host.StepSeconds(0.3f);
        Assert.Equal(new[] { "Rope", "Hook" }, f.Row());
        f.Host.StepSeconds(0.3f);
        Assert.Equal(new[] { "Grapple" }, f.Row());
    }

    /// <summary>
    /// The rows show two rules at work: Rope and Hook are both used up for a Grapple, and Grapple
    /// with Stone gives a Ladder but keeps the Stone. In the first case the Hook makes a Grapple,
    /// which meets the Stone already held and becomes a Ladder within the same GetItem call.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Stone", "Rope", "Hook" }, new[] { "Stone", "Ladder" })]   // a chain in one go
    [InlineData(new[] { "Grapple", "Stone" }, new[] { "Stone", "Ladder" })]         // the kept ingredient stays
    [InlineData(new[] { "Rope", "Stone" }, new[] { "Rope", "Stone" })]
    [InlineData(new[] { "Key", "Key" }, new[] { "Key", "Key" })]                    // no duplicate check
    public void Rules_fire_in_order_and_chains_resolve_at_once(string[] received, string[] row)
    {
        using var f = new LevelFixture();
        foreach (var item in received) f.Bag.GetItem(item, false);
        Assert.Equal(row, f.Row());
        Assert.Equal(row, f.Bag.m_BusyItems.Select(s => s.m_Info!.m_ItemName).ToArray());
    }

    [Fact]
    public void No_combination_happens_without_a_running_level()
    {
        using var f = new LevelFixture();
        // Items can still be received after the level has closed; it is the combining that needs a
        // running level, so both ingredients stay.
        f.Screen.CloseLevelNow();
        f.Bag.GetItem("Rope", false);
        f.Bag.GetItem("Hook", false);
        Assert.Equal(new[] { "Rope", "Hook" }, f.Bag.m_BusyItems.Select(s => s.m_Info!.m_ItemName).ToArray());
    }

    [Fact]
    public void A_tap_selects_an_item_and_a_second_tap_deselects_it_each_with_a_click()
    {
        using var f = new LevelFixture();
        f.Bag.GetItem("Key", false);
        f.Bag.GetItem("Rope", false);
        f.Host.Step();
        var key = f.Slot("Key");
        var rope = f.Slot("Rope");

        f.Host.Tap(key.Node);
        Assert.Same(key, f.Bag.m_SelectedItem);
        Assert.Equal(new Vector3(1.75f), key.m_IconTrans!.LocalScale);
        Assert.Equal("Key:2", f.Bag.m_BagText!.Text);

        f.Host.Tap(rope.Node);
        Assert.Same(rope, f.Bag.m_SelectedItem);
        Assert.Equal(Vector3.One, key.m_IconTrans.LocalScale);
        Assert.Equal("Rope:2", f.Bag.m_BagText.Text);

        f.Host.Tap(rope.Node);
        Assert.Null(f.Bag.m_SelectedItem);
        // Three taps give three clicks: moving the selection from Key to Rope counts once, though
        // it also deselects Key.
        Assert.Equal(3, f.OneShots(SoundName.effect_uiclick));
        Assert.Equal(Vector3.One, rope.m_IconTrans!.LocalScale);
        Assert.Equal("Goal: L0Target:2", f.Bag.m_BagText.Text); // the goal again, never an empty note
        Assert.False(f.Bag.IsSelect("Rope"));
    }

    [Fact]
    public void A_pop_up_item_opens_its_pop_up_on_a_tap_closes_it_on_the_second_and_never_drags()
    {
        using var f = new LevelFixture();
        f.Bag.GetItem("Map", false);
        f.Host.Step();
        var map = f.Slot("Map");

        f.Host.Tap(map.Node);
        // The same object is checked to the end of the test, as closing only switches its node off
        // and a later tap shows it again.
        var pop = f.Screen.GetPop<FrameworkTestPop>("Map");
        Assert.True(pop != null && pop.Node.ActiveSelf);
        f.Host.Tap(map.Node);
        Assert.False(pop!.Node.ActiveSelf);

        var from = f.Host.ScreenPointOf(map.Node);
        f.Host.PressAt(from);
        // Four moves of 50 take the pointer 200 up from the slot, farther than the 160 that drags
        // the Key in the deletion test, so distance is not what holds the drag back.
        for (int i = 1; i <= 4; i++) f.Host.MovePointer(from + new Vector2(0, 50 * i));
        Assert.False(f.Bag.m_IsDraged || f.Bag.m_IsDragItemNow);
        Assert.True(map.Node.ActiveSelf);
        f.Host.Release();

        f.Host.Tap(map.Node);
        Assert.True(pop.Node.ActiveSelf);
        f.Bag.DeleteItem("Map");                                    // taking it out closes its pop-up
        Assert.False(pop.Node.ActiveSelf);
        Assert.Null(f.Bag.m_SelectedItem);
    }

    [Fact]
    public void A_drag_clicks_hides_the_slot_shows_the_picture_up_left_of_the_finger_and_ends_selected_over_nothing()
    {
        using var f = new LevelFixture();
        f.Bag.GetItem("Key", false);
        var key = f.Slot("Key");
        var from = f.Host.ScreenPointOf(key.Node);
        var to = new Vector2(640, 300);
        f.Host.PressAt(from);
        // The last of the six moves has i / 6f = 1 and ends exactly on the target, which the
        // position checks below rely on.
        for (int i = 1; i <= 6; i++) f.Host.MovePointer(Vector2.Lerp(from, to, i / 6f));

        Assert.True(f.Bag.m_IsDragItemNow);
        Assert.Equal(1, f.OneShots(SoundName.effect_uiclick));  // once, as the item leaves its slot
        Assert.False(key.Node.ActiveSelf);
        // Kept in a local because the bag clears m_DragFloating on release, and the test still has
        // to see that the picture was switched off.
        var picture = f.Bag.m_DragFloating!;
        Assert.False(picture.RaycastTarget);
        var at = picture.Node.WorldPosition;
        Assert.Equal(to.X - 30f, at.X, 1f);
        Assert.Equal(to.Y + 30f, at.Y, 1f);
        Assert.Equal("Key:2", f.Bag.m_BagText!.Text);

        var effect = f.Ui.Root.m_ClickEffectTrans!;
        f.Host.Release();
        Assert.False(f.Bag.m_IsDragItemNow);
        Assert.False(f.Bag.m_IsDraged);
        Assert.Null(f.Bag.m_DragFloating);
        Assert.False(picture.Enabled);
        Assert.True(key.Node.ActiveSelf);
        Assert.Same(key, f.Bag.m_SelectedItem);
        Assert.Equal(new Vector3(1.75f), key.m_IconTrans!.LocalScale);
        Assert.True(f.Ui.Root.m_ClickEffectTweener.IsPlaying);
        Assert.Equal(to.X, effect.WorldPosition.X, 1f);
    }

    [Fact]
    public void Deleting_the_dragged_item_ends_the_drag_and_leaves_no_selection()
    {
        using var f = new LevelFixture();
        f.Bag.GetItem("Key", false);
        var from = f.Host.ScreenPointOf(f.Slot("Key").Node);
        f.Host.PressAt(from);
        for (int i = 1; i <= 4; i++) f.Host.MovePointer(from + new Vector2(0, 40 * i));
        var picture = f.Bag.m_DragFloating!;

        // The pointer is still down here, so the bag has to end the drag by itself, without
        // waiting for the release.
        f.Bag.DeleteItem("Key");

        Assert.False(f.Bag.m_IsDragItemNow);
        Assert.Null(f.Bag.m_SelectedItem);
        Assert.False(picture.Enabled);
        Assert.Equal("Goal: L0Target:2", f.Bag.m_BagText!.Text);
        Assert.Empty(f.Row());
        // The late release finds no drag to end and must neither select anything nor bring the
        // item back.
        f.Host.Release();
        Assert.Null(f.Bag.m_SelectedItem);
        Assert.Empty(f.Row());
    }

    [Fact]
    public void Freed_slots_are_reused_at_the_end_of_the_row()
    {
        using var f = new LevelFixture();
        foreach (var item in new[] { "Key", "Rope", "Stone" }) f.Bag.GetItem(item, false);
        var keySlot = f.Slot("Key");
        f.Bag.DeleteItem("Key");
        f.Bag.DeleteItem("Nothing");                                // not held: nothing happens
        f.Bag.GetItem("Map", false);

        Assert.Equal(new[] { "Rope", "Stone", "Map" }, f.Row());
        // Map gets the very slot object that Key gave up, moved from the front to index 2 behind
        // Rope and Stone; the child count of 3 shows that no fourth slot was made.
        Assert.Same(keySlot, f.Slot("Map"));
        Assert.Equal(3, f.Bag.m_ContentTrans!.ChildCount);
        Assert.Equal(2, keySlot.Node.SiblingIndex);
        // Laid out left to right in that order.
        f.Host.Step();
        Assert.True(f.Slot("Rope").Node.WorldPosition.X < f.Slot("Stone").Node.WorldPosition.X);
        Assert.True(f.Slot("Stone").Node.WorldPosition.X < keySlot.Node.WorldPosition.X);
    }

    [Fact]
    public void A_new_level_empties_the_bag_and_shows_its_goal()
    {
        using var f = new LevelFixture();
        f.Bag.GetItem("Key", false);
        // The Key is held and selected when the level changes, so both the row and the selection
        // have something to lose.
        f.Host.Tap(f.Slot("Key").Node);
        f.OpenLevel(1);
        Assert.Empty(f.Row());
        Assert.Empty(f.Bag.m_BusyItems);
        Assert.Null(f.Bag.m_SelectedItem);
        Assert.EndsWith("L1Target:2", f.Bag.m_BagText!.Text);
        Assert.Equal(0f, f.Bag.m_FullScreenSizeTrans[0].AnchoredPosition.Y, 1f); // slid in
    }
}

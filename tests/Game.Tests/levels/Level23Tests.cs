/*
 * The tests play the stall mostly as a player would, by tapping spots and dragging bag slots onto
 * targets, and then read the level's images, step flags, sprites and saved achievements. Small
 * helpers bring the hand to a known state (thimble held, hoop held, thimble turned to stone) and
 * assert it where they can, so a broken setup fails there and not in the test's own checks. Each
 * helper includes the waits its animations need, and those count towards the time elapsed. A plain
 * throw is made predictable by replacing the world's random source just before the tap.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Scene;
using Game.Levels;

namespace Game.Tests.Levels;

/// <summary>The ring-toss stall on the real template: what a tap on the stand, the torch and the swaps do
/// with each thing in hand, where the seeded plain throws come down, when the stone throw turns and
/// cracks, and that every landing spot lies in sight. Every ending is replayed from the solution file by
/// the replay of every level.</summary>
public class Level23Tests
{
    private const string Coin = Level23.CoinItem, Thimble = Level23.ThimbleItem, Hoop = Level23.BigRingItem;
    private const string Torch = "L23PetrochemicalTorch";

    private static Level23 L(RealLevelFixture f) => (Level23)f.Level;

    /// <summary>
    /// Counting the slots shows a duplicate, which HasItem would not reveal; a slot without item
    /// info simply does not match.
    /// </summary>
    private static int ItemsNamed(RealLevelFixture f, string name) =>
        f.Bag.m_BusyItems.Count(i => i.m_Info?.m_ItemName == name);

    private static string SpriteOf(Image? image) => image!.Sprite!.Name;

    private static bool Shown(Image? image) => image!.Node.ActiveSelf;

    /// <summary>Pays, and the stall's thimble flies into the hand.</summary>
    private static void TakeTheThimble(RealLevelFixture f)
    {
        // The coin must still be in the bag, so this works once per fixture. The thimble's spot
        // appears only after payment, and the flight takes about a second, hence the wait of 1.1 s
        // before the hand is checked.
        f.Host.Drag(f.Slot(Coin).Node, f.Spot("Keeper"));
        f.Host.Tap(f.Spot("Thimble"));
        f.Host.StepSeconds(1.1f);
        Assert.True(Shown(L(f).img_ThimbleInHand));
    }

    private static void TakeTheHoop(RealLevelFixture f)
    {
        // The tap sends the hoop to the bag, and the wait lets it arrive before its slot is
        // dragged onto the role. With the thimble already in hand the same steps perform a swap.
        f.Host.Tap(f.Spot("BigRing"));
        f.Host.StepSeconds(0.6f);
        f.Host.Drag(f.Slot(Hoop).Node, f.Spot("RoleDrop/BigRing"));
        Assert.True(Shown(L(f).img_BigRingInHand));
    }

    private static void UseTheTorch(RealLevelFixture f)
    {
        // The torch is fetched only when the bag lacks it, so the helper can be called again. It
        // asserts nothing about the effect, because one test uses it precisely where the torch
        // must do nothing.
        if (!f.Bag.HasItem(Torch)) { f.Host.Tap(f.Spot("Torch")); f.Host.StepSeconds(0.6f); }
        f.Host.Drag(f.Slot(Torch).Node, f.Spot("RoleDrop/Torch"));
    }

    /// <summary>Pays, takes the thimble and turns it to stone; the torch's second is over.</summary>
    private static Level23 HoldAStoneThimble(RealLevelFixture f)
    {
        // The thimble has to be in hand first, since the torch has no effect otherwise, and its
        // stone sprite is checked once the torch's second has passed.
        TakeTheThimble(f);
        UseTheTorch(f);
        f.Host.StepSeconds(1.1f);
        Assert.Equal(Level23.StoneSprite, SpriteOf(L(f).img_ThimbleInHand));
        return L(f);
    }

    [Fact]
    public void The_coin_is_in_the_bag_from_the_start_and_the_thimble_only_comes_out_once_it_is_paid()
    {
        using var f = new RealLevelFixture(23);
        Assert.Equal(1, ItemsNamed(f, Coin));
        Assert.False(f.Spot("Thimble").ActiveSelf);
        // The tap earns only the sound: the coin stays in the bag and the thimble stays hidden
        // until the coin itself is dragged onto the keeper.
        f.Host.Tap(f.Spot("Keeper"));                                      // a tap is not a payment
        Assert.False(f.Spot("Thimble").ActiveSelf);
        Assert.Equal(1, f.OneShots(Game.Audio.SoundName.effect_heng));     // "hmph!"
        Assert.True(f.Bag.HasItem(Coin));
        f.Host.Drag(f.Slot(Coin).Node, f.Spot("Keeper"));
        Assert.True(f.Spot("Thimble").ActiveSelf);
        Assert.False(f.Bag.HasItem(Coin));
    }

    /// <summary>
    /// The three moments are those in which the hand is empty for different reasons; the last one
    /// taps the stand half a second into the thimble's flight of about one second.
    /// </summary>
    [Theory]
    [InlineData("nothing paid")]
    [InlineData("thimble on the saucer")]
    [InlineData("thimble flying")]
    public void A_tap_on_the_stand_with_an_empty_hand_does_nothing_and_leaves_it_tappable(string moment)
    {
        using var f = new RealLevelFixture(23);
        if (moment != "nothing paid") f.Host.Drag(f.Slot(Coin).Node, f.Spot("Keeper"));
        if (moment == "thimble flying") { f.Host.Tap(f.Spot("Thimble")); f.Host.StepSeconds(0.5f); }
        f.Host.Tap(f.Spot("Stand"));
        f.Host.StepSeconds(0.1f);
        var level = L(f);
        // A real throw switches this target off, so a wasted tap must leave it on or the level
        // could no longer be played to a throw.
        Assert.True(level.collarStand!.RaycastTarget);
        Assert.True(f.Spot("Role/Stand").ActiveSelf);
        Assert.False(f.Spot("Role/Throw").ActiveSelf);
        Assert.False(Shown(level.img_ThrowThimble) || Shown(level.img_ThrowBigRing));
        Assert.False(level.m_Steps[Level23.StepThrow]);
        // Four more seconds give a throw or result that was started wrongly, but delayed, the time
        // to show itself.
        f.Host.StepSeconds(4f);
        Assert.False(f.ResultShown);
        Assert.False(RealLevelFixture.Saved("L23A1") || RealLevelFixture.Saved("L23A2"));
    }

    [Fact]
    public void The_flying_thimble_is_sent_once_and_lands_on_the_fingertip()
    {
        using var f = new RealLevelFixture(23);
        var level = L(f);
        f.Host.Drag(f.Slot(Coin).Node, f.Spot("Keeper"));
        f.Host.Tap(f.Spot("Thimble"));
        f.Host.StepSeconds(0.5f);
        // The target is off while the thimble flies, so the second tap below cannot start the
        // flight again.
        Assert.False(level.img_Thimble!.RaycastTarget);
        f.Host.Tap(f.Spot("Thimble"));
        f.Host.StepSeconds(0.6f);
        Assert.False(f.Spot("Thimble").ActiveSelf);
        Assert.True(Shown(level.img_ThimbleInHand));
        // Compared in world space, which holds whatever parents the two images have. The stall's
        // image is hidden by now but keeps the position where its flight ended, so the picture
        // does not jump when the held one takes over.
        Assert.True(Vector3.Distance(level.img_ThimbleInHand!.Node.WorldPosition, level.img_Thimble.Node.WorldPosition) < 0.01f);
        Assert.True(level.m_Steps[Level23.StepThimbleInHand]);
        // The thimble goes straight from the stall to the hand and leaves no copy in the bag.
        Assert.Equal(0, ItemsNamed(f, Thimble));
    }

    [Fact]
    public void The_stall_thimble_stays_put_while_the_hoop_is_held_and_a_second_thimble_in_the_bag_stays_there_while_one_is_held()
    {
        using var f = new RealLevelFixture(23);
        var level = L(f);
        f.Host.Drag(f.Slot(Coin).Node, f.Spot("Keeper"));
        TakeTheHoop(f);
        var saucer = level.img_Thimble!.Node.WorldPosition;
        f.Host.Tap(f.Spot("Thimble"));
        // Longer than the whole flight, so a thimble that had set off would have left the saucer
        // by now.
        f.Host.StepSeconds(1.2f);
        Assert.True(f.Spot("Thimble").ActiveSelf);
        Assert.True(level.img_Thimble.RaycastTarget);
        Assert.Equal(saucer, level.img_Thimble.Node.WorldPosition);
        Assert.False(Shown(level.img_ThimbleInHand));
        Assert.True(Shown(level.img_BigRingInHand));

        // A thimble held, another in the bag: using the bag's does nothing and keeps it there.
        level.UseThimble();
        // The direct call just before has put a thimble in hand; this adds the second one to the
        // bag. The next call must then leave both where they are, not use up the bag's one.
        f.Bag.GetItem(Thimble, false);
        Assert.True(Shown(level.img_ThimbleInHand));
        level.UseThimble();
        Assert.Equal(1, ItemsNamed(f, Thimble));
        Assert.True(Shown(level.img_ThimbleInHand));
    }

    [Fact]
    public void A_swap_puts_what_the_hand_held_back_into_the_bag()
    {
        using var f = new RealLevelFixture(23);
        var level = L(f);
        TakeTheThimble(f);
        TakeTheHoop(f);
        Assert.False(Shown(level.img_ThimbleInHand));
        Assert.False(f.Bag.HasItem(Hoop));
        // What the hand gives up needs a moment to reach the bag, so it is counted, and its slot
        // dragged, only after this wait.
        f.Host.StepSeconds(0.6f);
        Assert.Equal(1, ItemsNamed(f, Thimble));

        f.Host.Drag(f.Slot(Thimble).Node, f.Spot("RoleDrop/Thimble"));
        Assert.True(Shown(level.img_ThimbleInHand));
        Assert.False(Shown(level.img_BigRingInHand));
        Assert.False(f.Bag.HasItem(Thimble));
        f.Host.StepSeconds(0.6f);
        Assert.Equal(1, ItemsNamed(f, Hoop));
        Assert.Equal(0, ItemsNamed(f, Thimble));
    }

    /// <summary>
    /// An empty hand and a hand with the hoop must both be refused in full: no pose, no sound, no
    /// step marked, no change of sprite, and the torch still in the bag.
    /// </summary>
    [Theory]
    [InlineData("empty hand")]
    [InlineData("hoop in hand")]
    public void The_torch_does_nothing_without_the_thimble_in_hand(string hand)
    {
        using var f = new RealLevelFixture(23);
        var level = L(f);
        if (hand == "hoop in hand") TakeTheHoop(f);
        UseTheTorch(f);
        f.Host.StepSeconds(0.5f);
        Assert.False(level.isStone);
        Assert.True(f.Spot("Role/Stand").ActiveSelf);
        Assert.False(f.Spot("Role/Torch").ActiveSelf);
        // The hoop stays in hand if it was there, and an empty hand is not given one.
        Assert.Equal(hand == "hoop in hand", Shown(level.img_BigRingInHand));
        // The held thimble's image is hidden in both cases, yet its sprite can still be read; a
        // change here would show up later, when a thimble is taken.
        Assert.Equal("l20_item_thimble", SpriteOf(level.img_ThimbleInHand));
        Assert.Equal(1, ItemsNamed(f, Torch));
        Assert.Equal(0, f.OneShots(Game.Audio.SoundName.effect_lighter2));
        Assert.False(level.m_Steps[Level23.StepStone]);
    }

    [Fact]
    public void The_torch_works_for_a_second_then_the_thimble_is_back_in_hand_in_stone()
    {
        using var f = new RealLevelFixture(23);
        var level = L(f);
        TakeTheThimble(f);
        UseTheTorch(f);
        // The flag changes at the drag, while the stone sprite is checked only when the torch has
        // finished, so code that reads the flag sees stone during the whole second.
        Assert.True(level.isStone);                     // at once
        f.Host.StepSeconds(0.5f);
        Assert.True(f.Spot("Role/Torch").ActiveSelf);
        Assert.False(f.Spot("Role/Stand").ActiveSelf);
        // The held thimble is hidden for as long as the torch pose replaces the standing one, and
        // both are put back together.
        Assert.False(Shown(level.img_ThimbleInHand));
        f.Host.StepSeconds(0.6f);
        Assert.False(f.Spot("Role/Torch").ActiveSelf);
        Assert.True(f.Spot("Role/Stand").ActiveSelf);
        Assert.True(Shown(level.img_ThimbleInHand));
        Assert.Equal(Level23.StoneSprite, SpriteOf(level.img_ThimbleInHand));
        // Using the torch does not consume it.
        Assert.Equal(1, ItemsNamed(f, Torch));
    }

    /// <summary>
    /// The bag holds the put-down thimble under its usual item name, so it is the level's isStone
    /// flag that remembers the stone and gives the sprite back when the thimble is taken up again.
    /// </summary>
    [Fact]
    public void A_stone_thimble_put_down_for_the_hoop_is_still_stone_when_thrown_later()
    {
        using var f = new RealLevelFixture(23);
        var level = HoldAStoneThimble(f);
        TakeTheHoop(f);
        Assert.True(level.isStone);
        f.Host.StepSeconds(0.6f);
        f.Host.Drag(f.Slot(Thimble).Node, f.Spot("RoleDrop/Thimble"));
        Assert.Equal(Level23.StoneSprite, SpriteOf(level.img_ThimbleInHand));
        f.Host.Tap(f.Spot("Stand"));
        // No time passes between the tap and this check, so the achievement is chosen and stored
        // as the throw begins, not when the ring lands.
        Assert.True(RealLevelFixture.Saved("L23A0"));
        Assert.False(RealLevelFixture.Saved("L23A1"));
    }

    [Fact]
    public void The_stone_throw_tops_out_then_drops_on_the_peg_and_cracks_at_one_point_six_seconds()
    {
        // The readings come at 1.1, 1.55 and 1.65 s after the tap. The last two stand on either
        // side of 1.6 s, so the landing and the change to the broken sprite must both happen
        // within that tenth of a second.
        using var f = new RealLevelFixture(23);
        var level = HoldAStoneThimble(f);
        f.Host.Tap(f.Spot("Stand"));
        var ring = level.img_ThrowThimble!;
        Assert.True(ring.Node.ActiveSelf);
        Assert.False(Shown(level.img_ThimbleInHand));
        Assert.True(f.Spot("Role/Throw").ActiveSelf);
        Assert.False(level.collarStand!.RaycastTarget);
        Assert.Equal(Level23.StoneSprite, SpriteOf(ring));

        f.Host.StepSeconds(1.1f);                       // resting at the top until 1.2 s
        Assert.True(Vector3.Distance(Level23.ThrowTop, ring.Node.LocalPosition) < 0.01f, ring.Node.LocalPosition.ToString());
        f.Host.StepSeconds(0.45f);                      // 1.55 s: nearly down, still whole
        Assert.Equal(Level23.StoneSprite, SpriteOf(ring));
        Assert.True(Vector3.Distance(Level23.StoneTarget, ring.Node.LocalPosition) > 0.01f);
        f.Host.StepSeconds(0.1f);
        Assert.Equal(Level23.BrokenSprite, SpriteOf(ring));
        Assert.True(Vector3.Distance(Level23.StoneTarget, ring.Node.LocalPosition) < 0.01f, ring.Node.LocalPosition.ToString());
        Assert.Equal(1, f.OneShots(Game.Audio.SoundName.effect_broken));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(23)]
    [InlineData(4242)]
    public void A_plain_throw_comes_down_where_the_seeded_source_says(int seed)
    {
        // Each seed is tried with both things in hand, each in a fresh level, because a throw ends
        // the level it is made in.
        foreach (bool hoop in new[] { false, true })
        {
            using var f = new RealLevelFixture(23);
            var level = L(f);
            if (hoop) TakeTheHoop(f); else TakeTheThimble(f);
            // The source is replaced after the setup, so draws made while taking the thimble or
            // hoop do not matter. The throw's spot must then be the first draw, over the same
            // range as in the next line, or the two sources would disagree.
            f.Host.World.Random = new SeededRandom(seed);
            int expected = new SeededRandom(seed).Range(0, hoop ? Level23.RingSpots : Level23.GoodsSpots);
            f.Host.Tap(f.Spot("Stand"));
            var ring = hoop ? level.img_ThrowBigRing! : level.img_ThrowThimble!;
            // Read straight after the tap, before any step, so it is the scale with which the
            // throw begins.
            var startScale = ring.Node.LocalScale;
            f.Host.StepSeconds(0.9f);
            Assert.Equal(startScale, ring.Node.LocalScale);             // the hoop only shrinks on the way down
            float nearest = float.MaxValue;                             // it passes through the top near 1 s
            // The plain throw does not rest at the top as the stone one does, so no single moment
            // is sure to catch it there. Twelve single steps from 0.9 s on keep the closest
            // approach, which must come within 30 units.
            for (int i = 0; i < 12; i++) { f.Host.Step(); nearest = MathF.Min(nearest, Vector3.Distance(Level23.ThrowTop, ring.Node.LocalPosition)); }
            Assert.True(nearest < 30f, $"seed {seed}: {nearest} units from the top at best");
            f.Host.StepSeconds(1f);
            var spot = hoop ? level.bigRingPosition[expected] : level.goodsPosition[expected];
            Assert.True(Vector3.Distance(spot, ring.Node.LocalPosition) < 0.01f, $"seed {seed}: landed at {ring.Node.LocalPosition}, not spot {expected} {spot}");
            // The hoop has shrunk to a scale of exactly one by the time it lands, while the
            // thimble keeps its starting scale.
            Assert.Equal(hoop ? Vector3.One : startScale, ring.Node.LocalScale);
            Assert.True(RealLevelFixture.Saved(hoop ? "L23A2" : "L23A1"));
            Assert.False(RealLevelFixture.Saved("L23A0"));
            Assert.Equal("l20_item_thimble", SpriteOf(level.img_ThrowThimble));
        }
    }

    [Fact]
    public void Every_landing_spot_lies_in_sight_between_the_top_bar_and_the_bag()
    {
        using var f = new RealLevelFixture(23);
        var level = L(f);
        Assert.True(level.goodsPosition.Length >= Level23.GoodsSpots);
        Assert.True(level.bigRingPosition.Length >= Level23.RingSpots);
        var throws = level.img_ThrowThimble!.Node.Parent!;
        // Only the spots a throw can draw are taken, as the arrays may be longer, and the stone
        // throw's fixed target is added to them.
        var spots = level.goodsPosition.Take(Level23.GoodsSpots).Concat(level.bigRingPosition.Take(Level23.RingSpots)).Append(Level23.StoneTarget);
        var levelRoot = level.Node;
        foreach (var local in spots)
        {
            // The spots are local to the parent of the thrown thimble, while the visible area is
            // measured from the level's root, so each goes through world space. A spot at y 260 on
            // the scene, for example, would fail the upper limit of 250.
            var onScene = levelRoot.InverseTransformPoint(throws.TransformPoint(local));
            Assert.InRange(onScene.X, -600f, 600f);
            Assert.InRange(onScene.Y, -190f, 250f);
        }
        // The distinct spots are told apart: no two prizes share one.
        Assert.Equal(Level23.GoodsSpots, level.goodsPosition.Take(Level23.GoodsSpots).Distinct().Count());
    }
}

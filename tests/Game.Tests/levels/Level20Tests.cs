/*
 * Apart from the draw statistics, which need no level, each test loads level 20 into its own
 * RealLevelFixture, sets it off by calling a level method, naming an operation or tapping, and
 * then moves the clock on with StepSeconds. The waits in a test add up, so each check belongs to a
 * moment counted from the action, and changing one wait shifts all the later ones. Where a grab's
 * landing place matters, the world's random source is reseeded first, which makes the drawn place
 * repeatable.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Game.Audio;
using Game.Levels;

namespace Game.Tests.Levels;

/// <summary>The grab stall on the real template: the rules a route cannot show — where a grab goes and when, which
/// goods place the random draw picks, the prize carried out, the snip's timeline, and what the sunglasses unlock.
/// Every ending is replayed from the solution file by the replay of every level.</summary>
public class Level20Tests
{
    private static Level20 L(RealLevelFixture f) => (Level20)f.Level;

    /// <summary>
    /// Positions reached by animation are compared by distance, not exactly, because a step seldom
    /// ends on the very moment a move does. Checks made in the middle of a climb pass a wider
    /// tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, string what, float tolerance = 0.5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected {expected}, was {actual}");

    /// <summary>
    /// With eight places, 400 draws average 50 each, so the band of 25 to 75 fails if a place is
    /// left out or strongly favoured, yet leaves room for ordinary scatter. The fixed seed gives
    /// the same counts on every run.
    /// </summary>
    [Fact]
    public void Over_many_grabs_every_goods_place_comes_up_and_none_beyond_the_eighth()
    {
        var random = new SeededRandom(20);
        var seen = new int[Level20.GoodsCount];
        for (int i = 0; i < 400; i++)
        {
            int r = Level20.DrawGoodsIndex(random);
            Assert.InRange(r, 0, Level20.GoodsCount - 1);
            seen[r]++;
        }
        Assert.All(seen, count => Assert.InRange(count, 25, 75));
    }

    [Fact]
    public void The_template_has_a_good_standing_at_each_of_its_eight_goods_places()
    {
        using var f = new RealLevelFixture(20);
        var level = L(f);
        // The template may list more places than the draw uses, but not fewer, since a drawn index
        // beyond the list would have no place to go to.
        Assert.True(level.goodsPosition.Length >= Level20.GoodsCount);
        Assert.Equal(level.goodsPosition.Length, level.goods.Length);
        var handParent = level.thimbleInHand!.Parent!;
        for (int i = 0; i < level.goods.Length; i++)
        {
            // The listed places are used as local positions of the hand, so each good's world
            // position is brought into the space of the hand's parent before the two are compared.
            var place = handParent.InverseTransformPoint(level.goods[i].WorldPosition);
            Near(level.goodsPosition[i], place, $"good {i}");
        }
    }

    /// <summary>
    /// The checks fall at 0.05, 0.60, 1.10 and 2.12 seconds after the operation: the start, the
    /// middle of the climb, the top, and the goods place. Both hands are covered, with different
    /// seeds.
    /// </summary>
    [Theory]
    [InlineData("UseThimble", "ThimbleInHand", 3)]
    [InlineData("UseThimble2", "ThimbleInHand2", 6)]
    [InlineData("UseThimble2", "ThimbleInHand2", 11)]
    public void A_grab_starts_at_the_rest_climbs_and_comes_down_on_the_goods_place_drawn_at_the_tap(string operation, string handPath, int seed)
    {
        using var f = new RealLevelFixture(20);
        var hand = f.Spot(handPath);
        hand.SetActive(true);
        // The hand is tilted and moved away on purpose, so the checks at the start pass only if
        // the grab itself puts it straight and back at its starting place.
        hand.LocalEulerAngles = new Vector3(0, 0, 30);
        hand.LocalPosition = new Vector3(-300, -100, 0);
        f.Host.World.Random.Reseed(seed);
        // A fresh source with the same seed foretells the place. This works only while the grab's
        // draw is the first one taken from the world's source after the reseed; another draw
        // before it would put the two out of step.
        int expected = Level20.DrawGoodsIndex(new SeededRandom(seed));

        f.Level.Operation(operation + "_");
        f.Host.StepSeconds(0.05f);
        Near(Level20.GrabStart, hand.LocalPosition, "at the start");
        // The dot product is the cosine of half the angle between the rotations, so 0.9999 allows
        // about 1.6 degrees. The 30 degree tilt set above would give only about 0.966.
        Assert.True(Quaternion.Dot(Quaternion.Identity, hand.WorldRotation) > 0.9999f, "the hand hangs straight");
        Assert.False(f.Spot("Role/Stand").ActiveSelf);
        Assert.True(f.Spot("Role/Cheer").ActiveSelf);

        f.Host.StepSeconds(0.55f);                            // halfway up, at an even pace
        Near((Level20.GrabStart + Level20.GrabTop) / 2, hand.LocalPosition, "halfway up", 8f);
        f.Host.StepSeconds(0.5f);
        Near(Level20.GrabTop, hand.LocalPosition, "at the top", 3f);
        f.Host.StepSeconds(1.02f);
        Assert.Equal(expected, L(f).lastGoodsIndex);
        Near(L(f).goodsPosition[expected], hand.LocalPosition, "on the goods", 3f);
    }

    /// <summary>
    /// The clock reads 2.2 s at the sigh, 3.2 s when the hand is back up, 3.9 s with no result yet
    /// and 4.1 s with the result, which brackets the four seconds from both sides.
    /// </summary>
    [Fact]
    public void The_little_thimble_draws_its_hand_in_front_of_the_goods_and_fails_after_twice_two_seconds()
    {
        using var f = new RealLevelFixture(20);
        L(f).UseThimble();
        Assert.Equal(Level20.FirstHandSiblingIndex, f.Spot("ThimbleInHand").SiblingIndex);
        // A lower sibling index is drawn earlier and so lies behind; the goods must stay below the
        // hand's index or they would cover it.
        Assert.True(f.Spot("Goods").SiblingIndex < Level20.FirstHandSiblingIndex);
        Assert.True(RealLevelFixture.Saved("L20A1"));
        f.Host.StepSeconds(2.2f);
        Assert.Equal(1, f.OneShots(SoundName.effect_sigh));   // it slips once the hand is down
        f.Host.StepSeconds(1f);
        var hand = f.Spot("ThimbleInHand");
        Near(Level20.GrabTop, hand.LocalPosition, "back up, empty", 3f);
        // A gripped good becomes a child of the hand, so every good still under Goods means
        // nothing was carried off.
        Assert.All(L(f).goods, g => Assert.Equal("Goods", g.Parent!.Name));
        f.Host.StepSeconds(0.7f);
        Assert.False(f.ResultShown);
        f.Host.StepSeconds(0.2f);
        Assert.True(f.ResultShown);
        Assert.False(RealLevelFixture.Saved("L20A0"));
    }

    [Fact]
    public void The_jumbo_thimble_grips_the_good_it_lands_on_and_carries_it_out_to_the_role()
    {
        using var f = new RealLevelFixture(20);
        f.Host.World.Random.Reseed(5);
        var hand = f.Spot("ThimbleInHand2");
        hand.SetActive(true);
        // Taken before the grab, because the grip shakes the hand's scale and the end of the test
        // must show that it comes back to this value.
        var restScale = hand.LocalScale;
        L(f).UseThimble2();
        // The achievement is stored by the call itself, before the hand has moved, so it does not
        // depend on the animation being played out.
        Assert.True(RealLevelFixture.Saved("L20A0"));
        f.Host.StepSeconds(2.15f);
        var good = L(f).goods[L(f).lastGoodsIndex];
        // The good is carried by being reparented to the hand, after which it follows the hand's
        // moves without one of its own.
        Assert.Same(hand, good.Parent);
        var others = L(f).goods.Where(g => g != good);
        Assert.All(others, g => Assert.Equal("Goods", g.Parent!.Name));
        Near(L(f).goodsPosition[L(f).lastGoodsIndex], hand.LocalPosition, "still on the goods during the grip", 3f);

        f.Host.StepSeconds(0.7f);                             // 0.25 s wait and the 0.5 s move
        Near(Level20.PrizeDrop, hand.LocalPosition, "over the role");
        Assert.True(Vector3.Distance(restScale, hand.LocalScale) < 0.01f, "the grip's shake has died out");
        Assert.False(f.ResultShown);
        f.Host.StepSeconds(0.2f);                             // three seconds after the drop
        Assert.True(f.ResultShown);
    }

    /// <summary>
    /// The clock stands at 0.05, 1.05, 1.55, 1.95 and 2.10 s in turn: the crying, the blow, the
    /// roar, the haul under way and the result.
    /// </summary>
    [Fact]
    public void The_snip_makes_the_child_cry_then_drops_the_hand_on_the_keeper_and_hauls_the_role_over()
    {
        using var f = new RealLevelFixture(20);
        f.Spot("ThimbleInHand").SetActive(true);              // as the finger's hotspot puts it out
        L(f).UseThimble();                                    // the snip must hide that hand too
        L(f).UseScissors();
        Assert.True(RealLevelFixture.Saved("L20A2"));
        f.Host.StepSeconds(0.05f);
        Assert.True(f.Spot("Child/Cry").ActiveSelf);
        Assert.False(f.Spot("Child/Wait").ActiveSelf);
        Assert.Equal(1, f.OneShots(SoundName.effect_childCry));
        Assert.True(f.Spot("ThimbleInHand").ActiveSelf);
        Assert.True(f.Spot("Boss/Watch").ActiveSelf);

        f.Host.StepSeconds(1f);
        Assert.False(f.Spot("ThimbleInHand").ActiveSelf);
        Assert.True(f.Spot("Boss/Hit").ActiveSelf);
        Assert.False(f.Spot("Boss/Watch").ActiveSelf);
        Assert.True(f.Spot("Role/Caught").ActiveSelf);
        Assert.False(f.Spot("Role/Stand").ActiveSelf);
        Assert.Equal(1, f.OneShots(SoundName.effect_beHitted));
        // The blow has sounded and the roar has not, which fixes their order; half a second later
        // the roar has been heard once.
        Assert.Equal(0, f.OneShots(SoundName.effect_bellow2));

        // The roar hauls him towards the keeper with an in-quint ease; the result window (twice the
        // 1 s delay) opens while the haul has hardly begun, so only its start is ever seen.
        var caught = f.Spot("Role/Caught");
        float from = caught.WorldPosition.X;
        f.Host.StepSeconds(0.5f);
        Assert.Equal(1, f.OneShots(SoundName.effect_bellow2));
        f.Host.StepSeconds(0.4f);
        // At 1.95 s the haul, begun at about 1.5 s, is 0.45 of its way through one second. The
        // fifth power of 0.45 is about 0.018, so he has covered under two percent of the distance.
        float t = 0.45f, expected = from + (Level20.HauledToWorldX - from) * t * t * t * t * t;
        Assert.Equal(expected, caught.WorldPosition.X, 1f);
        // So small a move could slip inside the tolerance of one unit, so this separately proves
        // that he has started.
        Assert.True(caught.WorldPosition.X > from);
        Assert.False(f.ResultShown);
        f.Host.StepSeconds(0.15f);
        Assert.True(f.ResultShown);
    }

    [Fact]
    public void The_bucket_opens_only_once_the_keeper_wears_the_sunglasses()
    {
        using var f = new RealLevelFixture(20, "L20Sponge", "L20BigAD");
        f.Host.Tap(f.Spot("Bucket"));
        Assert.Null(f.Screen.GetPop<Game.UI.PopBase>("L20Sponge"));
        Assert.Equal(1, f.OneShots(SoundName.effect_heng));

        // Once the glasses are on, the tap goes to the Rummage spot under SS, no longer to the
        // bucket tried before.
        L(f).UseSS();
        Assert.True(f.Spot("SS").ActiveSelf);
        f.Host.Tap(f.Spot("SS/Rummage"));
        f.Host.StepSeconds(0.3f);
        var pop = f.Screen.GetPop<Game.UI.PopBase>("L20Sponge");
        Assert.NotNull(pop);
        Assert.True(pop!.Node.ActiveSelf);
    }

    [Fact]
    public void A_template_short_of_goods_places_keeps_the_hand_up_and_says_so_instead_of_breaking()
    {
        using var f = new RealLevelFixture(20);
        L(f).goodsPosition = L(f).goodsPosition[..2];
        // Only indices 0 and 1 remain after the cut, so a seed is sought whose first draw is 2 or
        // more. First throws if none of the hundred seeds gives one, so the test cannot pass
        // without meeting the missing place.
        int seed = Enumerable.Range(0, 100).First(s => Level20.DrawGoodsIndex(new SeededRandom(s)) >= 2);
        f.Host.World.Random.Reseed(seed);
        var hand = f.Spot("ThimbleInHand2");
        hand.SetActive(true);
        L(f).UseThimble2();
        f.Host.StepSeconds(1.2f);                             // the climb done; no way down to a place not listed
        Near(Level20.GrabTop, hand.LocalPosition, "left at the top", 3f);
        Assert.Contains(f.Host.LogLines, l => l.Level == Engine.Logging.LogLevel.Error && l.Message.Contains("goods place"));
        // At 3.3 s the result must be up: a grab with nowhere to come down still has to end the
        // level.
        f.Host.StepSeconds(2.1f);
        Assert.True(f.ResultShown);
    }
}

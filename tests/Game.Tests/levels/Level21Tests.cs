using System.Numerics;
using Engine.Scene;
using Game.Levels;

namespace Game.Tests.Levels;

/// <summary>The scratch-card stall on the real template: the rules a route cannot show — the plain card leaves
/// the back pile's areas alone, the shuffle deals every area onto a distinct place of its own card and reaches
/// every order, the blind win is told by the eyes at the moment of scratching, and a rub scratches exactly one
/// area. Every ending is replayed from the solution file by the replay of every level.</summary>
public class Level21Tests
{
    private static readonly string[] BlindAreas = { "Card2/DudLeft", "Card2/Star", "Card2/DudRight" };

    private static Level21 L(RealLevelFixture f) => (Level21)f.Level;

    private static Vector3[] Places(RealLevelFixture f) => BlindAreas.Select(p => f.Spot(p).LocalPosition).ToArray();

    [Fact]
    public void Watching_he_gets_the_plain_card_for_his_coin_and_the_back_piles_areas_stay_put()
    {
        using var f = new RealLevelFixture(21);
        Assert.True(f.Bag.HasItem("L20Coin"));
        var before = Places(f);

        f.Host.Tap(f.Spot("Stall"));
        Assert.True(f.Spot("Card1").ActiveSelf);
        Assert.False(f.Spot("Card2").ActiveSelf);
        Assert.False(f.Bag.HasItem("L20Coin"));
        Assert.Equal(before, Places(f));
        Assert.Equal(3, L(f).scratchPos.Count);                       // nothing used up

        f.Host.Tap(f.Spot("Stall"));                                   // one card a coin
        f.Host.Tap(f.Spot("Role"));                                    // and no closing his eyes now
        Assert.Equal(1, f.OneShots(Game.Audio.SoundName.effect_drawCard));
        Assert.True(f.Spot("Role").ActiveSelf);
        Assert.False(f.Spot("RoleWithWhiteEyes").ActiveSelf);
        Assert.Equal(before, Places(f));
    }

    [Fact]
    public void Blind_the_areas_land_on_the_places_taken_at_the_start_each_once_and_every_order_comes_up()
    {
        var orders = new HashSet<string>();
        for (int seed = 1; seed <= 40; seed++)
        {
            using var f = new RealLevelFixture(21);
            f.Host.World.Random.Reseed(seed);
            var start = Places(f);
            f.Host.Tap(f.Spot("Role"));
            Assert.True(f.Spot("RoleWithWhiteEyes").ActiveSelf);
            f.Host.Tap(f.Spot("Stall"));

            Assert.True(f.Spot("Card2").ActiveSelf);
            Assert.False(f.Spot("Card1").ActiveSelf);
            var dealt = Places(f);
            Assert.Equal(start.OrderBy(p => p.X), dealt.OrderBy(p => p.X));
            Assert.Empty(L(f).scratchPos);
            orders.Add(string.Join(",", dealt.Select(p => Array.IndexOf(start, p))));

            L(f).ClickScratchStall();                                  // a second hand-out changes nothing
            Assert.Equal(dealt, Places(f));
        }
        Assert.Equal(6, orders.Count);
    }

    [Theory]
    [InlineData("shut", "Card2/Star", 2)]
    [InlineData("shut then open", "Card1/Star", 1)]
    [InlineData("open", "Card1/Star", 1)]
    public void A_win_is_blind_luck_only_when_his_eyes_are_white_as_he_scratches(string eyes, string star, int achievement)
    {
        using var f = new RealLevelFixture(21);
        if (eyes != "open") f.Host.Tap(f.Spot("Role"));
        if (eyes == "shut then open") f.Host.Tap(f.Spot("RoleWithWhiteEyes"));
        f.Host.Tap(f.Spot("Stall"));
        f.Host.Tap(f.Spot(star));
        f.Host.StepSeconds(0.1f);

        for (int k = 0; k < 3; k++) Assert.Equal(k == achievement, RealLevelFixture.Saved("L21A" + k));
    }

    [Fact]
    public void The_white_eyes_at_the_moment_of_the_win_decide_not_the_card_in_hand()
    {
        using var f = new RealLevelFixture(21);
        f.Host.Tap(f.Spot("Stall"));                                   // the plain card, eyes open
        L(f).img_Role!.Node.SetActive(false);
        L(f).img_RoleWithWhiteEyes!.Node.SetActive(true);
        L(f).Winning();
        f.Host.StepSeconds(Level21.RevealSeconds + 0.1f);

        Assert.True(RealLevelFixture.Saved("L21A2"));
        Assert.False(RealLevelFixture.Saved("L21A1"));
        Assert.False(f.Spot("Card1").ActiveSelf);
        Assert.False(f.Spot("RoleWithWhiteEyes").ActiveSelf);
        Assert.False(f.Spot("Role").ActiveSelf);                       // the white-eyed pose went, the plain one stays hidden
        Assert.True(f.Spot("RoleHelpless").ActiveSelf);
    }

    /// <summary>Presses on the card beside the areas, rubs along the points in small moves and lifts the finger
    /// at the last.</summary>
    private static void Rub(RealLevelFixture f, params Vector2[] path)
    {
        f.Host.PressAt(path[0]);
        for (int leg = 1; leg < path.Length; leg++)
            for (int i = 1; i <= 12; i++) f.Host.MovePointer(Vector2.Lerp(path[leg - 1], path[leg], i / 12f));
        f.Host.Release();
    }

    [Theory]
    [InlineData("Card1/DudLeft", "Card1/Star", true)]
    [InlineData("Card1/Star", "Card1/DudRight", false)]
    public void Rubbing_across_the_card_scratches_the_first_area_the_finger_reaches_and_no_other(string first, string next, bool wins)
    {
        using var f = new RealLevelFixture(21);
        f.Host.Tap(f.Spot("Stall"));
        var a = f.Host.ScreenPointOf(f.Spot(first));
        var b = f.Host.ScreenPointOf(f.Spot(next));
        var margin = a + new Vector2(0f, 90f);                         // on the card, off every area
        Assert.True(f.Host.TopHitAt(margin) == f.Spot("Card1"));
        Rub(f, margin, a, b);

        Assert.False(f.Spot(first + "/Coating").ActiveSelf);
        Assert.True(f.Spot(next + "/Coating").ActiveSelf);
        Assert.Equal(1, f.OneShots(Game.Audio.SoundName.effect_write));
        f.Host.StepSeconds(0.1f);
        Assert.Equal(wins, RealLevelFixture.Saved("L21A0"));
        Assert.Equal(!wins, RealLevelFixture.Saved("L21A1"));
        Assert.Equal(1, f.Level.m_StepNow);
    }
}

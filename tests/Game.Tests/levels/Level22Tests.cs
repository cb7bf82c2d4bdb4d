using System.Numerics;
using Engine.Graphics;
using Game.Levels;

namespace Game.Tests.Levels;

/// <summary>The prize machine on the pier, on the real template: the rules a route cannot show — when the draw
/// decides and with what, ink that arrives during the draw, the stopped countdown and the mask, the catch's timing,
/// the bag's baited rod and the raw bite's loud groan. Every ending is replayed from the solution file by the replay
/// of every level.</summary>
public class Level22Tests
{
    private static Level22 L(RealLevelFixture f) => (Level22)f.Level;

    [Theory]
    [InlineData(false, 5.5f, 6.5f)]   // hypnotised: the prize packed away at 5.5 s, the result twice 0.5 s later
    [InlineData(true, 3.5f, 4.5f)]    // the spiral inked: won at 3.5 s, the result 1 s later
    public void The_draw_decides_by_the_ink_and_only_the_inked_one_grants_an_achievement(bool inked, float decidedAt, float resultAt)
    {
        using var f = new RealLevelFixture(22);
        if (inked) L(f).UseInk();
        f.Host.Tap(f.Spot("Jackpot"));
        f.Host.StepSeconds(decidedAt - 0.1f);
        Assert.False(RealLevelFixture.Saved("L22A0"));
        Assert.True(f.Spot("Prize").ActiveSelf);
        Assert.False(f.ResultShown);

        f.Host.StepSeconds(0.2f);
        Assert.Equal(inked, RealLevelFixture.Saved("L22A0"));
        Assert.Equal(inked, f.Spot("Prize").ActiveSelf);
        f.Host.StepSeconds(resultAt - decidedAt - 0.2f);
        Assert.False(f.ResultShown);
        f.Host.StepSeconds(0.25f);
        Assert.True(f.ResultShown);
        Assert.Equal(inked, f.Result!.m_FailSuccessGos[1].ActiveSelf);
        for (int k = 1; k < 3; k++) Assert.False(RealLevelFixture.Saved("L22A" + k));
    }

    [Theory]
    [InlineData(2f, true)]    // inked while the spiral turns: the 3.5 s step finds it black and wins
    [InlineData(4f, false)]   // inked once the role has wandered off: the draw is lost and still ends
    public void Ink_that_arrives_during_the_draw_counts_until_the_draw_is_decided(float inkAt, bool wins)
    {
        using var f = new RealLevelFixture(22);
        L(f).ClickJackpot();
        f.Host.StepSeconds(inkAt);
        L(f).UseInk();
        Assert.True(f.Spot("Machine/BlackArmA").ActiveSelf && f.Spot("Machine/BlackArmB").ActiveSelf);
        f.Host.StepSeconds(7f - inkAt);
        Assert.True(f.ResultShown, "the draw must end the level whenever the ink arrives");
        Assert.Equal(wins, f.Result!.m_FailSuccessGos[1].ActiveSelf);
        Assert.Equal(wins, RealLevelFixture.Saved("L22A0"));
        Assert.Equal(!wins, !f.Spot("Prize").ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void While_the_spiral_turns_the_keeper_works_her_spell_and_with_ink_it_stays_hidden_and_she_is_aghast(bool inked)
    {
        using var f = new RealLevelFixture(22);
        if (inked) L(f).UseInk();
        L(f).ClickJackpot();
        f.Host.StepSeconds(1.05f);
        var spin = f.Spot("Role/Stare/Spin");
        Assert.True(f.Spot("Role/Stare").ActiveSelf);
        Assert.Equal(!inked, spin.ActiveInHierarchy);
        Assert.Equal(inked, f.Spot("Girl/Shock").ActiveSelf);
        Assert.Equal(!inked, f.Spot("Girl/Sly").ActiveSelf);
        Assert.False(f.Spot("Girl/Smile").ActiveSelf);
        if (inked) return;

        f.Host.StepSeconds(1f);
        Assert.True(MathF.Abs(spin.LocalRotation.W) < 0.9f, $"the spiral should be well on its way round, at {spin.LocalRotation}");
        f.Host.StepSeconds(0.9f);                             // once round in 2 s, then still
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, spin.LocalRotation)) > 0.999f, $"the spiral should be back where it began, at {spin.LocalRotation}");
        Assert.True(f.Spot("Girl/Smile").ActiveSelf);
        Assert.True(f.Spot("Role/Cheer").ActiveSelf);
        f.Host.StepSeconds(0.6f);                             // 3.55 s: the role wanders off to the left, in his standing pose
        var stand = f.Spot("Role/Stand");
        Assert.True(stand.ActiveSelf);
        Assert.Equal(Level22.WanderedOffPlace, stand.LocalPosition);
        Assert.False(f.Spot("Role/Cheer").ActiveSelf);
    }

    [Fact]
    public void The_jackpot_stops_the_countdown_so_time_never_runs_out_and_the_mask_keeps_the_scene_untouchable()
    {
        using var f = new RealLevelFixture(22);
        f.Host.StepSeconds(f.Level.m_Time - 8f);              // into the countdown's last seconds
        f.Host.Tap(f.Spot("Jackpot"));
        var pointer = f.Screen.m_PointerTrans!.LocalRotation;
        int ticks = f.OneShots(Game.Audio.SoundName.effect_dida);
        Assert.True(f.Spot("Mask").ActiveSelf);
        Assert.False(f.Spot("Jackpot").GetComponent<Image>()!.RaycastTarget);

        f.Host.Tap(f.Spot("Cuttlefish"));                     // under the mask
        Assert.False(f.Level.HasOperation("ClickCuttlefish"));
        f.Host.StepSeconds(5.4f);
        Assert.Equal(pointer, f.Screen.m_PointerTrans!.LocalRotation);
        Assert.Equal(ticks, f.OneShots(Game.Audio.SoundName.effect_dida));
        Assert.Equal(0, f.OneShots(Game.Audio.SoundName.effect_timeOver));
        f.Host.StepSeconds(1.3f);
        Assert.True(f.ResultShown);
        Assert.Equal(0, f.OneShots(Game.Audio.SoundName.effect_timeOver));
    }

    [Theory]
    [InlineData("L22FishingRod", "L22Scallops")]
    [InlineData("L22Scallops", "L22FishingRod")]
    public void Rod_and_scallops_make_the_baited_rod_in_the_bag_whichever_comes_first(string first, string second)
    {
        using var f = new RealLevelFixture(22);
        f.Bag.GetItem(first, false);
        Assert.False(f.Bag.HasItem("L22FishingRodWithScallops"));
        f.Bag.GetItem(second, false);
        Assert.True(f.Bag.HasItem("L22FishingRodWithScallops"));
        Assert.False(f.Bag.HasItem("L22FishingRod"));
        Assert.False(f.Bag.HasItem("L22Scallops"));
    }

    [Theory]
    [InlineData(null, "ClickCuttlefish")]                        // a bare hand grabs it
    [InlineData("L22Scallops", "ClickCuttlefish")]               // holding out scallops is still a hand
    [InlineData("L22FishingRod", null)]                          // a bare hook: nothing bites, nothing ends
    [InlineData("L22FishingRodWithScallops", "UseFishingRodWithScallops")]
    public void A_tap_on_the_cuttlefish_does_what_the_selected_item_lets_it(string? selected, string? operation)
    {
        using var f = new RealLevelFixture(22);
        if (selected != null)
        {
            f.Bag.GetItem(selected, false);
            f.Host.StepSeconds(0.1f);
            SolutionRunner.Perform(f, new SolutionAction { TapItem = selected });
            Assert.True(f.Bag.IsSelect(selected));
        }
        f.Host.Tap(f.Spot("Cuttlefish"));
        foreach (var op in new[] { "ClickCuttlefish", "UseFishingRodWithScallops" })
            Assert.Equal(op == operation, f.Level.HasOperation(op));
        Assert.Equal(operation == null, f.Spot("Cuttlefish").ActiveSelf);
        f.Host.StepSeconds(2.1f);
        Assert.Equal(operation == "ClickCuttlefish", f.ResultShown);
        Assert.Equal(operation == "ClickCuttlefish", RealLevelFixture.Saved("L22A1"));
    }

    [Fact]
    public void The_baited_rod_brings_the_cuttlefish_up_and_into_the_bag_a_second_later()
    {
        using var f = new RealLevelFixture(22);
        f.Bag.GetItem("L22FishingRodWithScallops", false);
        f.Host.Drag(f.Slot("L22FishingRodWithScallops").Node, f.Spot("Cuttlefish/Hook"));
        Assert.False(f.Bag.HasItem("L22FishingRodWithScallops"));
        Assert.False(f.Spot("Cuttlefish").ActiveSelf);
        var caught = f.Spot("Catch/Caught");
        Assert.True(caught.ActiveSelf);

        f.Host.StepSeconds(0.95f);
        Assert.True(caught.ActiveSelf);
        Assert.InRange(caught.LocalPosition.Y, 60f, Level22.HauledUpY);
        Assert.InRange(caught.GetComponent<Image>()!.Color.A, 0.02f, 0.9f); // still fading: it takes 1.5 s
        Assert.False(f.Bag.HasItem("L22Cuttlefish"));
        f.Host.StepSeconds(0.1f);
        Assert.False(caught.ActiveSelf);
        Assert.True(f.Bag.HasItem("L22Cuttlefish"));
        Assert.False(f.ResultShown);
    }

    [Fact]
    public void Biting_the_raw_cuttlefish_groans_twice_as_loud_and_topples_the_role()
    {
        using var f = new RealLevelFixture(22);
        Game.Audio.SoundManager.Instance.m_ASEffect!.SetVolume(0.4f); // below full, where twice as loud still shows
        f.Bag.GetItem("L22Cuttlefish", false);
        f.Host.Drag(f.Slot("L22Cuttlefish").Node, f.Spot("Role/Stand"));
        var groan = Assert.Single(f.Ui.Audio.OneShotsOf("effect_roleDeath"));
        var click = f.Ui.Audio.OneShotsOf("effect_gameclick").Last();
        Assert.Equal(2f * click.Volume, groan.Volume, 3);
        Assert.False(f.Bag.HasItem("L22Cuttlefish"));
        Assert.False(f.Spot("Role/Stand").ActiveSelf);
        Assert.False(f.Spot("Role/Stand").GetComponent<Image>()!.RaycastTarget);

        var ate = f.Spot("Role/Ate");
        f.Host.StepSeconds(0.6f);
        Assert.True(ate.ActiveSelf);
        Assert.Equal(90f, ate.LocalEulerAngles.Z, 1);
        Assert.True(RealLevelFixture.Saved("L22A2"));
        f.Host.StepSeconds(1.3f);
        Assert.False(f.ResultShown);
        f.Host.StepSeconds(0.2f);                            // twice the 1 s delay
        Assert.True(f.ResultShown);
    }
}

/*
 * Plays level 24 on its real template by tapping, dragging and stepping game time, then checks
 * which nodes are active, which flags are saved, which sounds played and where animations stand.
 * Each test opens its own fixture and releases it at the end, so the pauses inside a test add up
 * from its own first action. Most tests act through the pointer; the blast test calls the level's
 * methods directly. Times are checked shortly before and after the expected moment rather than on
 * it, because the clock moves in whole frames.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Game.Audio;
using Game.Levels;

namespace Game.Tests.Levels;

/// <summary>The underworld's scratch card on the real template: the rules a route cannot show — a rub across the
/// card scratches it once, the sign's notice and its timing, what the dog keeps out of reach, when the hole's
/// achievement comes and where the blast ends, and the wheel's turn. Every ending is replayed from the solution
/// file by the replay of every level.</summary>
public class Level24Tests
{
    private static Level24 L(RealLevelFixture f) => (Level24)f.Level;

    /// <summary>
    /// The order matters: a rub starts 110 screen units left of the first entry and ends 110 right
    /// of the last.
    /// </summary>
    private static readonly string[] Areas = { "Scratch/Area1", "Scratch/Area2", "Scratch/Area3" };

    /// <summary>Presses left of the card, rubs across its silver areas in small steps and lifts the finger right of it.</summary>
    private static void RubAcrossTheCard(RealLevelFixture f)
    {
        var first = f.Host.ScreenPointOf(f.Spot(Areas[0]));
        var last = f.Host.ScreenPointOf(f.Spot(Areas[2]));
        var from = first - new Vector2(110, 0);
        var to = last + new Vector2(110, 0);
        f.Host.PressAt(from);
        // Dividing by 16f keeps the fraction from being cut to zero, and i = 16 gives exactly 1,
        // so the last move lands on the end point before the finger lifts.
        for (int i = 1; i <= 16; i++) f.Host.MovePointer(Vector2.Lerp(from, to, i / 16f));
        f.Host.Release();
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_rub_across_the_card_scratches_it_once_and_reveals_the_same_picture_on_every_area(bool hornsOff, int revealed)
    {
        using var f = new RealLevelFixture(24);
        // Taking the horns off first is what turns the card from a losing one into a winning one;
        // the rub itself is the same in both cases.
        if (hornsOff)
        {
            f.Host.Tap(f.Spot("Role"));
            Assert.False(f.Spot("Role/Horns").ActiveSelf);
        }
        RubAcrossTheCard(f);

        Assert.True(f.Level.HasOperation("ClickScratch"));
        // The rub crosses three areas, yet one sound is expected: a second one would mean the
        // scratch had started again on a later area.
        Assert.Equal(1, f.OneShots(SoundName.effect_write));
        foreach (var area in Areas)
        {
            Assert.Equal(revealed == 0, f.Spot(area + "/Lose").ActiveSelf);
            Assert.Equal(revealed == 1, f.Spot(area + "/Win").ActiveSelf);
        }

        // At 0.5 s neither result may be open. The next step brings the total to 2.1 s, past both
        // the 1 s success and the 2 s failure, so one pair of waits serves both cases.
        f.Host.StepSeconds(0.5f);                    // the rub itself took a few frames
        Assert.False(f.ResultShown);
        f.Host.StepSeconds(1.6f);                    // a success opens after 1 s, a failure after 2 s
        Assert.True(f.ResultShown);
        Assert.Equal(hornsOff, RealLevelFixture.Saved("L24A0"));
        Assert.False(RealLevelFixture.Saved("L24A1") || RealLevelFixture.Saved("L24A2"));
    }

    [Fact]
    public void The_notice_pops_up_for_a_moment_and_a_tap_while_it_shows_does_not_keep_it_up()
    {
        using var f = new RealLevelFixture(24);
        var notice = f.Spot("Notice");
        Assert.False(notice.ActiveSelf);
        // The hidden notice has to rest at zero scale, because its pop-up grows from there to full
        // size within 0.15 s.
        Assert.Equal(Vector3.Zero, notice.LocalScale);

        f.Host.Tap(f.Spot("Sign"));
        Assert.True(notice.ActiveSelf);
        f.Host.StepSeconds(0.15f);
        Assert.Equal(Vector3.One, notice.LocalScale);
        f.Host.StepSeconds(0.45f);
        f.Host.Tap(f.Spot("Sign"));                   // at 0.6 s: nothing starts again
        f.Host.StepSeconds(0.5f);
        Assert.True(notice.ActiveSelf);
        f.Host.StepSeconds(0.15f);                   // 1.25 s after the first tap
        Assert.False(notice.ActiveSelf);
        Assert.True(notice.LocalScale.X < 0.01f, $"the notice should have shrunk away, at {notice.LocalScale}");

        f.Host.StepSeconds(0.05f);
        f.Host.Tap(f.Spot("Sign"));                   // 1.3 s: shown again, for its own 1.2 s
        Assert.True(notice.ActiveSelf);
        // The third tap starts a fresh 1.2 s: at 1.05 s the notice is still at full size, and 0.2
        // s later, at 1.25 s, it is gone.
        f.Host.StepSeconds(1.05f);                   // past where an answered second tap would have hidden it
        Assert.True(notice.ActiveSelf);
        Assert.Equal(Vector3.One, notice.LocalScale);
        f.Host.StepSeconds(0.2f);
        Assert.False(notice.ActiveSelf);
        Assert.False(f.ResultShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shovel_bites_while_the_dog_sits_there_and_goes_to_the_bag_once_he_has_run_off(bool fedFirst)
    {
        using var f = new RealLevelFixture(24);
        if (fedFirst)
        {
            // The bun must be in the bag before its slot can be dragged, so the test waits a
            // second after the tap.
            f.Host.Tap(f.Spot("Steamer/Bun"));
            f.Host.StepSeconds(1f);
            f.Host.Drag(f.Slot("L24BaoZi").Node, f.Spot("Dog/Sit/Feed"));
            Assert.False(f.Bag.HasItem("L24BaoZi"));
            // Just over a second after the feeding the dog has finished his run and stands at
            // DogRunX, to three decimals.
            f.Host.StepSeconds(1.05f);
            Assert.Equal(Level24.DogRunX, f.Spot("Dog/Lane/Run").LocalPosition.X, 3);
        }
        f.Host.Tap(f.Spot("Shovel"));
        // 2.1 s is long enough for the failure's 2 s delay, so the same wait shows the result when
        // he bites and its absence when the shovel is taken.
        f.Host.StepSeconds(2.1f);

        Assert.Equal(fedFirst, f.Bag.HasItem("L13Shovel"));
        Assert.Equal(!fedFirst, f.Spot("Shovel").ActiveSelf);
        Assert.Equal(!fedFirst, f.Spot("DogBite").ActiveSelf);
        Assert.Equal(!fedFirst, RealLevelFixture.Saved("L24A1"));
        Assert.Equal(!fedFirst, f.ResultShown);
    }

    [Fact]
    public void The_hole_answers_only_once_the_dog_has_gone()
    {
        using var f = new RealLevelFixture(24);
        f.Host.Tap(f.Spot("Hell/Hole"));
        Assert.False(f.Level.HasOperation("ClickHole"));
        f.Host.Tap(f.Spot("Steamer/Bun"));
        f.Host.StepSeconds(1f);
        // A refused drop must change nothing: the bun stays in the bag, and the drop does not
        // count as a click on the hole either.
        f.Host.Drag(f.Slot("L24BaoZi").Node, f.Spot("Hell/Hole/Dig"));   // the bun is for the dog
        Assert.True(f.Bag.HasItem("L24BaoZi"));
        Assert.False(f.Level.HasOperation("ClickHole"));

        f.Host.Drag(f.Slot("L24BaoZi").Node, f.Spot("Dog/Sit/Feed"));
        // No pause follows the feeding, so the hole has to answer from the moment the dog is fed,
        // not from the end of his run.
        f.Host.Tap(f.Spot("Hell/Hole"));
        Assert.True(f.Level.HasOperation("ClickHole"));
    }

    [Fact]
    public void The_hole_grants_its_achievement_three_seconds_on_as_the_blast_vanishes_into_the_distance()
    {
        using var f = new RealLevelFixture(24);
        // Feeding comes first because the hole ignores clicks while the dog is there. Calling the
        // methods directly skips the bag and the drag, so the times below count from the click.
        L(f).UseBaoZi();
        L(f).ClickHole();
        var blast = f.Spot("Hell/Blast");
        var sooty = f.Spot("Hell/Blast/Sooty").GetComponent<Image>()!;
        f.Host.StepSeconds(0.02f);
        Assert.True(f.Spot("Hell/Boss").ActiveSelf);
        Assert.True(f.Spot("RoleRush").ActiveSelf);
        Assert.False(f.Spot("Hell/Smoke").ActiveSelf);

        // This brings the total to 2.05 s: the boss is gone and the soot has faded out, but the
        // blast is still between full size and nothing.
        f.Host.StepSeconds(2.03f);
        Assert.False(f.Spot("Hell/Boss").ActiveSelf);
        Assert.True(blast.ActiveSelf);
        Assert.Equal(0f, sooty.Color.A, 3);
        Assert.True(blast.LocalScale.X is > 0.01f and < 0.99f, $"the blast should still be shrinking, at {blast.LocalScale}");

        f.Host.StepSeconds(0.9f);                    // 2.95 s after the tap
        Assert.False(RealLevelFixture.Saved("L24A2"));
        // At 3.05 s the flag is saved and the blast has come to rest at FlungY with zero scale;
        // the result follows within another 0.05 s.
        f.Host.StepSeconds(0.1f);
        Assert.True(RealLevelFixture.Saved("L24A2"));
        Assert.Equal(Level24.FlungY, blast.LocalPosition.Y, 3);
        Assert.Equal(Vector3.Zero, blast.LocalScale);
        f.Host.StepSeconds(0.05f);
        Assert.True(f.ResultShown);
    }

    [Fact]
    public void The_wheel_turns_seven_and_a_half_times_in_thirty_seconds_and_stays_put()
    {
        using var f = new RealLevelFixture(24);
        var wheel = f.Spot("Hell/Wheel");
        // Opening the level has already used up some game time. Taking it off the first step makes
        // that step end 15 s after the opening.
        double opened = f.Host.World.Clock.GameTime - f.OpenedAt;
        f.Host.StepSeconds(15f - (float)opened);
        // A dot product near 1 or -1 means no visible rotation, since a quaternion and its
        // negative turn a node alike. At an even speed the wheel would have made 3.75 turns here,
        // giving about 0.71 in size.
        Assert.True(Quaternion.Dot(Quaternion.Identity, wheel.LocalRotation) is < 0.999f and > -0.999f, "the wheel should be turning halfway");
        f.Host.StepSeconds(15.1f);
        // Seven full turns cancel out and leave the half turn, pi radians. The absolute value
        // below accepts either sign of the quaternion.
        var upsideDown = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        Assert.True(MathF.Abs(Quaternion.Dot(upsideDown, wheel.LocalRotation)) > 0.9999f, $"the wheel should stop half a turn round, at {wheel.LocalRotation}");
        var stopped = wheel.LocalRotation;
        f.Host.StepSeconds(2f);
        // The comparison is exact: a wheel that still crept after its 30 s would fail here.
        Assert.Equal(stopped, wheel.LocalRotation);
    }
}

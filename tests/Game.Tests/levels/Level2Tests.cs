/*
 * Plays level 2 on its real templates, moving from the desk to the phone popup and on to the card
 * draw or the settings. The helpers build on each other: Do runs a list of actions through the
 * same runner that replays solution files, OpenPhone puts the phone in the bag and opens it, and
 * OpenDraw then needs that open phone on its home screen. After the setup, tests step the clock to
 * chosen moments and check nodes, images, sounds, saved flags and the bag. The open phone is also
 * held in the static L2Phone.instance, which outlives a single test.
 */
using System.Numerics;
using Engine.Graphics;
using Game.Audio;
using Game.Levels;
using Game.UI;

namespace Game.Tests.Levels;

/// <summary>The rigged card draw on the real templates: every ending of its solution file replayed
/// through taps, holds and drags, and the phone's rules a play-through cannot show — the strict
/// long press, the guard's notice, the first cut, the lighter on a cracked card, the error storm
/// and the explosion's timeline.</summary>
public class Level2Tests
{
    /// <summary>
    /// Paths built on this prefix lie inside the phone popup, so lookups must name "L2Phone" as
    /// well; desk props such as "Cutter" are looked up without it.
    /// </summary>
    private const string S = "Root/Panel/Screen";

    private static RealLevelFixture Open() => new(2, "L2Phone");

    // ---------------------------------------------------------------- helpers

    private static void Do(RealLevelFixture f, params SolutionAction[] actions) =>
        SolutionRunner.Perform(f, new SolutionEnding { Name = "setup", Actions = actions.ToList() });

    /// <summary>
    /// Setting In makes the runner search the popup. Taps on desk props build their action directly
    /// and leave In unset.
    /// </summary>
    private static SolutionAction Tap(string path) => new SolutionAction { Tap = path, In = "L2Phone" };

    /// <summary>Picks up the phone and opens it on its home screen.</summary>
    private static L2Phone OpenPhone(RealLevelFixture f)
    {
        // The phone has to be in the bag before its item can be tapped, and the popup must be open
        // before GetPop is asked for it; the two waits leave time for each.
        Do(f, new SolutionAction { Tap = "PhoneOnDesk" }, new SolutionAction { Wait = 0.6f }, new SolutionAction { TapItem = "L2Phone" }, new SolutionAction { Wait = 0.3f });
        return f.Screen.GetPop<L2Phone>("L2Phone")!;
    }

    /// <summary>Uninstalls the guard and opens the card draw.</summary>
    private static void OpenDraw(RealLevelFixture f) =>
        Do(f, new SolutionAction { Hold = $"{S}/Desk/Guard", In = "L2Phone", For = 1.2f }, new SolutionAction { Wait = 0.2f },
            Tap($"{S}/Desk/GuardSpot/Bubble/Face"), new SolutionAction { Wait = 1.1f }, Tap($"{S}/Desk/App"), new SolutionAction { Wait = 0.2f });

    /// <summary>
    /// Gives a raw screen point for tests that press and release separately or tap whatever lies on
    /// top there, such as the dismiss sheet.
    /// </summary>
    private static Vector2 At(RealLevelFixture f, string path) => f.Host.ScreenPointOf(f.Spot(path, "L2Phone"));

    /// <summary>
    /// A node without an Image yields null here, and the test then fails at its first use of the
    /// result.
    /// </summary>
    private static Image Img(RealLevelFixture f, string path) => f.Spot(path, "L2Phone").GetComponent<Image>()!;

    // ---------------------------------------------------------------- the phone on the desk

    [Fact]
    public void Picking_up_the_phone_leaves_an_invisible_untappable_phone_that_gives_it_only_once()
    {
        using var f = Open();
        var desk = f.Spot("PhoneOnDesk").GetComponent<Image>()!;
        Assert.True(desk.Color.R < 0.7f, "the phone on the desk starts dark");
        OpenPhone(f);
        // The picked-up phone is made transparent and deaf to taps but stays active, since the
        // explosion later shows this same node again, white-hot.
        Assert.Equal(0f, desk.Color.A);
        Assert.False(desk.RaycastTarget);
        Assert.True(f.Spot("PhoneOnDesk").ActiveSelf);
        Assert.True(RealLevelFixture.Saved("L2H0"));
        Assert.Single(f.Bag.m_BusyItems, s => s.m_Info!.m_ItemName == "L2Phone");
        Assert.True(f.Screen.GetPop<PopBase>("L2Phone")!.Node.ActiveSelf);
        // The static instance and the popup registered with the screen must be one object, because
        // the level's card operations reach the phone through the static one.
        Assert.Same(L2Phone.instance, f.Screen.GetPop<PopBase>("L2Phone"));
    }

    // ---------------------------------------------------------------- long presses

    [Fact]
    public void Holding_the_guard_for_less_than_a_second_offers_nothing_and_a_tap_only_flashes_its_notice()
    {
        using var f = Open();
        var phone = OpenPhone(f);
        var bubble = f.Spot($"{S}/Desk/GuardSpot/Bubble", "L2Phone");
        f.Host.PressAt(At(f, $"{S}/Desk/Guard"));
        // 0.9 s is just under the one-second threshold: the press is still being timed and nothing
        // has been offered yet.
        f.Host.StepSeconds(0.9f);
        Assert.False(bubble.ActiveSelf);
        Assert.True(phone.isStart);
        f.Host.Release();
        // Letting go stops the timing and clears the start time. Zero stands for "no press
        // recorded", so an old press cannot fire later.
        Assert.False(phone.isStart);
        Assert.Equal(0f, phone.lastTime);
        Assert.False(bubble.ActiveSelf);
        // The release over the icon is a tap: the guard only says it is guarding.
        Assert.True(f.Spot($"{S}/Desk/Notice", "L2Phone").ActiveSelf);
        Assert.False(RealLevelFixture.Saved("L2H1"));
    }

    /// <summary>
    /// Checks the strict comparison inside the running phone by making the held time equal the
    /// threshold, then letting one more frame pass.
    /// </summary>
    [Fact]
    public void A_press_held_exactly_the_threshold_does_not_fire_and_fires_the_frame_after()
    {
        using var f = Open();
        var phone = OpenPhone(f);
        var bubble = f.Spot($"{S}/Desk/GuardSpot/Bubble", "L2Phone");
        phone.LongPress360(true);
        // Make this frame's game time exactly the threshold past the press, as the phone computes it.
        phone.lastTime = 0.5f;
        // The threshold is worked out from the current clock, so now minus lastTime equals ping
        // without rounding trouble. With the clock at 2.4, for example, a start of 0.5 gives a
        // ping of 1.9. The start must not be zero, which would count as no press.
        phone.ping = (float)f.Host.World.Clock.GameTime - phone.lastTime;
        // With no frame time the phone's update runs while the clock stands still, so the held
        // time stays exactly at the threshold.
        f.Host.FrameDelta = 0f;
        f.Host.Step();
        Assert.False(bubble.ActiveSelf);
        Assert.True(phone.isStart);

        // One ordinary frame adds a sixtieth of a second, enough to pass the threshold; firing
        // then stops the timing and clears the start.
        f.Host.FrameDelta = 1f / 60f;
        f.Host.Step();
        Assert.True(bubble.ActiveSelf);
        Assert.False(phone.isStart);
        Assert.Equal(0f, phone.lastTime);
        Assert.True(RealLevelFixture.Saved("L2H1"));
    }

    [Fact]
    public void The_long_press_bubble_pops_above_the_guard_catches_the_lifted_finger_and_can_be_dismissed_and_offered_again()
    {
        using var f = Open();
        var phone = OpenPhone(f);
        var bubble = f.Spot($"{S}/Desk/GuardSpot/Bubble", "L2Phone");
        var notice = f.Spot($"{S}/Desk/Notice", "L2Phone");
        // Opening the phone may already have clicked, so the test counts from here instead of
        // expecting a fixed total.
        int clicks = f.OneShots(SoundName.effect_mouseClick);

        f.Host.PressAt(At(f, $"{S}/Desk/Guard"));
        // The finger stays down past the threshold: the bubble has to appear during the hold, not
        // on release.
        f.Host.StepSeconds(1.1f);
        Assert.True(bubble.ActiveSelf);
        Assert.Equal(clicks + 1, f.OneShots(SoundName.effect_mouseClick));
        f.Host.StepSeconds(0.2f);
        Assert.Equal(150f, bubble.LocalPosition.Y, 2);
        Assert.Equal(1f, bubble.LocalScale.X, 3);
        f.Host.Release();
        Assert.False(notice.ActiveSelf);                    // lifted onto the dismiss sheet, not a tap on the icon
        Assert.True(bubble.ActiveSelf);

        // A tap beside the bubble dismisses it; it shrinks back into the icon.
        f.Host.TapAt(At(f, $"{S}/Desk/Music"));
        // The bubble counts as inactive at once, yet its scale and height still have to run back
        // to zero in the next 0.2 s, ready for the next pop.
        Assert.False(bubble.ActiveSelf);
        Assert.False(f.Spot($"{S}/Desk/GuardSpot/Bubble/Dismiss", "L2Phone").ActiveSelf);
        f.Host.StepSeconds(0.2f);
        Assert.Equal(0f, bubble.LocalScale.X, 3);
        Assert.Equal(0f, bubble.LocalPosition.Y, 2);
        Assert.True(f.Spot($"{S}/Desk/Guard", "L2Phone").ActiveSelf);

        // Dismissing switched the sheet off as well, so a second hold must bring back both the
        // bubble and its sheet.
        Do(f, new SolutionAction { Hold = $"{S}/Desk/Guard", In = "L2Phone", For = 1.2f });
        Assert.True(bubble.ActiveSelf);
        Assert.True(f.Spot($"{S}/Desk/GuardSpot/Bubble/Dismiss", "L2Phone").ActiveSelf);
        Assert.False(phone.isPressApp);
    }

    [Fact]
    public void Only_the_card_draw_icon_flips_the_press_side_and_pressing_it_hides_the_guard_bubble_first()
    {
        using var f = Open();
        var phone = OpenPhone(f);
        var bubble = f.Spot($"{S}/Desk/GuardSpot/Bubble", "L2Phone");
        Do(f, new SolutionAction { Hold = $"{S}/Desk/Guard", In = "L2Phone", For = 1.2f });
        Assert.True(bubble.ActiveSelf);

        // The bubble's dismiss sheet covers the icons, so this comes from code, as a second finger would.
        phone.LongPressAPP(true);
        Assert.False(bubble.ActiveSelf);
        Assert.True(phone.isPressApp);
        // A start time above zero shows that the card draw's press is now being timed in place of
        // the guard's finished one.
        Assert.True(phone.lastTime > 0f);
        phone.LongPress360(false);
        Assert.True(phone.isPressApp);                      // the guard's events leave it alone
        // Only the card draw's own release ends its press, turning the side flag off and clearing
        // the start time.
        phone.LongPressAPP(false);
        Assert.False(phone.isPressApp);
        Assert.Equal(0f, phone.lastTime);
    }

    [Fact]
    public void Holding_the_card_draw_offers_its_uninstall_panel_once_and_cancelling_puts_it_away()
    {
        using var f = Open();
        OpenPhone(f);
        var panel = f.Spot($"{S}/Desk/AppSpot/Uninstall", "L2Phone");
        // The hold lasts 0.2 s beyond the threshold, and the wait after it lets the panel finish
        // growing to full size 150 above its spot.
        Do(f, new SolutionAction { Hold = $"{S}/Desk/App", In = "L2Phone", For = 1.2f }, new SolutionAction { Wait = 0.2f });
        Assert.True(panel.ActiveSelf);
        Assert.Equal(150f, panel.LocalPosition.Y, 2);
        Assert.Equal(1f, panel.LocalScale.X, 3);
        // The release at the end of a long press must not count as a tap: it neither opens the
        // draw nor flashes the guard's notice.
        Assert.False(f.Spot($"{S}/Draw", "L2Phone").ActiveSelf);
        Assert.False(f.Spot($"{S}/Desk/Notice", "L2Phone").ActiveSelf);

        f.Host.TapAt(At(f, $"{S}/Desk/AppSpot/Uninstall/No"));
        Assert.False(panel.ActiveSelf);
        f.Host.StepSeconds(0.2f);
        Assert.Equal(0f, panel.LocalScale.X, 3);
        Assert.True(f.Spot($"{S}/Desk/App", "L2Phone").ActiveSelf);
        // Three seconds leave room for a delayed result, so this shows that cancelling never
        // starts an ending.
        f.Host.StepSeconds(3f);
        Assert.False(f.ResultShown);
    }

    // ---------------------------------------------------------------- the guard

    [Fact]
    public void With_the_guard_present_the_card_draw_only_flashes_the_notice_yet_records_its_step()
    {
        using var f = Open();
        OpenPhone(f);
        f.Host.Tap(f.Spot($"{S}/Desk/App", "L2Phone"));
        Assert.True(f.Spot($"{S}/Desk/Notice", "L2Phone").ActiveSelf);
        Assert.False(f.Spot($"{S}/Draw", "L2Phone").ActiveSelf);
        Assert.True(f.Spot($"{S}/Desk", "L2Phone").ActiveSelf);
        // The step is saved although the tap was refused: the flag records the attempt, not an
        // opened draw.
        Assert.True(RealLevelFixture.Saved("L2H3"));
    }

    [Fact]
    public void Two_taps_on_the_guard_within_its_notice_flash_it_once()
    {
        using var f = Open();
        OpenPhone(f);
        var notice = f.Spot($"{S}/Desk/Notice", "L2Phone");
        f.Host.Tap(f.Spot($"{S}/Desk/Guard", "L2Phone"));
        f.Host.StepSeconds(0.5f);
        f.Host.Tap(f.Spot($"{S}/Desk/Guard", "L2Phone"));
        // Still full size right after the second tap: a restarted notice would have begun growing
        // again from zero.
        Assert.Equal(1f, notice.LocalScale.X, 3);
        f.Host.StepSeconds(0.6f);                           // 1.1 s after the first tap: a restart would still show it
        Assert.False(notice.ActiveSelf);
        Assert.Equal(0f, notice.LocalScale.X, 3);
    }

    [Fact]
    public void The_uninstalled_guard_spins_away_in_a_second_and_then_the_card_draw_opens()
    {
        using var f = Open();
        OpenPhone(f);
        var guard = f.Spot($"{S}/Desk/Guard", "L2Phone");
        Do(f, new SolutionAction { Hold = $"{S}/Desk/Guard", In = "L2Phone", For = 1.2f }, new SolutionAction { Wait = 0.2f },
            Tap($"{S}/Desk/GuardSpot/Bubble/Face"));
        Assert.True(RealLevelFixture.Saved("L2H2"));
        Assert.False(f.Spot($"{S}/Desk/GuardSpot/Bubble", "L2Phone").ActiveSelf);
        // Halfway through the one-second spin the guard is part shrunk and turned but still
        // active, and while it is active it goes on blocking the card draw.
        f.Host.StepSeconds(0.5f);
        Assert.True(guard.ActiveSelf);
        Assert.InRange(guard.LocalScale.X, 0.2f, 0.8f);
        Assert.NotEqual(Quaternion.Identity, guard.LocalRotation);
        f.Host.Tap(f.Spot($"{S}/Desk/App", "L2Phone"));   // still there while it spins: blocked
        Assert.False(f.Spot($"{S}/Draw", "L2Phone").ActiveSelf);

        // By now 1.7 s have passed since the uninstall, so the guard is inactive and the same tap
        // on the card draw gets through.
        f.Host.StepSeconds(1.2f);
        Assert.False(guard.ActiveSelf);
        f.Host.Tap(f.Spot($"{S}/Desk/App", "L2Phone"));
        Assert.True(f.Spot($"{S}/Draw", "L2Phone").ActiveSelf);
        Assert.False(f.Spot($"{S}/Desk", "L2Phone").ActiveSelf);
        // Home and draw swap places: whenever one of the two is active the other must be off, in
        // both directions.
        f.Host.Tap(f.Spot($"{S}/Home", "L2Phone"));
        Assert.True(f.Spot($"{S}/Desk", "L2Phone").ActiveSelf);
        Assert.False(f.Spot($"{S}/Draw", "L2Phone").ActiveSelf);
    }

    // ---------------------------------------------------------------- the card

    [Fact]
    public void The_first_cut_cracks_the_card_after_locking_card_and_draw_button_and_keeps_the_cutter()
    {
        using var f = Open();
        // The cutter has to be in the bag before it can be chosen there; its item name is L2Knife,
        // not the name of the prop.
        Do(f, new SolutionAction { Tap = "Cutter" }, new SolutionAction { Wait = 0.6f });
        OpenPhone(f);
        OpenDraw(f);
        var face = Img(f, $"{S}/Draw/Card/Face");
        var draw = Img(f, $"{S}/Draw/DrawButton");
        var stroke = Img(f, $"{S}/Draw/Card/Cut1");
        Do(f, new SolutionAction { TapItem = "L2Knife" }, Tap($"{S}/Draw/Card/Face"));
        Assert.Equal(1, f.OneShots(SoundName.effect_sword));
        // Card and draw button go deaf as soon as the cut begins, so neither a second cut nor a
        // draw can start in the middle of the stroke.
        Assert.False(face.RaycastTarget);
        Assert.False(draw.RaycastTarget);
        // At 0.3 s the stroke is fully drawn, but the crack and its sound have not come yet; they
        // follow by 0.8 s.
        f.Host.StepSeconds(0.3f);
        Assert.Equal(1f, stroke.FillAmount, 3);
        Assert.False(f.Spot($"{S}/Draw/Card/Crack", "L2Phone").ActiveSelf);
        Assert.Equal(0, f.OneShots(SoundName.effect_cardBroked));

        f.Host.StepSeconds(0.5f);
        Assert.True(f.Spot($"{S}/Draw/Card/Crack", "L2Phone").ActiveSelf);
        Assert.Equal(1, f.OneShots(SoundName.effect_cardBroked));
        Assert.True(face.RaycastTarget);
        Assert.True(draw.RaycastTarget);
        // The stroke is hidden by fading it, with its node back at normal scale, while the second
        // stroke stays unfilled for the next cut.
        Assert.Equal(0f, stroke.Color.A, 3);
        Assert.Equal(1f, stroke.Node.LocalScale.X, 3);
        Assert.True(f.Bag.HasItem("L2Knife"));
        Assert.Equal(0f, Img(f, $"{S}/Draw/Card/Cut2").FillAmount);
        // One cut is not an ending: five seconds later there is still no result, and the cutter
        // remains in the bag for the second cut.
        f.Host.StepSeconds(5f);
        Assert.False(f.ResultShown);
        Assert.False(RealLevelFixture.Saved("L2A2"));
    }

    [Fact]
    public void The_second_cut_takes_the_cutter_at_once_and_the_halves_fade_in_then_out()
    {
        using var f = Open();
        Do(f, new SolutionAction { Tap = "Cutter" }, new SolutionAction { Wait = 0.6f });
        OpenPhone(f);
        OpenDraw(f);
        // The 0.8 s wait is needed because the card ignores taps until the first cut is finished;
        // an earlier second tap would be lost.
        Do(f, new SolutionAction { TapItem = "L2Knife" }, Tap($"{S}/Draw/Card/Face"), new SolutionAction { Wait = 0.8f }, Tap($"{S}/Draw/Card/Face"));
        Assert.False(f.Bag.HasItem("L2Knife"));
        Assert.True(RealLevelFixture.Saved("L2A2"));
        var broken = Img(f, $"{S}/Draw/Card/Broken");
        // At 1.65 s the halves have nearly reached full strength while the card and its crack have
        // nearly faded out, just before the fade-out begins.
        f.Host.StepSeconds(1.65f);
        Assert.True(broken.Node.ActiveSelf);
        Assert.True(broken.Color.A > 0.9f);
        Assert.Equal(0.8f, broken.Node.LocalScale.X, 2);
        Assert.Equal(0.9f, broken.Node.LocalScale.Y, 2);
        Assert.True(Img(f, $"{S}/Draw/Card").Color.A < 0.1f);
        Assert.True(Img(f, $"{S}/Draw/Card/Crack").Color.A < 0.1f);
        // From 1.7 s the halves fade out; the result takes over at 2 s.
        f.Host.StepSeconds(0.25f);
        Assert.InRange(broken.Color.A, 0.05f, 0.95f);
        Assert.False(f.ResultShown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_lighter_burns_the_card_to_ashes_and_the_crack_with_it_only_if_there_is_one(bool cracked)
    {
        using var f = Open();
        Do(f, new SolutionAction { Tap = "Cutter" }, new SolutionAction { Wait = 0.6f }, new SolutionAction { Tap = "Lighter" }, new SolutionAction { Wait = 0.6f });
        OpenPhone(f);
        OpenDraw(f);
        if (cracked) Do(f, new SolutionAction { TapItem = "L2Knife" }, Tap($"{S}/Draw/Card/Face"), new SolutionAction { Wait = 0.8f });
        var crack = Img(f, $"{S}/Draw/Card/Crack");
        // Confirms the setup: without the first cut there must be no crack, or the two cases would
        // test the same thing.
        Assert.Equal(cracked, crack.Node.ActiveSelf);

        Do(f, new SolutionAction { TapItem = "L2Torches" }, Tap($"{S}/Draw/Card/Face"));
        Assert.False(f.Bag.HasItem("L2Torches"));
        Assert.True(f.Spot($"{S}/Draw/Card/Fire", "L2Phone").ActiveSelf);
        Assert.True(RealLevelFixture.Saved("L2A1"));
        // One second in, the ashes are partly visible. An existing crack fades along with the
        // card, while an unused one keeps its full alpha because the fire leaves it alone.
        f.Host.StepSeconds(1f);
        Assert.InRange(Img(f, $"{S}/Draw/Card/Ashes").Color.A, 0.2f, 0.95f);
        if (cracked) Assert.InRange(crack.Color.A, 0.05f, 0.8f);
        else Assert.Equal(1f, crack.Color.A);
        // At 2.1 s the fire is out, the card is fully transparent and the ashes are solid.
        f.Host.StepSeconds(1.1f);
        Assert.False(f.Spot($"{S}/Draw/Card/Fire", "L2Phone").ActiveSelf);
        Assert.Equal(0f, Img(f, $"{S}/Draw/Card").Color.A, 3);
        Assert.Equal(1f, Img(f, $"{S}/Draw/Card/Ashes").Color.A, 3);
        // A burnt crack disappears through its alpha alone: its node stays active, so checking
        // only the active state would not show the burning.
        Assert.Equal(cracked, crack.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_draw_flips_a_cracked_card_into_the_R_card_and_an_intact_one_into_the_SSR(bool cracked)
    {
        using var f = Open();
        Do(f, new SolutionAction { Tap = "Cutter" }, new SolutionAction { Wait = 0.6f });
        OpenPhone(f);
        OpenDraw(f);
        // The crack decides the draw: one cut beforehand leads to the R card and the L2A0 ending,
        // an untouched card to the SSR.
        if (cracked) Do(f, new SolutionAction { TapItem = "L2Knife" }, Tap($"{S}/Draw/Card/Face"), new SolutionAction { Wait = 0.8f });
        var card = f.Spot($"{S}/Draw/Card", "L2Phone");
        Do(f, Tap($"{S}/Draw/DrawButton"));
        // The draw button and Home both go deaf at once, so the player can neither draw again nor
        // leave while the card is turning.
        Assert.False(Img(f, $"{S}/Draw/DrawButton").RaycastTarget);
        Assert.False(Img(f, $"{S}/Home").RaycastTarget);
        // The flags are saved at the tap, well before the card shows its new face.
        Assert.Equal(cracked, RealLevelFixture.Saved("L2H6"));
        Assert.Equal(cracked, RealLevelFixture.Saved("L2A0"));

        // Caught in mid-flip: the card is squeezed narrow and neither new face is shown yet, but
        // the sound already gives the outcome away.
        f.Host.StepSeconds(2.25f);
        Assert.InRange(card.LocalScale.X, 0f, 0.7f);
        Assert.False(f.Spot($"{S}/Draw/Card/R", "L2Phone").ActiveSelf);
        Assert.False(f.Spot($"{S}/Draw/Card/SSR", "L2Phone").ActiveSelf);
        Assert.Equal(cracked ? 1 : 0, f.OneShots(SoundName.effect_books));
        Assert.Equal(cracked ? 0 : 1, f.OneShots(SoundName.effect_drawCard));

        // At 3.05 s the card is back to full width with exactly one of the two faces on it, and
        // the crack is hidden in both cases.
        f.Host.StepSeconds(0.8f);
        Assert.Equal(1f, card.LocalScale.X, 3);
        Assert.Equal(cracked, f.Spot($"{S}/Draw/Card/R", "L2Phone").ActiveSelf);
        Assert.Equal(!cracked, f.Spot($"{S}/Draw/Card/SSR", "L2Phone").ActiveSelf);
        Assert.False(f.Spot($"{S}/Draw/Card/Crack", "L2Phone").ActiveSelf);
        Assert.Equal(new Vector3(0, 50, 0), card.LocalPosition);      // the shake ends where it started
    }

    [Fact]
    public void Without_a_live_phone_the_cutter_and_lighter_operations_do_nothing()
    {
        using var f = Open();
        var level = (Level2)f.Level;
        // The field is static and may still hold a phone from an earlier test, so it is cleared to
        // get the case without a phone.
        L2Phone.instance = null;                            // no phone opened yet in this process either
        level.OnDragKnife();
        level.OnDragTorches();
        // Four seconds give any delayed sound or result time to come, and the error list shows
        // that the missing phone caused no failure either.
        f.Host.StepSeconds(4f);
        Assert.Equal(0, f.OneShots(SoundName.effect_sword));
        Assert.Equal(0, f.OneShots(SoundName.effect_fire));
        Assert.False(f.ResultShown);
        Assert.Empty(f.Host.Errors);
    }

    // ---------------------------------------------------------------- the settings traps

    [Fact]
    public void The_error_storm_pops_every_dialog_once_until_3_4_s_after_the_tap()
    {
        using var f = Open();
        var phone = OpenPhone(f);
        Do(f, Tap($"{S}/Desk/Dock/Settings"), new SolutionAction { Wait = 0.2f }, Tap($"{S}/Setting/Manager"));
        Assert.True(f.Spot($"{S}/Setting/Manager/On", "L2Phone").ActiveSelf);
        // The first dialog appears with the next frame after the tap, at a fixed place rather than
        // a drawn one.
        f.Host.Step();
        var first = phone.faultBounced[0];
        Assert.True(first.Node.ActiveSelf);
        Assert.Equal(new Vector3(0, 40, 0), first.Node.LocalPosition);
        Assert.Equal(1, f.OneShots(SoundName.effect_faultBounced));
        Assert.Equal(1, phone.faultBounced.Count(d => d.Node.ActiveSelf));

        f.Host.StepSeconds(1.45f);                          // 1.5 s after the tap: still just the first
        Assert.Equal(1, phone.faultBounced.Count(d => d.Node.ActiveSelf));
        f.Host.StepSeconds(0.15f);
        Assert.Equal(2, phone.faultBounced.Count(d => d.Node.ActiveSelf));
        // Between 1.6 s and 3.3 s the count goes from 2 to 19: 17 more in 1.7 s, or about one
        // every 0.1 s. The last one follows before 3.45 s.
        f.Host.StepSeconds(1.7f);                           // 3.3 s
        Assert.Equal(19, phone.faultBounced.Count(d => d.Node.ActiveSelf));
        f.Host.StepSeconds(0.15f);                          // 3.45 s
        Assert.All(phone.faultBounced, d => Assert.True(d.Node.ActiveSelf));
        Assert.Equal(0.8f, first.Node.LocalScale.X, 3);
        // The first dialog is skipped because its place is fixed. The others are drawn as whole
        // numbers with the upper end left out, hence 149 and 299 instead of 150 and 300.
        foreach (var d in phone.faultBounced.Skip(1))
        {
            Assert.InRange(d.Node.LocalPosition.X, -150f, 149f);
            Assert.InRange(d.Node.LocalPosition.Y, -300f, 299f);
        }
        Assert.Equal(phone.faultBounced, phone.que.ToArray());   // each used once, the rotation back in order
        // The sound belongs to the storm as a whole: it played with the first dialog and is not
        // repeated for the later ones.
        Assert.Equal(1, f.OneShots(SoundName.effect_faultBounced));
        Assert.False(f.ResultShown);
        Assert.False(RealLevelFixture.Saved("L2A0") || RealLevelFixture.Saved("L2A1") || RealLevelFixture.Saved("L2A2"));
    }

    [Fact]
    public void Overclocking_heats_the_phone_closes_it_after_a_second_and_blows_it_up_on_the_desk()
    {
        using var f = Open();
        OpenPhone(f);
        var pop = f.Screen.GetPop<PopBase>("L2Phone")!;
        var black = f.Spot("Flight/BlackScreen");
        Do(f, Tap($"{S}/Desk/Dock/Settings"), new SolutionAction { Wait = 0.2f }, Tap($"{S}/Setting/OverClock"));
        f.Host.Step();
        Assert.True(f.Spot($"{S}/Hot", "L2Phone").ActiveSelf);
        Assert.Equal(1, f.OneShots(SoundName.effect_alarm));
        // Just before the first second is over the phone is only hot: it is still in the bag and
        // its popup is still open.
        f.Host.StepSeconds(0.85f);
        Assert.True(f.Bag.HasItem("L2Phone"));
        Assert.True(pop.Node.ActiveSelf);

        f.Host.StepSeconds(0.2f);                           // 1.05 s: the phone dies
        // The dead phone leaves the bag and its popup closes, and from here a black screen outside
        // the popup takes over the animation.
        Assert.False(f.Bag.HasItem("L2Phone"));
        Assert.False(pop.Node.ActiveSelf);
        Assert.True(black.ActiveSelf);
        f.Host.StepSeconds(1f);                             // 2.05 s: flying back to the desk
        Assert.True(black.ActiveSelf);
        Assert.InRange(black.LocalScale.X, 0.05f, 0.75f);      // shrinking from the close-up's 0.8
        f.Host.StepSeconds(1f);                             // 3.05 s: landed; the phone is white-hot
        Assert.False(black.ActiveSelf);
        // The flight has to end exactly here, where the desk phone then appears in full white; the
        // explosion has not sounded yet.
        Assert.Equal(new Vector3(280, 230, 0), black.LocalPosition);
        Assert.Equal(Engine.Mathx.Color.White, f.Spot("PhoneOnDesk").GetComponent<Image>()!.Color);
        Assert.Equal(0, f.OneShots(SoundName.effect_phoneExplosion));
        f.Host.StepSeconds(0.5f);                           // 3.55 s
        Assert.True(f.Spot("Explosion").ActiveSelf);
        Assert.Equal(1, f.OneShots(SoundName.effect_phoneExplosion));
        // The desk phone stays visible under the start of the explosion and is swapped for the
        // broken one only half a second later.
        Assert.True(f.Spot("PhoneOnDesk").ActiveSelf);
        f.Host.StepSeconds(0.5f);                           // 4.05 s
        Assert.False(f.Spot("PhoneOnDesk").ActiveSelf);
        Assert.True(f.Spot("BrokenPhone").ActiveSelf);
        Assert.True(f.Spot("Role").ActiveSelf);
        // The last swap, from Role to Remorse, comes before the result, so the player sees the
        // aftermath first.
        f.Host.StepSeconds(0.5f);                           // 4.55 s
        Assert.False(f.Spot("Role").ActiveSelf);
        Assert.True(f.Spot("Remorse").ActiveSelf);
        Assert.False(f.ResultShown);
    }

    // ---------------------------------------------------------------- everything answers

    [Theory]
    [InlineData("Desk/Map")]
    [InlineData("Desk/Clock")]
    [InlineData("Desk/Music")]
    [InlineData("Desk/Dock/Chat")]
    public void Apps_that_do_nothing_here_wiggle_and_click(string app)
    {
        using var f = Open();
        OpenPhone(f);
        int clicks = f.OneShots(SoundName.effect_mouseClick);
        var icon = f.Spot($"{S}/{app}", "L2Phone");
        f.Host.Tap(icon);
        Assert.Equal(clicks + 1, f.OneShots(SoundName.effect_mouseClick));
        // At 0.1 s the icon is caught in mid-wiggle; by 0.5 s it must be straight again, to one
        // decimal to allow for rounding in the angle.
        f.Host.StepSeconds(0.1f);
        Assert.NotEqual(Quaternion.Identity, icon.LocalRotation);
        f.Host.StepSeconds(0.4f);
        Assert.Equal(0f, icon.LocalEulerAngles.Z, 1);
        Assert.True(f.Spot($"{S}/Desk", "L2Phone").ActiveSelf);
    }

    [Theory]
    [InlineData("Parcel")]
    [InlineData("Candle")]
    public void Props_on_the_desk_rock_and_click_when_tapped(string prop)
    {
        using var f = Open();
        var node = f.Spot(prop);
        f.Host.Tap(node);
        // No click sound comes before this tap in the fresh fixture, so a plain count of one is
        // enough and no starting count is needed.
        Assert.Equal(1, f.OneShots(SoundName.effect_gameclick));
        f.Host.StepSeconds(0.1f);
        Assert.NotEqual(0f, node.LocalEulerAngles.Z, 1);
        f.Host.StepSeconds(0.4f);
        Assert.Equal(0f, node.LocalEulerAngles.Z, 1);
        Assert.False(f.ResultShown);
    }

    [Fact]
    public void A_plain_tap_on_the_card_wobbles_it_and_settings_go_back_home()
    {
        using var f = Open();
        OpenPhone(f);
        Do(f, Tap($"{S}/Desk/Dock/Settings"));
        Assert.True(f.Spot($"{S}/Setting", "L2Phone").ActiveSelf);
        Assert.False(f.Spot($"{S}/Desk", "L2Phone").ActiveSelf);
        // A tap on the Wifi row must not get in the way: Back still has to lead home straight
        // after it.
        f.Host.Tap(f.Spot($"{S}/Setting/Wifi", "L2Phone"));
        f.Host.Tap(f.Spot($"{S}/Setting/Back", "L2Phone"));
        Assert.True(f.Spot($"{S}/Desk", "L2Phone").ActiveSelf);
        Assert.False(f.Spot($"{S}/Setting", "L2Phone").ActiveSelf);

        // This works only because Back has returned to the home screen: the helper presses icons
        // that lie on it.
        OpenDraw(f);
        var card = f.Spot($"{S}/Draw/Card", "L2Phone");
        // No bag item is chosen, so the tap neither cuts nor burns: the card records TapCard,
        // wobbles and leads to no result.
        f.Host.Tap(card);
        Assert.True(f.Level.HasOperation("TapCard"));
        f.Host.StepSeconds(0.1f);
        Assert.NotEqual(Quaternion.Identity, card.LocalRotation);
        Assert.False(f.ResultShown);
    }
}

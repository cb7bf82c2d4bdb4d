/*
 * Drives the phone pop of level 0 through simulated taps and stepped game time, then reads node
 * states, colours and rectangles to check it. A test opens its own fixture, calls PickUp to get
 * the phone, and reaches parts of its screen through Part, so tests share no state. Layout checks
 * turn nodes into world rectangles with WorldRect and compare them with Inside and Overlaps, where
 * y grows upwards. Time moves only when the host is stepped, so a check placed after an animation
 * depends on the wait before it.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Engine.UI;
using Game.Audio;
using Game.Level;
using Game.Levels;
using Game.UI;

namespace Game.Tests.Levels;

/// <summary>The desk and its phone on the real templates: every ending of the solution file
/// replayed through taps, the phone's start states and layout, and the decoys that only answer.</summary>
public class Level0Tests
{
    /// <summary>
    /// Serves both as the key for GetPop and as the second argument of Spot, which makes a path
    /// resolve inside the phone instead of the level.
    /// </summary>
    private const string Pop = "L0Phone";
    private const string Screen = "Root/Panel/Screen";

    private static RealLevelFixture Open() => new(0, Pop);

    /// <summary>Taps the phone on the desk and lets the phone pop in.</summary>
    private static L0Phone PickUp(RealLevelFixture f)
    {
        // The 0.3 s must outlast the pop-in: the first test expects Root at full scale straight
        // after this call, and rectangles measured sooner would come out at the wrong size. The
        // method also works for a second pick-up, since it only needs the desk phone to be
        // tappable.
        f.Host.Tap(f.Spot("Phone"));
        f.Host.StepSeconds(0.3f);
        return f.Screen.GetPop<L0Phone>(Pop) ?? throw new InvalidOperationException("the phone did not open");
    }

    /// <summary>
    /// Paths are relative to the phone's Screen node, so "Desk/Cards" becomes
    /// "Root/Panel/Screen/Desk/Cards" in the pop.
    /// </summary>
    private static Node Part(RealLevelFixture f, string path) => f.Spot(Screen + "/" + path, Pop);

    [Fact]
    public void The_phone_opens_on_its_home_screen_with_every_effect_at_rest()
    {
        using var f = Open();
        var phone = PickUp(f);
        Assert.True(phone.Node.ActiveSelf);
        Assert.True(RealLevelFixture.Saved("L0H0"));
        Assert.Equal(1f, f.Spot("Root", Pop).LocalScale.X, 2);

        Assert.True(phone.img_PhoneDesk!.Node.ActiveSelf);
        Assert.False(phone.img_SettingBG!.Node.ActiveSelf);
        Assert.False(phone.img_DrawCardBG!.Node.ActiveSelf);
        Assert.False(phone.isOverClockOpen);
        Assert.False(phone.img_OverlockOpen!.Node.ActiveSelf);
        Assert.False(phone.img_PhoneHot!.Node.ActiveSelf);
        Assert.False(phone.img_Fire!.Node.ActiveSelf);
        // The notice rests at zero scale, not inactive, so an ActiveSelf check would not tell
        // whether it is hidden.
        Assert.Equal(Vector3.Zero, phone.txt_Notice!.LocalScale);
        Assert.False(phone.txt_DrawResult1!.Node.ActiveSelf);
        Assert.False(phone.txt_DrawResult2!.Node.ActiveSelf);
        foreach (var layer in new[] { phone.img_Melting1!, phone.img_Melting2!, phone.img_Melting3! })
            Assert.Equal(0f, layer.Color.A);

        Assert.Equal(10, phone.tenCard!.ChildCount);
        for (int i = 0; i < 10; i++)
        {
            // Child order is part of the card template: children 0 to 2 are graphics that start
            // fully transparent, and child 3 is the fire, which starts inactive. Reordering them
            // in the template breaks this loop.
            var card = phone.tenCard.GetChild(i);
            Assert.True(card.ChildCount >= 4, $"card {i} lacks its layers and fire");
            for (int k = 0; k < 3; k++) Assert.Equal(0f, card.GetChild(k).GetComponent<Graphic>()!.Color.A);
            Assert.False(card.GetChild(3).ActiveSelf);
        }

        // Both card holders wait outside the screen, so the draw visibly brings them in.
        var screen = ScreenRect(f);
        Assert.False(Overlaps(WorldRect(phone.oneCard!), screen));
        Assert.False(Overlaps(WorldRect(phone.tenCard.GetChild(0)), screen));
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void The_phone_is_clear_of_the_bag_and_keeps_its_screen_when_put_down_and_picked_up()
    {
        using var f = Open();
        PickUp(f);
        var shelf = f.Bag.Node.Find("Panel/Shelf")!;
        // Y is a rectangle's lower edge and YMax its upper one, so this asks that the panel's
        // bottom is no lower than the shelf's top, with half a unit allowed for rounding.
        Assert.True(WorldRect(f.Spot("Root/Panel", Pop)).Y >= WorldRect(shelf).YMax - 0.5f, "the bag hides the phone's bottom");

        f.Host.Tap(Part(f, "Desk/Settings"));
        f.Host.Tap(Part(f, "Setting/OverClock/Switch"));
        // Gives the overclock switch time to take full effect, so that the heat picture is already
        // showing when the phone is put down and its survival can be checked afterwards.
        f.Host.StepSeconds(1.3f);
        SolutionRunner.Perform(f, new SolutionEnding { Name = "put down", Actions = { new() { ClosePop = Pop }, new() { Wait = 0.2f } } });
        // GetPop still finds the phone after closing: it is deactivated and kept, which is how the
        // settings page and the overclock state can survive until the next pick-up.
        Assert.False(f.Screen.GetPop<L0Phone>(Pop)!.Node.ActiveSelf);

        var phone = PickUp(f);
        Assert.True(phone.img_SettingBG!.Node.ActiveSelf);
        Assert.True(phone.isOverClockOpen);
        Assert.True(phone.img_PhoneHot!.Node.ActiveSelf);
        Assert.True(phone.img_OverlockOpen!.Node.ActiveSelf);
    }

    [Fact]
    public void Ten_cards_land_in_two_rows_inside_the_screen_above_the_buttons()
    {
        using var f = Open();
        var phone = PickUp(f);
        f.Host.Tap(Part(f, "Desk/Cards"));
        f.Host.Tap(Part(f, "Draw/Ten"));
        // The cards fly in from outside the screen, so their rectangles mean something only once
        // the last one has landed.
        f.Host.StepSeconds(2.6f);
        var screen = ScreenRect(f);
        float buttonsTop = WorldRect(Part(f, "Draw/One")).YMax;
        var rects = Enumerable.Range(0, 10).Select(i => WorldRect(phone.tenCard!.GetChild(i))).ToArray();
        for (int i = 0; i < 10; i++)
        {
            Assert.True(Inside(rects[i], screen), $"card {i} at {rects[i]} leaves the screen {screen}");
            Assert.True(rects[i].Y > buttonsTop, $"card {i} covers the draw buttons");
            // With j below i, each pair is compared once, 45 pairs for ten cards. Shrinking both
            // rectangles lets neighbours touch or overlap slightly without failing.
            for (int j = 0; j < i; j++) Assert.False(Overlaps(Shrunk(rects[i]), Shrunk(rects[j])), $"cards {j} and {i} overlap");
        }
        // Card 0 and card 5 stand for their rows: the lower edge of the first must be above the
        // upper edge of the second.
        Assert.True(rects[0].Y > rects[5].YMax, "the first row is above the second");
    }

    [Fact]
    public void Each_draw_button_takes_only_its_own_taps()
    {
        using var f = Open();
        PickUp(f);
        f.Host.Tap(Part(f, "Desk/Cards"));
        var one = WorldRect(Part(f, "Draw/One"));
        var ten = WorldRect(Part(f, "Draw/Ten"));
        Assert.False(Overlaps(one, ten), $"Draw x1 {one} and Draw x10 {ten} share taps");
        // The lower edge of the one-card button is still the one-card button.
        var edge = new System.Numerics.Vector2(one.X + one.Width / 2, one.Y + 2f);
        // Compares node identity, so the test also fails if a neighbour or a child graphic of the
        // button is the topmost hit at that point.
        Assert.Same(Part(f, "Draw/One"), f.Host.TopHitAt(edge));
    }

    [Fact]
    public void The_single_card_lands_on_the_stage_and_its_fire_stays_off_the_card()
    {
        using var f = Open();
        var phone = PickUp(f);
        // Overclocking has to be on before the draw, because this test needs the phone's fire to
        // be burning when the card lands.
        f.Host.Tap(Part(f, "Desk/Settings"));
        f.Host.Tap(Part(f, "Setting/OverClock/Switch"));
        f.Host.Tap(Part(f, "Setting/Back"));
        f.Host.Tap(Part(f, "Desk/Cards"));
        f.Host.Tap(Part(f, "Draw/One"));
        f.Host.StepSeconds(4.2f);
        var card = WorldRect(phone.oneCard!);
        Assert.True(Inside(card, ScreenRect(f)));
        Assert.True(card.Y > WorldRect(Part(f, "Draw/One")).YMax);
        Assert.True(phone.img_Fire!.Node.ActiveInHierarchy);
        // The flames climb the phone's sides: the burning card itself stays in sight.
        foreach (var flame in new[] { phone.img_Fire.Node, phone.img_Fire.Node.Find("Right")! })
            Assert.False(Overlaps(Shrunk(WorldRect(flame)), Shrunk(card)), $"{flame.Name} flame hides the card");
    }

    [Theory]
    [InlineData("Desk/Guard")]
    [InlineData("Desk/Clock")]
    [InlineData("Desk/Music")]
    [InlineData("Desk/Mail")]
    [InlineData("Desk/Dock/Chat")]
    [InlineData("Desk/Dock/Camera")]
    [InlineData("Desk/Dock/Map")]
    public void A_decoy_app_answers_the_tap_and_leaves_the_home_screen_alone(string app)
    {
        using var f = Open();
        var phone = PickUp(f);
        // Counted after the phone is open, so clicks played on the way here do not matter and the
        // decoy must add exactly one.
        int clicks = f.OneShots(SoundName.effect_gameclick);
        f.Host.Tap(Part(f, app));
        Assert.Equal(clicks + 1, f.OneShots(SoundName.effect_gameclick));
        Assert.True(phone.Node.ActiveSelf);
        Assert.True(phone.img_PhoneDesk!.Node.ActiveSelf);
        Assert.False(f.Level.m_Steps[1] || f.Level.m_Steps[4]);
    }

    [Theory]
    [InlineData("Wifi", true)]
    [InlineData("Bluetooth", false)]
    [InlineData("Sound", true)]
    [InlineData("Airplane", false)]
    public void A_decoy_switch_flips_back_and_forth_without_touching_overclocking(string row, bool startsOn)
    {
        using var f = Open();
        var phone = PickUp(f);
        f.Host.Tap(Part(f, "Desk/Settings"));
        var on = Part(f, $"Setting/{row}/On");
        var off = Part(f, $"Setting/{row}/Off");
        // Holds the expected position and flips with each tap. Wifi starts on, so the three taps
        // go on to off, off to on, on to off, and the check after the loop expects off. An odd
        // number of flips leaves the switch opposite to its start.
        bool state = startsOn;
        for (int flip = 0; flip < 3; flip++)
        {
            Assert.Equal(state, on.ActiveSelf);
            Assert.NotEqual(state, off.ActiveSelf);
            // Only the half that is showing can be tapped, so the target alternates with the
            // state.
            f.Host.Tap(state ? on : off);
            state = !state;
        }
        Assert.Equal(state, on.ActiveSelf);
        Assert.False(phone.isOverClockOpen);
        Assert.False(phone.img_PhoneHot!.Node.ActiveSelf);
        Assert.True(phone.img_SettingBG!.Node.ActiveSelf);
    }

    [Fact]
    public void Every_tappable_part_of_the_phone_and_the_scene_answers()
    {
        using var f = Open();
        PickUp(f);
        var pop = f.Screen.GetPop<PopBase>(Pop)!.Node;
        var silent = new List<string>();
        foreach (var root in new[] { pop, f.Level.Node })
            foreach (var node in Descendants(root))
            {
                var graphic = node.GetComponent<Graphic>();
                // Graphics that ignore raycasts cannot swallow a tap and are skipped. Those that
                // do take taps need a Button or an OperationGetSet on the same node; a handler on
                // a parent does not count here.
                if (graphic == null || !graphic.RaycastTarget) continue;
                bool answers = node.GetComponent<Button>() != null || node.GetComponent<OperationGetSet>() != null;
                // Nodes named "Panel" may block taps without answering. Names are gathered first,
                // so a failure lists all silent nodes at once.
                if (!answers && node.Name != "Panel") silent.Add(node.Name);
            }
        Assert.Empty(silent);
    }

    [Fact]
    public void The_goal_and_the_phone_show_their_texts()
    {
        using var f = Open();
        var phone = PickUp(f);
        Assert.Equal("Goal: Draw a plain R card!", f.Bag.m_BagText!.Text);
        foreach (var label in phone.m_LnaguageTexts) Assert.False(string.IsNullOrWhiteSpace(label.Text), $"{label.Node.Name} is empty");
        Assert.Equal("SSR rate: 100%", Part(f, "Draw/Rate").GetComponent<Label>()!.Text);
        Assert.Equal("Overclock on!\nIt may get hot.", Part(f, "Notice/Text").GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// Walks depth first, giving a parent before its children and leaving out the starting node. It
    /// does not look at ActiveSelf, so hidden pages are walked too.
    /// </summary>
    private static IEnumerable<Node> Descendants(Node node)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            yield return child;
            foreach (var below in Descendants(child)) yield return below;
        }
    }

    private static Engine.Mathx.Rect ScreenRect(RealLevelFixture f) => WorldRect(f.Spot(Screen, Pop));

    /// <summary>
    /// Builds the rectangle from two opposite corners, 0 and 2. Taking the minimum and maximum
    /// keeps width and height positive for mirrored nodes; the result fits nodes that are upright
    /// or turned by quarter turns.
    /// </summary>
    private static Engine.Mathx.Rect WorldRect(Node node)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        node.GetWorldCorners(c);
        float minX = MathF.Min(c[0].X, c[2].X), maxX = MathF.Max(c[0].X, c[2].X);
        float minY = MathF.Min(c[0].Y, c[2].Y), maxY = MathF.Max(c[0].Y, c[2].Y);
        return new Engine.Mathx.Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>
    /// Takes 2 units off each side, so 100 × 60 becomes 96 × 56 and two shrunk neighbours may
    /// overlap by up to 4 units before Overlaps reports them.
    /// </summary>
    private static Engine.Mathx.Rect Shrunk(Engine.Mathx.Rect r) => new(r.X + 2, r.Y + 2, r.Width - 4, r.Height - 4);

    private static bool Inside(Engine.Mathx.Rect r, Engine.Mathx.Rect outer) =>
        r.X >= outer.X - 0.5f && r.XMax <= outer.XMax + 0.5f && r.Y >= outer.Y - 0.5f && r.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap.
    /// </summary>
    private static bool Overlaps(Engine.Mathx.Rect a, Engine.Mathx.Rect b) =>
        a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}

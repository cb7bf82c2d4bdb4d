/*
 * Plays level 1 through its real scene and its phone, which is a separate pop opened from the bag.
 * Most tests call TakeAndOpen to get the phone into the bag and onto the screen, then press its
 * parts with TapPhone. The results are read from nodes, saved keys, the bag and sound counts, with
 * explicit time steps between actions. Level1.instance is static state shared by successive
 * levels, and the last test checks that it follows the current one.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Game.Audio;
using Game.Levels;

namespace Game.Tests.Levels;

/// <summary>The bedroom desk on the real templates: every ending of its solution file replayed
/// through taps, and what the replays cannot show — the manager switch's rest, the draw button
/// under the drop rates, where the dead screen flies, and that every tappable thing answers.</summary>
public class Level1Tests
{
    private const string Pop = "L1Phone";
    /// <summary>
    /// Path of the phone's screen inside the pop, with the trailing slash so that a part's name can
    /// be appended; strip the slash to reach the screen node itself.
    /// </summary>
    private const string S = "Root/Phone/Screen/";

    private static RealLevelFixture Open() => new(1, Pop);

    /// <summary>Takes the phone from the desk and opens it from the bag.</summary>
    private static L1Phone TakeAndOpen(RealLevelFixture f)
    {
        // The wait after this tap is needed before the next one, because the phone must have
        // reached its bag slot to be tapped there.
        f.Host.Tap(f.Spot("PhoneOnDesk/Take"));
        f.Host.StepSeconds(0.6f);
        f.Host.Tap(f.Slot(Level1.PhoneItem).Node);
        f.Host.StepSeconds(0.3f);
        return (L1Phone)f.Screen.GetPop<Game.UI.PopBase>(Pop)!;
    }

    /// <summary>
    /// Searches the pop's tree, not the level's, which is why the pop name is passed along.
    /// </summary>
    private static void TapPhone(RealLevelFixture f, string path) => f.Host.Tap(f.Spot(S + path, Pop));

    [Fact]
    public void The_desk_phone_gives_one_phone_then_says_where_it_went()
    {
        using var f = Open();
        f.Host.Tap(f.Spot("PhoneOnDesk/Take"));
        f.Host.StepSeconds(0.6f);
        Assert.True(RealLevelFixture.Saved("L1H0"));
        Assert.False(f.Spot("PhoneOnDesk/Take").ActiveSelf);
        Assert.True(f.Spot("PhoneOnDesk").ActiveSelf);          // the close-up is this phone

        // The second tap lands on the phone's own node, since the part that gave the item is now
        // inactive. It must bring up the bubble and add nothing to the bag.
        f.Host.Tap(f.Spot("PhoneOnDesk"));
        f.Host.StepSeconds(0.6f);
        Assert.Single(f.Bag.m_BusyItems);
        Assert.True(f.Spot("PhoneBubble").ActiveSelf);
        Assert.Equal(Game.Level.ItemType.BagPop, f.Slot(Level1.PhoneItem).m_Info!.m_ItemType);
    }

    [Fact]
    public void The_phone_closes_and_reopens_from_the_bag_keeping_its_state()
    {
        using var f = Open();
        var phone = TakeAndOpen(f);
        Assert.True(phone.Node.ActiveSelf);
        TapPhone(f, "Home/Settings");
        TapPhone(f, "Settings/Manager");
        // A point 312 units up the panel's own y axis, converted to world space, lies on the frame
        // outside the screen.
        var bezel = f.Spot("Root/Panel", Pop).TransformPoint(new Vector3(0f, 312f, 0f));
        f.Host.TapAt(new Vector2(bezel.X, bezel.Y));               // the bezel does not close it
        Assert.True(phone.Node.ActiveSelf);

        // The bag slot works as a toggle: this tap hides the open phone and the next one shows it
        // again.
        f.Host.Tap(f.Slot(Level1.PhoneItem).Node);
        Assert.False(phone.Node.ActiveSelf);
        f.Host.Tap(f.Slot(Level1.PhoneItem).Node);
        f.Host.StepSeconds(0.3f);
        Assert.True(phone.Node.ActiveSelf);
        // The same instance comes back, which is why manager mode and the open settings screen
        // survive the closing.
        Assert.Same(phone, f.Screen.GetPop<Game.UI.PopBase>(Pop));
        Assert.True(phone.isManagerModeOpen);
        Assert.True(f.Spot(S + "Settings", Pop).ActiveSelf);
        Assert.True(f.Spot(S + "Settings/Manager/On", Pop).ActiveSelf);
    }

    [Fact]
    public void A_second_tap_on_the_manager_switch_within_a_second_is_not_taken()
    {
        using var f = Open();
        var phone = TakeAndOpen(f);
        TapPhone(f, "Home/Settings");
        TapPhone(f, "Settings/Manager");
        // Half a second is inside the switch's one-second rest, so the tap that follows must
        // change neither the mode nor the notice.
        f.Host.StepSeconds(0.5f);
        TapPhone(f, "Settings/Manager");
        Assert.True(phone.isManagerModeOpen);
        Assert.Equal(1f, f.Spot(S + "Notice1", Pop).LocalScale.X, 3);

        // 1.2 s after the first tap the rest is over and the notice has gone, so this time the tap
        // counts and brings up the other notice.
        f.Host.StepSeconds(0.7f);
        Assert.Equal(0f, f.Spot(S + "Notice1", Pop).LocalScale.X, 3);
        TapPhone(f, "Settings/Manager");
        Assert.False(phone.isManagerModeOpen);
        f.Host.StepSeconds(0.2f);
        Assert.Equal(1f, f.Spot(S + "Notice2", Pop).LocalScale.X, 3);
    }

    [Fact]
    public void The_ssr_switch_without_manager_mode_records_its_step_and_changes_nothing()
    {
        using var f = Open();
        TakeAndOpen(f);
        TapPhone(f, "Home/Gacha");
        TapPhone(f, "Draw/OddsButton");
        TapPhone(f, "Odds/Switch");
        // The attempt is saved as a step even though it fails; the text, the mark and the missing
        // cancel sound show that the odds were not touched.
        Assert.True(RealLevelFixture.Saved("L1H6"));
        Assert.Equal("99%", f.Spot(S + "Odds/RPercent", Pop).GetComponent<Label>()!.Text);
        Assert.False(f.Spot(S + "Odds/Closed", Pop).ActiveSelf);
        Assert.Equal(0, f.OneShots(SoundName.effect_cancel));
    }

    [Fact]
    public void The_draw_button_under_the_drop_rates_takes_no_tap_until_back()
    {
        using var f = Open();
        TakeAndOpen(f);
        TapPhone(f, "Home/Gacha");
        TapPhone(f, "Draw/OddsButton");
        var draw = f.Spot(S + "Draw/DrawButton", Pop);
        // Aims at the button's place on the screen while the odds lie open over it. Neither the
        // saved step nor the shake sound may follow.
        f.Host.TapAt(f.Host.ScreenPointOf(draw));
        Assert.False(RealLevelFixture.Saved("L1H8"));
        Assert.Equal(0, f.OneShots(SoundName.effect_cardShake));

        TapPhone(f, "Odds/Back");
        Assert.False(f.Spot(S + "Odds", Pop).ActiveSelf);
        f.Host.Tap(draw);
        Assert.True(RealLevelFixture.Saved("L1H8"));
        Assert.Equal(1, f.OneShots(SoundName.effect_cardShake));
        // The draw ends the drawing: a second tap starts nothing.
        f.Host.Tap(draw);
        Assert.Equal(1, f.OneShots(SoundName.effect_cardShake));
    }

    /// <summary>
    /// Drops the depth, so the distances below compare positions in the screen plane alone.
    /// </summary>
    private static Vector2 World2(Node n) => new(n.WorldPosition.X, n.WorldPosition.Y);

    [Fact]
    public void Overclocking_loses_at_once_and_the_dead_screen_flies_into_the_desk_phone()
    {
        using var f = Open();
        TakeAndOpen(f);
        TapPhone(f, "Home/Settings");
        var screen = f.Spot(S.TrimEnd('/'), Pop);
        // Position and scale are recorded while the phone is still open, because it is closed by
        // the time the flying screen has to be compared with them.
        var screenAt = World2(screen);
        var screenScale = screen.LocalToWorld.M11;
        TapPhone(f, "Settings/OverClock");
        Assert.True(RealLevelFixture.Saved("L1A1"));
        Assert.True(f.Spot(S + "Hot", Pop).ActiveSelf);
        Assert.Equal(1, f.OneShots(SoundName.effect_alarm));
        Assert.Equal(1, f.OneShots(SoundName.effect_mouseClick));       // the Settings icon; the switch itself is silent

        // The phone is still in the bag at 0.9 s and gone at 1.1 s, so the switch from close-up to
        // flying screen happens in between.
        f.Host.StepSeconds(0.9f);
        Assert.True(f.Bag.HasItem(Level1.PhoneItem));
        f.Host.StepSeconds(0.2f);
        Assert.False(f.Bag.HasItem(Level1.PhoneItem));
        Assert.False(f.Screen.GetPop<Game.UI.PopBase>(Pop)!.Node.ActiveSelf);
        var black = f.Spot("Fly/BlackScreen");
        Assert.True(black.ActiveSelf);
        // It appears exactly over the close-up's screen...
        Assert.True(Vector2.Distance(screenAt, World2(black)) < 1f, $"{screenAt} vs {World2(black)}");
        Assert.Equal(screenScale, black.LocalToWorld.M11, 2);

        // ...and lands on the desk phone, which lights up as the screen goes.
        f.Host.StepSeconds(1.85f);
        Assert.True(Vector2.Distance(World2(f.Spot("PhoneOnDesk")), World2(black)) < 2f);
        // At 3.15 s the black screen has gone and the desk phone is at full colour, but the
        // explosion has not begun; it must follow by 3.65 s.
        f.Host.StepSeconds(0.2f);
        Assert.False(black.ActiveSelf);
        Assert.Equal(Engine.Mathx.Color.White, f.Spot("PhoneOnDesk").GetComponent<Image>()!.Color);
        Assert.False(f.Spot("Explosion").ActiveSelf);
        f.Host.StepSeconds(0.5f);
        Assert.True(f.Spot("Explosion").ActiveSelf);
        Assert.Equal(1, f.OneShots(SoundName.effect_phoneExplosion));
        Assert.False(f.ResultShown);
    }

    [Theory]
    [InlineData("Role", "RoleBubble")]
    [InlineData("Album", "AlbumBubble")]
    public void Tapping_the_role_or_his_album_speaks_and_the_bubble_goes_on_a_tap(string node, string bubble)
    {
        using var f = Open();
        // Taken as a baseline, so that sounds played while the level opened do not count.
        int clicks = f.OneShots(SoundName.effect_gameclick);
        f.Host.Tap(f.Spot(node));
        Assert.True(f.Spot(bubble).ActiveSelf);
        Assert.Equal(clicks + 1, f.OneShots(SoundName.effect_gameclick));
        Assert.False(string.IsNullOrEmpty(f.Spot(bubble + "/Text").GetComponent<Label>()!.Text));
        f.Host.Tap(f.Spot(bubble + "/Shape"));
        Assert.False(f.Spot(bubble).ActiveSelf);
        Assert.False(f.ResultShown);
    }

    [Theory]
    [InlineData("Home/Camera")]
    [InlineData("Home/Map")]
    [InlineData("Home/Mail")]
    [InlineData("Home/Clock")]
    [InlineData("Home/Dock/Chat")]
    [InlineData("Home/Dock/Music")]
    public void A_decoy_app_wobbles_and_points_back_at_the_card(string app)
    {
        using var f = Open();
        TakeAndOpen(f);
        int clicks = f.OneShots(SoundName.effect_mouseClick);
        TapPhone(f, app);
        Assert.Equal(clicks + 1, f.OneShots(SoundName.effect_mouseClick));
        f.Host.StepSeconds(0.2f);
        // Compared to one decimal place, so the icon must be visibly tilted 0.2 s after the tap;
        // by 1.6 s it is upright again and the notice has gone.
        Assert.NotEqual(0f, f.Spot(S + app, Pop).LocalEulerAngles.Z, 1);
        Assert.Equal(1f, f.Spot(S + "Busy", Pop).LocalScale.X, 3);
        Assert.True(f.Spot(S + "Home", Pop).ActiveSelf);          // no screen changes
        f.Host.StepSeconds(1.4f);
        Assert.Equal(0f, f.Spot(S + "Busy", Pop).LocalScale.X, 3);
        Assert.Equal(0f, f.Spot(S + app, Pop).LocalEulerAngles.Z, 1);
    }

    /// <summary>
    /// The two rows start in opposite positions, so the flip is tested both from on to off and from
    /// off to on.
    /// </summary>
    [Theory]
    [InlineData("WiFi", true)]
    [InlineData("Saver", false)]
    public void A_decoy_settings_row_flips_its_switch_and_nothing_else(string row, bool startsOn)
    {
        using var f = Open();
        var phone = TakeAndOpen(f);
        TapPhone(f, "Home/Settings");
        var on = f.Spot(S + "Settings/" + row + "/On", Pop);
        Assert.Equal(startsOn, on.ActiveSelf);
        TapPhone(f, "Settings/" + row);
        Assert.Equal(!startsOn, on.ActiveSelf);
        Assert.False(phone.isManagerModeOpen);
        Assert.False(f.ResultShown);
        // The long wait would expose an ending that this row had started with a delay.
        f.Host.StepSeconds(5f);
        Assert.False(f.ResultShown);
    }

    /// <summary>Backgrounds that catch taps on purpose, so they never fall through to the scene.</summary>
    private static readonly string[] Catchers = { "Panel", "Home", "Settings", "Draw", "Odds" };

    [Fact]
    public void Every_tap_target_of_the_scene_and_the_phone_answers()
    {
        using var f = Open();
        TakeAndOpen(f);
        // Names are gathered first and asserted once, so a failure lists the dead targets
        // together. The level and the phone are walked separately because they are separate trees.
        var dead = new List<string>();
        Collect(f.Level.Node, f.Level.Node, dead);
        var phone = f.Screen.GetPop<Game.UI.PopBase>(Pop)!.Node;
        Collect(phone, phone, dead);
        Assert.True(dead.Count == 0, "tap targets without an answer: " + string.Join(", ", dead));

        // Visits a node and then its children, inactive ones included, so screens that are closed
        // at the moment are checked too. A node is reported if it takes raycasts, is not a
        // deliberate catcher and has no click handler on itself or above it.
        static void Collect(Node root, Node n, List<string> dead)
        {
            var g = n.GetComponent<Graphic>();
            if (g != null && g.RaycastTarget && Array.IndexOf(Catchers, n.Name) < 0 && !Answers(root, n)) dead.Add(n.Name);
            for (int i = 0; i < n.ChildCount; i++) Collect(root, n.GetChild(i), dead);
        }

        // A tap goes to the nearest node up the parent chain that handles clicks.
        static bool Answers(Node root, Node n)
        {
            // The climb includes the root and stops there, so a handler outside the scene or the
            // phone does not count as an answer.
            for (var at = n; at != null; at = at == root ? null : at.Parent)
                if (at.GetComponent<Engine.UI.Button>() != null || at.GetComponent<Game.Level.OperationGetSet>() != null) return true;
            return false;
        }
    }

    [Fact]
    public void A_retried_level_is_the_one_its_phone_blows_up()
    {
        using var f = Open();
        var first = (Level1)f.Level;
        Assert.Same(first, Level1.instance);
        // Opens the level again without closing the first one by hand; after the wait the static
        // instance must be the new level, not the old one.
        var second = (Level1)f.Screen.OpenLevel(1)!;
        f.Host.StepSeconds(0.6f);
        Assert.Same(second, Level1.instance);

        // Looks the node up under the second level itself, so the tap cannot go to the first
        // level's phone.
        f.Host.Tap(second.Node.Find("PhoneOnDesk/Take")!);
        f.Host.StepSeconds(0.6f);
        f.Host.Tap(f.Slot(Level1.PhoneItem).Node);
        f.Host.StepSeconds(0.3f);
        TapPhone(f, "Home/Settings");
        TapPhone(f, "Settings/OverClock");
        // Just past the one-second mark at which the phone leaves the bag. The black screen must
        // appear in the second level, which shows that the phone acted on the current instance.
        f.Host.StepSeconds(1.1f);
        Assert.True(second.img_BlackScreen!.Node.ActiveSelf);
        Assert.False(f.Bag.HasItem(Level1.PhoneItem));

        f.Screen.CloseLevelNow();
        f.Host.Step(2);
        // Closing the level must clear the static reference as well, or later code would reach a
        // level that has been closed.
        Assert.Null(Level1.instance);
    }
}

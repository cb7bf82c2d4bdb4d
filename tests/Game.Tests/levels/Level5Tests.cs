/*
 * Checks the timing and tap rules of the scrolling road by sampling ground height, pointer
 * rotation, playback speeds and sprite names between steps. Several tests share one opening: the
 * friend is tapped, given time to change, and the princess is then tapped to start the carry-off.
 * From that tap the road and countdown stand still for three seconds, so later waits are measured
 * from it. Tests of the time limit compare the game clock with the moment the level opened.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Graphics;
using Game.Audio;
using Game.Levels;

namespace Game.Tests.Levels;

/// <summary>The fan road on the real template: the rules a route cannot show — the carry-off's standstill of the road and
/// the countdown, the walk cycles frozen and resumed, and who can be tapped when. Every ending is replayed from
/// the solution file by the replay of every level.</summary>
public class Level5Tests
{
    private static Level5 L(RealLevelFixture f) => (Level5)f.Level;
    private static float GroundY(RealLevelFixture f) => f.Spot("Road/Ground").LocalPosition.Y;
    private static Quaternion Pointer(RealLevelFixture f) => f.Screen.m_PointerTrans!.LocalRotation;
    /// <summary>
    /// Gives the name of the sprite now shown, or null when the image has none; comparing names is
    /// how the tests see a walk cycle move or stop.
    /// </summary>
    private static string? Frame(RealLevelFixture f, string path) => f.Spot(path).GetComponent<Image>()!.Sprite?.Name;

    /// <summary>
    /// The wait matters: until the friend has changed, a tap on the princess only opens her bubble.
    /// On return the standstill has just begun.
    /// </summary>
    private static void DressFriendAndCarryHerOff(RealLevelFixture f)
    {
        f.Host.Tap(f.Spot("Friend"));
        f.Host.StepSeconds(0.7f);
        f.Host.Tap(f.Spot("Princess"));
    }

    [Fact]
    public void Before_the_friend_changes_the_princess_only_shows_what_she_dreams_of()
    {
        using var f = new RealLevelFixture(5);
        var level = L(f);
        float ground = GroundY(f);
        f.Host.Tap(f.Spot("Princess"));
        Assert.True(f.Spot("Princess/Bubble").ActiveSelf);
        Assert.False(level.HasOperation("TakeFriendAway"));

        level.TakeFriendAway();                              // even sent directly it does nothing
        f.Host.StepSeconds(1f);
        Assert.Same(level.Node, level.princess!.Node.Parent);
        Assert.Equal(1f, level.role!.PlaybackSpeed);
        Assert.Equal(1f, level.friend!.PlaybackSpeed);
        // The road moves about 10 units in this second, so a drop of more than 5 proves it kept
        // going without depending on exact frame times.
        Assert.True(GroundY(f) < ground - 5f, "the road stopped");
        Assert.True(f.Spot("Friend/Normal").ActiveSelf);
        Assert.False(RealLevelFixture.Saved("L5H1"));
    }

    [Fact]
    public void The_carry_off_stands_the_road_and_the_countdown_still_for_three_seconds_and_both_go_on_from_there()
    {
        using var f = new RealLevelFixture(5);
        DressFriendAndCarryHerOff(f);
        double tookAt = f.Host.World.Clock.GameTime;
        float ground = GroundY(f);
        var pointer = Pointer(f);

        // Just under the three seconds, so the ground and pointer must match their saved values
        // exactly.
        f.Host.StepSeconds(2.9f);
        Assert.Equal(ground, GroundY(f));
        Assert.Equal(pointer, Pointer(f));

        f.Host.StepSeconds(0.5f);
        // 3.4 s have passed since the tap, 0.4 s of them moving, which gives about 4 units.
        Assert.InRange(GroundY(f), ground - 6f, ground - 2f);    // 10 units a second, from where it stood
        Assert.NotEqual(pointer, Pointer(f));

        // The countdown ends 3 s late, and the road reaches its end at that same moment.
        double due = f.OpenedAt + 33.0;
        while (f.Host.World.Clock.GameTime < due - 0.2) f.Host.Step();
        // The usual 30 s plus the 3 s standstill give 33 s. Checking 0.2 s on either side pins
        // both the sound and the end of the road to that moment.
        Assert.Equal(0, f.OneShots(SoundName.effect_timeOver));
        Assert.True(GroundY(f) > TravelLevel.ScrollEndY);
        while (f.Host.World.Clock.GameTime < due + 0.2) f.Host.Step();
        Assert.Equal(1, f.OneShots(SoundName.effect_timeOver));
        Assert.Equal(TravelLevel.ScrollEndY, GroundY(f));
        Assert.True(tookAt > f.OpenedAt);
    }

    [Fact]
    public void Time_over_melts_the_money_into_his_hands_and_leaves_him_helpless_a_second_later()
    {
        using var f = new RealLevelFixture(5);
        var money = f.Spot("Road/Ground/Money");
        while (f.Host.World.Clock.GameTime < f.OpenedAt + 30.05) f.Host.Step();
        Assert.Equal(0f, L(f).role!.PlaybackSpeed);
        Assert.Equal(0f, L(f).friend!.PlaybackSpeed);
        // At 0.8 s he has not changed yet; 1.1 s after the stop he must have, which brackets the
        // one-second delay.
        f.Host.StepSeconds(0.8f);
        Assert.False(f.Spot("RoleHelpless").ActiveSelf);
        f.Host.StepSeconds(0.3f);
        Assert.True(f.Spot("RoleHelpless").ActiveSelf);
        Assert.False(f.Spot("Role").ActiveSelf);
        Assert.Equal(0f, money.LocalScale.X, 3);
        Assert.Equal(new Vector2(-105f, -10f), new Vector2(money.LocalPosition.X, money.LocalPosition.Y));
        // ...which on screen is between the role's hands.
        var role = f.Spot("RoleHelpless").LocalPosition;
        // The money's position is relative to the moving ground and the role's to the level, so it
        // goes through world space into the level's space before the two are subtracted.
        var atWorld = money.Parent!.TransformPoint(money.LocalPosition);
        var atRole = f.Level.Node.InverseTransformPoint(atWorld);
        Assert.InRange(atRole.X - role.X, -30f, 40f);
        Assert.InRange(atRole.Y - role.Y, -80f, -30f);
    }

    [Fact]
    public void The_walk_cycles_freeze_during_the_carry_off_and_only_the_role_walks_on()
    {
        using var f = new RealLevelFixture(5);
        var seen = new HashSet<string?>();
        // Eight samples 0.1 s apart collect the distinct sprite names; a frozen cycle would leave
        // only one.
        for (int i = 0; i < 8; i++) { f.Host.StepSeconds(0.1f); seen.Add(Frame(f, "Role/Normal")); }
        Assert.Equal(2, seen.Count);                           // both walk frames show

        DressFriendAndCarryHerOff(f);
        f.Host.Step();
        var frozen = Frame(f, "Role/Normal");
        // These 2 s lie wholly within the standstill, so a single changed frame fails the test.
        for (int i = 0; i < 20; i++) { f.Host.StepSeconds(0.1f); Assert.Equal(frozen, Frame(f, "Role/Normal")); }
        Assert.Equal(0f, L(f).friend!.PlaybackSpeed);

        // Now about 3.2 s after the tap, the role is walking again while the friend stays stopped
        // and hidden.
        f.Host.StepSeconds(1.2f);
        Assert.Equal(1f, L(f).role!.PlaybackSpeed);
        Assert.Equal(0f, L(f).friend!.PlaybackSpeed);
        Assert.False(f.Spot("Friend").ActiveSelf);
        // Without clearing, the two names from the first sampling would satisfy the count even if
        // he never walked again.
        seen.Clear();
        for (int i = 0; i < 8; i++) { f.Host.StepSeconds(0.1f); seen.Add(Frame(f, "Role/Normal")); }
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void The_winning_wind_stops_the_role_but_leaves_the_friend_walking()
    {
        using var f = new RealLevelFixture(5);
        // Calling the level directly skips the route to this ending, so only its effect on the two
        // walkers is tested.
        L(f).BlowMoneyAway();
        Assert.Equal(0f, L(f).role!.PlaybackSpeed);
        Assert.Equal(1f, L(f).friend!.PlaybackSpeed);
        Assert.True(f.Spot("Road/Ground/Wind").ActiveSelf);
        f.Host.StepSeconds(3.05f);
        Assert.Equal(500f, f.Spot("Road/Ground/Money").LocalPosition.X, 1);
    }

    [Fact]
    public void Once_she_is_carried_off_neither_the_friend_nor_the_role_can_end_the_level()
    {
        using var f = new RealLevelFixture(5);
        // The bananas must be in the bag before the carry-off, so that the later drag has
        // something to offer.
        f.Host.Tap(f.Spot("Road/Ground/Tree/Bananas"));
        f.Host.StepSeconds(0.6f);
        Assert.True(f.Bag.HasItem("L5Banana"));
        DressFriendAndCarryHerOff(f);
        f.Host.StepSeconds(1.3f);

        f.Host.Drag(f.Slot("L5Banana").Node, f.Spot("Friend"));
        Assert.False(f.Level.HasOperation("EatBanana"));
        // The refused banana stays in the bag.
        Assert.True(f.Bag.HasItem("L5Banana"));
        f.Host.Tap(f.Spot("Role"));                           // only clicks now
        Assert.False(f.Level.HasOperation("ChangeRole"));
        // Runs past the end of the standstill, so an ending held back until the road moves again
        // would also show up.
        f.Host.StepSeconds(3f);
        Assert.False(f.ResultShown);
        Assert.True(f.Spot("Role").ActiveSelf);
    }

    [Fact]
    public void The_dropped_fan_lies_on_the_road_and_scrolls_with_it()
    {
        using var f = new RealLevelFixture(5);
        DressFriendAndCarryHerOff(f);
        f.Host.StepSeconds(1.1f);
        Assert.False(f.Spot("Fan").ActiveSelf);
        // The fan appears on the ground between 1.1 s and 1.3 s after the tap, under a different
        // path from the one she carried.
        f.Host.StepSeconds(0.2f);
        var fan = f.Spot("Road/Ground/Fan");
        Assert.True(fan.ActiveSelf);
        float y0 = fan.WorldPosition.Y;
        var onRoad = fan.LocalPosition;
        f.Host.StepSeconds(4f);                                // 1.7 s of standstill, then the road moves
        // After the last 1.7 s of standstill, 2.3 s of scrolling remain, about 23 units of road,
        // well over the 10 required.
        Assert.True(fan.WorldPosition.Y < y0 - 10f);
        // The unchanged local position shows that the ground carries the fan and that it has no
        // motion of its own.
        Assert.Equal(onRoad, fan.LocalPosition);
    }
}

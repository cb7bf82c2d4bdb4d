using System.Numerics;
using Engine.Scene;
using Game.Levels;

namespace Game.Tests.Levels;

/// <summary>How the three phone close-ups sit on screen: whole above the bag, bottom bezel
/// included; and level 0's heat lying under both draw buttons, so neither looks switched off.</summary>
public class PhoneLayoutTests
{
    // level, pop-up, the phone's body, how the phone is picked up (a tap on the desk, then the bag item if any)
    public static TheoryData<int, string, string, string, string?> Phones => new()
    {
        { 0, "L0Phone", "Root/Panel", "Phone", null },
        { 1, "L1Phone", "Root/Phone", "PhoneOnDesk/Take", Level1.PhoneItem },
        { 2, "L2Phone", "Root/Panel", "PhoneOnDesk", "L2Phone" },
    };

    [Theory]
    [MemberData(nameof(Phones))]
    public void The_whole_phone_is_above_the_bag(int level, string pop, string body, string take, string? item)
    {
        using var f = new RealLevelFixture(level, pop);
        f.Host.Tap(f.Spot(take));
        f.Host.StepSeconds(0.6f);
        if (item != null) f.Host.Tap(f.Slot(item).Node);
        f.Host.StepSeconds(0.4f);
        var phone = f.Spot(body, pop);
        Assert.True(phone.ActiveInHierarchy, "the phone did not open");
        var shelf = f.Bag.Node.Find("Panel/Shelf")!;
        float phoneBottom = Bottom(phone), shelfTop = Top(shelf);
        Assert.True(phoneBottom >= shelfTop - 0.5f, $"the bag covers the phone's bottom ({phoneBottom:0} < {shelfTop:0})");
        Assert.True(Top(phone) <= 720.5f, "the phone runs off the top of the screen");
    }

    [Fact]
    public void Level_0s_heat_lies_under_both_draw_buttons()
    {
        using var f = new RealLevelFixture(0, "L0Phone");
        f.Host.Tap(f.Spot("Phone"));
        f.Host.StepSeconds(0.3f);
        var hot = f.Spot("Root/Panel/Screen/Draw/Hot", "L0Phone");
        foreach (var button in new[] { "One", "Ten" })
        {
            var b = f.Spot("Root/Panel/Screen/Draw/" + button, "L0Phone");
            Assert.Same(hot.Parent, b.Parent);
            Assert.True(hot.SiblingIndex < b.SiblingIndex, $"the heat is drawn over Draw {button}");
        }
    }

    private static float Bottom(Node n) => Corners(n).Min(c => c.Y);
    private static float Top(Node n) => Corners(n).Max(c => c.Y);

    private static Vector3[] Corners(Node n)
    {
        var c = new Vector3[4];
        n.GetWorldCorners(c);
        return c;
    }
}

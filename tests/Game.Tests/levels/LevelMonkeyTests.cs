using System.Numerics;
using Engine.Graphics;

namespace Game.Tests.Levels;

/// <summary>A careless player on every level: seeded random taps on whatever can be tapped (the
/// scene, open pop-ups, the bag), taps on empty places, drags of bag items onto random spots and
/// pauses, until the result shows or the moves run out. Nothing may log an error or throw, and no
/// tapped hotspot may send an operation its level has no method for.</summary>
public class LevelMonkeyTests
{
    private const int Moves = 300;

    public static TheoryData<int, int> LevelsAndSeeds()
    {
        var data = new TheoryData<int, int>();
        foreach (int level in LevelContent.Levels)
        {
            for (int seed = 1; seed <= 4; seed++) data.Add(level, seed);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndSeeds))]
    public void Random_taps_and_drags_never_fail(int level, int seed)
    {
        using var f = new RealLevelFixture(level, LevelContent.PopTemplates(level));
        var random = new Random(seed * 7919 + level);
        var targets = new List<Image>();
        var log = new List<string>();
        for (int move = 0; move < Moves && !f.ResultShown; move++)
        {
            int kind = random.Next(100);
            if (kind < 65 && PickTarget(f, targets, random) is { } node)
            {
                log.Add($"tap {node.Node.Name}");
                f.Host.TapAt(SolutionAimPoint(node));
            }
            else if (kind < 75)
            {
                var p = new Vector2(random.Next(0, 1280), random.Next(0, 720));
                if (!InPlay(f, f.Host.TopHitAt(p)) || OverTopBarButton(f, p)) continue;
                log.Add($"tap {p}");
                f.Host.TapAt(p);
            }
            else if (kind < 88 && f.Bag.m_BusyItems.Count > 0 && PickTarget(f, targets, random) is { } onto)
            {
                var item = f.Bag.m_BusyItems[random.Next(f.Bag.m_BusyItems.Count)];
                log.Add($"drag {item.m_Info?.m_ItemName} onto {onto.Node.Name}");
                f.Host.DragBetween(f.Host.ScreenPointOf(item.Node), SolutionAimPoint(onto), 1 + random.Next(8));
            }
            else
            {
                float wait = 0.05f + (float)random.NextDouble();
                log.Add($"wait {wait:0.00}");
                f.Host.StepSeconds(wait);
            }
            Assert.True(f.Host.Errors.Count == 0,
                $"L{level} seed {seed}: {string.Join(" | ", f.Host.Errors)}\nafter: {string.Join(", ", log.TakeLast(12))}");
        }
        // Let whatever the last moves started play out.
        f.Host.StepSeconds(12f);
        Assert.True(f.Host.Errors.Count == 0, $"L{level} seed {seed}: {string.Join(" | ", f.Host.Errors)}");
        // Every hotspot tapped reached a method of its level.
        Assert.DoesNotContain(f.Host.LogLines, l => l.Level == Engine.Logging.LogLevel.Warning && l.Message.Contains("reaches no method"));
    }

    /// <summary>Nothing, or a node of the level, its pop-ups, the bag or the pop-up close trigger.</summary>
    private static bool InPlay(RealLevelFixture f, Engine.Scene.Node? hit)
    {
        if (hit == null) return true;
        foreach (var root in Roots(f))
            for (var n = hit; n != null; n = n.Parent)
                if (n == root) return true;
        return f.Screen.m_PopCloseTrigger?.Node == hit;
    }

    // A tap on the pop-up close trigger over a top-bar button also presses that button (the
    // settings or hint window): other tests' business.
    private static bool OverTopBarButton(RealLevelFixture f, Vector2 p)
    {
        var top = f.Screen.m_UITopTrans;
        if (top == null) return false;
        var buttons = new List<Engine.UI.Button>();
        top.GetComponentsInChildren(buttons);
        foreach (var b in buttons)
            if (b.IsActiveAndEnabled && b.Node.TryWorldToLocalPoint(p, out var local) && b.Node.LocalRect.Contains(local)) return true;
        return false;
    }

    private static List<Engine.Scene.Node> Roots(RealLevelFixture f)
    {
        var roots = new List<Engine.Scene.Node> { f.Level.Node, f.Bag.Node };
        foreach (var pop in f.Screen.m_PopDic.Values) roots.Add(pop.Node);
        return roots;
    }

    private static Image? PickTarget(RealLevelFixture f, List<Image> into, Random random)
    {
        into.Clear();
        var found = new List<Image>();
        // The level, its open pop-ups and the bag: the windows around them are other tests' business.
        foreach (var root in Roots(f))
        {
            if (!root.ActiveInHierarchy) continue;
            root.GetComponentsInChildren(found);
            foreach (var image in found)
                if (image.RaycastTarget && image.IsActiveAndEnabled && image.Node.LocalRect.Width > 1f) into.Add(image);
            found.Clear();
        }
        return into.Count == 0 ? null : into[random.Next(into.Count)];
    }

    private static Vector2 SolutionAimPoint(Image image) => Game.Levels.SolutionAim.PointOn(image.Node);
}

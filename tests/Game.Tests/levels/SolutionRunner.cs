using Game.Levels;

namespace Game.Tests.Levels;

/// <summary>Performs the actions of a solution file through real taps, holds and drags: the rule
/// tests walk part of a route with it, the replay of every ending (<see cref="EndingReplay"/>)
/// one action at a time.</summary>
public static class SolutionRunner
{
    /// <summary>Performs the ending's actions; returns the game time they ended at (the level's
    /// opening when there are none).</summary>
    public static double Perform(RealLevelFixture f, SolutionEnding ending)
    {
        if (ending.Actions.Count == 0) return f.OpenedAt;
        foreach (var a in ending.Actions)
        {
            Assert.False(f.ResultShown, $"{ending}: the result opened before '{a}'");
            Perform(f, a);
        }
        return f.Host.World.Clock.GameTime;
    }

    /// <summary>Performs one action.</summary>
    public static void Perform(RealLevelFixture f, SolutionAction a) => Perform(f.Host, f.Level, f.Screen, f.Bag, a);

    /// <summary>Performs one action on the level that is open on the main screen.</summary>
    public static void Perform(Engine.Hosting.HeadlessHost host, Game.Level.LevelBase level, Game.Screens.Window_Game screen,
        Game.Screens.Window_Bag bag, SolutionAction a)
    {
        if (a.Wait is float seconds) { host.StepSeconds(seconds); return; }
        var target = SolutionAim.Target(a, level, screen, bag);
        if (a.Drag != null) host.DragBetween(host.ScreenPointOf(SolutionAim.Slot(bag, a.Drag).Node), target);
        else if (a.Hold != null)
        {
            Assert.True(a.For is > 0f, $"the hold of {a.Hold} names no time");
            host.PressAt(target);
            host.StepSeconds(a.For!.Value);
            host.Release();
        }
        else host.TapAt(target);
    }

    /// <summary>Performs the route's actions one at a time; returns the level's current step after each.</summary>
    public static List<int> StepsAlong(RealLevelFixture f, SolutionEnding route)
    {
        var seen = new List<int>();
        foreach (var a in route.Actions)
        {
            Perform(f, a);
            seen.Add(f.Level.m_StepNow);
        }
        return seen;
    }
}

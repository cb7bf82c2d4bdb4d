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
    public static void Perform(RealLevelFixture f, SolutionAction a)
    {
        if (a.Wait is float seconds) { f.Host.StepSeconds(seconds); return; }
        var target = SolutionAim.Target(a, f.Level, f.Screen, f.Bag);
        if (a.Drag != null) f.Host.DragBetween(f.Host.ScreenPointOf(f.Slot(a.Drag).Node), target);
        else if (a.Hold != null)
        {
            Assert.True(a.For is > 0f, $"the hold of {a.Hold} names no time");
            f.Host.PressAt(target);
            f.Host.StepSeconds(a.For!.Value);
            f.Host.Release();
        }
        else f.Host.TapAt(target);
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

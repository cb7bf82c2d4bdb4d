using Game.Levels;
using System.Numerics;

namespace Game.Tests.Levels;

/// <summary>Replays an ending of a solution file through real taps and drags, then checks its
/// outcome: nothing shows before the stated time, then the right result panel, animation, title
/// and achievement.</summary>
public static class SolutionRunner
{
    /// <summary>How far the result may open after the stated time (the capture takes a frame or two).</summary>
    private const float Slack = 0.35f;

    /// <summary>Performs the ending's actions; returns the game time they ended at (the level's
    /// opening when there are none).</summary>
    public static double Perform(RealLevelFixture f, SolutionEnding ending)
    {
        if (ending.Actions.Count == 0) return f.OpenedAt;
        foreach (var a in ending.Actions)
        {
            Assert.False(f.ResultShown, $"{ending}: the result opened before '{a}'");
            if (a.Wait is float seconds) { f.Host.StepSeconds(seconds); continue; }
            var target = SolutionAim.Target(a, f.Level, f.Screen, f.Bag);
            if (a.Drag != null) f.Host.DragBetween(f.Host.ScreenPointOf(f.Slot(a.Drag).Node), target);
            else if (a.Hold != null)
            {
                Assert.True(a.For is > 0f, $"{ending}: hold of {a.Hold} names no time");
                f.Host.PressAt(target);
                f.Host.StepSeconds(a.For!.Value);
                f.Host.Release();
            }
            else f.Host.TapAt(target);
        }
        return f.Host.World.Clock.GameTime;
    }

    /// <summary>The names of a solution file's endings, for a theory over them.</summary>
    public static TheoryData<string> EndingNames(SolutionFile solution)
    {
        var data = new TheoryData<string>();
        foreach (var e in solution.Endings) data.Add(e.Name);
        return data;
    }

    /// <summary>Performs the route's actions one at a time; returns the level's current step after each.</summary>
    public static List<int> StepsAlong(RealLevelFixture f, SolutionEnding route)
    {
        var seen = new List<int>();
        foreach (var a in route.Actions)
        {
            Perform(f, new SolutionEnding { Name = route.Name, Actions = { a } });
            seen.Add(f.Level.m_StepNow);
        }
        return seen;
    }

    public static void PlayAndCheck(RealLevelFixture f, SolutionEnding ending)
    {
        string name = f.Level.m_LevelName;
        double end = Perform(f, ending);

        StepUntil(f, end + ending.ResultAfter - Slack);
        Assert.False(f.ResultShown, $"{ending}: the result opened early");
        foreach (var path in ending.ShownAtEnd)
            Assert.True(f.Spot(path).ActiveInHierarchy, $"{ending}: {path} should be shown at the end");
        foreach (var path in ending.HiddenAtEnd)
            Assert.False(f.Spot(path).ActiveInHierarchy, $"{ending}: {path} should be hidden at the end");

        StepUntil(f, end + ending.ResultAfter + Slack);
        Assert.True(f.ResultShown, $"{ending}: no result {ending.ResultAfter} s after the last action");
        var result = f.Result!;
        Assert.True(result.m_FailSuccessGos[ending.Won ? 1 : 0].ActiveSelf, $"{ending}: wrong result panel");
        Assert.False(result.m_FailSuccessGos[ending.Won ? 0 : 1].ActiveSelf, $"{ending}: both result panels");
        Assert.True(result.m_AnimGos[ending.Anim].ActiveSelf, $"{ending}: result animation {ending.Anim} not shown");
        Assert.Null(f.Screen.m_LevelNow);

        for (int k = 0; k < 3; k++)
            Assert.Equal(ending.AchievementIndex == k, RealLevelFixture.Saved(name + "A" + k));
        Assert.Equal(ending.Won ? f.LevelIndex + 1 : f.LevelIndex,
            int.Parse(Game.Save.GameDataManager.GetSerializeData(Game.Core.AppConst.GameGlobalFile, Game.Core.AppConst.KeyLevelNow, "0")));
        Assert.Empty(f.Host.Errors);
    }

    private static void StepUntil(RealLevelFixture f, double gameTime)
    {
        while (f.Host.World.Clock.GameTime < gameTime) f.Host.Step();
    }
}

using Engine.Audio;
using Game.Core;
using Game.Levels;
using Game.Save;

namespace Game.Tests.Levels;

/// <summary>
/// Plays one ending of a solution file through real taps, holds and drags and checks everything a
/// player would notice on the way and at its end: every action answers with a sound, the level
/// ends once, the countdown stops, the result opens after the level's delay (twice it on a
/// failure) with its panel, animation, title and jingle, the achievement is granted, saved and
/// popped in the top bar and no other, the level is closed with none of its sounds left playing,
/// the save holds exactly what the ending earns, and nothing is logged as a warning or an error.
/// </summary>
public static class EndingReplay
{
    /// <summary>How far the result may open from the stated time.</summary>
    private const float Slack = 0.35f;

    /// <summary>The capture of the screen takes a frame between the delay and the result.</summary>
    private const float DelaySlack = 3.5f / 60f;

    /// <summary>How long after the result the game is watched for a late second ending or sound.</summary>
    private const float Afterwards = 3f;

    /// <summary>The clicks every tap may make; an ending's own sounds are all the others.</summary>
    private static readonly HashSet<string> Clicks = new() { "effect_uiclick", "effect_gameclick" };

    private const string BadgeSound = "effect_defen";

    /// <summary>The countdown's tick through its last seconds: every level has it, no ending lists it.</summary>
    private const string CountdownTick = "effect_dida";

    private static string Jingle(bool won) => won ? "effect_success" : "effect_failed";

    public static void PlayAndCheck(RealLevelFixture f, SolutionEnding ending)
    {
        string level = f.Level.m_LevelName;
        var label = $"{level} '{ending}'";
        var audio = f.Ui.Audio;
        var pointer = f.Screen.m_PointerTrans;
        using var watch = new EndingWatch(f);

        double end = Perform(f, ending, label, out var stepsSeen);
        double expected = end + ending.ResultAfter;

        // Just before the result: the scene as the ending leaves it.
        StepUntil(f, expected - Slack);
        Assert.False(f.ResultShown, $"{label}: the result opened early, at {watch.ResultAt - end:0.00} s");
        foreach (var path in ending.ShownAtEnd)
            Assert.True(f.Spot(path).ActiveInHierarchy, $"{label}: {path} should be shown at the end");
        foreach (var path in ending.HiddenAtEnd)
            Assert.False(f.Spot(path).ActiveInHierarchy, $"{label}: {path} should be hidden at the end");
        var pops = f.Screen.m_PopDic.Values.ToList();
        var levelNode = f.Level.Node;

        StepUntil(f, expected + Slack, () => watch.ResultAt != null);
        Assert.True(watch.ResultAt != null, $"{label}: no result {ending.ResultAfter} s after the last action");
        double resultAt = watch.ResultAt!.Value;

        // The ending: input blocked and the countdown stopped, then the result after the delay.
        Assert.True(watch.EndedAt != null, $"{label}: the result opened without the level ending (input never blocked)");
        double waited = resultAt - watch.EndedAt!.Value;
        float delay = ending.Won ? ending.ResultDelay : 2f * ending.ResultDelay;
        Assert.True(Math.Abs(waited - delay) <= DelaySlack,
            $"{label}: the result opened {waited:0.000} s after the ending began, not {delay} s ({(ending.Won ? "the delay" : "twice the delay")} of {ending.ResultDelay} s)");
        Assert.True(watch.PointerTurnedAfterEnd == null,
            $"{label}: the countdown still turned {watch.PointerTurnedAfterEnd - watch.EndedAt:0.00} s after the ending began");

        CheckResultWindow(f, ending, label, watch);
        CheckEndingSounds(f, ending, label, watch);
        CheckLevelClosed(f, label, levelNode, pops);

        // Nothing more happens: no second result or capture, no sound, the countdown stands.
        int eventsAtResult = audio.Events.Count;
        var pointerAtResult = pointer?.LocalRotation;
        f.Host.StepSeconds(Afterwards);
        Assert.Equal(1, watch.ResultOpenings);
        Assert.True(f.Host.Device.CapturedPaths.Count == 1,
            $"{label}: {f.Host.Device.CapturedPaths.Count} screen captures for one ending");
        var late = audio.Events.Skip(eventsAtResult).Where(e => e.Kind == AudioEventKind.Play).Select(e => e.ClipName).ToList();
        Assert.True(late.Count == 0, $"{label}: heard after the result opened: {string.Join(", ", late)}");
        Assert.Equal(pointerAtResult, pointer?.LocalRotation);

        CheckAchievement(f, ending, label, watch);
        CheckSave(f, ending, label, stepsSeen);
        var trouble = f.Host.LogLines.Where(l => l.Level >= Engine.Logging.LogLevel.Warning).Select(l => $"{l.Level}: {l.Message}").ToList();
        Assert.True(trouble.Count == 0, $"{label}: logged: {string.Join(" | ", trouble)}");
    }

    /// <summary>Performs the actions; each must reach a running level and (unless marked silent)
    /// answer with a sound. Returns the game time they ended at (the level's opening when there
    /// are none) and the hint step after each action.</summary>
    private static double Perform(RealLevelFixture f, SolutionEnding ending, string label, out List<int> stepsSeen)
    {
        stepsSeen = new List<int>();
        if (ending.Actions.Count == 0) return f.OpenedAt;
        var audio = f.Ui.Audio;
        for (int i = 0; i < ending.Actions.Count; i++)
        {
            var a = ending.Actions[i];
            var at = $"{label}, action {i + 1} '{a}'";
            Assert.False(f.ResultShown, $"{at}: the result opened before it");
            if (a.Wait != null)
            {
                SolutionRunner.Perform(f, a);
                continue;
            }
            Assert.False(UiInputBlocked, $"{at}: the level had already ended, so the action reaches nothing");
            int before = audio.Events.Count;
            SolutionRunner.Perform(f, a);
            var heard = audio.Events.Skip(before)
                .Where(e => e.Kind == AudioEventKind.Play && e.ClipName != null && e.ClipName.StartsWith("effect_", StringComparison.Ordinal))
                .Select(e => e.ClipName!)
                .ToList();
            if (a.Silent) Assert.True(heard.Count == 0, $"{at}: marked silent, yet it plays {string.Join(", ", heard)}");
            else Assert.True(heard.Count > 0, $"{at}: makes no sound (mark it 'silent: true' if that is meant)");
            stepsSeen.Add(f.Level.m_StepNow);
        }
        return f.Host.World.Clock.GameTime;
    }

    private static bool UiInputBlocked => Game.UI.UIRoot.Instance?.m_LoadingBG is { RaycastTarget: true };

    private static void CheckResultWindow(RealLevelFixture f, SolutionEnding ending, string label, EndingWatch watch)
    {
        var result = f.Result!;
        int panel = ending.Won ? 1 : 0;
        Assert.True(result.m_FailSuccessGos[panel].ActiveSelf, $"{label}: the {(ending.Won ? "success" : "failure")} panel is not shown");
        Assert.False(result.m_FailSuccessGos[1 - panel].ActiveSelf, $"{label}: both result panels are shown");
        for (int k = 0; k < result.m_AnimGos.Length; k++)
            Assert.True(result.m_AnimGos[k].ActiveSelf == (k == ending.Anim),
                $"{label}: result animation {k} is {(result.m_AnimGos[k].ActiveSelf ? "shown" : "hidden")} (the ending shows {ending.Anim})");
        for (int k = 0; k < result.m_TextTweeners.Length; k++)
            Assert.True(result.m_TextTweeners[k].IsPlaying == (k == ending.Text),
                $"{label}: result title {k} is {(result.m_TextTweeners[k].IsPlaying ? "" : "not ")}playing (the ending shows {ending.Text})");
        Assert.False(UiInputBlocked, $"{label}: the result window leaves input blocked");

        var audio = f.Ui.Audio;
        string jingle = Jingle(ending.Won), other = Jingle(!ending.Won);
        Assert.True(audio.OneShotsOf(jingle).Count == 1, $"{label}: the jingle {jingle} played {audio.OneShotsOf(jingle).Count} times");
        Assert.True(audio.PlaysOf(other).Count == 0, $"{label}: the other jingle {other} played");
        Assert.True(audio.Events.Skip(watch.EventsBeforeResult).Any(e => e.Kind == AudioEventKind.Play && e.ClipName == jingle),
            $"{label}: the jingle {jingle} played before the result opened");
    }

    /// <summary>The ending's own sounds are those the file lists; once the result is up only its
    /// jingle sounds, besides music the ending lists.</summary>
    private static void CheckEndingSounds(RealLevelFixture f, SolutionEnding ending, string label, EndingWatch watch)
    {
        var audio = f.Ui.Audio;
        if (ending.Sounds != null)
        {
            var heard = audio.Events.Take(watch.EventsBeforeResult)
                .Where(e => e.Kind == AudioEventKind.Play && e.ClipName != null && !Clicks.Contains(e.ClipName) && e.ClipName != BadgeSound && e.ClipName != CountdownTick)
                .Select(e => e.ClipName!)
                .ToHashSet();
            var missing = ending.Sounds.Where(s => !heard.Contains(s)).ToList();
            var extra = heard.Where(s => !ending.Sounds.Contains(s)).OrderBy(s => s, StringComparer.Ordinal).ToList();
            Assert.True(missing.Count == 0 && extra.Count == 0,
                $"{label}: sounds not heard: [{string.Join(", ", missing)}]; heard but not listed: [{string.Join(", ", extra)}]");
        }
        string jingle = Jingle(ending.Won);
        // Music the ending itself starts and lists (the last level's theme coming back) plays on.
        var playing = audio.Voices.Where(v => v.IsPlaying).Select(v => v.Clip.Name)
            .Where(n => !(n.StartsWith("bgm_", StringComparison.Ordinal) && ending.Sounds != null && ending.Sounds.Contains(n))).ToList();
        Assert.True(playing.Count == 1 && playing[0] == jingle,
            $"{label}: playing once the result is up: [{string.Join(", ", playing)}] (only {jingle} should)");
    }

    private static void CheckLevelClosed(RealLevelFixture f, string label, Engine.Scene.Node levelNode, List<Game.UI.PopBase> pops)
    {
        Assert.Null(f.Screen.m_LevelNow);
        Assert.True(levelNode.IsDestroyed, $"{label}: the level's scene is still there");
        Assert.Empty(f.Screen.m_PopDic);
        foreach (var pop in pops) Assert.True(pop.Node.IsDestroyed, $"{label}: the pop-up {pop.Node.Name} is still there");
    }

    /// <summary>The achievement of the ending is the only one granted, saved, sounded and popped in
    /// the top bar with its own picture.</summary>
    private static void CheckAchievement(RealLevelFixture f, SolutionEnding ending, string label, EndingWatch watch)
    {
        string level = "L" + f.LevelIndex;
        var icons = f.Screen.m_Achievements;
        Assert.True(icons.Length >= 3, $"{label}: the top bar has {icons.Length} achievement icons");
        for (int k = 0; k < icons.Length; k++)
        {
            bool granted = ending.AchievementIndex == k;
            string key = level + "A" + k;
            Assert.True(RealLevelFixture.Saved(key) == granted, $"{label}: {key} is {(granted ? "not " : "")}saved");
            Assert.True(watch.Popped[k] == granted, $"{label}: the icon of {key} {(granted ? "never popped" : "popped")} in the top bar");
            Assert.True(icons[k].Enabled == granted, $"{label}: the icon of {key} is {(icons[k].Enabled ? "shown" : "hidden")}");
            if (f.Screen.m_AchievementShiny[k] != null)
                Assert.True(watch.Shone[k] == granted, $"{label}: the shine {(granted ? "never swept" : "swept")} over the icon of {key}");
            if (!granted) continue;
            Assert.Equal(key, icons[k].SpriteName);
            Assert.True(f.Screen.m_UITopTrans != null && icons[k].Node.IsDescendantOf(f.Screen.m_UITopTrans) && icons[k].Node.ActiveInHierarchy,
                $"{label}: the icon of {key} is not on show in the top bar");
            Assert.True(f.Screen.m_AchievementTweeners[k].IsComplete, $"{label}: the pop of {key} did not finish");
        }
        int badgeSounds = f.Ui.Audio.OneShotsOf(BadgeSound).Count;
        Assert.True(badgeSounds == (ending.AchievementIndex == null ? 0 : 1), $"{label}: the achievement sound played {badgeSounds} times");
    }

    /// <summary>The save on disk: the level reached, the ending's achievement and (when listed)
    /// exactly the steps of the route, and nothing of any other level.</summary>
    private static void CheckSave(RealLevelFixture f, SolutionEnding ending, string label, List<int> stepsSeen)
    {
        string level = "L" + f.LevelIndex;
        var saved = SerializationDictionary.FromJson(FileManager.ReadFile(AppConst.GameGlobalFile)).ToDictionary();
        Assert.True(saved.TryGetValue(AppConst.KeyLevelNow, out var levelNow) && levelNow == (ending.Won ? f.LevelIndex + 1 : f.LevelIndex).ToString(),
            $"{label}: {AppConst.KeyLevelNow} is {levelNow ?? "missing"}");
        var stepKeys = saved.Keys.Where(k => System.Text.RegularExpressions.Regex.IsMatch(k, $"^{level}H\\d+$")).ToList();
        foreach (var key in stepKeys) Assert.True(saved[key] == "True", $"{label}: {key} = {saved[key]}");
        var others = saved.Keys.Where(k => k != AppConst.KeyLevelNow && k != AppConst.KeyGuide && !stepKeys.Contains(k)
                                           && !System.Text.RegularExpressions.Regex.IsMatch(k, $"^{level}A\\d+$")).ToList();
        Assert.True(others.Count == 0, $"{label}: saved keys no ending of {level} should write: {string.Join(", ", others)}");
        if (ending.Steps != null)
        {
            var reached = stepKeys.Select(k => int.Parse(k[(level.Length + 1)..])).OrderBy(k => k).ToList();
            Assert.True(reached.SequenceEqual(ending.Steps.OrderBy(k => k)),
                $"{label}: steps saved [{string.Join(", ", reached)}], the file lists [{string.Join(", ", ending.Steps)}]");
        }
        if (ending.StepsInOrder)
            for (int i = 1; i < stepsSeen.Count; i++)
                Assert.True(stepsSeen[i] >= stepsSeen[i - 1], $"{label}: the hint step went back along the route: {string.Join(", ", stepsSeen)}");
    }

    private static void StepUntil(RealLevelFixture f, double gameTime, Func<bool>? stop = null)
    {
        while (f.Host.World.Clock.GameTime < gameTime && (stop == null || !stop())) f.Host.Step();
    }
}

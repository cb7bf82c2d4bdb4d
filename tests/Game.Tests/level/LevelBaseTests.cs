/*
 * Drives a level inside LevelFixture and checks what reaches the bag, the screen, the save and the
 * sounds. Tests use the fixture's level or open another with OpenLevel, then move time on with
 * Step or StepSeconds, because results, countdown ticks and delayed jobs arrive on later frames.
 * Time limits count from the opening, and the fixture has already spent 0.6 s of them when a test
 * begins. Saved progress is read back by key to confirm what was stored.
 */
using System.Numerics;
using Engine.Tweens;
using Game.Audio;
using Game.Core;
using Game.Save;
using Game.Sched;
using Game.UI;

namespace Game.Tests.Level;

/// <summary>The level protocol: set-up, steps, operations, achievements, the countdown and the ending.</summary>
public class LevelBaseTests
{
    [Fact]
    public void Init_opens_an_empty_bag_with_the_goal_line_and_fresh_steps()
    {
        using var f = new LevelFixture();
        // Leaves an item in the bag and a step reached, so the next level has something to clear;
        // otherwise the empty bag below would prove nothing.
        f.Bag.GetItem("Key", false);
        f.Level.m_StepNow = 1;

        var level = f.OpenLevel(1);

        Assert.Same(f.Bag, level.m_WindowBag);
        Assert.Same(f.Screen, level.m_WindowGame);
        Assert.Same(level.Node, level.m_Trans);
        Assert.Empty(f.Bag.m_BusyItems);
        Assert.EndsWith("L1Target:2", f.Bag.m_BagText!.Text);
        Assert.NotEqual("L1Target:2", f.Bag.m_BagText.Text); // the "Goal:" text comes first
        Assert.Equal(new[] { false, false, false }, level.m_Steps);
        Assert.Empty(f.Host.Errors);
    }

    /// <summary>
    /// Assigning m_StepNow marks that step as reached, while reading it searches for the first step
    /// not reached. With 0 and 2 reached it answers 1, with only 1 reached it answers 0, and with
    /// all three it stays on the last index, 2.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 0, 2 }, 1)]
    [InlineData(new[] { 1 }, 0)]
    [InlineData(new[] { 2, 0, 1 }, 2)]
    public void Step_now_is_the_first_step_not_reached_and_the_last_when_all_are(int[] reached, int expected)
    {
        using var f = new LevelFixture();
        foreach (int k in reached) f.Level.m_StepNow = k;
        Assert.Equal(expected, f.Level.m_StepNow);
        // Each reached step is also saved under its own key, L0H0 to L0H2 for this level; the
        // others must stay unsaved.
        for (int k = 0; k < 3; k++) Assert.Equal(reached.Contains(k), LevelFixture.Saved("L0H" + k));
    }

    [Fact]
    public void A_level_without_steps_answers_minus_one()
    {
        using var f = new LevelFixture();
        f.Level.m_StepMax = 0;
        // The new step count takes effect when Init runs again.
        f.Level.Init();
        Assert.Equal(-1, f.Level.m_StepNow);
    }

    /// <summary>
    /// The text before the first underscore names the method and the piece after it is the
    /// argument, up to the next underscore: "Open_A_B" calls Open with "A". "Unlock_" passes an
    /// empty argument, and TapBack, which records no argument, runs with or without one. A name
    /// counts as received even if no method answers to it, as "Missing" shows.
    /// </summary>
    [Theory]
    [InlineData("Open_A_B", "Open:A", "Open", false)]
    [InlineData("Unlock_", "Unlock:", "Unlock", false)]
    [InlineData("TapBack_ignored", "TapBack", "TapBack", false)]
    [InlineData("TapBack", "TapBack", "TapBack", false)]
    [InlineData("Missing_x", null, "Missing", true)]
    [InlineData("", null, null, false)]
    [InlineData(null, null, null, false)]
    public void Operation_calls_the_method_named_before_the_first_underscore(string? operation, string? call, string? recorded, bool warned)
    {
        using var f = new LevelFixture();
        f.Level.Operation(operation);
        Assert.Equal(call == null ? Array.Empty<string>() : new[] { call }, f.Level.Calls);
        if (recorded != null) Assert.True(f.Level.Received(recorded));
        // An empty or null operation must not be recorded under an empty name.
        Assert.False(f.Level.Received(""));
        Assert.Empty(f.Host.Errors);
        Assert.Equal(warned ? new[] { $"L0: operation '{operation}' reaches no method 'Missing' of the level; it does nothing" } : Array.Empty<string>(),
            Warnings(f));
    }

    private static string[] Warnings(LevelFixture f) =>
        f.Host.LogLines.Where(l => l.Level == Engine.Logging.LogLevel.Warning).Select(l => l.Message).ToArray();

    [Fact]
    public void An_operation_that_reaches_no_method_is_warned_about_once_per_name_and_level()
    {
        using var f = new LevelFixture();
        f.Level.Operation("Missing_x");
        f.Level.Operation("Missing_y");
        f.Level.Operation("Gone_");
        f.Level.Operation("TapBack_");
        f.Level.Operation("_x");   // a hotspot with no operation asks nothing of the level
        // Splitting the warning at its quotes puts the full operation at index 1 and the method
        // name at index 3. "Missing_x" and "Missing_y" share a name, so they give one warning
        // between them.
        Assert.Equal(new[] { "Missing", "Gone" }, Warnings(f).Select(w => w.Split('\'')[3]));

        var again = f.OpenLevel(1);   // a fresh level warns afresh, under its own name
        again.Operation("Missing_z");
        Assert.Equal("L1: operation 'Missing_z' reaches no method 'Missing' of the level; it does nothing", Warnings(f)[^1]);
        // Two warnings from the first level and one from the second.
        Assert.Equal(3, Warnings(f).Length);
    }

    [Fact]
    public void An_achievement_is_granted_once_per_save()
    {
        using var f = new LevelFixture();
        f.Level.GetAchieve(1);
        // Lets the first announcement play to its end, so a tween still playing at the check below
        // could only come from a second one.
        f.Host.StepSeconds(1f);
        f.Screen.m_Achievements[1].Enabled = false; // so a second announcement would show
        f.Level.GetAchieve(1);
        f.Host.Step();

        Assert.True(LevelFixture.Saved("L0A1"));
        Assert.Equal(1, f.OneShots(SoundName.effect_defen));
        Assert.False(f.Screen.m_Achievements[1].Enabled);
        Assert.False(f.Screen.m_AchievementTweeners[1].IsPlaying);
        Assert.False(LevelFixture.Saved("L0A0"));
    }

    /// <summary>
    /// The first number is the reached level in the save, the second the level being won. Winning 0
    /// with 1 reached leaves 1, while winning the reached level itself moves the save on by one.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)] // an earlier level won again
    [InlineData(0, 0, 1)] // the newest level won
    [InlineData(1, 1, 2)]
    public void Success_advances_the_reached_level_only_from_the_newest_level(int levelNow, int played, int expected)
    {
        using var f = new LevelFixture(levelNow, open: false);
        f.OpenLevel(played).Success(1, 1, 0, null);
        Assert.Equal(expected.ToString(), GameDataManager.GetSerializeData(AppConst.GameGlobalFile, AppConst.KeyLevelNow, ""));
    }

    [Fact]
    public void Failure_blocks_input_stops_the_countdown_and_shows_the_result_after_twice_the_delay()
    {
        using var f = new LevelFixture();
        var level = f.Level;
        var pointer = f.Screen.m_PointerTrans!;
        string levelNowBefore = GameDataManager.GetSerializeData(AppConst.GameGlobalFile, AppConst.KeyLevelNow, "");

        level.Failed(0, 0, 1.5f, null);
        // Read after the failure, so an equal angle 2.9 s later shows that the countdown stopped
        // at once.
        var angle = pointer.LocalRotation;
        Assert.True(f.Ui.Root.m_LoadingBG!.RaycastTarget);
        Assert.False(f.Host.WouldHit(f.Spot("Plain")));

        // The delay of 1.5 s counts twice, so the result is due at 3 s: still hidden at 2.9 s and
        // shown at 3.1 s.
        f.Host.StepSeconds(2.9f);
        Assert.Equal(angle, pointer.LocalRotation);
        // The window may not exist yet or may exist but be inactive; both count as not shown.
        Assert.True(f.Result == null || !f.Result.Node.ActiveSelf);
        Assert.Same(level, f.Screen.m_LevelNow);

        f.Host.StepSeconds(0.2f);
        Assert.True(f.Result!.Node.ActiveSelf);
        Assert.Null(f.Screen.m_LevelNow);                         // the result closed the level
        Assert.True(f.Result.m_FailSuccessGos[0].ActiveSelf);
        Assert.False(f.Ui.Root.m_LoadingBG.RaycastTarget);
        Assert.Equal(levelNowBefore, GameDataManager.GetSerializeData(AppConst.GameGlobalFile, AppConst.KeyLevelNow, ""));
        Assert.Single(f.Host.Device.CapturedPaths);
    }

    [Fact]
    public void Success_without_delay_shows_the_result_right_after_the_capture_then_calls_back()
    {
        using var f = new LevelFixture();
        bool levelClosedAtCallback = false;
        int callbacks = 0;
        // Starts as true so that the last assertion also fails if the capture hook never runs.
        bool resultShownAtCapture = true;
        // Looks at the result window at the moment of capture, since the picture must show the
        // level and not the result over it.
        f.Host.Device.CaptureHook = _ => resultShownAtCapture = f.Result?.Node.ActiveSelf ?? false;
        // Notes whether the level was already gone when the callback ran, which fixes the order:
        // close first, then call back.
        f.Level.Success(1, 1, 0, () => { callbacks++; levelClosedAtCallback = f.Screen.m_LevelNow == null; });

        f.Host.Step(3);

        Assert.Equal(1, callbacks);
        Assert.True(levelClosedAtCallback);
        Assert.True(f.Result!.Node.ActiveSelf);
        Assert.True(f.Result.m_FailSuccessGos[1].ActiveSelf);
        Assert.Equal(Game.Device.MyUtility.ScreenShotPath, Assert.Single(f.Host.Device.CapturedPaths));
        Assert.False(resultShownAtCapture);
    }

    [Fact]
    public void A_capture_that_cannot_be_taken_still_opens_the_result_and_frees_the_input()
    {
        // As when the data folder is read-only or a file stands in its place.
        using var f = new LevelFixture();
        // The exception comes from inside the capture. Input was blocked when the level ended, so
        // if the error cut the ending short, the player could press nothing.
        f.Host.Device.CaptureHook = _ => throw new IOException("the data folder cannot be written");
        f.Level.Failed(1, 1, 0, null);
        f.Host.Step(3);
        Assert.True(f.Result!.Node.ActiveSelf);
        Assert.False(Game.UI.UIRoot.Instance!.m_LoadingBG!.RaycastTarget, "input stays blocked");
    }

    [Fact]
    public void The_countdown_turns_the_pointer_once_on_game_time_and_runs_out_into_a_failure()
    {
        using var f = new LevelFixture(time: 4);
        var pointer = f.Screen.m_PointerTrans!;
        // The fixture waited 0.6 s after opening: 1.4 s more is half the turn.
        f.Host.StepSeconds(1.4f);
        // 0.6 s and 1.4 s make 2 s of the 4 s limit, hence 180 degrees. A half turn may read as
        // plus or minus 180, so the sign is dropped, and 3 degrees of tolerance cover whole
        // frames.
        Assert.Equal(180f, Math.Abs(Rotation(pointer)), 3f);

        f.Host.World.Clock.TimeScale = 0f;
        var held = pointer.LocalRotation;
        // Longer than the 2 s left on the countdown, so a timer running on real time would finish
        // here and be noticed.
        f.Host.StepSeconds(5f);
        Assert.Equal(held, pointer.LocalRotation);
        Assert.Equal(0, f.Level.TimeFinishes);
        f.Host.World.Clock.TimeScale = 1f;

        f.Host.StepSeconds(2.1f);
        Assert.Equal(1, f.Level.TimeFinishes);
        Assert.Equal(1, f.OneShots(SoundName.effect_timeOver));
        // Running out of time goes through the delayed failure ending, so the result needs about
        // three more seconds to appear.
        f.Host.StepSeconds(3.1f);
        Assert.True(f.Result!.Node.ActiveSelf);
        Assert.True(f.Result.m_FailSuccessGos[0].ActiveSelf);
    }

    private static float Rotation(Engine.Scene.Node n)
    {
        var q = n.LocalRotation;
        // For a turn about Z alone, Z is the sine and W the cosine of half the angle, so twice
        // their arctangent is the angle: Z = 1 and W = 0 give 180 degrees.
        return 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
    }

    [Fact]
    public void Closing_kills_the_levels_tweens_at_once_stops_its_loop_and_drops_its_jobs_on_the_next_frame()
    {
        using var f = new LevelFixture(open: false);
        // Closing must end the tweens begun during the level but spare this one, which is checked
        // both right after the close and a second later.
        var before = f.Screen.Node.TweenScale(Vector3.One, 10f); // a screen tween older than the level
        var level = f.OpenLevel(0);
        var scene = f.Spot("Scene");
        var popIn = scene.TweenScale(new Vector3(2f), 5f);
        int jobsRun = 0;
        // Due after 0.5 s; the 1 s wait after the close would let it run if the level's jobs were
        // not dropped.
        CoroutineManager.Instance.DelayTime(0.5f, () => jobsRun++);
        f.Bag.GetItem("Key", true);                               // a flight in progress
        SoundManager.Instance.PlayEffect(SoundName.effect_fire, true); // a fire crackling on
        Assert.True(f.Ui.Audio.IsClipPlaying("effect_fire"));

        f.Screen.CloseLevelNow();
        // No frame passes between the close and these checks, so the sound and the tween must end
        // within the call itself.
        Assert.False(f.Ui.Audio.IsClipPlaying("effect_fire"));
        Assert.False(popIn.IsActive);
        Assert.True(before.IsActive);
        var pointer = f.Screen.m_PointerTrans!.LocalRotation;
        f.Host.StepSeconds(1f);
        Assert.Equal(0, jobsRun);
        Assert.True(before.IsActive);
        Assert.Equal(pointer, f.Screen.m_PointerTrans.LocalRotation);
        Assert.Equal(0, level.TimeFinishes);

        // The bag is whole for the next level: its slide-in still works and no picture hangs in mid-flight.
        f.OpenLevel(1);
        // The bag outlives the level, so ending the level's tweens must not take its slide-in
        // along.
        Assert.True(f.Bag.m_OpenTweener.IsActive);
        var images = new List<Engine.Graphics.Image>();
        f.Bag.Node.GetComponentsInChildren(images);
        // The flying picture must still exist, since the check after it would also pass if the
        // picture had been destroyed.
        Assert.Contains(images, i => i.Node.Name == "Floating");
        Assert.DoesNotContain(images, i => i.Node.Name == "Floating" && i.Enabled);
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void A_level_close_drops_only_the_jobs_of_that_level_and_those_its_jobs_started()
    {
        using var f = new LevelFixture(open: false);
        var jobs = CoroutineManager.Instance;
        var log = new List<string>();
        f.OpenLevel(0);
        jobs.DelayTime(0.5f, () => log.Add("level"));
        // The inner job is started by a running level job, not by the test, and must still count
        // as the level's and be dropped with it.
        jobs.DelayTime(0.01f, () => jobs.DelayTime(0.5f, () => log.Add("from a level job")));
        // Jobs started inside this scope belong to the app instead of the open level, so they
        // survive the close.
        using (jobs.AsApp())
        {
            jobs.DelayRealTime(0.5f, () => log.Add("app"));
            jobs.DelayRealTime(0.5f, () => log.Add("pause delay"), AppConst.KeyCoPause);
        }
        UIRoot.Instance!.ShowTop("hello");
        // Gives the 0.01 s job time to run and start its inner job before the level closes.
        f.Host.Step(2);

        f.Screen.CloseLevelNow();
        f.Host.StepSeconds(3.5f);

        Assert.Equal(new[] { "app", "pause delay" }, log);
        // A key is released once its job has run, not just when it is cancelled.
        Assert.False(jobs.HasKey(AppConst.KeyCoPause));
        // The top message's hide (the app's) still ran after the level closed.
        Assert.False(UIRoot.Instance.m_TopText!.Node.ActiveSelf);
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void The_ad_managers_banner_retry_survives_a_level_close()
    {
        using var f = new LevelFixture(open: false);
        var sdk = new Game.Tests.Ads.FakeAdSdk();
        f.Host.Services.Set<Game.Platform.IMobileAdsSdk>(sdk);
        var ads = Game.Ads.AdManager.Instance;
        ads.Init();
        f.OpenLevel(0);
        // The banner fails while a level is open, so the retry is scheduled at a time when it
        // could be mistaken for one of the level's jobs.
        sdk.Banners[^1].Fail();
        f.Host.Step();                       // the manager handles the failure: a new banner in 3 s
        f.Screen.CloseLevelNow();
        f.OpenLevel(1);
        f.Host.StepSeconds(3.5f);
        // The failed banner and one retry: the retry neither vanished with the level nor happened
        // twice.
        Assert.Equal(2, sdk.Banners.Count);
    }

    [Fact]
    public void The_dial_ticks_and_pulses_through_the_last_ten_seconds_waits_while_paused_and_time_up_is_said()
    {
        using var f = new LevelFixture(time: 14);
        var dial = f.Screen.m_PointerTrans!.Parent!;
        var face = dial.GetComponent<Engine.Graphics.Image>()!;
        // Scale and colour are kept together as a tuple, which compares by value, so both can be
        // checked at once.
        var rest = (dial.LocalScale, face.Color);
        // 14 s less 0.6 s and 3.3 s leaves 10.1 s, just before the first tick.
        f.Host.StepSeconds(3.3f);                               // 14 s from the open, 0.6 s gone to the bag
        Assert.Equal(0, f.OneShots(SoundName.effect_dida));
        Assert.Equal(rest, (dial.LocalScale, face.Color));

        // Now 9.9 s are left, so the tick for 10 has sounded.
        f.Host.StepSeconds(0.2f);                               // past 10 s left
        Assert.Equal(1, f.OneShots(SoundName.effect_dida));
        Assert.True(dial.LocalScale.X > rest.LocalScale.X, "the dial does not pulse");
        f.Host.StepSeconds(2f);
        // With 7.9 s left, the ticks for 10, 9 and 8 have sounded.
        Assert.Equal(3, f.OneShots(SoundName.effect_dida));
        Assert.True(face.Color.G < rest.Color.G, "the dial is not turning red");

        f.Host.World.Clock.TimeScale = 0;                      // a window holds the game
        // Three seconds of running time would add three ticks, so an unchanged count shows that
        // the ticking follows game time.
        f.Host.StepSeconds(3f);
        Assert.Equal(3, f.OneShots(SoundName.effect_dida));
        f.Host.World.Clock.TimeScale = 1;

        // Passes the remaining 7.9 s, which brings the ticks to ten, one for each of the last ten
        // seconds, and then time runs out.
        f.Host.StepSeconds(8f);
        Assert.Equal(10, f.OneShots(SoundName.effect_dida));
        Assert.Equal(1, f.Level.TimeFinishes);
        Assert.Equal("Time's up!", UIRoot.Instance!.m_TopText!.Text);
        Assert.True(UIRoot.Instance.m_TopText.Node.ActiveInHierarchy);
        Assert.Equal(rest, (dial.LocalScale, face.Color));
    }

    [Fact]
    public void A_level_won_in_its_last_seconds_stops_the_ticking_and_leaves_the_dial_at_rest()
    {
        using var f = new LevelFixture(time: 12);
        var dial = f.Screen.m_PointerTrans!.Parent!;
        var rest = dial.LocalScale;
        // 12 s less 0.6 s and 3.5 s leaves 7.9 s, so the dial is already ticking and pulsing when
        // the level is won.
        f.Host.StepSeconds(3.5f);
        int ticks = f.OneShots(SoundName.effect_dida);
        Assert.True(ticks > 0);
        f.Level.Success(1, 1, 1f, null);
        // If winning did not stop the countdown, these 5 s would add more ticks to the count.
        f.Host.StepSeconds(5f);
        Assert.Equal(ticks, f.OneShots(SoundName.effect_dida));
        // The win may come in the middle of a pulse, so the dial has to be put back to its resting
        // size rather than left as it was.
        Assert.Equal(rest, dial.LocalScale);
        Assert.Equal(0, f.Level.TimeFinishes);
    }
}

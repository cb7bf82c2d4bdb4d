/*
 * Presses the back key and checks which window closes, or whether the settings open instead. A
 * press closes the front-most window if that window may be closed this way. A result or a message
 * box in front stays and also keeps the settings from opening. With nothing in front, the settings
 * open only while a level is running and input is not blocked. Most of the tests use a
 * WindowsFixture with BackKey set up by hand, while the last one boots a GameManager to show that
 * the boot does that setup itself.
 */
using Engine.Audio;
using Engine.Hosting;
using Engine.Scene;
using Game.Assets;
using Game.Core;
using Game.Screens;
using Game.Tests.UI;
using Game.UI;

namespace Game.Tests.Screens;

public class BackKeyTests
{
    /// <summary>
    /// Init is called by hand because this fixture does not go through the GameManager boot.
    /// IsLevelRunning is what the back key needs to see before it opens the settings.
    /// </summary>
    private static WindowsFixture Fixture(bool inLevel = true)
    {
        var f = new WindowsFixture();
        BackKey.Instance.Init();
        f.Main.IsLevelRunning = inLevel;
        return f;
    }

    /// <summary>
    /// Front-most is decided by layer first and by opening order second. Setting then Hint closes
    /// Setting, although Hint came later, because Hint sits on a lower layer; Setting and
    /// Achievement share a layer, so whichever opened last closes.
    /// </summary>
    public static TheoryData<WindowName[], WindowName, WindowName[]> FrontMostCases => new()
    {
        // opened in this order → closed by one press → still open
        { new[] { WindowName.Window_Setting }, WindowName.Window_Setting, Array.Empty<WindowName>() },
        { new[] { WindowName.Window_Result, WindowName.Window_Pause }, WindowName.Window_Pause, new[] { WindowName.Window_Result } },
        { new[] { WindowName.Window_Result, WindowName.Window_Hint }, WindowName.Window_Hint, new[] { WindowName.Window_Result } },
        { new[] { WindowName.Window_Hint, WindowName.Window_Setting }, WindowName.Window_Setting, new[] { WindowName.Window_Hint } },
        { new[] { WindowName.Window_Setting, WindowName.Window_Achievement }, WindowName.Window_Achievement, new[] { WindowName.Window_Setting } },
        { new[] { WindowName.Window_Achievement, WindowName.Window_Setting }, WindowName.Window_Setting, new[] { WindowName.Window_Achievement } },
        // a later window of a lower layer is still drawn behind
        { new[] { WindowName.Window_Setting, WindowName.Window_Hint }, WindowName.Window_Setting, new[] { WindowName.Window_Hint } },
        { new[] { WindowName.Window_Pause, WindowName.Window_Result }, WindowName.Window_Pause, new[] { WindowName.Window_Result } },
        // a window opened again comes to the front
        { new[] { WindowName.Window_Setting, WindowName.Window_Pause, WindowName.Window_Setting }, WindowName.Window_Setting, new[] { WindowName.Window_Pause } },
    };

    [Theory]
    [MemberData(nameof(FrontMostCases))]
    public void Back_closes_only_the_front_most_closable_window(WindowName[] opened, WindowName closed, WindowName[] stillOpen)
    {
        using var f = Fixture();
        foreach (var name in opened)
        {
            // The result window is opened through its own helper, which takes the three numbers it
            // shows; the others need only their name.
            if (name == WindowName.Window_Result) f.ShowResult(0, 0, 0);
            else f.Open<WindowBase>(name);
        }
        f.Host.StepSeconds(0.2f);
        // Counted after the windows are open, so the check below sees only the click made by the
        // press itself.
        int clicks = f.Clicks;
        f.Host.PressBack();
        Assert.False(f.IsOpen(closed));
        foreach (var name in stillOpen) Assert.True(f.IsOpen(name), $"{name} should still be open");
        Assert.Equal(clicks + 1, f.Clicks);
    }

    [Fact]
    public void Pressing_back_again_closes_the_next_window_and_then_opens_the_settings_in_the_level()
    {
        // The time scale follows the windows still open. Closing the pause leaves it at 0 because
        // of the hint, closing the hint brings it to 1, the settings opened by the third press
        // stop it again, and the fourth press releases it.
        using var f = Fixture();
        f.Open<WindowBase>(WindowName.Window_Hint);
        f.Open<Window_Pause>(WindowName.Window_Pause);
        f.Host.PressBack();
        Assert.True(f.IsOpen(WindowName.Window_Hint));
        Assert.Equal(0f, f.TimeScale); // the hint window still holds the game
        f.Host.PressBack();
        Assert.False(f.IsOpen(WindowName.Window_Hint));
        Assert.Equal(1f, f.TimeScale);
        f.Host.PressBack();
        Assert.True(f.IsOpen(WindowName.Window_Setting));
        Assert.Equal(0f, f.TimeScale);
        f.Host.PressBack();
        Assert.False(f.IsOpen(WindowName.Window_Setting));
        Assert.Equal(1f, f.TimeScale);
    }

    /// <summary>
    /// Each of the last three rows changes one condition of the first, so a failure points at the
    /// condition that was ignored. In the blocked row the level still counts as running, and only
    /// the raycast target holds the settings back.
    /// </summary>
    [Theory]
    // in a level, input blocked, window in front → settings open after one press
    [InlineData(true, false, null, true)]
    [InlineData(false, false, null, false)]
    [InlineData(true, true, null, false)]
    [InlineData(true, false, WindowName.Window_CW, false)]
    public void Back_opens_the_settings_only_in_a_level_that_is_still_going_with_nothing_over_it(bool inLevel, bool blocked, WindowName? front, bool opens)
    {
        using var f = Fixture(inLevel);
        if (front != null) f.Open<WindowBase>(front.Value);
        f.Root.m_LoadingBG!.RaycastTarget = blocked; // a level that ended blocks input until its result
        f.Host.PressBack();
        Assert.Equal(opens, f.IsOpen(WindowName.Window_Setting));
        // Window_CW must survive the press as well as keep the settings shut; closing it would
        // drop a question without an answer.
        if (front != null) Assert.True(f.IsOpen(front.Value), "a message box waits for its answer");
    }

    [Fact]
    public void Back_leaves_a_result_alone()
    {
        using var f = Fixture();
        var result = f.ShowResult(1, 1, 1);
        f.Host.PressBack();
        Assert.True(f.IsOpen(WindowName.Window_Result));
        Assert.False(f.IsOpen(WindowName.Window_Setting));
        // The result is still reported as the front-most window, so the press finds it and leaves
        // it, and does not look past it to the settings.
        Assert.Same(result, BackKey.Instance.FrontMostWindow());
    }

    [Fact]
    public void The_boot_sets_up_the_back_key_with_the_windows()
    {
        // Lets the Window_Game template below name FakeResultMainScreen as a component type. The
        // list is static, so the entry is taken out again in the finally block.
        AssetBundleManager.ExtraComponentAssemblies.Add(typeof(BackKeyTests).Assembly);
        var content = Directory.CreateTempSubdirectory("boot-back-").FullName;
        using var host = new HeadlessHost(new HeadlessHostOptions { ContentPath = content });
        try
        {
            var packs = WindowsFixture.AddArt(WindowsFixture.AddLanguageTable(new TestPacks().Table("GameData_Items")));
            packs.Template("UIRoot", UiFixture.UIRootYaml)
                .Template("Window_Game", """
                    name: Window_Game
                    components:
                      - type: FakeResultMainScreen
                        IsLevelRunning: true
                    """)
                .Template("Window_Setting", File.ReadAllText(Path.Combine(WindowsFixture.ContentFolder, "prefabs", "Window_Setting.yaml")))
                .WriteTo(content);
            // The audio backend, platform binding and cleared static stores have to be in place
            // before GameManager is added, since the boot runs from that component and would
            // otherwise meet state left by another test.
            host.Services.Set<IAudioBackend>(new SilentAudioBackend(() => host.World.Clock.RealTime));
            Game.Platform.GamePlatform.Bind(host.World);
            Game.Save.GameDataManager.ResetSaveStore();
            Game.I18n.LanguageManager.Reset();
            var gm = host.World.CreateNode("GameManager").AddComponent<GameManager>();
            // The packs load on worker threads: give them real time, not just frames.
            var deadline = DateTime.UtcNow.AddSeconds(20);
            // Each pass sleeps 1 ms for the worker threads and then steps a frame so the boot can
            // move on. The 20 s limit turns a stuck boot into a failure that lists the host's
            // errors.
            while (!gm.IsInitialised && DateTime.UtcNow < deadline) { Thread.Sleep(1); host.Step(); }
            Assert.True(gm.IsInitialised, string.Join("\n", host.Errors));
            // Nothing here calls Init, unlike Fixture, so the set-up of the back key is left to
            // the boot.
            Assert.NotNull(BackKey.Existing);
            WindowManager.Instance.OpenWindow<FakeResultMainScreen>(WindowName.Window_Game);
            host.PressBack();
            Assert.True(WindowManager.Instance.GetWindow<WindowBase>(WindowName.Window_Setting)?.Node.ActiveSelf);
        }
        finally
        {
            // These are static and outlive the host, so they are put back even when a check above
            // fails.
            Game.Platform.GamePlatform.Unbind();
            Game.Save.GameDataManager.ResetSaveStore();
            Game.I18n.LanguageManager.Reset();
            AssetBundleManager.ExtraComponentAssemblies.Remove(typeof(BackKeyTests).Assembly);
            // The host is disposed only after this block. A failed delete is ignored so that it
            // cannot hide the result of the test.
            try { Directory.Delete(content, true); } catch { }
        }
    }
}

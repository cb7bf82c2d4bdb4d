/*
 * Drives AdManager with fake advertising services and a stepped game clock, so that retries,
 * pausing and the offline message box can be checked without a network. Start builds the world,
 * registers the fakes as services and calls Init; a test then raises events on a fake and steps
 * frames to let the manager react. The fakes keep what the manager did to them in public lists and
 * flags. ReachabilityWatch is tested here too, both through the manager and directly with a queue
 * the test controls.
 */
using Engine.Audio;
using Engine.Device;
using Game.Ads;
using Game.Core;
using Game.Platform;
using Game.Save;
using Game.Tests.UI;
using Game.UI;

namespace Game.Tests.Ads;

/// <summary>
/// Stands in for the mobile SDK. Nothing loads by itself: a test decides the outcome by calling
/// Succeed or Fail on a banner or on the video.
/// </summary>
internal sealed class FakeAdSdk : IMobileAdsSdk
{
    public readonly List<FakeBanner> Banners = new();
    public readonly FakeVideo Video = new();
    public readonly List<double> BannerCreatedAt = new();
    /// <summary>
    /// Start points this at the world's RealTime, so BannerCreatedAt holds game-clock seconds; left
    /// alone it gives 0.
    /// </summary>
    public Func<double> Now = () => 0;
    public string? AppId;
    public void Initialize(string appId) => AppId = appId;
    public IBannerAd CreateCentreBanner(string adUnitId, int width, int height)
    {
        // A new object per request keeps earlier banners inspectable: Banners[^1] is the current
        // one, Banners[0] the first.
        var b = new FakeBanner();
        Banners.Add(b);
        BannerCreatedAt.Add(Now());
        return b;
    }
    public IRewardedVideoAd RewardedVideo => Video;

    public sealed class FakeBanner : IBannerAd
    {
        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public bool Shown, Destroyed;
        public void Load() { }
        public void Show() => Shown = true;
        public void Hide() => Shown = false;
        public void Destroy() => Destroyed = true;
        public void Succeed() => Loaded?.Invoke();
        public void Fail() => FailedToLoad?.Invoke("no fill");
    }

    public sealed class FakeVideo : IRewardedVideoAd
    {
        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public int Loads;
        public void Load(string adUnitId) => Loads++;
        public void Succeed() => Loaded?.Invoke();
        public void Fail() => FailedToLoad?.Invoke("no fill");
    }
}

/// <summary>
/// Keeps the method names in call order and drops the arguments. CallBool answers with ShowResult,
/// which the test sets beforehand.
/// </summary>
internal sealed class RecordingBridge : IHostBridge
{
    public readonly List<string> Calls = new();
    public bool ShowResult;
    public void Call(string method, params object[] args) => Calls.Add(method);
    public bool CallBool(string method, params object[] args) { Calls.Add(method); return ShowResult; }
}

public class AdManagerTests
{
    /// <summary>
    /// The odd {"{"} parts insert literal braces into the interpolated string, giving the YAML list
    /// [ { type: ProbeWindow } ].
    /// </summary>
    private static string Probe(string name) => $"""
        name: {name}
        components: [ {"{"} type: ProbeWindow {"}"} ]
        """;

    /// <summary>
    /// Prepares everything Init may look up before calling it: the SDK, the saved level and the
    /// watch must be in place first. The caller owns the returned fixture and must dispose it. A
    /// levelNow of 0 leaves the level key unwritten.
    /// </summary>
    private static (UiFixture f, FakeAdSdk sdk, AdManager ads) Start(string language = "en-US", int levelNow = 0,
        ReachabilityWatch? watch = null)
    {
        var f = new UiFixture(p => p.Template("Window_Pause", Probe("Window_Pause"))
                                   .Template("Window_Result", Probe("Window_Result"))
                                   .Template("Window_CW", Probe("Window_CW")), language);
        var sdk = new FakeAdSdk { Now = () => f.Host.World.Clock.RealTime };
        f.Host.Services.Set<IMobileAdsSdk>(sdk);
        if (levelNow > 0) GameDataManager.SetSerializeData(AppConst.GameGlobalFile, AppConst.KeyLevelNow, levelNow.ToString());
        // The probe runs in place, so a frame sees its answer at once.
        f.Host.Services.Set(watch ?? new ReachabilityWatch(() => f.Host.Device.Reachability, item => item.Execute()));
        var ads = AdManager.Instance;
        ads.Init();
        return (f, sdk, ads);
    }

    private static ProbeWindow? Window(WindowName name) => WindowManager.Instance.GetWindow<ProbeWindow>(name);

    [Fact]
    public void Three_failed_banners_then_a_success_reset_the_delay_and_the_banner_shows()
    {
        // Init has already created one banner, so three failures with three retries make four. The
        // 30-second steps exceed the waits of 3, 6 and 12 seconds, and the delay then stands at
        // 24.
        var (f, sdk, ads) = Start();
        using var _ = f;
        for (int i = 0; i < 3; i++)
        {
            sdk.Banners[^1].Fail();
            f.Host.StepSeconds(30);
        }
        Assert.Equal(4, sdk.BannerCreatedAt.Count);
        Assert.Equal(24, ads.m_BannerMedDelayTime);
        // The fourth banner has been requested but has not reported success, so there is nothing
        // to show yet.
        Assert.False(ads.ShowBannerMed());
        sdk.Banners[^1].Succeed();
        // SDK events are taken up in a frame, not inside the callback; without this step the delay
        // would still read 24.
        f.Host.Step();
        Assert.Equal(3, ads.m_BannerMedDelayTime);
        Assert.True(ads.ShowBannerMed());
        Assert.True(sdk.Banners[^1].Shown);
        Assert.True(sdk.Banners[0].Destroyed);
    }

    [Fact]
    public void Each_failed_banner_is_recreated_after_the_doubling_delay()
    {
        var (f, sdk, ads) = Start();
        using var _ = f;
        var expected = new[] { 3, 6, 12 };
        foreach (var delay in expected)
        {
            int before = sdk.Banners.Count;
            sdk.Banners[^1].Fail();
            // This frame lets the manager see the failure and begin its wait before the timing is
            // measured.
            f.Host.Step();
            // Brackets the moment from both sides: for a delay of 6 there is no new banner after
            // 5.9 seconds, and one after 6.1.
            f.Host.StepSeconds(delay - 0.1f);
            Assert.Equal(before, sdk.Banners.Count);
            f.Host.StepSeconds(0.2f);
            Assert.Equal(before + 1, sdk.Banners.Count);
        }
        Assert.Equal(24, ads.m_BannerMedDelayTime);
    }

    [Fact]
    public void Rewarded_video_retries_with_the_same_back_off()
    {
        var (f, sdk, ads) = Start();
        using var _ = f;
        // The first load comes from Init, so the retry below is the second.
        Assert.Equal(1, sdk.Video.Loads);
        sdk.Video.Fail();
        f.Host.Step();
        // Just past the first wait of 3 seconds. The retry leaves the delay doubled to 6, and a
        // success puts it back to 3.
        f.Host.StepSeconds(3.1f);
        Assert.Equal(2, sdk.Video.Loads);
        Assert.Equal(6, ads.m_RewardVideoDelayTime);
        sdk.Video.Succeed();
        f.Host.Step();
        Assert.Equal(3, ads.m_RewardVideoDelayTime);
    }

    [Fact]
    public void Going_to_the_background_in_the_first_five_seconds_does_nothing()
    {
        var (f, _, ads) = Start();
        using var __ = f;
        // Two seconds lie inside the five-second start period, so the call must neither freeze
        // time nor open a window.
        f.Host.StepSeconds(2);
        ads.PauseGame(true);
        Assert.Equal(1, f.Host.World.Clock.TimeScale);
        Assert.Null(Window(WindowName.Window_Pause));
    }

    [Fact]
    public void Later_the_background_mutes_freezes_and_pauses_until_the_pause_window_is_left()
    {
        var (f, _, ads) = Start();
        using var __ = f;
        // Slightly over five seconds, so that frame rounding cannot leave the clock inside the
        // start period.
        f.Host.StepSeconds(5.2f);
        ads.PauseGame(true);
        Assert.Equal(0, f.Host.World.Clock.TimeScale);
        Assert.True(Window(WindowName.Window_Pause)!.Node.ActiveSelf);
        var bgm = Game.Audio.SoundManager.Instance.m_ASBGM!;
        Assert.True(bgm.Mute);
        // Returning undoes the mute at once but not the freeze, because the player still has to
        // leave the pause window.
        ads.PauseGame(false);
        Assert.False(bgm.Mute);
        Assert.Equal(0, f.Host.World.Clock.TimeScale); // the pause window holds the game
    }

    [Fact]
    public void With_the_result_window_showing_the_game_freezes_without_a_pause_window()
    {
        var (f, _, ads) = Start();
        using var __ = f;
        f.Host.StepSeconds(5.2f);
        // The result window must be open before the pause. No pause window then holds the game, so
        // coming back restores the time scale to 1 directly.
        WindowManager.Instance.OpenWindow<ProbeWindow>(WindowName.Window_Result);
        ads.PauseGame(true);
        Assert.Equal(0, f.Host.World.Clock.TimeScale);
        Assert.Null(Window(WindowName.Window_Pause));
        ads.PauseGame(false);
        Assert.Equal(1, f.Host.World.Clock.TimeScale);
    }

    [Fact]
    public void While_a_result_is_pending_the_background_changes_nothing()
    {
        var (f, _, ads) = Start();
        using var __ = f;
        f.Host.StepSeconds(5.2f);
        // A loading background that takes clicks is how a pending result is recognised; the test
        // sets that flag instead of playing a level.
        UIRoot.Instance!.m_LoadingBG!.RaycastTarget = true;
        ads.PauseGame(true);
        Assert.Equal(1, f.Host.World.Clock.TimeScale);
        Assert.False(Game.Audio.SoundManager.Instance.m_ASBGM!.Mute);
    }

    /// <summary>
    /// The two rows sit on either side of the limit: a saved level of 2 stays quiet, 3 brings the
    /// box.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Offline_from_level_three_on_the_message_box_keeps_coming_back(int levelNow, bool boxes)
    {
        var (f, _, _) = Start(levelNow: levelNow);
        using var __ = f;
        f.Host.Device.Reachability = NetworkReachability.NotReachable;
        f.Host.Step();
        var box = Window(WindowName.Window_CW);
        Assert.Equal(boxes, box != null && box.Node.ActiveSelf);
        if (!boxes) return;
        // Closing does not help while the device is offline: the next frame opens the same window
        // object again, which raises Opens to 2.
        box!.OnClose();
        f.Host.Step();
        Assert.True(box.Node.ActiveSelf);
        Assert.Equal(2, box.Opens);
    }

    [Fact]
    public void The_network_is_asked_only_from_level_three_on_and_at_most_every_five_seconds()
    {
        int asked = 0;
        var watch = new ReachabilityWatch(() => { asked++; return NetworkReachability.NotReachable; }, item => item.Execute());
        var (f, _, _) = Start(levelNow: 2, watch: watch);
        using var __ = f;
        // Twelve seconds would allow several probes at five-second intervals, so a count of 0
        // shows that the level check comes before the probe.
        f.Host.StepSeconds(12);
        Assert.Equal(0, asked);
        Assert.Null(Window(WindowName.Window_CW));

        GameDataManager.SetSerializeData(AppConst.GameGlobalFile, AppConst.KeyLevelNow, "3");
        f.Host.Step();
        Assert.Equal(1, asked);
        Assert.True(Window(WindowName.Window_CW)!.Node.ActiveSelf);
        // The first probe was one frame after the level change. At 4.8 seconds the next is not
        // due; the further 0.4 brings the total to 5.2 and triggers it.
        f.Host.StepSeconds(4.8f);
        Assert.Equal(1, asked);
        f.Host.StepSeconds(0.4f);
        Assert.Equal(2, asked);
    }

    [Fact]
    public void A_probe_still_running_is_not_started_again_and_its_answer_counts_once_it_arrives()
    {
        // Passing held.Add as the queue parks the work items unexecuted, which imitates a slow
        // probe and lets the test choose when it answers.
        var held = new List<IThreadPoolWorkItem>();
        var watch = new ReachabilityWatch(() => NetworkReachability.NotReachable, held.Add);
        // Until a first answer arrives the watch reports a connection, so a slow probe is not
        // taken for being offline.
        Assert.Equal(NetworkReachability.ViaLocalArea, watch.Known);
        // The polls are more than five seconds apart, yet the second and third start nothing
        // because the first item is still outstanding.
        watch.Poll(0);
        watch.Poll(6);
        watch.Poll(12);
        Assert.Single(held);
        Assert.Equal(NetworkReachability.ViaLocalArea, watch.Known);
        held[0].Execute();
        Assert.Equal(NetworkReachability.NotReachable, watch.Known);
        // With the answer in and the last start at 0, the interval is long over and a second item
        // is queued.
        watch.Poll(12.5);
        Assert.Equal(2, held.Count);
    }

    [Fact]
    public void Events_from_many_threads_are_each_handled_once_on_the_main_thread()
    {
        var (f, sdk, ads) = Start();
        using var _ = f;
        // Sends 32 events to each of the two queues from pool threads. One frame must empty both,
        // and the loaded events leave the video delay at 3.
        Parallel.For(0, 64, i =>
        {
            if (i % 2 == 0) ads.OnMobRewardLoaded();
            else ads.OnKestrelAdsDidError("x");
        });
        f.Host.Step();
        Assert.Empty(ads.m_AdmobInfos);
        Assert.Empty(ads.m_KestrelInfos);
        Assert.Equal(3, ads.m_RewardVideoDelayTime);
    }

    [Theory]
    [InlineData("zh-CN", true)]
    [InlineData("zh-TW", false)]
    [InlineData("en-US", false)]
    [InlineData("ja-JP", false)]
    public void The_ByteDance_bridge_calls_the_host_only_in_simplified_Chinese(string language, bool calls)
    {
        var bridge = new RecordingBridge { ShowResult = true };
        var f = new UiFixture(null, language);
        using var _ = f;
        f.Host.Services.Set<IHostBridge>(bridge);
        f.Host.Services.Set<IMobileAdsSdk>(new FakeAdSdk());
        var ads = AdManager.Instance;
        ads.Init();
        // The bridge is set to answer true, while the fake SDK's banner never loads; a true result
        // therefore shows that the bridge was asked.
        Assert.Equal(calls, ads.ShowBannerMed());
        ads.HideBannerMed();
        // Compares the complete call list, so an extra call or a changed order fails too. For the
        // other languages it must be empty.
        Assert.Equal(calls ? new[] { "Init", "LoadBanner", "LoadRewardVideoAd", "ShowBanner", "HideBanner" } : Array.Empty<string>(), bridge.Calls);
    }
}

/*
 * Runs the game's ads and the pausing tied to them. Init sets up the ad services and starts the
 * first loads; it must run first, since the loads need the SDK it stores. From then on SDK
 * callbacks put codes in two locked queues, and OnUpdate drains them on the main loop, where
 * Handle updates the loaded flag and schedules retries with doubling delays. OnUpdate then checks
 * the network. The window code's requests, ShowBannerMed and HideBannerMed, act on the state this
 * leaves behind.
 */
using Engine.Device;
using Engine.Scene;
using Game.Audio;
using Game.Core;
using Game.Platform;
using Game.Save;
using Game.Sched;
using Game.UI;

namespace Game.Ads;

public enum MobInfo
{
    RewardStart = 0, RewardClosed = 1, Reward = 2, RewardLoadFailed = 3, RewardLoaded = 4,
    InterStart = 5, InterClosed = 6, InterLoadFailed = 7, InterLoaded = 8,
    BannerDownLoaded = 9, BannerDownLoadFailed = 10, BannerMedLoaded = 11, BannerMedLoadFailed = 12,
}

public enum KestrelInfo { DidError = 0, InterFinish = 1, RewardFinish = 2 }

/// <summary>
/// Talks to the ad networks: keeps a centre banner loaded (retrying after 3, 6, 12 … s of real
/// time) and shows it on the result and pause windows, keeps a rewarded video loaded the same way,
/// pauses the game when the app goes to the background, and from level 3 on blocks play with a
/// message box while the device is offline. SDK callbacks only enqueue event codes (any thread);
/// the queues are drained on the main loop every frame.
/// </summary>
public sealed class AdManager : ManagerComponent<AdManager>, IKestrelListener
{
    public const int BannerWidth = 300, BannerHeight = 250;

    public IRewardedVideoAd? m_RewardVideo;
    public IBannerAd? m_BannerMed;
    public (int Width, int Height) m_BannerMedSize = (BannerWidth, BannerHeight);
    /// <summary>
    /// The queue object is also its own lock, so code that touches it from elsewhere must lock it
    /// too.
    /// </summary>
    public readonly Queue<MobInfo> m_AdmobInfos = new();
    public readonly Queue<KestrelInfo> m_KestrelInfos = new();
    /// <summary>
    /// Seconds before the next banner retry: doubled after each failure, back to 3 after a load.
    /// </summary>
    public int m_BannerMedDelayTime = 3;
    public int m_RewardVideoDelayTime = 3;
    /// <summary>
    /// While false, PauseGame(true) does nothing; DelayPause clears it and sets it again later.
    /// </summary>
    public bool m_ShowPause;

    private volatile bool _loadedMed;
    private IMobileAdsSdk? _sdk;
    private ReachabilityWatch? _reachability;

    public bool m_LoadedMed => _loadedMed;

    public void Init()
    {
        // Goes before the other ByteDance calls, which do nothing until this has set the language
        // flag.
        ByteDanceManager.Init(AppConst.ByteDanceAppID, AppConst.ByteDanceAppName, false);
        var device = World.Services.Get<IDevice>();
        float dpi = device?.Dpi > 0 ? device.Dpi : 96f;
        // The shorter screen side in inches, so the requested size shrinks as the screen grows:
        // 720 px at 96 dpi is 7.5 in, which gives 94 by 78 after truncation.
        float size = Math.Min((device?.ScreenWidth ?? 1280) / dpi, (device?.ScreenHeight ?? 720) / dpi);
        if (size > 0) ByteDanceManager.LoadBanner(AppConst.ByteDanceMedID, (int)(712 / size), (int)(592 / size), 0, 0);
        m_BannerMedSize = (BannerWidth, BannerHeight);
        ByteDanceManager.LoadRewardVideo(AppConst.ByteDanceRewardVideoID, 1);

        _sdk = World.Services.Get<IMobileAdsSdk>();
        _sdk?.Initialize(AppConst.AdMobID);
        LoadBannerMed();
        LoadRewardVideo();
        World.Services.Get<IKestrelAds>()?.Initialize(AppConst.KestrelAdId, false, this);
        DelayPause(5);
        // Without a device there is no watch, and CheckNetwork then returns at once.
        if (device != null)
            _reachability = World.Services.Get<ReachabilityWatch>() ?? new ReachabilityWatch(() => device.Reachability);
    }

    /// <summary>
    /// Builds a new banner from scratch; Init calls it first and each failed load schedules it
    /// again. The flag drops before the old banner is destroyed, so ShowBannerMed answers false for
    /// the AdMob banner until the new one reports in.
    /// </summary>
    private void LoadBannerMed()
    {
        _loadedMed = false;
        m_BannerMed?.Destroy();
        m_BannerMed = null;
        if (_sdk == null) return;
        var banner = _sdk.CreateCentreBanner(AppConst.AdMobBannerMedID, m_BannerMedSize.Width, m_BannerMedSize.Height);
        // Subscribed before Load, so an outcome reported during the call is not missed.
        banner.Loaded += OnMobBannerMedLoaded;
        banner.FailedToLoad += OnMobBannerMedLoadFailed;
        m_BannerMed = banner;
        banner.Load();
        // Hidden from the start; only ShowBannerMed brings it up.
        banner.Hide();
    }

    /// <summary>
    /// Meant to run once: retries call Load on the stored ad instead, because subscribing again on
    /// the same object would queue every event twice.
    /// </summary>
    private void LoadRewardVideo()
    {
        if (_sdk == null) return;
        m_RewardVideo = _sdk.RewardedVideo;
        m_RewardVideo.Loaded += OnMobRewardLoaded;
        m_RewardVideo.FailedToLoad += OnMobRewardLoadFailed;
        m_RewardVideo.Load(AppConst.AdMobRewardID);
    }

    // ------------------------------------------------------------ SDK callbacks (any thread)

    public void OnMobRewardLoaded() => Enqueue(MobInfo.RewardLoaded);
    public void OnMobRewardLoadFailed(string message) => Enqueue(MobInfo.RewardLoadFailed);
    public void OnMobBannerMedLoaded() => Enqueue(MobInfo.BannerMedLoaded);
    public void OnMobBannerMedLoadFailed(string message) => Enqueue(MobInfo.BannerMedLoadFailed);

    /// <summary>
    /// Queue is not thread-safe and callbacks may come from any thread, so this takes the same lock
    /// as the drain in OnUpdate.
    /// </summary>
    private void Enqueue(MobInfo info)
    {
        lock (m_AdmobInfos) m_AdmobInfos.Enqueue(info);
    }

    public void OnKestrelAdsReady(string placementId) { }
    public void OnKestrelAdsDidStart(string placementId) { }
    public void OnKestrelAdsDidFinish(string placementId, string result) { }

    public void OnKestrelAdsDidError(string message)
    {
        lock (m_KestrelInfos) m_KestrelInfos.Enqueue(KestrelInfo.DidError);
    }

    // ------------------------------------------------------------ main loop

    protected override void OnUpdate()
    {
        // The lock is held while Handle runs, so callbacks on other threads wait; keep Handle
        // short.
        lock (m_AdmobInfos)
            while (m_AdmobInfos.Count > 0) Handle(m_AdmobInfos.Dequeue());
        // An ad error ends any pause the ad caused: sound returns, and time runs again unless the
        // pause window is up.
        lock (m_KestrelInfos)
            while (m_KestrelInfos.Count > 0)
                if (m_KestrelInfos.Dequeue() == KestrelInfo.DidError) PauseGame(false);
        CheckNetwork();
    }

    private void Handle(MobInfo info)
    {
        // The retries outlive any level that happens to run meanwhile.
        using var app = CoroutineManager.Instance.AsApp();
        switch (info)
        {
            case MobInfo.RewardLoadFailed:
                // The delay is read before it doubles, so failures in a row wait 3, 6, then 12
                // seconds; a load puts it back to 3.
                CoroutineManager.Instance.DelayRealTime(m_RewardVideoDelayTime, () => m_RewardVideo?.Load(AppConst.AdMobRewardID));
                m_RewardVideoDelayTime *= 2;
                break;
            case MobInfo.RewardLoaded:
                m_RewardVideoDelayTime = 3;
                break;
            case MobInfo.BannerMedLoaded:
                m_BannerMedDelayTime = 3;
                _loadedMed = true;
                break;
            case MobInfo.BannerMedLoadFailed:
                _loadedMed = false;
                // Unlike the rewarded video, a failed banner is replaced rather than loaded again.
                CoroutineManager.Instance.DelayRealTime(m_BannerMedDelayTime, LoadBannerMed);
                m_BannerMedDelayTime *= 2;
                break;
        }
    }

    /// <summary>The offline check. The saved level comes first, so a new player's game never asks
    /// the system about the network; the answer itself is learned on a worker every few seconds.</summary>
    private void CheckNetwork()
    {
        if (_reachability == null) return;
        // A missing save reads as an empty text, which ToInt turns into 0, so it counts as below
        // level 3.
        if (GameDataManager.GetSerializeData(AppConst.GameGlobalFile, AppConst.KeyLevelNow, "").ToInt() < 3) return;
        // Cheap to call every frame: it returns at once while a probe runs or the last began under
        // 5 seconds ago.
        _reachability.Poll(World.Clock.RealTime);
        if (_reachability.Known != NetworkReachability.NotReachable) return;
        WindowManager.Instance.CloseWindow(WindowName.Window_Pause);
        var box = WindowManager.Instance.GetWindow<WindowBase>(WindowName.Window_CW);
        // This runs every frame while offline, so a box already on screen must not be opened
        // again.
        if (box != null && box.Node.ActiveInHierarchy) return;
        HideBannerMed();
        box = WindowManager.Instance.OpenWindow<WindowBase>(WindowName.Window_CW);
        box?.Node.SendMessage("ShowLackNet");
    }

    // ------------------------------------------------------------ requests

    public bool ShowBannerMed()
    {
        // ByteDance gets the first chance; it answers false outside Simplified Chinese systems,
        // and the AdMob banner is tried next. False from here means that no banner was shown.
        if (ByteDanceManager.ShowBanner(AppConst.ByteDanceMedID)) return true;
        if (!_loadedMed || m_BannerMed == null) return false;
        m_BannerMed.Show();
        return true;
    }

    /// <summary>
    /// Hides both banners, since nothing records which network's banner ShowBannerMed put up.
    /// </summary>
    public void HideBannerMed()
    {
        m_BannerMed?.Hide();
        ByteDanceManager.HideBanner(AppConst.ByteDanceMedID);
    }

    /// <summary>No interstitial is made; levels still ask for one when they open.</summary>
    public void ShowInter() { }

    /// <summary>
    /// Holds off pausing for that many real seconds; Init passes 5, so PauseGame(true) is ignored
    /// during the first 5 seconds.
    /// </summary>
    public void DelayPause(int time)
    {
        m_ShowPause = false;
        using var app = CoroutineManager.Instance.AsApp();
        CoroutineManager.Instance.DelayRealTime(time, () => m_ShowPause = true, AppConst.KeyCoPause);
    }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public void PauseGame(bool value)
    {
        if (value)
        {
            var blocker = UIRoot.Instance?.m_LoadingBG;
            // Returns before anything changes, so a refused pause leaves both sound and time
            // running.
            if ((blocker != null && blocker.RaycastTarget) || !m_ShowPause) return;
            SoundManager.Instance.Mute(true);
            World.Clock.TimeScale = 0;
            // The result window stays alone on screen, though the game is still muted and frozen.
            if (!IsShown(WindowName.Window_Result)) WindowManager.Instance.OpenWindow<WindowBase>(WindowName.Window_Pause);
        }
        else
        {
            SoundManager.Instance.Mute(false);
            // With the pause window open time stays at 0, so returning to the app does not resume
            // play by itself.
            if (!IsShown(WindowName.Window_Pause)) World.Clock.TimeScale = 1;
        }
    }

    private static bool IsShown(WindowName name) =>
        WindowManager.Instance.GetWindow<WindowBase>(name) is { } w && w.Node.ActiveInHierarchy;
}

namespace Game.Platform;

/// <summary>A banner of the AdMob-style network: loaded, shown and hidden on request. Its events
/// may arrive on any thread.</summary>
public interface IBannerAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    void Load();
    void Show();
    void Hide();
    void Destroy();
}

/// <summary>A rewarded video of the AdMob-style network; events may arrive on any thread.</summary>
public interface IRewardedVideoAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    void Load(string adUnitId);
}

/// <summary>The AdMob-style SDK: initialised with an app id; makes centre banners and the rewarded video.</summary>
public interface IMobileAdsSdk
{
    void Initialize(string appId);
    IBannerAd CreateCentreBanner(string adUnitId, int width, int height);
    IRewardedVideoAd RewardedVideo { get; }
}

/// <summary>What the Kestrel network reports back; calls may arrive on any thread.</summary>
public interface IKestrelListener
{
    void OnKestrelAdsReady(string placementId);
    void OnKestrelAdsDidError(string message);
    void OnKestrelAdsDidStart(string placementId);
    void OnKestrelAdsDidFinish(string placementId, string result);
}

/// <summary>The Kestrel ad network: initialised with a game id and a listener.</summary>
public interface IKestrelAds
{
    void Initialize(string gameId, bool testMode, IKestrelListener listener);
}

/// <summary>Calls methods of the host app by name (the mobile host carries the ByteDance SDK).</summary>
public interface IHostBridge
{
    void Call(string method, params object[] args);
    bool CallBool(string method, params object[] args);
}

using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Mathx;
using Engine.Scene;
using Engine.UI;
using Game.Platform;

namespace Desktop.Ads;

/// <summary>
/// The desktop's stand-in for the mobile ad SDK (there is none on a desktop): its centre banner is
/// a 300 × 250 house ad for the studio's other games, drawn from our own packs at the screen centre;
/// a click opens the more-games page. Like a real SDK it loads after a short delay and reports from
/// a worker thread. <see cref="FailLoads"/> makes every load fail (tests).
/// </summary>
public sealed class HouseAdSdk : IMobileAdsSdk
{
    private readonly World _world;

    public HouseAdSdk(World world, TimeSpan? loadDelay = null)
    {
        _world = world;
        LoadDelay = loadDelay ?? TimeSpan.FromMilliseconds(400);
        RewardedVideo = new HouseRewardedVideo(this);
    }

    public TimeSpan LoadDelay { get; }
    public bool FailLoads { get; set; }
    public string? AppId { get; private set; }
    public int BannersCreated { get; private set; }
    public IRewardedVideoAd RewardedVideo { get; }

    public void Initialize(string appId) => AppId = appId;

    public IBannerAd CreateCentreBanner(string adUnitId, int width, int height)
    {
        BannersCreated++;
        return new HouseBanner(this, width, height);
    }

    internal World World => _world;

    /// <summary>Reports a load's outcome from a worker thread, as an SDK does.</summary>
    internal void Report(Action loaded, Action<string> failed) =>
        Task.Run(async () =>
        {
            await Task.Delay(LoadDelay).ConfigureAwait(false);
            if (FailLoads) failed("no fill");
            else loaded();
        });

    private sealed class HouseRewardedVideo(HouseAdSdk sdk) : IRewardedVideoAd
    {
        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public void Load(string adUnitId) => sdk.Report(() => Loaded?.Invoke(), m => FailedToLoad?.Invoke(m));
    }
}

/// <summary>The house banner: built on first show, above every other root of the scene.</summary>
internal sealed class HouseBanner : IBannerAd
{
    private readonly HouseAdSdk _sdk;
    private readonly int _width, _height;
    private Node? _root;
    private bool _destroyed;

    public HouseBanner(HouseAdSdk sdk, int width, int height)
    {
        _sdk = sdk;
        _width = width;
        _height = height;
    }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;

    public bool IsShown => _root is { ActiveSelf: true, IsDestroyed: false };

    public void Load() => _sdk.Report(() => { if (!_destroyed) Loaded?.Invoke(); }, m => { if (!_destroyed) FailedToLoad?.Invoke(m); });

    public void Show()
    {
        if (_destroyed) return;
        _root ??= HouseAdView.Build(_sdk.World, _width, _height);
        _root.SetActive(true);
        _root.SetAsLastSibling();
    }

    public void Hide() => _root?.SetActive(false);

    public void Destroy()
    {
        _destroyed = true;
        if (_root != null && !_root.IsDestroyed) _sdk.World.Destroy(_root);
        _root = null;
    }
}

using Engine.Logging;
using Game.Platform;

namespace Desktop.Ads;

/// <summary>The desktop has no mobile host app: calls are noted in the log and "ShowBanner" answers
/// false, so the house banner serves.</summary>
public sealed class DesktopHostBridge(Logger log) : IHostBridge
{
    public readonly List<string> Calls = new();

    public void Call(string method, params object[] args)
    {
        lock (Calls) Calls.Add(method);
        log.Info($"host bridge: {method} is not available on the desktop");
    }

    public bool CallBool(string method, params object[] args)
    {
        Call(method, args);
        return false;
    }
}

/// <summary>The Kestrel network's stand-in: it initialises and reports no errors.</summary>
public sealed class DesktopKestrelAds : IKestrelAds
{
    public string? GameId { get; private set; }

    public void Initialize(string gameId, bool testMode, IKestrelListener listener)
    {
        GameId = gameId;
        Task.Run(() => listener.OnKestrelAdsReady("desktop"));
    }
}

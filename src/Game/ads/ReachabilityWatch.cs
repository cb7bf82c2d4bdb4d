using Engine.Device;

namespace Game.Ads;

/// <summary>
/// What the ad manager knows of the network, learned off the main thread: asking the system costs
/// far more than a frame can spare (and allocates), so a worker asks at most every
/// <see cref="IntervalSeconds"/> and the main thread only reads the last answer. Until the first
/// answer the network counts as reachable, so a slow answer never blocks play by mistake.
/// </summary>
public sealed class ReachabilityWatch : IThreadPoolWorkItem
{
    public const double IntervalSeconds = 5;

    private readonly Func<NetworkReachability> _probe;
    private readonly Action<IThreadPoolWorkItem> _runInBackground;
    private volatile int _known = (int)NetworkReachability.ViaLocalArea;
    private volatile bool _probing;
    private double _nextProbeAt = double.NegativeInfinity;

    /// <param name="probe">Asks the system; runs on a worker thread.</param>
    /// <param name="runInBackground">Runs the probe; the thread pool unless a test runs it in place.</param>
    public ReachabilityWatch(Func<NetworkReachability> probe, Action<IThreadPoolWorkItem>? runInBackground = null)
    {
        _probe = probe;
        _runInBackground = runInBackground ?? (item => ThreadPool.UnsafeQueueUserWorkItem(item, preferLocal: false));
    }

    /// <summary>The last answer (reachable before the first one).</summary>
    public NetworkReachability Known => (NetworkReachability)_known;

    /// <summary>Probes made so far.</summary>
    public int Probes { get; private set; }

    /// <summary>Call from the main thread when the answer matters, with real seconds: starts a probe
    /// when the last one is at least <see cref="IntervalSeconds"/> old and none is running.</summary>
    public void Poll(double realTime)
    {
        if (_probing || realTime < _nextProbeAt) return;
        _nextProbeAt = realTime + IntervalSeconds;
        _probing = true;
        Probes++;
        _runInBackground(this);
    }

    void IThreadPoolWorkItem.Execute()
    {
        try { _known = (int)_probe(); }
        catch (Exception) { /* a failed probe leaves the last answer */ }
        finally { _probing = false; }
    }
}

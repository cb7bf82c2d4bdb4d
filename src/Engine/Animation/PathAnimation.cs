using System.Numerics;
using Engine.Scene;
using Engine.Tweens;

namespace Engine.Animation;

/// <summary>
/// Moves its node's local position along authored waypoints on game time, at constant speed
/// along the path (the ease shapes the progress of each pass, not the speed between waypoints).
///
/// A pass runs the whole path once in <see cref="Duration"/> seconds. <see cref="Loops"/> passes
/// run in a row (negative: forever); with <see cref="LoopKind.PingPong"/> every second pass runs
/// backwards, as the forward pass played in reverse.
///
/// Events, in the order they happen:
/// <list type="bullet">
/// <item><see cref="OnPathStart"/>: the path starts from its beginning (first play, a restart, or a
/// play after it completed); not on resuming from a pause.</item>
/// <item><see cref="OnWaypoint"/>: the node arrives at a waypoint. Every waypoint fires once per pass,
/// in travel order; the pass's starting waypoint fires as the pass begins (so with ping-pong the
/// turning waypoint fires at the end of one pass and again at the start of the next). With
/// <see cref="StartFromCurrent"/> the extra starting point is not a waypoint and fires nothing.</item>
/// <item><see cref="OnLoopEnd"/>: the end of every pass, the last one included.</item>
/// <item><see cref="OnPathComplete"/>: once, after the last pass's loop end (never for endless loops).</item>
/// </list>
/// Everything crossed within one long frame fires, in order. A handler that pauses, restarts or
/// kills the path stops the rest of that frame's travel.
/// </summary>
public sealed class PathAnimation : Component
{
    private enum PlayState { Idle, Playing, Paused, Complete, Killed }

    /// <summary>Local positions of the waypoints (offsets from the start position when <see cref="Relative"/>).</summary>
    public Vector3[] Waypoints = Array.Empty<Vector3>();

    /// <summary>Seconds for one pass along the whole path.</summary>
    public float Duration = 1f;

    public Ease Ease = Ease.Linear;
    public PathKind PathKind = PathKind.Linear;

    /// <summary>Number of passes; negative runs forever. Zero counts as one.</summary>
    public int Loops = 1;

    public LoopKind LoopKind = LoopKind.Restart;

    /// <summary>Seconds the node rests where a pass ended before the next pass starts (none after
    /// the last). The pass's loop end comes after the rest. A nudge that rests between goes lets an
    /// otherwise still screen stay still most of the time.</summary>
    public float Interval;

    /// <summary>Start on the component's first frame.</summary>
    public bool AutoPlay = true;

    /// <summary>Waypoints are offsets from the node's position when the path first starts.</summary>
    public bool Relative;

    /// <summary>The path begins at the node's position when it first starts, then visits every waypoint.</summary>
    public bool StartFromCurrent;

    /// <summary>Samples per segment used to measure a smooth path.</summary>
    public int CurveResolution = 16;

    public List<MethodBinding> OnPathStart = new();
    public List<PathWaypointEvent> OnWaypoint = new();
    public List<MethodBinding> OnLoopEnd = new();
    public List<MethodBinding> OnPathComplete = new();

    /// <summary>Raised with the path after its <see cref="OnPathStart"/> calls.</summary>
    public event Action<PathAnimation>? PathStarted;

    /// <summary>Raised with the waypoint index after the matching <see cref="OnWaypoint"/> calls.</summary>
    public event Action<PathAnimation, int>? WaypointReached;

    public event Action<PathAnimation>? LoopEnded;
    public event Action<PathAnimation>? PathCompleted;

    private PlayState _state;
    private PathCurve? _curve;
    private int[] _waypointAtPoint = Array.Empty<int>();
    private int _pass;
    private double _passTime;
    private double _elapsed;
    private float _reach;  // furthest (forward) or nearest (backward) distance reached this pass
    private int _fired;    // points of this pass, in travel order, whose arrival has been handled
    private int _version;  // bumped by every control call so a running advance can notice

    public bool IsPlaying => _state == PlayState.Playing;
    public bool IsPaused => _state == PlayState.Paused;
    public bool IsComplete => _state == PlayState.Complete;
    public bool IsKilled => _state == PlayState.Killed;

    /// <summary>Seconds played since the path last started from its beginning, over all passes.</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>Passes finished since the path last started from its beginning.</summary>
    public int CompletedLoops => _pass;

    /// <summary>Length of the built path (0 until it first starts).</summary>
    public float PathLength => _curve?.Length ?? 0f;

    // ------------------------------------------------------------ control

    /// <summary>Resumes a paused path; starts an idle or completed one from its beginning.</summary>
    public void Play()
    {
        switch (_state)
        {
            case PlayState.Killed:
            case PlayState.Playing:
                return;
            case PlayState.Paused:
                _state = PlayState.Playing;
                _version++;
                return;
            default:
                BeginFromStart();
                return;
        }
    }

    public void Pause()
    {
        if (_state != PlayState.Playing) return;
        _state = PlayState.Paused;
        _version++;
    }

    /// <summary>Starts again from the path's beginning and plays, whatever the current state
    /// (except killed).</summary>
    public void Restart()
    {
        if (_state == PlayState.Killed) return;
        BeginFromStart();
    }

    /// <summary>Stops for good: the node stays where it is and later Play or Restart does nothing.</summary>
    public void Kill()
    {
        _state = PlayState.Killed;
        _version++;
    }

    // ------------------------------------------------------------ lifecycle

    protected internal override void OnStart()
    {
        if (AutoPlay && _state == PlayState.Idle) Play();
    }

    protected internal override void OnUpdate() => Advance(World.Clock.DeltaTime);

    protected internal override void OnCloned(Component source)
    {
        // A copy starts fresh: it builds its own path from its own position and has no listeners.
        _state = PlayState.Idle;
        _curve = null;
        _waypointAtPoint = Array.Empty<int>();
        _pass = 0; _passTime = 0; _elapsed = 0; _reach = 0; _fired = 0; _version = 0;
        PathStarted = null; WaypointReached = null; LoopEnded = null; PathCompleted = null;
    }

    // ------------------------------------------------------------ travel

    private bool Backward => LoopKind == LoopKind.PingPong && (_pass & 1) == 1;

    private void BeginFromStart()
    {
        if (!EnsureBuilt())
        {
            _state = PlayState.Complete;
            return;
        }
        _version++;
        int version = _version;
        _state = PlayState.Playing;
        _pass = 0;
        _elapsed = 0;
        BeginPass();
        Send(OnPathStart);
        PathStarted?.Invoke(this);
        if (version != _version) return;
        FireArrivals(version);
    }

    private void BeginPass()
    {
        _passTime = 0;
        _fired = 0;
        _reach = Backward ? float.PositiveInfinity : float.NegativeInfinity;
        ApplyPosition();
    }

    /// <summary>Moves along the path by <paramref name="delta"/> seconds of play (called each frame
    /// with the game delta).</summary>
    internal void Advance(float delta)
    {
        if (_state != PlayState.Playing || _curve == null || delta < 0) return;
        int version = _version;
        double duration = Math.Max(0.0, Duration);
        double rest = Math.Max(0.0, Interval);
        double remaining = delta;
        // An empty pass finishes one pass per frame, so endless zero-length loops cannot hang.
        int passBudget = duration + rest > 0 ? 10_000 : 1;

        while (true)
        {
            bool lastPass = Loops >= 0 && _pass + 1 >= Math.Max(1, Loops);
            double span = duration + (lastPass ? 0.0 : rest);
            double left = span - _passTime;
            if (remaining < left)
            {
                _passTime += remaining;
                _elapsed += remaining;
                ApplyPosition();
                FireArrivals(version);
                return;
            }

            remaining -= left;
            _elapsed += left;
            _passTime = span;
            ApplyPosition();
            if (!FireArrivals(version)) return;

            Send(OnLoopEnd);
            LoopEnded?.Invoke(this);
            if (version != _version) return;

            _pass++;
            if (Loops >= 0 && _pass >= Math.Max(1, Loops))
            {
                _state = PlayState.Complete;
                _version++;
                Send(OnPathComplete);
                PathCompleted?.Invoke(this);
                return;
            }

            BeginPass();
            if (!FireArrivals(version)) return;
            if (--passBudget <= 0) return;
        }
    }

    private void ApplyPosition()
    {
        var curve = _curve!;
        float t = Duration > 0 ? (float)Math.Clamp(_passTime / Duration, 0.0, 1.0) : 1f;
        bool backward = Backward;
        float progress = EaseCurves.Evaluate(Ease, backward ? 1f - t : t);
        float distance = Math.Clamp(progress, 0f, 1f) * curve.Length;
        _reach = backward ? MathF.Min(_reach, distance) : MathF.Max(_reach, distance);
        Node.LocalPosition = curve.Evaluate(distance);
    }

    /// <summary>Handles arrival at every point the pass has reached; false when a handler took
    /// control of the path.</summary>
    private bool FireArrivals(int version)
    {
        var curve = _curve!;
        int count = curve.PointCount;
        bool backward = Backward;
        bool passEnded = _passTime >= Duration;
        float tolerance = 1e-5f * MathF.Max(1f, curve.Length);
        while (_fired < count)
        {
            int point = backward ? count - 1 - _fired : _fired;
            float at = curve.DistanceAtPoint(point);
            bool reached = passEnded || (backward ? at >= _reach - tolerance : at <= _reach + tolerance);
            if (!reached) break;
            _fired++;
            int waypoint = _waypointAtPoint[point];
            if (waypoint < 0) continue;
            for (int i = 0; i < OnWaypoint.Count; i++)
            {
                var e = OnWaypoint[i];
                if (e.Matches(waypoint)) e.Call?.Invoke();
            }
            WaypointReached?.Invoke(this, waypoint);
            if (version != _version) return false;
        }
        return true;
    }

    /// <summary>Builds the path once, from the node's position at its first start; a restart
    /// runs the same path again.</summary>
    private bool EnsureBuilt()
    {
        if (_curve != null) return true;
        if (Waypoints.Length == 0)
        {
            Node.World?.Log.Warning($"path animation on '{Node.Name}' has no waypoints");
            return false;
        }
        var origin = Node.LocalPosition;
        int extra = StartFromCurrent ? 1 : 0;
        var points = new Vector3[Waypoints.Length + extra];
        _waypointAtPoint = new int[points.Length];
        if (StartFromCurrent)
        {
            points[0] = origin;
            _waypointAtPoint[0] = -1;
        }
        for (int i = 0; i < Waypoints.Length; i++)
        {
            points[i + extra] = Relative ? origin + Waypoints[i] : Waypoints[i];
            _waypointAtPoint[i + extra] = i;
        }
        _curve = new PathCurve(points, PathKind, CurveResolution);
        return true;
    }

    private static void Send(List<MethodBinding> calls)
    {
        for (int i = 0; i < calls.Count; i++) calls[i]?.Invoke();
    }
}

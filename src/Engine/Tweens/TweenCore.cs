using System.Numerics;
using Engine.Mathx;

namespace Engine.Tweens;

/// <summary>
/// The pooled object behind a <see cref="Tween"/> handle: settings, callbacks and the playhead.
/// A tween's own timeline is its delay followed by its loops; <see cref="Time"/> is the playhead on
/// that timeline. Moving the playhead renders the property (or, for a sequence, its children) and,
/// during playback, fires the callbacks that the move crossed. Jumps (rewind, goto, the rewind
/// between restart loops) render without callbacks.
/// </summary>
internal abstract class TweenCore
{
    /// <summary>Times closer than this count as equal, so float frame deltas that add up to a
    /// duration (60 × 1/60 s) reach it on the frame they should.</summary>
    internal const double Epsilon = 1e-6;

    // ------------------------------------------------------------ identity and bookkeeping
    internal TweenRunner Runner = null!;

    /// <summary>Bumped on every kill, so handles taken before it stop matching.</summary>
    internal int Version;

    /// <summary>Creation stamp: tweens are listed in this order.</summary>
    internal long Id;

    internal bool Alive;
    internal SequenceCore? Parent;
    internal bool InActiveList;
    internal bool PendingRecycle;

    // ------------------------------------------------------------ settings
    internal object? Target;
    internal Ease Ease;
    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal bool IgnoreTimeScale;
    internal bool AutoKill = true;
    internal bool Snapping;
    internal Action? OnStart, OnUpdate, OnStepComplete, OnComplete, OnKill;

    // ------------------------------------------------------------ playback state
    internal bool Playing = true;
    internal bool Started;
    internal bool IsComplete;
    internal double Time;
    internal int CompletedLoops;

    /// <summary>Set when an endless tween was completed: it was cut to the pass it was in, and a
    /// restart makes it endless again.</summary>
    private bool _endlessCut;

    /// <summary>Length of one pass.</summary>
    internal double Duration;

    /// <summary>Length of all passes (infinite for endless loops).</summary>
    internal double FullDuration;

    /// <summary>Delay plus all passes.</summary>
    internal double TimelineLength;

    /// <summary>1 / <see cref="Duration"/> (0 for a zero-length tween), so frames need no division.</summary>
    internal double InverseDuration;

    /// <summary>
    /// Between these playhead times a tween can neither start, end a loop nor complete,
    /// so a frame there is just <see cref="Steady"/>. Only single-pass property tweens have such a
    /// window; for the others it is empty and every frame takes <see cref="MoveTo"/>.
    /// </summary>
    internal double SteadyFrom = double.PositiveInfinity, SteadyTo = double.NegativeInfinity;

    /// <summary>Whether this kind of tween renders through <see cref="Steady"/>.</summary>
    protected virtual bool HasSteadyPath => false;

    /// <summary>Loop count actually played: a zero-length tween plays once, −1 means endless.</summary>
    internal int EffectiveLoops => Duration <= 0 || Loops == 0 ? 1 : Loops;

    internal void RecomputeLength()
    {
        int loops = EffectiveLoops;
        FullDuration = loops < 0 ? double.PositiveInfinity : Duration * loops;
        TimelineLength = Delay + FullDuration;
        InverseDuration = Duration > 0 ? 1.0 / Duration : 0;
        UpdateSteadyWindow();
    }

    private void UpdateSteadyWindow()
    {
        // Empty until the tween has started, so the frame loop needs no separate check for it.
        if (Started && HasSteadyPath && EffectiveLoops == 1 && Duration > 2 * Epsilon)
        {
            SteadyFrom = Delay + Epsilon;
            SteadyTo = TimelineLength - Epsilon;
        }
        else
        {
            SteadyFrom = double.PositiveInfinity;
            SteadyTo = double.NegativeInfinity;
        }
    }

    /// <summary>Time played inside the loops (the delay excluded).</summary>
    internal double Elapsed => Started ? InnerOf(Time) : 0;

    // ------------------------------------------------------------ what subclasses provide

    /// <summary>Reads the values the tween starts from (a "to" tween's start values).</summary>
    protected abstract void CaptureStart();

    /// <summary>
    /// Renders the loops' time <paramref name="to"/> (0..<see cref="FullDuration"/>), coming from
    /// <paramref name="from"/>. <paramref name="play"/> is true during playback (fire callbacks),
    /// false for jumps; <paramref name="entering"/> is true the first time after the start.
    /// </summary>
    internal abstract void RenderInner(double from, double to, bool play, bool entering);

    /// <summary>Renders playback at loop time <paramref name="inner"/>, strictly inside the single
    /// pass (see <see cref="SteadyFrom"/>), and runs OnUpdate.</summary>
    internal virtual void Steady(double inner) { }

    /// <summary>After a rewind: the next playback starts a fresh first pass.</summary>
    internal virtual void ResetPlayhead() { }

    internal virtual string Kind => GetType().Name;

    // ------------------------------------------------------------ playhead

    private double InnerOf(double time)
    {
        if (time >= TimelineLength) return FullDuration;
        double x = time - Delay;
        return x > Epsilon ? x : 0; // just past the delay counts as its end
    }

    /// <summary>Maps loop time to the pass it falls in and the time inside that pass. A time on a
    /// boundary belongs to the pass that starts there, except the very end.</summary>
    protected void Locate(double x, out int pass, out double local)
    {
        double d = Duration;
        if (d <= 0) { pass = 0; local = 0; return; }
        int loops = EffectiveLoops;
        if (x >= FullDuration) { pass = loops - 1; local = d; return; }
        if (loops == 1) { pass = 0; local = x; return; }
        double p = Math.Floor(x * InverseDuration);
        local = x - p * d;
        if (local >= d - Epsilon) { p += 1; local = 0; }
        else if (local < Epsilon) local = 0;
        if (loops > 0 && p >= loops) { pass = loops - 1; local = d; return; }
        pass = p >= int.MaxValue ? int.MaxValue : (int)p;
    }

    /// <summary>
    /// Moves the playhead to <paramref name="time"/> on the tween's own timeline (clamped).
    /// Starts the tween when the delay is over (capturing its start values and firing OnStart).
    /// Returns true when this move completed it; OnComplete runs here only during playback (and
    /// may restart or kill the tween, so callers check again before auto-killing).
    /// </summary>
    internal bool MoveTo(double time, bool play)
    {
        double length = TimelineLength;
        if (!(time > 0)) time = 0;
        else if (time >= length - Epsilon) time = length;

        if (!Started)
        {
            if (time < Delay - Epsilon) { Time = time; return false; }
            Started = true;
            UpdateSteadyWindow();
            Time = time;
            CaptureStart();
            Invoke(OnStart);
            if (!Alive) return false;
            RenderInner(0, InnerOf(time), play, entering: true);
        }
        else
        {
            if (time == Time) return false;
            double from = InnerOf(Time), to = InnerOf(time);
            Time = time;
            if (from == to) return false;
            RenderInner(from, to, play, entering: false);
        }
        if (!Alive) return false;

        if (Time >= length)
        {
            if (IsComplete) return false;
            IsComplete = true;
            if (play) Invoke(OnComplete);
            return true;
        }
        IsComplete = false;
        return false;
    }

    /// <summary>One frame of playback for a top-level tween.</summary>
    internal void Advance(double delta)
    {
        if (MoveTo(Time + delta, play: true) && Alive && AutoKill && IsComplete) Runner.Kill(this, complete: false);
    }

    // ------------------------------------------------------------ control (top-level tweens)

    /// <summary>Back to the start values captured when it first played; the delay runs again.</summary>
    private void JumpToStart()
    {
        if (_endlessCut) { Loops = -1; _endlessCut = false; RecomputeLength(); }
        if (Started)
        {
            MoveTo(Delay, play: false);
            ResetPlayhead();
        }
        Time = 0;
        IsComplete = false;
        CompletedLoops = 0;
    }

    internal void Restart(bool includeDelay)
    {
        if (!Alive) return;
        JumpToStart();
        if (!includeDelay) Time = Delay;
        Playing = true;
    }

    internal void Rewind()
    {
        if (!Alive) return;
        JumpToStart();
        Playing = false;
    }

    internal void Complete(bool withCallbacks)
    {
        if (!Alive || IsComplete) return;
        if (FullDuration == double.PositiveInfinity)
        {
            // An endless tween ends with the pass it is in.
            Loops = Math.Max(1, CompletedLoops + 1);
            _endlessCut = true;
            RecomputeLength();
        }
        bool completedNow = MoveTo(TimelineLength, withCallbacks);
        if (!Alive) return;
        if (!(completedNow && withCallbacks)) // otherwise OnComplete already ran during the move
        {
            IsComplete = true;
            Invoke(OnComplete);
        }
        if (Alive && AutoKill && IsComplete) Runner.Kill(this, complete: false);
    }

    internal void Goto(double loopTime, bool andPlay)
    {
        if (!Alive) return;
        if (!(loopTime > 0)) loopTime = 0;
        bool done = MoveTo(Delay + Math.Min(loopTime, FullDuration), play: false);
        if (!Alive) return;
        if (andPlay) Playing = true;
        if (done && AutoKill && IsComplete) Runner.Kill(this, complete: false);
    }

    // ------------------------------------------------------------ "from" tweens

    internal virtual void MakeFrom() => throw NotFromable();
    internal virtual void MakeFrom(float value) => throw NotFromable();
    internal virtual void MakeFrom(Vector2 value) => throw NotFromable();
    internal virtual void MakeFrom(Vector3 value) => throw NotFromable();
    internal virtual void MakeFrom(Color value) => throw NotFromable();

    private NotSupportedException NotFromable() => new($"a {Kind} cannot be turned into a from tween");

    protected void EnsureNotStarted()
    {
        if (Started || Time > 0)
            throw new InvalidOperationException($"a {Kind} cannot become a from tween after it has started");
    }

    // ------------------------------------------------------------ helpers

    protected void Invoke(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Runner.World.Log.Error($"tween callback failed ({Kind} on {Target ?? "no target"}): {e}"); }
    }

    /// <summary>Clears everything before the object goes back to its pool (the version survives).</summary>
    internal virtual void ResetForPool()
    {
        Parent = null;
        PendingRecycle = false;
        Target = null;
        Ease = default;
        Delay = 0;
        Loops = 1;
        LoopType = LoopType.Restart;
        IgnoreTimeScale = false;
        AutoKill = true;
        Snapping = false;
        OnStart = OnUpdate = OnStepComplete = OnComplete = OnKill = null;
        Playing = true;
        Started = false;
        IsComplete = false;
        Time = 0;
        CompletedLoops = 0;
        _endlessCut = false;
        Duration = 0;
        RecomputeLength();
    }
}

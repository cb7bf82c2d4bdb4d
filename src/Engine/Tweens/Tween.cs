using System.Numerics;
using Engine.Core;
using Engine.Mathx;

namespace Engine.Tweens;

/// <summary>
/// A handle to a tween or sequence. Handles are small values: keep them in fields, copy them
/// freely. Once the tween is killed (finished with auto-kill, killed by hand, or its target node
/// destroyed) every handle to it goes inert — reads report an inactive tween and calls do
/// nothing — even after the runner reuses the object for a new tween. <c>default(Tween)</c> is
/// an inert handle too.
/// <para>Settings return the handle so they chain: <c>node.TweenLocalMove(to, 1).SetEase(Ease.OutBack).SetDelay(0.5f)</c>.
/// Timing settings (duration, delay, loops) are fixed once the tween is placed in a sequence; the
/// play controls (pause, play, restart, rewind, complete, goto) act on top-level tweens only, a
/// tween inside a sequence plays as the sequence does.</para>
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? Core;
    internal readonly int Version;

    internal Tween(TweenCore core)
    {
        Core = core;
        Version = core.Version;
    }

    private TweenCore? Live => Core != null && Core.Version == Version && Core.Alive ? Core : null;

    private TweenCore? LiveTopLevel
    {
        get
        {
            var c = Live;
            if (c == null) return null;
            if (c.Parent == null) return c;
            c.Runner.World.Log.Warning($"a {c.Kind} inside a sequence is controlled by its sequence; the call was ignored");
            return null;
        }
    }

    private TweenCore? Editable(string what)
    {
        var c = Live;
        if (c == null) return null;
        if (c.Parent != null) throw new InvalidOperationException($"the {what} of a tween inside a sequence is fixed");
        if (c.Started || c.Time > 0) throw new InvalidOperationException($"the {what} cannot change once the tween has started");
        return c;
    }

    // ------------------------------------------------------------ state

    /// <summary>Not killed (a finished tween with auto-kill off is still active).</summary>
    public bool IsActive => Live != null;

    /// <summary>Active, not paused and not finished (inside a sequence: its sequence's state).</summary>
    public bool IsPlaying
    {
        get
        {
            var c = Live;
            if (c == null) return false;
            while (c.Parent != null) c = c.Parent;
            return c.Playing && !c.IsComplete;
        }
    }

    /// <summary>Reached its end (reads false once killed).</summary>
    public bool IsComplete => Live?.IsComplete ?? false;

    /// <summary>The start values have been captured (the delay is over, or its sequence reached it).</summary>
    public bool HasStarted => Live?.Started ?? false;

    public bool IsSequence => Live is SequenceCore;

    /// <summary>Placed inside a sequence.</summary>
    public bool IsNested => Live?.Parent != null;

    /// <summary>Seconds played inside the loops (the delay excluded).</summary>
    public float Elapsed => (float)(Live?.Elapsed ?? 0);

    /// <summary>Seconds of one loop.</summary>
    public float Duration => (float)(Live?.Duration ?? 0);

    /// <summary>Seconds of all loops (infinity for endless loops).</summary>
    public float FullDuration => (float)(Live?.FullDuration ?? 0);

    public float Delay => Live?.Delay ?? 0;
    public int Loops => Live?.Loops ?? 0;
    public LoopType LoopType => Live?.LoopType ?? LoopType.Restart;
    public int CompletedLoops => Live?.CompletedLoops ?? 0;
    public Ease Ease => Live?.Ease ?? default;
    public bool IgnoresTimeScale => Live?.IgnoreTimeScale ?? false;
    public bool AutoKill => Live?.AutoKill ?? false;
    public object? Target => Live?.Target;

    /// <summary>The runner's creation stamp of this tween (see <see cref="TweenRunner.CreatedCount"/>).</summary>
    public long CreationStamp => Live?.Id ?? 0;

    // ------------------------------------------------------------ settings

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c) c.Ease = ease;
        return this;
    }

    /// <summary>Seconds to wait before starting. For a top-level tween it runs once (and again
    /// on restart); inside a sequence it shifts the tween's start within its slot.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Editable("delay") is { } c)
        {
            c.Delay = seconds > 0 && !float.IsNaN(seconds) ? seconds : 0;
            c.RecomputeLength();
        }
        return this;
    }

    /// <summary>Number of passes (−1 endless; 0 counts as 1) and how each pass after the first plays.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Editable("loop count") is { } c)
        {
            c.Loops = loops < 0 ? -1 : loops == 0 ? 1 : loops;
            c.LoopType = type;
            c.RecomputeLength();
        }
        return this;
    }

    /// <summary>Advance on real time, unaffected by the game time scale (top-level tweens).</summary>
    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        if (Live is { } c) c.IgnoreTimeScale = ignore;
        return this;
    }

    /// <summary>With auto-kill on (the default) a finished tween is killed; with it off the tween
    /// stays, finished, and can be restarted or rewound.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        if (Live is { } c) c.AutoKill = autoKill;
        return this;
    }

    /// <summary>The object target-wide calls (kill, pause, play) look for.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } c) c.Target = target;
        return this;
    }

    /// <summary>Rounds animated positions, scales, angles and floats to whole units.</summary>
    public Tween SetSnapping(bool snapping = true)
    {
        if (Live is { } c) c.Snapping = snapping;
        return this;
    }

    /// <summary>A "to" value becomes an offset from the start value (read when the tween starts).</summary>
    public Tween SetRelative(bool relative = true)
    {
        var c = Live;
        if (c == null) return this;
        switch (c)
        {
            case ValueTweener<float, FloatOps> f: f.Relative = relative; break;
            case ValueTweener<Vector2, Vector2Ops> v2: v2.Relative = relative; break;
            case ValueTweener<Vector3, Vector3Ops> v3: v3.Relative = relative; break;
            case ValueTweener<Color, ColorOps> col: col.Relative = relative; break;
            default: throw new NotSupportedException($"a {c.Kind} has no relative mode");
        }
        return this;
    }

    /// <summary>Starts playing (default) or waits paused for <see cref="Play"/> or <see cref="Restart"/>.</summary>
    public Tween SetAutoPlay(bool play)
    {
        if (Live is { } c) c.Playing = play;
        return this;
    }

    /// <summary>Runs once, when the tween starts (after its delay, or when its sequence reaches it).</summary>
    public Tween OnStart(Action? callback) { if (Live is { } c) c.OnStart = callback; return this; }

    /// <summary>Runs after every frame that moved the tween.</summary>
    public Tween OnUpdate(Action? callback) { if (Live is { } c) c.OnUpdate = callback; return this; }

    /// <summary>Runs at the end of every loop (the last one included).</summary>
    public Tween OnStepComplete(Action? callback) { if (Live is { } c) c.OnStepComplete = callback; return this; }

    /// <summary>Runs when the tween reaches its end (for a tween inside a sequence: each time the
    /// sequence plays it to its end).</summary>
    public Tween OnComplete(Action? callback) { if (Live is { } c) c.OnComplete = callback; return this; }

    /// <summary>Runs once, when the tween is killed (also after auto-kill).</summary>
    public Tween OnKill(Action? callback) { if (Live is { } c) c.OnKill = callback; return this; }

    // ------------------------------------------------------------ from tweens

    /// <summary>Turns the tween into a "from" tween: the property jumps to the tween's value now and
    /// animates back to the value it has now.</summary>
    public Tween From()
    {
        Live?.MakeFrom();
        return this;
    }

    /// <summary>The property jumps to <paramref name="value"/> now and animates back to the value it
    /// has now (for a vector tween the float is used on every axis).</summary>
    public Tween From(float value) { Live?.MakeFrom(value); return this; }

    public Tween From(Vector2 value) { Live?.MakeFrom(value); return this; }

    public Tween From(Vector3 value) { Live?.MakeFrom(value); return this; }

    public Tween From(Color value) { Live?.MakeFrom(value); return this; }

    // ------------------------------------------------------------ control

    public void Pause()
    {
        if (LiveTopLevel is { } c) c.Playing = false;
    }

    /// <summary>Resumes a paused tween (a finished one stays finished: use <see cref="Restart"/>).</summary>
    public void Play()
    {
        if (LiveTopLevel is { } c) c.Playing = true;
    }

    /// <summary>Back to the start values captured when it first played, then plays again from
    /// the beginning (its delay included unless <paramref name="includeDelay"/> is false).</summary>
    public void Restart(bool includeDelay = true) => LiveTopLevel?.Restart(includeDelay);

    /// <summary>Back to the start values, paused.</summary>
    public void Rewind() => LiveTopLevel?.Rewind();

    /// <summary>Jumps to the end values and runs OnComplete; then it is killed if auto-kill is on.
    /// With <paramref name="withCallbacks"/> a sequence also fires the callbacks it skips.
    /// An endless tween ends with the loop it is in.</summary>
    public void Complete(bool withCallbacks = false) => LiveTopLevel?.Complete(withCallbacks);

    /// <summary>Kills the tween (after jumping to its end when <paramref name="complete"/>).
    /// A killed tween inside a sequence stops being animated; the sequence plays on.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c) c.Runner.Kill(c, complete);
    }

    /// <summary>Jumps to <paramref name="seconds"/> of loop time (the delay excluded) without firing
    /// callbacks; reaching the end finishes it (and auto-kill applies).</summary>
    public void Goto(float seconds, bool andPlay = false) => LiveTopLevel?.Goto(seconds, andPlay);

    // ------------------------------------------------------------ identity

    public bool Equals(Tween other) => Core == other.Core && Version == other.Version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Core, Version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    public override string ToString() => Live is { } c ? $"{c.Kind} #{c.Id}" : "inactive tween";

    // ------------------------------------------------------------ generic tweens

    /// <summary>A float tween through a getter and a setter in <paramref name="world"/>.</summary>
    public static Tween To(World world, Func<float> getter, Action<float> setter, float to, float duration) =>
        world.GetTweenRunner().To(getter, setter, to, duration);
}

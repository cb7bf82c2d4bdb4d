using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Mathx;
using Engine.Scene;

namespace Engine.Tweens;

/// <summary>
/// Plays a world's tweens and sequences; the world steps it after the frame tasks.
/// <para>Timing: each frame, every live, playing, unfinished top-level tween advances by the frame's
/// game delta (<see cref="Clock.DeltaTime"/>) or, when it ignores the time scale, by the real delta.
/// A tween made earlier in the frame (in a hook or a frame task) is advanced in this frame's tween
/// step by the whole frame delta; a tween made during the tween step itself (in a tween callback)
/// first advances in the next frame. At time scale 0 game-time tweens stand still.</para>
/// <para>Order: tweens are kept in creation order ("start order"). <see cref="GetPlayingTweens"/>
/// lists the live top-level ones in that order, paused or finished-but-kept ones included;
/// restarting an old tween does not move it. So recording <see cref="ActiveCount"/> and later killing
/// the listed tweens from that index on kills exactly the ones made in between — as long as none of
/// the older ones died meanwhile; <see cref="CreatedCount"/> with <see cref="KillCreatedAfter"/> is
/// the same idea without that condition.</para>
/// <para>Tween objects are pooled; a <see cref="Tween"/> handle of a killed tween stays inert even
/// after its object is reused.</para>
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    private readonly List<TweenCore> _active = new();
    private readonly Dictionary<Type, Stack<TweenCore>> _pools = new();
    private bool _dirty;
    private long _created;

    internal TweenRunner(World world)
    {
        World = world;
        world.NodeDestroying += OnNodeDestroying;
    }

    public World World { get; }

    /// <summary>Ease given to new tweens (sequences start Linear so their steps keep their times).</summary>
    public Ease DefaultEase { get; set; } = EaseCurves.Default;

    /// <summary>Live top-level tweens and sequences (paused and kept-finished ones included).</summary>
    public int ActiveCount { get; private set; }

    /// <summary>How many tweens and sequences this runner has made so far (a creation stamp).</summary>
    public long CreatedCount => _created;

    // ------------------------------------------------------------ frame

    public void Step(World world)
    {
        var clock = world.Clock;
        double game = clock.DeltaTime, real = clock.RealDeltaTime;
        // Tweens made during this step are appended after the span and wait for the next frame;
        // nothing else changes the list until the compaction below.
        var active = CollectionsMarshal.AsSpan(_active);
        _stepIndex = 0;
        while (_stepIndex < active.Length)
        {
            // The guard sits outside the loop so the loop itself keeps its values in registers.
            try
            {
                AdvanceFrom(active, game, real);
            }
            catch (Exception e)
            {
                var t = active[_stepIndex++];
                World.Log.Error($"{t.Kind} on {t.Target ?? "no target"} failed and was killed: {e}");
                Kill(t, complete: false);
            }
        }
        if (_dirty) Compact();
    }

    /// <summary>Index of the tween being advanced, so a failure can be pinned on it.</summary>
    private int _stepIndex;

    private void AdvanceFrom(Span<TweenCore> active, double game, double real)
    {
        for (int i = _stepIndex; i < active.Length; i++)
        {
            _stepIndex = i;
            var t = active[i];
            if (!t.Alive || t.Parent != null || !t.Playing || t.IsComplete) continue;
            double delta = t.IgnoreTimeScale ? real : game;
            double time = t.Time + delta;
            if (time > t.SteadyFrom && time < t.SteadyTo)
            {
                t.Time = time;
                t.Steady(time - t.Delay);
            }
            else t.Advance(delta);
        }
        _stepIndex = active.Length;
    }

    // ------------------------------------------------------------ making tweens

    internal T Rent<T>() where T : TweenCore, new()
    {
        T core;
        if (_pools.TryGetValue(typeof(T), out var pool) && pool.Count > 0) core = (T)pool.Pop();
        else core = new T();
        core.Runner = this;
        core.Alive = true;
        core.Id = ++_created;
        core.Ease = DefaultEase;
        core.InActiveList = true;
        _active.Add(core);
        ActiveCount++;
        return core;
    }

    /// <summary>An empty sequence, playing (build it in the same frame), Linear, auto-killed.</summary>
    public Sequence Sequence()
    {
        var s = Rent<SequenceCore>();
        s.Ease = Ease.Linear;
        s.RecomputeLength();
        return new Sequence(s);
    }

    /// <summary>A tween of any float reached through a getter and a setter (give it a target with
    /// <see cref="Tween.SetTarget"/> so target-wide calls find it).</summary>
    public Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        MakeFunc<float, FloatOps>(getter, setter, to, duration);

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        MakeFunc<Vector2, Vector2Ops>(getter, setter, to, duration);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        MakeFunc<Vector3, Vector3Ops>(getter, setter, to, duration);

    public Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        MakeFunc<Color, ColorOps>(getter, setter, to, duration);

    private Tween MakeFunc<T, TOps>(Func<T> getter, Action<T> setter, T to, float duration)
        where T : struct where TOps : struct, IValueOps<T>
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Rent<FuncTweener<T, TOps>>();
        t.Getter = getter;
        t.Setter = setter;
        t.To = to;
        t.SetDuration(duration);
        return new Tween(t);
    }

    // ------------------------------------------------------------ listing

    /// <summary>Fills <paramref name="into"/> (cleared first) with the live top-level tweens in
    /// creation order.</summary>
    public void GetPlayingTweens(List<Tween> into)
    {
        into.Clear();
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Alive && t.Parent == null) into.Add(new Tween(t));
        }
    }

    // ------------------------------------------------------------ target-wide control

    private enum Match { Target, Subtree, NodeAndComponents }

    private static bool Matches(object? target, Match mode, object key)
    {
        if (target == null) return false;
        if (mode == Match.Target) return ReferenceEquals(target, key);
        var node = (Node)key;
        Node? owner = target switch
        {
            Node n => n,
            Component c => c.Node,
            _ => null,
        };
        if (owner == null) return false;
        if (mode == Match.NodeAndComponents) return owner == node;
        return owner == node || owner.IsDescendantOf(node);
    }

    /// <summary>Kills every matching tween, top-level or inside a sequence (the sequence plays on).</summary>
    private int KillMatching(Match mode, object key, bool complete)
    {
        int killed = 0;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.Alive || t.Parent != null) continue;
            if (Matches(t.Target, mode, key)) { Kill(t, complete); killed++; }
            else if (t is SequenceCore s) killed += KillMatchingIn(s, mode, key, complete);
        }
        return killed;
    }

    private int KillMatchingIn(SequenceCore s, Match mode, object key, bool complete)
    {
        int killed = 0;
        for (int i = 0; i < s.ItemCount; i++)
        {
            var c = s.ChildAt(i);
            if (c == null || !c.Alive) continue;
            if (Matches(c.Target, mode, key)) { Kill(c, complete); killed++; }
            else if (c is SequenceCore inner) killed += KillMatchingIn(inner, mode, key, complete);
        }
        return killed;
    }

    /// <summary>Kills the tweens whose target is <paramref name="target"/> (reference equality: a
    /// node's tweens, not those of its graphics). Returns how many were killed.</summary>
    public int KillAll(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillMatching(Match.Target, target, complete);
    }

    /// <summary>Kills the tweens of a node and, with <paramref name="includeComponents"/>, also
    /// those targeting the node's components (its image's fade, its label's text …).</summary>
    public int KillTweensOf(Node node, bool includeComponents, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(node);
        return includeComponents ? KillMatching(Match.NodeAndComponents, node, complete) : KillMatching(Match.Target, node, complete);
    }

    /// <summary>Kills every tween (OnKill runs, nothing completes).</summary>
    public int KillAll()
    {
        int killed = 0;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.Alive && t.Parent == null) { Kill(t, complete: false); killed++; }
        }
        return killed;
    }

    /// <summary>Kills the top-level tweens made after <see cref="CreatedCount"/> read
    /// <paramref name="createdCount"/>.</summary>
    public int KillCreatedAfter(long createdCount, bool complete = false)
    {
        int killed = 0;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.Alive && t.Parent == null && t.Id > createdCount) { Kill(t, complete); killed++; }
        }
        return killed;
    }

    /// <summary>Pauses the top-level tweens whose target is <paramref name="target"/> (a tween inside
    /// a sequence plays as its sequence does).</summary>
    public int PauseAll(object target) => SetPlaying(target, false);

    /// <summary>Resumes the top-level tweens whose target is <paramref name="target"/>.</summary>
    public int PlayAll(object target) => SetPlaying(target, true);

    private int SetPlaying(object target, bool playing)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Alive && t.Parent == null && ReferenceEquals(t.Target, target)) { t.Playing = playing; n++; }
        }
        return n;
    }

    private void OnNodeDestroying(Node node) => KillMatching(Match.Subtree, node, complete: false);

    // ------------------------------------------------------------ lifetime

    internal void Kill(TweenCore t, bool complete)
    {
        if (!t.Alive) return;
        if (complete && !t.IsComplete)
        {
            if (t.Parent == null)
            {
                t.Complete(withCallbacks: false);
                if (!t.Alive) return; // auto-killed
            }
            else
            {
                t.MoveTo(t.TimelineLength, play: false);
                if (!t.Alive) return;
                t.IsComplete = true;
                InvokeGuarded(t, t.OnComplete);
                if (!t.Alive) return;
            }
        }
        t.Alive = false;
        t.Version++;
        if (t.Parent == null) ActiveCount--;
        _dirty = true;
        if (t is SequenceCore s) s.KillChildren();
        InvokeGuarded(t, t.OnKill);
    }

    private void InvokeGuarded(TweenCore t, Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { World.Log.Error($"tween callback failed ({t.Kind} on {t.Target ?? "no target"}): {e}"); }
    }

    /// <summary>A tween went into a sequence: it is no longer top-level.</summary>
    internal void OnNested(TweenCore t)
    {
        ActiveCount--;
        _dirty = true;
    }

    private void Compact()
    {
        _dirty = false;
        int write = 0;
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _active[i];
            if (t.Alive && t.Parent == null) { _active[write++] = t; continue; }
            t.InActiveList = false;
            if (t.PendingRecycle || (!t.Alive && t.Parent == null)) Recycle(t);
        }
        _active.RemoveRange(write, n - write);
    }

    private void Recycle(TweenCore t)
    {
        if (t is SequenceCore s)
        {
            for (int i = 0; i < s.ItemCount; i++)
            {
                var c = s.ChildAt(i);
                if (c == null) continue;
                if (c.InActiveList) c.PendingRecycle = true;
                else Recycle(c);
            }
        }
        t.ResetForPool();
        var type = t.GetType();
        if (!_pools.TryGetValue(type, out var pool)) _pools[type] = pool = new Stack<TweenCore>();
        pool.Push(t);
    }

    /// <summary>Objects waiting in the pools (tests read it).</summary>
    internal int PooledCount
    {
        get
        {
            int n = 0;
            foreach (var p in _pools.Values) n += p.Count;
            return n;
        }
    }
}

namespace Engine.Tweens;

/// <summary>
/// A timeline of child tweens and callbacks placed at fixed times. The sequence's playhead
/// ("position", 0..duration) drives every child: a child placed at s is rendered at position − s,
/// clamped to its own length. Children are kept sorted by start time (insertion order for equal
/// times) and rendered in that order when the position grows and in reverse when it shrinks, so a
/// later animation of the same property takes over from where an earlier one ended and a rewind
/// puts back the earliest values last.
/// A callback at time c fires once per pass, when the position crosses c: the very first pass,
/// and each pass of a restarting loop, include their start point (so callbacks at 0 fire); a
/// ping-pong pass going back fires its callbacks in reverse order.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    private struct Item
    {
        public double Start;
        public TweenCore? Tween;
        public Action? Callback;
    }

    private readonly List<Item> _items = new();
    private double _pos;
    private int _pass;
    private bool _lowerPending;
    private double _lastStart;

    internal override string Kind => "sequence";

    internal int ItemCount => _items.Count;

    protected override void CaptureStart() { }

    // ------------------------------------------------------------ building

    private void EnsureEditable()
    {
        if (!Alive) throw new InvalidOperationException("the sequence has been killed");
        if (Started || Time > 0) throw new InvalidOperationException("a sequence cannot change once it has started playing");
        if (Parent != null) throw new InvalidOperationException("a sequence inside another sequence cannot change");
    }

    private void Adopt(TweenCore child)
    {
        if (!child.Alive) throw new InvalidOperationException("a killed tween cannot join a sequence");
        if (child == this) throw new InvalidOperationException("a sequence cannot contain itself");
        if (child.Runner != Runner) throw new InvalidOperationException("the tween belongs to another world");
        if (child.Parent != null) throw new InvalidOperationException("the tween is already in a sequence");
        if (child.Started || child.Time > 0) throw new InvalidOperationException("a tween that has started playing cannot join a sequence");
        if (child.Loops < 0)
        {
            Runner.World.Log.Warning($"a {child.Kind} with endless loops was added to a sequence; it plays once there");
            child.Loops = 1;
            child.RecomputeLength();
        }
        child.Parent = this;
        Runner.OnNested(child);
    }

    private void Place(double start, TweenCore? tween, Action? callback, bool atFront)
    {
        if (!(start > 0)) start = 0;
        int index;
        if (atFront) index = 0;
        else
        {
            index = _items.Count;
            while (index > 0 && _items[index - 1].Start > start + Epsilon) index--;
        }
        _items.Insert(index, new Item { Start = start, Tween = tween, Callback = callback });
        double end = start + (tween?.TimelineLength ?? 0);
        if (end > Duration) { Duration = end; RecomputeLength(); }
        _lastStart = start;
    }

    private void ShiftAll(double by)
    {
        if (!(by > 0)) return;
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            it.Start += by;
            _items[i] = it;
        }
        Duration += by;
        RecomputeLength();
    }

    internal void Append(TweenCore child) { EnsureEditable(); Adopt(child); Place(Duration, child, null, false); }

    internal void Join(TweenCore child) { EnsureEditable(); Adopt(child); Place(_lastStart, child, null, false); }

    internal void Insert(double time, TweenCore child) { EnsureEditable(); Adopt(child); Place(time, child, null, false); }

    internal void Prepend(TweenCore child)
    {
        EnsureEditable();
        Adopt(child);
        ShiftAll(child.TimelineLength);
        Place(0, child, null, atFront: true);
    }

    internal void AppendCallback(Action callback) { EnsureEditable(); Place(Duration, null, callback, false); }

    internal void InsertCallback(double time, Action callback) { EnsureEditable(); Place(time, null, callback, false); }

    internal void PrependCallback(Action callback) { EnsureEditable(); Place(0, null, callback, atFront: true); }

    internal void AppendInterval(double seconds)
    {
        EnsureEditable();
        if (!(seconds > 0)) return;
        _lastStart = Duration;
        Duration += seconds;
        RecomputeLength();
    }

    internal void PrependInterval(double seconds)
    {
        EnsureEditable();
        ShiftAll(seconds);
        _lastStart = 0;
    }

    // ------------------------------------------------------------ children

    internal void KillChildren()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var t = _items[i].Tween;
            if (t != null && t.Alive) Runner.Kill(t, complete: false);
        }
    }

    /// <summary>The child tweens, for the runner's target searches and recycling.</summary>
    internal TweenCore? ChildAt(int index) => _items[index].Tween;

    // ------------------------------------------------------------ rendering

    internal override void ResetPlayhead()
    {
        _pass = 0;
        _pos = 0;
        _lowerPending = true;
    }

    private bool Backwards(int pass) => LoopType == LoopType.PingPong && (pass & 1) == 1;

    private double PositionOf(int pass, double local)
    {
        double d = Duration;
        if (d <= 0) return 0;
        bool back = Backwards(pass);
        if (Ease == Ease.Linear) return back ? d - local : local;
        double f = local * InverseDuration;
        double p = d * EaseCurves.Evaluate(Ease, (float)(back ? 1.0 - f : f));
        return p < 0 ? 0 : p > d ? d : p;
    }

    internal override void RenderInner(double from, double to, bool play, bool entering)
    {
        if (entering) ResetPlayhead();
        Locate(to, out int targetPass, out double local);
        int done = to >= FullDuration ? EffectiveLoops : targetPass;

        if (!play)
        {
            // A jump: the children's state depends only on the position, so go straight there.
            _pass = targetPass;
            RenderPosition(PositionOf(targetPass, local), false);
            CompletedLoops = done;
            return;
        }

        bool restarts = LoopType != LoopType.PingPong;
        if (to >= from)
        {
            while (_pass < targetPass)
            {
                RenderPosition(Backwards(_pass) ? 0 : Duration, true);
                if (!Alive) return;
                CompletedLoops = _pass + 1;
                Invoke(OnStepComplete);
                if (!Alive) return;
                _pass++;
                if (restarts) RenderPosition(0, false);
            }
        }
        else
        {
            while (_pass > targetPass)
            {
                RenderPosition(Backwards(_pass) ? Duration : 0, true);
                if (!Alive) return;
                _pass--;
                if (restarts) RenderPosition(Duration, false);
            }
        }
        if (!Alive) return;
        RenderPosition(PositionOf(targetPass, local), true);
        if (!Alive) return;

        int before = CompletedLoops;
        CompletedLoops = done;
        Invoke(OnUpdate);
        if (to > from)
            for (int k = before; k < done && Alive; k++) Invoke(OnStepComplete);
    }

    private void RenderPosition(double pos, bool play)
    {
        double old = _pos;
        bool inclusive = _lowerPending;
        _pos = pos;
        if (pos > old || (pos == old && inclusive))
        {
            _lowerPending = false;
            Forward(old, pos, inclusive, play);
        }
        else if (pos < old)
        {
            _lowerPending = false;
            Backward(old, pos, play);
        }
        // After a jump to the start, the next pass begins there and fires what sits at 0.
        if (!play && pos <= 0) _lowerPending = true;
    }

    private void Forward(double from, double to, bool inclusive, bool play)
    {
        // Callbacks fire for c in (from, to], or [from, to] when the pass starts here; the
        // tolerance shifts both ends alike so consecutive frames tile without gaps or repeats.
        double lo = inclusive ? from - 2 * Epsilon : from + Epsilon;
        double hi = to + Epsilon;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Start > hi) break;
            if (item.Callback != null)
            {
                if (play && item.Start > lo) Invoke(item.Callback);
            }
            else
            {
                var t = item.Tween!;
                if (!t.Alive) continue;
                t.MoveTo(ChildTime(to, item.Start), play);
            }
            if (!Alive) return;
        }
    }

    /// <summary>A child's own time at sequence position <paramref name="pos"/>; within the
    /// tolerance of its start it is exactly its start.</summary>
    private static double ChildTime(double pos, double start)
    {
        double q = pos - start;
        return q > Epsilon ? q : 0;
    }

    private void Backward(double from, double to, bool play)
    {
        // Mirror of Forward: callbacks in [to, from) in reverse order.
        double lo = to - Epsilon;
        double hi = from - Epsilon;
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.Callback != null)
            {
                if (play && item.Start >= lo && item.Start < hi) Invoke(item.Callback);
            }
            else
            {
                var t = item.Tween!;
                if (!t.Alive) continue;
                if (!t.Started && t.Time <= 0) continue; // never reached: nothing to undo
                t.MoveTo(ChildTime(to, item.Start), play);
            }
            if (!Alive) return;
        }
    }

    internal override void ResetForPool()
    {
        base.ResetForPool();
        _items.Clear();
        _pos = 0;
        _pass = 0;
        _lowerPending = false;
        _lastStart = 0;
    }
}

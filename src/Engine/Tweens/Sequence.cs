namespace Engine.Tweens;

/// <summary>
/// A handle to a sequence: a timeline of tweens, callbacks and gaps (see <see cref="Tween"/> for
/// handle rules). Build it before it first plays — it is locked from its first frame on:
/// <code>
/// var s = world.Sequence();
/// s.Append(ball.TweenJump(end, 300, 1, 1f).SetEase(Ease.Linear))
///  .Append(ball.TweenLocalMoveX(-30, 1f)).Join(ball.TweenLocalMoveY(-40, 1f))
///  .InsertCallback(1.5f, () => ...);
/// </code>
/// Times are in seconds from the sequence's start. A tween placed in a sequence reads its start
/// values when the sequence's playhead first reaches it, so a later tween of the same property
/// starts where the earlier one ended. Sequences default to the Linear ease, so their steps
/// happen at the times written; another ease warps the whole timeline.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween _tween;

    internal Sequence(SequenceCore core) => _tween = new Tween(core);

    /// <summary>The sequence as a plain tween handle (to nest it, list it or store it).</summary>
    public Tween AsTween => _tween;

    public static implicit operator Tween(Sequence s) => s._tween;

    private SequenceCore? Core =>
        _tween.Core is SequenceCore s && s.Version == _tween.Version && s.Alive ? s : null;

    private static TweenCore Child(Tween t) =>
        t.Core != null && t.Core.Version == t.Version && t.Core.Alive
            ? t.Core
            : throw new InvalidOperationException("a killed tween cannot join a sequence");

    // ------------------------------------------------------------ building

    /// <summary>Places the tween after everything so far.</summary>
    public Sequence Append(Tween tween) { Core?.Append(Child(tween)); return this; }

    /// <summary>Places the tween at the start of the item added last (it plays alongside).</summary>
    public Sequence Join(Tween tween) { Core?.Join(Child(tween)); return this; }

    /// <summary>Places the tween at <paramref name="time"/> seconds.</summary>
    public Sequence Insert(float time, Tween tween) { Core?.Insert(time, Child(tween)); return this; }

    /// <summary>Places the tween at 0 and moves everything else later by its length.</summary>
    public Sequence Prepend(Tween tween) { Core?.Prepend(Child(tween)); return this; }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Core?.AppendCallback(callback);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> each pass when the playhead crosses <paramref name="time"/>.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Core?.InsertCallback(time, callback);
        return this;
    }

    public Sequence PrependCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Core?.PrependCallback(callback);
        return this;
    }

    /// <summary>Adds a gap after everything so far.</summary>
    public Sequence AppendInterval(float seconds) { Core?.AppendInterval(seconds); return this; }

    /// <summary>Adds a gap at the start, moving everything later.</summary>
    public Sequence PrependInterval(float seconds) { Core?.PrependInterval(seconds); return this; }

    // ------------------------------------------------------------ settings (as on Tween)

    public Sequence SetEase(Ease ease) { _tween.SetEase(ease); return this; }
    public Sequence SetDelay(float seconds) { _tween.SetDelay(seconds); return this; }
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { _tween.SetLoops(loops, type); return this; }
    public Sequence SetIgnoreTimeScale(bool ignore = true) { _tween.SetIgnoreTimeScale(ignore); return this; }
    public Sequence SetAutoKill(bool autoKill) { _tween.SetAutoKill(autoKill); return this; }
    public Sequence SetTarget(object? target) { _tween.SetTarget(target); return this; }
    public Sequence SetAutoPlay(bool play) { _tween.SetAutoPlay(play); return this; }
    public Sequence OnStart(Action? callback) { _tween.OnStart(callback); return this; }
    public Sequence OnUpdate(Action? callback) { _tween.OnUpdate(callback); return this; }
    public Sequence OnStepComplete(Action? callback) { _tween.OnStepComplete(callback); return this; }
    public Sequence OnComplete(Action? callback) { _tween.OnComplete(callback); return this; }
    public Sequence OnKill(Action? callback) { _tween.OnKill(callback); return this; }

    // ------------------------------------------------------------ state and control (as on Tween)

    public bool IsActive => _tween.IsActive;
    public bool IsPlaying => _tween.IsPlaying;
    public bool IsComplete => _tween.IsComplete;
    public float Elapsed => _tween.Elapsed;
    public float Duration => _tween.Duration;
    public int CompletedLoops => _tween.CompletedLoops;
    public object? Target => _tween.Target;

    public void Pause() => _tween.Pause();
    public void Play() => _tween.Play();
    public void Restart(bool includeDelay = true) => _tween.Restart(includeDelay);
    public void Rewind() => _tween.Rewind();
    public void Complete(bool withCallbacks = false) => _tween.Complete(withCallbacks);
    public void Kill(bool complete = false) => _tween.Kill(complete);
    public void Goto(float seconds, bool andPlay = false) => _tween.Goto(seconds, andPlay);

    public bool Equals(Sequence other) => _tween.Equals(other._tween);
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => _tween.GetHashCode();
    public override string ToString() => _tween.ToString();
}

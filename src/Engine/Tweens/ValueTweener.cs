/*
 * Runs a tween of one value between two stored ends, leaving property access to the subclass's
 * Read and Write and the arithmetic to TOps. The ends are fixed by CaptureStart or, for a "from"
 * tween, earlier by BecomeFrom; Apply and Steady then only interpolate between them.
 */
using System.Numerics;
using Engine.Mathx;

namespace Engine.Tweens;

/// <summary>
/// A tween of one value from a start to an end. A "to" tween reads its start when it starts
/// playing; a "from" tween is given its start, jumps there at once and ends at the value the
/// property had when it was made.
/// </summary>
internal abstract class ValueTweener<T, TOps> : TweenerCore
    where T : struct
    where TOps : struct, IValueOps<T>
{
    internal T To;
    internal bool Relative;
    private T _start, _end;
    private bool _isFrom;

    protected abstract T Read();
    protected abstract void Write(T value);

    protected override void CaptureStart()
    {
        // Both ends are already set, and the property now holds the "from" value, so reading again
        // would lose the real end.
        if (_isFrom) return;
        _start = Read();
        _end = Relative ? TOps.Add(_start, To) : To;
    }

    /// <summary>
    /// Each increment moves both ends by one full change: 0 to 10 with increments = 2 and eased =
    /// 0.5 runs from 20 to 30 and writes 25.
    /// </summary>
    protected sealed override void Apply(float eased, int increments)
    {
        T v;
        if (increments == 0) v = TOps.Lerp(_start, _end, eased);
        else
        {
            T change = TOps.Subtract(_end, _start);
            T from = TOps.Add(_start, TOps.Scale(change, increments));
            v = TOps.Lerp(from, TOps.Add(from, change), eased);
        }
        if (Snapping) v = TOps.Round(v);
        Write(v);
    }

    /// <summary>
    /// Shorter path without end checks or increments, so inner must lie strictly between 0 and the
    /// duration.
    /// </summary>
    internal sealed override void Steady(double inner)
    {
        float f = (float)(inner * InverseDuration);
        T v = TOps.LerpInside(_start, _end, Ease == Ease.Linear ? f : EaseCurves.Evaluate(Ease, f));
        if (Snapping) v = TOps.Round(v);
        Write(v);
        if (OnUpdate != null) Invoke(OnUpdate);
    }

    /// <summary>
    /// The end must be read before Write overwrites the property.
    /// </summary>
    private void BecomeFrom(T from)
    {
        EnsureNotStarted();
        _end = Read();
        _start = from;
        _isFrom = true;
        Write(from);
    }

    /// <summary>
    /// When relative, a property at 5 with To = 3 starts at 8 and ends at 5.
    /// </summary>
    internal override void MakeFrom() => BecomeFrom(Relative ? TOps.Add(Read(), To) : To);

    internal override void MakeFrom(float value) => BecomeFrom(Convert(TOps.TryConvert(value, out var v), v));
    internal override void MakeFrom(Vector2 value) => BecomeFrom(Convert(TOps.TryConvert(value, out var v), v));
    internal override void MakeFrom(Vector3 value) => BecomeFrom(Convert(TOps.TryConvert(value, out var v), v));
    internal override void MakeFrom(Color value) => BecomeFrom(Convert(TOps.TryConvert(value, out var v), v));

    /// <summary>
    /// Throws before BecomeFrom runs, leaving the property untouched.
    /// </summary>
    private T Convert(bool ok, T value) =>
        ok ? value : throw new ArgumentException($"a {Kind} animates a {typeof(T).Name}; that from value does not fit");

    internal override void ResetForPool()
    {
        // A leftover _isFrom would make CaptureStart skip its read on reuse.
        base.ResetForPool();
        To = default;
        Relative = false;
        _start = _end = default;
        _isFrom = false;
    }
}

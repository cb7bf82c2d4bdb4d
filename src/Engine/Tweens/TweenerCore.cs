namespace Engine.Tweens;

/// <summary>
/// A tween of one property over a fixed duration. Its value is a pure function of the playhead
/// (pass, time in pass), so rendering never needs to replay the frames in between.
/// </summary>
internal abstract class TweenerCore : TweenCore
{
    /// <summary>Writes the property at eased progress <paramref name="eased"/> of a pass;
    /// <paramref name="increments"/> is how many whole changes incremental loops have added so far.</summary>
    protected abstract void Apply(float eased, int increments);

    protected override bool HasSteadyPath => true;

    internal override void Steady(double inner)
    {
        float f = (float)(inner * InverseDuration);
        Apply(Ease == Ease.Linear ? f : EaseCurves.Evaluate(Ease, f), 0);
        if (OnUpdate != null) Invoke(OnUpdate);
    }

    internal void SetDuration(float seconds)
    {
        Duration = seconds > 0 && !float.IsNaN(seconds) ? seconds : 0;
        RecomputeLength();
    }

    internal sealed override void RenderInner(double from, double to, bool play, bool entering)
    {
        Locate(to, out int pass, out double local);
        bool atEnd = to >= FullDuration;
        // The end is exactly 1 (a reciprocal times the duration need not be).
        double f = atEnd || Duration <= 0 ? 1.0 : local * InverseDuration;
        if (LoopType == LoopType.PingPong && (pass & 1) == 1) f = 1.0 - f;
        Apply(EaseCurves.Evaluate(Ease, (float)f), LoopType == LoopType.Incremental ? pass : 0);

        int done = atEnd ? EffectiveLoops : pass;
        int before = CompletedLoops;
        CompletedLoops = done;
        if (!play) return;
        if (OnUpdate != null) Invoke(OnUpdate);
        if (to > from && OnStepComplete != null)
            for (int k = before; k < done && Alive; k++) Invoke(OnStepComplete);
    }
}

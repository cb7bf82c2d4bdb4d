namespace Desktop.Rendering;

/// <summary>
/// Decides whether a frame is drawn: only when its <see cref="FrameSignature"/> differs from the
/// last drawn frame's, when something needs the drawn picture (a capture), when the last one may
/// not be whole, or at least every <see cref="RefreshSeconds"/> so nothing stays stale for long.
/// A frame that is not drawn is not presented either: the window keeps showing the last one.
/// </summary>
public sealed class RedrawPolicy
{
    public const double RefreshSeconds = 0.5;

    private ulong _lastSignature;
    private double _lastDrawnAt;
    private bool _haveLast;

    /// <param name="now">Real seconds, any origin.</param>
    /// <param name="mustDraw">Something reads this frame's pixels or the last frame was not whole.</param>
    public bool ShouldDraw(ulong signature, double now, bool mustDraw)
    {
        if (!mustDraw && _haveLast && signature == _lastSignature && now - _lastDrawnAt < RefreshSeconds) return false;
        _haveLast = true;
        _lastSignature = signature;
        _lastDrawnAt = now;
        return true;
    }

    /// <summary>The next frame is drawn whatever its signature (the window changed size, the
    /// picture on screen may have been lost).</summary>
    public void Invalidate() => _haveLast = false;
}

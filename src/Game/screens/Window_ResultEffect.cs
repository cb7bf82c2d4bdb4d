using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Engine.Tweens;

namespace Game.Screens;

/// <summary>The endless motions a result animation's pieces make.</summary>
public enum ResultMotion
{
    /// <summary>Turns by <see cref="ResultEffect.Amount"/> degrees per pass (positive is counter-clockwise).</summary>
    Spin,

    /// <summary>Drops <see cref="ResultEffect.Amount"/> units per pass and starts over from the top.</summary>
    Fall,

    /// <summary>Floats up by <see cref="ResultEffect.Amount"/> units and back.</summary>
    Bob,

    /// <summary>Swells to <see cref="ResultEffect.Amount"/> times its size and back.</summary>
    Pulse,

    /// <summary>Rocks <see cref="ResultEffect.Amount"/> degrees either side.</summary>
    Sway,
}

/// <summary>
/// One looping motion of a piece of a result animation (rain, confetti, rays), authored in the
/// template. It plays on real time while its node is shown, so it keeps going behind the hint
/// window that freezes game time, and puts the piece back to its resting pose when hidden, so
/// every result starts the same.
/// </summary>
public sealed class ResultEffect : Component
{
    public ResultMotion Motion = ResultMotion.Bob;

    /// <summary>Seconds of one pass (a ping-pong motion takes two passes to come back).</summary>
    public float Duration = 1f;

    public float Amount = 20f;

    /// <summary>Seconds before the first pass, to stagger pieces that share a motion.</summary>
    public float Delay;

    /// <summary>Ease of each pass (falls read well with InQuad; to-and-fro motions with InOutSine).</summary>
    public Ease Ease = Ease.InOutSine;

    /// <summary>A falling piece fades in at the top and out before the bottom of each pass.</summary>
    public bool Fade;

    private Tween _tween;
    private bool _hasRest;
    private Vector2 _restPosition;
    private Vector3 _restEuler;
    private Vector3 _restScale;
    private float _restAlpha;

    /// <summary>The motion's tween while it plays.</summary>
    public Tween Playing => _tween;

    protected override void OnEnabled()
    {
        if (!_hasRest) CaptureRest();
        else RestoreRest();
        _tween = StartMotion();
    }

    protected override void OnDisabled()
    {
        _tween.Kill();
        _tween = default;
        if (_hasRest) RestoreRest();
    }

    private void CaptureRest()
    {
        _restPosition = Node.AnchoredPosition;
        _restEuler = Node.LocalEulerAngles;
        _restScale = Node.LocalScale;
        _restAlpha = Node.GetComponent<Graphic>()?.Alpha ?? 1f;
        _hasRest = true;
    }

    private void RestoreRest()
    {
        Node.AnchoredPosition = _restPosition;
        Node.LocalEulerAngles = _restEuler;
        Node.LocalScale = _restScale;
        var g = Node.GetComponent<Graphic>();
        if (g != null) g.Alpha = _restAlpha;
    }

    private Tween StartMotion()
    {
        float duration = Duration > 0 ? Duration : 1f;
        Tween t;
        switch (Motion)
        {
            case ResultMotion.Spin:
                t = Node.TweenRotate(_restEuler + new Vector3(0, 0, Amount), duration, RotateMode.Beyond360)
                    .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
                break;
            case ResultMotion.Fall:
                t = Fall(duration);
                break;
            case ResultMotion.Bob:
                t = Node.TweenAnchorPosY(_restPosition.Y + Amount, duration).SetEase(Ease).SetLoops(-1, LoopType.PingPong);
                break;
            case ResultMotion.Pulse:
                t = Node.TweenScale(_restScale * Amount, duration).SetEase(Ease).SetLoops(-1, LoopType.PingPong);
                break;
            default:
                t = Node.TweenRotate(_restEuler + new Vector3(0, 0, Amount), duration, RotateMode.Beyond360)
                    .From(_restEuler - new Vector3(0, 0, Amount)).SetEase(Ease).SetLoops(-1, LoopType.PingPong);
                break;
        }
        if (Delay > 0) t.SetDelay(Delay);
        return t.SetIgnoreTimeScale();
    }

    private Tween Fall(float duration)
    {
        var seq = World.Sequence().Insert(0, Node.TweenAnchorPosY(_restPosition.Y - Amount, duration).SetEase(Ease));
        var graphic = Node.GetComponent<Graphic>();
        if (Fade && graphic != null)
        {
            seq.Insert(0, graphic.TweenFade(_restAlpha, duration * 0.15f).From(0f).SetEase(Ease.Linear));
            seq.Insert(duration * 0.7f, graphic.TweenFade(0f, duration * 0.3f).SetEase(Ease.Linear));
        }
        return seq.SetLoops(-1, LoopType.Restart);
    }
}

using System.Numerics;
using Engine.Graphics;
using Engine.Mathx;
using Engine.Scene;
using Game.Audio;
using Game.I18n;
using Game.UI;

namespace Game.Level;

// The countdown's last seconds: the dial pulses once a second and turns red while it ticks, so
// running out of time never comes as a surprise; when it does run out, the top message says so.
public abstract partial class LevelBase
{
    /// <summary>Seconds before the end when the dial starts to warn.</summary>
    public const float WarnSeconds = 10f;

    /// <summary>Text id of the top message when the countdown runs out.</summary>
    public const string TimeUpTextId = "GameTimeUp";

    private static readonly Color WarnColor = Color.FromHex("#ff6f61");
    private const float PulseSeconds = 0.3f, PulseGrowth = 0.15f;

    private bool _countdownRunning;
    private double _countdownStart;
    private int _lastTick;
    private Node? _dial;
    private Image? _dialFace;
    private Vector3 _dialScale;
    private Color _dialColor;
    // The pointer's turn: a level that stops the countdown kills it, and the dial stops warning.
    private Engine.Tweens.Tween? _countdown;

    private void StartCountdownWarning(Node pointer, Engine.Tweens.Tween countdown)
    {
        StopCountdownWarning();
        _countdown = countdown;
        _dial = pointer.Parent;
        if (_dial == null) return;
        _dialFace = _dial.GetComponent<Image>();
        _dialScale = _dial.LocalScale;
        _dialColor = _dialFace?.Color ?? Color.White;
        _countdownStart = World.Clock.GameTime;
        _lastTick = int.MaxValue;
        _countdownRunning = true;
    }

    /// <summary>Seconds left on the countdown (game time), or -1 when it is not running.</summary>
    public float CountdownLeft => _countdownRunning ? m_Time - (float)(World.Clock.GameTime - _countdownStart) : -1f;

    protected override void OnUpdate()
    {
        if (!_countdownRunning || _dial == null) return;
        if (_countdown is { IsActive: false })
        {
            StopCountdownWarning();
            return;
        }
        float left = CountdownLeft;
        if (left > WarnSeconds || left <= 0f) return;
        int second = (int)MathF.Ceiling(left);
        if (second < _lastTick)
        {
            _lastTick = second;
            SoundManager.Instance.PlayEffect(SoundName.effect_dida, 1, false);
        }
        // A pulse at each whole second, fading over a third of it; redder as time runs out.
        float sinceTick = second - left;
        float pulse = sinceTick < PulseSeconds ? PulseGrowth * (1f - sinceTick / PulseSeconds) : 0f;
        _dial.LocalScale = _dialScale * (1f + pulse);
        // Plainly red from the first warning second, redder to the end.
        if (_dialFace != null) _dialFace.Color = Color.Lerp(_dialColor, WarnColor, 0.4f + 0.6f * (1f - left / WarnSeconds));
    }

    /// <summary>The dial back to rest (the level ended, closed or its countdown restarted).</summary>
    private void StopCountdownWarning()
    {
        if (!_countdownRunning) return;
        _countdownRunning = false;
        if (_dial != null && !_dial.IsDestroyed) _dial.LocalScale = _dialScale;
        if (_dialFace != null) _dialFace.Color = _dialColor;
    }

    private static void SayTimeUp() =>
        UIRoot.Instance?.ShowTop(() => LanguageManager.Instance.GetLanguage(TimeUpTextId));
}

using System.Numerics;
using Microsoft.Xna.Framework.Input;

namespace Desktop.Device;

/// <summary>
/// The desktop's vibration: a short, fading shake of the whole picture, plus a rumble on a
/// connected game pad. Stepped once per frame with real time.
/// </summary>
public sealed class ScreenShaker
{
    public const float Duration = 0.3f;
    public const float Amplitude = 10f;

    private readonly Random _random = new(7);
    private float _left;
    private bool _rumbling;

    public Vector2 Offset { get; private set; }

    public bool IsShaking => _left > 0;

    public void Start()
    {
        _left = Duration;
        try { _rumbling = GamePad.SetVibration(Microsoft.Xna.Framework.PlayerIndex.One, 0.6f, 0.6f); }
        catch (Exception) { _rumbling = false; }
    }

    public void Update(float realDelta)
    {
        if (_left <= 0) return;
        _left -= realDelta;
        if (_left <= 0)
        {
            Offset = Vector2.Zero;
            if (_rumbling)
            {
                try { GamePad.SetVibration(Microsoft.Xna.Framework.PlayerIndex.One, 0f, 0f); }
                catch (Exception) { }
                _rumbling = false;
            }
            return;
        }
        float strength = Amplitude * (_left / Duration);
        Offset = new Vector2(((float)_random.NextDouble() * 2 - 1) * strength, ((float)_random.NextDouble() * 2 - 1) * strength);
    }
}

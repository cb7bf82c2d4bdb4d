using System.Numerics;
using Engine.Scene;
using Engine.Tweens;

namespace Game.Screens;

/// <summary>
/// A highlight that sweeps once across the achievement picture. The band is a child kept under a
/// clip that the badge frame hides the corners of, so the light never leaves the badge. It runs on
/// real time, since the window that plays it stops the game clock.
/// </summary>
public sealed class AchievementShine : Component
{
    /// <summary>The highlight band; hidden between sweeps (the template starts it hidden).</summary>
    public Node? m_Band;

    /// <summary>The band's anchored position when a sweep starts and when it ends.</summary>
    public Vector2 m_From = new(-180, 0);
    public Vector2 m_To = new(180, 0);

    public float m_Duration = 0.7f;

    /// <summary>Wait before the sweep, so it follows the window's pop-in rather than hiding in it.</summary>
    public float m_Delay = 0.2f;

    private Tween _sweep;

    /// <summary>True while a sweep is waiting or running.</summary>
    public bool IsPlaying => _sweep.IsActive && !_sweep.IsComplete;

    /// <summary>Plays the sweep once from the start (a sweep still running starts over).</summary>
    public void Play()
    {
        var band = m_Band;
        if (band == null) return;
        _sweep.Kill();
        band.AnchoredPosition = m_From;
        band.SetActive(true);
        _sweep = band.TweenAnchorPos(m_To, m_Duration).SetDelay(m_Delay).SetEase(Ease.InOutSine)
            .SetIgnoreTimeScale().OnComplete(() => band.SetActive(false));
    }
}

using Engine.Animation;
using Engine.Scene;
using Engine.Tweens;
using Game.Level;

namespace Game.Levels;

/// <summary>
/// What the two clay-range levels share: a saucer flying its path again and again, shots that are
/// possible from a moment after it comes into range until its flight starts over, and a
/// countdown whose end stops the saucer where it is.
/// </summary>
public abstract class RangeLevel : LevelBase
{
    /// <summary>From a target coming into range until a shot can be fired.</summary>
    public const float AimSeconds = 0.8f;

    public bool canFire;

    /// <summary>The saucer's node: it carries the path animation and the controller ("isFire").</summary>
    protected abstract Node? SaucerNode { get; }

    protected PathAnimation? SaucerPath => SaucerNode?.GetComponent<PathAnimation>();
    protected AnimationController? SaucerAnimator => SaucerNode?.GetComponent<AnimationController>();

    /// <summary>Firing becomes possible <see cref="AimSeconds"/> from now.</summary>
    protected void AllowFiringSoon() => World.Sequence().InsertCallback(AimSeconds, () => canFire = true);

    /// <summary>A new flight begins: no shot until it is in range again.</summary>
    public void RestartDoPath()
    {
        canFire = false;
        SaucerPath?.Restart();
    }

    public override void TimeFinish()
    {
        SaucerPath?.Kill();
        base.TimeFinish();
    }
}

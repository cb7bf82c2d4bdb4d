using System.Numerics;
using Engine.Animation;
using Engine.Graphics;
using Engine.Scene;
using Engine.Tweens;
using Game.Level;

namespace Game.Levels;

/// <summary>
/// The travelling scenes (levels 5, 6 and 7): the role and his friend walk up a country road that
/// scrolls past for 30 s while bait money lies ahead. This base starts the road, freezes and
/// resumes the walkers' animation controllers, pauses the road together with the countdown, blows
/// the money off with a shaking gust, and plays the shared time-over: the money vanishes into the
/// role's hands and he is left standing helpless.
/// </summary>
public abstract class TravelLevel : LevelBase
{
    /// <summary>How long the road scrolls, and where it ends.</summary>
    public const float ScrollSeconds = 30f, ScrollEndY = -300f;

    public AnimationController? role;
    public AnimationController? friend;
    public Node? roleHelpless;
    public Image? img_GroundBG;
    public Image? img_Money;

    /// <summary>Set once the level has asked for its result: a timeline still running must not
    /// wake the walkers or the road again.</summary>
    protected bool IsEnding { get; private set; }

    protected Node? Ground => img_GroundBG?.Node;

    public override void Init()
    {
        base.Init();
        Ground?.TweenLocalMoveY(ScrollEndY, ScrollSeconds).SetEase(Ease.Linear).SetSnapping(true);
    }

    public override void Success(int animType, int textType, float delayTime, Action? callback)
    {
        IsEnding = true;
        base.Success(animType, textType, delayTime, callback);
    }

    public override void Failed(int animType, int textType, float delayTime, Action? callback)
    {
        IsEnding = true;
        base.Failed(animType, textType, delayTime, callback);
    }

    /// <summary>Time over: they reach the money, it melts away in the role's hands, and a second
    /// later he stands there helpless.</summary>
    public override void TimeFinish()
    {
        FreezeWalkers();
        var timeline = World.Sequence();
        if (img_Money != null)
        {
            timeline.Insert(0f, img_Money.Node.TweenScale(0f, 1f));
            timeline.Insert(0f, img_Money.Node.TweenLocalMove(new Vector3(-105f, -10f, 0f), 1f));
        }
        timeline.InsertCallback(1f, () =>
        {
            roleHelpless?.SetActive(true);
            role?.Node.SetActive(false);
        });
        base.TimeFinish();
    }

    // ------------------------------------------------------------ the walkers

    protected static void Freeze(AnimationController? walker)
    {
        if (walker != null) walker.PlaybackSpeed = 0f;
    }

    protected static void Resume(AnimationController? walker)
    {
        if (walker != null) walker.PlaybackSpeed = 1f;
    }

    protected void FreezeWalkers()
    {
        Freeze(role);
        Freeze(friend);
    }

    protected void ResumeWalkers()
    {
        Resume(role);
        Resume(friend);
    }

    // ------------------------------------------------------------ the road and the countdown

    protected void PauseGround() => Ground?.PauseTweens();

    protected void ResumeGround() => Ground?.PlayTweens();

    protected void KillGround() => Ground?.KillTweens();

    /// <summary>Stops the countdown pointer where it stands (the countdown stops with it).</summary>
    protected void PauseCountdown() => m_WindowGame?.m_PointerTrans?.PauseTweens();

    protected void ResumeCountdown() => m_WindowGame?.m_PointerTrans?.PlayTweens();

    // ------------------------------------------------------------ the money

    /// <summary>The winning gust: it shows, and the money shakes as it is blown to
    /// <paramref name="toX"/> over 3 s.</summary>
    protected void BlowMoneyOff(Image? wind, float toX)
    {
        wind?.Node.SetActive(true);
        if (img_Money == null) return;
        img_Money.Node.TweenShakePosition(3f, 100f, 4f, 90f);
        img_Money.Node.TweenLocalMoveX(toX, 3f);
    }

    protected static void SetRaycast(Graphic? graphic, bool on)
    {
        if (graphic != null) graphic.RaycastTarget = on;
    }
}

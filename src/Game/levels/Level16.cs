using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Engine.Tweens;
using Game.Audio;

namespace Game.Levels;

/// <summary>
/// The trick shot for the kid with the phone. A plain shot bounces off the rim and loses him (one
/// pity like is all it earns); a comic handed over sends him off reading it. The ball the bench
/// player keeps spinning on his finger, thrown instead, lands on the rim and spins there before it
/// hops back: that he films. Each of the three operations ends the level.
/// </summary>
public sealed class Level16 : BasketballLevel
{
    public Node? ball;
    public Image? img_GiveALike;
    public Image? img_vbqChild;
    public Image? img_Spinning;
    public Node? img_ReadComic;
    public Image? image_EscapeBubble;
    public Image? img_Remorse;

    /// <summary>The kid takes the comic and dashes off reading it; the role is left sulking.</summary>
    public void GiveComic()
    {
        var timeline = World.Sequence();
        if (img_ReadComic != null) timeline.Insert(1f, img_ReadComic.TweenLocalMoveX(460f, 0.5f));
        if (image_EscapeBubble != null) timeline.Insert(1f, image_EscapeBubble.TweenFade(1f, 1f));
        timeline.InsertCallback(1f, () => Play(SoundName.effect_fly));
        timeline.InsertCallback(1.5f, () =>
        {
            img_Ready?.Node.SetActive(false);
            ball?.SetActive(false);
            img_Remorse?.Node.SetActive(true);
            Play(SoundName.effect_sigh);
        });
        GetAchieve(2);
        Failed(0, 0, 1.5f, null);
    }

    /// <summary>The plain shot: off the back of the rim, and the audience walks away.</summary>
    public void Shoot()
    {
        TakeShootingPose();
        Play(SoundName.effect_throw);
        if (ball != null) MissedShot(ball);
        World.Sequence().InsertCallback(2f, () =>
        {
            if (img_Spinning != null && img_Spinning.Node.ActiveSelf) img_Spinning.Node.SetActive(false);
            img_GiveALike?.Node.SetActive(true);
            img_vbqChild?.Node.SetActive(false);
            Play(SoundName.effect_heng);
        });
        GetAchieve(1);
        Failed(0, 0, 1.5f, null);
    }

    /// <summary>The spinning ball: it lands on the rim, wobbles there for a second, then hops back
    /// down and bounces once.</summary>
    public void UseSpinning()
    {
        TakeShootingPose();
        Play(SoundName.effect_throw);
        if (ball != null)
        {
            ball.TweenSpin(1080f, 3f).SetEase(Ease.Linear);
            var onRim = ball;
            World.Sequence()
                .Append(ball.TweenJump(new Vector3(120f, 120f, 0f), 400f, 1, 1f).SetEase(Ease.Linear))
                .AppendCallback(() => Play(SoundName.effect_cardShake))
                .Append(ball.TweenShakePosition(1f, 40f, 100f, 90f, false, true).SetEase(Ease.Linear))
                .AppendCallback(() => HopBack(onRim));
        }
        GetAchieve(0);
        Success(1, 1, 4f, null);
    }

    private void HopBack(Node rimBall)
    {
        World.Sequence()
            .Append(rimBall.TweenJump(new Vector3(-50f, Floor, 0f), 200f, 1, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => Play(SoundName.effect_footBall))
            .Append(rimBall.TweenLocalMoveX(-90f, 0.5f).SetEase(Ease.Linear))
            .Join(rimBall.TweenLocalMoveY(-10f, 0.25f).SetLoops(2, LoopType.PingPong));
    }
}

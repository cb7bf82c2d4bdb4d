using System.Numerics;
using Engine.Graphics;
using Engine.Physics;
using Engine.Scene;
using Engine.Tweens;
using Game.Assets;
using Game.Audio;
using Game.Level;

namespace Game.Levels;

/// <summary>
/// The keeper who keeps the ball. Whatever the role kicks ends in his gloves and in his sack, so
/// the trick is a kick that never reaches him: Sandro, the sand friend napping in the sand pit,
/// throws up a wall of sand in front of the goal, and with his gourd full of sand on his back the
/// wall is strong enough to send the ball rolling back to the role. Without the gourd the wall is
/// thin and the ball breaks through it into the keeper's gloves; without Sandro it pinballs round
/// the goal into them. The hotspots wake Sandro, fill the gourd and hand it over; this script
/// plays the kick.
/// </summary>
public sealed class Level14 : LevelBase
{
    /// <summary>The broken wall's picture, swapped in from the textures pack.</summary>
    public const string BrokenWallSprite = "BrokenSandWall";

    /// <summary>Where the kick is stopped dead by the full wall.</summary>
    public static readonly Vector3 WallStop = new(335, -30, 0);

    /// <summary>Where the kick ends after bursting through the thin wall: the keeper's gloves.</summary>
    public static readonly Vector3 ThroughTheWall = new(660, 100, 0);

    /// <summary>The push back off the wall (the physics' default force mode: one step's push).</summary>
    public static readonly Vector2 PushBack = new(-20, 0);

    /// <summary>The full wall is this much bigger than the thin one.</summary>
    public const float FullWallScale = 1.5f;

    /// <summary>The gourd's fill: nearly half at once, nearly full after <see cref="FirstPour"/>
    /// seconds, full after <see cref="SecondPour"/>.</summary>
    private const float FirstFill = 0.46f, SecondFill = 0.9f, FirstPour = 0.46f, SecondPour = 0.9f;

    /// <summary>Sandro has been woken and stands by the pitch.</summary>
    public bool isGaara;

    /// <summary>The gourd full of sand is on Sandro's back.</summary>
    public bool hasGourd;

    public Image? img_SandWall;
    public Image? img_Smoke;
    public Image? img_Gaara;
    public Image? img_GourdOnBack;
    public Image? img_Gourd;
    public Image? img_Role;
    public Image? img_RolePlay;
    public Image? img_RoleLaugh;
    public Image? img_RoleHelpless;
    public Image? img_GoalKeeper;
    public Image? img_GetBall;
    public Node? img_FlyingBall;
    public Image? img_FootBall;

    /// <summary>Sandro bursts out of the sand.</summary>
    public void SummonGaara()
    {
        Show(img_Gaara);
        isGaara = true;
        SoundManager.Instance.PlayEffect(SoundName.effect_disappear, 1, false);
    }

    /// <summary>The gourd goes onto Sandro's back.</summary>
    public void HasGourd()
    {
        Show(img_GourdOnBack);
        hasGourd = true;
        SoundManager.Instance.PlayEffect(SoundName.effect_land, 1, false);
    }

    /// <summary>Sand pours into the gourd in three steps; once it is full it can be taken.</summary>
    public void ActivateGourd()
    {
        var gourd = img_Gourd;
        if (gourd == null) return;
        SoundManager.Instance.PlayEffect(SoundName.effect_passtime, 1, false);
        var fill = World.Sequence();
        fill.AppendCallback(() => gourd.FillAmount = FirstFill);
        fill.InsertCallback(FirstPour, () => gourd.FillAmount = SecondFill);
        fill.InsertCallback(SecondPour, () =>
        {
            gourd.FillAmount = 1f;
            gourd.RaycastTarget = true;
        });
    }

    public void Play()
    {
        SoundManager.Instance.PlayEffect(SoundName.effect_footBall, 1, false);
        Hide(img_Role);
        Show(img_RolePlay);

        if (isGaara && hasGourd) PlayIntoTheFullWall();
        else if (isGaara) PlayThroughTheThinWall();
        else PlayIntoTheKeepersGloves();
    }

    /// <summary>Success: the full wall stops the ball, which rolls back to the role's feet.</summary>
    private void PlayIntoTheFullWall()
    {
        var ball = img_FlyingBall;
        var kick = World.Sequence();
        if (ball != null) kick.Append(ball.TweenLocalMove(WallStop, 0.25f));
        kick.InsertCallback(0.25f, () =>
        {
            if (img_SandWall != null)
            {
                Show(img_SandWall);
                img_SandWall.Node.LocalScale = new Vector3(FullWallScale, FullWallScale, 1f);
            }
            SoundManager.Instance.PlayEffect(SoundName.effect_smallWind, 1, false);
            SoundManager.Instance.PlayEffect(SoundName.effect_land, 1, false);   // the ball thuds into it
            ball?.SetActive(false);
            PushBallBack();
        });
        if (img_Smoke != null)
        {
            kick.Insert(0.25f, img_Smoke.Node.TweenScale(1f, 0.5f));
            kick.Insert(0.75f, img_Smoke.Node.TweenScale(1.2f, 0.5f));
            kick.Insert(0.75f, img_Smoke.TweenFade(0f, 0.5f));
        }
        kick.InsertCallback(1.5f, () =>
        {
            SoundManager.Instance.PlayEffect(SoundName.effect_laugh, 1, false);
            Show(img_RoleLaugh);
            Hide(img_RolePlay);
        });
        GetAchieve(0);
        Success(0, 0, 2.5f, null);
    }

    /// <summary>Failure: the thin wall goes up, the ball bursts through it into the keeper's
    /// gloves and the wall crumbles.</summary>
    private void PlayThroughTheThinWall()
    {
        var ball = img_FlyingBall;
        var kick = World.Sequence();
        if (ball != null) kick.Append(ball.TweenLocalMove(ThroughTheWall, 0.5f));
        kick.InsertCallback(0.05f, () =>
        {
            Show(img_SandWall);
            SoundManager.Instance.PlayEffect(SoundName.effect_smallWind, 1, false);
        });
        if (img_Smoke != null) kick.Insert(0.05f, img_Smoke.Node.TweenScale(1f, 0.5f));
        // The ball arrives where a holding keeper's gloves are: he catches it.
        kick.InsertCallback(0.5f, () =>
        {
            Hide(img_GoalKeeper);
            Show(img_GetBall);
        });
        kick.InsertCallback(0.55f, () =>
        {
            var broken = AssetBundleManager.Instance.LoadAsset<Sprite>(AssetBundleNames.textures, BrokenWallSprite);
            if (img_SandWall != null && broken != null) img_SandWall.Sprite = broken;
            SoundManager.Instance.PlayEffect(SoundName.effect_broken, 1, false);
        });
        if (img_Smoke != null)
        {
            kick.Insert(0.55f, img_Smoke.Node.TweenScale(1.2f, 0.5f));
            kick.Insert(0.55f, img_Smoke.TweenFade(0f, 0.5f));
        }
        kick.InsertCallback(1f, () =>
        {
            SoundManager.Instance.PlayEffect(SoundName.effect_sigh, 1, false);
            Show(img_RoleHelpless);
            Hide(img_RolePlay);
        });
        GetAchieve(1);
        Failed(0, 0, 1f, null);
    }

    /// <summary>Failure: nothing stands in the way; the ball pinballs round the goal into the keeper's gloves.</summary>
    private void PlayIntoTheKeepersGloves()
    {
        World.Sequence().AppendReboundIntoGloves(img_FlyingBall, img_GoalKeeper, img_GetBall, img_RolePlay, img_RoleHelpless);
        GetAchieve(2);
        Failed(0, 0, 1.5f, null);
    }

    /// <summary>Shows the ball in front of the wall and pushes it back under physics; its mass and
    /// gravity are set for one pixel per scene unit and scaled to the window.</summary>
    private void PushBallBack()
    {
        if (img_FootBall == null) return;
        Show(img_FootBall);
        var body = img_FootBall.Node.GetComponent<Rigidbody2D>();
        if (body == null) return;
        body.ScaleToPixelsOf(Node);
        body.AddForce(PushBack);
    }

    private static void Show(Image? image) => image?.Node.SetActive(true);
    private static void Hide(Image? image) => image?.Node.SetActive(false);
}

using System.Numerics;
using Engine.Graphics;
using Engine.Mathx;
using Engine.Scene;
using Engine.Tweens;
using Game.Audio;
using Game.Level;

namespace Game.Levels;

/// <summary>
/// The windy penalty. Our keeper is too bored to save anything: a plain kick pinballs round the
/// goal and drops into his gloves without him moving. Turning the wind vane blows in a rival
/// keeper; turning it again, our keeper feels the wind of competition and is fired up, and the
/// next kick ends in a real save. The hotspots show the kick's lines; this script turns the vane,
/// changes the keepers and plays the kick.
/// </summary>
public sealed class Level12 : LevelBase
{
    /// <summary>Where the straight kick is snatched when our keeper is fired up.</summary>
    public static readonly Vector3 SavePoint = new(374, 45, 0);

    /// <summary>The keeper has been changed a second time: the next kick is saved.</summary>
    public bool isSuccess;

    public Image? img_Water;
    public Image? img_Role;
    public Image? img_RoleLaugh;
    public Image? img_RoleLaughEffect;
    public Image? img_RoleHelpless;
    public Image? img_RoleHelplessEffect;
    public Image? img_RoleEffect;
    public Image? img_RolePlay;
    public Node? img_FlyingBall;
    public Image? img_WindVane;
    public Node? wind;
    public Image? img_BlackGoalKeeper;
    public Image? img_WhiteGoalKeeper;
    public Image? img_GoalKeeperEffect;
    public Image? img_BlackGetBall;
    public Image? img_WhiteGetBall;
    public Image? img_GetBallEffect;
    public Image? img_GettedBall;

    public override void Init()
    {
        base.Init();
        SoundManager.Instance.PlayEffect(SoundName.effect_wind, true);
    }

    /// <summary>The vane swings round and the wind blows the other way; with it the keeper changes.</summary>
    public void ChangeWindVane()
    {
        if (img_WindVane != null) img_WindVane.Node.LocalRotation = Rotation.FromEuler(0f, 180f, 0f);
        if (wind != null) wind.LocalRotation = Quaternion.Identity;
        SoundManager.Instance.PlayEffect(SoundName.effect_smallWind, 1, false);
        ChanegeGoalKeeper();
    }

    /// <summary>First a rival keeper turns up; after that our own keeper is fired up.</summary>
    public void ChanegeGoalKeeper()
    {
        if (img_WhiteGoalKeeper != null && !img_WhiteGoalKeeper.Node.ActiveSelf)
        {
            Show(img_WhiteGoalKeeper);
            Show(img_WhiteGetBall);
            SoundManager.Instance.PlayEffect(SoundName.effect_land, 1, false);
            return;
        }
        Show(img_GoalKeeperEffect);
        isSuccess = true;
        SoundManager.Instance.PlayEffect(SoundName.effect_fire, 1, false);
    }

    /// <summary>The kick: saved for real when the keeper is fired up, a pinball into his lazy gloves otherwise.</summary>
    public void Play()
    {
        SoundManager.Instance.PlayEffect(SoundName.effect_footBall, 1, false);
        Hide(img_Role);
        Show(img_RolePlay);
        var ball = img_FlyingBall;

        if (isSuccess)
        {
            var save = World.Sequence();
            if (ball != null) save.Append(ball.TweenLocalMove(SavePoint, 0.2f));
            save.InsertCallback(0.2f, () =>
            {
                Hide(img_GoalKeeperEffect);
                ball?.SetActive(false);
                Hide(img_BlackGoalKeeper);
                Show(img_BlackGetBall);
                Show(img_GetBallEffect);
                Show(img_GettedBall);
            });
            save.InsertCallback(1f, () =>
            {
                SoundManager.Instance.PlayEffect(SoundName.effect_laugh, 1, false);
                Hide(img_RolePlay);
                Hide(img_RoleEffect);
                Show(img_RoleLaugh);
                Show(img_RoleLaughEffect);
            });
            GetAchieve(0);
            Success(1, 1, 3f, null);
            return;
        }

        var miss = World.Sequence();
        if (ball != null) miss.AppendRebound(ball);
        miss.AppendCallback(() =>
        {
            Hide(img_BlackGoalKeeper);
            Show(img_BlackGetBall);
        });
        miss.AppendInterval(1f);
        miss.AppendCallback(() =>
        {
            SoundManager.Instance.PlayEffect(SoundName.effect_sigh, 1, false);
            if (IsShown(img_RoleEffect))
            {
                Hide(img_RoleEffect);
                Show(img_RoleHelplessEffect);
            }
            if (IsShown(img_Water)) Hide(img_Water);
            Hide(img_RolePlay);
            Show(img_RoleHelpless);
        });
        GetAchieve(IsShown(img_WhiteGoalKeeper) ? 2 : 1);
        Failed(0, 0, 1.5f, null);
    }

    private static bool IsShown(Image? image) => image != null && image.Node.ActiveSelf;
    private static void Show(Image? image) => image?.Node.SetActive(true);
    private static void Hide(Image? image) => image?.Node.SetActive(false);
}

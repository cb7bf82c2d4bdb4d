using Engine.Graphics;
using Engine.Mathx;
using Engine.Scene;
using Engine.Tweens;
using Game.Assets;
using Game.Audio;

namespace Game.Levels;

/// <summary>
/// The clay range, first visit. The coach swears his guns never fail, and every ordinary shot
/// proves him right: three hits and he has won. But after each shot he checks the hit through
/// his binoculars for two seconds; a cartridge dunked in his tea meanwhile, loaded and fired,
/// only fizzles, and the coach is left doubting his gun. Dunking it while he watches gets the
/// player caught. The saucer's path calls <see cref="CanFire"/> when it comes into range and
/// <see cref="RestartDoPath"/> when a flight is over; the hotspots hand out the cartridges.
/// </summary>
public sealed class Level10 : RangeLevel
{
    /// <summary>Ordinary shots after which the coach has seen enough.</summary>
    public const int ShotsToLose = 3;
    /// <summary>How long the coach looks through his binoculars after a shot.</summary>
    public const float LookAwaySeconds = 2f;
    /// <summary>Saucers at this local x or further right are shot aiming right.</summary>
    public const float AimRightFromX = 100f;
    /// <summary>The role's picture when he aims left.</summary>
    public const string AimLeftSprite = "RoleFire1";

    public bool isCoachWatch = true;
    public bool isWetBullet;
    public int shotTimes;

    /// <summary>The target: an image with a path animation and an animation controller ("isFire").</summary>
    public Node? Saucer;
    /// <summary>The coach's poses: 0 watching, 1 looking away (and at the misfire), 2 catching
    /// the player, 3 after the third shot.</summary>
    public Node[] coach = Array.Empty<Node>();
    public Label? txt_Doubt;
    public Image? img_Role;
    public Image? img_Fire1;
    public Image? img_Fire2;
    public Image? img_MisFiring;
    public Image? WetBullet;
    public Image? img_BulletInTheCup;

    // The role's own picture (aiming right), put back when he lowers the gun after a left shot.
    private Sprite? _stance;

    protected override Node? SaucerNode => Saucer;

    public override void Init()
    {
        base.Init();
        _stance = img_Role?.Sprite;
    }

    /// <summary>The cartridge dunked in the coach's tea: kept when he is looking away, caught otherwise.</summary>
    public void GetWetBullet()
    {
        SoundManager.Instance.PlayEffect(SoundName.effect_water2, 1, false);
        if (!isCoachWatch)
        {
            m_WindowBag?.GetItem("L10WetBullet", true);
            return;
        }
        SoundManager.Instance.PlayEffect(SoundName.effect_angry, 1, false);
        img_BulletInTheCup?.Node.SetActive(true);
        Pose(2)?.SetActive(true);
        Pose(0)?.SetActive(false);
        GetAchieve(1);
        Failed(0, 0, 1f, null);
    }

    /// <summary>The wet cartridge goes into the gun, fading and shrinking as it rises into it.</summary>
    public void SetWetBullet()
    {
        isWetBullet = true;
        var bullet = WetBullet;
        if (bullet == null) return;
        bullet.Node.SetActive(true);
        bullet.TweenFade(0f, 1f);
        bullet.Node.TweenScale(0f, 1f);
        bullet.Node.TweenLocalMoveY(210f, 1f);
    }

    /// <summary>The saucer came into range: a shot can be fired a moment later.</summary>
    public void CanFire() => AllowFiringSoon();

    public void ClickFire()
    {
        if (!canFire) return;
        if (isWetBullet)
        {
            Misfire();
            return;
        }

        m_StepNow = 1;
        SoundManager.Instance.PlayEffect(SoundName.effect_gun, 1, false);
        World.Sequence()
            .InsertCallback(0f, () => { isCoachWatch = false; Pose(1)?.SetActive(true); })
            .InsertCallback(LookAwaySeconds, () => { isCoachWatch = true; Pose(1)?.SetActive(false); });
        canFire = false;
        shotTimes++;

        var flash = img_Fire1;
        if (Saucer == null || Saucer.LocalPosition.X < AimRightFromX)
        {
            SetRolePicture(AssetBundleManager.Instance.LoadAsset<Sprite>(AssetBundleNames.textures, AimLeftSprite));
            flash = img_Fire2;
        }
        flash?.Node.SetActive(true);

        SaucerPath?.Pause();
        SaucerAnimator?.SetBool("isFire", true);
        World.Sequence()
            .InsertCallback(0.1f, () =>
            {
                if (img_Fire1 != null && img_Fire1.Node.ActiveSelf) img_Fire1.Node.SetActive(false);
                else img_Fire2?.Node.SetActive(false);
            })
            .InsertCallback(2f, () =>
            {
                // He lowers the gun back to his stance rather than staying turned to the left.
                SetRolePicture(_stance);
                SaucerAnimator?.SetBool("isFire", false);
                if (Saucer?.GetComponent<Image>() is { } saucer) saucer.Color = Color.White;
                SaucerPath?.Restart();
            });

        if (shotTimes != ShotsToLose) return;
        World.Sequence().InsertCallback(2f, () =>
        {
            Pose(1)?.SetActive(false);
            Pose(3)?.SetActive(true);
            SoundManager.Instance.PlayEffect(SoundName.effect_laugh, 1, false);
        });
        SaucerPath?.Kill();
        Saucer?.SetActive(false);
        GetAchieve(2);
        Failed(0, 0, 2f, null);
    }

    /// <summary>The wet cartridge only fizzles; the coach lowers his binoculars in doubt.</summary>
    private void Misfire()
    {
        m_StepNow = 4;
        SoundManager.Instance.PlayEffect(SoundName.effect_misfiring, 1, false);
        img_MisFiring?.Node.SetActive(true);
        Pose(1)?.SetActive(true);
        txt_Doubt?.Node.SetActive(true);
        World.Sequence().InsertCallback(1f, () => SoundManager.Instance.PlayEffect(SoundName.effect_emm, 1, false));
        GetAchieve(0);
        Success(1, 1, 3f, null);
    }

    private Node? Pose(int index) => index < coach.Length ? coach[index] : null;

    private void SetRolePicture(Sprite? sprite)
    {
        if (img_Role != null && sprite != null) img_Role.Sprite = sprite;
    }
}

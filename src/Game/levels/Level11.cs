using Engine.Animation;
using Engine.Graphics;
using Engine.Scene;
using Engine.Tweens;
using Game.Audio;

namespace Game.Levels;

/// <summary>
/// The clay range, second visit: show the coach a shot he has never seen. A hit clay saucer is
/// nothing new to him, and nor is anything the fortified gun blows apart. But the role's cake
/// plate, eaten clean and put on the clay thrower, is launched when the next saucer comes into
/// range, and a hit on it with the ordinary gun leaves him speechless. Every shot ends the
/// level. The saucer's path calls <see cref="CanFire"/> and <see cref="RestartDoPath"/>, the
/// plate's path <see cref="PlateComplete"/>.
/// </summary>
public sealed class Level11 : RangeLevel
{
    /// <summary>How long the plate takes to go into the thrower.</summary>
    public const float LoadSeconds = 1f;

    public bool isFortified;
    public bool isSetPlate;
    public bool isPlate;

    /// <summary>The plate's flight; its node also has an animation controller ("isPlate").</summary>
    public PathAnimation? plate;
    /// <summary>The saucer: an image with a path animation and an animation controller ("isFire").</summary>
    public Image? Saucer;
    public Image? img_Fire;
    public Image? img_BigFire;
    public Image? img_EatDessert;
    /// <summary>The coach watching the shot; child 0 is his amazement, shown only on success.</summary>
    public Image? img_CoachWatch;
    public Image? img_CoachCompliment;
    public Image? img_Plate;
    public Image? img_PlateMachine;

    protected override Node? SaucerNode => Saucer?.Node;
    private AnimationController? PlateAnimator => plate?.Node.GetComponent<AnimationController>();

    /// <summary>The role eats his cake; the plate is left.</summary>
    public void InActiveEatDessert()
    {
        SoundManager.Instance.PlayEffect(SoundName.effect_PvsZEat, 1, false);
        img_EatDessert?.Node.SetActive(true);
        World.Sequence().InsertCallback(1f, () => img_EatDessert?.Node.SetActive(false));
    }

    /// <summary>The empty plate goes onto the clay thrower.</summary>
    public void SetPlate()
    {
        isSetPlate = true;
        SoundManager.Instance.PlayEffect(SoundName.effect_stone, 1, false);
        var timeline = World.Sequence();
        if (img_Plate != null)
        {
            img_Plate.Node.SetActive(true);
            timeline.Insert(0f, img_Plate.Node.TweenScale(0f, LoadSeconds));
            timeline.Insert(0f, img_Plate.TweenFade(0f, LoadSeconds));
        }
        // Not when the thrower has launched the plate within that second: it would stand there loaded with no plate.
        timeline.InsertCallback(LoadSeconds, () => { if (isSetPlate && !isPlate) img_PlateMachine?.Node.SetActive(true); });
    }

    public void IsFortified()
    {
        isFortified = true;
        SoundManager.Instance.PlayEffect(SoundName.effect_shanyao, 1, false);
    }

    /// <summary>The saucer came into range: a loaded plate is launched instead; either way a shot
    /// can be fired a moment later.</summary>
    public void CanFire()
    {
        if (isSetPlate)
        {
            SaucerPath?.Pause();
            plate?.Play();
            isPlate = true;
            img_PlateMachine?.Node.SetActive(false);
            SoundManager.Instance.PlayEffect(SoundName.effect_fly, 1, false);
        }
        AllowFiringSoon();
    }

    /// <summary>The plate has landed out of sight; the saucer flies on.</summary>
    public void PlateComplete()
    {
        isSetPlate = false;
        isPlate = false;
        SaucerPath?.Play();
    }

    public void ClickFire()
    {
        if (!canFire) return;
        canFire = false;
        img_CoachWatch?.Node.SetActive(true);
        if (img_EatDessert != null && img_EatDessert.Node.ActiveSelf) img_EatDessert.Node.SetActive(false);

        if (isFortified) FortifiedShot();
        else OrdinaryShot();
    }

    /// <summary>Whatever the big gun hits, the coach has seen it before.</summary>
    private void FortifiedShot()
    {
        SoundManager.Instance.PlayEffect(SoundName.effect_bigGun, 1, false);
        img_BigFire?.Node.SetActive(true);
        World.Sequence()
            .InsertCallback(0.1f, () => img_BigFire?.Node.SetActive(false))
            .InsertCallback(1f, Compliment);
        if (isPlate)
        {
            BreakPlate();
            GetAchieve(2);
        }
        else
        {
            HitSaucer();
            GetAchieve(1);
        }
        Failed(0, 0, 1f, null);
    }

    private void OrdinaryShot()
    {
        SoundManager.Instance.PlayEffect(SoundName.effect_gun, 1, false);
        img_Fire?.Node.SetActive(true);
        bool atPlate = isPlate;
        World.Sequence()
            .InsertCallback(0.1f, () => img_Fire?.Node.SetActive(false))
            .InsertCallback(1f, () =>
            {
                if (!atPlate)
                {
                    Compliment();
                    return;
                }
                img_CoachWatch?.Node.SetActive(true);
                if (img_CoachWatch != null && img_CoachWatch.Node.ChildCount > 0) img_CoachWatch.Node.GetChild(0).SetActive(true);
                SoundManager.Instance.PlayEffect(SoundName.effect_surprise, 1, false);
            });

        if (!atPlate)
        {
            HitSaucer();
            GetAchieve(1);
            Failed(0, 0, 1f, null);
            return;
        }
        SoundManager.Instance.PlayEffect(SoundName.effect_plateBeFired, 1, false);
        SaucerPath?.Kill();
        // The plate bursts where it was hit, as it does under the big gun; flying on, the hit would look like a miss.
        BreakPlate();
        GetAchieve(0);
        Success(1, 1, 1.5f, null);
    }

    private void HitSaucer()
    {
        SaucerPath?.Pause();
        SaucerAnimator?.SetBool("isFire", true);
    }

    private void BreakPlate()
    {
        plate?.Pause();
        PlateAnimator?.SetBool("isPlate", true);
    }

    private void Compliment()
    {
        img_CoachWatch?.Node.SetActive(false);
        img_CoachCompliment?.Node.SetActive(true);
    }
}

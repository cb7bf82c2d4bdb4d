using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Engine.Tweens;
using Game.Audio;

namespace Game.Levels;

/// <summary>
/// The smoke twin. The role walks with a lit lighter; snapping it shut lets out a smoke double of
/// the friend — but only once the bait money is near enough and not yet under their feet: too
/// early he rises, startled, and sinks away; too late nothing comes. With the twin there, a tap on
/// the money sets off his flashing trick: the money turns back into the frog it really is and hops
/// away. A tap on the friend instead makes the twin punch the original off the road.
/// </summary>
public sealed class Level7 : TravelLevel
{
    /// <summary>The window of ground positions in which the lighter summons the twin (inclusive).</summary>
    public const float WindowLow = 250f, WindowHigh = 505f;

    public Node? doubleA;
    public Image? img_DoubleShadow;
    public Image? img_DoubleA;
    public Image? img_DoubleAStab;
    public Image? img_SurpriseEffect;
    public Image? img_Double;
    public Node? doubleB;
    public Image? img_DoubleHit;
    public Image? img_BeHitted;
    public Image? img_Frog;
    public Image? img_FrogJump;

    private bool DoubleHere => img_Double != null && img_Double.Node.ActiveSelf;

    /// <summary>The lighter snapped shut: the twin rises from its smoke. Where the road stands
    /// decides whether he comes to stay, comes too early, or does not come at all.</summary>
    public void ExtinguishLighter()
    {
        PauseCountdown();
        PauseGround();
        FreezeWalkers();
        doubleA?.SetActive(true);
        SoundManager.Instance.PlayEffect(SoundName.effect_lighter2, 1, false);

        var arrival = World.Sequence();
        if (img_DoubleShadow != null) arrival.Insert(0f, img_DoubleShadow.Node.TweenScale(new Vector3(1f, 0.8f, 1f), 0.3f));
        if (img_DoubleA != null)
        {
            arrival.Insert(0.3f, img_DoubleA.TweenFillAmount(1f, 1f));
            arrival.Insert(0.3f, img_DoubleA.Node.TweenLocalMoveY(160f, 1f));
            arrival.Insert(1.8f, img_DoubleA.Node.TweenLocalMoveY(-90f, 1f));
            arrival.Insert(1.8f, img_DoubleA.TweenFillAmount(0f, 1f));
        }
        if (img_DoubleShadow != null) arrival.Insert(2.8f, img_DoubleShadow.Node.TweenScale(0f, 0.3f));

        float ground = Ground?.LocalPosition.Y ?? 0f;
        if (ground >= WindowLow && ground <= WindowHigh) ArriveInTime(arrival);
        else if (ground > WindowHigh) ArriveTooEarly(arrival);
        else
        {
            arrival.Kill();
            Failed(0, 0, 0.5f, null);
        }
    }

    private void ArriveInTime(Sequence arrival)
    {
        if (doubleA != null)
        {
            doubleA.SetParent(Node, keepWorldPlace: true);
            doubleA.LocalPosition = new Vector3(-208f, -485f, 0f);
        }
        arrival.InsertCallback(1.3f, () => img_DoubleAStab?.Node.SetActive(true));
        arrival.InsertCallback(1.8f, () =>
        {
            img_DoubleAStab?.Node.SetActive(false);
            img_Double?.Node.SetActive(true);
            SoundManager.Instance.PlayEffect(SoundName.effect_flashing, 1, false);
        });
        arrival.InsertCallback(3.1f, () =>
        {
            ResumeWalkers();
            ResumeGround();
            ResumeCountdown();
            var look = role?.Node;
            if (look != null && look.ChildCount > 4)
            {
                look.GetChild(2).SetActive(true);
                look.GetChild(4).SetActive(false);
            }
            doubleA?.SetActive(false);
            SetRaycast(friend?.Node.GetComponent<Image>(), true);
            SetRaycast(img_Money, true);
        });
    }

    private void ArriveTooEarly(Sequence arrival)
    {
        if (img_SurpriseEffect != null)
        {
            arrival.Insert(1.3f, img_SurpriseEffect.TweenFillAmount(1f, 0.1f));
            arrival.Insert(1.8f, img_SurpriseEffect.TweenFillAmount(0f, 0.1f));
        }
        arrival.InsertCallback(1.3f, () => SoundManager.Instance.PlayEffect(SoundName.effect_surprise, 1, false));
        GetAchieve(2);
        Failed(0, 0, 2f, null);
    }

    /// <summary>The twin punches the friend, taking him for the fake.</summary>
    public void HitFriend()
    {
        if (!DoubleHere) return;
        SoundManager.Instance.PlayEffect(SoundName.effect_hit, 1, false);
        SoundManager.Instance.PlayEffect(SoundName.effect_bellow1, 1, false);
        FreezeWalkers();
        PauseGround();
        img_Double?.Node.SetActive(false);
        img_DoubleHit?.Node.SetActive(true);
        friend?.Node.SetActive(false);
        if (img_BeHitted != null)
        {
            img_BeHitted.Node.SetActive(true);
            img_BeHitted.Node.TweenLocalMove(new Vector3(500f, 200f, 0f), 1f).SetEase(Ease.InQuint);
        }
        GetAchieve(1);
        Failed(0, 0, 1.5f, null);
    }

    /// <summary>The twin's flashing trick: he blinks over to the money, strikes it, blinks back,
    /// and the money turns into a frog that hops away.</summary>
    public void TouchMoney()
    {
        if (!DoubleHere) return;
        FreezeWalkers();
        KillGround();
        SetRaycast(img_Money, false);
        Success(1, 1, 7.5f, null);

        var trick = World.Sequence();
        trick.InsertCallback(0f, () =>
        {
            Reshow(img_Double);
            SoundManager.Instance.PlayEffect(SoundName.effect_shortFlashing, 1, false);
        });
        trick.InsertCallback(1f, () =>
        {
            img_Double?.Node.SetActive(false);
            MoveTwin(Ground, new Vector3(-155f, -50f, 0f));
        });
        trick.InsertCallback(2.2f, () => img_DoubleHit?.Node.SetActive(true));
        trick.InsertCallback(2.5f, () =>
        {
            SoundManager.Instance.PlayEffect(SoundName.effect_shortFlashing, 1, false);
            img_Double?.Node.SetActive(true);
            img_DoubleHit?.Node.SetActive(false);
        });
        trick.InsertCallback(3.5f, () =>
        {
            img_Double?.Node.SetActive(false);
            MoveTwin(Node, new Vector3(-72f, -400f, 0f));
        });
        trick.InsertCallback(3.7f, () => img_Double?.Node.SetActive(true));
        if (img_Frog != null) trick.Insert(3.7f, img_Frog.TweenFade(1f, 0.5f));
        if (img_Money != null) trick.Insert(3.7f, img_Money.TweenFade(0f, 0.5f));
        trick.InsertCallback(4.2f, () => SoundManager.Instance.PlayEffect(SoundName.effect_frog, 1, false));
        trick.InsertCallback(4.5f, () =>
        {
            GetAchieve(0);
            img_Frog?.Node.SetActive(false);
            if (img_FrogJump == null) return;
            img_FrogJump.Node.SetActive(true);
            img_FrogJump.Node.TweenLocalMove(new Vector3(-420f, 35f, 0f), 1f);
        });
    }

    private void MoveTwin(Node? to, Vector3 at)
    {
        if (doubleB == null || to == null) return;
        doubleB.SetParent(to, keepWorldPlace: true);
        doubleB.LocalPosition = at;
    }

    /// <summary>Hides and at once shows again, so whatever the node plays on being shown starts over.</summary>
    private static void Reshow(Image? image)
    {
        if (image == null) return;
        image.Node.SetActive(false);
        image.Node.SetActive(true);
    }
}

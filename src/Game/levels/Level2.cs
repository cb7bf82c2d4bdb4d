using System.Numerics;
using Engine.Graphics;
using Engine.Tweens;
using Game.Audio;
using Game.Level;

namespace Game.Levels;

/// <summary>
/// The third phone level. The card-draw app always hands out the SSR card, but a card that is
/// cracked with one cut of the box cutter can only turn into the humble R card the player wants.
/// The phone pop-up runs the apps; this script holds the cutter and the lighter used on the card
/// and the phone's explosion after overclocking.
/// </summary>
public sealed class Level2 : LevelBase
{
    /// <summary>The level-2 script initialised last; the phone's overclocking reaches it here.</summary>
    public static Level2? instance;

    /// <summary>The phone's dark screen, which leaves the pop-up and flies back onto the desk.</summary>
    public Image? img_BlackScreen;
    /// <summary>The phone lying on the desk (darkened); it lights up just before it blows.</summary>
    public Image? img_PhoneOnDesk;
    public Image? img_Explosion;
    public Image? img_BrokenPhone;
    public Image? img_Role;
    public Image? img_Remorse;

    public override void Init()
    {
        base.Init();
        instance = this;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (instance == this) instance = null;
    }

    /// <summary>The overheated phone dies: its screen flies back to the desk, the phone flares
    /// white, explodes and lies there broken while the role regrets it.</summary>
    public void ActiveBlackScreen() =>
        PhoneBlowUp.Play(World, m_WindowBag, "L2Phone",
            new PhoneBlowUp.Cast(img_BlackScreen, img_PhoneOnDesk, img_Explosion, img_BrokenPhone, img_Role, img_Remorse));

    /// <summary>The cutter on the card: the first cut cracks it (and keeps the cutter), the second
    /// cuts it to pieces and loses.</summary>
    public void OnDragKnife()
    {
        var phone = L2Phone.instance;
        if (phone == null) return;
        var crack = phone.img_BrokenEffect;
        if (crack == null || !crack.Node.ActiveSelf) FirstCut(phone);
        else SecondCut(phone);
    }

    private void FirstCut(L2Phone phone)
    {
        var face = CardFace(phone);
        var draw = phone.btn_Draw?.Node.GetComponent<Image>();
        var stroke = Stroke(phone, 0);

        SoundManager.Instance.PlayEffect(SoundName.effect_sword, 1, false);
        // Neither the card nor the draw button takes a tap until the crack is there, so a draw
        // cannot start on a card that is only half cut.
        SetRaycast(face, false);
        SetRaycast(draw, false);

        var timeline = World.Sequence();
        if (stroke != null)
        {
            timeline.Insert(0f, stroke.TweenFillAmount(1f, 0.2f));
            timeline.Insert(0.5f, stroke.TweenFade(0f, 0.2f));
            timeline.Insert(0.5f, stroke.Node.TweenScale(1f, 0.2f));
        }
        timeline.InsertCallback(0.7f, () =>
        {
            SoundManager.Instance.PlayEffect(SoundName.effect_cardBroked, 1, false);
            phone.img_BrokenEffect?.Node.SetActive(true);
            SetRaycast(face, true);
            SetRaycast(draw, true);
        });
    }

    private void SecondCut(L2Phone phone)
    {
        m_WindowBag?.DeleteItem("L2Knife");

        var face = CardFace(phone);
        var stroke = Stroke(phone, 1);
        var cardImage = phone.card?.GetComponent<Image>();
        var crack = phone.img_BrokenEffect;
        var broken = phone.img_BrokenCard;

        SoundManager.Instance.PlayEffect(SoundName.effect_sword, 1, false);
        SetRaycast(face, false);

        var timeline = World.Sequence();
        if (stroke != null)
        {
            timeline.Insert(0f, stroke.TweenFillAmount(1f, 0.2f));
            timeline.Insert(0.5f, stroke.TweenFade(0f, 0.2f));
            timeline.Insert(0.5f, stroke.Node.TweenScale(1f, 0.2f));
        }
        timeline.InsertCallback(0.7f, () =>
        {
            SoundManager.Instance.PlayEffect(SoundName.effect_cardBroked, 1, false);
            broken?.Node.SetActive(true);
        });
        if (cardImage != null) timeline.Insert(0.7f, cardImage.TweenFade(0f, 1f));
        if (crack != null) timeline.Insert(0.7f, crack.TweenFade(0f, 1f));
        if (broken != null)
        {
            timeline.Insert(0.7f, broken.TweenFade(1f, 1f));
            timeline.Insert(0.7f, broken.Node.TweenScale(new Vector3(0.8f, 0.9f, 1f), 1f));
            timeline.Insert(1.7f, broken.TweenFade(0f, 1f));
        }

        GetAchieve(2);
        Failed(0, 0, 1f, null);
    }

    /// <summary>The lighter on the card: it burns down to ashes, the crack with it if there is one.</summary>
    public void OnDragTorches()
    {
        var phone = L2Phone.instance;
        if (phone == null) return;
        var cardImage = phone.card?.GetComponent<Image>();
        var crack = phone.img_BrokenEffect;

        var timeline = World.Sequence();
        m_WindowBag?.DeleteItem("L2Torches");
        SoundManager.Instance.PlayEffect(SoundName.effect_fire, 1, false);
        phone.img_CardFire?.Node.SetActive(true);
        if (cardImage != null) timeline.Insert(0f, cardImage.TweenFade(0f, 2f));
        if (crack != null && crack.Node.ActiveSelf) timeline.Insert(0f, crack.TweenFade(0f, 2f));
        if (phone.img_Ashes != null) timeline.Insert(0f, phone.img_Ashes.TweenFade(1f, 2f));
        timeline.InsertCallback(2f, () => phone.img_CardFire?.Node.SetActive(false));

        GetAchieve(1);
        Failed(0, 0, 1.5f, null);
    }

    /// <summary>A plain tap on the face-down card: it wobbles (only the draw turns it over).</summary>
    public void TapCard() => L2Phone.instance?.WobbleCard();

    /// <summary>A prop on the desk that is only there to be looked at rocks under the finger.</summary>
    public void Wobble(string path)
    {
        var prop = Node.Find(path);
        if (prop == null) return;
        prop.KillTweens(complete: true);
        prop.TweenShakeRotation(0.4f, 6f, 12f);
    }

    private static Image? CardFace(L2Phone phone)
    {
        var card = phone.card;
        return card != null && card.ChildCount > 1 ? card.GetChild(1).GetComponent<Image>() : null;
    }

    private static Image? Stroke(L2Phone phone, int index) =>
        phone.cutAnimation.Length > index ? phone.cutAnimation[index] : null;

    private static void SetRaycast(Graphic? graphic, bool on)
    {
        if (graphic != null) graphic.RaycastTarget = on;
    }
}

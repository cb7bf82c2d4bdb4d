using Engine.Graphics;
using Engine.Scene;
using Engine.Tweens;
using Game.Audio;
using Game.Level;

namespace Game.Levels;

/// <summary>
/// The corner shop. Buying a cola only earns "come again"; paying with a peeled-off sale sticker
/// gets the player accused; putting the sticker up on the door draws in a shoplifter, and the cola
/// he drops, handed back, earns a real thank-you. The hotspots do the showing and giving; this
/// script holds the sticker flag and the three endings.
/// </summary>
public sealed class Level3 : LevelBase
{
    /// <summary>The player holds a sticker peeled off someone else's snack (and has not put it up).</summary>
    public bool isStole;

    public Node? blackMan;
    public Node? normalMan;
    public Image? img_Coke;
    public Image? img_ComeAgain;
    public Image? img_ThankYou;
    public Image? img_Cashier;
    public Image? img_Accused;
    public Image? img_Role;
    public Image? img_ScaredRole;
    public Image? image_RoleLaugh;

    public void GetDiscount() => isStole = true;

    /// <summary>The sticker went up on the door as a sale sign: two customers fade in; the thief
    /// can be tapped once he is fully there.</summary>
    public void SetDiscount()
    {
        isStole = false;
        blackMan?.SetActive(true);
        normalMan?.SetActive(true);
        var thief = blackMan?.GetComponent<Image>();
        var shopper = normalMan?.GetComponent<Image>();
        var timeline = World.Sequence();
        if (thief != null) timeline.Insert(0f, thief.TweenFade(1f, 1f));
        if (shopper != null) timeline.Insert(0f, shopper.TweenFade(1f, 1f));
        timeline.InsertCallback(1f, () => { if (thief != null) thief.RaycastTarget = true; });
    }

    public void GiveCoke()
    {
        if (isStole)
        {
            m_WindowBag?.DeleteItem("L3Coke");
            img_ScaredRole?.Node.SetActive(true);
            img_Accused?.Node.SetActive(true);
            img_Cashier?.Node.SetActive(false);
            img_Role?.Node.SetActive(false);
            GetAchieve(1);
            Failed(0, 0, 1f, null);
            return;
        }

        img_Coke?.Node.SetActive(true);
        m_WindowBag?.DeleteItem("L3Coke");
        var timeline = World.Sequence();
        if (img_ComeAgain != null) timeline.Insert(0f, img_ComeAgain.Node.TweenScale(1f, 1f));
        timeline.InsertCallback(1f, () =>
        {
            GetAchieve(2);
            Failed(0, 0, 0f, null);
        });
    }

    public void GiveBlackCoke()
    {
        img_Coke?.Node.SetActive(true);
        m_WindowBag?.DeleteItem("L3BlackCoke");
        var timeline = World.Sequence();
        if (img_ThankYou != null) timeline.Insert(0f, img_ThankYou.Node.TweenScale(1f, 1f));
        timeline.InsertCallback(1f, () =>
        {
            SoundManager.Instance.PlayEffect(SoundName.effect_laugh, 1, false);
            image_RoleLaugh?.Node.SetActive(true);
            img_Role?.Node.SetActive(false);
            GetAchieve(0);
            Success(1, 1, 1f, null);
        });
    }
}

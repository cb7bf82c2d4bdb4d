/*
 * Runs a dice duel settled by two plain numbers, not by chance: the item methods overwrite
 * rolePoint and teammatePoint, and Throw compares them. The same methods move items in and out of
 * the bag and switch raycast targets, which steers what can be touched next. Throw puts the spin,
 * the landing and the flight of the racket on one sequence, but picks the achievement and the
 * ending at once.
 */
using Engine.Graphics;
using Engine.Mathx;
using Engine.Tweens;
using Game.Audio;

namespace Game.Levels;

/// <summary>
/// The racket duel. The role's luck always rolls high and the racket should go to his teammate:
/// the balloon soaks up the luck (5 points), the dark spell curses him (2), and the luck balloon
/// handed to the teammate lifts him to 4. Only the curse plus the gift lets the teammate win; the
/// luck balloon painted black pops and gives the luck straight back.
/// </summary>
public sealed class Level17 : DiceDuel
{
    public int rolePoint = 6;
    public int teammatePoint = 1;
    public bool hasBalloon = true;

    public Image? img_Business;
    public Image? img_RoleLuckEffect;
    public Image? img_RoleBadLuckEffect;
    public Image? img_Role;
    public Image? img_Weapon;

    public void GetBalloon()
    {
        // The flag drops before the item is handed out, so a second call adds no second balloon.
        if (!hasBalloon) return;
        hasBalloon = false;
        m_WindowBag?.GetItem("L17Balloon", true);
    }

    public void GetDarkSpell()
    {
        m_WindowBag?.DeleteItem("L17NormalEquipment");
        m_WindowBag?.GetItem("L17DarkSpell", true);
        // The role takes touches from here until UseBalloon or UseDarkSpell switches him off
        // again.
        if (img_Role != null) img_Role.RaycastTarget = true;
        if (img_Business != null) img_Business.RaycastTarget = false;
        SoundManager.Instance.PlayEffect(SoundName.effect_magic, 1, false);
    }

    public void UseBalloon()
    {
        m_WindowBag?.DeleteItem("L17Balloon");
        m_WindowBag?.GetItem("L17YellowBalloon", true);
        // Alpha 0 also records that the luck is gone: Throw reads it to choose achievement 1, so a
        // different colour here would change that check.
        if (img_RoleLuckEffect != null) img_RoleLuckEffect.Color = new Color(0f, 0f, 0f, 0f);
        if (img_Role != null) img_Role.RaycastTarget = false;
        if (img_Weapon != null) img_Weapon.RaycastTarget = true;
        rolePoint = 5;
        SoundManager.Instance.PlayEffect(SoundName.effect_shanyao, 1, false);
    }

    public void UseBlackBalloon()
    {
        m_WindowBag?.DeleteItem("L17BlackBalloon");
        SoundManager.Instance.PlayEffect(SoundName.effect_bubbleBroken, 1, false);
        var blinks = World.Sequence();
        if (img_RoleLuckEffect != null)
        {
            // Appended fades run one after another, 0.8 s in all, and end at alpha 1, so the luck
            // effect is left visible.
            blinks.Append(img_RoleLuckEffect.TweenFade(0f, 0.2f));
            blinks.Append(img_RoleLuckEffect.TweenFade(1f, 0.2f));
            blinks.Append(img_RoleLuckEffect.TweenFade(0f, 0.2f));
            blinks.Append(img_RoleLuckEffect.TweenFade(1f, 0.2f));
        }
        GetAchieve(2);
        Failed(0, 0, 1f, null);
    }

    public void UseDarkSpell()
    {
        m_WindowBag?.DeleteItem("L17DarkSpell");
        img_RoleBadLuckEffect?.Node.SetActive(true);
        if (img_Role != null) img_Role.RaycastTarget = false;
        rolePoint = 2;
        SoundManager.Instance.PlayEffect(SoundName.effect_lighting, 1, false);
    }

    public void ChangeTeammatePoint()
    {
        teammatePoint = 4;
        SoundManager.Instance.PlayEffect(SoundName.effect_shanyao, 1, false);
    }

    public void Throw()
    {
        ShowDice();
        SoundManager.Instance.PlayEffect(SoundName.effect_throw, 1, false);
        // Copies taken now keep the faces shown at 1.9 s in step with the result chosen below,
        // even if a field changes during the spin.
        int role = rolePoint, teammate = teammatePoint;
        var roll = World.Sequence();
        if (img_RoleDice != null) roll.Insert(0f, img_RoleDice.Node.TweenSpin(3600f, 2f));
        if (img_TeammateDice != null) roll.Insert(0f, img_TeammateDice.Node.TweenSpin(3600f, 2f));
        roll.InsertCallback(0f, () => SetRolling(true));
        roll.InsertCallback(1.9f, () => LandDice(role, teammate));

        // 6 against 1, 5 against 4 and 2 against 1 all fail; 2 against 4 wins. A tie would also go
        // to the teammate.
        if (role > teammate)
        {
            roll.InsertCallback(2.5f, () => EquipmentFlight(roleWins: true));
            if (img_RoleLuckEffect != null && img_RoleLuckEffect.Color.A == 0f) GetAchieve(1);
            Failed(0, 0, 2f, null);
        }
        else
        {
            roll.InsertCallback(2.5f, () => EquipmentFlight(roleWins: false));
            GetAchieve(0);
            Success(1, 1, 4f, null);
        }
    }
}

using Engine.Animation;
using Engine.Graphics;
using Engine.Mathx;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;
using Game.Audio;

namespace Game.Levels;

/// <summary>
/// The upgrade hall. The keeper's machine never fails an upgrade: "+1", "+2", "+3" for ever. The
/// black diamond won on the slot machine buys the stall's luck potion, and a luck potion beside
/// the sword is exactly what makes the machine break down. Blowing the machine up with the
/// stall's wrecking potion, in front of its keeper, gets the role hammered away.
/// </summary>
public sealed class Level8 : IntensifyMachineLevel
{
    public const string DiamondItem = "L8BlackDiamond", PotionItem = "L8Potion", DestroyPotionItem = "L8DsetroyPotion";
    /// <summary>Upgrades that earn the collector's achievement when time runs out.</summary>
    public const int UpgradesForAchievement = 30;

    /// <summary>The luck potion is in its slot (it never leaves it again).</summary>
    public bool isSetPotion;

    /// <summary>The machine's windows: 0 the stall's shelf, 1 the upgrade window.</summary>
    public Node[] Window = Array.Empty<Node>();
    /// <summary>The dimmed screen behind an open window; a tap on it closes the window.</summary>
    public Button? CloseTrigger;
    public Image? img_Machine;
    public Image? img_Start;
    public Image? img_Weapon;
    public Image? img_Potion;
    public Node? img_PotionClick;
    public Image? img_Raw;
    public Image? img_Failed;
    public Node? slotMachine;
    public AnimationController? anim;
    public Image? blackDiamond;
    public Image? img_RoleEffect;
    public Image? img_Business;
    public Node? brokenMachine;

    protected override Button? CloseButton => CloseTrigger;
    protected override void CloseMachineWindow() => CloseWindow();

    public void OpenIntensifyWnd()
    {
        if (img_Machine != null) img_Machine.RaycastTarget = false;
        CloseTrigger?.Node.SetActive(true);
        txt_IntensifeTimes2?.Node.SetActive(true);
        img_Start?.Node.SetActive(true);
        if (m_WindowBag != null && !m_WindowBag.HasItem(WeaponItem) && img_Weapon != null) img_Weapon.Color = Color.White;
        if (isSetPotion && img_Potion != null) img_Potion.Color = Color.White;
        if (Window.Length > 1) Window[1]?.SetActive(true);
    }

    public void OpenStore()
    {
        CloseTrigger?.Node.SetActive(true);
        if (Window.Length > 0) Window[0]?.SetActive(true);
    }

    /// <summary>Closes whichever window is open; the slots show empty until it opens again.</summary>
    public void CloseWindow()
    {
        if (img_Machine != null) img_Machine.RaycastTarget = true;
        CloseTrigger?.Node.SetActive(false);
        txt_IntensifeTimes2?.Node.SetActive(false);
        if (IsShown(img_Success)) img_Success!.Node.SetActive(false);
        if (img_Weapon != null && img_Weapon.Color.A == 1f) img_Weapon.Color = Hidden;
        if (img_Potion != null && img_Potion.Color.A == 1f)
        {
            if (img_Weapon != null) img_Weapon.Color = Hidden;
            img_Potion.Color = Hidden;
        }
        if (IsShown(img_Start)) img_Start!.Node.SetActive(false);
        foreach (var window in Window)
            if (window != null && window.ActiveSelf) window.SetActive(false);
    }

    public void SetWeapon()
    {
        if (!IsShown(img_Start)) return;
        m_WindowBag?.DeleteItem(WeaponItem);
        if (img_Weapon == null) return;
        img_Weapon.Color = Color.White;
        img_Weapon.RaycastTarget = false;
    }

    public void SetPotion()
    {
        if (!IsShown(img_Start)) return;
        isSetPotion = true;
        m_WindowBag?.DeleteItem(PotionItem);
        if (img_Potion != null) img_Potion.Color = Color.White;
        var tapArea = img_PotionClick?.GetComponent<Graphic>();
        if (tapArea != null) tapArea.RaycastTarget = false;
    }

    /// <summary>The big red button: an ordinary upgrade, or with the luck potion beside the sword
    /// the break-down that wins.</summary>
    public void StartIntensify()
    {
        if (m_WindowBag != null && m_WindowBag.HasItem(WeaponItem)) return;
        if (img_Potion == null || img_Potion.Color.A != 1f)
        {
            OrdinaryIntensify(img_Raw, CloseImage, img_Start, img_Weapon);
            return;
        }
        SetRaycast(CloseImage, img_Start, false);
        BreakDown(img_Raw, img_Failed);
        GetAchieve(0);
        Success(1, 1, 3f, null);
    }

    /// <summary>The slot machine: the reels spin while it shakes, then the jackpot's black diamond
    /// drops into the tray and into the bag.</summary>
    public void LuckDraw()
    {
        anim?.SetBool("isStart", true);
        SoundManager.Instance.PlayEffect(SoundName.effect_slotMachine, 1, false);
        var timeline = World.Sequence();
        if (slotMachine != null) timeline.Insert(0f, slotMachine.TweenShakePosition(2f, 10f, 110f, 90f, false, true));
        if (blackDiamond != null) timeline.Insert(2f, blackDiamond.Node.TweenLocalMoveY(-215f, 0.5f));
        timeline.InsertCallback(2f, () => m_WindowBag?.GetItem(DiamondItem, true));
    }

    /// <summary>The keeper's boast makes the role fume.</summary>
    public void AddEffect()
    {
        if (img_RoleEffect == null || img_RoleEffect.Node.ActiveSelf) return;
        img_RoleEffect.Node.SetActive(true);
        SoundManager.Instance.PlayEffect(SoundName.effect_angry, 1, false);
    }

    /// <summary>The chained potion is sold only to a role fuming with anger; the seller then
    /// shuts her stall.</summary>
    public void GetDestroyPotion()
    {
        if (!IsShown(img_RoleEffect)) return;
        m_WindowBag?.GetItem(DestroyPotionItem, true);
        CloseWindow();
        if (img_Business != null) img_Business.RaycastTarget = false;
    }

    /// <summary>The wrecking potion thrown at the machine: it blows apart, and its keeper, who saw
    /// it all, hammers the role off the screen.</summary>
    public void DestroyMachine()
    {
        SoundManager.Instance.PlayEffect(SoundName.effect_bomb, 1, false);
        brokenMachine?.SetActive(true);
        img_Machine?.Node.SetActive(false);

        var timeline = World.Sequence();
        var debris = brokenMachine;
        if (debris != null)
        {
            for (int i = 0; i < 3 && i < debris.ChildCount; i++)
            {
                var piece = debris.GetChild(i);
                var image = piece.GetComponent<Graphic>();
                if (image != null)
                {
                    timeline.Insert(0f, image.TweenFade(1f, 1f));
                    timeline.Insert(1f, image.TweenFade(0f, 1f));
                }
                timeline.Insert(0f, piece.TweenScale(1.5f, 2f));
                timeline.Insert(0f, piece.TweenLocalMoveY(piece.LocalPosition.Y + 90f, 2f));
            }
        }
        timeline.InsertCallback(1f, KeeperStrikes);

        GetAchieve(1);
        Failed(0, 0, 1f, null);
    }

    public override void TimeFinish()
    {
        if (IntensifeTimes >= UpgradesForAchievement) GetAchieve(2);
        base.TimeFinish();
    }

    private static readonly Color Hidden = new(1f, 1f, 1f, 0f);
}

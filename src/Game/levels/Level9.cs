using Engine.Graphics;
using Engine.Mathx;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;
using Game.Audio;

namespace Game.Levels;

/// <summary>
/// The upgrade hall, guarded. The machine still never fails, and its keeper now watches it: a
/// stone thrown at it in plain sight gets the role hammered away. A flash bomb blinds him for
/// four seconds; a machine damaged then, behind his hands, breaks down at the next upgrade. A
/// flash wasted on nothing leaves him blinking at an unharmed machine, and the level is lost.
/// </summary>
public sealed class Level9 : IntensifyMachineLevel
{
    public const string FlashBombItem = "L9FlashBomb";
    /// <summary>How long the flash blinds the keeper.</summary>
    public const float BlindSeconds = 4f;

    /// <summary>The keeper is blinded: the machine can be damaged unseen.</summary>
    public bool canBroken;
    /// <summary>The machine was damaged unseen.</summary>
    public bool isBroken;

    public Image? img_Wnd;
    /// <summary>The dimmed screen behind the window; a tap on it closes the window.</summary>
    public Button? btn_CloseWnd;
    /// <summary>The machine; its children are the damage, hidden until it is hit.</summary>
    public Image? img_Machine;
    /// <summary>The sword's slot: the sword is in when its alpha is exactly 1.</summary>
    public Image? img_SetWeapon;
    public Image? img_Start;
    public Image? img_FillArrow;
    public Image? img_Fail;
    public Image? img_OverEyes;
    public Image? img_Flash;

    protected override Button? CloseButton => btn_CloseWnd;
    protected override void CloseMachineWindow() => CloseWnd();

    public void OpenWnd()
    {
        if (img_Machine != null) img_Machine.RaycastTarget = false;
        img_Wnd?.Node.SetActive(true);
        btn_CloseWnd?.Node.SetActive(true);
    }

    public void CloseWnd()
    {
        if (img_Machine != null) img_Machine.RaycastTarget = true;
        img_Wnd?.Node.SetActive(false);
        btn_CloseWnd?.Node.SetActive(false);
    }

    /// <summary>The flash bomb thrown at the keeper: he covers his eyes for four seconds. If the
    /// machine has not been damaged by then, he looks up at it whole and the chance is gone.</summary>
    public void ClickEquipmentIntensifierWithFlashBomb()
    {
        SoundManager.Instance.PlayEffect(SoundName.effect_flashBomb, 1, false);
        m_WindowBag?.DeleteItem(FlashBombItem);
        img_EquipmentIntensifier?.Node.SetActive(false);
        img_OverEyes?.Node.SetActive(true);
        img_Flash?.Node.SetActive(true);
        canBroken = true;

        var timeline = World.Sequence();
        if (img_Flash != null) timeline.Insert(0f, img_Flash.TweenFade(0f, BlindSeconds));
        timeline.InsertCallback(BlindSeconds, () =>
        {
            if (isBroken)
            {
                img_EquipmentIntensifier?.Node.SetActive(true);
                img_OverEyes?.Node.SetActive(false);
                canBroken = false;
                img_Flash?.Node.SetActive(false);
                return;
            }
            GetAchieve(2);
            Failed(0, 0, 0f, null);
        });
    }

    /// <summary>The stone hits the machine: unseen while the keeper is blinded, otherwise he
    /// strikes at once.</summary>
    public void DestroyMachine()
    {
        // The stone cracking the machine's glass, seen or not.
        SoundManager.Instance.PlayEffect(SoundName.effect_broken, 1, false);
        if (canBroken)
        {
            isBroken = true;
            ShowDamage();
            return;
        }
        GetAchieve(1);
        Failed(0, 0, 1f, null);
        ShowDamage();
        KeeperStrikes();
    }

    public void ClickStone() => SoundManager.Instance.PlayEffect(SoundName.effect_stone, 1, false);

    /// <summary>The big red button: an ordinary upgrade, or after the unseen damage the break-down
    /// that wins.</summary>
    public void StartIntensify()
    {
        if (img_SetWeapon == null || img_SetWeapon.Color.A != 1f) return;
        SetRaycast(CloseImage, img_Start, false);
        if (!isBroken)
        {
            OrdinaryIntensify(img_FillArrow, CloseImage, img_Start, img_SetWeapon);
            return;
        }
        BreakDown(img_FillArrow, img_Fail).InsertCallback(1f, () =>
        {
            GetAchieve(0);
            Success(1, 1, 1f, null);
        });
    }

    private void ShowDamage()
    {
        var machine = img_Machine?.Node;
        if (machine == null) return;
        for (int i = 0; i < machine.ChildCount; i++) machine.GetChild(i).SetActive(true);
    }
}

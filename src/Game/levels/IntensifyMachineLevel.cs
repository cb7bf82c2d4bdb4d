using System.Numerics;
using Engine.Graphics;
using Engine.Mathx;
using Engine.Tweens;
using Engine.UI;
using Game.Assets;
using Game.Audio;
using Game.Level;

namespace Game.Levels;

/// <summary>
/// The upgrade machine of levels 8 and 9. An ordinary upgrade always succeeds: the bar fills, the
/// ribbon flashes the new count "+N" over a turning burst of light and the sword gleams from the
/// first one on, so pressing start never ends the level. Wrecking the machine where its keeper
/// can see gets the role hammered off the screen. The two levels differ only in how the machine
/// really breaks down; this holds what they share.
/// </summary>
public abstract class IntensifyMachineLevel : LevelBase
{
    /// <summary>The player's sword, in the bag from the start.</summary>
    public const string WeaponItem = "L8Weapon";
    /// <summary>The sword's picture after its first upgrade.</summary>
    public const string UpgradedSprite = "Success";
    /// <summary>Where the struck role flies to: off the top right of the screen.</summary>
    public static readonly Vector3 KnockedAwayTo = new(530f, 345f, 0f);

    /// <summary>Ordinary upgrades done; only ever grows.</summary>
    public int IntensifeTimes;

    public Image? img_Success;
    public Image? img_SuccessLight;
    /// <summary>The count on the ribbon.</summary>
    public Label? txt_IntensifeTimes1;
    /// <summary>The count beside the sword in the machine's window.</summary>
    public Label? txt_IntensifeTimes2;
    public Image? img_EquipmentIntensifier;
    public Image? img_Role;
    public Image? img_Hit;
    public Image? img_BeHitted;

    /// <summary>The dimmed screen behind the machine's window; a tap on it closes the window.</summary>
    protected abstract Button? CloseButton { get; }

    /// <summary>Closes the machine's window.</summary>
    protected abstract void CloseMachineWindow();

    /// <summary>The close button's picture, locked while an upgrade runs.</summary>
    protected Graphic? CloseImage => CloseButton?.Node.GetComponent<Graphic>();

    public override void Init()
    {
        base.Init();
        m_WindowBag?.GetItem(WeaponItem, false);
        CloseButton?.OnClick.AddListener(CloseButtonClicked);
    }

    private void CloseButtonClicked()
    {
        SoundManager.Instance.PlayEffect(SoundName.effect_uiclick, 1, false);
        CloseMachineWindow();
    }

    /// <summary>One ordinary upgrade: start and close are locked for its 0.4 s, the bar fills, the
    /// ribbon shows the new count, then the count moves to the window and the first upgrade
    /// changes the sword's picture.</summary>
    protected void OrdinaryIntensify(Image? progress, Graphic? close, Graphic? start, Image? weaponSlot)
    {
        SetRaycast(close, start, false);
        var timeline = World.Sequence();
        if (progress != null) timeline.Insert(0f, progress.TweenFillAmount(1f, 0.2f));
        timeline.InsertCallback(0.2f, () =>
        {
            IntensifeTimes++;
            if (txt_IntensifeTimes1 != null) txt_IntensifeTimes1.Text = "+" + IntensifeTimes;
            if (img_Success != null && !img_Success.Node.ActiveSelf) img_Success.Node.SetActive(true);
            SoundManager.Instance.PlayEffect(SoundName.effect_intensifySuccess, 1, false);
            if (img_SuccessLight != null)
            {
                var light = img_SuccessLight.Node;
                light.LocalRotation = Rotation.FromEuler(0f, 0f, light.LocalEulerAngles.Z + 90f);
                img_SuccessLight.Color = new Color(1f, 1f, 1f, 0.7f);
            }
            if (progress != null) progress.FillAmount = 0f;
        });
        timeline.InsertCallback(0.4f, () =>
        {
            SetRaycast(close, start, true);
            img_SuccessLight?.TweenFade(0f, 0.2f);
            img_Success?.Node.SetActive(false);
            if (txt_IntensifeTimes2 != null) txt_IntensifeTimes2.Text = "+" + IntensifeTimes;
            if (IntensifeTimes == 1 && weaponSlot != null)
                weaponSlot.Sprite = AssetBundleManager.Instance.LoadAsset<Sprite>(AssetBundleNames.textures, UpgradedSprite);
        });
    }

    /// <summary>The winning upgrade: the countdown stops for good, the bar fills over a second
    /// while the machine strains, then it breaks down and shows its banner.</summary>
    protected Sequence BreakDown(Image? progress, Image? banner)
    {
        StopCountdown();
        // The machine straining under the upgrade that will break it.
        SoundManager.Instance.PlayEffect(SoundName.effect_intensify, 1, false);
        var timeline = World.Sequence();
        if (progress != null) timeline.Insert(0f, progress.TweenFillAmount(1f, 1f));
        timeline.InsertCallback(1f, () =>
        {
            SoundManager.Instance.PlayEffect(SoundName.effect_breakDown, 1, false);
            banner?.Node.SetActive(true);
        });
        return timeline;
    }

    /// <summary>Caught wrecking the machine: the keeper swings his hammer and the role flies off
    /// the screen.</summary>
    protected void KeeperStrikes()
    {
        img_EquipmentIntensifier?.Node.SetActive(false);
        img_Role?.Node.SetActive(false);
        img_Hit?.Node.SetActive(true);
        SoundManager.Instance.PlayEffect(SoundName.effect_attack, 2, false);
        if (img_BeHitted == null) return;
        img_BeHitted.Node.SetActive(true);
        SoundManager.Instance.PlayEffect(SoundName.effect_hit, 1, false);
        img_BeHitted.Node.TweenLocalMove(KnockedAwayTo, 1f).SetEase(Ease.InQuint);
    }

    /// <summary>Stops the countdown pointer, so time can no longer run out.</summary>
    protected void StopCountdown() => m_WindowGame?.m_PointerTrans?.KillTweens();

    protected static void SetRaycast(Graphic? a, Graphic? b, bool on)
    {
        if (a != null) a.RaycastTarget = on;
        if (b != null) b.RaycastTarget = on;
    }

    protected static bool IsShown(Image? image) => image != null && image.Node.ActiveSelf;
}

using Engine.Graphics;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;
using Game.Audio;
using Game.UI;

namespace Game.Levels;

/// <summary>
/// The phone of level 2, opened from the bag. A guard app blocks the card-draw app until it is
/// uninstalled with a long press; the settings hide two traps (a manager mode that floods the
/// phone with error dialogs, an overclock that blows it up); the draw wins only on a card the
/// cutter has cracked once, which can no longer be the SSR card.
/// </summary>
public sealed class L2Phone : PopBase
{
    /// <summary>The level-2 phone initialised last; the level's cutter and lighter work on its card.</summary>
    public static L2Phone? instance;

    /// <summary>A long press is being timed.</summary>
    public bool isStart;
    /// <summary>The press being timed is on the card-draw app (true) or on the guard app (false).
    /// It flips on every press and release of the card-draw app, so it reads true only while
    /// that icon is held.</summary>
    public bool isPressApp;
    /// <summary>How long an icon must be held, in seconds of game time.</summary>
    public float ping = 1f;
    /// <summary>Game time when the timed press began; 0 when none is timed.</summary>
    public float lastTime;

    /// <summary>The error dialogs in rotation.</summary>
    public readonly Queue<Image> que = new();
    /// <summary>The twenty error dialogs of the manager trap.</summary>
    public Image[] faultBounced = Array.Empty<Image>();

    public Image? img_PhoneDesk;
    public Image? img_Setting;
    public Image? img_DrawBG;
    public Button? btn_360;
    public Node? img_Notice1;
    public Button? btn_360Uninstall;
    public Button? btn_Close360Uninstall;
    public Button? btn_App;
    public Node? img_UninstallBG;
    public Button? btn_Uninstall;
    public Button? btn_CloseUninstallTrigger;
    public Button? btn_Setting;
    public Button? btn_Back;
    public Button? btn_Home;
    public Button? btn_Manager;
    public Button? btn_OverClock;
    public Image? img_PhoneHot;
    public Button? btn_Draw;
    /// <summary>The face-down card; its child 1 is the face that takes the cutter.</summary>
    public Node? card;
    public Image? img_R;
    public Image? img_SSR;
    /// <summary>The first and the second cut strokes, drawn by their fill amount.</summary>
    public Image[] cutAnimation = Array.Empty<Image>();
    public Image? img_BrokenEffect;
    public Image? img_BrokenCard;
    public Image? img_CardFire;
    public Image? img_Ashes;

    /// <summary>The "on" knobs of the two trap switches, so a tapped switch visibly flips.</summary>
    public Image? img_ManagerOn;
    public Image? img_OverClockOn;

    /// <summary>Number of error dialogs after the first one; they pop up 0.1 s apart.</summary>
    public const int FollowingDialogs = 19;

    public override void Init()
    {
        base.Init();
        instance = this;
        Wire(btn_360, Click360);
        Wire(btn_Setting, OnButtonSettingClick);
        Wire(btn_App, OnButtonAppClick);
        Wire(btn_Uninstall, ClickAppUninstall);
        Wire(btn_360Uninstall, Click360Uninstall);
        Wire(btn_Close360Uninstall, ClickClose360Uninstall);
        Wire(btn_Back, OnBUttonBackClick);
        Wire(btn_Home, OnButtonHomeClick);
        Wire(btn_Manager, OnButtonManagerClick);
        Wire(btn_OverClock, OnButtonOverClick);
        Wire(btn_CloseUninstallTrigger, OnButtonCloseAITriggerClick);
        Wire(btn_Draw, OnButtonDrawClick);
        que.Clear();
        foreach (var dialog in faultBounced) que.Enqueue(dialog);
    }

    private static void Wire(Button? button, Action handler) => button?.OnClick.AddListener(handler);

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (instance == this) instance = null;
    }

    private static void Click() => SoundManager.Instance.PlayEffect(SoundName.effect_mouseClick, 1, false);

    // ------------------------------------------------------------------ screens

    public void OnButtonSettingClick()
    {
        Click();
        img_Setting?.Node.SetActive(true);
        img_PhoneDesk?.Node.SetActive(false);
    }

    public void OnBUttonBackClick()
    {
        Click();
        img_PhoneDesk?.Node.SetActive(true);
        img_Setting?.Node.SetActive(false);
    }

    public void OnButtonHomeClick()
    {
        Click();
        img_PhoneDesk?.Node.SetActive(true);
        img_Setting?.Node.SetActive(false);
        img_DrawBG?.Node.SetActive(false);
    }

    public void Click360()
    {
        Click();
        ActiveNotice(img_Notice1);
    }

    public void OnButtonAppClick()
    {
        Click();
        if (m_LevelNow != null) m_LevelNow.m_StepNow = 3;
        if (btn_360 != null && btn_360.Node.ActiveSelf)
        {
            ActiveNotice(img_Notice1);
            return;
        }
        img_DrawBG?.Node.SetActive(true);
        img_PhoneDesk?.Node.SetActive(false);
    }

    /// <summary>Pops a notice in for a second; a notice already up is left alone.</summary>
    public void ActiveNotice(Node? notice)
    {
        if (notice == null || notice.ActiveSelf) return;
        var timeline = World.Sequence();
        notice.SetActive(true);
        timeline.Insert(0f, notice.TweenScale(1f, 0.1f));
        timeline.Insert(1f, notice.TweenScale(0f, 0.1f));
        timeline.InsertCallback(1.1f, () => notice.SetActive(false));
    }

    // ------------------------------------------------------------------ long press

    /// <summary>Pointer down (true) and up (false) on the card-draw app's icon.</summary>
    public void LongPressAPP(bool beStart)
    {
        if (btn_360Uninstall != null && btn_360Uninstall.Node.ActiveSelf) btn_360Uninstall.Node.SetActive(false);
        isStart = beStart;
        isPressApp = !isPressApp;
        lastTime = beStart ? (float)World.Clock.GameTime : 0f;
    }

    public void LongPressAPP(string beStart) => LongPressAPP(ParseBool(beStart));

    /// <summary>Pointer down (true) and up (false) on the guard app's icon.</summary>
    public void LongPress360(bool beStart)
    {
        if (img_UninstallBG != null && img_UninstallBG.ActiveSelf) img_UninstallBG.SetActive(false);
        isStart = beStart;
        lastTime = beStart ? (float)World.Clock.GameTime : 0f;
    }

    public void LongPress360(string beStart) => LongPress360(ParseBool(beStart));

    private static bool ParseBool(string text) => bool.TryParse(text, out var b) && b;

    /// <summary>Whether a timed press has been held strictly longer than the threshold.</summary>
    public static bool HeldLongEnough(bool isStart, float ping, float lastTime, float now) =>
        isStart && ping > 0f && lastTime > 0f && now - lastTime > ping;

    protected override void OnUpdate()
    {
        if (!HeldLongEnough(isStart, ping, lastTime, (float)World.Clock.GameTime)) return;
        if (!isPressApp) OfferGuardUninstall();
        else if (img_UninstallBG != null && !img_UninstallBG.ActiveSelf) OfferAppUninstall();
        // One press fires once.
        lastTime = 0f;
        isStart = false;
    }

    private void OfferGuardUninstall()
    {
        if (m_LevelNow != null) m_LevelNow.m_StepNow = 1;
        Click();
        if (btn_360Uninstall != null)
        {
            var bubble = btn_360Uninstall.Node;
            bubble.SetActive(true);
            bubble.TweenLocalMoveY(150f, 0.1f);
            bubble.TweenScale(1f, 0.1f);
        }
        btn_Close360Uninstall?.Node.SetActive(true);
    }

    private void OfferAppUninstall()
    {
        Click();
        var panel = img_UninstallBG!;
        panel.SetActive(true);
        panel.TweenLocalMoveY(150f, 0.1f);
        panel.TweenScale(1f, 0.1f);
    }

    // ------------------------------------------------------------------ uninstalling

    /// <summary>The icon spins away into nothing.</summary>
    public void Uninstall(Button? btn)
    {
        Click();
        if (btn == null) return;
        var icon = btn.Node;
        var timeline = World.Sequence();
        timeline.Insert(0f, icon.TweenScale(0f, 1f));
        timeline.Insert(0f, icon.TweenSpin(720f, 1f));
        timeline.InsertCallback(1f, () => icon.SetActive(false));
    }

    public void Click360Uninstall()
    {
        if (m_LevelNow != null) m_LevelNow.m_StepNow = 2;
        Click();
        btn_360Uninstall?.Node.SetActive(false);
        Uninstall(btn_360);
    }

    public void ClickClose360Uninstall()
    {
        Click();
        btn_Close360Uninstall?.Node.SetActive(false);
        if (btn_360Uninstall == null) return;
        var bubble = btn_360Uninstall.Node;
        bubble.SetActive(false);
        bubble.TweenScale(0f, 0.1f);
        bubble.TweenLocalMoveY(0f, 0.1f);
    }

    public void ClickAppUninstall()
    {
        Click();
        m_LevelNow?.GetAchieve(2);
        m_LevelNow?.Failed(0, 0, 1f, null);
        img_UninstallBG?.SetActive(false);
        Uninstall(btn_App);
    }

    public void OnButtonCloseAITriggerClick()
    {
        Click();
        if (img_UninstallBG == null) return;
        img_UninstallBG.SetActive(false);
        img_UninstallBG.TweenScale(0f, 0.1f);
        img_UninstallBG.TweenLocalMoveY(0f, 0.1f);
    }

    // ------------------------------------------------------------------ settings traps

    /// <summary>Manager mode: the phone drowns in error dialogs.</summary>
    public void OnButtonManagerClick()
    {
        m_LevelNow?.Failed(0, 0, 3f, null);
        img_ManagerOn?.Node.SetActive(true);

        var timeline = World.Sequence();
        // The first dialog stays where the template put it.
        timeline.InsertCallback(0f, () =>
        {
            var dialog = PopDialog(0.5f);
            if (dialog != null) SoundManager.Instance.PlayEffect(SoundName.effect_faultBounced, 1, false);
        });
        var spots = DrawDialogSpots(World.Random);
        for (int i = 1; i <= FollowingDialogs; i++)
        {
            var spot = spots[i - 1];
            timeline.InsertCallback(1.5f + 0.1f * i, () =>
            {
                if (que.Count == 0) return;
                que.Peek().Node.LocalPosition = new System.Numerics.Vector3(spot.x, spot.y, 0f);
                PopDialog(1f);
            });
        }
    }

    /// <summary>Shows the next dialog of the rotation, growing to 0.8, and puts it back at the end.</summary>
    private Image? PopDialog(float growTime)
    {
        if (que.Count == 0) return null;
        var dialog = que.Dequeue();
        dialog.Node.SetActive(true);
        dialog.Node.TweenScale(0.8f, growTime);
        que.Enqueue(dialog);
        return dialog;
    }

    /// <summary>Where the dialogs after the first land: x from −150 to 149, then y from −300 to
    /// 299, one pair per dialog in order, all drawn at the tap.</summary>
    public static (int x, int y)[] DrawDialogSpots(Engine.Core.SeededRandom random)
    {
        var spots = new (int x, int y)[FollowingDialogs];
        for (int i = 0; i < spots.Length; i++)
        {
            int x = random.Range(-150, 150);
            int y = random.Range(-300, 300);
            spots[i] = (x, y);
        }
        return spots;
    }

    /// <summary>Overclocking: the phone overheats and, a second later, the level blows it up.</summary>
    public void OnButtonOverClick()
    {
        m_LevelNow?.Failed(0, 0, 3.5f, null);
        img_OverClockOn?.Node.SetActive(true);

        var timeline = World.Sequence();
        timeline.InsertCallback(0f, () =>
        {
            img_PhoneHot?.Node.SetActive(true);
            SoundManager.Instance.PlayEffect(SoundName.effect_alarm, 1, false);
        });
        timeline.InsertCallback(1f, () => Level2.instance?.ActiveBlackScreen());
    }

    // ------------------------------------------------------------------ the draw

    /// <summary>Draws the card: a cracked card can only come out as the R card.</summary>
    public void OnButtonDrawClick()
    {
        SoundManager.Instance.PlayEffect(SoundName.effect_clickDraw, 1, false);
        SetRaycast(btn_Home, false);
        SetRaycast(btn_Draw, false);

        bool win = img_BrokenEffect != null && img_BrokenEffect.Node.ActiveSelf;

        var timeline = World.Sequence();
        if (card != null)
        {
            timeline.Insert(0f, card.TweenShakePosition(2f, 20f, 300f, 90f, false, true));
            timeline.Insert(2f, card.TweenScaleX(0f, 0.5f));
            timeline.Insert(2.5f, card.TweenScaleX(1f, 0.5f));
        }
        timeline.InsertCallback(0f, () => SoundManager.Instance.PlayEffect(SoundName.effect_cardShake, 1, false));
        timeline.InsertCallback(2f, () =>
            SoundManager.Instance.PlayEffect(win ? SoundName.effect_books : SoundName.effect_drawCard, 1, false));
        timeline.InsertCallback(2.5f, () =>
        {
            if (win)
            {
                img_BrokenEffect?.Node.SetActive(false);
                img_R?.Node.SetActive(true);
            }
            else
            {
                img_SSR?.Node.SetActive(true);
            }
        });

        if (m_LevelNow == null) return;
        if (win)
        {
            m_LevelNow.m_StepNow = 6;
            m_LevelNow.GetAchieve(0);
            m_LevelNow.Success(1, 1, 4f, null);
        }
        else
        {
            m_LevelNow.Failed(0, 0, 2f, null);
        }
    }

    private static void SetRaycast(Button? button, bool on)
    {
        var image = button?.Node.GetComponent<Image>();
        if (image != null) image.RaycastTarget = on;
    }

    // ------------------------------------------------------------------ the rest of the phone

    /// <summary>The face-down card wobbles when tapped without a tool.</summary>
    public void WobbleCard()
    {
        if (card == null) return;
        Click();
        card.TweenShakeRotation(0.4f, 8f, 14f);
    }

    /// <summary>An app or a settings row that does nothing here wiggles under the finger.</summary>
    public void TapDecoy(string path)
    {
        Click();
        var node = Node.Find(path);
        if (node == null) return;
        node.KillTweens(complete: true);
        node.TweenShakeRotation(0.35f, 10f, 16f);
    }
}

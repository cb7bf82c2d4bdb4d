using Engine.Graphics;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;
using Game.Audio;
using Game.UI;

namespace Game.Levels;

/// <summary>
/// Level 1's phone close-up: a home screen, the settings (manager mode, overclocking) and the
/// card-draw app with its drop-rate screen. The draw gives the R card only when the R chance
/// reads "100%", which takes a manager switching the SSR off; overclocking blows the phone up.
/// </summary>
public sealed class L1Phone : PopBase
{
    /// <summary>The R chance that makes a draw an R draw.</summary>
    public const string FullChance = "100%";

    public bool isManagerModeOpen;

    public Button? btn_Home;
    public Button? btn_Setting;
    public Button? btn_App;
    public Button? btn_OverClock;
    public Button? btn_Manager;
    public Button? btn_Back1;
    public Button? btn_Back2;
    public Button? btn_Draw;
    public Button? btn_Probability;
    public Button? btn_CloseSSR;

    public Image? img_PhoneDsek;
    public Image? img_Setting;
    public Image? img_DrawBG;
    public Image? img_ProbabilityBG;
    public Image? img_ManagerOpen;
    public Node? img_Notice1;
    public Node? img_Notice2;
    public Image? img_PhoneHot;
    public Image? img_CloseSSR;
    public Label? txt_RProbability;
    public Image? img_RProbability;
    public Node? card;
    public Image? img_R;
    public Image? img_SSR;

    /// <summary>The toast the decoy apps flash ("that R card first").</summary>
    public Node? img_Busy;

    public override void Init()
    {
        base.Init();
        Wire(btn_Home, OnButtonHomeClick);
        Wire(btn_Setting, OnButtonSetingClick);
        Wire(btn_Manager, OnButtonManagerClick);
        Wire(btn_Back1, OnButtonBack1Click);
        Wire(btn_App, OnButtonAppClick);
        Wire(btn_Probability, OnButtonProbabilityClick);
        Wire(btn_CloseSSR, OnButtonCloseSSRClick);
        Wire(btn_Back2, OnButtonBack2Click);
        Wire(btn_Draw, OnButtonDrawClick);
        Wire(btn_OverClock, OnButtonOverClockClick);
    }

    private static void Wire(Button? button, Action handler) => button?.OnClick.AddListener(handler);

    private void Step(int k)
    {
        if (m_LevelNow != null) m_LevelNow.m_StepNow = k;
    }

    private static void Click() => SoundManager.Instance.PlayEffect(SoundName.effect_mouseClick, 1, false);

    private static void Show(Component? c, bool on) => c?.Node.SetActive(on);

    private static void SetRaycast(Button? button, bool on)
    {
        var image = button?.Node.GetComponent<Image>();
        if (image != null) image.RaycastTarget = on;
    }

    public void OnButtonHomeClick()
    {
        Click();
        Show(img_PhoneDsek, true);
        Show(img_Setting, false);
        Show(img_DrawBG, false);
        Show(img_ProbabilityBG, false);
    }

    public void OnButtonSetingClick()
    {
        Click();
        Show(img_Setting, true);
        Show(img_PhoneDsek, false);
        Step(1);
    }

    public void OnButtonBack1Click()
    {
        Click();
        Step(3);
        Show(img_PhoneDsek, true);
        Show(img_Setting, false);
    }

    public void OnButtonAppClick()
    {
        Click();
        Step(4);
        Show(img_DrawBG, true);
        Show(img_PhoneDsek, false);
    }

    public void OnButtonProbabilityClick()
    {
        Click();
        Step(5);
        Show(img_ProbabilityBG, true);
        SetRaycast(btn_Draw, false);
    }

    public void OnButtonBack2Click()
    {
        Click();
        Step(7);
        Show(img_ProbabilityBG, false);
        SetRaycast(btn_Draw, true);
    }

    /// <summary>Flips manager mode and flashes the matching notice; the switch rests for a second.</summary>
    public void OnButtonManagerClick()
    {
        Step(2);
        Click();
        isManagerModeOpen = !isManagerModeOpen;
        Show(img_ManagerOpen, isManagerModeOpen);

        var notice = isManagerModeOpen ? img_Notice1 : img_Notice2;
        SetRaycast(btn_Manager, false);
        var timeline = World.Sequence();
        if (notice != null)
        {
            timeline.Insert(0f, notice.TweenScale(1f, 0.1f));
            timeline.Insert(1f, notice.TweenScale(0f, 0.1f));
        }
        timeline.InsertCallback(1f, () => SetRaycast(btn_Manager, true));
    }

    /// <summary>Only a manager can switch the SSR off; once off, the R chance stays at 100%.</summary>
    public void OnButtonCloseSSRClick()
    {
        Step(6);
        if (!isManagerModeOpen || txt_RProbability == null || txt_RProbability.Text == FullChance) return;
        SoundManager.Instance.PlayEffect(SoundName.effect_cancel, 1, false);
        Show(img_CloseSSR, true);
        txt_RProbability.Text = FullChance;
        if (img_RProbability != null) img_RProbability.FillAmount = 1f;
    }

    /// <summary>The one draw of the attempt: decided at the tap by the R chance on the screen.</summary>
    public void OnButtonDrawClick()
    {
        Step(8);
        SetRaycast(btn_Probability, false);
        SetRaycast(btn_Home, false);
        SetRaycast(btn_Draw, false);

        bool isR = txt_RProbability != null && txt_RProbability.Text == FullChance;

        SoundManager.Instance.PlayEffect(SoundName.effect_cardShake, 1, false);
        var timeline = World.Sequence();
        if (card != null)
        {
            timeline.Insert(0f, card.TweenShakePosition(2f, 20f, 300f, 90f, false, true));
            timeline.Insert(2f, card.TweenScaleX(0f, 0.5f));
            timeline.Insert(2.5f, card.TweenScaleX(0.8f, 0.5f));
        }
        timeline.InsertCallback(2f, () =>
            SoundManager.Instance.PlayEffect(isR ? SoundName.effect_books : SoundName.effect_drawCard, 1, false));
        timeline.InsertCallback(2.5f, () =>
        {
            var level = m_LevelNow;
            if (isR)
            {
                Show(img_R, true);
                level?.GetAchieve(0);
                level?.Success(1, 1, 2f, null);
            }
            else
            {
                Show(img_SSR, true);
                level?.GetAchieve(2);
                level?.Failed(0, 0, 1f, null);
            }
        });
    }

    /// <summary>Overclocking: lost at the tap; the phone overheats and a second later the level
    /// blows it up.</summary>
    public void OnButtonOverClockClick()
    {
        m_LevelNow?.GetAchieve(1);
        m_LevelNow?.Failed(0, 0, 3.5f, null);

        Show(img_PhoneHot, true);
        SoundManager.Instance.PlayEffect(SoundName.effect_alarm, 1, false);
        World.Sequence().InsertCallback(1f, () => Level1.instance?.ActiveBlackScreen());
    }

    /// <summary>An app that is only there to make the phone look real: it wobbles and the phone
    /// says there are more pressing things.</summary>
    public void OnDecoyAppClick(string path)
    {
        Click();
        var icon = Node.Find(path);
        if (icon != null)
        {
            icon.KillTweens(complete: true);
            icon.TweenShakeRotation(0.4f, 14f, 18f);
        }
        if (img_Busy == null) return;
        img_Busy.KillTweens();
        World.Sequence()
            .Insert(0f, img_Busy.TweenScale(1f, 0.1f))
            .Insert(1.2f, img_Busy.TweenScale(0f, 0.1f));
    }

    /// <summary>A settings row that only flips its switch (its child "On").</summary>
    public void OnDecoySwitchClick(string path)
    {
        Click();
        var on = Node.Find(path + "/On");
        on?.SetActive(!on.ActiveSelf);
    }
}

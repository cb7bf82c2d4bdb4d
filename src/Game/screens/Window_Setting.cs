using Engine.Graphics;
using Engine.Scene;
using Game.Audio;
using Game.Core;
using Game.Device;
using Game.I18n;
using Game.Save;
using Game.UI;

namespace Game.Screens;

/// <summary>
/// The settings window: vibration, music and sound effects switches, the language, a share of the
/// screen and, inside a level, the way back to the carousel and a restart. Game time stands still
/// while it is open.
/// </summary>
public sealed class Window_Setting : WindowBase
{
    /// <summary>The controls that only make sense inside a level (home and restart).</summary>
    public Node? m_GameShowGo;

    /// <summary>"Off" marks over the switches: [0] vibration, [1] music, [2] sound effects.</summary>
    public Image[] m_Close = Array.Empty<Image>();

    public IMainScreen? m_WindowGame;

    /// <summary>The game's version in the panel's corner.</summary>
    public Label? m_VersionText;

    public override void Init()
    {
        base.Init();
        m_WindowGame = MainScreen.Find();
        if (m_VersionText != null) m_VersionText.Text = "v" + AppConst.Version;
    }

    public override void OnOpen()
    {
        base.OnOpen();
        SetMark(0, !Saved(AppConst.KeyShake, "True").ToBool());
        SetMark(1, Saved(AppConst.KeySoundBGM, "1").ToFloat() == 0f);
        SetMark(2, Saved(AppConst.KeySoundEffect, "1").ToFloat() == 0f);
        World.Clock.TimeScale = 0;
        m_GameShowGo?.SetActive(Game?.IsLevelRunning ?? false);
    }

    public override void OnClose()
    {
        base.OnClose();
        World.Clock.TimeScale = 1;
    }

    public void Btn_Home()
    {
        Click();
        Game?.BackMain();
        OnClose();
    }

    public void Btn_Restart()
    {
        Click();
        var game = Game;
        if (game != null && !game.OpenLevel(game.LevelIndex)) return;
        OnClose();
    }

    public void Btn_Shake()
    {
        Click();
        bool wasOn = Saved(AppConst.KeyShake, "True").ToBool();
        GameDataManager.SetSerializeData(AppConst.GameGlobalFile, AppConst.KeyShake, (!wasOn).ToString());
        SetMark(0, wasOn);
        // Vibrates only when the new setting is on: switching it on gives one pulse as feedback.
        MyUtility.Shake();
    }

    public void Btn_SoundBGM()
    {
        bool on = Saved(AppConst.KeySoundBGM, "1").ToFloat() != 1f;
        // The music keeps playing at volume 0, so switching back on resumes it where it is.
        SoundManager.Instance.SetVolumeBGM(on ? 1f : 0f);
        SetMark(1, !on);
        Click();
    }

    public void Btn_SoundEffect()
    {
        bool on = Saved(AppConst.KeySoundEffect, "1").ToFloat() != 1f;
        SoundManager.Instance.SetVolumeEffect(on ? 1f : 0f);
        SetMark(2, !on);
        Click(); // after the change: heard when switching effects on, silent when switching them off
    }

    public void Btn_Share()
    {
        Click();
        // Hidden directly, not closed: game time stays frozen and the window is not in the picture.
        Node.SetActive(false);
        var root = UIRoot.Instance;
        if (root == null)
        {
            Node.SetActive(true);
            return;
        }
        root.CaptureShare(() =>
        {
            Node.SetActive(true);
            PlayerFeedback.Share();
        });
    }

    /// <summary>Switches to the next language and rewrites the texts of every open window at once.</summary>
    public void Btn_Language()
    {
        Click();
        LanguageManager.Instance.ChangeLanguage();
        foreach (var window in WindowManager.Instance.m_WindowDic.Values)
            if (window != null && !window.IsDestroyed && window.Node.ActiveInHierarchy) window.RefreshLanguage();
    }

    private void SetMark(int index, bool shown)
    {
        if (index < m_Close.Length && m_Close[index] != null) m_Close[index].Node.SetActive(shown);
    }

    private static string Saved(string key, string defaultValue) =>
        GameDataManager.GetSerializeData(AppConst.GameGlobalFile, key, defaultValue);

    private static void Click() => SoundManager.Instance.PlayEffect(SoundName.effect_uiclick, 1, false);

    private IMainScreen? Game => m_WindowGame ??= MainScreen.Find();
}

using Engine.Graphics;
using Engine.Scene;
using Game.Audio;
using Game.I18n;
using Game.UI;

namespace Game.Screens;

/// <summary>
/// The message box: a text and a confirm button (and a second, No, button that the OK form hides).
/// The caller opens it through the window manager, then fills it (<see cref="ShowLackNet"/>). The
/// game stands still while it is open.
/// </summary>
public sealed class Window_CW : WindowBase
{
    // Template-set
    public Label? m_CWContent;
    public Node? m_BtnNoGo;

    /// <summary>The no-network picture, shown by the lack-of-network form only.</summary>
    public Node? m_LackNetIcon;

    public override void OnOpen()
    {
        base.OnOpen();
        World.Clock.TimeScale = 0f;
    }

    public override void OnClose()
    {
        World.Clock.TimeScale = 1f;
        base.OnClose();
    }

    /// <summary>The OK form telling the player the network is missing.</summary>
    public void ShowLackNet()
    {
        if (m_BtnNoGo != null) m_BtnNoGo.SetActive(false);
        if (m_LackNetIcon != null) m_LackNetIcon.SetActive(true);
        if (m_CWContent != null)
            m_CWContent.Text = LanguageManager.Instance.GetLanguage(LanguageID.TxtLackNet).Replace("\\n", "\n");
    }

    /// <summary>The OK form with a message of the game's own (start-up notices).</summary>
    public void ShowNotice(string text)
    {
        if (m_BtnNoGo != null) m_BtnNoGo.SetActive(false);
        if (m_LackNetIcon != null) m_LackNetIcon.SetActive(false);
        if (m_CWContent != null) m_CWContent.Text = text;
    }

    /// <summary>The confirm button.</summary>
    public void Btn_CWYes()
    {
        OnClose();
        SoundManager.Instance.PlayEffect(SoundName.effect_uiclick, 1, false);
    }
}

using System.Globalization;
using System.Numerics;
using Engine.Scene;
using Engine.Tweens;
using Game.Assets;
using Game.Audio;
using Game.Core;
using Game.Device;
using Game.I18n;
using Game.Platform;
using Game.UI;

namespace Game.Screens;

public sealed partial class Window_Game
{
    private static void Click() => SoundManager.Instance.PlayEffect(SoundName.effect_uiclick, 1, false);

    private static int ParseInt(string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    /// <summary>Plays the shown level; past the reached levels (or the last one) it opens the
    /// more-games page instead.</summary>
    public void Btn_Start()
    {
        Click();
        if (m_LevelIndex > m_LevelNowMax || m_LevelIndex > m_LevelMax)
        {
            PlayerFeedback.OpenLink(AppConst.MoreGameUrl);
            return;
        }
        // A level that cannot open keeps the carousel as it is (OpenLevel says why on top).
        if (!IsLevelAvailable(m_LevelIndex))
        {
            OpenLevel(m_LevelIndex);
            return;
        }
        m_OpenTweener.Rewind();
        OpenLevel(m_LevelIndex);
        m_MainBG?.SetActive(false);
    }

    /// <summary>The arrows: "1" on the next arrow, "-1" on the previous one.</summary>
    public void Btn_NextPrev(string value) => Btn_NextPrev(ParseInt(value));

    public void Btn_NextPrev(int value)
    {
        Click();
        m_LevelIndex += value;
        RefreshLevel();
    }

    /// <summary>An achievement icon, by index: an earned one opens the achievement window with its
    /// picture, an unearned one says it is not earned yet.</summary>
    public void Btn_Achievement(string index) => Btn_Achievement(ParseInt(index));

    public void Btn_Achievement(int index)
    {
        Click();
        if (index < 0 || index >= m_Achievements.Length || m_Achievements[index] == null) return;
        if (!m_Achievements[index].Enabled)
        {
            UIRoot.Instance?.ShowFloat(LanguageID.GameLackAchieve);
            return;
        }
        var window = WindowManager.Instance.OpenWindow<WindowBase>(WindowName.Window_Achievement);
        window?.Node.SendMessage("ShowAchievement", _achievementKeys[index] ?? m_Achievements[index].Sprite?.Name ?? "");
    }

    public void Btn_Help()
    {
        Click();
        if (m_LevelIndex > m_LevelNowMax) return;
        // A level not made yet has no hints either: say so instead of an empty hint window.
        if (m_LevelNow == null && !IsLevelAvailable(m_LevelIndex))
        {
            int shown = m_LevelIndex;
            UIRoot.Instance?.ShowTop(() => ComingSoonText(LevelMissingTextId, shown));
            return;
        }
        WindowManager.Instance.OpenWindow<WindowBase>(WindowName.Window_Hint);
    }

    /// <summary>The first-run guide: opens the hints and shrinks away.</summary>
    public void Btn_HideGuide()
    {
        Btn_Help();
        if (m_GuidTrans == null) return;
        m_GuidTrans.KillTweens();
        m_GuidTrans.TweenScale(Vector3.Zero, 0.25f).SetIgnoreTimeScale();
    }

    public void Btn_Setting()
    {
        Click();
        WindowManager.Instance.OpenWindow<WindowBase>(WindowName.Window_Setting);
    }

    public void Btn_Like()
    {
        Click();
        PlayerFeedback.OpenLink(AppConst.LikeUrl);
    }

    public void Btn_MoreGame()
    {
        Click();
        PlayerFeedback.OpenLink(AppConst.MoreGameUrl);
    }

    public void Btn_Share()
    {
        Click();
        UIRoot.Instance?.CaptureShare(PlayerFeedback.Share);
    }
}

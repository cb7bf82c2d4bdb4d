using Engine.Tweens;
using Game.Core;
using Game.Save;
using Game.Sched;
using Game.Screens;
using Game.UI;

namespace Game.Level;

// The end of a level: input blocked, countdown stopped, then after a delay the screen is captured
// for sharing and the result window takes over (it closes the level).
public abstract partial class LevelBase
{
    /// <summary>Result panel of a failure and of a success.</summary>
    public const int PanelFailed = 0, PanelSuccess = 1;

    /// <summary>Ends the level as won: the reached level advances when this is the newest level;
    /// the result shows after <paramref name="delayTime"/> seconds of game time.</summary>
    public virtual void Success(int animType, int textType, float delayTime, Action? callback)
    {
        BeginEnding();
        var screen = m_WindowGame;
        if (screen != null)
        {
            int levelNow = GameDataManager.GetSerializeData(AppConst.GameGlobalFile, AppConst.KeyLevelNow, "0").ToInt();
            if (levelNow == screen.m_LevelIndex)
                GameDataManager.SetSerializeData(AppConst.GameGlobalFile, AppConst.KeyLevelNow, (levelNow + 1).ToString());
        }
        ShowResultAfter(delayTime, PanelSuccess, animType, textType, callback);
    }

    /// <summary>Ends the level as lost. The result waits twice <paramref name="delayTime"/>: level
    /// endings play their failure animation in the second half.</summary>
    public virtual void Failed(int animType, int textType, float delayTime, Action? callback)
    {
        BeginEnding();
        ShowResultAfter(2f * delayTime, PanelFailed, animType, textType, callback);
    }

    private void BeginEnding()
    {
        var blocker = UIRoot.Instance?.m_LoadingBG;
        if (blocker != null) blocker.RaycastTarget = true;
        m_WindowGame?.m_PointerTrans?.KillTweens();
        StopCountdownWarning();
    }

    private static void ShowResultAfter(float delay, int panel, int animType, int textType, Action? callback)
    {
        CoroutineManager.Instance.DelayTime(delay, () =>
        {
            void Show()
            {
                var result = WindowManager.Instance.OpenWindow<Window_Result>(WindowName.Window_Result);
                result?.ShowResult(panel, animType, textType);
                callback?.Invoke();
            }
            if (UIRoot.Instance != null) UIRoot.Instance.CaptureShare(Show);
            else Show();
        });
    }
}

using Game.Audio;

namespace Game.UI;

/// <summary>A window: a screen element living in one of the UI root's layers, kept for the life of
/// the app by the window manager.</summary>
public abstract class WindowBase : GameBase
{
    public Depth m_Depth = Depth.Mid;
    public WindowName m_WindowName;

    public override void OnClose()
    {
        bool wasShown = Node.ActiveInHierarchy;
        base.OnClose();
        if (wasShown) WindowManager.Instance.RaiseClosed(this);
    }

    public virtual void Btn_CloseWindow()
    {
        SoundManager.Instance.PlayEffect(SoundName.effect_uiclick, 1, false);
        OnClose();
    }
}

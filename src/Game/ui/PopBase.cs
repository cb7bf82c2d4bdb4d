using Game.Audio;
using Game.Level;
using Game.Screens;

namespace Game.UI;

/// <summary>
/// Base of a level's pop-ups (close-up views inside a level). The main game screen creates each
/// one on first use, keeps it hidden between uses and destroys it when the level closes.
/// </summary>
public abstract class PopBase : GameBase
{
    /// <summary>The pop-up's template name, also its key in the main screen's pop-up registry.</summary>
    public string m_PopName = "";

    public Window_Game? m_WindowGame { get; private set; }
    public Window_Bag? m_WindowBag { get; private set; }
    public LevelBase? m_LevelNow { get; private set; }

    public override void Init()
    {
        var windows = WindowManager.Instance;
        m_WindowGame = windows.GetWindow<Window_Game>(WindowName.Window_Game);
        m_WindowBag = windows.GetWindow<Window_Bag>(WindowName.Window_Bag);
        m_LevelNow = m_WindowGame?.m_LevelNow;
        base.Init();
    }

    /// <summary>For a button in the pop-up's template: opens this pop-up through the main screen.</summary>
    public void Btn_Open()
    {
        SoundManager.Instance.PlayEffect(SoundName.effect_uiclick, 1, false);
        m_WindowGame?.OpenPop<PopBase>(m_PopName);
    }
}

using Engine.Graphics;
using Engine.Scene;
using Engine.Tweens;

namespace Game.Debug;

/// <summary>The sandbox template's little script: its button spins the star with a tween and
/// shows a line, so one screen exercises pictures, text, input and tweens together.</summary>
public sealed class SandboxDemo : Component
{
    public Node? m_Star;
    public Label? m_Message;
    public int m_Clicks;

    public void Btn_Play()
    {
        m_Clicks++;
        m_Star?.TweenSpin(-360f, 0.8f).SetEase(Ease.OutBack);
        if (m_Message != null) m_Message.Text = $"<b>Great!</b> Clicked {m_Clicks}×";
    }
}

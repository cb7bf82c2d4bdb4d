/*
 * Counts updates and, once at least m_UpdateShowDeltaTime real seconds have passed, turns the
 * count into the rate that the overlay draws until the next refresh.
 */
using Engine.Mathx;
using Engine.Overlay;
using Engine.Scene;

namespace Game.Debug;

/// <summary>Frames per second, refreshed ten times a second, in big green digits.</summary>
public sealed class FPSCounter : Component, IOverlayDrawer
{
    public float m_LastUpdateShowTime;
    public float m_UpdateShowDeltaTime = 0.1f;
    public int m_FrameUpdate;
    public int m_FPS;

    protected override void OnUpdate()
    {
        m_FrameUpdate++;
        float now = (float)World.Clock.RealTime;
        if (now - m_LastUpdateShowTime >= m_UpdateShowDeltaTime)
        {
            // Divides by the time that really passed, so 7 frames in 0.125 s give 56; the cast
            // drops any fraction.
            m_FPS = (int)(m_FrameUpdate / (now - m_LastUpdateShowTime));
            m_FrameUpdate = 0;
            m_LastUpdateShowTime = now;
        }
    }

    public void DrawOverlay(IOverlayGui gui)
    {
        gui.BeginVertical();
        gui.LabelSize = 40;
        gui.Label(m_FPS.ToString(), new Color(0, 1, 0));
        gui.EndVertical();
    }
}

using System.Numerics;
using Engine.Scene;

namespace Game.Anim;

/// <summary>Pins a node to the world position it had on its first frame, so it stays put while its
/// parents move or shake.</summary>
public sealed class WorldPosStay : Component
{
    public Vector2 m_RegionPos;
    public Node? m_Trans;

    protected override void OnStart()
    {
        m_Trans = Node;
        var p = Node.WorldPosition;
        m_RegionPos = new Vector2(p.X, p.Y);
    }

    protected override void OnUpdate() => Node.WorldPosition = new Vector3(m_RegionPos, 0);
}

using System.Numerics;
using Engine.Scene;
using Game.UI;

namespace Game.Screens;

/// <summary>
/// Moves its node down by a share of the UI root's top inset (<see cref="UIRoot.m_UpPos"/>) once,
/// when it is created: on elongated screens the top bar comes down by the inset, and what sits
/// between the top and the bottom bar keeps its distance by coming down by half of it.
/// </summary>
public sealed class TopInsetFollower : Component
{
    /// <summary>Share of the inset to move down by (1 = all of it).</summary>
    public float m_Share = 0.5f;

    protected override void OnCreated()
    {
        float inset = UIRoot.Instance?.m_UpPos ?? 0f;
        if (inset == 0f) return;
        Node.AnchoredPosition -= new Vector2(0f, inset * m_Share);
    }
}

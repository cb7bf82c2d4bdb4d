using System.Numerics;
using Engine.Graphics;
using Engine.Scene;

namespace Engine.Input;

/// <summary>One graphic under a screen point.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Node node, Graphic graphic, Vector2 screenPosition, Vector2 localPosition, int drawOrder)
    {
        Node = node;
        Graphic = graphic;
        ScreenPosition = screenPosition;
        LocalPosition = localPosition;
        DrawOrder = drawOrder;
    }

    /// <summary>The node carrying the graphic; null for "nothing hit".</summary>
    public Node? Node { get; }

    public Graphic? Graphic { get; }

    /// <summary>The screen point that was tested.</summary>
    public Vector2 ScreenPosition { get; }

    /// <summary>The same point in the node's local units (pivot at the origin).</summary>
    public Vector2 LocalPosition { get; }

    /// <summary>Position of the graphic in draw order (0 is drawn first, i.e. furthest back).</summary>
    public int DrawOrder { get; }

    public bool IsValid => Node != null;

    public override string ToString() => Node == null ? "(none)" : $"{Node.Name} #{DrawOrder}";
}

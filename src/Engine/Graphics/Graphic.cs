using Engine.Mathx;
using Engine.Scene;

namespace Engine.Graphics;

/// <summary>Something drawn in a node's rect: a colour with alpha and a ray-cast target flag.</summary>
public abstract class Graphic : Component
{
    /// <summary>Tint and alpha.</summary>
    public Color Color = Color.White;

    /// <summary>Whether pointer ray-casts hit this graphic.</summary>
    public bool RaycastTarget = true;

    public float Alpha
    {
        get => Color.A;
        set => Color.A = value;
    }
}

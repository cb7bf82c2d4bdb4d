using System.Numerics;
using Engine.Mathx;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>
/// An axis-aligned box around the node's rect (after rotation and scale, its world bounding box).
/// On a node with a <see cref="Rigidbody2D"/> it is that body's shape; anywhere else, when
/// <see cref="IsStatic"/>, it is a fixed blocker bodies cannot enter.
/// </summary>
public sealed class Collider2D : Component
{
    /// <summary>Blocks bodies (ignored on a body's own node).</summary>
    public bool IsStatic = true;

    /// <summary>0: contacts stop the body; 1: it leaves as fast as it came. The larger of the two
    /// touching colliders' values applies.</summary>
    public float Bounciness;

    /// <summary>Coulomb friction coefficient along the contact; the larger of the two applies.</summary>
    public float Friction;

    /// <summary>Box size in the node's local units; zero: the node's rect.</summary>
    public Vector2 Size;

    /// <summary>Shift of the box centre in the node's local units.</summary>
    public Vector2 Offset;

    /// <summary>The box in world space.</summary>
    public Rect WorldBounds
    {
        get
        {
            var r = Node.LocalRect;
            var center = r.Center + Offset;
            var size = Size.X > 0 && Size.Y > 0 ? Size : r.Size;
            var half = size * 0.5f;
            var m = Node.LocalToWorld;
            var a = Transform(center + new Vector2(-half.X, -half.Y), m);
            var b = Transform(center + new Vector2(-half.X, half.Y), m);
            var c = Transform(center + new Vector2(half.X, half.Y), m);
            var d = Transform(center + new Vector2(half.X, -half.Y), m);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return Rect.FromMinMax(min, max);
        }
    }

    private static Vector2 Transform(Vector2 p, Matrix4x4 m)
    {
        var w = Vector3.Transform(new Vector3(p, 0f), m);
        return new Vector2(w.X, w.Y);
    }

    protected internal override void OnEnabled() => World.GetPhysics().Add(this);

    protected internal override void OnDisabled() => Node.World?.GetPhysics().Remove(this);
}

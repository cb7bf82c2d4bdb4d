using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>
/// A body that moves its node in world space under gravity and forces, stepped by the world's
/// <see cref="Physics2DWorld"/>. It collides with static colliders only when its own node carries
/// a <see cref="Collider2D"/>, which then is the body's shape.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public float Mass = 1f;
    public float GravityScale = 1f;

    /// <summary>World units (pixels) per second.</summary>
    public Vector2 Velocity;

    /// <summary>Degrees per second about z, counter-clockwise positive.</summary>
    public float AngularVelocity;

    /// <summary>Linear damping per second (0: none).</summary>
    public float Drag;

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag = 0.05f;

    /// <summary>When false the body neither moves nor takes forces.</summary>
    public bool Simulated = true;

    public bool FreezeRotation;

    private Vector2 _pendingForce;

    /// <summary>Force gathered for the next fixed step.</summary>
    public Vector2 PendingForce => _pendingForce;

    /// <summary>Mass used by the integrator; a mass of zero or less counts as a tiny one.</summary>
    public float EffectiveMass => Mass > 1e-6f ? Mass : 1e-6f;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!Simulated) return;
        if (mode == ForceMode2D.Impulse) Velocity += force / EffectiveMass;
        else _pendingForce += force;
    }

    internal Vector2 TakePendingForce()
    {
        var f = _pendingForce;
        _pendingForce = Vector2.Zero;
        return f;
    }

    protected internal override void OnEnabled() => World.GetPhysics().Add(this);

    protected internal override void OnDisabled() => Node.World?.GetPhysics().Remove(this);

    protected internal override void OnCloned(Component source) => _pendingForce = Vector2.Zero;
}

using System.Numerics;
using Engine.Core;
using Engine.Mathx;

namespace Engine.Physics;

/// <summary>
/// Steps every simulated <see cref="Rigidbody2D"/> at a fixed rate on game time: the frame's game
/// delta fills an accumulator that is spent in whole steps (a time scale of 0 steps nothing, a long
/// frame several steps, at most <see cref="MaxStepsPerFrame"/>; a backlog beyond that is dropped so
/// a stall cannot snowball). Bodies move their nodes in world space and are stopped by static
/// <see cref="Collider2D"/> boxes, bouncing off them by the contact's bounciness.
/// </summary>
public sealed class Physics2DWorld : IFrameSystem
{
    /// <summary>World units (pixels) per second squared; y is up.</summary>
    public Vector2 Gravity = new(0f, -980f);

    /// <summary>Seconds per step (50 Hz).</summary>
    public float FixedTimeStep = 0.02f;

    public int MaxStepsPerFrame = 8;

    /// <summary>Impacts slower than this (units/s along the contact normal) stop without bouncing,
    /// so a body can come to rest.</summary>
    public float BounceThreshold = 30f;

    /// <summary>Gap left between a body and the face it stopped against.</summary>
    public float ContactSkin = 0.01f;

    private const int MaxSweepsPerStep = 4;
    private const double StepTolerance = 1e-6;

    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Blocker> _blockers = new();
    private double _accumulator;

    private readonly record struct Blocker(Rect Bounds, float Bounciness, float Friction);

    public IReadOnlyList<Rigidbody2D> Bodies => _bodies;
    public IReadOnlyList<Collider2D> Colliders => _colliders;

    /// <summary>Fixed steps taken so far.</summary>
    public long StepCount { get; private set; }

    internal void Add(Rigidbody2D body) { if (!_bodies.Contains(body)) _bodies.Add(body); }
    internal void Remove(Rigidbody2D body) => _bodies.Remove(body);
    internal void Add(Collider2D collider) { if (!_colliders.Contains(collider)) _colliders.Add(collider); }
    internal void Remove(Collider2D collider) => _colliders.Remove(collider);

    public void Step(World world)
    {
        float step = FixedTimeStep > 0f ? FixedTimeStep : 0.02f;
        _accumulator += world.Clock.DeltaTime;
        int steps = 0;
        while (_accumulator >= step - StepTolerance)
        {
            if (steps >= MaxStepsPerFrame) { _accumulator = 0; break; }
            Simulate(step);
            _accumulator -= step;
            steps++;
        }
    }

    /// <summary>Advances every body by one step of <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        StepCount++;
        if (dt <= 0f) return;
        GatherBlockers();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!body.Simulated || !body.IsActiveAndEnabled) { body.TakePendingForce(); continue; }
            StepBody(body, dt);
        }
    }

    private void GatherBlockers()
    {
        _blockers.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsStatic || !c.IsActiveAndEnabled || c.Node.GetComponent<Rigidbody2D>() != null) continue;
            _blockers.Add(new Blocker(c.WorldBounds, c.Bounciness, c.Friction));
        }
    }

    private void StepBody(Rigidbody2D body, float dt)
    {
        var node = body.Node;
        var world = node.WorldPosition;
        var position = new Vector2(world.X, world.Y);

        // Constant acceleration over the step, integrated exactly (free fall matches ½gt²).
        var acceleration = Gravity * body.GravityScale + body.TakePendingForce() / body.EffectiveMass;
        var move = (body.Velocity + 0.5f * acceleration * dt) * dt;
        var velocity = body.Velocity + acceleration * dt;
        if (body.Drag > 0f) velocity /= 1f + body.Drag * dt;

        var shape = node.GetComponent<Collider2D>();
        if (shape != null && shape.IsActiveAndEnabled && _blockers.Count > 0)
            position = MoveWithContacts(shape, position, move, ref velocity);
        else
            position += move;

        body.Velocity = velocity;
        node.WorldPosition = new Vector3(position, world.Z);

        if (body.FreezeRotation) { body.AngularVelocity = 0f; return; }
        if (body.AngularDrag > 0f) body.AngularVelocity /= 1f + body.AngularDrag * dt;
        if (body.AngularVelocity != 0f)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, body.AngularVelocity * dt * Rotation.Deg2Rad);
            node.LocalRotation = Quaternion.Concatenate(node.LocalRotation, turn);
        }
    }

    private Vector2 MoveWithContacts(Collider2D shape, Vector2 position, Vector2 move, ref Vector2 velocity)
    {
        var box = shape.WorldBounds;
        var half = box.Size * 0.5f;
        var center = box.Center;
        var toPivot = position - center;

        // A body that starts inside a blocker (shown on top of it, or the blocker appeared on it)
        // is pushed out the shortest way.
        for (int i = 0; i < _blockers.Count; i++)
        {
            var b = _blockers[i];
            if (!BoxSweep.TryPushOut(center, half, b.Bounds, out var push)) continue;
            center += push;
            var normal = Vector2.Normalize(push);
            Respond(ref velocity, normal, shape, b);
            float into = Vector2.Dot(move, normal);
            if (into < 0f) move -= into * normal;
        }

        for (int sweep = 0; sweep < MaxSweepsPerStep; sweep++)
        {
            float first = 1f;
            int hit = -1;
            Vector2 hitNormal = default;
            for (int i = 0; i < _blockers.Count; i++)
            {
                if (!BoxSweep.TrySweep(center, half, move, _blockers[i].Bounds, out float t, out var n) || t >= first) continue;
                first = t;
                hit = i;
                hitNormal = n;
            }
            if (hit < 0) { center += move; break; }

            center += move * first + hitNormal * ContactSkin;
            float speedIn = -Vector2.Dot(velocity, hitNormal);
            Respond(ref velocity, hitNormal, shape, _blockers[hit]);
            // The rest of this step's travel continues the way the new velocity goes.
            var rest = move * (1f - first);
            float restIn = Vector2.Dot(rest, hitNormal);
            if (restIn < 0f)
            {
                float bounce = speedIn >= BounceThreshold ? MathF.Max(shape.Bounciness, _blockers[hit].Bounciness) : 0f;
                rest -= (1f + bounce) * restIn * hitNormal;
            }
            move = rest;
        }
        return center + toPivot;
    }

    /// <summary>Velocity after touching a face: the part into it is reflected by the bounciness
    /// (or removed when slow), and friction takes from the part along it.</summary>
    private void Respond(ref Vector2 velocity, Vector2 normal, Collider2D shape, in Blocker blocker)
    {
        float vn = Vector2.Dot(velocity, normal);
        if (vn >= 0f) return;
        float bounce = -vn >= BounceThreshold ? MathF.Max(shape.Bounciness, blocker.Bounciness) : 0f;
        var tangent = velocity - vn * normal;
        float friction = MathF.Max(shape.Friction, blocker.Friction);
        if (friction > 0f)
        {
            float along = tangent.Length();
            float loss = friction * (1f + bounce) * -vn;
            tangent = along > loss ? tangent * ((along - loss) / along) : Vector2.Zero;
        }
        velocity = tangent - bounce * vn * normal;
    }
}

/*
 * Drives a node's local rotation from eased progress in one of several modes. CaptureStart, or
 * MakeFrom for a tween that runs back to the current rotation, fixes the endpoints; Apply then
 * computes each pose from those stored values, never from the node's current rotation, so errors
 * do not build up between frames. Shortest turns by one axis and angle, Beyond360 interpolates
 * Euler angles, and the remaining modes add a scaled turn to the captured rotation.
 */
using System.Numerics;
using Engine.Mathx;
using Engine.Scene;

namespace Engine.Tweens;

/// <summary>
/// Tweens a node's local rotation. The argument is Euler angles in degrees, read according to
/// <see cref="RotateMode"/>. Whole turns are reduced before building quaternions, so a spin by a
/// multiple of 360° ends exactly on the rotation it started from.
/// </summary>
internal sealed class RotationTweener : TweenerCore
{
    internal Node Node = null!;
    internal RotateMode Mode;
    internal Vector3 Angles;

    /// <summary>
    /// Set once MakeFrom has stored both endpoints, so that CaptureStart does not overwrite them
    /// with the rotation the node has jumped to.
    /// </summary>
    private bool _isFrom;
    private Quaternion _q0, _q1, _parent;
    private Vector3 _axis;
    private float _angle;
    private Vector3 _e0, _e1;

    internal override string Kind => "rotation tween";

    protected override void CaptureStart()
    {
        switch (Mode)
        {
            case RotateMode.Shortest:
                if (!_isFrom) SetShortest(Node.LocalRotation, Rotation.FromEuler(Reduce(Angles)));
                break;
            case RotateMode.Beyond360:
                if (!_isFrom) { _e0 = Node.LocalEulerAngles; _e1 = Angles; }
                break;
            case RotateMode.WorldAxisAdd:
                _q0 = Node.LocalRotation;
                _parent = Node.Parent?.WorldRotation ?? Quaternion.Identity;
                break;
            default:
                _q0 = Node.LocalRotation;
                break;
        }
    }

    private void SetShortest(Quaternion from, Quaternion to)
    {
        _q0 = from;
        _q1 = to;
        // The change from q0 to q1 applied after q0, as an axis and an angle of at most 180°.
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // A quaternion and its negation are the same rotation; a non-negative W selects the one
        // whose angle is at most 180°, so a 270° turn becomes 90° the other way.
        if (delta.W < 0) delta = Quaternion.Negate(delta);
        // Rounding can push W just above 1, where Acos would return NaN.
        float w = Math.Min(1f, delta.W);
        float s = MathF.Sqrt(Math.Max(0f, 1f - w * w));
        // With almost no turn the axis is undefined and dividing by s would blow up, so any unit
        // axis with angle 0 serves.
        if (s < 1e-6f) { _axis = Vector3.UnitZ; _angle = 0; }
        else { _axis = new Vector3(delta.X, delta.Y, delta.Z) / s; _angle = 2f * MathF.Acos(w); }
    }

    /// <summary>
    /// The remainder keeps its sign: 720 gives 0 and -450 gives -90.
    /// </summary>
    private static Vector3 Reduce(Vector3 degrees) => new(degrees.X % 360f, degrees.Y % 360f, degrees.Z % 360f);

    private Vector3 SnapAngles(Vector3 v) =>
        Snapping ? new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v;

    protected override void Apply(float eased, int increments)
    {
        // Increments carry the motion past its end: eased 0.5 with 2 increments gives 2.5, so an
        // added 90° stands at 225°.
        float k = eased + increments;
        switch (Mode)
        {
            case RotateMode.Shortest:
                if (increments == 0 && eased == 1f) Node.LocalRotation = _q1;
                else if (increments == 0 && eased == 0f) Node.LocalRotation = _q0;
                else Node.LocalRotation = Quaternion.Concatenate(_q0, Quaternion.CreateFromAxisAngle(_axis, _angle * k));
                break;
            case RotateMode.Beyond360:
            {
                var e = increments == 0 && eased == 1f ? _e1 : _e0 + (_e1 - _e0) * k;
                // Reduction comes after interpolation, so going from 0° to 720° really passes 180°
                // at a quarter of the way.
                Node.LocalRotation = Rotation.FromEuler(Reduce(SnapAngles(e)));
                break;
            }
            case RotateMode.WorldAxisAdd:
            {
                var r = Rotation.FromEuler(Reduce(SnapAngles(Angles * k)));
                if (r == Quaternion.Identity) Node.LocalRotation = _q0;
                else if (_parent == Quaternion.Identity) Node.LocalRotation = Quaternion.Concatenate(_q0, r);
                else
                {
                    // Turn about the world axes as the parent stood when the tween started.
                    var world = Quaternion.Concatenate(Quaternion.Concatenate(_q0, _parent), r);
                    // Undoing the captured parent rotation turns the world result back into a
                    // local one.
                    Node.LocalRotation = Quaternion.Concatenate(world, Quaternion.Inverse(_parent));
                }
                break;
            }
            default:
            {
                var r = Rotation.FromEuler(Reduce(SnapAngles(Angles * k)));
                // Here the added turn comes before the start rotation, so it is about the node's
                // own axes.
                Node.LocalRotation = r == Quaternion.Identity ? _q0 : Quaternion.Concatenate(r, _q0);
                break;
            }
        }
    }

    internal override void MakeFrom() => MakeFrom(Angles);

    internal override void MakeFrom(Vector3 value)
    {
        EnsureNotStarted();
        var now = Node.LocalRotation;
        switch (Mode)
        {
            case RotateMode.Shortest:
                SetShortest(Rotation.FromEuler(Reduce(value)), now);
                break;
            case RotateMode.Beyond360:
                _e0 = value;
                _e1 = Node.LocalEulerAngles;
                break;
            default:
                throw new NotSupportedException("an additive rotation cannot be a from tween");
        }
        _isFrom = true;
        // Written last, because both endpoints above need the node's rotation from before the
        // jump.
        Node.LocalRotation = Rotation.FromEuler(Reduce(value));
    }

    internal override void ResetForPool()
    {
        base.ResetForPool();
        Node = null!;
        _isFrom = false;
        Angles = _e0 = _e1 = _axis = default;
        _q0 = _q1 = _parent = Quaternion.Identity;
        _angle = 0;
    }
}

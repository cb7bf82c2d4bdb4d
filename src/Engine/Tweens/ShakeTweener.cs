using System.Numerics;
using Engine.Core;
using Engine.Mathx;
using Engine.Scene;

namespace Engine.Tweens;

internal enum ShakeKind { Position, Rotation, Scale }

/// <summary>
/// Shakes a node's position, rotation or scale around the value it had when the shake started.
/// The path is drawn when the shake is made, from the world's seeded random source: n =
/// round(vibrato × duration) offsets (at least one), visited one after another in equal time
/// slices and followed by a last slice back to zero, so the node ends exactly where it began.
/// Each offset's direction turns about 180° from the previous one, give or take up to
/// <c>randomness</c> degrees; its size is the strength, shrinking linearly to 1/n with fade-out.
/// The xy direction is one angle (x follows its cosine, y its sine); z swings on its own angle.
/// </summary>
internal sealed class ShakeTweener : TweenerCore
{
    /// <summary>Caps the path so an absurd vibrato cannot allocate without bound.</summary>
    internal const int MaxPoints = 4096;

    internal Node Node = null!;
    internal ShakeKind Shake;
    private Vector3[] _points = Array.Empty<Vector3>();
    private int _count;
    private Vector3 _startValue;
    private Quaternion _startRotation;

    internal override string Kind => $"{Shake} shake";

    internal void BuildPath(SeededRandom random, float duration, Vector3 strength, float vibrato, float randomness, bool fadeOut)
    {
        float v = float.IsNaN(vibrato) || vibrato < 0 ? 0 : vibrato;
        double wanted = Math.Round((double)v * Math.Max(0f, duration));
        int n = (int)Math.Clamp(wanted, 1, MaxPoints);
        if (_points.Length < n) _points = new Vector3[Math.Max(n, _points.Length * 2)];
        _count = n;
        float jitter = float.IsNaN(randomness) ? 0 : Math.Clamp(randomness, 0f, 180f);

        float theta = random.Range(0f, 360f);
        float psi = random.Range(0f, 360f);
        for (int k = 0; k < n; k++)
        {
            if (k > 0)
            {
                theta += 180f + random.Range(-jitter, jitter);
                psi += 180f + random.Range(-jitter, jitter);
            }
            float size = fadeOut ? (float)(n - k) / n : 1f;
            float t = theta * Rotation.Deg2Rad, p = psi * Rotation.Deg2Rad;
            _points[k] = new Vector3(strength.X * MathF.Cos(t), strength.Y * MathF.Sin(t), strength.Z * MathF.Cos(p)) * size;
        }
    }

    /// <summary>The offset from the start value at eased progress e (0 at both ends).</summary>
    internal Vector3 OffsetAt(float e)
    {
        if (!(e > 0f) || e >= 1f) return Vector3.Zero;
        int slices = _count + 1;
        float x = e * slices;
        int seg = Math.Min((int)x, _count);
        float frac = x - seg;
        var a = seg == 0 ? Vector3.Zero : _points[seg - 1];
        var b = seg >= _count ? Vector3.Zero : _points[seg];
        var o = a + (b - a) * frac;
        return Snapping ? new Vector3(MathF.Round(o.X), MathF.Round(o.Y), MathF.Round(o.Z)) : o;
    }

    protected override void CaptureStart()
    {
        switch (Shake)
        {
            case ShakeKind.Position: _startValue = Node.LocalPosition; break;
            case ShakeKind.Rotation: _startRotation = Node.LocalRotation; break;
            default: _startValue = Node.LocalScale; break;
        }
    }

    protected override void Apply(float eased, int increments)
    {
        var o = OffsetAt(eased);
        switch (Shake)
        {
            case ShakeKind.Position: Node.LocalPosition = _startValue + o; break;
            case ShakeKind.Rotation:
                // The wobble turns the node about its own axes, on top of where it stood.
                Node.LocalRotation = o == Vector3.Zero ? _startRotation : Quaternion.Concatenate(Rotation.FromEuler(o), _startRotation);
                break;
            default: Node.LocalScale = _startValue + o; break;
        }
    }

    internal override void ResetForPool()
    {
        base.ResetForPool();
        Node = null!;
        _count = 0;
        _startValue = default;
        _startRotation = Quaternion.Identity;
    }
}

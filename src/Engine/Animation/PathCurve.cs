using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// A path through a list of points, parameterised by distance travelled so that moving at a
/// constant rate of distance moves at constant speed. Linear paths are exact; Catmull-Rom curves
/// are measured from a table of samples per segment and evaluated on the curve itself.
/// </summary>
public sealed class PathCurve
{
    private readonly Vector3[] _points;
    private readonly PathKind _kind;
    private readonly int _samplesPerSegment;
    private readonly float[] _sampleDistance; // cumulative distance at each sample, segment-major

    public PathCurve(IReadOnlyList<Vector3> points, PathKind kind = PathKind.Linear, int samplesPerSegment = 16)
    {
        if (points.Count == 0) throw new ArgumentException("a path needs at least one point", nameof(points));
        _points = new Vector3[points.Count];
        for (int i = 0; i < _points.Length; i++) _points[i] = points[i];
        _kind = kind;
        _samplesPerSegment = kind == PathKind.Linear ? 1 : Math.Max(1, samplesPerSegment);

        int segments = Math.Max(0, _points.Length - 1);
        _sampleDistance = new float[segments * _samplesPerSegment + 1];
        float total = 0f;
        var prev = _points[0];
        int k = 1;
        for (int s = 0; s < segments; s++)
        {
            for (int j = 1; j <= _samplesPerSegment; j++)
            {
                var p = EvaluateSegment(s, (float)j / _samplesPerSegment);
                total += Vector3.Distance(prev, p);
                _sampleDistance[k++] = total;
                prev = p;
            }
        }
        Length = total;
    }

    public int PointCount => _points.Length;

    public Vector3 GetPoint(int index) => _points[index];

    /// <summary>Total length of the path.</summary>
    public float Length { get; }

    /// <summary>Distance along the path at which point <paramref name="index"/> sits.</summary>
    public float DistanceAtPoint(int index) => _sampleDistance[index * _samplesPerSegment];

    /// <summary>The position at a distance along the path (clamped to the path's ends).</summary>
    public Vector3 Evaluate(float distance)
    {
        if (_points.Length == 1 || distance <= 0f) return _points[0];
        if (distance >= Length) return _points[^1];

        // Last sample whose distance is at or below the wanted one.
        int lo = 0, hi = _sampleDistance.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_sampleDistance[mid] <= distance) lo = mid; else hi = mid;
        }
        float span = _sampleDistance[hi] - _sampleDistance[lo];
        float frac = span > 0f ? (distance - _sampleDistance[lo]) / span : 0f;
        int segment = lo / _samplesPerSegment;
        float u = (lo % _samplesPerSegment + frac) / _samplesPerSegment;
        return EvaluateSegment(segment, u);
    }

    private Vector3 EvaluateSegment(int segment, float u)
    {
        var p1 = _points[segment];
        var p2 = _points[segment + 1];
        if (_kind == PathKind.Linear) return Vector3.Lerp(p1, p2, u);

        // The ends get mirrored phantom neighbours so the curve leaves and enters them straight.
        var p0 = segment > 0 ? _points[segment - 1] : p1 + (p1 - p2);
        var p3 = segment + 2 < _points.Length ? _points[segment + 2] : p2 + (p2 - p1);
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}

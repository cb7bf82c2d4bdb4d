/*
 * Holds a checked breakpoint curve that does not change after construction. The constructor copies
 * the points into two parallel arrays, and all later reads use those. Evaluate finds a single
 * moment by binary search, Fill walks forward through a whole buffer, and both leave the
 * interpolation to Between.
 */
namespace SoundSynth.Definitions;

/// <summary>
/// A value over time given by points (seconds, value). Between points the value moves linearly,
/// or, for pitches and cutoffs, linearly in log space so a slide sounds even. Outside the points
/// it holds the first or last value.
/// </summary>
public sealed class Curve
{
    private readonly double[] _times;
    private readonly double[] _values;

    public Curve(IReadOnlyList<(double Time, double Value)> points, bool logarithmic)
    {
        if (points.Count == 0) throw new ArgumentException("a curve needs at least one point", nameof(points));
        _times = new double[points.Count];
        _values = new double[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            // Equal times pass, which allows a jump: with points (1, 0) and (1, 5) the value steps
            // at 1 s.
            if (i > 0 && points[i].Time < points[i - 1].Time)
                throw new ArgumentException("curve points must be in time order", nameof(points));
            // Between raises the ratio of two values to a power, so a zero or negative value has
            // no usable path in log space.
            if (logarithmic && points[i].Value <= 0)
                throw new ArgumentException("values of this curve must be above zero", nameof(points));
            _times[i] = points[i].Time;
            _values[i] = points[i].Value;
        }
        Logarithmic = logarithmic;
    }

    public static Curve Constant(double value, bool logarithmic = false) => new([(0, value)], logarithmic);

    public bool Logarithmic { get; }
    public bool IsConstant => _values.Length == 1;
    public int Count => _values.Length;
    public double EndTime => _times[^1];
    public double First => _values[0];

    public double Max
    {
        get
        {
            double m = _values[0];
            foreach (var v in _values) m = Math.Max(m, v);
            return m;
        }
    }

    public double Min
    {
        get
        {
            double m = _values[0];
            foreach (var v in _values) m = Math.Min(m, v);
            return m;
        }
    }

    public double Evaluate(double t)
    {
        if (t <= _times[0]) return _values[0];
        if (t >= _times[^1]) return _values[^1];
        int hi = Array.BinarySearch(_times, t);
        if (hi >= 0) return _values[hi];
        // A miss returns the complement of the next later point's index. The two checks above keep
        // that index between 1 and the last, so hi - 1 is valid.
        hi = ~hi;
        return Between(hi - 1, t);
    }

    /// <summary>Writes the curve sampled at t0, t0 + 1/rate, ... into dst (a cursor keeps it linear).</summary>
    public void Fill(Span<float> dst, double sampleRate, double t0 = 0, double scale = 1)
    {
        if (IsConstant)
        {
            dst.Fill((float)(_values[0] * scale));
            return;
        }
        // The cursor only moves forward, so this relies on t rising with i.
        int seg = 0;
        for (int i = 0; i < dst.Length; i++)
        {
            double t = t0 + i / sampleRate;
            double v;
            if (t <= _times[0]) v = _values[0];
            else if (t >= _times[^1]) v = _values[^1];
            else
            {
                while (seg < _times.Length - 2 && t >= _times[seg + 1]) seg++;
                v = Between(seg, t);
            }
            dst[i] = (float)(v * scale);
        }
    }

    private double Between(int i, double t)
    {
        double t0 = _times[i], t1 = _times[i + 1];
        double span = t1 - t0;
        // Two points at the same time have no slope; taking the later value avoids dividing by
        // zero.
        if (span <= 0) return _values[i + 1];
        double u = (t - t0) / span;
        double a = _values[i], b = _values[i + 1];
        // Halfway from 100 to 400 this gives 200 in log mode and 250 in linear mode.
        return Logarithmic ? a * Math.Pow(b / a, u) : a + (b - a) * u;
    }
}

using SoundSynth.Definitions;

namespace SoundSynth.Dsp;

/// <summary>
/// Trapezoidal state-variable filter (12 dB per octave): stable while its cutoff moves, which is
/// what sweeps and envelopes on the cutoff need.
/// </summary>
internal struct StateVariableFilter
{
    private double _ic1, _ic2, _a1, _a2, _a3, _k;

    public void SetCutoff(double cutoff, double q, double sampleRate)
    {
        double fc = Math.Clamp(cutoff, 10, sampleRate * 0.49);
        double g = Math.Tan(Math.PI * fc / sampleRate);
        _k = 1 / q;
        _a1 = 1 / (1 + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public double Process(double x, FilterType type)
    {
        double v3 = x - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        return type switch
        {
            FilterType.LowPass => v2,
            FilterType.HighPass => x - _k * v1 - v2,
            FilterType.BandPass => _k * v1,
            _ => x - _k * v1,
        };
    }

    /// <summary>Filters buf in place; the cutoff curve runs from t0 (seconds).</summary>
    public static void Apply(Span<float> buf, FilterFx fx, double sampleRate, double t0 = 0)
    {
        const int step = 16;
        var a = new StateVariableFilter();
        var b = new StateVariableFilter();
        bool four = fx.Poles == 4;
        // Two cascaded sections at the same Q would peak twice; flatten them for a clean 24 dB slope.
        double q = four && fx.Type is FilterType.LowPass or FilterType.HighPass ? Math.Max(0.5, fx.Q * 0.75) : fx.Q;
        for (int i = 0; i < buf.Length; i++)
        {
            if (i % step == 0)
            {
                double c = fx.Cutoff.IsConstant ? fx.Cutoff.First : fx.Cutoff.Evaluate(t0 + i / sampleRate);
                a.SetCutoff(c, q, sampleRate);
                if (four) b.SetCutoff(c, q, sampleRate);
            }
            double y = a.Process(buf[i], fx.Type);
            if (four) y = b.Process(y, fx.Type);
            buf[i] = (float)y;
        }
    }
}

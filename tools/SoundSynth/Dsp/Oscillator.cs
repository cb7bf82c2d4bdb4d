using SoundSynth.Definitions;

namespace SoundSynth.Dsp;

/// <summary>Band-limited periodic waveforms (PolyBLEP corners on saw and square).</summary>
internal static class Oscillator
{
    /// <summary>
    /// Fills dst with the waveform at the per-sample frequencies in freq (Hz); phase starts at phase0
    /// (0..1). width is the square's duty cycle per sample (may be null for 0.5).
    /// fmRatio/fmIndex phase-modulate a sine.
    /// </summary>
    public static void Render(Waveform wave, ReadOnlySpan<float> freq, Span<float> dst, double sampleRate, double phase0,
        ReadOnlySpan<float> width, double fmRatio, ReadOnlySpan<float> fmIndex)
    {
        double phase = phase0 - Math.Floor(phase0);
        double modPhase = 0;
        double inv = 1.0 / sampleRate;
        bool fm = !fmIndex.IsEmpty;
        for (int i = 0; i < dst.Length; i++)
        {
            double dt = freq[i] * inv;
            if (dt > 0.49) dt = 0.49;
            double v;
            switch (wave)
            {
                case Waveform.Sine:
                    if (fm)
                    {
                        v = Math.Sin(2 * Math.PI * phase + fmIndex[i] * Math.Sin(2 * Math.PI * modPhase));
                        modPhase += dt * fmRatio;
                        modPhase -= Math.Floor(modPhase);
                    }
                    else v = Math.Sin(2 * Math.PI * phase);
                    break;
                case Waveform.Saw:
                    v = 2 * phase - 1 - PolyBlep(phase, dt);
                    break;
                case Waveform.Square:
                    double w = width.IsEmpty ? 0.5 : width[i];
                    v = (phase < w ? 1.0 : -1.0) + PolyBlep(phase, dt) - PolyBlep(Wrap(phase - w), dt);
                    v -= 2 * w - 1; // centre pulses that are not half high, half low
                    break;
                case Waveform.Triangle:
                    v = 4 * Math.Abs(phase - 0.5) - 1;
                    break;
                default:
                    v = 0;
                    break;
            }
            dst[i] = (float)v;
            phase += dt;
            if (phase >= 1) phase -= 1;
        }
    }

    private static double Wrap(double p) => p < 0 ? p + 1 : p;

    /// <summary>Correction that rounds off a unit step at phase 0 over one sample either side.</summary>
    internal static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}

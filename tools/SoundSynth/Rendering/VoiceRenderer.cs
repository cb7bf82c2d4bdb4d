/*
 * Renders a voice layer in two passes over one buffer. The first pass fills it with the source, an
 * inverted and low-passed saw mixed with noise; the second reads each sample back, runs it through
 * the chained resonators, scales it by the envelope and overwrites it, after which the layer's
 * effects are applied. The envelope is rendered first because its length sets the size of the
 * other buffers. Jitter, shimmer and breath draw from one seeded generator, so changing the order
 * or number of draws changes the output for a given seed.
 */
using SoundSynth.Definitions;
using SoundSynth.Dsp;

namespace SoundSynth.Rendering;

/// <summary>
/// Formant voice: a band-limited glottal pulse train (plus breath noise) through five resonators
/// in cascade, whose frequencies follow the vowel timeline.
/// </summary>
internal static class VoiceRenderer
{
    /// <summary>
    /// Samples between formant updates: the resonator coefficients hold still for 32 samples, about
    /// 0.67 ms at 48000 Hz.
    /// </summary>
    private const int UpdateEvery = 32;
    private const double Radiation = 4;
    private const double AirLevel = 0.035;

    public static float[] RenderLayer(VoiceLayer layer, double gateSeconds, double pitchMul, double sampleRate, ulong seed)
    {
        var env = EnvelopeRenderer.Render(layer.Envelope ?? AdsrEnvelope.Default, gateSeconds, sampleRate);
        int n = env.Length;
        var rng = new Rng(seed);
        var pitch = new float[n];
        layer.Pitch.Fill(pitch, sampleRate, 0, pitchMul);
        Modulation.Vibrato(pitch, layer.Vibrato, sampleRate);
        Modulation.Jitter(pitch, layer.Jitter, sampleRate, ref rng);
        var breath = new float[n];
        layer.Breath.Fill(breath, sampleRate);

        var buf = new float[n];
        double phase = 0, amp = 1, tilt = 0;
        // One-pole low-pass coefficient for a cutoff of Tilt Hz: 1000 Hz at 48000 gives about
        // 0.123, the share of the remaining gap that tilt closes on each sample.
        double tiltCoef = 1 - Math.Exp(-2 * Math.PI * layer.Tilt / sampleRate);
        for (int i = 0; i < n; i++)
        {
            // Cycles per sample; the cap stays under half a cycle, so one subtraction is enough to
            // wrap the phase.
            double dt = Math.Min(0.45, pitch[i] / sampleRate);
            double saw = 2 * phase - 1 - Oscillator.PolyBlep(phase, dt);
            phase += dt;
            if (phase >= 1)
            {
                // Subtracting keeps the overshoot (1.03 becomes 0.03), which holds the pitch true;
                // the loudness changes only here, once per cycle.
                phase -= 1;
                amp = 1 + layer.Shimmer * rng.NextBipolar();
            }
            tilt += tiltCoef * (-saw * amp - tilt);
            double b = breath[i];
            buf[i] = (float)((1 - b) * tilt + b * 0.7 * rng.NextBipolar());
        }

        Span<double> f = stackalloc double[Formants.Count];
        Span<double> bw = stackalloc double[Formants.Count];
        var res = new Resonator[Formants.Count];
        double nyquist = sampleRate * 0.48;
        double previous = 0;
        // Formants above the fifth are not modelled; a little high-passed source stands in for them.
        var air = new StateVariableFilter();
        air.SetCutoff(4800, 0.8, sampleRate);
        for (int i = 0; i < n; i++)
        {
            // True at sample 0, so the resonators have coefficients before their first Process
            // call.
            if (i % UpdateEvery == 0)
            {
                double t = i / sampleRate;
                Formants.At(layer.Vowels, t, f, bw);
                double shift = layer.FormantShift.IsConstant ? layer.FormantShift.First : layer.FormantShift.Evaluate(t);
                double bwScale = Math.Sqrt(shift);
                for (int k = 0; k < Formants.Count; k++)
                    res[k].Set(Math.Min(f[k] * shift, nyquist), bw[k] * bwScale, sampleRate);
            }
            double y = buf[i];
            double high = air.Process(y, FilterType.BandPass);
            for (int k = 0; k < Formants.Count; k++) y = res[k].Process(y);
            y += AirLevel * high;
            // Lip radiation lifts the highs; without it the cascade sounds muffled.
            double lifted = y + Radiation * (y - previous);
            previous = y;
            buf[i] = (float)(lifted * env[i]);
        }
        return Effects.Apply(buf, layer.Fx, sampleRate, 0);
    }

    /// <summary>Two-pole resonance with unity gain at 0 Hz, so a cascade keeps its overall level.</summary>
    private struct Resonator
    {
        private double _a, _b, _c, _y1, _y2;

        /// <summary>
        /// Replaces the coefficients but leaves the two past outputs alone, so the sound carries on
        /// across an update.
        /// </summary>
        public void Set(double freq, double bandwidth, double sampleRate)
        {
            double r = Math.Exp(-Math.PI * bandwidth / sampleRate);
            _c = -r * r;
            _b = 2 * r * Math.Cos(2 * Math.PI * freq / sampleRate);
            // A steady input x settles at a*x / (1 - b - c), so this choice of a makes it settle
            // at x.
            _a = 1 - _b - _c;
        }

        public double Process(double x)
        {
            double y = _a * x + _b * _y1 + _c * _y2;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}

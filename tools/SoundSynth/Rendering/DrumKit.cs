/*
 * Synthesises single drum hits as new mono float buffers. Render seeds a generator for the hit and
 * picks a builder by kind: kick, snare and toms sweep a sine downwards, while hats, clap, crash
 * and shaker shape filtered white noise. The generator is passed by ref so that its draws move on
 * through one stream, and nothing is kept between calls. Times and decay constants are in seconds,
 * which keeps a hit's length independent of the sample rate.
 */
using SoundSynth.Definitions;
using SoundSynth.Dsp;

namespace SoundSynth.Rendering;

/// <summary>The drum sounds of drum tracks, each built from a sine sweep and/or filtered noise.</summary>
internal static class DrumKit
{
    public static float[] Render(DrumKind kind, double sampleRate, ulong seed)
    {
        // Mixing in the kind gives different drums different noise even when they are called with
        // the same seed; the + 1 makes kind zero alter the seed too.
        var rng = new Rng(seed ^ (ulong)(kind + 1) * 0x51ED27UL);
        return kind switch
        {
            DrumKind.Kick => Kick(sampleRate, ref rng),
            DrumKind.Snare => Snare(sampleRate, ref rng),
            DrumKind.Hat => Hat(sampleRate, 0.045, 0.012, ref rng),
            DrumKind.OpenHat => Hat(sampleRate, 0.32, 0.09, ref rng),
            DrumKind.Clap => Clap(sampleRate, ref rng),
            DrumKind.LowTom => Tom(sampleRate, 125, 82, ref rng),
            DrumKind.HighTom => Tom(sampleRate, 210, 150, ref rng),
            DrumKind.Block => Block(sampleRate),
            DrumKind.Crash => Crash(sampleRate, ref rng),
            _ => Shaker(sampleRate, ref rng),
        };
    }

    /// <summary>
    /// The cast drops any fraction of a sample: 0.25 s at 48000 Hz is 12000 samples.
    /// </summary>
    private static float[] Buffer(double seconds, double sampleRate) => new float[(int)(seconds * sampleRate)];

    private static float[] Kick(double sr, ref Rng rng)
    {
        var buf = Buffer(0.32, sr);
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / sr;
            double f = 48 + 120 * Math.Exp(-t / 0.03);
            // Phase is summed in cycles because the pitch moves; multiplying the current frequency
            // by t would bend the sweep. It falls from 168 Hz towards 48 Hz and passes about 92 Hz
            // after 30 ms.
            phase += f / sr;
            double body = Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / 0.11);
            // A noise burst that fades out linearly over the first 4 ms gives the beater's attack.
            double click = t < 0.004 ? rng.NextBipolar() * 0.35 * (1 - t / 0.004) : 0;
            // Tanh adds some saturation and holds the sum of body and click within ±1; a body of 1
            // comes out near 0.92.
            buf[i] = (float)Math.Tanh(1.6 * (body + click));
        }
        return buf;
    }

    private static float[] Snare(double sr, ref Rng rng)
    {
        var noise = Buffer(0.22, sr);
        Noise.White(noise, ref rng);
        // Filtered before the envelope is applied; the loop then overwrites this buffer in place
        // with tone plus noise.
        StateVariableFilter.Apply(noise, new FilterFx(FilterType.BandPass, Curve.Constant(3800, true), 0.8, 2), sr);
        double phase = 0;
        for (int i = 0; i < noise.Length; i++)
        {
            double t = i / sr;
            // The tone drops from 220 to 180 Hz and dies away sooner than the noise (45 ms against
            // 60 ms), leaving the rattle at the end.
            phase += (180 + 40 * Math.Exp(-t / 0.01)) / sr;
            double tone = Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / 0.045) * 0.7;
            noise[i] = (float)(tone + noise[i] * 1.4 * Math.Exp(-t / 0.06));
        }
        return noise;
    }

    private static float[] Hat(double sr, double seconds, double decay, ref Rng rng)
    {
        var buf = Buffer(seconds, sr);
        Noise.White(buf, ref rng);
        StateVariableFilter.Apply(buf, new FilterFx(FilterType.HighPass, Curve.Constant(7500, true), 0.7, 4), sr);
        // The decay constant should stay well below the length so the cut at the end is quiet:
        // 0.012 in 0.045 s leaves about 2% of the level.
        for (int i = 0; i < buf.Length; i++) buf[i] *= (float)(0.8 * Math.Exp(-i / sr / decay));
        return buf;
    }

    private static float[] Clap(double sr, ref Rng rng)
    {
        var buf = Buffer(0.25, sr);
        Noise.White(buf, ref rng);
        StateVariableFilter.Apply(buf, new FilterFx(FilterType.BandPass, Curve.Constant(1300, true), 1.2, 2), sr);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / sr;
            // The remainder restarts the decay at 0, 10 and 20 ms, each slap falling to about 4%
            // before the next. The tail starts again from full level at 30 ms.
            double env = t < 0.03
                ? Math.Exp(-(t % 0.01) / 0.003) // three quick slaps
                : Math.Exp(-(t - 0.03) / 0.06);
            buf[i] *= (float)(env * 1.5);
        }
        return buf;
    }

    private static float[] Tom(double sr, double from, double to, ref Rng rng)
    {
        var buf = Buffer(0.4, sr);
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / sr;
            // Glides from the first pitch to the second with a 50 ms constant: the low tom starts
            // at 125 Hz and is near 98 Hz after 50 ms.
            phase += (to + (from - to) * Math.Exp(-t / 0.05)) / sr;
            double click = t < 0.003 ? rng.NextBipolar() * 0.2 : 0;
            buf[i] = (float)(Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / 0.14) + click);
        }
        return buf;
    }

    private static float[] Block(double sr)
    {
        var buf = Buffer(0.08, sr);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / sr;
            // Both pitches are fixed, so phase can come straight from t. The upper partial is 2.6
            // times the lower, off the harmonic series, which sounds woody.
            buf[i] = (float)((Math.Sin(2 * Math.PI * 1050 * t) + 0.4 * Math.Sin(2 * Math.PI * 2730 * t)) * Math.Exp(-t / 0.018));
        }
        return buf;
    }

    private static float[] Crash(double sr, ref Rng rng)
    {
        var buf = Buffer(1.6, sr);
        Noise.White(buf, ref rng);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / sr;
            // A few inharmonic square partials give the metal its shimmer.
            double metal = Math.Sign(Math.Sin(2 * Math.PI * 540 * t)) + Math.Sign(Math.Sin(2 * Math.PI * 813 * t)) +
                           Math.Sign(Math.Sin(2 * Math.PI * 1177 * t));
            // The three squares sum to at most ±3, so they add up to ±0.45 to the noise.
            buf[i] = (float)((buf[i] + 0.15 * metal) * Math.Exp(-t / 0.45) * 0.7);
        }
        // Filtering comes last here so that it also strips the low end of the square partials, not
        // just the noise.
        StateVariableFilter.Apply(buf, new FilterFx(FilterType.HighPass, Curve.Constant(4000, true), 0.7, 2), sr);
        return buf;
    }

    private static float[] Shaker(double sr, ref Rng rng)
    {
        var buf = Buffer(0.09, sr);
        Noise.White(buf, ref rng);
        StateVariableFilter.Apply(buf, new FilterFx(FilterType.BandPass, Curve.Constant(6500, true), 1.5, 2), sr);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / sr;
            // A 12 ms rise replaces the sharp attack of the other drums. Both branches equal 1
            // where they meet, so the level doesn't jump.
            double env = t < 0.012 ? t / 0.012 : Math.Exp(-(t - 0.012) / 0.025);
            buf[i] *= (float)(env * 1.2);
        }
        return buf;
    }
}

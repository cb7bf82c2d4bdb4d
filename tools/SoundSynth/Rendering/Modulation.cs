/*
 * Multiplies pitch or level movements into a buffer in place, so several can be stacked on one
 * note. Time is counted from the start of the span, so pass the whole note at once; separate
 * blocks would restart the movement.
 */
using SoundSynth.Definitions;
using SoundSynth.Dsp;

namespace SoundSynth.Rendering;

/// <summary>Pitch and level movements applied to per-sample frequency and gain buffers.</summary>
internal static class Modulation
{
    public static void Vibrato(Span<float> freq, VibratoSettings? v, double sampleRate)
    {
        if (v is null || v.Depth <= 0) return;
        const double fadeIn = 0.15;
        for (int i = 0; i < freq.Length; i++)
        {
            double t = i / sampleRate;
            if (t < v.Delay) continue;
            // Depth grows over 150 ms and the sine starts from zero at the delay, so the pitch
            // doesn't jump.
            double amount = Math.Min(1, (t - v.Delay) / fadeIn);
            double semis = v.Depth * amount * Math.Sin(2 * Math.PI * v.Rate * (t - v.Delay));
            freq[i] *= (float)Math.Pow(2, semis / 12);
        }
    }

    /// <summary>Slow random pitch drift of about ±semitones, new target every 60 ms, eased between.</summary>
    public static void Jitter(Span<float> freq, double semitones, double sampleRate, ref Rng rng)
    {
        if (semitones <= 0) return;
        int step = Math.Max(1, (int)(0.06 * sampleRate));
        double from = rng.NextBipolar(), to = rng.NextBipolar();
        for (int i = 0; i < freq.Length; i++)
        {
            int k = i % step;
            // The old target becomes the new start, which keeps the drift continuous. The first
            // segment uses the two draws made before the loop.
            if (k == 0 && i > 0) { from = to; to = rng.NextBipolar(); }
            double u = k / (double)step;
            double s = from + (to - from) * (0.5 - 0.5 * Math.Cos(Math.PI * u));
            freq[i] *= (float)Math.Pow(2, s * semitones / 12);
        }
    }

    public static void Tremolo(Span<float> buf, TremoloSettings? t, double sampleRate)
    {
        if (t is null) return;
        // The level starts at 1 and dips to 1 - Depth: a Depth of 0.4 swings between 1 and 0.6.
        for (int i = 0; i < buf.Length; i++)
            buf[i] *= (float)(1 - t.Depth * (0.5 - 0.5 * Math.Cos(2 * Math.PI * t.Rate * i / sampleRate)));
    }
}

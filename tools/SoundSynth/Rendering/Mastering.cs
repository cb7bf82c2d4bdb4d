using SoundSynth.Definitions;
using SoundSynth.Dsp;

namespace SoundSynth.Rendering;

/// <summary>
/// Final stage of every clip: DC removal, loudness to the kind's target, a look-ahead peak limiter,
/// trimming and fades for one-shots, then 16-bit samples. A loop is treated as a circle throughout so
/// nothing breaks at its seam.
/// </summary>
internal static class Mastering
{
    /// <summary>Effects' loudness: RMS of the loudest 300 ms.</summary>
    public const double EffectLoudnessDb = -16;
    /// <summary>Music sits below the effects.</summary>
    public const double MusicLoudnessDb = -21;
    /// <summary>Peak ceiling, safely under the -1 dBFS check.</summary>
    public const double CeilingDb = -1.3;
    public const double LoudnessWindowSeconds = 0.3;
    /// <summary>At most this much of the loudness gain may be taken back by the limiter.</summary>
    public const double MaxLimitingDb = 6;
    private const double TrimThreshold = 0.001;

    public static short[] Finish(ClipDefinition def, float[][] channels)
    {
        double sr = def.SampleRate;
        bool loop = def.Loop;
        foreach (var ch in channels) DcBlock(ch, sr, loop);

        double ceiling = Math.Pow(10, CeilingDb / 20);
        double loudness = Loudness(channels, sr);
        double peak = Peak(channels);
        if (loudness > 1e-9 && peak > 1e-9)
        {
            double target = Math.Pow(10, ((def.Kind == ClipKind.Music ? MusicLoudnessDb : EffectLoudnessDb) + def.GainDb) / 20);
            double gain = Math.Min(target / loudness, ceiling * Math.Pow(10, MaxLimitingDb / 20) / peak);
            foreach (var ch in channels)
                for (int i = 0; i < ch.Length; i++) ch[i] = (float)(ch[i] * gain);
            Limit(channels, ceiling, sr, loop);
        }

        int frames = channels[0].Length;
        var window = new float[frames];
        Array.Fill(window, 1f);
        if (!loop)
        {
            frames = TrimmedLength(channels, sr);
            Array.Resize(ref window, frames);
            Fade(window, (int)(def.FadeIn * sr), (int)(def.FadeOut * sr));
        }
        RemoveMean(channels, window, frames);

        double finalPeak = 0;
        foreach (var ch in channels)
            for (int i = 0; i < frames; i++) finalPeak = Math.Max(finalPeak, Math.Abs(ch[i] * window[i]));
        double safety = finalPeak > ceiling ? ceiling / finalPeak : 1;

        int c = channels.Length;
        var samples = new short[frames * c];
        for (int i = 0; i < frames; i++)
            for (int k = 0; k < c; k++)
            {
                double v = Math.Round(channels[k][i] * window[i] * safety * 32767);
                samples[i * c + k] = (short)Math.Clamp(v, -32767, 32767);
            }
        return samples;
    }

    /// <summary>One-pole high-pass near 20 Hz; a loop runs it around twice so its state matches at the seam.</summary>
    internal static void DcBlock(float[] buf, double sr, bool circular)
    {
        if (buf.Length == 0) return;
        double r = 1 - 2 * Math.PI * 20 / sr;
        double x1 = 0, y1 = 0;
        if (circular)
        {
            x1 = buf[^1];
            for (int i = 0; i < buf.Length; i++)
            {
                double y = buf[i] - x1 + r * y1;
                x1 = buf[i];
                y1 = y;
            }
            x1 = buf[^1];
        }
        for (int i = 0; i < buf.Length; i++)
        {
            double x = buf[i];
            double y = x - x1 + r * y1;
            x1 = x;
            y1 = y;
            buf[i] = (float)y;
        }
    }

    internal static double Peak(float[][] channels)
    {
        double p = 0;
        foreach (var ch in channels)
            foreach (var v in ch) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    /// <summary>RMS over the loudest window (the whole clip if it is shorter).</summary>
    internal static double Loudness(float[][] channels, double sr)
    {
        int n = channels[0].Length;
        if (n == 0) return 0;
        var prefix = new double[n + 1];
        for (int i = 0; i < n; i++)
        {
            double s = 0;
            foreach (var ch in channels) s += ch[i] * (double)ch[i];
            prefix[i + 1] = prefix[i] + s / channels.Length;
        }
        int w = Math.Min(n, (int)(LoudnessWindowSeconds * sr));
        double best = 0;
        for (int i = 0; i + w <= n; i += 64) best = Math.Max(best, prefix[i + w] - prefix[i]);
        best = Math.Max(best, prefix[n] - prefix[n - w]);
        return Math.Sqrt(best / w);
    }

    /// <summary>
    /// Gain that dips just before and through each over (a min filter of ±1.5 ms, a 80 ms recovery,
    /// then a matching box average), so every sample ends at or under the ceiling without clicks.
    /// </summary>
    internal static void Limit(float[][] channels, double ceiling, double sr, bool circular)
    {
        int n = channels[0].Length;
        if (n == 0) return;
        int half = Math.Max(1, (int)(0.0015 * sr));
        var need = new float[n];
        Array.Fill(need, 1f);
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            double p = 0;
            foreach (var ch in channels) p = Math.Max(p, Math.Abs(ch[i]));
            if (p <= ceiling) continue;
            any = true;
            float r = (float)(ceiling / p);
            for (int j = i - half; j <= i + half; j++)
            {
                int k = Index(j, n, circular);
                if (k >= 0 && need[k] > r) need[k] = r;
            }
        }
        if (!any) return;

        double recover = 1 / (0.08 * sr);
        var held = new float[n];
        double g = need[0];
        for (int pass = circular ? 2 : 1; pass > 0; pass--)
            for (int i = 0; i < n; i++)
            {
                g = Math.Min(need[i], g + recover);
                held[i] = (float)g;
            }

        var prefix = new double[n + 1];
        for (int i = 0; i < n; i++) prefix[i + 1] = prefix[i] + held[i];
        for (int i = 0; i < n; i++)
        {
            double sum = 0;
            int lo = i - half, hi = i + half;
            if (circular)
            {
                sum = RangeSum(prefix, lo, hi, n);
            }
            else
            {
                // Past the ends the gain counts as the end value, which never exceeds the limit there.
                int a = Math.Max(0, lo), b = Math.Min(n - 1, hi);
                sum = prefix[b + 1] - prefix[a] + (a - lo) * held[0] + (hi - b) * held[n - 1];
            }
            float gain = (float)(sum / (2 * half + 1));
            foreach (var ch in channels) ch[i] *= gain;
        }
        // The box average can only go below the need, so this is belt and braces for rounding.
        foreach (var ch in channels)
            for (int i = 0; i < n; i++) ch[i] = (float)Math.Clamp(ch[i], -ceiling, ceiling);
    }

    private static double RangeSum(double[] prefix, int lo, int hi, int n)
    {
        double sum = 0;
        for (int j = lo; j <= hi;)
        {
            int k = ((j % n) + n) % n;
            int take = Math.Min(hi - j + 1, n - k);
            sum += prefix[k + take] - prefix[k];
            j += take;
        }
        return sum;
    }

    private static int Index(int j, int n, bool circular) =>
        circular ? ((j % n) + n) % n : (j < 0 || j >= n ? -1 : j);

    /// <summary>Length after cutting a silent tail, keeping at least 50 ms and 20 ms after the last sound.</summary>
    internal static int TrimmedLength(float[][] channels, double sr)
    {
        int n = channels[0].Length;
        int last = -1;
        foreach (var ch in channels)
            for (int i = n - 1; i > last; i--)
                if (Math.Abs(ch[i]) > TrimThreshold) { last = i; break; }
        int keep = last + 1 + (int)(0.02 * sr);
        return Math.Clamp(keep, Math.Min(n, (int)(0.05 * sr)), n);
    }

    /// <summary>Raised-cosine fade in and out.</summary>
    internal static void Fade(float[] window, int fadeIn, int fadeOut)
    {
        int n = window.Length;
        fadeIn = Math.Min(fadeIn, n / 2);
        fadeOut = Math.Min(fadeOut, n / 2);
        for (int i = 0; i < fadeIn; i++) window[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * (i + 0.5) / fadeIn));
        for (int i = 0; i < fadeOut; i++) window[n - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * (i + 0.5) / fadeOut));
    }

    /// <summary>Takes out the remaining mean in the window's shape, so faded ends stay at zero.</summary>
    internal static void RemoveMean(float[][] channels, float[] window, int frames)
    {
        double wsum = 0;
        for (int i = 0; i < frames; i++) wsum += window[i];
        if (wsum <= 0) return;
        foreach (var ch in channels)
        {
            double sum = 0;
            for (int i = 0; i < frames; i++) sum += ch[i] * window[i];
            double mean = sum / wsum;
            // y = (x - mean) * w has a zero sum when (x*w) sums to mean * sum(w).
            for (int i = 0; i < frames; i++) ch[i] = (float)(ch[i] - mean);
        }
    }
}

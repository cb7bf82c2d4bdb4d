using SoundSynth.Analysis;

namespace SoundSynth.Tests;

/// <summary>Small helpers shared by the tests: building banks from text and measuring signals.</summary>
internal static class TestAudio
{
    public const double Rate = 44100;

    public static SoundBank Bank(string yaml, string file = "test.yaml") => SoundBank.FromSources([(file, yaml)]);

    public static RenderedClip RenderOnly(string yaml) => Bank(yaml).Render(Bank(yaml).Names.Single());

    public static double FrequencyOf(float[] x) =>
        SignalStats.StrongestFrequency(SignalStats.PowerSpectrum(x, 16384), Rate);

    /// <summary>Pitch from the lag (30 Hz .. 2 kHz) at which the signal best matches itself.</summary>
    public static double PitchByAutocorrelation(float[] x)
    {
        int minLag = (int)(Rate / 2000), maxLag = (int)(Rate / 30);
        int n = Math.Min(x.Length - maxLag - 2, 8192);
        double Corr(int lag)
        {
            double s = 0;
            for (int i = 0; i < n; i++) s += x[i] * (double)x[i + lag];
            return s;
        }
        var corr = new double[maxLag + 2];
        for (int lag = minLag - 1; lag <= maxLag + 1; lag++) corr[lag] = Corr(lag);
        double best = corr[minLag];
        for (int lag = minLag; lag <= maxLag; lag++) best = Math.Max(best, corr[lag]);
        // The first lag that nearly reaches the best match is the period (later ones are multiples).
        int at = minLag;
        for (int lag = minLag; lag <= maxLag; lag++)
            if (corr[lag] >= 0.9 * best && corr[lag] >= corr[lag - 1] && corr[lag] >= corr[lag + 1]) { at = lag; break; }
        // Parabolic refinement between neighbouring lags.
        double a = corr[at - 1], b = corr[at], c = corr[at + 1];
        double shift = (a - c) / (2 * (a - 2 * b + c));
        return Rate / (at + (double.IsFinite(shift) ? shift : 0));
    }

    /// <summary>Power within ±width Hz of a frequency, as a share of the whole spectrum.</summary>
    public static double Near(double[] spectrum, double hz, double width) =>
        SignalStats.BandShare(spectrum, Rate, hz - width, hz + width);

    public static float[] Sine(double hz, int n, double amplitude = 1)
    {
        var x = new float[n];
        for (int i = 0; i < n; i++) x[i] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / Rate));
        return x;
    }

    public static short[] ToShorts(float[] x)
    {
        var s = new short[x.Length];
        for (int i = 0; i < x.Length; i++) s[i] = (short)Math.Round(Math.Clamp(x[i], -1f, 1f) * 32767);
        return s;
    }

    /// <summary>
    /// Sample indices where the sound starts again after at least 10 ms below half the threshold:
    /// a 2 ms RMS envelope passing threshold × its maximum, traced back to the first sample above 2 % of the peak.
    /// </summary>
    public static List<int> Onsets(float[] x, double threshold = 0.3)
    {
        int w = (int)(0.002 * Rate);
        var env = new double[x.Length / w];
        for (int b = 0; b < env.Length; b++)
        {
            double s = 0;
            for (int i = b * w; i < (b + 1) * w; i++) s += x[i] * x[i];
            env[b] = Math.Sqrt(s / w);
        }
        double max = env.Max();
        double peak = x.Max(v => Math.Abs(v));
        var onsets = new List<int>();
        bool armed = true;
        int quiet = 0;
        for (int b = 0; b < env.Length; b++)
        {
            if (armed && env[b] > threshold * max)
            {
                int i = Math.Max(0, (b - 2) * w);
                while (i < (b + 1) * w && Math.Abs(x[i]) < 0.02 * peak) i++;
                onsets.Add(i);
                armed = false;
                quiet = 0;
            }
            else if (!armed)
            {
                quiet = env[b] < threshold * 0.5 * max ? quiet + 1 : 0;
                if (quiet >= 5) armed = true;
            }
        }
        return onsets;
    }
}

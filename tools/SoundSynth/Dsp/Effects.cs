/*
 * Processes whole mono buffers through a chain of effects in list order, each working on the
 * previous one's output. The public Apply lengthens the buffer by the tail of the effect about to
 * run, then hands it to the private Apply, which picks the code by type and passes filters to
 * StateVariableFilter and reverbs to Reverb. Delay lines, phases and filter states start anew in
 * each call and time counts from the first sample, so a sound processed in pieces would differ
 * from one processed whole.
 */
using SoundSynth.Definitions;

namespace SoundSynth.Dsp;

/// <summary>Runs an effect chain over a mono buffer, growing it by each effect's tail.</summary>
internal static class Effects
{
    /// <summary>
    /// A delay rings until its repeats fall to 0.001: 0.25 s with feedback 0.5 needs about 10
    /// repeats, so 2.5 s, and the cap is 6 s. Below a feedback of 0.001 the formula would give less
    /// than the one delay time that the first repeat needs.
    /// </summary>
    public static double TailSeconds(FxDefinition fx) => fx switch
    {
        DelayFx d => d.Feedback <= 0.001 ? d.Time : Math.Min(6, d.Time * Math.Log(0.001) / Math.Log(d.Feedback)),
        ReverbFx r => Reverb.TailSeconds(r),
        FilterFx => 0.005,
        _ => 0,
    };

    public static double TailSeconds(IReadOnlyList<FxDefinition> chain)
    {
        double t = 0;
        foreach (var fx in chain) t += TailSeconds(fx);
        return t;
    }

    /// <param name="channel">0 or 1: the reverb tunes each side a little apart for width</param>
    /// <param name="grow">false keeps the buffer's length (a loop wraps its tail by repeating instead)</param>
    public static float[] Apply(float[] buf, IReadOnlyList<FxDefinition> chain, double sampleRate, int channel, bool grow = true)
    {
        foreach (var fx in chain)
        {
            if (grow)
            {
                // The added zeros give the effect room to ring out, so they must be there before
                // it runs. Resize swaps in a new array, so callers have to use the returned
                // buffer; without growth their own array is changed.
                int extra = (int)Math.Ceiling(TailSeconds(fx) * sampleRate);
                if (extra > 0) Array.Resize(ref buf, buf.Length + extra);
            }
            Apply(buf, fx, sampleRate, channel);
        }
        return buf;
    }

    private static void Apply(Span<float> buf, FxDefinition fx, double sampleRate, int channel)
    {
        switch (fx)
        {
            case FilterFx f:
                StateVariableFilter.Apply(buf, f, sampleRate);
                break;
            case DistortFx d:
                // Dividing by tanh(Drive) keeps an input of 1 at 1 when the drive changes.
                double norm = 1 / Math.Tanh(d.Drive);
                for (int i = 0; i < buf.Length; i++)
                    buf[i] = (float)((1 - d.Mix) * buf[i] + d.Mix * Math.Tanh(d.Drive * buf[i]) * norm);
                break;
            case CrushFx c:
                Crush(buf, c, sampleRate);
                break;
            case DelayFx d:
                Delay(buf, d, sampleRate);
                break;
            case ReverbFx r:
                Reverb.Apply(buf, r, sampleRate, channel);
                break;
            case TremoloFx t:
                for (int i = 0; i < buf.Length; i++)
                    buf[i] *= (float)(1 - t.Depth * (0.5 - 0.5 * Math.Cos(2 * Math.PI * t.Rate * i / sampleRate)));
                break;
            case RingFx r:
                for (int i = 0; i < buf.Length; i++)
                    buf[i] *= (float)(1 - r.Mix + r.Mix * Math.Sin(2 * Math.PI * r.Frequency * i / sampleRate));
                break;
        }
    }

    private static void Crush(Span<float> buf, CrushFx c, double sampleRate)
    {
        // With 4 bits there are 8 levels per side, so 0.3 becomes round(2.4) / 8 = 0.25.
        double levels = Math.Pow(2, c.Bits - 1);
        double step = c.Rate <= 0 || c.Rate >= sampleRate ? 1 : c.Rate / sampleRate;
        // Starting at 1 captures the first sample at once instead of leaving silence until the
        // phase wraps.
        double phase = 1;
        float held = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            phase += step;
            if (phase >= 1)
            {
                phase -= 1;
                held = (float)(Math.Round(buf[i] * levels) / levels);
            }
            buf[i] = held;
        }
    }

    private static void Delay(Span<float> buf, DelayFx d, double sampleRate)
    {
        int len = Math.Max(1, (int)Math.Round(d.Time * sampleRate));
        var line = new float[len];
        double lpCoef = Math.Exp(-2 * Math.PI * d.Damp / sampleRate);
        double lp = 0;
        int idx = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double wet = line[idx];
            lp = wet + (lp - wet) * lpCoef;
            // The low-passed repeat is fed back while the output takes the unfiltered one, so the
            // first echo keeps its brightness and later ones get duller.
            line[idx] = (float)(buf[i] + lp * d.Feedback);
            buf[i] = (float)(buf[i] + wet * d.Mix);
            if (++idx == len) idx = 0;
        }
    }
}

/// <summary>Parallel damped comb filters into series all-passes: a plain, smooth room.</summary>
internal static class Reverb
{
    // Delay lengths in samples at 44.1 kHz, chosen prime so the echoes do not pile up.
    private static readonly int[] CombLengths = [1031, 1129, 1223, 1307, 1399, 1471, 1553, 1627];
    private static readonly int[] AllPassLengths = [563, 439, 347, 229];
    private const int StereoSpread = 23;

    /// <summary>
    /// Size 0 to 1 gives 0.70 to 0.98; the result has to stay below 1 or the combs would not die
    /// away.
    /// </summary>
    private static double Feedback(ReverbFx r) => 0.70 + 0.28 * r.Size;
    private static double Scale(ReverbFx r, double sampleRate) => (0.5 + 0.7 * r.Size) * sampleRate / 44100.0;

    public static double TailSeconds(ReverbFx r)
    {
        // The rate of 44100 cancels out, leaving seconds. The spread is counted whatever the
        // channel, so both sides grow by the same length.
        double longest = (CombLengths[^1] + StereoSpread) * Scale(r, 44100) / 44100.0;
        // Three factors of ten are 60 dB: at Size 0.5 the longest loop is about 0.032 s and the
        // feedback 0.84, which gives about 1.26 s.
        return Math.Min(8, 3 * longest / -Math.Log10(Feedback(r)));
    }

    public static void Apply(Span<float> buf, ReverbFx r, double sampleRate, int channel)
    {
        double scale = Scale(r, sampleRate);
        double fb = Feedback(r);
        double damp = r.Damp * 0.6;
        var combs = new float[CombLengths.Length][];
        var combIdx = new int[CombLengths.Length];
        var combLp = new double[CombLengths.Length];
        for (int c = 0; c < combs.Length; c++) combs[c] = new float[Math.Max(1, (int)((CombLengths[c] + StereoSpread * channel) * scale))];
        var aps = new float[AllPassLengths.Length][];
        var apIdx = new int[AllPassLengths.Length];
        for (int a = 0; a < aps.Length; a++) aps[a] = new float[Math.Max(1, (int)((AllPassLengths[a] + StereoSpread * channel) * scale))];
        // Each comb rings with power 1 / (1 - fb²); scale the sum back to about the input's level.
        double wetGain = Math.Sqrt((1 - fb * fb) / combs.Length);

        for (int i = 0; i < buf.Length; i++)
        {
            double x = buf[i];
            double sum = 0;
            for (int c = 0; c < combs.Length; c++)
            {
                var line = combs[c];
                int k = combIdx[c];
                double y = line[k];
                combLp[c] = y * (1 - damp) + combLp[c] * damp;
                line[k] = (float)(x + combLp[c] * fb);
                if (++k == line.Length) k = 0;
                combIdx[c] = k;
                sum += y;
            }
            double wet = sum * wetGain;
            for (int a = 0; a < aps.Length; a++)
            {
                var line = aps[a];
                int k = apIdx[a];
                double delayed = line[k];
                double y = delayed - 0.5 * wet;
                line[k] = (float)(wet + 0.5 * delayed);
                if (++k == line.Length) k = 0;
                apIdx[a] = k;
                wet = y;
            }
            // At Mix 1 the dry part has only fallen to half, while the wet part is at full level.
            buf[i] = (float)(x * (1 - r.Mix * 0.5) + wet * r.Mix);
        }
    }
}

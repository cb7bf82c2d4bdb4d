/*
 * Measures a mono run of samples in two ways. The time-domain methods scan the span directly, and
 * ClipCheck compares several of their results with its limits. The spectral methods need
 * PowerSpectrum first: it averages windowed Fft frames into an array, which BandShare, Centroid,
 * StrongestFrequency and OctaveBands then read, recovering the frame size from the array's length.
 * Nothing is kept between calls, so the caller must pass the same sample rate throughout.
 */
namespace SoundSynth.Analysis;

/// <summary>Numbers that describe how a clip sounds: level, start, spectrum.</summary>
public static class SignalStats
{
    /// <summary>
    /// Expects an amplitude, hence the factor 20: 0.5 gives about -6 dB. Zero becomes negative
    /// infinity, which still compares as below any finite limit, so ClipCheck reports an all-zero
    /// clip as silent.
    /// </summary>
    public static double ToDb(double linear) => linear <= 0 ? double.NegativeInfinity : 20 * Math.Log10(linear);

    public static double Peak(ReadOnlySpan<float> x)
    {
        double p = 0;
        foreach (var v in x) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    public static double Rms(ReadOnlySpan<float> x)
    {
        if (x.IsEmpty) return 0;
        double s = 0;
        foreach (var v in x) s += v * (double)v;
        return Math.Sqrt(s / x.Length);
    }

    public static double Mean(ReadOnlySpan<float> x)
    {
        if (x.IsEmpty) return 0;
        double s = 0;
        foreach (var v in x) s += v;
        return s / x.Length;
    }

    /// <summary>Seconds until the signal first passes the threshold (linear); the length if never.</summary>
    public static double FirstAbove(ReadOnlySpan<float> x, double threshold, double sampleRate)
    {
        for (int i = 0; i < x.Length; i++)
            if (Math.Abs(x[i]) > threshold) return i / sampleRate;
        // A clip that never exceeds the threshold counts as silent for its whole length.
        return x.Length / sampleRate;
    }

    /// <summary>Seconds from the last sample above the threshold to the end.</summary>
    public static double SilentTail(ReadOnlySpan<float> x, double threshold, double sampleRate)
    {
        // Scans backwards, so quiet gaps inside the clip don't count. With 44100 samples at 44100
        // Hz and the last loud one at index 30869, the tail is 13230 samples, or 0.3 s.
        for (int i = x.Length - 1; i >= 0; i--)
            if (Math.Abs(x[i]) > threshold) return (x.Length - 1 - i) / sampleRate;
        return x.Length / sampleRate;
    }

    /// <summary>Seconds from the start until the envelope first reaches 90 % of its peak.</summary>
    public static double AttackTime(ReadOnlySpan<float> x, double sampleRate)
    {
        double peak = Peak(x);
        // The result is the rise from 10 % to 90 % of the peak, so silence before the sound
        // doesn't lengthen it. An all-zero clip gives 0, as both searches return the full length.
        return FirstAbove(x, peak * 0.9, sampleRate) - FirstAbove(x, peak * 0.1, sampleRate);
    }

    /// <summary>Count of sign changes per second (a pure tone crosses zero twice a cycle).</summary>
    public static double ZeroCrossingRate(ReadOnlySpan<float> x, double sampleRate)
    {
        int n = 0;
        // Zero counts as positive, so 1, 0, -1 is one change, not two.
        for (int i = 1; i < x.Length; i++)
            if ((x[i - 1] < 0) != (x[i] < 0)) n++;
        return n / (x.Length / sampleRate);
    }

    /// <summary>
    /// Average power spectrum (Hann-windowed frames of 4096 samples, hop 2048).
    /// Element k is the power at k × sampleRate / 4096 Hz.
    /// </summary>
    public static double[] PowerSpectrum(ReadOnlySpan<float> x, int frameSize = 4096)
    {
        // Real input has a mirrored spectrum, so frameSize / 2 + 1 bins hold it all. frameSize
        // must be a power of two for Fft.
        var sum = new double[frameSize / 2 + 1];
        var re = new double[frameSize];
        var im = new double[frameSize];
        int frames = 0;
        int hop = frameSize / 2;
        // A clip shorter than a frame still gets one frame, padded with zeros, so frames is at
        // least 1 at the division. In longer clips, samples after the last whole frame are left
        // out: 5000 samples give one frame of 4096.
        for (int start = 0; start + frameSize <= Math.Max(x.Length, frameSize); start += hop)
        {
            for (int i = 0; i < frameSize; i++)
            {
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / frameSize);
                re[i] = start + i < x.Length ? x[start + i] * w : 0;
                im[i] = 0;
            }
            Fft.Transform(re, im);
            for (int k = 0; k < sum.Length; k++) sum[k] += re[k] * re[k] + im[k] * im[k];
            frames++;
            if (start + frameSize >= x.Length) break;
        }
        for (int k = 0; k < sum.Length; k++) sum[k] /= frames;
        return sum;
    }

    /// <summary>Share of the spectrum's power between lo and hi Hz.</summary>
    public static double BandShare(double[] spectrum, double sampleRate, double lo, double hi)
    {
        // Undoes the bin count of PowerSpectrum: 2049 bins mean a frame of 4096.
        int frame = (spectrum.Length - 1) * 2;
        double total = 0, band = 0;
        // Bin 0 is skipped so that a DC offset doesn't count as sound.
        for (int k = 1; k < spectrum.Length; k++)
        {
            double f = k * sampleRate / frame;
            total += spectrum[k];
            // The upper edge is exclusive, so adjoining bands never count a bin twice.
            if (f >= lo && f < hi) band += spectrum[k];
        }
        return total <= 0 ? 0 : band / total;
    }

    /// <summary>Power-weighted mean frequency.</summary>
    public static double Centroid(double[] spectrum, double sampleRate)
    {
        int frame = (spectrum.Length - 1) * 2;
        double total = 0, weighted = 0;
        for (int k = 1; k < spectrum.Length; k++)
        {
            total += spectrum[k];
            weighted += spectrum[k] * k * sampleRate / frame;
        }
        return total <= 0 ? 0 : weighted / total;
    }

    /// <summary>Frequency of the strongest bin between lo and hi Hz.</summary>
    public static double StrongestFrequency(double[] spectrum, double sampleRate, double lo = 20, double hi = 20000)
    {
        int frame = (spectrum.Length - 1) * 2;
        // Starting below zero lets the first bin in range win even when its power is 0; the strict
        // comparison keeps the lowest of equal bins. The result is 0 only when no bin lies in
        // range.
        double best = -1, at = 0;
        for (int k = 1; k < spectrum.Length; k++)
        {
            double f = k * sampleRate / frame;
            if (f < lo || f > hi) continue;
            if (spectrum[k] > best) { best = spectrum[k]; at = f; }
        }
        return at;
    }

    /// <summary>Power in octave bands from 62.5 Hz up, in dB relative to the strongest band.</summary>
    public static (double Low, double High, double Db)[] OctaveBands(double[] spectrum, double sampleRate)
    {
        var bands = new List<(double, double, double)>();
        double max = 0;
        var powers = new List<double>();
        // The first band starts at 31.25 Hz and the last is cut at half the sample rate: 16000 to
        // 22050 Hz at 44100.
        for (double lo = 31.25; lo < sampleRate / 2; lo *= 2)
        {
            double hi = Math.Min(lo * 2, sampleRate / 2);
            double p = BandShare(spectrum, sampleRate, lo, hi);
            powers.Add(p);
            max = Math.Max(max, p);
            bands.Add((lo, hi, 0));
        }
        // Needs a second pass because the strongest band is known only now. Powers take 10 ×
        // log10, and -120 marks a band without power.
        for (int i = 0; i < bands.Count; i++)
            bands[i] = (bands[i].Item1, bands[i].Item2, powers[i] <= 0 || max <= 0 ? -120 : 10 * Math.Log10(powers[i] / max));
        return bands.ToArray();
    }
}

/// <summary>In-place radix-2 FFT.</summary>
internal static class Fft
{
    /// <summary>
    /// Forward transform without scaling; both arrays must share one power-of-two length.
    /// </summary>
    public static void Transform(double[] re, double[] im)
    {
        int n = re.Length;
        // Puts the samples in bit-reversed order, which the in-place passes below need. j counts
        // up with its bits mirrored: for n = 8, index 1 swaps with 4. The i < j test stops a pair
        // from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        // Each pass joins pairs of half-length transforms into ones of length len, so the lengths
        // must grow from 2 to n.
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            double wr = Math.Cos(ang), wi = Math.Sin(ang);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = i + k + len / 2;
                    double xr = re[b] * cr - im[b] * ci, xi = re[b] * ci + im[b] * cr;
                    // The b half is written first, as it needs the old value of a.
                    re[b] = re[a] - xr;
                    im[b] = im[a] - xi;
                    re[a] += xr;
                    im[a] += xi;
                    // Turns the factor by one more step of ang, sparing a sine and cosine per k.
                    double t = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr;
                    cr = t;
                }
            }
        }
    }
}

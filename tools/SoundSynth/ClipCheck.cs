using System.Globalization;
using SoundSynth.Analysis;

namespace SoundSynth;

/// <summary>Checks a rendered clip against the rules every game sound must meet.</summary>
public static class ClipCheck
{
    /// <summary>Highest allowed peak: -1 dBFS.</summary>
    public static readonly short MaxPeak = (short)Math.Floor(32767 * Math.Pow(10, -1 / 20.0));
    /// <summary>Largest allowed |mean| as a fraction of full scale.</summary>
    public const double MaxDc = 0.001;
    public const double MinEffectSeconds = 0.05;
    public const double MaxEffectSeconds = 12;
    public const double MinMusicSeconds = 15;
    public const double MinMainMusicSeconds = 40;
    /// <summary>A one-shot must start sounding within this time.</summary>
    public const double MaxLeadingSilence = 0.05;
    /// <summary>A one-shot must not trail this much silence.</summary>
    public const double MaxTrailingSilence = 0.3;
    /// <summary>Below this RMS (dBFS) a clip counts as silent.</summary>
    public const double SilentRmsDb = -50;

    public static IReadOnlyList<string> Check(RenderedClip clip)
    {
        var problems = new List<string>();
        if (clip.Channels is < 1 or > 2) problems.Add($"{clip.Channels} channels; clips are mono or stereo");
        if (clip.SampleRate != 44100) problems.Add($"sample rate {clip.SampleRate}; clips are 44100 Hz");
        if (clip.Channels >= 1 && clip.Samples.Length % clip.Channels != 0) problems.Add("sample count is not a whole number of frames");
        if (clip.Samples.Length == 0 || clip.Channels is < 1 or > 2)
        {
            problems.Add("no samples");
            return problems;
        }

        bool music = clip.Name.StartsWith("bgm_", StringComparison.Ordinal);
        double seconds = clip.Seconds;
        if (music)
        {
            double min = clip.Name == "bgm_main" ? MinMainMusicSeconds : MinMusicSeconds;
            if (seconds < min) problems.Add($"music lasts {F(seconds)} s, less than {F(min)} s");
            if (!clip.Loop) problems.Add("music must loop");
        }
        else
        {
            if (seconds < MinEffectSeconds) problems.Add($"effect lasts {F(seconds)} s, less than {F(MinEffectSeconds)} s");
            if (seconds > MaxEffectSeconds) problems.Add($"effect lasts {F(seconds)} s, more than {F(MaxEffectSeconds)} s");
        }

        int peak = 0;
        foreach (var s in clip.Samples) peak = Math.Max(peak, Math.Abs((int)s));
        if (peak > MaxPeak)
            problems.Add($"peak {F(SignalStats.ToDb(peak / 32768.0))} dBFS is above -1 dBFS");

        for (int c = 0; c < clip.Channels; c++)
        {
            var x = clip.Channel(c);
            string side = clip.Channels == 1 ? "" : (c == 0 ? " (left)" : " (right)");
            double mean = SignalStats.Mean(x);
            if (Math.Abs(mean) > MaxDc) problems.Add($"DC offset {F(mean)} of full scale{side}");
            double rmsDb = SignalStats.ToDb(SignalStats.Rms(x));
            if (rmsDb < SilentRmsDb) problems.Add($"silent: RMS {F(rmsDb)} dBFS{side}");
            else if (!clip.Loop)
            {
                double lead = SignalStats.FirstAbove(x, 0.01, clip.SampleRate);
                if (lead > MaxLeadingSilence) problems.Add($"starts {F(lead)} s late{side}");
                double tail = SignalStats.SilentTail(x, 0.001, clip.SampleRate);
                if (tail > MaxTrailingSilence) problems.Add($"ends with {F(tail)} s of silence{side}");
            }
            if (clip.Loop && SeamProblem(x) is { } seam) problems.Add(seam + side);
        }
        return problems;
    }

    /// <summary>
    /// The step from the last sample back to the first, against the usual sample-to-sample steps
    /// around the seam: a loop that does not flow on shows a step far larger than its neighbours.
    /// </summary>
    public static string? SeamProblem(ReadOnlySpan<float> x)
    {
        int n = x.Length;
        if (n < 64) return null;
        int w = Math.Min(512, n / 4);
        double sum = 0;
        for (int i = 1; i < w; i++)
        {
            double a = x[i] - x[i - 1], b = x[n - i] - x[n - i - 1];
            sum += a * a + b * b;
        }
        double typical = Math.Sqrt(sum / (2 * (w - 1)));
        double jump = Math.Abs(x[0] - x[n - 1]);
        double allowed = 4 * typical + 0.002;
        return jump > allowed ? $"loop seam jumps by {F(jump)} (neighbouring steps about {F(typical)})" : null;
    }

    private static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}

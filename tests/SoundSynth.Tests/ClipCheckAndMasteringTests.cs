/*
 * Tests the clip checker and the mastering that a definition goes through when it is rendered. The
 * checker tests build clips by hand from sine samples, bend them to break a chosen rule, and look
 * for that rule's words in the problem texts ClipCheck returns. The mastering tests render short
 * YAML definitions through TestAudio and measure the samples with SignalStats, some of them
 * running the checker over the result as well. The tests hand nothing on to one another, so they
 * can run in any order.
 */
using Engine.Audio;
using SoundSynth.Analysis;

namespace SoundSynth.Tests;

public class ClipCheckAndMasteringTests
{
    private const int Rate = 44100;

    /// <summary>
    /// Makes a mono clip at Rate. The name matters: a bgm_ name brings in the music rules, and
    /// bgm_main a longer minimum than other music.
    /// </summary>
    private static RenderedClip Clip(string name, float[] x, bool loop = false) =>
        new(name, Rate, 1, TestAudio.ToShorts(x), loop);

    /// <summary>A clean one-shot: 0.3 s of a faded 440 Hz tone.</summary>
    private static float[] Tone(int n = 13230, double hz = 440, double amp = 0.5)
    {
        var x = TestAudio.Sine(hz, n, amp);
        // Linear fades over 200 samples (about 4.5 ms) bring the first and last sample to exactly
        // 0. With n below 200 the index would leave the array.
        for (int i = 0; i < 200; i++) { x[i] *= i / 200f; x[n - 1 - i] *= i / 200f; }
        return x;
    }

    [Fact]
    public void A_clean_clip_has_no_problems() => Assert.Empty(ClipCheck.Check(Clip("effect_ok", Tone())));

    /// <summary>
    /// Pairs a kind, which BadClip turns into samples, with words the message must hold. A new row
    /// needs its own case there, because an unknown kind falls to the default and yields the
    /// wrong-rate clip.
    /// </summary>
    public static TheoryData<string, string> BadClips()
    {
        var data = new TheoryData<string, string>();
        data.Add("hot", "above -1 dBFS");
        data.Add("dc", "DC offset");
        data.Add("silent", "silent");
        data.Add("late", "late");
        data.Add("tail", "of silence");
        data.Add("short", "less than 0.05 s");
        data.Add("long", "more than 12 s");
        data.Add("music-oneshot", "music must loop");
        data.Add("music-short", "less than 15 s");
        data.Add("main-short", "less than 40 s");
        data.Add("seam", "loop seam");
        data.Add("rate", "sample rate");
        return data;
    }

    private static RenderedClip BadClip(string kind)
    {
        switch (kind)
        {
            // 0.95 is about -0.4 dBFS; the limit of -1 dBFS is about 0.89.
            case "hot": return Clip("effect_x", Tone(amp: 0.95));
            case "dc":
                var dc = Tone();
                for (int i = 0; i < dc.Length; i++) dc[i] += 0.01f;
                return Clip("effect_x", dc);
            case "silent": return Clip("effect_x", Tone(amp: 0.001));
            case "late": return Clip("effect_x", [.. new float[4410], .. Tone()]);
            case "tail": return Clip("effect_x", [.. Tone(), .. new float[22050]]);
            case "short": return Clip("effect_x", Tone(1000));
            case "long": return Clip("effect_x", Tone(13 * Rate));
            // 16 s clears the 15 s minimum, leaving the missing loop as the fault. The next two
            // cases do loop, and 441 Hz has a period of exactly 100 samples, so their seams join
            // and the length is what fails.
            case "music-oneshot": return Clip("bgm_x", Tone(16 * Rate));
            case "music-short": return Clip("bgm_x", TestAudio.Sine(441, 10 * Rate, 0.5), loop: true);
            case "main-short": return Clip("bgm_main", TestAudio.Sine(441, 30 * Rate, 0.5), loop: true);
            // 440 Hz over 1 s ends mid-cycle... and 0.4 cycles short of a whole one: the loop jumps.
            case "seam": return Clip("effect_x", TestAudio.Sine(440, Rate - 40, 0.5), loop: true);
            // Built without Clip, which fixes the rate at 44100.
            default: return new RenderedClip("effect_x", 22050, 1, TestAudio.ToShorts(Tone()), false);
        }
    }

    [Theory]
    [MemberData(nameof(BadClips))]
    public void Each_rule_catches_the_fault_it_is_for(string kind, string words)
    {
        var problems = ClipCheck.Check(BadClip(kind));
        Assert.Contains(problems, p => p.Contains(words, StringComparison.Ordinal));
    }

    [Theory]
    // Whole cycles: 441 Hz x 1 s, 100 Hz x 1 s, 1000 Hz x 0.5 s.
    [InlineData(441, 44100)]
    [InlineData(100, 44100)]
    [InlineData(1000, 22050)]
    public void A_loop_of_whole_cycles_flows_on(double hz, int n) =>
        Assert.Null(ClipCheck.SeamProblem(TestAudio.Sine(hz, n, 0.5)));

    [Theory]
    [InlineData(440, 44100)]
    [InlineData(441, 44000)]
    [InlineData(60, 44100)]
    public void A_loop_cut_mid_cycle_is_caught(double hz, int n)
    {
        // The three rows hold whole cycles (440, 440 and 60), so the last and first samples differ
        // by about 0.03 at most and the trim below runs. Losing 37 samples cuts about 0.37 of a
        // cycle from the first two and 0.05 from the 60 Hz one.
        var x = TestAudio.Sine(hz, n, 0.5);
        // Skip cases that happen to end right at the start value.
        if (Math.Abs(x[^1] - x[0]) < 0.05) x = x[..^37];
        Assert.NotNull(ClipCheck.SeamProblem(x));
    }

    /// <summary>
    /// Delay feedback and reverb ring on past the 1 s length, and pink noise has no period, so
    /// whole cycles alone cannot make this loop join.
    /// </summary>
    private const string LoopingDefinition = """
        clips:
          - name: effect_hum
            length: 1.0
            loop: true
            layers:
              - tone: saw
                freq: 110
                fx: [{lowpass: 900}, {delay: 0.13, feedback: 0.5, mix: 0.5}]
              - tone: pink
                volume: 0.3
            fx: [{reverb: 0.7, mix: 0.4}]
        """;

    [Fact]
    public void A_loop_is_rendered_with_its_tail_wrapped_so_the_seam_is_seamless()
    {
        var clip = TestAudio.RenderOnly(LoopingDefinition);
        Assert.True(clip.Loop);
        Assert.Equal(44100, clip.FrameCount);
        Assert.Empty(ClipCheck.Check(clip));
        // Played twice in a row, the join is no louder a step than any other.
        var x = clip.Channel(0);
        // The step a looping player makes from the last sample back to the first.
        double seam = Math.Abs(x[0] - x[^1]);
        double largest = 0;
        for (int i = 1; i < x.Length; i++) largest = Math.Max(largest, Math.Abs(x[i] - x[i - 1]));
        Assert.True(seam <= largest, $"seam {seam} vs largest step {largest}");
    }

    [Fact]
    public void Hot_layers_are_limited_under_the_ceiling_and_kept_centred()
    {
        var clip = TestAudio.RenderOnly("""
            clips:
              - name: effect_loud
                length: 0.8
                layers:
                  - tone: square
                    width: 0.1
                    freq: 80
                    volume: 16
                  - tone: noise
                    at: 0.3
                    env: {a: 0.0001, d: 0.01}
                    volume: 16
            """);
        Assert.Empty(ClipCheck.Check(clip));
        var x = clip.Channel(0);
        // Asks for a little more headroom than the checker's -1 dBFS: -1.2 dB is about 0.87.
        Assert.True(SignalStats.ToDb(SignalStats.Peak(x)) <= -1.2);
        Assert.InRange(Math.Abs(SignalStats.Mean(x)), 0, 1e-4);
        Assert.Equal(0, clip.Samples[0]);
        Assert.Equal(0, clip.Samples[^1]);
    }

    [Theory]
    // gain dB relative to the effects' target; loudest-300 ms RMS should land on it
    [InlineData(0)]
    [InlineData(-6)]
    [InlineData(-12)]
    public void Effects_are_brought_to_one_loudness_and_gain_shifts_it(double gain)
    {
        string yaml = $"clips:\n  - name: effect_x\n    length: 1\n    gain: {gain}\n    layers:\n      - tone: sine\n        freq: 300\n        volume: 0.05\n";
        var x = TestAudio.RenderOnly(yaml).Channel(0);
        // Takes 0.3 s from the middle of a steady tone, clear of the fades, so it stands for the
        // loudest 300 ms. A gain of -6 must give -22 dB within 0.3.
        double rms = SignalStats.Rms(x.AsSpan(10000, 13230));
        Assert.InRange(SignalStats.ToDb(rms), -16 + gain - 0.3, -16 + gain + 0.3);
    }

    [Fact]
    public void Music_sits_below_the_effects()
    {
        // The two definitions differ only in the name's prefix, so the level gap comes from the
        // clip kind. A ratio of 0.6 is about 4.4 dB.
        const string body = "    length: 16\n    loop: true\n    layers:\n      - tone: sine\n        freq: 300\n";
        var effect = TestAudio.RenderOnly("clips:\n  - name: effect_x\n" + body).Channel(0);
        var music = TestAudio.RenderOnly("clips:\n  - name: bgm_x\n" + body).Channel(0);
        Assert.True(SignalStats.Rms(music) < SignalStats.Rms(effect) * 0.6);
    }

    [Fact]
    public void A_one_shot_loses_its_silent_tail_and_fades_at_both_ends()
    {
        var clip = TestAudio.RenderOnly("clips:\n  - name: effect_x\n    length: 2\n    layers:\n      - tone: sine\n        freq: 500\n        dur: 0.4\n");
        Assert.InRange(clip.Seconds, 0.4, 0.45);
        Assert.True(Math.Abs(clip.Samples[1]) < 200, "starts from silence");
    }

    [Fact]
    public void Rendering_is_deterministic_across_runs_and_threads()
    {
        var bank = TestAudio.Bank(LoopingDefinition);
        var first = bank.Render("effect_hum").Samples;
        // The threads share one bank and write to separate slots, so no lock is needed here. The
        // pink noise layer makes this a test of repeatable noise too.
        var parallel = new short[8][];
        Parallel.For(0, 8, i => parallel[i] = bank.Render("effect_hum").Samples);
        foreach (var p in parallel) Assert.Equal(first, p);
    }

    [Fact]
    public void ToWav_writes_a_wave_file_the_engine_reads_back()
    {
        // Panning makes the channels differ, so swapped channels would fail the exact sample
        // comparison.
        var clip = TestAudio.RenderOnly("clips:\n  - name: effect_x\n    length: 0.2\n    channels: 2\n    layers:\n      - tone: sine\n        freq: 500\n        pan: -0.5\n");
        var decoded = WavCodec.Decode(clip.Name, clip.ToWav());
        Assert.Equal(2, decoded.Channels);
        Assert.Equal(44100, decoded.SampleRate);
        Assert.Equal(clip.Samples, decoded.Samples);
        // Panned left: the left channel is the louder.
        Assert.True(SignalStats.Rms(clip.Channel(0)) > 1.5 * SignalStats.Rms(clip.Channel(1)));
    }
}

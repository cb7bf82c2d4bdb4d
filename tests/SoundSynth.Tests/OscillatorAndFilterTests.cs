/*
 * Tests the synthesis chain from raw waveforms through filters, envelopes, curves and pitch
 * modulation to effects, by measuring rendered samples instead of comparing stored audio. Wave
 * renders a single oscillator and GainDb measures a filter with a sine; the other tests call the
 * renderers directly. Filters, vibrato and effects called with grow off change the buffer they are
 * given, so a test that needs the input afterwards must copy it first. Limits come from theory,
 * with room for band limiting and settling.
 */
using SoundSynth.Analysis;
using SoundSynth.Definitions;
using SoundSynth.Dsp;
using SoundSynth.Rendering;

namespace SoundSynth.Tests;

public class OscillatorAndFilterTests
{
    private const double Rate = TestAudio.Rate;

    /// <summary>
    /// The default seed is fixed, so repeated calls give identical samples; only the noise tests
    /// vary it.
    /// </summary>
    private static float[] Wave(Waveform wave, double hz, int n, double width = 0.5, ulong seed = 1) =>
        ToneRenderer.RenderSource(new OscillatorSettings { Wave = wave, Width = Curve.Constant(width) },
            Curve.Constant(hz, true), 1, n, Rate, seed);

    [Fact]
    public void A_440_Hz_sine_crosses_zero_880_times_a_second()
    {
        // One second holds 440 cycles with two crossings each, and a full-scale sine has an RMS of
        // 1/√2 ≈ 0.707.
        var x = Wave(Waveform.Sine, 440, (int)Rate);
        Assert.InRange(SignalStats.ZeroCrossingRate(x, Rate), 878, 882);
        Assert.InRange(SignalStats.Peak(x), 0.999, 1.0001);
        Assert.InRange(SignalStats.Rms(x), 0.70, 0.71);
    }

    [Theory]
    [InlineData(Waveform.Sine, 440)]
    [InlineData(Waveform.Saw, 440)]
    [InlineData(Waveform.Square, 440)]
    [InlineData(Waveform.Triangle, 440)]
    [InlineData(Waveform.Saw, 97)]
    [InlineData(Waveform.Square, 1500)]
    [InlineData(Waveform.Pluck, 220)]
    public void Every_pitched_wave_has_its_fundamental_at_the_asked_frequency(Waveform wave, double hz)
    {
        var x = Wave(wave, hz, 16384);
        // At 1500 Hz a period is only 29.4 samples, so the 1 % tolerance relies on the helper
        // interpolating between whole lags.
        Assert.InRange(TestAudio.PitchByAutocorrelation(x), hz * 0.99, hz * 1.01);
    }

    [Theory]
    // The square's odd harmonics; the saw has every harmonic; the triangle's fall off fast.
    [InlineData(Waveform.Square, 2, 0.0, 0.01)]
    [InlineData(Waveform.Square, 3, 0.05, 0.2)]
    [InlineData(Waveform.Saw, 2, 0.15, 0.35)]
    [InlineData(Waveform.Triangle, 3, 0.005, 0.03)]
    public void Harmonics_have_the_shape_of_the_wave(Waveform wave, int harmonic, double minShare, double maxShare)
    {
        // Shares are power, the square of amplitude: 1/9 ≈ 0.11 for the square's third harmonic,
        // 1/4 for the saw's second and 1/81 ≈ 0.012 for the triangle's third. Bins are about 2.7
        // Hz wide, so ±20 Hz takes in the whole peak.
        var spec = SignalStats.PowerSpectrum(Wave(wave, 441, 32768), 16384);
        double fundamental = TestAudio.Near(spec, 441, 20);
        double overtone = TestAudio.Near(spec, 441 * harmonic, 20);
        Assert.InRange(overtone / fundamental, minShare, maxShare);
    }

    [Fact]
    public void Band_limited_saw_keeps_aliases_far_below_the_tone()
    {
        // 3.5 kHz: the 7th harmonic would fold back to 19.6 kHz... the 13th to 45.5 - 44.1 = 1.4 kHz.
        var spec = SignalStats.PowerSpectrum(Wave(Waveform.Saw, 3500, 32768), 16384);
        // 1400 Hz is no multiple of 3500, so power here is folded. An unlimited saw's 13th
        // harmonic would carry 1/169 ≈ 0.006 of the fundamental's power, far over the limit of
        // 0.0001 (-40 dB).
        double alias = TestAudio.Near(spec, 1400, 60);
        double tone = TestAudio.Near(spec, 3500, 60);
        Assert.True(alias < tone * 1e-4, $"alias {alias / tone:E2} of the tone");
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(0.25)]
    [InlineData(0.1)]
    public void Pulse_width_sets_the_share_of_each_cycle_above_the_centre(double width)
    {
        var x = Wave(Waveform.Square, 100, 44100, width);
        // Reduces to (peak + min) / 2, the middle between the two levels; with the mean held at
        // zero, a narrow pulse sits further above zero than below it.
        double mid = (SignalStats.Peak(x) + -x.Min()) / 2 - (-x.Min());
        int above = x.Count(v => v > mid);
        Assert.InRange(above / (double)x.Length, width - 0.01, width + 0.01);
        Assert.InRange(Math.Abs(SignalStats.Mean(x)), 0, 0.01);
    }

    [Theory]
    [InlineData(Waveform.White)]
    [InlineData(Waveform.Pink)]
    [InlineData(Waveform.Brown)]
    [InlineData(Waveform.Crackle)]
    public void Noise_is_the_same_for_a_seed_and_different_for_another(Waveform wave)
    {
        var a = Wave(wave, 1, 20000, seed: 42);
        var b = Wave(wave, 1, 20000, seed: 42);
        var c = Wave(wave, 1, 20000, seed: 43);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        // Guards against output that is repeatable but almost silent.
        Assert.True(SignalStats.Rms(a) > 0.01);
    }

    [Fact]
    public void Noise_colours_darken_from_white_to_pink_to_brown()
    {
        double Centroid(Waveform w) => SignalStats.Centroid(SignalStats.PowerSpectrum(Wave(w, 1, 88200)), Rate);
        double white = Centroid(Waveform.White), pink = Centroid(Waveform.Pink), brown = Centroid(Waveform.Brown);
        Assert.InRange(white, 10000, 12000); // flat to 22 kHz: centre near 11 kHz
        Assert.True(pink < white * 0.6, $"pink {pink} vs white {white}");
        Assert.True(brown < pink * 0.5, $"brown {brown} vs pink {pink}");
    }

    /// <summary>
    /// Measures the gain at one frequency as output RMS over input RMS. The filter overwrites its
    /// buffer, so it gets a clone and x stays as the reference; the first 0.1 s is left out of
    /// both.
    /// </summary>
    private static double GainDb(FilterFx filter, double hz)
    {
        var x = TestAudio.Sine(hz, 44100);
        var y = (float[])x.Clone();
        StateVariableFilter.Apply(y, filter, Rate);
        // Skip the filter's settling at the start.
        return SignalStats.ToDb(SignalStats.Rms(y.AsSpan(4410)) / SignalStats.Rms(x.AsSpan(4410)));
    }

    [Theory]
    [InlineData(FilterType.LowPass, 2, 200, -0.5, 0.5)]
    [InlineData(FilterType.LowPass, 2, 1000, -3.5, -2.5)]
    [InlineData(FilterType.LowPass, 2, 8000, -40, -27)]
    [InlineData(FilterType.LowPass, 4, 8000, -80, -50)]
    [InlineData(FilterType.HighPass, 2, 8000, -0.5, 0.5)]
    [InlineData(FilterType.HighPass, 2, 125, -40, -27)]
    [InlineData(FilterType.BandPass, 2, 1000, -0.5, 0.5)]
    [InlineData(FilterType.BandPass, 2, 4000, -30, -10)]
    [InlineData(FilterType.Notch, 2, 1000, -300, -30)]
    [InlineData(FilterType.Notch, 2, 8000, -1, 0.5)]
    public void Filters_at_1kHz_pass_and_cut_where_they_should(FilterType type, int poles, double hz, double minDb, double maxDb)
    {
        // A Q of 0.707 gives -3 dB at the cutoff without a resonant bump. 8000 and 125 Hz lie
        // three octaves from it, so two poles at 12 dB per octave cut about 36 dB and four about
        // 72 dB.
        var filter = new FilterFx(type, Curve.Constant(1000, true), type is FilterType.BandPass or FilterType.Notch ? 2 : 0.707, poles);
        Assert.InRange(GainDb(filter, hz), minDb, maxDb);
    }

    [Fact]
    public void A_cutoff_envelope_opens_the_filter_over_time()
    {
        var x = TestAudio.Sine(3000, 44100);
        // The cutoff rises geometrically, 200 × 60^t Hz. It stays below about 350 Hz in the early
        // window and is past 5600 Hz in the late one, crossing the 3000 Hz tone near 0.66 s.
        var filter = new FilterFx(FilterType.LowPass, new Curve([(0, 200), (1, 12000)], true), 0.707, 4);
        StateVariableFilter.Apply(x, filter, Rate);
        double early = SignalStats.Rms(x.AsSpan(2000, 4000));
        double late = SignalStats.Rms(x.AsSpan(36000, 4000));
        Assert.True(early < 0.01, $"early {early}");
        Assert.InRange(late, 0.45, 0.75);
    }

    /// <summary>
    /// The attack is linear, while the expected decay and release levels follow a cube of the time
    /// left: halfway through release, 0.5 × 0.5³ = 0.0625, and halfway through decay to zero, 0.5³
    /// = 0.125.
    /// </summary>
    [Theory]
    // a, d, s, r, gate, time -> level
    [InlineData(0.1, 0.2, 0.5, 0.3, 1.0, 0.05, 0.5)]
    [InlineData(0.1, 0.2, 0.5, 0.3, 1.0, 0.1, 1.0)]
    [InlineData(0.1, 0.2, 0.5, 0.3, 1.0, 0.3, 0.5)]
    [InlineData(0.1, 0.2, 0.5, 0.3, 1.0, 0.9, 0.5)]
    [InlineData(0.1, 0.2, 0.5, 0.3, 1.0, 1.15, 0.0625)]
    [InlineData(0.1, 0.2, 0.5, 0.3, 1.0, 1.29, 0.0)]
    [InlineData(0.1, 0.2, 0.0, 0.3, 1.0, 0.2, 0.125)]
    public void Adsr_follows_attack_decay_sustain_release(double a, double d, double s, double r, double gate, double t, double level)
    {
        var env = EnvelopeRenderer.Render(new AdsrEnvelope(a, d, s, r), gate, Rate);
        Assert.Equal(level, env[(int)Math.Round(t * Rate)], 2);
    }

    /// <summary>
    /// Normally the length is gate + release, 1.0 + 0.3. With zero sustain the sound is over after
    /// attack + decay, 0.21 s, unless the gate closes first, as in the last case: 0.1 + 0.3 = 0.4.
    /// </summary>
    [Theory]
    [InlineData(0.1, 0.2, 0.5, 0.3, 1.0, 1.3)]
    [InlineData(0.01, 0.2, 0.0, 0.3, 1.0, 0.21)]
    [InlineData(0.01, 0.2, 0.0, 0.3, 0.1, 0.4)]
    public void Adsr_lasts_through_its_release_or_ends_when_it_has_decayed(double a, double d, double s, double r, double gate, double seconds) =>
        Assert.Equal(seconds, EnvelopeRenderer.Render(new AdsrEnvelope(a, d, s, r), gate, Rate).Length / Rate, 3);

    [Fact]
    public void A_point_envelope_joins_its_points_and_ends_at_the_last()
    {
        // The gate of 99 s has no influence: the last point alone sets the length.
        var env = EnvelopeRenderer.Render(new PointEnvelope(new Curve([(0, 0), (0.1, 1), (0.3, 0.5), (0.5, 0)], false)), 99, Rate);
        Assert.Equal(0.5, env.Length / Rate, 3);
        Assert.Equal(0.5, env[(int)(0.05 * Rate)], 3);
        Assert.Equal(0.75, env[(int)(0.2 * Rate)], 3);
        Assert.Equal(0.25, env[(int)(0.4 * Rate)], 3);
    }

    [Fact]
    public void A_log_curve_glides_evenly_in_pitch()
    {
        var c = new Curve([(0, 220), (1, 880)], true);
        // Halfway on a log curve is the geometric mean, √(220 × 880) = 440, against 550 on a
        // linear one. Times outside the points hold the nearest end value.
        Assert.Equal(440, c.Evaluate(0.5), 6);
        Assert.Equal(220, c.Evaluate(-1), 6);
        Assert.Equal(880, c.Evaluate(5), 6);
        var linear = new Curve([(0, 220), (1, 880)], false);
        Assert.Equal(550, linear.Evaluate(0.5), 6);
    }

    [Fact]
    public void Vibrato_swings_the_pitch_by_its_depth()
    {
        var freq = new float[44100];
        Array.Fill(freq, 440f);
        Modulation.Vibrato(freq, new VibratoSettings(5, 1, 0), Rate);
        // A depth of 1 is one semitone each way, so the extremes are about 466.2 and 415.3 Hz.
        Assert.InRange(freq.Max(), 440 * Math.Pow(2, 1 / 12.0) * 0.999, 440 * Math.Pow(2, 1 / 12.0) * 1.001);
        Assert.InRange(freq.Min(), 440 / Math.Pow(2, 1 / 12.0) * 0.999, 440 / Math.Pow(2, 1 / 12.0) * 1.001);
    }

    [Fact]
    public void Delay_repeats_the_sound_after_its_time()
    {
        var x = new float[44100];
        x[0] = 1;
        // The result must be reassigned, since room for the echoes means a longer array.
        x = Effects.Apply(x, [new DelayFx(0.25, 0.5, 1, 22000)], Rate, 0);
        int first = Array.FindIndex(x, 1, v => Math.Abs(v) > 0.2);
        Assert.Equal((int)(0.25 * Rate), first);
        // Starting ten samples on keeps the first echo from being found again.
        int second = Array.FindIndex(x, first + 10, v => Math.Abs(v) > 0.2);
        Assert.InRange(second, (int)(0.5 * Rate) - 2, (int)(0.5 * Rate) + 2);
        Assert.True(x.Length > 44100, "the echo tail grows the buffer");
    }

    [Fact]
    public void Reverb_spreads_an_impulse_into_a_decaying_tail()
    {
        var x = new float[(int)(2 * Rate)];
        x[0] = 1;
        // Growth is off, so the tail is written into x itself and the return value can be dropped.
        // Both windows start after the impulse and measure only the reverb.
        Effects.Apply(x, [new ReverbFx(0.6, 0.4, 1)], Rate, 0, grow: false);
        double early = SignalStats.Rms(x.AsSpan((int)(0.05 * Rate), 4410));
        double late = SignalStats.Rms(x.AsSpan((int)(1.2 * Rate), 4410));
        Assert.True(early > 0.001, $"early {early}");
        Assert.True(late < early * 0.3, $"late {late} vs early {early}");
    }

    [Fact]
    public void Crush_quantises_to_its_bits_and_holds_at_its_rate()
    {
        var x = TestAudio.Sine(100, 4410, 0.9);
        Effects.Apply(x, [new CrushFx(3, 4410)], Rate, 0, grow: false);
        Assert.True(x.Distinct().Count() <= 9, "3 bits give at most 9 levels");
        // Holding at 4410 Hz in 44100 Hz audio repeats each value for ten samples, so every group
        // of ten must be exactly equal.
        for (int i = 0; i < 4400; i += 10)
            for (int k = 1; k < 10; k++) Assert.Equal(x[i], x[i + k]);
    }
}

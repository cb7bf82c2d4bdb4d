using SoundSynth.Analysis;
using SoundSynth.Definitions;
using SoundSynth.Rendering;

namespace SoundSynth.Tests;

public class VoiceAndMusicTests
{
    private const double Rate = TestAudio.Rate;

    private static float[] Vowel(Vowel vowel, double pitch = 110, string preset = "man") =>
        VoiceRenderer.RenderLayer(new VoiceLayer
        {
            Preset = preset, Pitch = Curve.Constant(pitch, true), Vowels = [(0, vowel)], Jitter = 0, Shimmer = 0,
            FormantShift = Curve.Constant(VoicePresets.All[preset].Shift, true), Tilt = VoicePresets.All[preset].Tilt,
            Breath = Curve.Constant(0), Envelope = AdsrEnvelope.Default,
        }, 1.0, 1, Rate, 5);

    [Theory]
    [InlineData(Definitions.Vowel.A)]
    [InlineData(Definitions.Vowel.I)]
    [InlineData(Definitions.Vowel.U)]
    [InlineData(Definitions.Vowel.E)]
    public void A_vowel_has_its_energy_at_its_first_two_formants(Vowel vowel)
    {
        var spec = SignalStats.PowerSpectrum(Vowel(vowel), 8192);
        double f1 = Formants.Frequency(vowel, 0), f2 = Formants.Frequency(vowel, 1);
        // Around each formant the spectrum stands well above the dip halfway between them
        // (or, for close formants, above the valley past F2).
        double atF1 = TestAudio.Near(spec, f1, 60), atF2 = TestAudio.Near(spec, f2, 60);
        double valley = f2 - f1 > 600 ? TestAudio.Near(spec, (f1 + f2) / 2, 60) : TestAudio.Near(spec, f2 + 500, 60);
        Assert.True(atF1 > 4 * valley, $"F1 {atF1:E2} vs valley {valley:E2}");
        Assert.True(atF2 > 2 * valley, $"F2 {atF2:E2} vs valley {valley:E2}");
    }

    [Fact]
    public void Vowels_differ_where_their_formants_differ()
    {
        var a = SignalStats.PowerSpectrum(Vowel(Definitions.Vowel.A), 8192);
        var i = SignalStats.PowerSpectrum(Vowel(Definitions.Vowel.I), 8192);
        // "ee" has a high second formant near 2.3 kHz, "ah" a high first formant near 730 Hz.
        Assert.True(TestAudio.Near(i, 2250, 150) > 3 * TestAudio.Near(a, 2250, 150));
        Assert.True(TestAudio.Near(a, 730, 100) > 3 * TestAudio.Near(i, 730, 100));
    }

    [Theory]
    [InlineData(110, "man")]
    [InlineData(240, "woman")]
    [InlineData(400, "child")]
    public void The_voice_sings_at_its_pitch(double pitch, string preset)
    {
        var x = Vowel(Definitions.Vowel.O, pitch, preset);
        Assert.InRange(TestAudio.PitchByAutocorrelation(x.AsSpan(2000).ToArray()), pitch * 0.98, pitch * 1.02);
    }

    [Fact]
    public void A_smaller_speaker_moves_the_formants_up()
    {
        var man = SignalStats.PowerSpectrum(Vowel(Definitions.Vowel.A, 150, "man"), 8192);
        var child = SignalStats.PowerSpectrum(Vowel(Definitions.Vowel.A, 150, "child"), 8192);
        Assert.True(SignalStats.Centroid(child, Rate) > SignalStats.Centroid(man, Rate) * 1.15);
    }

    [Fact]
    public void Breath_turns_the_voice_into_a_whisper()
    {
        static VoiceLayer Layer(double breath) => new()
        {
            Pitch = Curve.Constant(120, true), Vowels = [(0, Definitions.Vowel.A)], Breath = Curve.Constant(breath),
            Jitter = 0, Shimmer = 0, Envelope = AdsrEnvelope.Default,
        };
        var voiced = VoiceRenderer.RenderLayer(Layer(0), 0.5, 1, Rate, 1);
        var whisper = VoiceRenderer.RenderLayer(Layer(1), 0.5, 1, Rate, 1);
        // A voiced tone repeats each period; a whisper does not.
        Assert.True(Periodicity(voiced) > 0.9, $"voiced {Periodicity(voiced)}");
        Assert.True(Periodicity(whisper) < 0.3, $"whisper {Periodicity(whisper)}");
    }

    private static double Periodicity(float[] x)
    {
        int lag = (int)Math.Round(Rate / 120);
        double num = 0, a = 0, b = 0;
        for (int i = 2000; i < 2000 + 8000; i++)
        {
            num += x[i] * x[i + lag];
            a += x[i] * x[i];
            b += x[i + lag] * x[i + lag];
        }
        return num / Math.Sqrt(a * b);
    }

    private static MusicLayer Music(string tracks, double swing = 0) =>
        (MusicLayer)TestAudio.Bank($$$"""
            clips:
              - name: bgm_t
                layers:
                  - music: 120
                    swing: {{{swing}}}
                    instruments:
                      beep: {wave: sine, env: {a: 0.001, d: 0.05, s: 0, r: 0.01}}
                    tracks:
            {{{tracks}}}
            """).Definition("bgm_t").Layers[0];

    [Theory]
    // pattern, swing, expected onsets in beats (120 bpm: one beat = 22050 samples)
    [InlineData("C5 4 r 4 C5 8 C5 8 C5 4", 0.0, new[] { 0.0, 2, 2.5, 3 })]
    [InlineData("C5 8 C5 8 C5 8 C5 8", 0.0, new[] { 0.0, 0.5, 1, 1.5 })]
    [InlineData("C5 8 C5 8 C5 8 C5 8", 1.0 / 3, new[] { 0.0, 2.0 / 3, 1, 5.0 / 3 })]
    [InlineData("[ C5 8t ]x3 C5 4", 0.0, new[] { 0.0, 1.0 / 3, 2.0 / 3, 1 })]
    [InlineData("C5 4 C5 4", 0.5, new[] { 0.0, 1 })]
    public void Notes_start_on_the_exact_samples_of_their_beats(string notes, double swing, double[] beats)
    {
        var music = Music($"          - {{inst: beep, notes: \"{notes}\"}}", swing);
        var expected = beats.Select(b => (int)Math.Round(b * 22050)).ToList();
        var computed = music.Tracks[0].Events.Select(e => MusicRenderer.OnsetSample(music, e.StartBeat, Rate)).ToList();
        Assert.Equal(expected, computed);

        // And in the rendered audio: each note's sound starts right there.
        var (left, _) = MusicRenderer.Render(music, Rate, 1);
        var heard = TestAudio.Onsets(left);
        Assert.Equal(expected.Count, heard.Count);
        for (int i = 0; i < expected.Count; i++) Assert.InRange(heard[i], expected[i], expected[i] + 8);
    }

    [Fact]
    public void Drum_hits_land_on_their_beats_and_tracks_play_together()
    {
        var music = Music("""
                      - {drums: "k 4 r 4 s 4 r 4"}
                      - {inst: beep, notes: "r 4 C6 4 r 2", pan: 1}
            """);
        var (left, right) = MusicRenderer.Render(music, Rate, 3);
        Assert.Equal([0, 2 * 22050], TestAudio.Onsets(left, 0.2).Select(o => (int)Math.Round(o / 22050.0) * 22050));
        // Panned hard right, the beep sits only in the right channel, at beat 1.
        double beepLeft = SignalStats.Rms(left.AsSpan(22050, 2000)), beepRight = SignalStats.Rms(right.AsSpan(22050, 2000));
        Assert.True(beepRight > 0.1 && beepLeft < beepRight * 0.01, $"left {beepLeft} right {beepRight}");
    }

    [Fact]
    public void A_note_sounds_at_its_pitch_and_transpose_shifts_it()
    {
        var music = Music("""
                      - {inst: beep, notes: "A4 1", octave: 1}
            """);
        var (left, _) = MusicRenderer.Render(music, Rate, 1);
        Assert.InRange(TestAudio.PitchByAutocorrelation(left), 875, 885);
    }
}

/*
 * Tests how YAML sound definitions are read into a SoundBank and how mistakes in them are
 * reported. One valid document is checked setting by setting, and a table of broken ones is
 * checked for the file, line and words of the problem. Further tests cover several sources at
 * once: problems gathered across files, a name defined twice, and a folder loaded from disk.
 * Reported positions are part of what is tested, so adding or removing a line in a YAML text here
 * shifts the line numbers expected from it.
 */
using SoundSynth.Definitions;

namespace SoundSynth.Tests;

public class DefinitionParsingTests
{
    private const string Valid = """
        clips:
          - name: effect_beep
            length: 0.5
            gain: -3
            layers:
              - tone: square
                width: 0.25
                freq: [[0, A4], [0.2, 880]]
                env: {a: 0.01, d: 0.1, s: 0.5, r: 0.05}
                fx: [{lowpass: 2000, q: 1}, {delay: 0.1, feedback: 0.2}]
              - voice: woman
                at: 0.1
                vowels: [[0, a], [0.2, i]]
          - name: bgm_loop
            channels: 2
            loop: true
            layers:
              - music: 120
                instruments:
                  lead: {wave: saw, env: {a: 0.01, d: 0.1, s: 0.5, r: 0.1}}
                tracks:
                  - {inst: lead, notes: "C4 4 E4 4 G4 2"}
                  - {drums: "k 4 s 4 k 4 s 4"}
        """;

    [Fact]
    public void A_valid_file_gives_every_clip_with_its_settings()
    {
        var bank = TestAudio.Bank(Valid);
        // effect_beep comes first in the text, so this also shows that Names is sorted rather than
        // in file order.
        Assert.Equal(["bgm_loop", "effect_beep"], bank.Names);

        var beep = bank.Definition("effect_beep");
        Assert.Equal(0.5, beep.Length);
        Assert.Equal(-3, beep.GainDb);
        Assert.Equal(ClipKind.Effect, beep.Kind);
        Assert.Equal("test.yaml:2", beep.Where);
        var tone = Assert.IsType<ToneLayer>(beep.Layers[0]);
        Assert.Equal(Waveform.Square, tone.Oscillator.Wave);
        // A curve is a list of [time, value] points, and the note name A4 becomes 440 Hz. At 0.2 s
        // the curve has reached its second point, 880.
        Assert.Equal(440, tone.Frequency.Evaluate(0), 6);
        Assert.Equal(880, tone.Frequency.Evaluate(0.2), 6);
        Assert.Equal(new AdsrEnvelope(0.01, 0.1, 0.5, 0.05), tone.Envelope);
        Assert.IsType<FilterFx>(tone.Fx[0]);
        Assert.IsType<DelayFx>(tone.Fx[1]);
        var voice = Assert.IsType<VoiceLayer>(beep.Layers[1]);
        Assert.Equal(0.1, voice.At);
        Assert.Equal([(0.0, Vowel.A), (0.2, Vowel.I)], voice.Vowels);

        // The numbers after the notes are note values: 4 is a quarter, 2 a half. The lead has two
        // quarters and a half, the drums four quarters, so both last 4 beats. At 120 beats a
        // minute a beat is 0.5 s, which gives the 2.0 s expected as the length.
        var loop = bank.Definition("bgm_loop");
        Assert.True(loop.Loop);
        Assert.Equal(2, loop.Channels);
        Assert.Equal(ClipKind.Music, loop.Kind);
        // No length given: the music's own 4 beats at 120 bpm.
        Assert.Equal(2.0, loop.Length, 9);
        var music = Assert.IsType<MusicLayer>(loop.Layers[0]);
        Assert.Equal(2, music.Tracks.Count);
        Assert.True(music.Tracks[1].IsDrums);
    }

    public static TheoryData<string, string, string> Malformed => new()
    {
        // yaml, expected "file:line:" prefix, expected words in the message
        { "clips:\n  - name: effect_a\n    length: 1\n    layers:\n      - tone: sine\n        frq: 440\n", "t.yaml:6:", "unknown key 'frq'" },
        { "clips:\n  - length: 1\n    layers:\n      - tone: noise\n", "t.yaml:2:", "clip without a name" },
        { "clips:\n  - name: effect_a\n    length: 1\n    layers:\n      - tone: sine\n", "t.yaml:5:", "needs a freq" },
        { "clips:\n  - name: effect_a\n    length: 1\n    layers:\n      - tone: sinus\n        freq: 1\n", "t.yaml:5:", "unknown waveform 'sinus'" },
        { "clips:\n  - name: effect_a\n    length: 1\n    layers:\n      - tone: pink\n        freq: 440\n", "t.yaml:6:", "noise has no pitch" },
        { "clips:\n  - name: effect_a\n    length: 1\n    layers:\n      - tone: sine\n        freq: H4\n", "t.yaml:6:", "freq" },
        { "clips:\n  - name: effect_a\n    length: 1\n    layers:\n      - tone: sine\n        freq: [[0.5, 100], [0.1, 200]]\n", "t.yaml:6:", "time order" },
        { "clips:\n  - name: effect_a\n    length: 1\n    layers:\n      - tone: sine\n        freq: 100\n        at: 2\n", "t.yaml:5:", "after the clip's end" },
        { "clips:\n  - name: effect_a\n    length: 1\n    layers:\n      - voice: robot\n", "t.yaml:5:", "unknown voice 'robot'" },
        { "clips:\n  - name: effect_a\n    length: 1\n    layers:\n      - voice: man\n        vowels: [[0, y]]\n", "t.yaml:6:", "unknown vowel 'y'" },
        { "clips:\n  - name: effect_a\n    length: 1\n    layers:\n      - tone: noise\n        fx: [{chorus: 1}]\n", "t.yaml:6:", "unknown effect" },
        { "clips:\n  - name: effect_a\n    length: 1\n    layers:\n      - tone: noise\n        fx: [{lowpass: 100, highpass: 50}]\n", "t.yaml:6:", "one effect per entry" },
        { "clips:\n  - name: effect_a\n    length: 1\n    layers:\n      - tone: noise\n        env: [[0, 1], [0.5, 0]]\n        dur: 0.2\n", "t.yaml:5:", "dur has no effect" },
        { "clips:\n  - name: effect_a\n    layers:\n      - tone: noise\n", "t.yaml:2:", "needs a length" },
        { "clips:\n  - name: sfx_a\n    length: 1\n    layers:\n      - tone: noise\n", "t.yaml:2:", "must begin with bgm_ or effect_" },
        { "clips:\n  - name: effect_a\n    length: 1\n    layers: []\n", "t.yaml:4:", "non-empty 'layers'" },
        { "clips:\n  - name: effect_a\n    length: 1\n    layers:\n      - tone: noise\n        music: 120\n", "t.yaml:5:", "exactly one of" },
        { "clips:\n  - name: bgm_a\n    layers:\n      - music: 120\n        tracks:\n          - {inst: piano, notes: \"C4 4\"}\n", "t.yaml:6:", "unknown instrument 'piano'" },
        { "clips:\n  - name: bgm_a\n    layers:\n      - music: 120\n        instruments:\n          p: {wave: sine}\n        tracks:\n          - {inst: p, notes: \"C4 4 X9 4\"}\n", "t.yaml:8:", "bad note 'X9'" },
        { "clips:\n  - name: bgm_a\n    layers:\n      - music: 120\n        tracks:\n          - {drums: \"k 4 q 4\"}\n", "t.yaml:6:", "unknown drum 'q'" },
        { "clips:\n  - name: bgm_a\n    layers:\n      - music: 120\n        tracks:\n          - {drums: \"k 3\"}\n", "t.yaml:6:", "bad length '3'" },
        { "clips:\n  - name: bgm_a\n    layers:\n      - music: 120\n        tracks:\n          - {drums: \"$verse\"}\n", "t.yaml:6:", "unknown phrase '$verse'" },
        { "clips:\n  - name: effect_a\n    length: [1]\n    layers:\n      - tone: noise\n", "t.yaml:3:", "length must be a number" },
        { "clips:\n  - name: effect_a\n    length: 1\n    channels: 3\n    layers:\n      - tone: noise\n", "t.yaml:4:", "channels must be from 1 to 2" },
        { "clips:\n  - name: effect_a\n    length: 1: 2\n    layers:\n      - tone: noise\n", "t.yaml:3:", "While scanning" },
        { "sounds: []\n", "t.yaml:1:", "missing 'clips'" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_definition_is_reported_with_its_file_and_line(string yaml, string where, string words)
    {
        // Building the bank is enough to raise the error; nothing has to be rendered. The place
        // and the words must stand in the same problem, so a right line with a wrong reason fails.
        // Other problems in the list are allowed.
        var ex = Assert.Throws<SoundDefinitionException>(() => TestAudio.Bank(yaml, "t.yaml"));
        Assert.Contains(ex.Problems, p => p.StartsWith(where, StringComparison.Ordinal) && p.Contains(words, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_problem_in_every_file_is_collected_before_throwing()
    {
        // The first source has one mistake and the second has two, in different layers. Reading
        // must therefore go on both after a bad layer and after a bad file. The exact count of 3
        // also rules out repeats and follow-on problems caused by the first ones.
        const string a = "clips:\n  - name: effect_x\n    length: 1\n    layers:\n      - tone: sine\n        freq: 100\n        volme: 1\n";
        const string b = "clips:\n  - name: effect_y\n    length: 1\n    layers:\n      - tone: saw\n      - tone: noise\n        fx: [{reverb: 2}]\n";
        var ex = Assert.Throws<SoundDefinitionException>(() => SoundBank.FromSources([("a.yaml", a), ("b.yaml", b)]));
        Assert.Equal(3, ex.Problems.Count);
        Assert.Contains(ex.Problems, p => p.StartsWith("a.yaml:7:") && p.Contains("volme"));
        Assert.Contains(ex.Problems, p => p.StartsWith("b.yaml:5:") && p.Contains("needs a freq"));
        Assert.Contains(ex.Problems, p => p.StartsWith("b.yaml:7:") && p.Contains("reverb size"));
        Assert.Contains("3 problems", ex.Message);
    }

    [Fact]
    public void A_name_defined_twice_points_at_both_places()
    {
        const string a = "clips:\n  - name: effect_x\n    length: 1\n    layers:\n      - tone: noise\n";
        const string b = "clips:\n  - name: effect_z\n    length: 1\n    layers:\n      - tone: noise\n  - name: effect_x\n    length: 1\n    layers:\n      - tone: noise\n";
        var ex = Assert.Throws<SoundDefinitionException>(() => SoundBank.FromSources([("a.yaml", a), ("b.yaml", b)]));
        var problem = Assert.Single(ex.Problems);
        Assert.Equal("b.yaml:6: clip 'effect_x' is already defined at a.yaml:2", problem);
    }

    [Fact]
    public void Load_reads_every_yaml_file_under_the_folder_and_ignores_other_files()
    {
        // A fresh GUID in the name keeps runs at the same time out of each other's folder. The
        // subfolder is there to show that the search goes below the top level.
        string dir = Path.Combine(Path.GetTempPath(), "soundsynth-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "more"));
        try
        {
            File.WriteAllText(Path.Combine(dir, "a.yaml"), "clips:\n  - name: effect_a\n    length: 0.2\n    layers:\n      - tone: noise\n");
            File.WriteAllText(Path.Combine(dir, "more", "b.yml"), "clips:\n  - name: effect_b\n    length: 0.2\n    layers:\n      - tone: sine\n        freq: 300\n");
            // The open bracket makes this invalid as YAML, so reading the file by mistake would be
            // likely to show up as a problem.
            File.WriteAllText(Path.Combine(dir, "notes.txt"), "not a definition: [");
            var bank = SoundBank.Load(dir);
            Assert.Equal(["effect_a", "effect_b"], bank.Names);
            // Where holds the path relative to the loaded folder, with a forward slash whatever
            // the platform's separator is.
            Assert.Equal("more/b.yml:2", bank.Definition("effect_b").Where);

            // Overwrites the same file without its freq, so that the second Load, which has to
            // read the disk again, fails. The error must name the subfolder too, and a.yaml must
            // add no problem of its own.
            File.WriteAllText(Path.Combine(dir, "more", "b.yml"), "clips:\n  - name: effect_b\n    length: 0.2\n    layers:\n      - tone: sine\n");
            var ex = Assert.Throws<SoundDefinitionException>(() => SoundBank.Load(dir));
            Assert.StartsWith("more/b.yml:5:", Assert.Single(ex.Problems));
        }
        finally
        {
            // Runs when an assertion fails as well, so no folder is left behind; true removes the
            // contents with it.
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Unknown_clip_names_are_refused()
    {
        var bank = TestAudio.Bank(Valid);
        // Contains answers false for an unknown name, while Render throws. Assert.Throws accepts
        // exactly KeyNotFoundException, so a derived type would fail too.
        Assert.False(bank.Contains("effect_missing"));
        Assert.Throws<KeyNotFoundException>(() => bank.Render("effect_missing"));
    }
}

/*
 * Checks the text notation for notes and drums by feeding NotePattern short strings and comparing
 * beats, keys and error texts with values worked out by hand. The single-token parsers signal bad
 * input with null, while the full parser adds messages to a list the caller passes in, so tests of
 * valid patterns first assert that this list is empty. Beats are quarter notes, and start times
 * accumulate from the pattern's beginning.
 */
using SoundSynth.Definitions;
using SoundSynth.Parsing;

namespace SoundSynth.Tests;

public class NotePatternTests
{
    private static readonly Dictionary<string, string> NoPhrases = new();

    [Theory]
    [InlineData("4", 1.0)]
    [InlineData("1", 4.0)]
    [InlineData("8", 0.5)]
    [InlineData("16", 0.25)]
    [InlineData("4.", 1.5)]
    [InlineData("2..", 3.5)]
    [InlineData("8t", 1.0 / 3)]
    [InlineData("2+8", 2.5)]
    [InlineData("1.+1.", 12.0)]
    [InlineData("3", null)]
    [InlineData("4x", null)]
    [InlineData("", null)]
    [InlineData("+4", null)]
    public void Lengths_are_note_values_in_beats(string token, double? beats)
    {
        // A dot adds half of the value before it, so "2.." is 2 + 1 + 0.5 = 3.5 beats, and "+"
        // ties lengths: "1.+1." is 6 + 6 = 12.
        var parsed = NotePattern.ParseLength(token);
        if (beats is null) Assert.Null(parsed);
        else Assert.Equal(beats.Value, parsed!.Value, 9);
    }

    /// <summary>
    /// The number is 12 × (octave + 1) plus the semitone, with accidentals free to cross the
    /// octave: B#3 is 48 + 11 + 1 = 60, the same key as C4.
    /// </summary>
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("C#4", 61)]
    [InlineData("Db4", 61)]
    [InlineData("Bb3", 58)]
    [InlineData("B#3", 60)]
    [InlineData("c5", 72)]
    [InlineData("C-1", 0)]
    [InlineData("H4", null)]
    [InlineData("C", null)]
    [InlineData("C44", null)]
    public void Note_names_map_to_midi_numbers(string name, int? midi) =>
        Assert.Equal(midi, NotePattern.ParseNoteName(name));

    [Fact]
    public void A4_is_440_Hz_and_an_octave_doubles() 
    {
        Assert.Equal(440, NotePattern.MidiToHz(69), 9);
        Assert.Equal(880, NotePattern.MidiToHz(81), 9);
        // Middle C lies nine semitones below A4: 440 × 2^(-9/12) ≈ 261.6256.
        Assert.Equal(261.6256, NotePattern.MidiToHz(60), 3);
    }

    [Fact]
    public void Notes_rests_chords_and_velocities_land_on_the_beat_grid()
    {
        var errors = new List<string>();
        var (events, beats) = NotePattern.Parse("C4 4 r 8 E4+G4@0.5 8 | [ A4 16 B4 16 ]x3 C5 2.", false, NoPhrases, errors);
        Assert.Empty(errors);
        Assert.Equal(1 + 0.5 + 0.5 + 6 * 0.25 + 3, beats, 9);
        // The rest takes time but yields no event, and a chord is one event: 1 + 1 + 3 × 2 + 1 =
        // 9.
        Assert.Equal(9, events.Count);
        // Record equality would compare Keys as a collection object rather than by its contents,
        // hence the comparer.
        Assert.Equal(new NoteEvent(0, 1, [60], 1), events[0] with { Keys = events[0].Keys }, new EventComparer());
        Assert.Equal(1.5, events[1].StartBeat, 9);
        Assert.Equal([64, 67], events[1].Keys);
        Assert.Equal(0.5, events[1].Velocity);
        double[] repeatStarts = [2.0, 2.25, 2.5, 2.75, 3.0, 3.25];
        Assert.Equal(repeatStarts, events.Skip(2).Take(6).Select(e => Math.Round(e.StartBeat, 9)));
        Assert.Equal([69, 71, 69, 71, 69, 71], events.Skip(2).Take(6).Select(e => e.Keys[0]));
        Assert.Equal(3.5, events[8].StartBeat, 9);
        Assert.Equal(3, events[8].LengthBeats, 9);
    }

    [Fact]
    public void Nested_repeats_and_phrases_expand_in_place()
    {
        var phrases = new Dictionary<string, string> { ["hit"] = "k 8 h 8" };
        var errors = new List<string>();
        // With true the tokens are read as drums, so Keys hold DrumKind values. One inner pass
        // lasts 2 × 1 + 1 = 3 beats and gives five events; the outer repeat doubles both.
        var (events, beats) = NotePattern.Parse("[ [ $hit ]x2 s 4 ]x2", true, phrases, errors);
        Assert.Empty(errors);
        Assert.Equal(6, beats, 9);
        Assert.Equal(10, events.Count);
        Assert.Equal([(int)DrumKind.Kick, (int)DrumKind.Hat, (int)DrumKind.Kick, (int)DrumKind.Hat, (int)DrumKind.Snare],
            events.Take(5).Select(e => e.Keys[0]));
        Assert.Equal(3, events[5].StartBeat, 9);
        Assert.Equal(5, events[9].StartBeat, 9);
    }

    [Theory]
    [InlineData("C4", "has no length")]
    [InlineData("C4 4 [ D4 4", "without a closing")]
    [InlineData("C4 4 ] D4 4", "without an opening")]
    [InlineData("C4@3 4", "bad velocity")]
    [InlineData("C4 5", "bad length '5'")]
    [InlineData("C4+Q4 4", "bad note 'Q4'")]
    public void Malformed_patterns_say_what_is_wrong(string text, string words)
    {
        var errors = new List<string>();
        NotePattern.Parse(text, false, NoPhrases, errors);
        // One matching message is enough; further errors from the same text don't fail the test.
        Assert.Contains(errors, e => e.Contains(words, StringComparison.Ordinal));
    }

    private sealed class EventComparer : IEqualityComparer<NoteEvent>
    {
        public bool Equals(NoteEvent? a, NoteEvent? b) =>
            a is not null && b is not null && a.StartBeat == b.StartBeat && a.LengthBeats == b.LengthBeats &&
            a.Velocity == b.Velocity && a.Keys.SequenceEqual(b.Keys);

        /// <summary>
        /// Hashing the start alone is enough, because events that compare equal share it.
        /// </summary>
        public int GetHashCode(NoteEvent e) => e.StartBeat.GetHashCode();
    }
}

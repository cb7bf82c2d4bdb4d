/*
 * Turns note text into events timed in beats, and converts note names and MIDI numbers. Parse
 * first puts phrase bodies in place of their names, then cuts the text into tokens, and
 * ParseSequence walks these and calls itself for bracketed groups. The token position is shared by
 * reference through that recursion, while the beat is passed in and returned. ParseLength and
 * ParseNoteName answer null for malformed input, and the calling code turns that into a message
 * and carries on.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using SoundSynth.Definitions;

namespace SoundSynth.Parsing;

/// <summary>
/// Reads note text such as "C4 8 E4 8 [ G4 4 r 4 ]x2 C4+E4+G4@0.6 2." into timed events.
/// Tokens come in pairs: what sounds, then for how long (4 = quarter note = one beat).
/// </summary>
public static partial class NotePattern
{
    /// <summary>
    /// The order of the alternatives matters: ']x2' is tried before ']', so a repeat count stays
    /// with its bracket. "[C4 8]x2" gives '[', 'C4', '8' and ']x2', with no spaces needed around
    /// brackets.
    /// </summary>
    [GeneratedRegex(@"\[|\]x\d+|\]|[^\s\[\]]+")]
    private static partial Regex TokenRegex();

    /// <summary>
    /// The first letter is the note and may be of either case; a following '#' or lower-case 'b'
    /// alters it. So "bb3" is B flat, and the octave is a single digit, perhaps negative.
    /// </summary>
    [GeneratedRegex(@"^([A-Ga-g])([#b]?)(-?\d)$")]
    private static partial Regex NoteRegex();

    /// <summary>
    /// Letters are case-sensitive. A new drum can't use 'r', because ParseSound takes a lone 'r' as
    /// a rest before it looks here.
    /// </summary>
    private static readonly Dictionary<char, DrumKind> DrumLetters = new()
    {
        ['k'] = DrumKind.Kick, ['s'] = DrumKind.Snare, ['h'] = DrumKind.Hat, ['o'] = DrumKind.OpenHat,
        ['c'] = DrumKind.Clap, ['t'] = DrumKind.LowTom, ['m'] = DrumKind.HighTom, ['b'] = DrumKind.Block,
        ['x'] = DrumKind.Crash, ['z'] = DrumKind.Shaker,
    };

    public static string DrumLetterList => string.Join(", ", DrumLetters.Select(p => $"{p.Key} = {p.Value}"));

    /// <summary>Parses the pattern; problems are added to errors (without a location).</summary>
    public static (List<NoteEvent> Events, double LengthBeats) Parse(
        string text, bool drums, IReadOnlyDictionary<string, string> phrases, List<string> errors)
    {
        // Phrases are expanded before tokens are cut, so a phrase may hold brackets or repeats.
        // Token numbers in messages therefore count the expanded text, without the bar lines
        // dropped below.
        var expanded = ExpandPhrases(text, phrases, errors);
        var tokens = new List<string>();
        foreach (Match m in TokenRegex().Matches(expanded))
            if (m.Value != "|") tokens.Add(m.Value);

        var events = new List<NoteEvent>();
        int pos = 0;
        double beat = ParseSequence(tokens, ref pos, 0, drums, events, errors, nested: false);
        return (events, beat);
    }

    private static string ExpandPhrases(string text, IReadOnlyDictionary<string, string> phrases, List<string> errors) =>
        Regex.Replace(text, @"\$([A-Za-z0-9_]+)", m =>
        {
            // The spaces keep the body from joining the text around it. An unknown phrase is
            // reported and leaves just a space, so the rest is still read.
            if (phrases.TryGetValue(m.Groups[1].Value, out var body)) return " " + body + " ";
            errors.Add($"unknown phrase '${m.Groups[1].Value}'");
            return " ";
        });

    /// <summary>
    /// Reads tokens from pos on and returns the beat reached. A nested call stops at the closing
    /// bracket without consuming it, because the caller needs that token for the repeat count.
    /// </summary>
    private static double ParseSequence(List<string> tokens, ref int pos, double beat, bool drums,
        List<NoteEvent> events, List<string> errors, bool nested)
    {
        while (pos < tokens.Count)
        {
            string t = tokens[pos];
            if (t == "[")
            {
                pos++;
                int firstEvent = events.Count;
                double start = beat;
                beat = ParseSequence(tokens, ref pos, beat, drums, events, errors, nested: true);
                int times = 1;
                if (pos < tokens.Count && tokens[pos].StartsWith(']'))
                {
                    if (tokens[pos].Length > 1) times = int.Parse(tokens[pos].AsSpan(2), CultureInfo.InvariantCulture);
                    pos++;
                }
                if (times < 1) { errors.Add("a repeat count must be at least 1"); times = 1; }
                // Repeats copy the group's events, each time moved by its span. "[ C4 4 D4 8 ]x3"
                // from beat 0 spans 1.5, so C4 falls on 0, 1.5 and 3, D4 on 1, 2.5 and 4, and the
                // next note on 4.5. lastEvent is fixed beforehand because the list grows inside
                // the loop.
                double span = beat - start;
                int lastEvent = events.Count;
                for (int r = 1; r < times; r++)
                    for (int e = firstEvent; e < lastEvent; e++)
                        events.Add(events[e] with { StartBeat = events[e].StartBeat + span * r });
                beat = start + span * times;
                continue;
            }
            if (t.StartsWith(']'))
            {
                if (nested) return beat;
                errors.Add($"']' without an opening '['");
                pos++;
                continue;
            }
            // Only the sound is skipped, so that a bracket after it is still handled on the next
            // pass. The beat doesn't move.
            if (pos + 1 >= tokens.Count || tokens[pos + 1] is "[" || tokens[pos + 1].StartsWith(']'))
            {
                errors.Add($"'{t}' has no length after it (token {pos + 1})");
                pos++;
                continue;
            }
            string lengthToken = tokens[pos + 1];
            double? len = ParseLength(lengthToken);
            if (len is null) errors.Add($"bad length '{lengthToken}' after '{t}' (token {pos + 2}); use 1, 2, 4, 8, 16 or 32, with '.' or 't', joined by '+'");
            var sound = ParseSound(t, drums, out double velocity, errors, pos + 1);
            // With a good length, the beat moves on even for a rest or a bad note, which keeps
            // later notes in their places. A bad length adds no event and no time.
            if (len is { } l)
            {
                if (sound is { Length: > 0 }) events.Add(new NoteEvent(beat, l, sound, velocity));
                beat += l;
            }
            pos += 2;
        }
        if (nested) errors.Add("'[' without a closing ']'");
        return beat;
    }

    /// <summary>Length in beats of "4", "8.", "8t", "2+8"; null if malformed.</summary>
    public static double? ParseLength(string token)
    {
        double total = 0;
        foreach (var part in token.Split('+'))
        {
            int i = 0;
            while (i < part.Length && char.IsDigit(part[i])) i++;
            // Refuses a part without leading digits, such as the empty one in "4+", and numbers
            // too large for an int. The next test also shuts out 0 before it is used as a divisor.
            if (i == 0 || !int.TryParse(part.AsSpan(0, i), NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return null;
            if (n is not (1 or 2 or 4 or 8 or 16 or 32 or 64)) return null;
            double beats = 4.0 / n;
            // The first dot adds half the plain length and each further dot half of the one
            // before: "4." is 1.5 beats and "4.." is 1.75. A 't' takes two thirds, so "8t" is 1/3,
            // and "2+8" adds up to 2.5.
            double add = beats / 2;
            foreach (char c in part.AsSpan(i))
            {
                if (c == '.') { beats += add; add /= 2; }
                else if (c == 't') beats *= 2.0 / 3.0;
                else return null;
            }
            total += beats;
        }
        return total;
    }

    /// <summary>
    /// Returns an empty array for a rest and null for a sound it can't read, after reporting the
    /// first bad part. Keys are MIDI numbers or, for drums, DrumKind values. A velocity after '@'
    /// applies to the whole chord.
    /// </summary>
    private static int[]? ParseSound(string token, bool drums, out double velocity, List<string> errors, int index)
    {
        velocity = 1;
        string body = token;
        int at = token.IndexOf('@');
        if (at >= 0)
        {
            body = token[..at];
            if (!double.TryParse(token.AsSpan(at + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out velocity) || velocity is < 0 or > 2)
            {
                errors.Add($"bad velocity in '{token}' (token {index}); use @0 to @2");
                velocity = 1;
            }
        }
        if (body is "r" or "-") return [];
        var parts = body.Split('+');
        var keys = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (drums)
            {
                if (parts[i].Length == 1 && DrumLetters.TryGetValue(parts[i][0], out var kind)) keys[i] = (int)kind;
                else { errors.Add($"unknown drum '{parts[i]}' (token {index}); drums are {DrumLetterList}"); return null; }
            }
            else
            {
                int? midi = ParseNoteName(parts[i]);
                if (midi is null) { errors.Add($"bad note '{parts[i]}' (token {index}); write a note like C4, F#3 or Bb5, or r for a rest"); return null; }
                keys[i] = midi.Value;
            }
        }
        return keys;
    }

    /// <summary>MIDI number of a name like "A4" (69), "C#3", "Bb-1"; null if malformed.</summary>
    public static int? ParseNoteName(string name)
    {
        var m = NoteRegex().Match(name);
        if (!m.Success) return null;
        int step = char.ToUpperInvariant(m.Groups[1].Value[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, _ => 11,
        };
        // May step outside the octave, which the sum below carries over correctly: Cb4 is 60 - 1 =
        // 59, the same as B3, and B#4 is 60 + 12 = 72, the same as C5.
        if (m.Groups[2].Value == "#") step++;
        else if (m.Groups[2].Value == "b") step--;
        int octave = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        return (octave + 1) * 12 + step;
    }

    /// <summary>
    /// Equal temperament around A4: 69 gives 440 Hz, 81 gives 880 and 57 gives 220. Fractions are
    /// allowed, so pitches between two keys can be converted as well.
    /// </summary>
    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
}

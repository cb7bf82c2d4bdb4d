/*
 * Turns a music layer into left and right buffers. Render walks the tracks, has RenderNotes or
 * RenderDrums build one mono buffer for each, runs the track's effects on it, and mixes with pan
 * and volume once the longest buffer is known. Both builders place sounds through OnsetSample, so
 * swing moves notes and drums alike. The buffers run past the piece's end to hold tails, and
 * nothing is wrapped here.
 */
using SoundSynth.Definitions;
using SoundSynth.Dsp;

namespace SoundSynth.Rendering;

/// <summary>Renders note tracks into a stereo pair; onsets land on exact samples of the beat grid.</summary>
internal static class MusicRenderer
{
    /// <summary>Beat position after swing: notes on the second half of each swing pair start later.</summary>
    public static double Swung(double beat, double swing, int swingUnit)
    {
        if (swing <= 0) return beat;
        double unit = 4.0 / swingUnit;
        double pair = 2 * unit;
        // The epsilon puts a beat that rounding left just under a pair boundary into the pair
        // starting there.
        double pairStart = Math.Floor(beat / pair + 1e-9) * pair;
        double inPair = beat - pairStart;
        // Within a pair, stretch the first unit and squeeze the second.
        double split = unit * (1 + swing);
        // With swingUnit 8 and swing 0.2, unit is 0.5 and split 0.6, so beat 0.5 moves to 0.6 and
        // beat 0.75 to 0.8, while pair starts stay put. Order holds for swing below 1; at 1 the
        // second half collapses onto the next pair.
        double mapped = inPair <= unit
            ? inPair / unit * split
            : split + (inPair - unit) / unit * (pair - split);
        return pairStart + mapped;
    }

    /// <summary>The sample at which a beat position sounds.</summary>
    public static int OnsetSample(MusicLayer music, double beat, double sampleRate) =>
        (int)Math.Round(Swung(beat, music.Swing, music.SwingUnit) * music.SecondsPerBeat * sampleRate);

    /// <summary>The whole piece with every tail (the caller wraps or cuts it to the clip).</summary>
    public static (float[] Left, float[] Right) Render(MusicLayer music, double sampleRate, ulong seed)
    {
        var rendered = new List<(float[] Buf, float L, float R)>();
        int length = (int)Math.Round(music.LengthSeconds * sampleRate);
        for (int ti = 0; ti < music.Tracks.Count; ti++)
        {
            var track = music.Tracks[ti];
            // Counting from ti + 1 keeps the first track from using the bare seed.
            ulong trackSeed = seed ^ (ulong)(ti + 1) * 0x9E3779B1UL;
            var buf = track.IsDrums ? RenderDrums(music, track, sampleRate, trackSeed) : RenderNotes(music, track, sampleRate, trackSeed);
            buf = Effects.Apply(buf, track.Fx, sampleRate, 0);
            // Equal-power pan: -1 gives left only, 0 gives both sides about 0.707, and 1 gives
            // right only.
            double angle = (track.Pan + 1) * Math.PI / 4;
            rendered.Add((buf, (float)(Math.Cos(angle) * track.Volume), (float)(Math.Sin(angle) * track.Volume)));
            length = Math.Max(length, buf.Length);
        }
        var left = new float[length];
        var right = new float[length];
        foreach (var (buf, gl, gr) in rendered)
        {
            Mix.Add(left, buf, 0, gl, false);
            Mix.Add(right, buf, 0, gr, false);
        }
        return (left, right);
    }

    private static float[] RenderNotes(MusicLayer music, TrackDefinition track, double sr, ulong seed)
    {
        var inst = track.Instrument!;
        double tail = EnvelopeTail(inst.Envelope) + 0.01;
        var buf = new float[(int)Math.Ceiling((music.LengthSeconds + tail + 1) * sr)];
        int noteIndex = 0;
        foreach (var ev in track.Events)
        {
            int start = OnsetSample(music, ev.StartBeat, sr);
            int end = OnsetSample(music, ev.StartBeat + ev.LengthBeats, sr);
            // The held time comes from the swung onsets, so it follows the swing: a one-beat note
            // at 0.5 seconds per beat with Gate 0.9 is held for 0.45 s.
            double gate = (end - start) / sr * track.Gate;
            foreach (int key in ev.Keys)
            {
                double hz = NotePatternHz(key + track.Transpose + inst.Transpose);
                // The index advances for each key, so the notes of a chord get different seeds
                // too.
                var note = ToneRenderer.RenderNote(inst, hz, gate, sr, seed ^ (ulong)(++noteIndex) * 0x2545F491UL);
                float gain = (float)(ev.Velocity * inst.Volume);
                // The initial size is only an estimate; without growing, Mix.Add would drop the
                // end of a long note.
                if (start + note.Length > buf.Length) Array.Resize(ref buf, start + note.Length);
                Mix.Add(buf, note, start, gain, false);
            }
        }
        return buf;
    }

    private static float[] RenderDrums(MusicLayer music, TrackDefinition track, double sr, ulong seed)
    {
        var sounds = new Dictionary<int, float[]>();
        var buf = new float[(int)Math.Ceiling((music.LengthSeconds + 2) * sr)];
        foreach (var ev in track.Events)
        {
            int start = OnsetSample(music, ev.StartBeat, sr);
            foreach (int key in ev.Keys)
            {
                // Each kind is rendered once per track and reused, so its repeats differ only in
                // velocity, which is applied while mixing and leaves the cached hit unchanged.
                if (!sounds.TryGetValue(key, out var hit)) sounds[key] = hit = DrumKit.Render((DrumKind)key, sr, seed);
                Mix.Add(buf, hit, start, (float)ev.Velocity, false);
            }
        }
        return buf;
    }

    private static double EnvelopeTail(EnvelopeDefinition env) => env switch
    {
        AdsrEnvelope a => a.Release,
        PointEnvelope p => p.Curve.EndTime,
        _ => 0,
    };

    private static double NotePatternHz(int midi) => Parsing.NotePattern.MidiToHz(midi);
}

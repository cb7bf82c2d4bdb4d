namespace SoundSynth.Definitions;

/// <summary>A pitched instrument for note tracks.</summary>
public sealed class InstrumentDefinition
{
    public required string Name { get; init; }
    public OscillatorSettings Oscillator { get; init; } = new();
    public EnvelopeDefinition Envelope { get; init; } = new AdsrEnvelope(0.005, 0.1, 0.7, 0.08);
    /// <summary>Per-note filter; its cutoff curve restarts with each note.</summary>
    public FilterFx? Filter { get; init; }
    public double Volume { get; init; } = 1;
    /// <summary>Semitones added to every note.</summary>
    public int Transpose { get; init; }
}

/// <summary>One note or chord (or drum hit) of a pattern, in beats.</summary>
/// <param name="Keys">MIDI note numbers, or drum kinds for a drum track</param>
public sealed record NoteEvent(double StartBeat, double LengthBeats, int[] Keys, double Velocity);

public enum DrumKind { Kick, Snare, Hat, OpenHat, Clap, LowTom, HighTom, Block, Crash, Shaker }

public sealed class TrackDefinition
{
    public int Line { get; init; }
    /// <summary>null for a drum track.</summary>
    public InstrumentDefinition? Instrument { get; init; }
    public bool IsDrums => Instrument is null;
    public IReadOnlyList<NoteEvent> Events { get; init; } = [];
    public double LengthBeats { get; init; }
    public double Volume { get; init; } = 1;
    public double Pan { get; init; }
    /// <summary>Fraction of each note's length that the key is held.</summary>
    public double Gate { get; init; } = 0.9;
    public int Transpose { get; init; }
    public IReadOnlyList<FxDefinition> Fx { get; init; } = [];
}

namespace SoundSynth.Definitions;

public enum Waveform { Sine, Square, Saw, Triangle, White, Pink, Brown, Crackle, Pluck }

/// <summary>Copies of a layer at fixed intervals, each a little changed.</summary>
/// <param name="Count">how many copies in all (1 = just the layer)</param>
/// <param name="Every">seconds between copies</param>
/// <param name="Pitch">pitch ratio applied once more for each copy</param>
/// <param name="Gain">level ratio applied once more for each copy</param>
/// <param name="Jitter">random shift of each copy's start, in seconds</param>
public sealed record RepeatSettings(int Count, double Every, double Pitch, double Gain, double Jitter);

public sealed record VibratoSettings(double Rate, double Depth, double Delay);

public sealed record FmSettings(double Ratio, Curve Index);

public sealed record UnisonSettings(int Voices, double Cents);

public sealed record TremoloSettings(double Rate, double Depth);

/// <summary>What every layer has: where it sits, how loud, how it is shaped and processed.</summary>
public abstract class LayerDefinition
{
    public int Line { get; init; }
    public double At { get; init; }
    /// <summary>Gate length in seconds; null = until the clip ends (or the envelope's own end).</summary>
    public double? Duration { get; init; }
    public double Volume { get; init; } = 1;
    public double Pan { get; init; }
    public EnvelopeDefinition? Envelope { get; init; }
    public IReadOnlyList<FxDefinition> Fx { get; init; } = [];
    public RepeatSettings? Repeat { get; init; }
    public int Seed { get; init; }
}

/// <summary>Oscillator settings shared by tone layers and music instruments.</summary>
public sealed class OscillatorSettings
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    public Curve Width { get; init; } = Curve.Constant(0.5);
    public FmSettings? Fm { get; init; }
    public UnisonSettings? Unison { get; init; }
    public VibratoSettings? Vibrato { get; init; }
    /// <summary>Random pitch drift in semitones.</summary>
    public double Jitter { get; init; }
    public TremoloSettings? Tremolo { get; init; }
    /// <summary>Crackle events per second.</summary>
    public double Density { get; init; } = 30;
    /// <summary>Plucked string: how long it rings, seconds to fall by 60 dB.</summary>
    public double Ring { get; init; } = 1.5;

    public bool IsNoise => Wave is Waveform.White or Waveform.Pink or Waveform.Brown or Waveform.Crackle;
}

/// <summary>An oscillator or noise source through an envelope and effects.</summary>
public sealed class ToneLayer : LayerDefinition
{
    public OscillatorSettings Oscillator { get; init; } = new();
    /// <summary>Pitch in Hz over the layer's time (log-interpolated).</summary>
    public Curve Frequency { get; init; } = Curve.Constant(440, true);
}

public enum Vowel { A, E, I, O, U, Ae, Uh, Er, M, N }

/// <summary>A voice: glottal source through a cascade of formant resonators.</summary>
public sealed class VoiceLayer : LayerDefinition
{
    public string Preset { get; init; } = "man";
    public Curve Pitch { get; init; } = Curve.Constant(120, true);
    /// <summary>Vowel targets (seconds from the layer start); formants glide between them.</summary>
    public IReadOnlyList<(double Time, Vowel Vowel)> Vowels { get; init; } = [(0, Vowel.A)];
    /// <summary>0 = clean voiced tone, 1 = whisper.</summary>
    public Curve Breath { get; init; } = Curve.Constant(0.05);
    /// <summary>Formant frequency factor (1 = adult man; larger = smaller speaker).</summary>
    public Curve FormantShift { get; init; } = Curve.Constant(1, true);
    public VibratoSettings? Vibrato { get; init; }
    public double Jitter { get; init; } = 0.15;
    /// <summary>Per-period loudness randomness (roughness), 0..1.</summary>
    public double Shimmer { get; init; } = 0.05;
    /// <summary>Source brightness: cutoff of the glottal tilt, Hz.</summary>
    public double Tilt { get; init; } = 4000;
}

/// <summary>A note pattern piece: tracks of notes or drums at a tempo.</summary>
public sealed class MusicLayer : LayerDefinition
{
    public double Tempo { get; init; } = 120;
    public double Swing { get; init; }
    /// <summary>Note value that swings (8 = eighths, 16 = sixteenths).</summary>
    public int SwingUnit { get; init; } = 8;
    public IReadOnlyList<TrackDefinition> Tracks { get; init; } = [];

    public double SecondsPerBeat => 60.0 / Tempo;

    /// <summary>Length of the longest track, in beats.</summary>
    public double LengthBeats
    {
        get
        {
            double m = 0;
            foreach (var t in Tracks) m = Math.Max(m, t.LengthBeats);
            return m;
        }
    }

    public double LengthSeconds => LengthBeats * SecondsPerBeat;
}

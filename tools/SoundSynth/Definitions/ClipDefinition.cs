namespace SoundSynth.Definitions;

public enum ClipKind { Effect, Music }

/// <summary>One named clip as written in a definition file.</summary>
public sealed class ClipDefinition
{
    public required string Name { get; init; }
    public required string File { get; init; }
    public int Line { get; init; }
    /// <summary>Seconds; for a music clip without a length, the music's own length.</summary>
    public double Length { get; init; }
    public int SampleRate { get; init; } = 44100;
    public int Channels { get; init; } = 1;
    public bool Loop { get; init; }
    /// <summary>Loudness relative to the clip kind's target, dB.</summary>
    public double GainDb { get; init; }
    public double FadeIn { get; init; } = 0.003;
    public double FadeOut { get; init; } = 0.02;
    public IReadOnlyList<LayerDefinition> Layers { get; init; } = [];
    public IReadOnlyList<FxDefinition> Fx { get; init; } = [];

    public ClipKind Kind => Name.StartsWith("bgm_", StringComparison.Ordinal) ? ClipKind.Music : ClipKind.Effect;
    public string Where => $"{File}:{Line}";
}

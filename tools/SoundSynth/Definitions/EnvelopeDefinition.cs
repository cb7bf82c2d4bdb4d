namespace SoundSynth.Definitions;

/// <summary>How loud a sound is over its life.</summary>
public abstract record EnvelopeDefinition;

/// <summary>
/// Attack (linear rise), decay (curved fall to the sustain level), sustain while the gate is held,
/// release (curved fall to silence after the gate). Times in seconds, sustain 0..1.
/// </summary>
public sealed record AdsrEnvelope(double Attack, double Decay, double Sustain, double Release) : EnvelopeDefinition
{
    public static AdsrEnvelope Default { get; } = new(0.002, 0, 1, 0.005);
}

/// <summary>Level points (seconds, 0..1) joined by straight lines; the sound ends at the last point.</summary>
public sealed record PointEnvelope(Curve Curve) : EnvelopeDefinition;

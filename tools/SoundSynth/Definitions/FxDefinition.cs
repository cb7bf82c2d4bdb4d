namespace SoundSynth.Definitions;

/// <summary>One processing step in an effect chain.</summary>
public abstract record FxDefinition;

public enum FilterType { LowPass, HighPass, BandPass, Notch }

/// <summary>State-variable filter; the cutoff may move over time (an envelope on the cutoff).</summary>
public sealed record FilterFx(FilterType Type, Curve Cutoff, double Q, int Poles) : FxDefinition;

/// <summary>Soft saturation: tanh with the given drive, blended with the dry signal.</summary>
public sealed record DistortFx(double Drive, double Mix) : FxDefinition;

/// <summary>Fewer bits and a lower sample rate (sample-and-hold).</summary>
public sealed record CrushFx(int Bits, double Rate) : FxDefinition;

/// <summary>Feedback echo with a damped repeat.</summary>
public sealed record DelayFx(double Time, double Feedback, double Mix, double Damp) : FxDefinition;

/// <summary>Small room to large hall: parallel damped combs into series all-passes.</summary>
public sealed record ReverbFx(double Size, double Damp, double Mix) : FxDefinition;

/// <summary>Periodic loudness wobble.</summary>
public sealed record TremoloFx(double Rate, double Depth) : FxDefinition;

/// <summary>Multiplies by a sine: metallic, robotic colour.</summary>
public sealed record RingFx(double Frequency, double Mix) : FxDefinition;

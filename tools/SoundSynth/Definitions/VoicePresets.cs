/*
 * Maps speaker names to voice starting values in one table that is built once and shared by its
 * readers, with "man" as the reference at Shift 1.0.
 */
namespace SoundSynth.Definitions;

/// <summary>Starting values for a kind of speaker; every value can be overridden in the layer.</summary>
public sealed record VoicePreset(double Pitch, double Shift, double Breath, double Jitter, double Shimmer, double Tilt);

public static class VoicePresets
{
    /// <summary>
    /// Ordinal keys match by exact case, so "Man" is not found.
    /// </summary>
    public static IReadOnlyDictionary<string, VoicePreset> All { get; } = new Dictionary<string, VoicePreset>(StringComparer.Ordinal)
    {
        ["man"] = new(120, 1.0, 0.05, 0.15, 0.05, 12000),
        ["woman"] = new(220, 1.17, 0.08, 0.12, 0.04, 5000),
        ["child"] = new(330, 1.32, 0.06, 0.2, 0.05, 6000),
        ["giant"] = new(75, 0.85, 0.08, 0.2, 0.1, 2500),
        ["squeak"] = new(480, 1.5, 0.05, 0.2, 0.05, 7000),
        ["dog"] = new(520, 1.25, 0.25, 0.6, 0.25, 3500),
        ["goat"] = new(330, 1.15, 0.2, 0.3, 0.3, 4000),
        ["frog"] = new(95, 0.9, 0.1, 0.3, 0.35, 2500),
    };
}

namespace Engine.Audio;

/// <summary>Conversions between linear gain and decibels for mixer-style volume controls.</summary>
public static class AudioMath
{
    /// <summary>The floor used for silence.</summary>
    public const float MinDecibels = -80f;

    /// <summary>Gain in decibels of a linear volume (1 → 0 dB, 0.5 → about −6 dB, 0 → the floor).</summary>
    public static float LinearToDecibels(float linear) =>
        linear <= 0f || float.IsNaN(linear) ? MinDecibels : MathF.Max(MinDecibels, 20f * MathF.Log10(linear));

    /// <summary>Linear volume of a gain in decibels; at or below the floor it is 0.</summary>
    public static float DecibelsToLinear(float decibels) =>
        decibels <= MinDecibels || float.IsNaN(decibels) ? 0f : MathF.Pow(10f, decibels / 20f);
}

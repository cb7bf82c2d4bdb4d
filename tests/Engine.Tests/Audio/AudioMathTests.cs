/*
 * Checks the conversion between linear volume and decibels, 20 * log10(linear), in both directions
 * and at the silent end, where the logarithm has no finite value.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioMathTests
{
    /// <summary>
    /// Zero, negative and tiny inputs land on the floor; 1e-9 would otherwise give -180 dB.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(2f, 6.0206f)]
    [InlineData(0f, AudioMath.MinDecibels)]
    [InlineData(-1f, AudioMath.MinDecibels)]
    [InlineData(1e-9f, AudioMath.MinDecibels)]
    public void Linear_volume_converts_to_decibels(float linear, float decibels)
    {
        Assert.Equal(decibels, AudioMath.LinearToDecibels(linear), 3);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(AudioMath.MinDecibels, 0f)]
    [InlineData(-120f, 0f)]
    public void Decibels_convert_to_linear_volume(float decibels, float linear)
    {
        Assert.Equal(linear, AudioMath.DecibelsToLinear(decibels), 4);
    }

    /// <summary>
    /// Uses only volumes above the floor, since anything clamped there comes back as 0.
    /// </summary>
    [Theory]
    [InlineData(0.75f)]
    [InlineData(0.03f)]
    [InlineData(1f)]
    public void Conversions_round_trip(float linear)
    {
        Assert.Equal(linear, AudioMath.DecibelsToLinear(AudioMath.LinearToDecibels(linear)), 5);
    }
}

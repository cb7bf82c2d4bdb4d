namespace SoundSynth.Dsp;

/// <summary>Seeded noise colours and crackle.</summary>
internal static class Noise
{
    public static void White(Span<float> dst, ref Rng rng)
    {
        for (int i = 0; i < dst.Length; i++) dst[i] = rng.NextBipolar();
    }

    /// <summary>Pink (-3 dB per octave) from white through a bank of one-pole filters.</summary>
    public static void Pink(Span<float> dst, ref Rng rng)
    {
        double b0 = 0, b1 = 0, b2 = 0, b3 = 0, b4 = 0, b5 = 0, b6 = 0;
        for (int i = 0; i < dst.Length; i++)
        {
            double w = rng.NextBipolar();
            b0 = 0.99886 * b0 + w * 0.0555179;
            b1 = 0.99332 * b1 + w * 0.0750759;
            b2 = 0.96900 * b2 + w * 0.1538520;
            b3 = 0.86650 * b3 + w * 0.3104856;
            b4 = 0.55000 * b4 + w * 0.5329522;
            b5 = -0.7616 * b5 - w * 0.0168980;
            double p = b0 + b1 + b2 + b3 + b4 + b5 + b6 + w * 0.5362;
            b6 = w * 0.115926;
            dst[i] = (float)(p * 0.2);
        }
    }

    /// <summary>Brown (-6 dB per octave): leaky integral of white.</summary>
    public static void Brown(Span<float> dst, ref Rng rng)
    {
        double y = 0;
        for (int i = 0; i < dst.Length; i++)
        {
            y = 0.998 * y + rng.NextBipolar() * 0.06;
            dst[i] = (float)(y * 1.6);
        }
    }

    /// <summary>Sparse clicks of random size, each a tiny decaying burst: fire, static, gravel.</summary>
    public static void Crackle(Span<float> dst, double density, double sampleRate, ref Rng rng)
    {
        double p = density / sampleRate;
        double burst = 0, decay = 0;
        for (int i = 0; i < dst.Length; i++)
        {
            if (rng.NextDouble() < p)
            {
                double size = rng.NextDouble();
                burst = 0.3 + 0.7 * size * size;
                decay = Math.Exp(-1.0 / (sampleRate * (0.0003 + 0.0015 * rng.NextDouble())));
            }
            dst[i] = (float)(burst * rng.NextBipolar());
            burst *= decay;
        }
    }
}

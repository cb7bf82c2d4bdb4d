/*
 * Supplies the resonance frequencies and bandwidths that give a voice its vowel. Frequency reads
 * one table value, while At follows a timeline of vowels and fills the caller's spans with values
 * blended between neighbouring targets. A vowel without a row in the table throws on lookup.
 */
using SoundSynth.Definitions;

namespace SoundSynth.Rendering;

/// <summary>Formant frequencies and bandwidths (Hz) of an adult man's vowels; other speakers scale them.</summary>
internal static class Formants
{
    /// <summary>
    /// Each row holds this many frequencies and bandwidths, and the spans given to At need at least
    /// this much room.
    /// </summary>
    public const int Count = 5;

    private static readonly Dictionary<Vowel, (double[] F, double[] B)> Table = new()
    {
        [Vowel.A] = ([730, 1090, 2440, 3300, 3850], [90, 110, 170, 250, 300]),
        [Vowel.E] = ([530, 1840, 2480, 3300, 3850], [70, 100, 150, 250, 300]),
        [Vowel.I] = ([280, 2250, 2900, 3400, 3900], [50, 100, 150, 250, 300]),
        [Vowel.O] = ([570, 840, 2410, 3300, 3850], [70, 80, 160, 250, 300]),
        [Vowel.U] = ([310, 870, 2250, 3300, 3850], [50, 80, 140, 250, 300]),
        [Vowel.Ae] = ([660, 1720, 2410, 3300, 3850], [80, 100, 150, 250, 300]),
        [Vowel.Uh] = ([640, 1190, 2390, 3300, 3850], [80, 90, 150, 250, 300]),
        [Vowel.Er] = ([490, 1350, 1690, 3300, 3850], [70, 90, 120, 250, 300]),
        [Vowel.M] = ([280, 1100, 2300, 3300, 3850], [60, 500, 600, 500, 500]),
        [Vowel.N] = ([280, 1700, 2600, 3300, 3850], [60, 500, 600, 500, 500]),
    };

    public static double Frequency(Vowel v, int k) => Table[v].F[k];

    /// <summary>Formants at time t of a vowel timeline (glides linearly between targets).</summary>
    public static void At(IReadOnlyList<(double Time, Vowel Vowel)> vowels, double t, Span<double> f, Span<double> b)
    {
        // Finds the last target at or before t, so the list must be in time order and must not be
        // empty.
        int i = 0;
        while (i < vowels.Count - 1 && vowels[i + 1].Time <= t) i++;
        var (fa, ba) = Table[vowels[i].Vowel];
        // Before the first target and from the last one on, the vowel is held without blending.
        if (i == vowels.Count - 1 || t <= vowels[i].Time)
        {
            fa.CopyTo(f);
            ba.CopyTo(b);
            return;
        }
        var (fb, bb) = Table[vowels[i + 1].Vowel];
        double span = vowels[i + 1].Time - vowels[i].Time;
        double u = span <= 0 ? 1 : (t - vowels[i].Time) / span;
        for (int k = 0; k < Count; k++)
        {
            f[k] = fa[k] + (fb[k] - fa[k]) * u;
            b[k] = ba[k] + (bb[k] - ba[k]) * u;
        }
    }
}

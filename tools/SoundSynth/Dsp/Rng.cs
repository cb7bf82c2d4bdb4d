namespace SoundSynth.Dsp;

/// <summary>Small seeded generator (xorshift64*): the same seed gives the same noise on every machine.</summary>
internal struct Rng
{
    private ulong _state;

    public Rng(ulong seed) => _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed * 0x9E3779B97F4A7C15UL | 1;

    public ulong NextULong()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextBipolar() => (float)(NextDouble() * 2 - 1);

    /// <summary>A stable hash (FNV-1a) so seeds do not depend on the process's string hashing.</summary>
    public static ulong Hash(string text, long salt = 0)
    {
        ulong h = 14695981039346656037UL ^ (ulong)salt;
        foreach (char c in text)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h;
    }
}

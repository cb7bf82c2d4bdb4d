namespace SoundSynth.Rendering;

internal static class Mix
{
    /// <summary>
    /// Adds src × gain into dst from offset. A loop wraps whatever passes the end back to the start
    /// (so a note ringing over the loop point rings on at the top); otherwise the excess is dropped.
    /// </summary>
    public static void Add(float[] dst, ReadOnlySpan<float> src, int offset, float gain, bool wrap)
    {
        if (dst.Length == 0) return;
        for (int i = 0; i < src.Length; i++)
        {
            long j = (long)offset + i;
            if (j >= dst.Length)
            {
                if (!wrap) break;
                j %= dst.Length;
            }
            if (j < 0) continue;
            dst[j] += src[i] * gain;
        }
    }
}

using Engine.Audio;

namespace SoundSynth;

/// <summary>A finished clip: interleaved 16-bit samples.</summary>
public sealed record RenderedClip(string Name, int SampleRate, int Channels, short[] Samples, bool Loop)
{
    public int FrameCount => Samples.Length / Channels;
    public double Seconds => (double)FrameCount / SampleRate;

    /// <summary>A RIFF/WAVE file of the samples.</summary>
    public byte[] ToWav() => WavCodec.Encode(Samples, SampleRate, Channels);

    /// <summary>Samples of one channel as floats in -1..1.</summary>
    public float[] Channel(int channel)
    {
        var dst = new float[FrameCount];
        for (int i = 0; i < dst.Length; i++) dst[i] = Samples[i * Channels + channel] / 32768f;
        return dst;
    }
}

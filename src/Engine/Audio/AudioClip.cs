namespace Engine.Audio;

/// <summary>A sound: interleaved 16-bit PCM, either decoded already or kept in its pack until it
/// is first needed (<see cref="Source"/>). Music stored compressed is streamed by the backends
/// that can (<see cref="IsStreamed"/>) and decoded whole only where a backend asks for
/// <see cref="Samples"/>.</summary>
public sealed class AudioClip
{
    private short[]? _samples;

    public AudioClip(string name, int sampleRate, int channels, short[] samples)
        : this(name, sampleRate, channels, (IPackedAudio?)null) => _samples = samples;

    /// <summary>A clip whose samples stay in the pack until first needed.</summary>
    public AudioClip(string name, int sampleRate, int channels, IPackedAudio? source)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Source = source;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Where the samples come from when they are not decoded; null for a decoded clip.</summary>
    public IPackedAudio? Source { get; }

    /// <summary>True when the sound is meant to be streamed as it plays (long music).</summary>
    public bool IsStreamed => Source?.Streams == true;

    /// <summary>Interleaved samples, decoded on first use and kept until <see cref="ReleaseSamples"/>.</summary>
    public short[] Samples => _samples ??= Source!.DecodeAll();

    /// <summary>True while the decoded samples are held in memory.</summary>
    public bool HasSamples => _samples != null;

    /// <summary>Lets the decoded samples go once a backend holds its own copy; they are decoded
    /// again from the pack if asked for. A decoded clip without a pack source keeps them.</summary>
    public void ReleaseSamples()
    {
        if (Source != null) _samples = null;
    }

    public int FrameCount => _samples != null ? _samples.Length / Channels : (int)Source!.FrameCount;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Backend data attached on first play (a desktop sound buffer); owned by the backend.</summary>
    public object? BackendData { get; set; }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}

/// <summary>Samples still in their pack: read (and decoded) when first needed, from any thread.</summary>
public interface IPackedAudio
{
    /// <summary>Frames (samples per channel) the clip plays.</summary>
    long FrameCount { get; }

    /// <summary>True when the sound is played by streaming rather than decoded whole.</summary>
    bool Streams { get; }

    /// <summary>All samples, interleaved.</summary>
    short[] DecodeAll();

    /// <summary>A decoder positioned at the first frame.</summary>
    IAudioStream OpenStream();
}

/// <summary>Decodes a clip a piece at a time.</summary>
public interface IAudioStream : IDisposable
{
    /// <summary>Fills <paramref name="buffer"/> with up to its length of interleaved samples; returns
    /// how many were written (0 at the end of the clip). Allocates nothing.</summary>
    int Read(Span<short> buffer);

    /// <summary>Back to the first frame.</summary>
    void Rewind();
}

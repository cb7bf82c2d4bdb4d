namespace Engine.Audio;

/// <summary>A clip stored as a WAVE file in its pack: known from its header, read and decoded when
/// first played.</summary>
public sealed class WavClipData : IPackedAudio
{
    private readonly string _name;
    private readonly Func<byte[]> _read;

    public WavClipData(string name, long frames, Func<byte[]> read)
    {
        _name = name;
        FrameCount = frames;
        _read = read;
    }

    public long FrameCount { get; }
    public bool Streams => false;

    public short[] DecodeAll() => WavCodec.Decode(_name, _read()).Samples;

    public IAudioStream OpenStream() => new Whole(DecodeAll());

    private sealed class Whole(short[] samples) : IAudioStream
    {
        private int _at;

        public int Read(Span<short> buffer)
        {
            int n = Math.Min(buffer.Length, samples.Length - _at);
            samples.AsSpan(_at, n).CopyTo(buffer);
            _at += n;
            return n;
        }

        public void Rewind() => _at = 0;
        public void Dispose() { }
    }
}

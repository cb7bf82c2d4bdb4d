using System.Globalization;
using NVorbis;

namespace Engine.Audio;

/// <summary>
/// A clip stored as Ogg Vorbis in its pack, read from there when it first plays and decoded as it
/// plays. The pack build puts a few frames of run-in before the clip (the encoder's first and last
/// frames are never clean, and for a loop the run-in is the clip's own end) and after it; the
/// comments "LEAD" and "LENGTH" say how many frames to skip and how many then to play, so the clip
/// comes out sample-exact and a loop joins without a gap.
/// </summary>
public sealed class VorbisClipData : IPackedAudio
{
    public const string LeadTag = "LEAD";
    public const string LengthTag = "LENGTH";

    private readonly Func<byte[]> _read;
    private byte[]? _bytes;
    private long _frames = -1;
    private long _lead;

    /// <param name="read">Reads the Ogg file from the pack; any thread.</param>
    public VorbisClipData(Func<byte[]> read) => _read = read;

    /// <summary>Wraps an Ogg file already in memory.</summary>
    public VorbisClipData(byte[] ogg) : this(() => ogg) { }

    public bool Streams => true;

    public long FrameCount
    {
        get
        {
            EnsureHeaders();
            return _frames;
        }
    }

    /// <summary>Rate and channels from the Ogg file's first page, without decoding anything: the
    /// identification header ("\u0001vorbis") holds them at fixed places. Null when not found.</summary>
    public static (int SampleRate, int Channels)? ReadFormat(ReadOnlySpan<byte> start)
    {
        ReadOnlySpan<byte> id = "\u0001vorbis"u8;
        int at = start.IndexOf(id);
        if (at < 0 || at + id.Length + 9 > start.Length) return null;
        var p = start[(at + id.Length)..];
        int channels = p[4];
        int rate = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(p[5..]);
        return channels is 1 or 2 && rate > 0 ? (rate, channels) : null;
    }

    private byte[] Bytes => _bytes ??= _read();

    private void EnsureHeaders()
    {
        if (_frames >= 0) return;
        using var reader = new VorbisReader(new MemoryStream(Bytes, writable: false), closeOnDispose: true);
        long lead = TagNumber(reader, LeadTag) ?? 0;
        long total = reader.TotalSamples;
        long length = TagNumber(reader, LengthTag) ?? Math.Max(0, total - lead);
        _lead = Math.Clamp(lead, 0, Math.Max(0, total));
        _frames = Math.Max(0, length);
    }

    private static long? TagNumber(VorbisReader reader, string tag) =>
        long.TryParse(reader.Tags.GetTagSingle(tag), NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : null;

    public short[] DecodeAll()
    {
        using var stream = (Stream)OpenStream();
        var samples = new short[checked((int)(_frames * stream.Channels))];
        int done = 0;
        while (done < samples.Length)
        {
            int n = stream.Read(samples.AsSpan(done));
            if (n == 0) break;
            done += n;
        }
        return samples;
    }

    public IAudioStream OpenStream()
    {
        EnsureHeaders();
        return new Stream(Bytes, _lead, _frames);
    }

    private const int StreamScratch = 4096;

    private sealed class Stream : IAudioStream
    {
        private readonly byte[] _ogg;
        private readonly long _lead, _frames;
        private VorbisReader? _reader;
        private float[] _scratch = new float[StreamScratch * 2];
        private long _played;

        public Stream(byte[] ogg, long lead, long frames)
        {
            _ogg = ogg;
            _lead = lead;
            _frames = frames;
            Rewind();
        }

        public int Channels { get; private set; } = 1;

        public int Read(Span<short> buffer)
        {
            long framesLeft = _frames - _played;
            int want = (int)Math.Min(buffer.Length / Channels, framesLeft) * Channels;
            if (want <= 0 || _reader == null) return 0;
            if (_scratch.Length < want) _scratch = new float[want];
            int got = _reader.ReadSamples(_scratch, 0, want);
            got -= got % Channels;
            for (int i = 0; i < got; i++)
            {
                float s = _scratch[i] * 32767f;
                buffer[i] = (short)(s >= 32767f ? 32767 : s <= -32768f ? -32768 : MathF.Round(s));
            }
            _played += got / Channels;
            return got;
        }

        public void Rewind()
        {
            // Seeking lands near, not on, a frame; a fresh decoder from the start that drops the
            // lead is exact (a loop starts over once a track, so the new decoder costs little).
            _reader?.Dispose();
            _reader = new VorbisReader(new MemoryStream(_ogg, writable: false), closeOnDispose: true);
            Channels = _reader.Channels;
            long skip = _lead * Channels;
            while (skip > 0)
            {
                int n = _reader.ReadSamples(_scratch, 0, (int)Math.Min(_scratch.Length, skip));
                if (n <= 0) break;
                skip -= n;
            }
            _played = 0;
        }

        public void Dispose() => _reader?.Dispose();
    }
}

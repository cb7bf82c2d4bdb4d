using Engine.Audio;
using OggVorbisEncoder;

namespace PackBuilder.Sounds;

/// <summary>
/// Music goes into the pack as Ogg Vorbis, a tenth of its PCM size, and is streamed as it plays.
/// The encoder's first and last frames are never clean, so the clip is encoded with a run-in of
/// <see cref="RunIn"/> frames on each side — for a loop its own end before and its own start after,
/// so the join decodes as it would inside the loop — and the comments "LEAD" and "LENGTH" tell the
/// decoder which frames are the clip (<see cref="VorbisClipData"/>).
/// </summary>
public static class MusicEncoder
{
    public const int RunIn = 2048;
    public const float Quality = 0.4f;

    /// <summary>Clips stored this way: the music tracks.</summary>
    public static bool IsMusic(string clipName) => clipName.StartsWith("bgm_", StringComparison.Ordinal);

    /// <summary>The encoder's mono streams do not decode, so only stereo music is encoded; mono
    /// music stays PCM.</summary>
    public static bool CanEncode(AudioClip clip) => clip.Channels == 2 && clip.FrameCount > 2 * RunIn;

    public static byte[] Encode(AudioClip clip)
    {
        // Where the clip's first frame lands in the decoded stream depends on the encoder's block
        // sizes: the file is encoded with a placeholder lead of fixed width, the decoded run-in is
        // matched against what went in, and the placeholder is overwritten with the true lead.
        var planes = Planes(clip);
        var ogg = Encode(clip, planes);
        OggHeaderPatch.ReplaceDigits(ogg, LeadPlaceholder, FindLead(ogg, planes[0]).ToString("D6", System.Globalization.CultureInfo.InvariantCulture));
        return ogg;
    }

    /// <summary>Six digits, so the true lead fits in its place without moving a byte.</summary>
    private const string LeadPlaceholder = "999999";

    /// <summary>The decoded position of the encoded frame <see cref="RunIn"/>: the lag at which the
    /// decoded first channel best matches the encoded one just after the run-in.</summary>
    private static int FindLead(byte[] ogg, float[] encoded)
    {
        using var reader = new NVorbis.VorbisReader(new MemoryStream(ogg), closeOnDispose: true);
        int channels = reader.Channels;
        var decoded = new float[(int)reader.TotalSamples * channels];
        int got = 0, n;
        while (got < decoded.Length && (n = reader.ReadSamples(decoded, got, Math.Min(1 << 14, decoded.Length - got))) > 0) got += n;
        int window = Math.Min(8192, encoded.Length - 2 * RunIn);
        int bestLag = 0;
        double best = double.NegativeInfinity;
        for (int lag = -RunIn; lag <= RunIn; lag++)
        {
            double sum = 0;
            for (int i = RunIn; i < RunIn + window; i++)
            {
                int j = (i + lag) * channels;
                if (j < 0 || j >= got) continue;
                sum += decoded[j] * encoded[i];
            }
            if (sum > best) { best = sum; bestLag = lag; }
        }
        return RunIn + bestLag;
    }

    private static float[][] Planes(AudioClip clip)
    {
        int channels = clip.Channels, frames = clip.FrameCount;
        var samples = clip.Samples;
        int total = frames + 2 * RunIn;
        var planes = new float[channels][];
        for (int c = 0; c < channels; c++) planes[c] = new float[total];
        for (int i = 0; i < total; i++)
        {
            // Run-in before: the clip's end; after: its start (both wrap for very short clips).
            int source = ((i - RunIn) % frames + frames) % frames;
            for (int c = 0; c < channels; c++) planes[c][i] = samples[source * channels + c] / 32768f;
        }
        return planes;
    }

    private static byte[] Encode(AudioClip clip, float[][] planes)
    {
        int channels = clip.Channels, frames = clip.FrameCount;
        int total = planes[0].Length;

        var info = VorbisInfo.InitVariableBitRate(channels, clip.SampleRate, Quality);
        // A fixed serial number keeps the pack the same from build to build.
        var ogg = new OggStream(StableSerial(clip.Name));
        var comments = new Comments();
        comments.AddTag(VorbisClipData.LeadTag, LeadPlaceholder);
        comments.AddTag(VorbisClipData.LengthTag, frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var output = new MemoryStream();
        ogg.PacketIn(HeaderPacketBuilder.BuildInfoPacket(info));
        ogg.PacketIn(HeaderPacketBuilder.BuildCommentsPacket(comments));
        ogg.PacketIn(HeaderPacketBuilder.BuildBooksPacket(info));
        Flush(ogg, output, force: true);

        var state = ProcessingState.Create(info);
        const int Chunk = 1024;
        for (int at = 0; at < total; at += Chunk)
        {
            state.WriteData(planes, Math.Min(Chunk, total - at), at);
            Drain(state, ogg, output);
        }
        state.WriteEndOfStream();
        Drain(state, ogg, output);
        Flush(ogg, output, force: true);
        return output.ToArray();
    }

    private static void Drain(ProcessingState state, OggStream ogg, Stream output)
    {
        while (!ogg.Finished && state.PacketOut(out var packet))
        {
            ogg.PacketIn(packet);
            Flush(ogg, output, force: false);
        }
    }

    private static void Flush(OggStream ogg, Stream output, bool force)
    {
        while (ogg.PageOut(out var page, force))
        {
            output.Write(page.Header);
            output.Write(page.Body);
        }
    }

    /// <summary>Signal-to-noise ratio in dB of the decoded clip against the original, overall and
    /// over the first and last tenth of a second (where a bad join would be heard); the frame count
    /// must match exactly.</summary>
    public static (double Overall, double Start, double End) Check(AudioClip original, byte[] ogg)
    {
        var decoded = new VorbisClipData(ogg);
        if (decoded.FrameCount != original.FrameCount)
            throw new InvalidDataException($"decodes to {decoded.FrameCount} frames instead of {original.FrameCount}");
        var back = decoded.DecodeAll();
        var src = original.Samples;
        if (back.Length != src.Length) throw new InvalidDataException($"decodes to {back.Length} samples instead of {src.Length}");
        int edge = Math.Min(src.Length, original.SampleRate / 10 * original.Channels);
        return (Snr(src, back, 0, src.Length), Snr(src, back, 0, edge), Snr(src, back, src.Length - edge, src.Length));
    }

    private static double Snr(short[] a, short[] b, int from, int to)
    {
        double signal = 0, noise = 0;
        for (int i = from; i < to; i++)
        {
            double d = a[i] - b[i];
            signal += (double)a[i] * a[i];
            noise += d * d;
        }
        if (noise == 0) return double.PositiveInfinity;
        if (signal == 0) return double.NegativeInfinity;
        return 10 * Math.Log10(signal / noise);
    }

    private static int StableSerial(string name)
    {
        int h = 17;
        foreach (char ch in name) h = unchecked(h * 31 + ch);
        return h & 0x7fffffff;
    }
}

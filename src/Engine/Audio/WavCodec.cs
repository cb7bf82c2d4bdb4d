/*
 * Converts between RIFF/WAVE bytes and interleaved 16-bit samples, holding no state between calls.
 * Decode and ReadFormat both walk the chunk list from byte 12, gathering the format fields until
 * the sample data is found. Decode needs the whole file and throws InvalidDataException on bad
 * input, while ReadFormat works from a prefix plus the file length and answers null instead.
 * Encode goes the other way, writing one fixed header layout that Decode accepts for mono or
 * stereo at a positive rate.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Audio;

/// <summary>Reads and writes 16-bit PCM RIFF/WAVE files (8-bit and 24-bit input are converted).</summary>
public static class WavCodec
{
    public static AudioClip Decode(string name, ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"'{name}' is not a WAVE file");
        int pos = 12;
        int channels = 0, rate = 0, bits = 0, format = 0;
        ReadOnlySpan<byte> pcm = default;
        bool haveFmt = false, haveData = false;
        // Conversion waits until the walk ends, so fmt may come before or after data here. If a
        // chunk repeats, the last one wins, and fewer than 8 trailing bytes are ignored.
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            // A length with the top bit set reads as negative, so it takes this branch too; for
            // data, the samples then run to the end of the file.
            if (size < 0 || body + size > data.Length)
            {
                if (id.SequenceEqual("data"u8)) size = data.Length - body; // tolerate a truncated length field
                else throw new InvalidDataException($"'{name}': chunk runs past the end of the file");
            }
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException($"'{name}': short fmt chunk");
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                pcm = data.Slice(body, size);
                haveData = true;
            }
            // Chunks start on even offsets, so an odd size is followed by a pad byte: size 5
            // advances 6. Without this the next id would be read one byte early.
            pos = body + size + (size & 1);
        }
        if (!haveFmt || !haveData) throw new InvalidDataException($"'{name}': missing fmt or data chunk");
        if (format != 1 && format != 0xFFFE) throw new InvalidDataException($"'{name}': only PCM WAVE is supported");
        if (channels is < 1 or > 2 || rate <= 0) throw new InvalidDataException($"'{name}': unsupported channel count or rate");
        int bytesPer = bits / 8;
        // This must precede the division below, since a bit depth under 8 makes bytesPer zero.
        if (bits is not (8 or 16 or 24)) throw new InvalidDataException($"'{name}': unsupported sample size {bits}");
        int count = pcm.Length / bytesPer;
        // Drops an incomplete last frame: 7 stereo samples become 6.
        count -= count % channels;
        var samples = new short[count];
        for (int i = 0; i < count; i++)
        {
            var s = pcm.Slice(i * bytesPer, bytesPer);
            // 8-bit samples are unsigned around 128, so 0 becomes -32768, 128 becomes 0 and 255
            // becomes 32512. 24-bit samples keep their upper two bytes, and the cast restores the
            // sign: FF FF gives -1.
            samples[i] = bits switch
            {
                8 => (short)((s[0] - 128) << 8),
                16 => BinaryPrimitives.ReadInt16LittleEndian(s),
                _ => (short)((s[2] << 8) | s[1]),
            };
        }
        return new AudioClip(name, rate, channels, samples);
    }

    /// <summary>Rate, channels and frame count from the start of a WAVE file (its chunks up to the
    /// data chunk's header), so a clip can be known without reading its samples; null when the
    /// start does not reach that far or is not a PCM WAVE file.</summary>
    public static (int SampleRate, int Channels, long Frames)? ReadFormat(ReadOnlySpan<byte> start, long fileLength)
    {
        if (start.Length < 12 || !start[..4].SequenceEqual("RIFF"u8) || !start.Slice(8, 4).SequenceEqual("WAVE"u8)) return null;
        int pos = 12, channels = 0, rate = 0, bits = 0, format = 0;
        bool haveFmt = false;
        while (pos + 8 <= start.Length)
        {
            var id = start.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(start.Slice(pos + 4, 4));
            int body = pos + 8;
            // Tested before the bounds check below, because the data body normally extends past
            // the prefix. The fmt chunk must already have been seen.
            if (id.SequenceEqual("data"u8))
            {
                if (!haveFmt || (format != 1 && format != 0xFFFE) || channels is < 1 or > 2 || rate <= 0 || bits is not (8 or 16 or 24)) return null;
                // The sum is done in long so a huge declared size cannot wrap; a negative or
                // overlong size falls back to the bytes left in the file.
                long bytes = size < 0 || body + (long)size > fileLength ? fileLength - body : size;
                // Integer division drops partial frames, as Decode does: 1002 bytes of 16-bit
                // stereo give 250 frames.
                return (rate, channels, bytes / (bits / 8) / channels);
            }
            // The chunk after this one cannot be located within the prefix.
            if (size < 0 || body + size > start.Length) return null;
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(start.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(start.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(start.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(start.Slice(body + 14, 2));
                haveFmt = true;
            }
            pos = body + size + (size & 1);
        }
        return null;
    }

    public static byte[] Encode(AudioClip clip) => Encode(clip.Samples, clip.SampleRate, clip.Channels);

    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate, int channels)
    {
        int dataBytes = samples.Length * 2;
        var buf = new byte[44 + dataBytes];
        var s = buf.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes, hence 36 of the 44 header bytes plus the
        // data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second, then bytes per frame: 44100 Hz stereo gives 176400 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], samples[i]);
        return buf;
    }
}

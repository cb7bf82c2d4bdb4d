/*
 * Encodes generated music and pictures with the pack build's encoders, decodes them again and
 * measures the loss, since both forms are lossy and cannot be compared byte for byte.
 * StoredFormTests works on sound with signal-to-noise floors; GpuBlockTests works on
 * block-compressed pictures with error limits, and also covers the mip chain and the refusal of
 * damaged files. All input is computed, so the results do not depend on asset files.
 */
using Engine.Assets;
using Engine.Audio;
using PackBuilder.Sounds;
using PackBuilder.Textures;
using Xunit.Abstractions;

namespace PackBuilder.Tests;

/// <summary>What the pack build stores large pictures and music as comes back as it went in.</summary>
public class StoredFormTests(ITestOutputHelper output)
{
    /// <summary>
    /// Channel c gets its own base tone, 330 Hz then 440 Hz, so swapped or merged channels would
    /// show as noise. The peak is at most 9000 + 3000 = 12000, well inside a short.
    /// </summary>
    private static AudioClip Tone(int channels, int frames, int rate = 44100)
    {
        var samples = new short[frames * channels];
        for (int i = 0; i < frames; i++)
        for (int c = 0; c < channels; c++)
            samples[i * channels + c] = (short)(9000 * Math.Sin(2 * Math.PI * (330 + 110 * c) * i / rate) + 3000 * Math.Sin(2 * Math.PI * 1234 * i / rate));
        return new AudioClip("bgm_test", rate, channels, samples);
    }

    [Theory]
    [InlineData(2, 60000)]
    [InlineData(2, 23456)]
    public void Music_comes_back_sample_exact_in_length_and_close_in_sound(int channels, int frames)
    {
        var clip = Tone(channels, frames);
        var ogg = MusicEncoder.Encode(clip);
        // Start and end are measured apart from the whole, because an error confined to the edges
        // would hardly move the overall figure. Their floor is lower, 10 dB against 15.
        var (overall, start, end) = MusicEncoder.Check(clip, ogg);
        output.WriteLine($"{ogg.Length} bytes; SNR {overall:0.0} / {start:0.0} / {end:0.0} dB");
        // 16-bit PCM takes two bytes per sample: 60000 stereo frames are 240000 bytes, so the file
        // must stay under 60000.
        Assert.True(ogg.Length < frames * channels * 2 / 4, $"{ogg.Length} bytes is not much smaller than the PCM");
        Assert.InRange(overall, 15, double.PositiveInfinity);
        Assert.InRange(start, 10, double.PositiveInfinity);
        Assert.InRange(end, 10, double.PositiveInfinity);
        Assert.Equal(VorbisClipData.ReadFormat(ogg), (clip.SampleRate, channels));
    }
}

public class GpuBlockTests
{
    /// <summary>Flat-coloured art like ours: bands of colour, a soft circle, an outline.</summary>
    private static byte[] Art(int w, int h, bool withAlpha)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int o = (y * w + x) * 4;
            // Integer maths throughout: at 640 by 360 the circle has a radius of 120 around (320,
            // 180).
            bool inCircle = (x - w / 2) * (x - w / 2) + (y - h / 2) * (y - h / 2) < (h / 3) * (h / 3);
            rgba[o] = (byte)(inCircle ? 239 : 40 + 180 * x / w);
            rgba[o + 1] = (byte)(inCircle ? 83 : 140 + y % 64);
            rgba[o + 2] = (byte)(y < h / 2 ? 255 : 106);
            // With alpha, the circle is opaque, the left quarter outside it is clear and the rest
            // is 128, so blocks meet full, partial and no coverage.
            rgba[o + 3] = (byte)(!withAlpha ? 255 : inCircle ? 255 : x < w / 4 ? 0 : 128);
        }
        return rgba;
    }

    /// <summary>
    /// Peak signal-to-noise ratio in dB over all bytes, alpha included; equal input gives infinity.
    /// The length of a drives the loop, so b must be at least as long.
    /// </summary>
    private static double Psnr(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        double err = 0;
        for (int i = 0; i < a.Length; i++) err += (a[i] - b[i]) * (a[i] - b[i]);
        return err == 0 ? double.PositiveInfinity : 10 * Math.Log10(255.0 * 255 * a.Length / err);
    }

    [Theory]
    [InlineData(640, 360, false, GpuBlockFormat.Bc1)]
    [InlineData(515, 302, true, GpuBlockFormat.Bc3)]
    public void A_picture_comes_back_from_its_blocks_close_to_its_premultiplied_pixels(int w, int h, bool alpha, GpuBlockFormat expected)
    {
        var art = Art(w, h, alpha);
        var file = GpuBlockEncoder.Encode(art, w, h, mips: false);
        var picture = GpuBlockPicture.TryReadHeader(file, file.Length)!;
        Assert.Equal((expected, w, h, 1), (picture.Format, picture.Width, picture.Height, picture.Levels));
        var back = GpuBlockDecoder.DecodeLevel0(picture, file);
        // Decoded blocks hold premultiplied colour, so the art is premultiplied before comparing.
        // The 30 dB floor allows a mean squared error of about 65.
        Assert.InRange(Psnr(GpuBlockEncoder.Premultiply(art), back.Rgba), 30, double.PositiveInfinity);
        // The stored form costs the GPU an eighth (BC1) or a quarter (BC3) of RGBA.
        Assert.Equal(w * h * 4 / (expected == GpuBlockFormat.Bc1 ? 8.0 : 4.0), file.Length - GpuBlockPicture.HeaderSize, (w + h) * 16.0);

        var packed = PackedPicture.FromBytes("bg", file)!;
        Assert.Equal((w, h), (packed.Width, packed.Height));
        var straight = packed.DecodePixels();
        // Premultiplying leaves alpha as it is, so it can be compared with the original art,
        // within 8 steps of 255.
        for (int i = 3; i < art.Length; i += 4) Assert.True(Math.Abs(art[i] - straight.Rgba[i]) <= 8, $"alpha at {i / 4}");
    }

    [Fact]
    public void Hint_pictures_and_badges_get_a_full_mip_chain_that_averages_down()
    {
        Assert.True(GpuBlockEncoder.WantsMips("L3H2"));
        Assert.True(GpuBlockEncoder.WantsMips("L12A0"));
        Assert.False(GpuBlockEncoder.WantsMips("L3_background"));
        Assert.False(GpuBlockEncoder.WantsMips("LHint"));
        Assert.False(GpuBlockEncoder.WantsMips("ui_main_bg"));

        const int w = 600, h = 340;
        var file = GpuBlockEncoder.Encode(Art(w, h, withAlpha: false), w, h, mips: true);
        var picture = GpuBlockPicture.TryReadHeader(file, file.Length)!;
        Assert.Equal(GpuBlockPicture.FullChain(w, h), picture.Levels);
        // 600 halves to 300, 150, 75, 37, 18, 9, 4, 2 and 1: ten levels, counted on the longer
        // side.
        Assert.Equal(10, picture.Levels);
        Assert.Equal(file.Length, picture.TotalSize);
        // Every level down to 16 pixels a side keeps the picture's mean colour (within the blocks'
        // rounding, which takes over in the last few levels where one block is the whole level).
        var art = GpuBlockEncoder.Premultiply(Art(w, h, withAlpha: false));
        // The shorter side ends the loop: 340, 170, 85, 42, 21, then 10 is under 16, so levels 0
        // to 4 are checked.
        for (int k = 0; GpuBlockPicture.LevelWidth(w, k) >= 16 && GpuBlockPicture.LevelHeight(h, k) >= 16; k++)
        {
            int lw = GpuBlockPicture.LevelWidth(w, k), lh = GpuBlockPicture.LevelHeight(h, k);
            var level = GpuBlockDecoder.Decode(picture.Format, file.AsSpan(picture.LevelOffset(k)), lw, lh);
            for (int c = 0; c < 3; c++)
                Assert.InRange(Mean(level, c), Mean(art, c) - 6, Mean(art, c) + 6);
        }
    }

    private static double Mean(byte[] rgba, int channel)
    {
        double sum = 0;
        for (int i = channel; i < rgba.Length; i += 4) sum += rgba[i];
        return sum / (rgba.Length / 4);
    }

    [Fact]
    public void A_damaged_block_header_is_not_taken_for_a_picture()
    {
        var file = GpuBlockEncoder.Encode(Art(512, 8, false), 512, 8, mips: false);
        Assert.NotNull(GpuBlockPicture.TryReadHeader(file, file.Length));
        // One byte short of the full size is already refused when the length is given.
        Assert.Null(GpuBlockPicture.TryReadHeader(file, file.Length - 1));
        var wrongLevels = (byte[])file.Clone();
        wrongLevels[6] = 40;
        // No length is passed, so the refusal must come from the header's own values. The change
        // was made on a copy, keeping file intact for the next check.
        Assert.Null(GpuBlockPicture.TryReadHeader(wrongLevels));
        // Drops the last eight bytes, the size of one BC1 block, leaving the header whole.
        Assert.Null(PackedPicture.FromBytes("x", file[..^8]));
    }
}

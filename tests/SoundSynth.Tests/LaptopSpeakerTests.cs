using SoundSynth.Analysis;
using Xunit.Abstractions;

namespace SoundSynth.Tests;

/// <summary>
/// Clips that must be heard over the main music on small laptop speakers, which give back little
/// below about 400 Hz: only what lies above that counts, in the loudest stretch of the clip,
/// against the music's level on the same speakers.
/// </summary>
public class LaptopSpeakerTests(ContentFixture content, ITestOutputHelper output) : IClassFixture<ContentFixture>
{
    private const double SpeakerLowEnd = 400;

    /// <summary>dB of the power above the speakers' low end in the loudest window of the clip.</summary>
    public static double OnSpeakers(float[] x, double windowSeconds)
    {
        int window = Math.Min(x.Length, (int)(windowSeconds * TestAudio.Rate));
        int best = 0;
        double bestPower = -1;
        for (int start = 0; start + window <= x.Length; start += Math.Max(1, window / 8))
        {
            double p = SignalStats.Rms(x.AsSpan(start, window));
            if (p > bestPower) { bestPower = p; best = start; }
        }
        var part = x.AsSpan(best, window);
        double share = SignalStats.BandShare(SignalStats.PowerSpectrum(part, 2048), TestAudio.Rate, SpeakerLowEnd, 20000);
        return SignalStats.ToDb(SignalStats.Rms(part) * Math.Sqrt(share));
    }

    // clip, the stretch that counts (s): a click is heard in a blink, a thud over a beat
    [Theory]
    [InlineData("effect_mouseClick", 0.05)]
    [InlineData("effect_books", 0.3)]
    public void Is_heard_over_the_music_on_laptop_speakers(string clip, double window)
    {
        var music = content.Clips["bgm_main"].Channel(0);
        double musicLevel = OnSpeakers(music, music.Length / TestAudio.Rate);
        double level = OnSpeakers(content.Clips[clip].Channel(0), window);
        output.WriteLine($"{clip}: {level:0.0} dB on laptop speakers, the music {musicLevel:0.0} dB");
        Assert.True(level >= musicLevel + 3, $"{clip} is {level:0.0} dB on laptop speakers, the music {musicLevel:0.0} dB");
    }

    [Fact]
    public void The_plain_draw_has_its_body_above_435_hz()
    {
        var books = content.Clips["effect_books"].Channel(0);
        double share = SignalStats.BandShare(SignalStats.PowerSpectrum(books, 2048), TestAudio.Rate, 435, 20000);
        output.WriteLine($"effect_books: {share:P0} above 435 Hz");
        Assert.True(share >= 0.4, $"effect_books keeps only {share:P0} of its power above 435 Hz");
    }
}

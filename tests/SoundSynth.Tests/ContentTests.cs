/*
 * Checks the game's real sound definitions against what the game needs from them. ContentFixture
 * finds the content folder, loads the bank and renders all its clips once; ContentTests then reads
 * those clips by name. Some tests hold for the whole set: the names match the game's table, the
 * clips pass ClipCheck, and lengths and looping suit their use. Others measure the character of
 * single sounds, such as pitch, onsets or the share of power in a band, so that an edit to a
 * definition cannot quietly turn a bark into something else.
 */
using System.Diagnostics;
using SoundSynth.Analysis;
using Xunit.Abstractions;

namespace SoundSynth.Tests;

/// <summary>The game's real definitions, rendered once for all the content tests.</summary>
public sealed class ContentFixture
{
    /// <summary>
    /// xUnit builds the fixture once for the test class, so an exception here, from a bad
    /// definition or a missing folder, fails all of its tests. The stopwatch is restarted between
    /// the steps to time loading and rendering apart. ToDictionary throws if two clips share a
    /// name.
    /// </summary>
    public ContentFixture()
    {
        Folder = FindContent();
        var sw = Stopwatch.StartNew();
        Bank = SoundBank.Load(Folder);
        LoadTime = sw.Elapsed;
        sw.Restart();
        var clips = Bank.RenderAll();
        RenderTime = sw.Elapsed;
        Clips = clips.ToDictionary(c => c.Name);
    }

    public string Folder { get; }
    public SoundBank Bank { get; }
    public IReadOnlyDictionary<string, RenderedClip> Clips { get; }
    public TimeSpan LoadTime { get; }
    public TimeSpan RenderTime { get; }

    /// <summary>
    /// Climbs from the folder of the test binaries towards the root and takes the nearest ancestor
    /// that holds content/sounds, so the tests don't depend on the working directory or on the
    /// depth of the build output. Parent is null above the root, which ends the search.
    /// </summary>
    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "sounds");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("content/sounds not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>
/// xUnit makes a new instance for each test but passes in the same fixture, so the clips are shared
/// and a test must not change their samples.
/// </summary>
public class ContentTests(ContentFixture content, ITestOutputHelper output) : IClassFixture<ContentFixture>
{
    /// <summary>Every sound name the game plays, in the order of its sound table.</summary>
    public static readonly string[] GameSoundNames =
    [
        "bgm_main", "bgm_guiyi", "effect_uiclick", "effect_gameclick", "effect_failed", "effect_success", "effect_timeOver",
        "effect_write", "effect_idea", "effect_passtime", "bgm_dushen", "effect_engineStart", "effect_engineStartFailed",
        "effect_sp", "effect_djatm", "effect_wohe", "effect_fly", "effect_drawCard", "effect_mouseClick", "effect_clickDraw",
        "effect_cardShake", "effect_fire", "effect_faultBounced", "effect_cancel", "effect_books", "effect_cardBroked",
        "effect_alarm", "effect_phoneExplosion", "effect_sword", "effect_wind", "effect_smallWind", "effect_hit",
        "effect_bellow1", "effect_flashing", "effect_shortFlashing", "effect_frog", "effect_slotMachine",
        "effect_intensifySuccess", "effect_attack", "effect_intensify", "effect_breakDown", "effect_flashBomb",
        "effect_stone", "effect_gun", "effect_misfiring", "effect_bigGun", "effect_plateBeFired", "effect_footBall",
        "effect_laugh", "effect_sigh", "effect_beHitted", "effect_childCry", "effect_surprise", "effect_roleDeath",
        "effect_dog", "effect_dogBite", "effect_ao", "effect_angry", "effect_bellow2", "effect_holdingFire",
        "effect_fireLight", "effect_bomb", "effect_current", "effect_clock", "effect_clockMusic", "effect_disappear",
        "effect_kbkm", "effect_qm", "effect_xiadao", "effect_fuckq", "effect_deep", "effect_gundom00", "effect_hitBody",
        "effect_hit2", "effect_sleep", "effect_bubbleBroken", "effect_cola", "effect_penshui", "effect_shanyao",
        "effect_aihao", "effect_fly2", "effect_get", "effect_atmbianshen", "effect_dida", "effect_laugh1", "effect_defen",
        "effect_jianchuqiao", "effect_happy", "effect_mxd", "effect_heng", "effect_adml", "effect_hhh", "effect_kami",
        "effect_fight", "effect_banzhang", "effect_fall2", "effect_land", "effect_yun", "effect_ice", "effect_water2",
        "effect_rain", "effect_lighting", "effect_hmsh", "effect_emm", "effect_cry", "effect_wang1", "effect_stick",
        "effect_throw", "effect_mfsn", "effect_mfsn2", "effect_shumabaobei", "effect_chaojimali", "effect_goat",
        "effect_scissors", "effect_burning", "effect_eatGrass", "effect_lighter2", "effect_yfs", "bgm_PvsZ",
        "effect_PvsZEat", "effect_PvsZFailed", "effect_PvsZSuccess", "effect_laugh2", "effect_fan", "effect_hedan2",
        "effect_found", "effect_fucker", "effect_drinkBroken", "effect_hedan", "effect_gm", "effect_dui", "effect_mmsh",
        "effect_magic", "effect_freeze", "effect_broken", "effect_csys",
    ];

    /// <summary>Clips the game plays on the looping player, so they must go round without a seam.</summary>
    private static readonly string[] LoopedEffects = ["effect_fire", "effect_wind", "effect_current", "effect_clockMusic"];

    [Fact]
    public void Every_game_sound_has_exactly_one_definition_and_there_are_no_others()
    {
        Assert.Equal(136, GameSoundNames.Distinct().Count());
        // The bank's names are expected in ordinal order, so the table is sorted the same way:
        // bgm_PvsZ comes before bgm_dushen, as capitals sort first. A name listed twice in the
        // table would also fail here. Adding a sound means changing the table, the definitions and
        // the three counts of 136.
        Assert.Equal(GameSoundNames.Order(StringComparer.Ordinal), content.Bank.Names);
        // The loader refuses a name defined twice; count the definitions in the files as well.
        var written = Directory.EnumerateFiles(content.Folder, "*.yaml", SearchOption.AllDirectories)
            .SelectMany(File.ReadLines)
            .Select(l => l.Trim())
            .Where(l => l.StartsWith("- name: ", StringComparison.Ordinal))
            .Select(l => l["- name: ".Length..].Trim())
            .ToList();
        // The text scan sees a definition only in a .yaml file and only when name is the clip's
        // first key, written as "- name: ". One laid out otherwise may load well and still leave
        // this count short.
        Assert.Equal(written.Count, written.Distinct().Count());
        Assert.Equal(136, written.Count);
    }

    [Fact]
    public void Every_clip_renders_and_passes_the_clip_check()
    {
        // Gathers the problems of all clips before asserting, so that one run names every clip
        // that needs work.
        var problems = content.Clips.Values
            .SelectMany(c => ClipCheck.Check(c).Select(p => $"{c.Name}: {p}"))
            .ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Equal(136, content.Clips.Count);
        // The timings are printed for information; no limit is set on them.
        output.WriteLine($"loaded in {content.LoadTime.TotalMilliseconds:0} ms, rendered all {content.Clips.Count} clips in parallel " +
                         $"in {content.RenderTime.TotalMilliseconds:0} ms on {Environment.ProcessorCount} cores");
    }

    [Fact]
    public void Lengths_fit_their_use()
    {
        // Sorts clips into three groups: music, looped effects and one-shots. The looped effects
        // are passed over in this loop and checked by name after it. An effect that starts to loop
        // must therefore be added to LoopedEffects, or it fails as a one-shot.
        foreach (var clip in content.Clips.Values)
        {
            if (clip.Name.StartsWith("bgm_", StringComparison.Ordinal))
            {
                Assert.True(clip.Loop, clip.Name);
                Assert.Equal(2, clip.Channels);
                Assert.InRange(clip.Seconds, 30, 90);
            }
            else if (!LoopedEffects.Contains(clip.Name))
            {
                Assert.False(clip.Loop, clip.Name);
                Assert.InRange(clip.Seconds, 0.05, 4.5);
            }
        }
        // The general range lets music be as short as 30 s; the main theme must reach 40.
        Assert.True(content.Clips["bgm_main"].Seconds >= 40);
        foreach (var name in LoopedEffects)
        {
            Assert.True(content.Clips[name].Loop, name);
            Assert.InRange(content.Clips[name].Seconds, 1.5, 8);
        }
    }

    [Fact]
    public void Interface_clicks_are_short_and_soft_and_game_clicks_rounder()
    {
        var ui = content.Clips["effect_uiclick"].Channel(0);
        var game = content.Clips["effect_gameclick"].Channel(0);
        Assert.True(ui.Length / TestAudio.Rate <= 0.1, "ui click short");
        Assert.True(game.Length / TestAudio.Rate <= 0.25, "game click short");
        // -8 dBFS is a peak of about 0.4 of full scale.
        Assert.True(SignalStats.ToDb(SignalStats.Peak(ui)) < -8, "ui click soft");
        Assert.True(SignalStats.Rms(ui) < SignalStats.Rms(game));
        // The game click is a pitched pop, lower and rounder than the tick.
        Assert.True(SignalStats.Centroid(SignalStats.PowerSpectrum(game), TestAudio.Rate) <
                    SignalStats.Centroid(SignalStats.PowerSpectrum(ui), TestAudio.Rate));
    }

    [Fact]
    public void The_dog_barks_twice_with_a_sharp_attack_in_the_bark_range()
    {
        var x = content.Clips["effect_dog"].Channel(0);
        // More than 80 % of the power must lie between 300 and 3000 Hz. The attack limit further
        // down is in seconds, so 0.02 is 20 ms.
        var spec = SignalStats.PowerSpectrum(x, 2048);
        Assert.True(SignalStats.BandShare(spec, TestAudio.Rate, 300, 3000) > 0.8);
        Assert.Equal(2, TestAudio.Onsets(x, 0.25).Count);
        Assert.True(SignalStats.AttackTime(x, TestAudio.Rate) < 0.02);
    }

    [Fact]
    public void The_laugh_is_a_run_of_voiced_syllables()
    {
        var x = content.Clips["effect_laugh"].Channel(0);
        Assert.InRange(TestAudio.Onsets(x, 0.3).Count, 4, 7);
        var spec = SignalStats.PowerSpectrum(x, 2048);
        Assert.True(SignalStats.BandShare(spec, TestAudio.Rate, 100, 4000) > 0.9);
        // Measures pitch on samples 2000 to 6000, about 45 to 136 ms into the clip. Even at 150
        // Hz, a period of 294 samples, that spans more than 13 periods.
        Assert.InRange(TestAudio.PitchByAutocorrelation(x[2000..6000]), 150, 230);
    }

    [Fact]
    public void The_failure_sound_droops_and_the_success_fanfare_shines()
    {
        // Compares the pitch in two windows of 0.2 s, one near the start and one ending at 2.0 s.
        // The clip must last at least 2 s, or the second slice throws. A factor of 0.85 is a fall
        // of nearly three semitones: from 300 Hz it must end below 255.
        var failed = content.Clips["effect_failed"].Channel(0);
        double first = TestAudio.PitchByAutocorrelation(failed[(int)(0.1 * TestAudio.Rate)..(int)(0.3 * TestAudio.Rate)]);
        double last = TestAudio.PitchByAutocorrelation(failed[(int)(1.8 * TestAudio.Rate)..(int)(2.0 * TestAudio.Rate)]);
        Assert.True(last < first * 0.85, $"first {first:0} Hz, last {last:0} Hz");

        var success = content.Clips["effect_success"];
        Assert.True(success.Seconds > 1.5);
        // The spectral centroid is the power-weighted mean frequency, so a higher one means a
        // brighter sound.
        double Centroid(RenderedClip c) => SignalStats.Centroid(SignalStats.PowerSpectrum(c.Channel(0)), TestAudio.Rate);
        Assert.True(Centroid(success) > Centroid(content.Clips["effect_failed"]));
    }

    [Fact]
    public void Time_over_is_a_double_buzzer()
    {
        var x = content.Clips["effect_timeOver"].Channel(0);
        Assert.Equal(2, TestAudio.Onsets(x, 0.3).Count);
        // The pitch is taken from about 45 to 227 ms, past the very start of the sound.
        Assert.InRange(TestAudio.PitchByAutocorrelation(x[2000..10000]), 200, 240);
    }

    [Fact]
    public void Explosions_are_low_and_the_flash_bomb_rings_on()
    {
        foreach (var name in new[] { "effect_bomb", "effect_hedan", "effect_bigGun" })
        {
            // More than half the power must lie between 20 and 400 Hz.
            var spec = SignalStats.PowerSpectrum(content.Clips[name].Channel(0));
            Assert.True(SignalStats.BandShare(spec, TestAudio.Rate, 20, 400) > 0.5, name);
        }
        var flash = content.Clips["effect_flashBomb"].Channel(0);
        // By 1.5 s the ring must still be there, at 3400 to 3800 Hz. The slice needs a clip of 2 s
        // or more.
        var late = flash[(int)(1.5 * TestAudio.Rate)..(int)(2.0 * TestAudio.Rate)];
        Assert.InRange(TestAudio.FrequencyOf(late), 3400, 3800);
    }

    /// <summary>
    /// Prints a readable profile of some sounds to the test output, for judging them without
    /// playing them. The clip check at the end is what can fail; the printed figures are not
    /// asserted.
    /// </summary>
    [Theory]
    [InlineData("effect_dog")]
    [InlineData("effect_laugh")]
    [InlineData("effect_uiclick")]
    [InlineData("effect_gun")]
    [InlineData("effect_sigh")]
    [InlineData("effect_wind")]
    [InlineData("bgm_main")]
    public void Listen_with_numbers(string name)
    {
        var clip = content.Clips[name];
        var x = clip.Channel(0);
        var spec = SignalStats.PowerSpectrum(x);
        output.WriteLine($"{name}: {clip.Seconds:0.000} s, {clip.Channels} ch, loop {clip.Loop}");
        output.WriteLine($"  peak {SignalStats.ToDb(SignalStats.Peak(x)):0.0} dBFS, RMS {SignalStats.ToDb(SignalStats.Rms(x)):0.0} dBFS, " +
                         $"attack {SignalStats.AttackTime(x, clip.SampleRate) * 1000:0} ms, centroid {SignalStats.Centroid(spec, clip.SampleRate):0} Hz");
        // Draws one # for each 2 dB above -40 dB: a band at -10 dB gets (40 - 10) / 2 = 15. Below
        // -40 the count could go negative, which the string constructor refuses, so it is held at
        // 0.
        foreach (var (lo, hi, db) in SignalStats.OctaveBands(spec, clip.SampleRate))
            output.WriteLine($"  {lo,7:0}-{hi,-7:0} Hz {db,6:0.0} dB {new string('#', Math.Max(0, (int)(40 + db) / 2))}");
        Assert.Empty(ClipCheck.Check(clip));
    }
}

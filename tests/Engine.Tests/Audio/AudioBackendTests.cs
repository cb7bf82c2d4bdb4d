/*
 * Checks the silent and recording audio backends without sound hardware or real waiting. Backends
 * read time through a lambda over _now, so a test moves time by assigning the field and then asks
 * a voice for its state. The recording backend also keeps an event log, which tests compare with
 * the calls they made. A small backend at the end covers the default members of the audio
 * interfaces.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioBackendTests
{
    /// <summary>
    /// Time in seconds as the backends see it. xUnit makes a new instance for each test case, so it
    /// starts at 0 every time.
    /// </summary>
    private double _now;

    /// <summary>
    /// The array holds both channels, hence the doubling: 0.5 s gives 4000 frames and 8000 shorts.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, 8000, 2, new short[(int)(seconds * 8000) * 2]);

    /// <summary>
    /// The end is exclusive: a 0.5 s clip plays at 0.49 but not at 0.5, and an empty clip is over
    /// at once. Starting at 10 shows that time counts from Play and not from zero.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 0.49, true)]
    [InlineData(0.5f, false, 0.5, false)]
    [InlineData(0.5f, false, 3.0, false)]
    [InlineData(0.5f, true, 100.0, true)]
    [InlineData(0f, false, 0.0, false)]
    public void Silent_voices_play_for_the_clip_length_or_forever_when_looping(float length, bool loop, double after, bool playing)
    {
        var backend = new SilentAudioBackend(() => _now);
        var voice = backend.CreateVoice(Clip("c", length));
        voice.Loop = loop;
        _now = 10;
        voice.Play();
        _now = 10 + after;
        Assert.Equal(playing, voice.IsPlaying);
        Assert.Equal(playing ? 1 : 0, backend.PlayingVoiceCount);
    }

    [Fact]
    public void Stop_dispose_and_replay_control_a_silent_voice()
    {
        var backend = new SilentAudioBackend(() => _now);
        var voice = (SilentAudioBackend.SilentVoice)backend.CreateVoice(Clip("c", 1f));
        Assert.False(voice.IsPlaying);
        voice.Play();
        _now = 0.6;
        voice.Stop();
        Assert.False(voice.IsPlaying);
        // Restarting at 0.6 gives 0.9 s played at time 1.5. Had the first 0.6 s been kept, the
        // total would be 1.5 and the 1 s clip would be over.
        voice.Play(); // from the start again
        _now = 1.5;
        Assert.True(voice.IsPlaying);
        Assert.Equal(0.9, voice.PlayedSeconds, 6);
        voice.Dispose();
        Assert.False(voice.IsPlaying);
        voice.Play();
        Assert.False(voice.IsPlaying);
        Assert.Empty(backend.Voices);
    }

    [Fact]
    public void Pausing_the_backend_holds_every_voice_clock()
    {
        var backend = new SilentAudioBackend(() => _now);
        var voice = (SilentAudioBackend.SilentVoice)backend.CreateVoice(Clip("c", 1f));
        voice.Play();
        _now = 0.4;
        // The pause from 0.4 to 5.0 adds nothing to the voice clock. At 5.5 it has played 0.4 +
        // 0.5 = 0.9 s, and at 5.61 it passes the clip's 1 s.
        backend.Paused = true;
        _now = 5.0;
        Assert.True(voice.IsPlaying);
        Assert.Equal(0.4, voice.PlayedSeconds, 6);
        backend.Paused = false;
        _now = 5.5;
        Assert.True(voice.IsPlaying);
        _now = 5.61;
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void Volumes_are_clamped_and_unchanged_values_are_not_recorded()
    {
        var recorder = new RecordingAudioBackend(() => _now);
        var voice = recorder.CreateVoice(Clip("c", 1f), AudioVoiceRole.OneShot);
        voice.Volume = 1.5f;  // already 1 after clamping: no change
        // Clamps to 0 and is the one recorded voice change; the next write of 0 and the Loop write
        // alter nothing.
        voice.Volume = -1f;
        voice.Volume = 0f;
        voice.Loop = false;
        recorder.MasterVolume = 1f;
        recorder.MasterVolume = 0.25f;
        Assert.Equal(0f, voice.Volume);
        Assert.Equal(
            new[] { AudioEventKind.VoiceCreated, AudioEventKind.VolumeChanged, AudioEventKind.MasterVolumeChanged },
            recorder.Events.Select(e => e.Kind));
        Assert.Equal(0.25f, recorder.Events[^1].Volume);
        // Master volume belongs to no voice, so its event carries -1 as the voice id.
        Assert.Equal(-1, recorder.Events[^1].VoiceId);
        Assert.Equal(AudioVoiceRole.OneShot, recorder.Events[0].Role);
    }

    [Fact]
    public void Recording_times_come_from_the_clocks_given()
    {
        double game = 0;
        // The first clock supplies real time and the second game time. Moving them by different
        // amounts exposes a swap.
        var recorder = new RecordingAudioBackend(() => _now, () => game);
        var voice = recorder.CreateVoice(Clip("effect_gun", 1f));
        _now = 2.5;
        game = 1.25;
        voice.Volume = 0.5f;
        voice.Play();
        var play = recorder.PlaysOf("effect_gun").Single();
        Assert.Equal(2.5, play.RealTime);
        Assert.Equal(1.25, play.GameTime);
        Assert.Equal(0.5f, play.Volume);
        Assert.Empty(recorder.PlaysOf("effect_laugh"));
        Assert.True(recorder.IsClipPlaying("effect_gun"));

        recorder.Clear();
        Assert.Empty(recorder.Events);
        Assert.True(recorder.IsClipPlaying("effect_gun")); // clearing the log leaves the voices alone
    }

    [Fact]
    public void A_backend_without_roles_or_pause_still_serves_sources()
    {
        // The interface type matters: default interface members can't be reached through the
        // class. The default setters for Paused and Mute ignore the value, and the overload with a
        // role still yields a usable voice.
        IAudioBackend plain = new MinimalBackend();
        var voice = plain.CreateVoice(Clip("c", 1f), AudioVoiceRole.OneShot);
        plain.Paused = true;
        voice.Mute = true;
        Assert.False(plain.Paused);
        Assert.False(voice.Mute);
        Assert.Equal("c", voice.Clip.Name);
    }

    /// <summary>A backend written against the original two members only.</summary>
    private sealed class MinimalBackend : IAudioBackend
    {
        public float MasterVolume { get; set; } = 1f;
        public IAudioVoice CreateVoice(AudioClip clip) => new Voice(clip);

        /// <summary>
        /// Leaves Mute undeclared so that the interface's default answers for it.
        /// </summary>
        private sealed class Voice : IAudioVoice
        {
            public Voice(AudioClip clip) => Clip = clip;
            public AudioClip Clip { get; }
            public bool Loop { get; set; }
            public float Volume { get; set; }
            public bool IsPlaying { get; private set; }
            public void Play() => IsPlaying = true;
            public void Stop() => IsPlaying = false;
            public void Dispose() { }
        }
    }
}

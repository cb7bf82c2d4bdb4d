/*
 * Checks how audio sources and the listener drive a backend inside a running world. The
 * constructor registers a recording backend as the world's audio service, Source adds a configured
 * component, and Run steps the world in fixed frames so that clips age by known amounts.
 * Assertions then read the component's own state and the backend's voices and event log. One test
 * uses a separate world with no backend registered to cover the fallback.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Scene;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    private readonly World _world = new();
    private readonly RecordingAudioBackend _backend;

    public AudioSourceTests()
    {
        // Taking the world ties recorded times to its clock, so stepping the world is what makes
        // voices finish.
        _backend = new RecordingAudioBackend(_world);
        _world.Services.Set<IAudioBackend>(_backend);
    }

    /// <summary>
    /// At 1000 Hz mono one sample lasts a millisecond, so the array length is the duration in ms.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, 1000, 1, new short[(int)(seconds * 1000)]);

    private static readonly AudioClip Gun = Clip("effect_gun", 1f);
    private static readonly AudioClip Laugh = Clip("effect_laugh", 0.5f);
    private static readonly AudioClip Music = Clip("bgm_main", 2f);

    private AudioSource Source(Action<AudioSource>? configure = null)
    {
        var s = new AudioSource();
        // Settings go in before the component joins the node, so they are already in place when
        // its enable hook runs.
        configure?.Invoke(s);
        _world.CreateNode("player").AddComponent(s);
        return s;
    }

    private void Run(float seconds, float frame = 0.1f)
    {
        // Rounding keeps a float quotient just below a whole number from losing a frame; 0.6 s at
        // 0.1 s is six steps.
        int frames = (int)MathF.Round(seconds / frame);
        for (int i = 0; i < frames; i++) _world.Step(frame);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_voice()
    {
        var source = Source(s => { s.Clip = Music; s.Loop = true; });
        source.Play();
        // Shots start at 0, 0.2 and 0.4, and the loop leaves the world at 0.6. As each lasts 1 s,
        // all three are still sounding there.
        for (int i = 0; i < 3; i++)
        {
            source.PlayOneShot(Gun);
            Run(0.2f);
        }
        Assert.Equal(3, source.PlayingOneShots);
        Assert.True(source.IsPlaying);
        Assert.True(_backend.IsClipPlaying("bgm_main"));
        Assert.Equal(3, _backend.OneShotsOf("effect_gun").Count);
        Assert.Empty(_backend.StopsOf("effect_gun"));
        Assert.Empty(_backend.StopsOf("bgm_main"));
        Assert.Equal(new[] { 0.0, 0.2, 0.4 }, _backend.PlaysOf("effect_gun").Select(e => Math.Round(e.RealTime, 3)));

        Run(0.5f); // the first shot (started at 0) has ended, the others still sound
        Assert.Equal(2, source.PlayingOneShots);
        // Now at 1.6 s, past the last shot's end at 1.4.
        Run(0.5f);
        Assert.Equal(0, source.PlayingOneShots);
        Assert.True(source.IsPlaying); // the looping main voice goes on
    }

    [Fact]
    public void Finished_one_shot_voices_are_reused()
    {
        var source = Source();
        source.PlayOneShot(Laugh);
        // The 0.5 s clip is over by 0.6, which frees its voice. The second Laugh takes that voice
        // and Gun needs a new one, hence two creations for three shots.
        Run(0.6f);
        source.PlayOneShot(Laugh);
        source.PlayOneShot(Gun);
        Assert.Equal(2, _backend.EventsOf(AudioEventKind.VoiceCreated).Count);
        Assert.Equal(2, source.PlayingOneShots);
    }

    [Fact]
    public void A_full_pool_drops_a_new_one_shot_instead_of_cutting_one_off()
    {
        var source = Source(s => s.MaxOneShotVoices = 2);
        source.PlayOneShot(Gun);
        source.PlayOneShot(Gun);
        // Both voices are busy, so this shot is lost: no play is recorded for it and no stop for
        // the others.
        source.PlayOneShot(Laugh);
        Assert.Empty(_backend.PlaysOf("effect_laugh"));
        Assert.Empty(_backend.EventsOf(AudioEventKind.Stop));

        Run(1.1f);
        source.PlayOneShot(Laugh); // a finished voice of another clip makes room
        Assert.Single(_backend.PlaysOf("effect_laugh"));
        // Still two voices: the limit holds when a finished voice gives way to another clip.
        Assert.Equal(2, _backend.Voices.Count);
    }

    [Fact]
    public void Play_restarts_the_main_voice_and_a_new_clip_replaces_it()
    {
        var source = Source(s => s.Clip = Gun);
        source.Play();
        Run(0.5f);
        // Restarting stops the voice first, which accounts for the single stop event, and plays
        // the same voice again from the beginning.
        source.Play();
        Assert.Equal(new[] { 0.0, 0.5 }, _backend.PlaysOf("effect_gun").Select(e => Math.Round(e.RealTime, 3)));
        Assert.Single(_backend.StopsOf("effect_gun"));
        Run(0.8f); // 1.3 s: still playing since the restart at 0.5
        Assert.True(source.IsPlaying);
        // At 1.6 s the restarted 1 s clip, due to end at 1.5, is over.
        Run(0.3f);
        Assert.False(source.IsPlaying);

        source.Clip = Laugh;
        source.Play();
        Assert.True(_backend.IsClipPlaying("effect_laugh"));
        // A changed clip costs a voice: the old one is disposed and a new main voice is created
        // for Laugh.
        Assert.Single(_backend.EventsOf(AudioEventKind.VoiceDisposed));
        Assert.All(_backend.Voices, v => Assert.Equal(AudioVoiceRole.Main, v.Role));
    }

    [Fact]
    public void Stop_stops_the_main_voice_and_every_one_shot()
    {
        var source = Source(s => { s.Clip = Music; s.Loop = true; });
        source.Play();
        source.PlayOneShot(Gun);
        source.PlayOneShot(Laugh);
        source.Stop();
        Assert.False(source.IsAnyPlaying);
        Assert.Equal(0, _backend.PlayingVoiceCount);
        // One stop for the main voice and one for each of the two shots.
        Assert.Equal(3, _backend.EventsOf(AudioEventKind.Stop).Count);
    }

    /// <summary>
    /// The scale applies to the shot alone: volume 0.8 with scale 0.5 gives 0.4 for the shot while
    /// the main voice stays at 0.8. Mute forces both to 0 whatever the scale.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 1f, 0.5f)]
    [InlineData(0.5f, false, 2f, 1f)]     // a louder one-shot is capped at full volume
    [InlineData(0.8f, false, 0.5f, 0.4f)]
    [InlineData(1f, true, 1f, 0f)]
    [InlineData(0f, false, 2f, 0f)]
    public void Volume_and_mute_set_each_voice(float volume, bool mute, float scale, float expected)
    {
        var source = Source(s => { s.Clip = Music; s.Volume = volume; s.Mute = mute; });
        source.Play();
        source.PlayOneShot(Gun, scale);
        var main = _backend.PlaysOf("bgm_main").Single();
        var shot = _backend.OneShotsOf("effect_gun").Single();
        Assert.Equal(mute ? 0f : volume, main.Volume, 4);
        Assert.Equal(expected, shot.Volume, 4);
        Assert.Equal(mute, main.Mute);
        Assert.Equal(mute, shot.Mute);
    }

    [Fact]
    public void Volume_and_mute_changes_reach_playing_voices()
    {
        var source = Source(s => { s.Clip = Music; s.Loop = true; });
        source.Play();
        source.PlayOneShot(Gun, 0.5f);

        source.SetMute(true); // at once, without a frame
        Assert.All(_backend.Voices, v => Assert.Equal(0f, v.Volume));
        Assert.All(_backend.Voices, v => Assert.True(v.Mute));
        Assert.Equal(2, _backend.EventsOf(AudioEventKind.MuteChanged).Count);

        // The new volume is kept but must not unmute anything.
        source.SetVolume(1f); // muted: still silent
        Assert.All(_backend.Voices, v => Assert.Equal(0f, v.Volume));

        source.Mute = false;   // written directly: applied at the end of the frame
        source.Volume = 0.6f;
        _world.Step(0.1f);
        // Clip names work as keys because the two voices hold different clips.
        var byClip = _backend.Voices.ToDictionary(v => v.Clip.Name);
        Assert.Equal(0.6f, byClip["bgm_main"].Volume, 4);
        // The shot remembers its own scale, so the new source volume gives 0.6 * 0.5 = 0.3.
        Assert.Equal(0.3f, byClip["effect_gun"].Volume, 4);

        source.Loop = false;
        _world.Step(0.1f);
        Assert.False(byClip["bgm_main"].Loop);
        Assert.Single(_backend.EventsOf(AudioEventKind.LoopChanged), e => !e.Loop);
    }

    [Fact]
    public void Recorded_plays_carry_game_time_real_time_volume_and_loop()
    {
        var source = Source(s => { s.Clip = Music; s.Loop = true; s.Volume = 0.5f; });
        // Ten 0.1 s frames at half speed add 1.0 s of real time and 0.5 s of game time, so the two
        // recorded times can't be confused.
        _world.Clock.TimeScale = 0.5f;
        Run(1f);
        source.Play();
        var play = _backend.PlaysOf("bgm_main").Single();
        Assert.Equal(1.0, play.RealTime, 3);
        Assert.Equal(0.5, play.GameTime, 3);
        Assert.Equal(0.5f, play.Volume);
        Assert.True(play.Loop);
        Assert.Equal(AudioVoiceRole.Main, play.Role);
        Assert.Contains("bgm_main", play.ToString());
    }

    [Fact]
    public void Play_on_enable_starts_with_the_node_and_disabling_stops()
    {
        var node = _world.CreateNode("hidden");
        node.SetActive(false);
        var source = new AudioSource { Clip = Gun, PlayOnEnable = true };
        node.AddComponent(source);
        // Adding to an inactive node must not touch the backend, not even to create a voice.
        Assert.Empty(_backend.Events);

        node.SetActive(true);
        Assert.True(source.IsPlaying);
        source.PlayOneShot(Laugh);
        node.SetActive(false);
        Assert.False(source.IsAnyPlaying);
        node.SetActive(true);
        // Each activation plays the clip again, so two activations leave two plays in the log.
        Assert.Equal(2, _backend.PlaysOf("effect_gun").Count);
    }

    [Fact]
    public void Destroying_the_source_releases_its_voices()
    {
        var source = Source(s => s.Clip = Music);
        source.Play();
        source.PlayOneShot(Gun);
        _world.Destroy(source.Node);
        // Destroy only takes effect at the end of a frame, so a step is needed before the voices
        // are released.
        _world.Step(0.1f);
        Assert.Empty(_backend.Voices);
    }

    [Fact]
    public void Without_a_registered_backend_sources_share_a_silent_one()
    {
        var world = new World();
        var a = world.CreateNode("a").AddComponent<AudioSource>();
        var b = world.CreateNode("b").AddComponent<AudioSource>();
        a.Clip = Laugh;
        a.Play();
        Assert.IsType<SilentAudioBackend>(a.Backend);
        Assert.Same(a.Backend, b.Backend);
        // The fallback is stored as the world's service, which is how both sources come to share
        // it.
        Assert.Same(a.Backend, world.Services.Get<IAudioBackend>());
        Assert.True(a.IsPlaying);
        // Six frames make 0.6 s, enough to outlast the 0.5 s clip.
        for (int i = 0; i < 6; i++) world.Step(0.1f); // on the world's real time
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void The_listener_forwards_master_volume_and_pause()
    {
        var listener = _world.CreateNode("ears").AddComponent(new AudioListener { Volume = 0.7f });
        // The volume reaches the backend as soon as the listener is added, without a step.
        Assert.Equal(0.7f, _backend.MasterVolume, 4);

        var l = (AudioListener)listener;
        // The method acts at once, whereas the property writes below wait for the next step.
        l.SetPaused(true);
        Assert.True(_backend.Paused);
        l.Paused = false;
        l.Volume = 2f; // clamped
        _world.Step(0.1f);
        Assert.False(_backend.Paused);
        Assert.Equal(1f, _backend.MasterVolume);
        // The second volume change comes before Resumed although Paused was written first: the
        // frame applies volume, then pause.
        Assert.Equal(new[] { AudioEventKind.MasterVolumeChanged, AudioEventKind.Paused, AudioEventKind.MasterVolumeChanged, AudioEventKind.Resumed },
            _backend.Events.Select(e => e.Kind));
    }
}

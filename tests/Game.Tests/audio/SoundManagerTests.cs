/*
 * Checks music, one-off effects and looping effects by reading the events a recording backend
 * keeps instead of listening to a device. Start loads generated silent clips, writes the saved
 * settings and then initialises the manager, in that order. The tests cover overlapping and
 * replacing sounds, the volume switches and mute, delayed play and clips that are absent. Volumes
 * are judged by a clip's latest play, volume or mute event, not by the manager's fields.
 */
using Engine.Assets;
using Engine.Audio;
using Game.Assets;
using Game.Audio;
using Game.Core;
using Game.Save;

namespace Game.Tests.Audio;

public class SoundManagerTests
{
    /// <summary>
    /// Mono silence; only the length matters. A clip of 0.3 seconds has 13230 samples.
    /// </summary>
    private static byte[] Wav(float seconds) => WavCodec.Encode(new short[(int)(44100 * seconds)], 44100, 1);

    private static TestPacks Packs()
    {
        var p = new TestPacks().Table("GameData_Items").Table("GameData_Language");
        foreach (var (name, len) in new[] { ("bgm_main", 5f), ("effect_gameclick", 0.3f), ("effect_alarm", 1f), ("effect_fire", 1f) })
            p.Add(AssetBundleNames.sounds, name, AssetKind.AudioClip, ".wav", Wav(len));
        return p;
    }

    /// <summary>
    /// The backend is registered and the save values are written before sm.Init, since settings
    /// written later would not be the ones it starts from. The caller disposes the returned world.
    /// </summary>
    private static (GameWorld g, SoundManager sm, RecordingAudioBackend audio) Start(params (string Key, string Value)[] save)
    {
        var g = new GameWorld(packs: Packs());
        var audio = new RecordingAudioBackend(g.World);
        g.World.Services.Set<IAudioBackend>(audio);
        g.LoadPacks();
        GameDataManager.Init();
        foreach (var (k, v) in save) GameDataManager.SetSerializeData(AppConst.GameGlobalFile, k, v);
        var sm = SoundManager.Instance;
        sm.Init();
        return (g, sm, audio);
    }

    /// <summary>The volume a clip's newest voice is heard at right now (0 when muted).</summary>
    private static float HeardVolume(RecordingAudioBackend audio, string clip) =>
        audio.Events.Last(e => e.ClipName == clip && e.Kind is AudioEventKind.Play or AudioEventKind.VolumeChanged or AudioEventKind.MuteChanged).Volume;

    [Fact]
    public void Music_does_not_restart_when_asked_for_again()
    {
        var (g, sm, audio) = Start();
        using var _ = g;
        sm.PlayBGM(SoundName.bgm_main);
        g.Step(30);
        sm.PlayBGM(SoundName.bgm_main);
        // Thirty frames into a five-second clip the music is still playing, so the second request
        // must add no play event.
        Assert.Single(audio.PlaysOf("bgm_main"));
        Assert.True(audio.PlaysOf("bgm_main")[0].Loop);
    }

    [Fact]
    public void One_off_effects_overlap_and_a_new_loop_replaces_the_old()
    {
        var (g, sm, audio) = Start();
        using var _ = g;
        for (int i = 0; i < 3; i++) sm.PlayEffect(SoundName.effect_gameclick, 1, false);
        Assert.Equal(3, audio.OneShotsOf("effect_gameclick").Count);
        // Distinct voice ids show that the three clicks overlap and do not cut each other off.
        Assert.Equal(3, audio.OneShotsOf("effect_gameclick").Select(e => e.VoiceId).Distinct().Count());

        // The overload with a bare bool starts a looping effect; the one with a number and false
        // plays a one-off.
        sm.PlayEffect(SoundName.effect_alarm, true);
        sm.PlayEffect(SoundName.effect_fire, true);
        // 120 frames are about two seconds, longer than either one-second clip, so effect_fire can
        // still be playing only because it loops.
        g.Step(120);
        Assert.False(audio.IsClipPlaying("effect_alarm"));
        Assert.True(audio.IsClipPlaying("effect_fire"));
        sm.StopEffectLoop();
        Assert.False(audio.IsClipPlaying("effect_fire"));
    }

    /// <summary>
    /// The rows switch off one group at a time, which would reveal a setting applied to the wrong
    /// player.
    /// </summary>
    [Theory]
    [InlineData("0", "1", 0f, 1f)]
    [InlineData("1", "0", 1f, 0f)]
    public void Saved_volumes_apply_to_music_and_to_both_effect_players(string effects, string music, float effectHeard, float musicHeard)
    {
        var (g, sm, audio) = Start(("SoundEffect", effects), ("SoundBGM", music));
        using var _ = g;
        sm.PlayBGM(SoundName.bgm_main);
        sm.PlayEffect(SoundName.effect_gameclick, 1, false);
        sm.PlayEffect(SoundName.effect_alarm, true);
        // HeardVolume needs at least one matching event for the clip; with none, Last throws and
        // the test fails.
        Assert.Equal(musicHeard, HeardVolume(audio, "bgm_main"));
        Assert.Equal(effectHeard, HeardVolume(audio, "effect_gameclick"));
        Assert.Equal(effectHeard, HeardVolume(audio, "effect_alarm"));
    }

    [Theory]
    // switch → how loud the music, a one-off effect and the looping effect already playing are then
    [InlineData("effects off", 1f, 0f, 0f)]
    [InlineData("music off", 0f, 1f, 1f)]
    [InlineData("mute", 0f, 0f, 0f)]
    [InlineData("mute, then unmute", 1f, 1f, 1f)]
    public void The_switches_and_mute_reach_every_player_while_it_plays(string change, float music, float effect, float loop)
    {
        var (g, sm, audio) = Start();
        using var _ = g;
        sm.PlayBGM(SoundName.bgm_main);
        sm.PlayEffect(SoundName.effect_alarm, 1, false);
        sm.PlayEffect(SoundName.effect_fire, true);
        // The change comes after the three sounds have started and before any frame, so it has to
        // reach voices that are already playing.
        switch (change)
        {
            case "effects off": sm.SetVolumeEffect(0); break;
            case "music off": sm.SetVolumeBGM(0); break;
            case "mute": sm.Mute(true); break;
            // Covers the "mute, then unmute" row: both calls run, and the volumes must be back at
            // 1.
            default: sm.Mute(true); sm.Mute(false); break;
        }
        Assert.Equal(music, HeardVolume(audio, "bgm_main"));
        Assert.Equal(effect, HeardVolume(audio, "effect_alarm"));
        Assert.Equal(loop, HeardVolume(audio, "effect_fire"));
    }

    [Fact]
    public void Mute_silences_everything_until_unmuted_and_keeps_the_settings()
    {
        var (g, sm, audio) = Start();
        using var _ = g;
        sm.PlayBGM(SoundName.bgm_main);
        sm.Mute(true);
        // Setting a volume while muted is stored but must not be heard; it takes effect when the
        // mute ends.
        sm.SetVolumeBGM(1);
        Assert.Equal(0f, HeardVolume(audio, "bgm_main"));
        sm.Mute(false);
        Assert.Equal(1f, HeardVolume(audio, "bgm_main"));
        // Mute is not a setting: the saved value is the volume that was set, not 0.
        Assert.Equal("1", GameDataManager.GetSerializeData(AppConst.GameGlobalFile, "SoundBGM", ""));
        sm.SetVolumeEffect(0);
        Assert.Equal("0", GameDataManager.GetSerializeData(AppConst.GameGlobalFile, "SoundEffect", ""));
    }

    [Fact]
    public void A_missing_clip_plays_nothing_and_is_remembered()
    {
        var (g, sm, audio) = Start();
        using var _ = g;
        // effect_dog is a valid name for which Packs() supplies no clip.
        sm.PlayEffect(SoundName.effect_dog, 1, false);
        sm.PlayEffect(SoundName.effect_dog, true);
        Assert.DoesNotContain(audio.Events, e => e.ClipName == "effect_dog");
        Assert.True(sm.m_ACDic.ContainsKey(SoundName.effect_dog));
        // The key with a null value records the failed lookup, so code reading m_ACDic must expect
        // null clips.
        Assert.Null(sm.m_ACDic[SoundName.effect_dog]);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void A_delayed_effect_plays_after_game_time_and_StopEffect_stops_one_shots()
    {
        var (g, sm, audio) = Start();
        using var _ = g;
        // Loading has already advanced the clock, so the delay is measured from here and not from
        // zero.
        var t0 = g.World.Clock.GameTime;
        sm.PlayEffectDelay(SoundName.effect_alarm, 0.5f);
        // A frozen second is longer than the delay, yet nothing may play: the wait counts game
        // time, not real time.
        g.World.Clock.TimeScale = 0;
        g.StepSeconds(1);
        Assert.Empty(audio.OneShotsOf("effect_alarm"));
        g.World.Clock.TimeScale = 1;
        g.StepSeconds(0.6f);
        var play = Assert.Single(audio.OneShotsOf("effect_alarm"));
        Assert.Equal(0.5, play.GameTime - t0, 1);
        // The one-second clip started about 0.1 seconds ago, so the silence below comes from
        // StopEffect and not from the clip ending.
        sm.StopEffect();
        Assert.False(audio.IsClipPlaying("effect_alarm"));
    }

    [Fact]
    public void Every_sound_name_is_a_distinct_clip_name()
    {
        var names = Enum.GetNames<SoundName>();
        Assert.Equal(136, names.Length);
        // The values must run from 0 to 135 without gaps. Adding a sound means changing the count
        // in both assertions.
        Assert.Equal(Enumerable.Range(0, 136), Enum.GetValues<SoundName>().Select(v => (int)v));
        Assert.All(names, n => Assert.True(n.StartsWith("bgm_") || n.StartsWith("effect_"), n));
    }
}

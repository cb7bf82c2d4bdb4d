using Engine.Scene;

namespace Engine.Audio;

/// <summary>
/// Plays clips through the world's audio backend: one main voice for <see cref="Clip"/>
/// (<see cref="Play"/> restarts it) and a small pool of one-shot voices that overlap each other and
/// the main voice. <see cref="Volume"/>, <see cref="Mute"/> and <see cref="Loop"/> reach the voices
/// at once through the setter methods and <see cref="ApplySettings"/>, and at the end of every
/// frame when the fields were written directly. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public bool Loop;

    /// <summary>0..1, applied to the main voice and every one-shot.</summary>
    public float Volume = 1f;

    public bool Mute;

    /// <summary>Play <see cref="Clip"/> whenever the source becomes enabled.</summary>
    public bool PlayOnEnable;

    /// <summary>How many one-shots may sound at once; a further one-shot is dropped rather than
    /// cutting one off.</summary>
    public int MaxOneShotVoices = 16;

    private struct OneShot
    {
        public IAudioVoice Voice;
        public float Scale;
    }

    private IAudioBackend? _backend;
    private IAudioVoice? _main;
    private List<OneShot> _oneShots = new();
    private float _appliedVolume = float.NaN;
    private bool _appliedMute;
    private bool _appliedLoop;

    /// <summary>The backend this source plays through (resolved on first use).</summary>
    public IAudioBackend Backend => _backend ??= World.GetAudioBackend();

    /// <summary>Whether the main voice is playing (one-shots do not count).</summary>
    public bool IsPlaying => _main != null && _main.IsPlaying;

    /// <summary>One-shots sounding now.</summary>
    public int PlayingOneShots
    {
        get
        {
            int n = 0;
            foreach (var s in _oneShots) if (s.Voice.IsPlaying) n++;
            return n;
        }
    }

    /// <summary>Main voice or any one-shot playing.</summary>
    public bool IsAnyPlaying => IsPlaying || PlayingOneShots > 0;

    /// <summary>Starts <see cref="Clip"/> from its beginning on the main voice, cutting off what it played.</summary>
    public void Play()
    {
        var clip = Clip;
        if (clip == null) return;
        if (_main != null && _main.Clip != clip)
        {
            if (_main.IsPlaying) _main.Stop();
            _main.Dispose();
            _main = null;
        }
        _main ??= Backend.CreateVoice(clip, AudioVoiceRole.Main);
        if (_main.IsPlaying) _main.Stop();
        _main.Loop = Loop;
        _main.Mute = Mute;
        _main.Volume = EffectiveVolume(1f);
        _main.Play();
        RememberApplied();
    }

    /// <summary>Plays a clip once on its own voice, over whatever else this source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        int slot = -1;
        for (int i = 0; i < _oneShots.Count; i++)
        {
            if (_oneShots[i].Voice.IsPlaying) continue;
            if (_oneShots[i].Voice.Clip == clip) { slot = i; break; }
            if (slot < 0) slot = i;
        }
        IAudioVoice voice;
        if (slot >= 0 && _oneShots[slot].Voice.Clip == clip)
        {
            voice = _oneShots[slot].Voice;
        }
        else if (_oneShots.Count < Math.Max(1, MaxOneShotVoices))
        {
            voice = Backend.CreateVoice(clip, AudioVoiceRole.OneShot);
            _oneShots.Add(default);
            slot = _oneShots.Count - 1;
        }
        else if (slot >= 0)
        {
            // Voices are bound to a clip: replace a finished voice of another clip.
            _oneShots[slot].Voice.Dispose();
            voice = Backend.CreateVoice(clip, AudioVoiceRole.OneShot);
        }
        else
        {
            return; // every voice is busy; a one-shot never cuts another off
        }
        _oneShots[slot] = new OneShot { Voice = voice, Scale = volumeScale };
        voice.Loop = false;
        voice.Mute = Mute;
        voice.Volume = EffectiveVolume(volumeScale);
        voice.Play();
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        if (_main != null && _main.IsPlaying) _main.Stop();
        foreach (var s in _oneShots)
            if (s.Voice.IsPlaying) s.Voice.Stop();
    }

    public void SetVolume(float volume)
    {
        Volume = volume;
        ApplySettings();
    }

    public void SetMute(bool mute)
    {
        Mute = mute;
        ApplySettings();
    }

    public void SetLoop(bool loop)
    {
        Loop = loop;
        ApplySettings();
    }

    /// <summary>Pushes <see cref="Volume"/>, <see cref="Mute"/> and <see cref="Loop"/> to the live voices now.</summary>
    public void ApplySettings()
    {
        if (_main != null)
        {
            _main.Loop = Loop;
            _main.Mute = Mute;
            _main.Volume = EffectiveVolume(1f);
        }
        for (int i = 0; i < _oneShots.Count; i++)
        {
            var s = _oneShots[i];
            s.Voice.Mute = Mute;
            s.Voice.Volume = EffectiveVolume(s.Scale);
        }
        RememberApplied();
    }

    /// <summary>The volume a voice gets for a scale: muted 0, else volume × scale within 0..1.</summary>
    public float EffectiveVolume(float scale)
    {
        if (Mute) return 0f;
        float v = Volume * scale;
        return float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
    }

    private void RememberApplied()
    {
        _appliedVolume = Volume;
        _appliedMute = Mute;
        _appliedLoop = Loop;
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable && Clip != null) Play();
    }

    protected internal override void OnLateUpdate()
    {
        if (Volume != _appliedVolume || Mute != _appliedMute || Loop != _appliedLoop) ApplySettings();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed()
    {
        _main?.Dispose();
        _main = null;
        foreach (var s in _oneShots) s.Voice.Dispose();
        _oneShots.Clear();
    }

    protected internal override void OnCloned(Component source)
    {
        // Voices belong to the source that made them.
        _backend = null;
        _main = null;
        _oneShots = new List<OneShot>();
        _appliedVolume = float.NaN;
    }
}

namespace Engine.Audio;

/// <summary>What a voice is used for; backends may record or mix by it.</summary>
public enum AudioVoiceRole
{
    /// <summary>A source's main voice (its clip, looping or not).</summary>
    Main,

    /// <summary>One of a source's overlapping one-shot voices.</summary>
    OneShot,
}

/// <summary>Plays clips. The desktop backend uses the sound device; the silent one plays nothing
/// but keeps time; the recording one logs every call for tests.</summary>
public interface IAudioBackend
{
    /// <summary>A new voice for a clip; voices are reused by their owners.</summary>
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>A new voice for a clip, telling the backend what it is for. Backends that do not
    /// care need not implement it.</summary>
    IAudioVoice CreateVoice(AudioClip clip, AudioVoiceRole role) => CreateVoice(clip);

    /// <summary>Master volume 0..1 (the listener).</summary>
    float MasterVolume { get; set; }

    /// <summary>Pauses every voice while true (the listener's pause-all); voices resume where
    /// they were. Backends without pausing ignore it.</summary>
    bool Paused { get => false; set { } }
}

/// <summary>One playing instance of a clip.</summary>
public interface IAudioVoice : IDisposable
{
    AudioClip Clip { get; }
    bool Loop { get; set; }

    /// <summary>0..1, already including any mute or one-shot scale.</summary>
    float Volume { get; set; }

    /// <summary>Whether the owner has muted this voice. Informational: <see cref="Volume"/> is
    /// already 0 while muted, so backends may ignore it.</summary>
    bool Mute { get => false; set { } }

    /// <summary>Plays the clip from its start.</summary>
    void Play();

    void Stop();
    bool IsPlaying { get; }
}

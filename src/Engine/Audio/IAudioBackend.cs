namespace Engine.Audio;

/// <summary>Plays clips. The desktop backend uses the sound device; the silent one plays nothing
/// but keeps time; the recording one logs every call for tests.</summary>
public interface IAudioBackend
{
    /// <summary>A new voice for a clip; voices are reused by their owners.</summary>
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Master volume 0..1 (the listener).</summary>
    float MasterVolume { get; set; }
}

/// <summary>One playing instance of a clip.</summary>
public interface IAudioVoice : IDisposable
{
    AudioClip Clip { get; }
    bool Loop { get; set; }

    /// <summary>0..1, already including any mute or one-shot scale.</summary>
    float Volume { get; set; }

    void Play();
    void Stop();
    bool IsPlaying { get; }
}

namespace Engine.Audio;

public enum AudioEventKind
{
    VoiceCreated,
    Play,
    Stop,
    VolumeChanged,
    LoopChanged,
    MuteChanged,
    VoiceDisposed,
    MasterVolumeChanged,
    Paused,
    Resumed,
}

/// <summary>
/// One call a recording backend saw. Voice fields hold the voice's state right after the call;
/// for listener-wide events <see cref="VoiceId"/> is −1, <see cref="ClipName"/> null and
/// <see cref="Volume"/> the master volume.
/// </summary>
public readonly record struct AudioEvent(
    AudioEventKind Kind,
    int VoiceId,
    string? ClipName,
    AudioVoiceRole Role,
    float Volume,
    bool Loop,
    bool Mute,
    double GameTime,
    double RealTime)
{
    public override string ToString() =>
        VoiceId < 0
            ? $"{RealTime:0.###}s {Kind} master={Volume:0.###}"
            : $"{RealTime:0.###}s {Kind} #{VoiceId} {ClipName} ({Role}) vol={Volume:0.###} loop={Loop} mute={Mute}";
}

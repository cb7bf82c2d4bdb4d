using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// A silent backend that records every call with the game time and real time it happened at,
/// so tests can assert things like "clip X started at 1 s at volume 0.5".
/// </summary>
public sealed class RecordingAudioBackend : SilentAudioBackend
{
    private readonly Func<double> _gameTime;
    private readonly List<AudioEvent> _events = new();

    /// <summary>Keeps time with the world's clocks (voices end on real time).</summary>
    public RecordingAudioBackend(World world) : this(() => world.Clock.RealTime, () => world.Clock.GameTime) { }

    public RecordingAudioBackend(Func<double> realTime, Func<double>? gameTime = null) : base(realTime)
    {
        _gameTime = gameTime ?? realTime;
    }

    public IReadOnlyList<AudioEvent> Events => _events;

    public void Clear() => _events.Clear();

    /// <summary>Every start of the named clip, main voice or one-shot, in order.</summary>
    public IReadOnlyList<AudioEvent> PlaysOf(string clipName) => Where(AudioEventKind.Play, clipName, null);

    public IReadOnlyList<AudioEvent> OneShotsOf(string clipName) => Where(AudioEventKind.Play, clipName, AudioVoiceRole.OneShot);

    public IReadOnlyList<AudioEvent> StopsOf(string clipName) => Where(AudioEventKind.Stop, clipName, null);

    public IReadOnlyList<AudioEvent> EventsOf(AudioEventKind kind) => Where(kind, null, null);

    /// <summary>Whether any live voice of the named clip is playing now.</summary>
    public bool IsClipPlaying(string clipName)
    {
        foreach (var v in Voices)
            if (v.Clip.Name == clipName && v.IsPlaying) return true;
        return false;
    }

    protected override void OnVoiceEvent(AudioEventKind kind, SilentVoice voice) =>
        _events.Add(new AudioEvent(kind, voice.Id, voice.Clip.Name, voice.Role, voice.Volume, voice.Loop, voice.Mute, _gameTime(), Now));

    protected override void OnBackendEvent(AudioEventKind kind) =>
        _events.Add(new AudioEvent(kind, -1, null, AudioVoiceRole.Main, MasterVolume, false, false, _gameTime(), Now));

    private List<AudioEvent> Where(AudioEventKind kind, string? clip, AudioVoiceRole? role)
    {
        var found = new List<AudioEvent>();
        foreach (var e in _events)
            if (e.Kind == kind && (clip == null || e.ClipName == clip) && (role == null || e.Role == role))
                found.Add(e);
        return found;
    }
}

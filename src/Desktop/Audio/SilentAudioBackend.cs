using Engine.Audio;

namespace Desktop.Audio;

/// <summary>Plays nothing but keeps time: a voice reports playing for its clip's length (forever
/// when looping), so game code waiting for a sound to end behaves as with a sound device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Func<double> _now;

    /// <param name="now">Seconds on a real-time clock.</param>
    public SilentAudioBackend(Func<double> now) => _now = now;

    public float MasterVolume { get; set; } = 1f;

    public IAudioVoice CreateVoice(AudioClip clip) => new SilentVoice(clip, _now);

    private sealed class SilentVoice : IAudioVoice
    {
        private readonly Func<double> _now;
        private double _startedAt = double.NaN;

        public SilentVoice(AudioClip clip, Func<double> now) { Clip = clip; _now = now; }

        public AudioClip Clip { get; }
        public bool Loop { get; set; }
        public float Volume { get; set; } = 1f;

        public void Play() => _startedAt = _now();
        public void Stop() => _startedAt = double.NaN;

        public bool IsPlaying =>
            !double.IsNaN(_startedAt) && (Loop || _now() - _startedAt < Clip.Length);

        public void Dispose() => Stop();
    }
}

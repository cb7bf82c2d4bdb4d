using System.Diagnostics;

namespace Engine.Audio;

/// <summary>
/// Plays nothing but keeps time: a voice counts as playing until its clip's length has passed on
/// the clock given (real seconds), or forever when looping. Pausing the backend stops every
/// voice's clock. Used when no sound device is present and as the base of the recording backend.
/// </summary>
public class SilentAudioBackend : IAudioBackend
{
    private readonly Func<double> _clock;
    private readonly List<SilentVoice> _voices = new();
    private float _masterVolume = 1f;
    private bool _paused;
    private double _pausedBefore;  // paused seconds that ended before the current pause
    private double _pausedSince;
    private int _nextId = 1;

    /// <summary>Keeps time with a wall-clock stopwatch.</summary>
    public SilentAudioBackend() : this(null) { }

    /// <param name="clock">Seconds of real time, e.g. <c>() => world.Clock.RealTime</c>.</param>
    public SilentAudioBackend(Func<double>? clock)
    {
        if (clock == null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }
        _clock = clock;
    }

    public double Now => _clock();

    /// <summary>Voices created and not yet disposed.</summary>
    public IReadOnlyList<SilentVoice> Voices => _voices;

    public int PlayingVoiceCount
    {
        get
        {
            int n = 0;
            foreach (var v in _voices) if (v.IsPlaying) n++;
            return n;
        }
    }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            float v = Clamp01(value);
            if (v == _masterVolume) return;
            _masterVolume = v;
            OnBackendEvent(AudioEventKind.MasterVolumeChanged);
        }
    }

    public bool Paused
    {
        get => _paused;
        set
        {
            if (value == _paused) return;
            double now = Now;
            if (value) _pausedSince = now;
            else _pausedBefore += now - _pausedSince;
            _paused = value;
            OnBackendEvent(value ? AudioEventKind.Paused : AudioEventKind.Resumed);
        }
    }

    public IAudioVoice CreateVoice(AudioClip clip) => CreateVoice(clip, AudioVoiceRole.Main);

    public IAudioVoice CreateVoice(AudioClip clip, AudioVoiceRole role)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new SilentVoice(this, clip, role, _nextId++);
        _voices.Add(voice);
        OnVoiceEvent(AudioEventKind.VoiceCreated, voice);
        return voice;
    }

    /// <summary>Called after every voice call that changed something.</summary>
    protected virtual void OnVoiceEvent(AudioEventKind kind, SilentVoice voice) { }

    /// <summary>Called after a master volume or pause change.</summary>
    protected virtual void OnBackendEvent(AudioEventKind kind) { }

    private double PausedTotal(double now) => _pausedBefore + (_paused ? now - _pausedSince : 0);

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    /// <summary>A voice of the silent backend.</summary>
    public sealed class SilentVoice : IAudioVoice
    {
        private readonly SilentAudioBackend _owner;
        private bool _loop, _mute, _playing;
        private float _volume = 1f;
        private double _startedAt, _pausedAtStart;

        internal SilentVoice(SilentAudioBackend owner, AudioClip clip, AudioVoiceRole role, int id)
        {
            _owner = owner;
            Clip = clip;
            Role = role;
            Id = id;
        }

        public int Id { get; }
        public AudioVoiceRole Role { get; }
        public AudioClip Clip { get; }
        public bool IsDisposed { get; private set; }

        public bool Loop
        {
            get => _loop;
            set { if (_loop == value) return; _loop = value; _owner.OnVoiceEvent(AudioEventKind.LoopChanged, this); }
        }

        public float Volume
        {
            get => _volume;
            set
            {
                float v = Clamp01(value);
                if (_volume == v) return;
                _volume = v;
                _owner.OnVoiceEvent(AudioEventKind.VolumeChanged, this);
            }
        }

        public bool Mute
        {
            get => _mute;
            set { if (_mute == value) return; _mute = value; _owner.OnVoiceEvent(AudioEventKind.MuteChanged, this); }
        }

        /// <summary>Seconds of the clip played since the last start (paused time excluded, loops not wrapped).</summary>
        public double PlayedSeconds
        {
            get
            {
                if (!_playing) return 0;
                double now = _owner.Now;
                return now - _startedAt - (_owner.PausedTotal(now) - _pausedAtStart);
            }
        }

        public bool IsPlaying => _playing && !IsDisposed && (_loop || PlayedSeconds < Clip.Length);

        public void Play()
        {
            if (IsDisposed) return;
            double now = _owner.Now;
            _startedAt = now;
            _pausedAtStart = _owner.PausedTotal(now);
            _playing = true;
            _owner.OnVoiceEvent(AudioEventKind.Play, this);
        }

        public void Stop()
        {
            if (IsDisposed) return;
            _playing = false;
            _owner.OnVoiceEvent(AudioEventKind.Stop, this);
        }

        public void Dispose()
        {
            if (IsDisposed) return;
            _playing = false;
            IsDisposed = true;
            _owner._voices.Remove(this);
            _owner.OnVoiceEvent(AudioEventKind.VoiceDisposed, this);
        }

        public override string ToString() => $"#{Id} {Clip.Name} ({Role})";
    }
}

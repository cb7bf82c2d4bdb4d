using Engine.Audio;
using Engine.Logging;
using Microsoft.Xna.Framework.Audio;

namespace Desktop.Audio;

/// <summary>Plays clips through MonoGame's sound effects. Each clip becomes one SoundEffect (kept in
/// the clip's backend data; the clip's own copy of the samples is let go then); every voice is its
/// own instance, so overlapping one-shots never cut each other off. Streamed clips (music) are
/// decoded a piece at a time as they play (<see cref="StreamVoice"/>).</summary>
public sealed class MonoGameAudioBackend : IAudioBackend
{
    private readonly Logger _log;
    private bool _reportedFailure;

    private MonoGameAudioBackend(Logger log) => _log = log;

    /// <summary>The sound device's backend, or a silent one (with one log line) when there is none.</summary>
    public static IAudioBackend CreateOrSilent(Logger log, Func<double> realTime)
    {
        try
        {
            SoundEffect.MasterVolume = 1f;
            // A tiny probe sound: creating and starting an instance is where a missing device shows.
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            using var inst = probe.CreateInstance();
            inst.Volume = 0f;
            return new MonoGameAudioBackend(log);
        }
        catch (Exception e)
        {
            log.Warning($"no sound device ({e.GetType().Name}: {FirstLine(e.Message)}); the game plays silently");
            return new SilentAudioBackend(realTime);
        }
    }

    public float MasterVolume
    {
        get => SoundEffect.MasterVolume;
        set => SoundEffect.MasterVolume = Math.Clamp(value, 0f, 1f);
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        try
        {
            if (clip.IsStreamed) return new StreamVoice(clip, ReportFailure);
            var effect = EffectOf(clip);
            return new Voice(this, clip, effect.CreateInstance());
        }
        catch (Exception e)
        {
            ReportFailure(e);
            return new DeadVoice(clip);
        }
    }

    /// <summary>The clip's SoundEffect, made from its 16-bit PCM on first use.</summary>
    public static SoundEffect EffectOf(AudioClip clip)
    {
        if (clip.BackendData is SoundEffect cached && !cached.IsDisposed) return cached;
        var bytes = new byte[clip.Samples.Length * 2];
        Buffer.BlockCopy(clip.Samples, 0, bytes, 0, bytes.Length);
        if (!BitConverter.IsLittleEndian)
            for (int i = 0; i < bytes.Length; i += 2) (bytes[i], bytes[i + 1]) = (bytes[i + 1], bytes[i]);
        var effect = new SoundEffect(bytes, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono)
        {
            Name = clip.Name,
        };
        clip.BackendData = effect;
        // The sound device holds the samples now; a clip from a pack can read them again if needed.
        clip.ReleaseSamples();
        return effect;
    }

    internal void ReportFailure(Exception e)
    {
        if (_reportedFailure) return;
        _reportedFailure = true;
        _log.Warning($"sound playback failed ({e.GetType().Name}: {FirstLine(e.Message)}); further sounds may be silent");
    }

    private static string FirstLine(string s)
    {
        int nl = s.IndexOf('\n');
        return nl < 0 ? s : s[..nl];
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly MonoGameAudioBackend _owner;
        private readonly SoundEffectInstance _instance;

        public Voice(MonoGameAudioBackend owner, AudioClip clip, SoundEffectInstance instance)
        {
            _owner = owner;
            Clip = clip;
            _instance = instance;
        }

        public AudioClip Clip { get; }

        public bool Loop
        {
            get => _instance.IsLooped;
            set
            {
                if (_instance.IsLooped == value) return;
                // A looping flag can only change while stopped.
                bool playing = _instance.State == SoundState.Playing;
                if (playing) _instance.Stop();
                _instance.IsLooped = value;
                if (playing) Guard(_instance.Play);
            }
        }

        public float Volume
        {
            get => _instance.Volume;
            set => _instance.Volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        }

        public void Play()
        {
            if (_instance.State == SoundState.Playing) _instance.Stop();
            Guard(_instance.Play);
        }

        public void Stop() => Guard(() => _instance.Stop());

        public bool IsPlaying => !_instance.IsDisposed && _instance.State == SoundState.Playing;

        public void Dispose() => _instance.Dispose();

        private void Guard(Action a)
        {
            try { a(); }
            catch (Exception e) { _owner.ReportFailure(e); }
        }
    }

    private sealed class DeadVoice : IAudioVoice
    {
        public DeadVoice(AudioClip clip) => Clip = clip;
        public AudioClip Clip { get; }
        public bool Loop { get; set; }
        public float Volume { get; set; }
        public void Play() { }
        public void Stop() { }
        public bool IsPlaying => false;
        public void Dispose() { }
    }
}

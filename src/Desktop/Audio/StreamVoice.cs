using Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Desktop.Audio;

/// <summary>
/// Plays a streamed clip: a few pieces of <see cref="PieceFrames"/> frames are decoded ahead and
/// queued on the sound device, and the next is decoded whenever the device asks for one (on the
/// game's main loop), so a music track costs a few kilobytes of samples instead of all of them.
/// A looping clip starts over from its first frame without a gap. The buffers are reused: playing
/// allocates nothing.
/// </summary>
internal sealed class StreamVoice : IAudioVoice
{
    public const int PieceFrames = 4096;
    private const int QueuedPieces = 3;

    private readonly Action<Exception> _report;
    private readonly DynamicSoundEffectInstance _instance;
    private readonly short[] _pcm;
    private readonly byte[] _bytes;
    private IAudioStream? _stream;
    private bool _playing, _ended;

    public StreamVoice(AudioClip clip, Action<Exception> report)
    {
        Clip = clip;
        _report = report;
        _instance = new DynamicSoundEffectInstance(clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        _instance.BufferNeeded += (_, _) => Feed();
        _pcm = new short[PieceFrames * clip.Channels];
        _bytes = new byte[_pcm.Length * 2];
    }

    public AudioClip Clip { get; }
    public bool Loop { get; set; }

    public float Volume
    {
        get => _instance.Volume;
        set => _instance.Volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public void Play()
    {
        try
        {
            if (_playing) _instance.Stop();
            _stream ??= Clip.Source!.OpenStream();
            _stream.Rewind();
            _ended = false;
            _playing = true;
            Feed();
            _instance.Play();
        }
        catch (Exception e)
        {
            _playing = false;
            _report(e);
        }
    }

    public void Stop()
    {
        _playing = false;
        try { _instance.Stop(); }
        catch (Exception e) { _report(e); }
    }

    public bool IsPlaying => _playing && !_instance.IsDisposed && !(_ended && _instance.PendingBufferCount == 0);

    /// <summary>Tops the device's queue up to <see cref="QueuedPieces"/> pieces.</summary>
    private void Feed()
    {
        if (!_playing || _stream == null || _instance.IsDisposed) return;
        try
        {
            while (!_ended && _instance.PendingBufferCount < QueuedPieces)
            {
                int n = _stream.Read(_pcm);
                if (n == 0 && Loop)
                {
                    _stream.Rewind();
                    n = _stream.Read(_pcm);
                }
                if (n == 0)
                {
                    _ended = true;
                    break;
                }
                Buffer.BlockCopy(_pcm, 0, _bytes, 0, n * 2);
                if (!BitConverter.IsLittleEndian)
                    for (int i = 0; i < n * 2; i += 2) (_bytes[i], _bytes[i + 1]) = (_bytes[i + 1], _bytes[i]);
                _instance.SubmitBuffer(_bytes, 0, n * 2);
            }
        }
        catch (Exception e)
        {
            _ended = true;
            _report(e);
        }
    }

    public void Dispose()
    {
        _playing = false;
        _instance.Dispose();
        _stream?.Dispose();
        _stream = null;
    }
}

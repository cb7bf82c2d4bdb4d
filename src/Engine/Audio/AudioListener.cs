using Engine.Scene;

namespace Engine.Audio;

/// <summary>
/// Hears the world's sources: forwards the master volume and the pause-all flag to the backend
/// when enabled, through the setters at once, and at the end of any frame the fields changed.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>Master volume 0..1.</summary>
    public float Volume = 1f;

    /// <summary>Pauses every voice of the backend while true.</summary>
    public bool Paused;

    private float _appliedVolume = float.NaN;
    private bool _appliedPaused;

    public void SetVolume(float volume)
    {
        Volume = volume;
        Apply();
    }

    public void SetPaused(bool paused)
    {
        Paused = paused;
        Apply();
    }

    /// <summary>Pushes the fields to the backend now.</summary>
    public void Apply()
    {
        if (Node.World == null) return;
        var backend = World.GetAudioBackend();
        backend.MasterVolume = float.IsNaN(Volume) ? 0f : Math.Clamp(Volume, 0f, 1f);
        backend.Paused = Paused;
        _appliedVolume = Volume;
        _appliedPaused = Paused;
    }

    protected internal override void OnEnabled() => Apply();

    protected internal override void OnLateUpdate()
    {
        if (Volume != _appliedVolume || Paused != _appliedPaused) Apply();
    }

    protected internal override void OnCloned(Component source) => _appliedVolume = float.NaN;
}

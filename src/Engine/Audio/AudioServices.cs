using Engine.Core;

namespace Engine.Audio;

public static class AudioServices
{
    /// <summary>The world's audio backend; when none is registered a silent one keeping the
    /// world's real time is registered and returned, so every source of the world shares it.</summary>
    public static IAudioBackend GetAudioBackend(this World world)
    {
        var backend = world.Services.Get<IAudioBackend>();
        if (backend != null) return backend;
        var silent = new SilentAudioBackend(() => world.Clock.RealTime);
        world.Services.Set<IAudioBackend>(silent);
        return silent;
    }
}

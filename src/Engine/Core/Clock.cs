namespace Engine.Core;

/// <summary>
/// The two clocks. Game time advances by the frame's real delta times the game time scale
/// (which may be 0); real time always advances. Both start at 0 in frame 0.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;

    /// <summary>Seconds of game time since the start.</summary>
    public double GameTime { get; private set; }

    /// <summary>Seconds of real time since the start.</summary>
    public double RealTime { get; private set; }

    /// <summary>Game seconds this frame (real delta times the time scale).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds this frame.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Number of the current frame; the first stepped frame is 1.</summary>
    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Frames per second the host should aim for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Whether the host keeps stepping frames while the app is in the background.</summary>
    public bool RunInBackground { get; set; }

    /// <summary>Longest real delta a single frame may take, so a stall does not jump animations.</summary>
    public float MaxDeltaTime { get; set; } = 1f / 3f;

    internal void Advance(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        if (realDelta > MaxDeltaTime) realDelta = MaxDeltaTime;
        FrameCount++;
        RealDeltaTime = realDelta;
        DeltaTime = realDelta * _timeScale;
        RealTime += realDelta;
        GameTime += DeltaTime;
    }
}

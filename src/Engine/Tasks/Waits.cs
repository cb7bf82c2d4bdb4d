namespace Engine.Tasks;

/// <summary>Yield this to wait a span of game time. The object carries no progress, so one
/// instance can be yielded again and again.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; set; }
}

/// <summary>Yield this to wait a span of real time, unaffected by the game time scale.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; set; }
}

/// <summary>Yield this to wait a number of frames (yielding null waits one).</summary>
public sealed class WaitFrames
{
    public WaitFrames(int frames) => Frames = frames;
    public int Frames { get; set; }
}

/// <summary>Yield this to wait until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

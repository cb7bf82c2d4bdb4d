namespace Engine.Animation;

/// <summary>How a path joins its waypoints.</summary>
public enum PathKind
{
    /// <summary>Straight segments from waypoint to waypoint.</summary>
    Linear,

    /// <summary>A smooth Catmull-Rom curve through every waypoint.</summary>
    CatmullRom,
}

/// <summary>What a looping path does at the end of each pass.</summary>
public enum LoopKind
{
    /// <summary>Jump back to the first point and run forward again.</summary>
    Restart,

    /// <summary>Run back along the path, then forward again, and so on.</summary>
    PingPong,
}

using Engine.Scene;

namespace Engine.Animation;

/// <summary>A call a path animation makes when its node arrives at a waypoint.</summary>
public sealed class PathWaypointEvent
{
    /// <summary>Index into the path's waypoints this call listens to; negative: every waypoint.</summary>
    public int Index = -1;

    public MethodBinding? Call;

    public bool Matches(int waypoint) => Index < 0 || Index == waypoint;
}

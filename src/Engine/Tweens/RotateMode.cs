namespace Engine.Tweens;

/// <summary>How a rotation tween reads its Euler-angle argument.</summary>
public enum RotateMode
{
    /// <summary>Turn to the given orientation the shortest way (at most 180°).</summary>
    Shortest,

    /// <summary>Interpolate the Euler angles literally from the current ones, so −360 on z from 0 is one
    /// full clockwise turn and 720 two counter-clockwise turns.</summary>
    Beyond360,

    /// <summary>Add the angles to the current rotation about the parent's (world) axes.</summary>
    WorldAxisAdd,

    /// <summary>Add the angles to the current rotation about the node's own axes.</summary>
    LocalAxisAdd,
}

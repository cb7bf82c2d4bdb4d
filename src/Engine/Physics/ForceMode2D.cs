namespace Engine.Physics;

public enum ForceMode2D
{
    /// <summary>A force acting over the next fixed step: the velocity changes by force / mass × step.</summary>
    Force,

    /// <summary>An instant kick: the velocity changes by force / mass at once.</summary>
    Impulse,
}

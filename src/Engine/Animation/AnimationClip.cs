using Engine.Graphics;

namespace Engine.Animation;

/// <summary>
/// What a controller state plays: a flip-book of sprite frames, keyframed property tracks, or
/// both at once. Times are in seconds from the state's entry.
/// </summary>
public sealed class AnimationClip
{
    /// <summary>Pictures shown one after another, each for 1 / <see cref="FramesPerSecond"/> s.</summary>
    public Sprite[] Frames = Array.Empty<Sprite>();

    public float FramesPerSecond = 12f;

    /// <summary>Node (path relative to the controller's node) whose image shows the frames;
    /// empty: the controller's own node.</summary>
    public string FrameTarget = "";

    public List<AnimationTrack> Tracks = new();

    /// <summary>Explicit clip length in seconds; 0 or less: the longer of the frames and the last key.</summary>
    public float Length;

    /// <summary>The length used for looping and exit times.</summary>
    public float EffectiveLength
    {
        get
        {
            if (Length > 0) return Length;
            float length = Frames.Length > 0 && FramesPerSecond > 0 ? Frames.Length / FramesPerSecond : 0f;
            foreach (var track in Tracks)
                foreach (var key in track.Keys)
                    if (key.Time > length) length = key.Time;
            return length;
        }
    }
}

/// <summary>The property a keyframe track drives.</summary>
public enum AnimatedProperty
{
    LocalPositionX,
    LocalPositionY,
    AnchoredX,
    AnchoredY,
    ScaleX,
    ScaleY,

    /// <summary>All three scale axes together.</summary>
    ScaleUniform,

    /// <summary>Rotation about z in degrees.</summary>
    RotationZ,

    /// <summary>Alpha of the node's image or label.</summary>
    Alpha,

    /// <summary>Fill amount of the node's image.</summary>
    Fill,

    /// <summary>Step track: the node is active while the value is 0.5 or more.</summary>
    Active,

    /// <summary>Step track: the node's image shows the key's sprite.</summary>
    Sprite,
}

/// <summary>One property of one node over time.</summary>
public sealed class AnimationTrack
{
    /// <summary>Node path relative to the controller's node; empty: the controller's own node.</summary>
    public string Target = "";

    public AnimatedProperty Property;

    /// <summary>Keys; values between them are interpolated linearly (active and sprite tracks step).</summary>
    public List<AnimationKey> Keys = new();

    public bool IsStep => Property is AnimatedProperty.Active or AnimatedProperty.Sprite;
}

public sealed class AnimationKey
{
    public float Time;
    public float Value;

    /// <summary>The picture of a sprite track's key.</summary>
    public Sprite? Sprite;
}

namespace Engine.Animation;

/// <summary>A state of an <see cref="AnimationController"/>.</summary>
public sealed class AnimationState
{
    public string Name = "";
    public AnimationClip? Clip;

    /// <summary>Whether the clip repeats; otherwise it holds its last frame.</summary>
    public bool Loop = true;

    /// <summary>Multiplies the controller's playback speed in this state.</summary>
    public float Speed = 1f;
}

/// <summary>A named boolean the transitions test.</summary>
public sealed class AnimationParameter
{
    public string Name = "";
    public bool Default;
}

/// <summary>Holds when the named parameter has the given value.</summary>
public sealed class TransitionCondition
{
    public string Parameter = "";
    public bool Value = true;
}

/// <summary>A move from one state (or any state) to another when all conditions hold.</summary>
public sealed class AnimationTransition
{
    /// <summary>The name written for "from any state".</summary>
    public const string AnyState = "any";

    /// <summary>Source state name, or <see cref="AnyState"/> (an empty name also means any).</summary>
    public string From = AnyState;

    public string To = "";
    public List<TransitionCondition> Conditions = new();

    /// <summary>Also wait until the source state's clip reaches <see cref="ExitTime"/>.</summary>
    public bool HasExitTime;

    /// <summary>Exit point as a fraction of the clip (1: its end). A looping state may leave at
    /// each repetition of that point; a one-shot state at it or any time after.</summary>
    public float ExitTime = 1f;

    /// <summary>Whether a transition into the state already playing restarts it; otherwise it is skipped.</summary>
    public bool CanTransitionToSelf;

    public bool FromAny => string.IsNullOrEmpty(From) || string.Equals(From, AnyState, StringComparison.OrdinalIgnoreCase);
}

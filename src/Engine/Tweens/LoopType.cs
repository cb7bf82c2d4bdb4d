namespace Engine.Tweens;

/// <summary>How a tween with several loops plays each pass after the first.</summary>
public enum LoopType
{
    /// <summary>Every pass starts again from the start value.</summary>
    Restart,

    /// <summary>Passes alternate forward and backward (a yoyo); two loops go there and back.</summary>
    PingPong,

    /// <summary>Each pass continues from where the previous one ended, adding the same change again.
    /// Sequences treat this like <see cref="Restart"/>.</summary>
    Incremental,
}

using System.Numerics;
using Engine.Scene;

namespace Engine.Tweens;

/// <summary>
/// Moves a node's local position to an end point in a number of parabolic hops: the straight
/// path from start to end (eased) plus, on y, an arc that rises <see cref="Power"/> units above
/// it at the middle of each hop and touches it again at each hop's end.
/// </summary>
internal sealed class JumpTweener : TweenerCore
{
    internal Node Node = null!;
    internal Vector3 End;
    internal float Power;
    internal int Jumps = 1;
    private Vector3 _start;

    internal override string Kind => "jump";

    protected override void CaptureStart() => _start = Node.LocalPosition;

    protected override void Apply(float eased, int increments)
    {
        var change = End - _start;
        var from = increments == 0 ? _start : _start + change * increments;
        if (eased == 1f) { Node.LocalPosition = increments == 0 ? End : from + change; return; }
        if (eased == 0f) { Node.LocalPosition = from; return; }
        var p = from + change * eased;
        float hop = eased * Jumps;
        float u = hop - MathF.Floor(hop);
        p.Y += Power * 4f * u * (1f - u);
        if (Snapping) p = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        Node.LocalPosition = p;
    }

    internal override void ResetForPool()
    {
        base.ResetForPool();
        Node = null!;
        End = _start = default;
        Power = 0;
        Jumps = 1;
    }
}

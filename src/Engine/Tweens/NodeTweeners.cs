/*
 * Connects value tweens to a node's transform: a property enum selects the value, Read fetches it
 * and Write stores it, while the interpolation is left to ValueTweener. NodeTweenExtensions rents
 * a tweener and sets Node and Property before it returns the tween, and both must be in place
 * before Read or Write runs. Read and Write branch on the same Property, so their cases have to
 * stay paired; otherwise a tween would start from one value and drive another.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.Tweens;

internal enum NodeVector3Property { LocalPosition, WorldPosition, LocalScale }

internal enum NodeVector2Property { AnchoredPosition, SizeDelta }

internal enum NodeAxisProperty
{
    LocalX, LocalY, LocalZ,
    AnchoredX, AnchoredY,
    WorldX, WorldY, WorldZ,
    ScaleX, ScaleY, ScaleZ,
}

/// <summary>Tweens a Vector3 property of a node.</summary>
internal sealed class NodeVector3Tweener : ValueTweener<Vector3, Vector3Ops>
{
    internal Node Node = null!;
    internal NodeVector3Property Property;

    internal override string Kind => $"{Property} tween";

    /// <summary>
    /// The discard arm stands for LocalScale, so an enum member added without its own arm would
    /// read the scale instead of failing.
    /// </summary>
    protected override Vector3 Read() => Property switch
    {
        NodeVector3Property.LocalPosition => Node.LocalPosition,
        NodeVector3Property.WorldPosition => Node.WorldPosition,
        _ => Node.LocalScale,
    };

    protected override void Write(Vector3 v)
    {
        switch (Property)
        {
            case NodeVector3Property.LocalPosition: Node.LocalPosition = v; break;
            case NodeVector3Property.WorldPosition: Node.WorldPosition = v; break;
            default: Node.LocalScale = v; break;
        }
    }

    /// <summary>
    /// Property keeps its last value in the pool, so whoever rents the tweener must assign it, as
    /// NodeTweenExtensions does. Clearing Node stops a pooled tweener from keeping the node alive.
    /// </summary>
    internal override void ResetForPool() { base.ResetForPool(); Node = null!; }
}

/// <summary>Tweens a Vector2 property of a node's rect.</summary>
internal sealed class NodeVector2Tweener : ValueTweener<Vector2, Vector2Ops>
{
    internal Node Node = null!;
    internal NodeVector2Property Property;

    internal override string Kind => $"{Property} tween";

    protected override Vector2 Read() =>
        Property == NodeVector2Property.AnchoredPosition ? Node.AnchoredPosition : Node.SizeDelta;

    protected override void Write(Vector2 v)
    {
        // Anything other than AnchoredPosition goes to SizeDelta, the same split that Read makes.
        if (Property == NodeVector2Property.AnchoredPosition) Node.AnchoredPosition = v;
        else Node.SizeDelta = v;
    }

    internal override void ResetForPool() { base.ResetForPool(); Node = null!; }
}

/// <summary>Tweens one component of a node's position or scale, leaving the others to whoever
/// else animates them (an x tween joined with a y tween both apply).</summary>
internal sealed class NodeAxisTweener : ValueTweener<float, FloatOps>
{
    internal Node Node = null!;
    internal NodeAxisProperty Property;

    internal override string Kind => $"{Property} tween";

    /// <summary>
    /// ScaleZ is reached through the discard arm here and through the default case in Write.
    /// </summary>
    protected override float Read() => Property switch
    {
        NodeAxisProperty.LocalX => Node.LocalPosition.X,
        NodeAxisProperty.LocalY => Node.LocalPosition.Y,
        NodeAxisProperty.LocalZ => Node.LocalPosition.Z,
        NodeAxisProperty.AnchoredX => Node.AnchoredPosition.X,
        NodeAxisProperty.AnchoredY => Node.AnchoredPosition.Y,
        NodeAxisProperty.WorldX => Node.WorldPosition.X,
        NodeAxisProperty.WorldY => Node.WorldPosition.Y,
        NodeAxisProperty.WorldZ => Node.WorldPosition.Z,
        NodeAxisProperty.ScaleX => Node.LocalScale.X,
        NodeAxisProperty.ScaleY => Node.LocalScale.Y,
        _ => Node.LocalScale.Z,
    };

    /// <summary>
    /// Fetches the current vector on every write rather than reusing one from the start, so changes
    /// made meanwhile to the other components survive. With LocalPosition at (1, 2, 3), a LocalX
    /// write of 5 stores (5, 2, 3), and a LocalY write of 7 after it stores (5, 7, 3).
    /// </summary>
    protected override void Write(float v)
    {
        switch (Property)
        {
            // The vectors are structs, so setting a component changes only the local copy;
            // assigning it back is what updates the node.
            case NodeAxisProperty.LocalX: { var p = Node.LocalPosition; p.X = v; Node.LocalPosition = p; break; }
            case NodeAxisProperty.LocalY: { var p = Node.LocalPosition; p.Y = v; Node.LocalPosition = p; break; }
            case NodeAxisProperty.LocalZ: { var p = Node.LocalPosition; p.Z = v; Node.LocalPosition = p; break; }
            case NodeAxisProperty.AnchoredX: { var p = Node.AnchoredPosition; p.X = v; Node.AnchoredPosition = p; break; }
            case NodeAxisProperty.AnchoredY: { var p = Node.AnchoredPosition; p.Y = v; Node.AnchoredPosition = p; break; }
            case NodeAxisProperty.WorldX: { var p = Node.WorldPosition; p.X = v; Node.WorldPosition = p; break; }
            case NodeAxisProperty.WorldY: { var p = Node.WorldPosition; p.Y = v; Node.WorldPosition = p; break; }
            case NodeAxisProperty.WorldZ: { var p = Node.WorldPosition; p.Z = v; Node.WorldPosition = p; break; }
            case NodeAxisProperty.ScaleX: { var s = Node.LocalScale; s.X = v; Node.LocalScale = s; break; }
            case NodeAxisProperty.ScaleY: { var s = Node.LocalScale; s.Y = v; Node.LocalScale = s; break; }
            default: { var s = Node.LocalScale; s.Z = v; Node.LocalScale = s; break; }
        }
    }

    internal override void ResetForPool() { base.ResetForPool(); Node = null!; }
}

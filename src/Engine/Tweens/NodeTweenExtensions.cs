using System.Numerics;
using Engine.Scene;

namespace Engine.Tweens;

/// <summary>
/// Tweens of a node's transform. Each returns a playing tween whose target is the node, with the
/// runner's default ease (OutQuad). "To" tweens read their start values when they start.
/// </summary>
public static class NodeTweenExtensions
{
    private static Tween Vector3(Node node, NodeVector3Property property, Vector3 to, float duration)
    {
        var t = WorldTweenExtensions.RunnerOf(node).Rent<NodeVector3Tweener>();
        t.Node = node;
        t.Property = property;
        t.To = to;
        t.Target = node;
        t.SetDuration(duration);
        return new Tween(t);
    }

    private static Tween Vector2(Node node, NodeVector2Property property, Vector2 to, float duration)
    {
        var t = WorldTweenExtensions.RunnerOf(node).Rent<NodeVector2Tweener>();
        t.Node = node;
        t.Property = property;
        t.To = to;
        t.Target = node;
        t.SetDuration(duration);
        return new Tween(t);
    }

    private static Tween Axis(Node node, NodeAxisProperty property, float to, float duration)
    {
        var t = WorldTweenExtensions.RunnerOf(node).Rent<NodeAxisTweener>();
        t.Node = node;
        t.Property = property;
        t.To = to;
        t.Target = node;
        t.SetDuration(duration);
        return new Tween(t);
    }

    // ------------------------------------------------------------ position

    /// <summary>Moves the local position (the pivot in the parent's space).</summary>
    public static Tween TweenLocalMove(this Node node, Vector3 to, float duration) => Vector3(node, NodeVector3Property.LocalPosition, to, duration);
    public static Tween TweenLocalMoveX(this Node node, float to, float duration) => Axis(node, NodeAxisProperty.LocalX, to, duration);
    public static Tween TweenLocalMoveY(this Node node, float to, float duration) => Axis(node, NodeAxisProperty.LocalY, to, duration);
    public static Tween TweenLocalMoveZ(this Node node, float to, float duration) => Axis(node, NodeAxisProperty.LocalZ, to, duration);

    /// <summary>Moves the anchored position.</summary>
    public static Tween TweenAnchorPos(this Node node, Vector2 to, float duration) => Vector2(node, NodeVector2Property.AnchoredPosition, to, duration);
    public static Tween TweenAnchorPosX(this Node node, float to, float duration) => Axis(node, NodeAxisProperty.AnchoredX, to, duration);
    public static Tween TweenAnchorPosY(this Node node, float to, float duration) => Axis(node, NodeAxisProperty.AnchoredY, to, duration);

    /// <summary>Moves the world position (screen pixels, y up).</summary>
    public static Tween TweenMove(this Node node, Vector3 to, float duration) => Vector3(node, NodeVector3Property.WorldPosition, to, duration);
    public static Tween TweenMoveX(this Node node, float to, float duration) => Axis(node, NodeAxisProperty.WorldX, to, duration);
    public static Tween TweenMoveY(this Node node, float to, float duration) => Axis(node, NodeAxisProperty.WorldY, to, duration);
    public static Tween TweenMoveZ(this Node node, float to, float duration) => Axis(node, NodeAxisProperty.WorldZ, to, duration);

    /// <summary>Tweens the rect's size delta.</summary>
    public static Tween TweenSizeDelta(this Node node, Vector2 to, float duration) => Vector2(node, NodeVector2Property.SizeDelta, to, duration);

    // ------------------------------------------------------------ scale

    public static Tween TweenScale(this Node node, Vector3 to, float duration) => Vector3(node, NodeVector3Property.LocalScale, to, duration);

    /// <summary>Scales uniformly to (s, s, s).</summary>
    public static Tween TweenScale(this Node node, float to, float duration) => Vector3(node, NodeVector3Property.LocalScale, new Vector3(to), duration);

    /// <summary>Scales to (x, y, 0): a flat value leaves z at 0.</summary>
    public static Tween TweenScale(this Node node, Vector2 to, float duration) => Vector3(node, NodeVector3Property.LocalScale, new Vector3(to, 0f), duration);

    public static Tween TweenScaleX(this Node node, float to, float duration) => Axis(node, NodeAxisProperty.ScaleX, to, duration);
    public static Tween TweenScaleY(this Node node, float to, float duration) => Axis(node, NodeAxisProperty.ScaleY, to, duration);
    public static Tween TweenScaleZ(this Node node, float to, float duration) => Axis(node, NodeAxisProperty.ScaleZ, to, duration);

    // ------------------------------------------------------------ rotation

    /// <summary>Rotates by Euler angles in degrees, read as <paramref name="mode"/> says.</summary>
    public static Tween TweenRotate(this Node node, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Shortest)
    {
        var t = WorldTweenExtensions.RunnerOf(node).Rent<RotationTweener>();
        t.Node = node;
        t.Mode = mode;
        t.Angles = eulerDegrees;
        t.Target = node;
        t.SetDuration(duration);
        return new Tween(t);
    }

    /// <summary>Adds <paramref name="degrees"/> about the world z axis to the current rotation
    /// (positive turns counter-clockwise, y being up).</summary>
    public static Tween TweenSpin(this Node node, float degrees, float duration) =>
        node.TweenRotate(new Vector3(0, 0, degrees), duration, RotateMode.WorldAxisAdd);

    // ------------------------------------------------------------ jump

    /// <summary>Moves the local position to <paramref name="endLocal"/> in <paramref name="jumps"/>
    /// hops whose arcs rise <paramref name="power"/> units on y.</summary>
    public static Tween TweenJump(this Node node, Vector3 endLocal, float power, int jumps, float duration)
    {
        var t = WorldTweenExtensions.RunnerOf(node).Rent<JumpTweener>();
        t.Node = node;
        t.End = endLocal;
        t.Power = power;
        t.Jumps = Math.Max(1, jumps);
        t.Target = node;
        t.SetDuration(duration);
        return new Tween(t);
    }

    // ------------------------------------------------------------ shakes

    private static Tween Shake(Node node, ShakeKind kind, float duration, Vector3 strength, float vibrato, float randomness, bool snapping, bool fadeOut)
    {
        var runner = WorldTweenExtensions.RunnerOf(node);
        var t = runner.Rent<ShakeTweener>();
        t.Node = node;
        t.Shake = kind;
        t.Target = node;
        t.Snapping = snapping;
        t.SetDuration(duration);
        t.BuildPath(runner.World.Random, (float)t.Duration, strength, vibrato, randomness, fadeOut);
        return new Tween(t);
    }

    /// <summary>Shakes the local position in the xy plane by up to <paramref name="strength"/> units
    /// and returns it exactly to where it started. <paramref name="vibrato"/> is shakes per second,
    /// <paramref name="randomness"/> (0–180°) how far each shake's direction strays from straight back.</summary>
    public static Tween TweenShakePosition(this Node node, float duration, float strength = 1f, float vibrato = 10f,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Shake(node, ShakeKind.Position, duration, new Vector3(strength, strength, 0), vibrato, randomness, snapping, fadeOut);

    public static Tween TweenShakePosition(this Node node, float duration, Vector3 strength, float vibrato = 10f,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Shake(node, ShakeKind.Position, duration, strength, vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the rotation about z by up to <paramref name="strength"/> degrees.</summary>
    public static Tween TweenShakeRotation(this Node node, float duration, float strength = 90f, float vibrato = 10f,
        float randomness = 90f, bool fadeOut = true) =>
        Shake(node, ShakeKind.Rotation, duration, new Vector3(0, 0, strength), vibrato, randomness, false, fadeOut);

    /// <summary>Shakes the rotation by up to <paramref name="strength"/> degrees per axis.</summary>
    public static Tween TweenShakeRotation(this Node node, float duration, Vector3 strength, float vibrato = 10f,
        float randomness = 90f, bool fadeOut = true) =>
        Shake(node, ShakeKind.Rotation, duration, strength, vibrato, randomness, false, fadeOut);

    /// <summary>Shakes the scale by up to <paramref name="strength"/> on every axis.</summary>
    public static Tween TweenShakeScale(this Node node, float duration, float strength = 1f, float vibrato = 10f,
        float randomness = 90f, bool fadeOut = true) =>
        Shake(node, ShakeKind.Scale, duration, new Vector3(strength), vibrato, randomness, false, fadeOut);

    public static Tween TweenShakeScale(this Node node, float duration, Vector3 strength, float vibrato = 10f,
        float randomness = 90f, bool fadeOut = true) =>
        Shake(node, ShakeKind.Scale, duration, strength, vibrato, randomness, false, fadeOut);
}

/*
 * Gives the tween tests a private world whose time moves only when a test steps it, together with
 * comparison helpers that allow for float error. A test creates the fixture, adds nodes and
 * tweens, calls Frames or Seconds, and then inspects the nodes or the recorded messages.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Scene;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

/// <summary>A world with a tween runner, stepped at a fixed frame rate, that records errors.</summary>
internal sealed class TweenFixture
{
    public const float Frame = 1f / 60f;

    public readonly World World;
    public readonly TweenRunner Runner;
    public readonly List<string> Errors = new();
    public readonly List<string> Warnings = new();

    /// <summary>
    /// The fixed default seed makes random tweens repeat from run to run; a test passes its own
    /// seed to compare different ones.
    /// </summary>
    public TweenFixture(int seed = 12345)
    {
        var log = new Logger();
        // Subscribed before the world is created, so that messages logged during its construction
        // are recorded too.
        log.LineLogged += line =>
        {
            if (line.Level == LogLevel.Error) Errors.Add(line.Message);
            else if (line.Level == LogLevel.Warning) Warnings.Add(line.Message);
        };
        World = new World(log, seed);
        Runner = World.GetTweenRunner();
    }

    public Node Node(string name = "n", Node? parent = null, Vector3? localPosition = null)
    {
        var n = World.CreateNode(name, parent);
        if (localPosition is { } p) n.LocalPosition = p;
        return n;
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="dt"/> seconds.</summary>
    public void Frames(int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) World.Step(dt);
    }

    /// <summary>Steps whole frames until <paramref name="seconds"/> of frame time have passed.</summary>
    public void Seconds(float seconds, float dt = Frame) => Frames((int)Math.Round(seconds / dt), dt);

    /// <summary>
    /// Recorded errors do not fail a test by themselves; it has to call this.
    /// </summary>
    public void AssertNoErrors() => Assert.Empty(Errors);
}

/// <summary>
/// Tolerances are absolute and inclusive, and a NaN result fails because its comparison is false.
/// </summary>
internal static class Approx
{
    public static void Equal(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Measures the distance between the points, so errors on several axes add up.
    /// </summary>
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Same orientation (q and −q are the same rotation).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        // The absolute value makes q and -q equal. The result is the cosine of half the angle
        // between them, so the default tolerance accepts about 1.6 degrees.
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(1f - dot <= tolerance, $"expected {expected}, got {actual}");
    }
}

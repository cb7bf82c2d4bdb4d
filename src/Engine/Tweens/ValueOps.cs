/*
 * Supplies the arithmetic that ValueTweener reaches through its TOps type parameter, one stateless
 * struct per value type. The tweener uses Add to work out a relative end, and Subtract, Scale and
 * Add together to shift a tween by whole repeats of its change. Each value it writes comes from
 * Lerp or LerpInside and then, when snapping, goes through Round. The TryConvert overloads decide
 * which kinds of "from" value a tween accepts.
 */
using System.Numerics;
using Engine.Mathx;

namespace Engine.Tweens;

/// <summary>
/// The arithmetic a value tween needs, as static members so every value type gets its own
/// specialised code with no boxing and no delegate calls.
/// </summary>
internal interface IValueOps<T> where T : struct
{
    /// <summary>Interpolates; returns exactly <paramref name="a"/> at 0 and <paramref name="b"/> at 1.</summary>
    static abstract T Lerp(T a, T b, float t);

    /// <summary>Interpolates without the exact-end checks, for progress strictly inside (0, 1).</summary>
    static abstract T LerpInside(T a, T b, float t);
    static abstract T Add(T a, T b);
    static abstract T Subtract(T a, T b);
    /// <summary>
    /// The tweener passes its increment count as k, so a change of 10 with k = 2 gives a shift of
    /// 20.
    /// </summary>
    static abstract T Scale(T a, float k);
    static abstract T Round(T v);

    /// <summary>Reads a "from" value given as a float (a uniform value for vectors).</summary>
    static abstract bool TryConvert(float v, out T result);
    /// <summary>
    /// On false the result is only a zero filler, so callers must test the return value before
    /// using it.
    /// </summary>
    static abstract bool TryConvert(Vector2 v, out T result);
    static abstract bool TryConvert(Vector3 v, out T result);
    static abstract bool TryConvert(Color v, out T result);
}

internal struct FloatOps : IValueOps<float>
{
    /// <summary>
    /// The end checks matter because a + (b - a) * t can miss b through rounding: from 1e8 to 1 it
    /// gives 0 at t = 1. Progress outside 0..1 is not clamped and extrapolates.
    /// </summary>
    public static float Lerp(float a, float b, float t) => t == 1f ? b : t == 0f ? a : a + (b - a) * t;
    public static float LerpInside(float a, float b, float t) => a + (b - a) * t;
    public static float Add(float a, float b) => a + b;
    public static float Subtract(float a, float b) => a - b;
    public static float Scale(float a, float k) => a * k;
    /// <summary>
    /// Halves go to the nearest even number: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    public static float Round(float v) => MathF.Round(v);
    public static bool TryConvert(float v, out float r) { r = v; return true; }
    /// <summary>
    /// A vector is refused rather than cut down to one component.
    /// </summary>
    public static bool TryConvert(Vector2 v, out float r) { r = 0; return false; }
    public static bool TryConvert(Vector3 v, out float r) { r = 0; return false; }
    public static bool TryConvert(Color v, out float r) { r = 0; return false; }
}

internal struct Vector2Ops : IValueOps<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => t == 1f ? b : t == 0f ? a : a + (b - a) * t;
    public static Vector2 LerpInside(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    public static Vector2 Scale(Vector2 a, float k) => a * k;
    public static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
    public static bool TryConvert(float v, out Vector2 r) { r = new Vector2(v); return true; }
    public static bool TryConvert(Vector2 v, out Vector2 r) { r = v; return true; }
    /// <summary>
    /// Accepted with Z dropped, so (3, 4, 5) becomes (3, 4).
    /// </summary>
    public static bool TryConvert(Vector3 v, out Vector2 r) { r = new Vector2(v.X, v.Y); return true; }
    public static bool TryConvert(Color v, out Vector2 r) { r = default; return false; }
}

internal struct Vector3Ops : IValueOps<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => t == 1f ? b : t == 0f ? a : a + (b - a) * t;
    public static Vector3 LerpInside(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    public static Vector3 Scale(Vector3 a, float k) => a * k;
    public static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
    /// <summary>
    /// One number fills all three components, Z included, unlike the Vector2 overload, so 2 becomes
    /// (2, 2, 2).
    /// </summary>
    public static bool TryConvert(float v, out Vector3 r) { r = new Vector3(v); return true; }
    // A flat value leaves z at 0, as the game writes "(1.5, 1.5)" for a scale with z = 0.
    public static bool TryConvert(Vector2 v, out Vector3 r) { r = new Vector3(v, 0f); return true; }
    public static bool TryConvert(Vector3 v, out Vector3 r) { r = v; return true; }
    public static bool TryConvert(Color v, out Vector3 r) { r = default; return false; }
}

internal struct ColorOps : IValueOps<Color>
{
    /// <summary>
    /// The end checks return a and b untouched, whatever rounding Color.Lerp does.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) => t == 1f ? b : t == 0f ? a : Color.Lerp(a, b, t);
    public static Color LerpInside(Color a, Color b, float t) => Color.Lerp(a, b, t);
    /// <summary>
    /// Alpha is summed like the other channels, and nothing is clamped here.
    /// </summary>
    public static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    /// <summary>
    /// Channels may come out negative, as 0.2 - 0.8 = -0.6, and Scale and Add need that sign to
    /// move a channel downwards.
    /// </summary>
    public static Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static Color Scale(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    // Colours have no whole units; snapping leaves them alone.
    public static Color Round(Color v) => v;
    /// <summary>
    /// Only another Color converts; for numbers and vectors the tweener's MakeFrom throws.
    /// </summary>
    public static bool TryConvert(float v, out Color r) { r = default; return false; }
    public static bool TryConvert(Vector2 v, out Color r) { r = default; return false; }
    public static bool TryConvert(Vector3 v, out Color r) { r = default; return false; }
    public static bool TryConvert(Color v, out Color r) { r = v; return true; }
}

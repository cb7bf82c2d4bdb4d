/*
 * Maps the words a template may use for anchors and pivots to fractions of a rectangle, with x
 * growing to the right and y upwards, so a top point has y = 1. NodeReader calls TryAnchor for a
 * textual anchor, reads Points directly for a pivot, and puts the name lists into its error
 * messages.
 */
using System.Numerics;

namespace Engine.Templates;

/// <summary>Named anchor and pivot presets of the template format.</summary>
public static class LayoutPresets
{
    /// <summary>Points usable for <c>anchor</c> (min = max) and <c>pivot</c>.</summary>
    public static readonly IReadOnlyDictionary<string, Vector2> Points = new Dictionary<string, Vector2>(StringComparer.OrdinalIgnoreCase)
    {
        ["center"] = new(0.5f, 0.5f),
        ["middle"] = new(0.5f, 0.5f),
        ["top"] = new(0.5f, 1f),
        ["bottom"] = new(0.5f, 0f),
        ["left"] = new(0f, 0.5f),
        ["right"] = new(1f, 0.5f),
        ["top-left"] = new(0f, 1f),
        ["top-right"] = new(1f, 1f),
        ["bottom-left"] = new(0f, 0f),
        ["bottom-right"] = new(1f, 0f),
    };

    /// <summary>Stretching anchors (min, max) usable for <c>anchor</c>.</summary>
    public static readonly IReadOnlyDictionary<string, (Vector2 Min, Vector2 Max)> Stretches =
        new Dictionary<string, (Vector2, Vector2)>(StringComparer.OrdinalIgnoreCase)
        {
            // An axis stretches where min and max differ: stretch-x spans 0 to 1 across but stays
            // at 0.5 vertically.
            ["stretch"] = (new(0f, 0f), new(1f, 1f)),
            ["stretch-x"] = (new(0f, 0.5f), new(1f, 0.5f)),
            ["stretch-top"] = (new(0f, 1f), new(1f, 1f)),
            ["stretch-bottom"] = (new(0f, 0f), new(1f, 0f)),
            ["stretch-y"] = (new(0.5f, 0f), new(0.5f, 1f)),
            ["stretch-left"] = (new(0f, 0f), new(0f, 1f)),
            ["stretch-right"] = (new(1f, 0f), new(1f, 1f)),
        };

    /// <summary>
    /// Tries points first, which set min and max alike. An unknown name leaves both at (0, 0), so a
    /// caller that wants other values must restore them.
    /// </summary>
    public static bool TryAnchor(string name, out Vector2 min, out Vector2 max)
    {
        if (Points.TryGetValue(name, out var p)) { min = max = p; return true; }
        if (Stretches.TryGetValue(name, out var s)) { (min, max) = s; return true; }
        min = max = default;
        return false;
    }

    public static string AnchorNames => string.Join(", ", Points.Keys.Concat(Stretches.Keys));
    public static string PointNames => string.Join(", ", Points.Keys);
}

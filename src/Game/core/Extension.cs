using System.Globalization;

namespace Game.Core;

/// <summary>Lenient parsers for saved text: anything unparsable gives false or 0, never an error.
/// Culture-independent, since the game only ever writes invariant integers and 0/1 volumes.</summary>
public static class Extension
{
    public static bool ToBool(this string? text) =>
        text != null && bool.TryParse(text.Trim(), out var b) && b;

    public static int ToInt(this string? text) =>
        text != null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>Only finite decimal numbers count: "NaN", "Infinity" or an overflow give 0.</summary>
    public static float ToFloat(this string? text) =>
        text != null && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : 0f;
}

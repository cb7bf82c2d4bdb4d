using Engine.Graphics;
using Engine.Scene;

namespace Desktop.Tests.Windows;

/// <summary>The size a label's text is drawn at, its parents' scale included; below
/// <see cref="MinUnits"/> a player can no longer read it, so a label must be laid out (wider row,
/// two lines, shorter word) rather than shrunk that far.</summary>
internal static class Readability
{
    public const float MinUnits = 20f;

    /// <summary>The drawn height of the label's em at <paramref name="fontSize"/>, in UI units.</summary>
    public static float DrawnSize(Label label, float fontSize)
    {
        float scale = 1f;
        // A node authored at scale 0 pops in to its full size when shown: it is read at 1.
        for (Node? n = label.Node; n != null; n = n.Parent)
        {
            float s = MathF.Abs(n.LocalScale.Y);
            scale *= s < 1e-4f ? 1f : s;
        }
        return fontSize * scale;
    }

    /// <summary>A line for the problem list when the label is drawn too small, else null.</summary>
    public static string? Problem(Label label, float fontSize, string where)
    {
        float drawn = DrawnSize(label, fontSize);
        return drawn + 0.01f >= MinUnits ? null
            : $"{where}: \"{label.Text.Replace("\n", "\\n")}\" is drawn at {drawn:0.#} units (below {MinUnits})";
    }
}

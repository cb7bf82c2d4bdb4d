using System.Numerics;

namespace Desktop.Capture;

/// <summary>
/// Frames a round cut of a screen picture as an achievement badge: the picture inside a circle,
/// an orange scalloped rim with ink outlines around it, transparent outside — the same look as the
/// drawn badges, at the same size (256 units, 512 pixels).
/// </summary>
public static class BadgeFramer
{
    public const int Size = 512;

    /// <summary>Radius of the picture window and the rim's inner edge, in output pixels.</summary>
    public const float InnerRadius = 192f;
    /// <summary>Mean radius of the rim's outer, scalloped edge, and how far its 24 bumps reach.</summary>
    public const float OuterRadius = 230f, Scallop = 8f;
    private const float InkHalfWidth = 4f;

    private static readonly Vector3 Rim = Rgb(0xff, 0x9f, 0x43), RimShade = Rgb(0xe8, 0x84, 0x2c), Ink = Rgb(0x2b, 0x26, 0x30);

    /// <summary>The badge for the circle of <paramref name="radius"/> pixels about
    /// (<paramref name="centreX"/>, <paramref name="centreY"/>) of the picture (rows top to bottom).</summary>
    public static byte[] Frame(byte[] rgba, int width, int height, float centreX, float centreY, float radius)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("the picture is smaller than its size says");
        if (radius <= 0) throw new ArgumentOutOfRangeException(nameof(radius));
        var badge = new byte[Size * Size * 4];
        const float c = Size / 2f;
        float toSource = radius / InnerRadius;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float dx = x + 0.5f - c, dy = y + 0.5f - c;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float outer = OuterEdge(MathF.Atan2(dy, dx));
            float alpha = Math.Clamp(outer + InkHalfWidth + 0.5f - d, 0f, 1f);
            if (alpha <= 0f) continue;

            // Light from the top left: the rim's lower right half is a shade darker.
            var colour = dx + dy > 0 ? RimShade : Rim;
            float inside = Math.Clamp(InnerRadius + 0.5f - d, 0f, 1f);
            if (inside > 0f)
                colour = Vector3.Lerp(colour, Sample(rgba, width, height, centreX + dx * toSource, centreY + dy * toSource), inside);
            float ink = MathF.Max(
                Math.Clamp(InkHalfWidth + 0.5f - MathF.Abs(d - InnerRadius), 0f, 1f),
                Math.Clamp(InkHalfWidth + 0.5f - MathF.Abs(d - outer), 0f, 1f));
            colour = Vector3.Lerp(colour, Ink, ink);

            int o = (y * Size + x) * 4;
            badge[o] = (byte)MathF.Round(colour.X * 255f);
            badge[o + 1] = (byte)MathF.Round(colour.Y * 255f);
            badge[o + 2] = (byte)MathF.Round(colour.Z * 255f);
            badge[o + 3] = (byte)MathF.Round(alpha * 255f);
        }
        return badge;
    }

    /// <summary>The rim's outer edge at an angle: 24 rounded bumps.</summary>
    public static float OuterEdge(float angle) => OuterRadius - Scallop * 0.5f + Scallop * MathF.Abs(MathF.Cos(12f * angle));

    /// <summary>Bilinear sample, clamped to the picture's edges.</summary>
    private static Vector3 Sample(byte[] rgba, int width, int height, float x, float y)
    {
        x = Math.Clamp(x - 0.5f, 0f, width - 1f);
        y = Math.Clamp(y - 0.5f, 0f, height - 1f);
        int x0 = (int)x, y0 = (int)y;
        int x1 = Math.Min(x0 + 1, width - 1), y1 = Math.Min(y0 + 1, height - 1);
        float fx = x - x0, fy = y - y0;
        var top = Vector3.Lerp(Pixel(rgba, width, x0, y0), Pixel(rgba, width, x1, y0), fx);
        var bottom = Vector3.Lerp(Pixel(rgba, width, x0, y1), Pixel(rgba, width, x1, y1), fx);
        return Vector3.Lerp(top, bottom, fy);
    }

    private static Vector3 Pixel(byte[] rgba, int width, int x, int y)
    {
        int i = (y * width + x) * 4;
        return new Vector3(rgba[i], rgba[i + 1], rgba[i + 2]) / 255f;
    }

    private static Vector3 Rgb(int r, int g, int b) => new Vector3(r, g, b) / 255f;
}

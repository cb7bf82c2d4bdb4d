using System.Numerics;
using Engine.Graphics;
using Engine.Mathx;

namespace Desktop.Rendering;

/// <summary>
/// Texture coordinates of a sprite region: u across, v down the texture (v of the picture's bottom
/// edge in <see cref="VBottom"/>).
/// </summary>
public readonly record struct UvRect(float ULeft, float VBottom, float URight, float VTop)
{
    public static readonly UvRect Full = new(0, 1, 1, 0);

    public static UvRect Of(Sprite sprite)
    {
        float w = sprite.Texture.Width, h = sprite.Texture.Height;
        if (w <= 0 || h <= 0) return Full;
        var r = sprite.Region;
        return new UvRect(r.X / w, (r.Y + r.Height) / h, (r.X + r.Width) / w, r.Y / h);
    }
}

/// <summary>
/// Builds the triangles of an image in its node's local space: the whole rect, or the part a
/// horizontal, vertical or radial fill leaves visible. Texture coordinates follow the cut so the
/// visible part of the picture stays where it was.
/// </summary>
public static class ImageGeometry
{
    public static void Build(Image image, Rect rect, UvRect uv, Mesh2D into) =>
        Build(rect, uv, image.Filled, image.FillMethod, image.FillOrigin, image.FillClockwise, image.FillAmount, into);

    public static void Build(Rect rect, UvRect uv, bool filled, FillMethod method, int origin, bool clockwise,
        float amount, Mesh2D into)
    {
        into.Clear();
        if (rect.Width == 0 || rect.Height == 0) return;
        if (!filled || amount >= 1f && method != FillMethod.Radial360)
        {
            AddRect(rect, rect, uv, into);
            return;
        }
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return;
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                float w = rect.Width * amount;
                float x = origin == 1 ? rect.XMax - w : rect.X;
                AddRect(new Rect(x, rect.Y, w, rect.Height), rect, uv, into);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = rect.Height * amount;
                float y = origin == 1 ? rect.YMax - h : rect.Y;
                AddRect(new Rect(rect.X, y, rect.Width, h), rect, uv, into);
                break;
            }
            default:
                AddRadial(rect, uv, origin, clockwise, amount, into);
                break;
        }
    }

    private static void AddRect(Rect part, Rect whole, UvRect uv, Mesh2D into)
    {
        var bl = new Vector2(part.X, part.Y);
        var tl = new Vector2(part.X, part.YMax);
        var tr = new Vector2(part.XMax, part.YMax);
        var br = new Vector2(part.XMax, part.Y);
        into.AddQuad(V(bl, whole, uv), V(tl, whole, uv), V(tr, whole, uv), V(br, whole, uv));
    }

    /// <summary>
    /// A fan around the rect's centre from the origin's edge midpoint, turning by amount × 360°.
    /// Angles are taken on the rect stretched to a square, so a quarter fill is always one quadrant.
    /// Steps of 45° from an edge midpoint land on corners and midpoints, so each triangle lies
    /// against one edge and the fan needs at most 8 of them.
    /// </summary>
    private static void AddRadial(Rect rect, UvRect uv, int origin, bool clockwise, float amount, Mesh2D into)
    {
        float start = origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        float dir = clockwise ? -1f : 1f;
        float sweep = amount * 360f;
        var centre = V(rect.Center, rect, uv);
        float done = 0f;
        while (done < sweep - 1e-4f)
        {
            float step = MathF.Min(45f, sweep - done);
            var a = V(PerimeterPoint(rect, start + dir * done), rect, uv);
            var b = V(PerimeterPoint(rect, start + dir * (done + step)), rect, uv);
            into.AddTriangle(centre, a, b);
            done += step;
        }
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> (in square space) meets the rect's edge.</summary>
    public static Vector2 PerimeterPoint(Rect rect, float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        float m = MathF.Max(MathF.Abs(c), MathF.Abs(s));
        float x = c / m, y = s / m;
        var centre = rect.Center;
        return new Vector2(centre.X + x * rect.Width * 0.5f, centre.Y + y * rect.Height * 0.5f);
    }

    private static MeshVertex V(Vector2 p, Rect whole, UvRect uv)
    {
        float fx = (p.X - whole.X) / whole.Width;
        float fy = (p.Y - whole.Y) / whole.Height;
        return new MeshVertex(p, new Vector2(uv.ULeft + (uv.URight - uv.ULeft) * fx, uv.VBottom + (uv.VTop - uv.VBottom) * fy));
    }
}

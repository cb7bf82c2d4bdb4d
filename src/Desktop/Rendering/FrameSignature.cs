using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Graphics;
using Engine.Scene;
using Engine.UI;

namespace Desktop.Rendering;

/// <summary>
/// A fingerprint of everything the renderer would draw: the active nodes in drawing order with their
/// world matrices and sizes, and every enabled image, label and mask with what decides its look.
/// Two frames with the same fingerprint look the same, so a frame like the last one need not be
/// drawn again (an idle screen then costs next to nothing). With a <see cref="DirtyRegion"/> it
/// also records each drawn item's own fingerprint and screen bounds, so a frame where only a little
/// moved need only draw that part again. Computing it allocates nothing.
/// </summary>
public static class FrameSignature
{
    [ThreadStatic] private static Vector3[]? _corners;

    public static ulong Of(World world, int width, int height, Vector2 screenOffset, DirtyRegion? items = null)
    {
        items?.Begin(width, height);
        var h = new Fnv();
        h.Add(width);
        h.Add(height);
        h.Add(screenOffset.X);
        h.Add(screenOffset.Y);
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) AddNode(ref h, roots[i], items);
        return h.Value;
    }

    private static void AddNode(ref Fnv total, Node node, DirtyRegion? items)
    {
        if (!node.ActiveInHierarchy) return;
        var components = node.Components;
        bool draws = false;
        Label? text = null;
        var h = new Fnv();
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case Image image:
                    draws = true;
                    AddImage(ref h, image);
                    break;
                case Label label:
                    draws = true;
                    text = label;
                    AddLabel(ref h, label);
                    break;
                case ImageMask mask:
                    draws = true;
                    h.Add(mask.ShowMaskGraphic ? 3 : 4);
                    h.Add(mask.AlphaCutoff);
                    break;
                default:
                    // Rect masks clip by the node's rect, added below with every drawing node.
                    if (c.GetType().Name == "RectMask" || c is IRectMask) { draws = true; h.Add(5); }
                    break;
            }
        }
        if (draws)
        {
            h.Add(node.LocalToWorld);
            var r = node.LocalRect;
            h.Add(r.X);
            h.Add(r.Y);
            h.Add(r.Width);
            h.Add(r.Height);
            total.Add(h.Value);
            if (items != null) AddItem(items, node, h.Value, text);
        }
        total.Add(node.ChildCount);
        for (int i = 0; i < node.ChildCount; i++) AddNode(ref total, node.GetChild(i), items);
    }

    /// <summary>The item's screen bounds: its rect's corners, widened for text where a label may
    /// draw past its rect — a best-fit label by half a line, a wrapped one across the screen's
    /// height (its lines may run over), any other across the screen's width and a line or more.</summary>
    private static void AddItem(DirtyRegion items, Node node, ulong hash, Label? text)
    {
        var corners = _corners ??= new Vector3[4];
        node.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            x0 = MathF.Min(x0, c.X);
            y0 = MathF.Min(y0, c.Y);
            x1 = MathF.Max(x1, c.X);
            y1 = MathF.Max(y1, c.Y);
        }
        if (text != null)
        {
            const float Far = 1e7f;
            float line = MathF.Max(text.FontSize, 16f);
            if (text.BestFit)
            {
                x0 -= line * 0.5f; x1 += line * 0.5f; y0 -= line * 0.5f; y1 += line * 0.5f;
            }
            else if (text.Wrap)
            {
                x0 -= line; x1 += line; y0 = -Far; y1 = Far;
            }
            else
            {
                float margin = MathF.Max(y1 - y0, 2 * line);
                x0 = -Far; x1 = Far; y0 -= margin; y1 += margin;
            }
        }
        items.Add(hash, x0, y0, x1, y1);
    }

    private static void AddImage(ref Fnv h, Image image)
    {
        h.Add(1);
        h.Add(image.Sprite == null ? 0 : RuntimeHelpers.GetHashCode(image.Sprite));
        h.Add(image.SpriteName?.GetHashCode() ?? 0);
        h.Add(image.Color);
        h.Add(image.Filled ? 1 : 0);
        h.Add((int)image.FillMethod);
        h.Add(image.FillOrigin);
        h.Add(image.FillClockwise ? 1 : 0);
        h.Add(image.FillAmount);
        h.Add(image.PreserveAspect ? 1 : 0);
    }

    private static void AddLabel(ref Fnv h, Label label)
    {
        h.Add(2);
        h.Add(label.Text.GetHashCode());
        h.Add(label.Font.GetHashCode());
        h.Add(label.FontSize);
        h.Add((int)label.Alignment);
        h.Add((label.Wrap ? 1 : 0) | (label.RichText ? 2 : 0) | (label.BestFit ? 4 : 0) | (label.Bold ? 8 : 0));
        h.Add(label.LineSpacing);
        h.Add(label.MinFontSize);
        h.Add(label.Color);
    }

    /// <summary>64-bit FNV-1a over 32-bit words.</summary>
    private struct Fnv
    {
        private ulong _h;

        public Fnv() => _h = 14695981039346656037UL;

        public readonly ulong Value => _h;

        public void Add(ulong v)
        {
            Add((int)v);
            Add((int)(v >> 32));
        }

        public void Add(int v)
        {
            _h ^= (uint)v;
            _h *= 1099511628211UL;
        }

        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

        public void Add(Engine.Mathx.Color c)
        {
            Add(c.R);
            Add(c.G);
            Add(c.B);
            Add(c.A);
        }

        public void Add(Matrix4x4 m)
        {
            Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
            Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
            Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
            Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
        }
    }
}

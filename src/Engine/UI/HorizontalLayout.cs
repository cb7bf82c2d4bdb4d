using System.Numerics;
using Engine.Graphics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>Space kept free inside a layout's rect, in UI units.</summary>
public struct LayoutPadding : IEquatable<LayoutPadding>
{
    public float Left, Right, Top, Bottom;

    public LayoutPadding(float left, float right, float top, float bottom)
    {
        Left = left; Right = right; Top = top; Bottom = bottom;
    }

    public bool Equals(LayoutPadding o) => Left == o.Left && Right == o.Right && Top == o.Top && Bottom == o.Bottom;
    public override bool Equals(object? obj) => obj is LayoutPadding p && Equals(p);
    public override int GetHashCode() => HashCode.Combine(Left, Right, Top, Bottom);
}

/// <summary>
/// Places the active children of its node left to right, in sibling order, inside the node's
/// rect minus <see cref="Padding"/>, <see cref="Spacing"/> apart, aligned as a block by
/// <see cref="ChildAlignment"/>. Children keep their anchors, rotation and scale; only their
/// position (and size, when controlled) changes. While enabled it lays out again in its late hook
/// whenever the children, their sizes or the settings changed; switched off, it leaves the
/// children where they are.
/// </summary>
public sealed class HorizontalLayout : Component
{
    public LayoutPadding Padding;
    public float Spacing;
    public TextAlign ChildAlignment = TextAlign.UpperLeft;

    /// <summary>Set each child's width to its preferred width (text width, picture width, or its
    /// current width for other nodes).</summary>
    public bool ControlChildWidth;

    /// <summary>Set each child's height: the free height with <see cref="ExpandHeight"/>, else its
    /// preferred height.</summary>
    public bool ControlChildHeight;

    /// <summary>Share surplus width equally: controlled children grow, others get wider slots.</summary>
    public bool ExpandWidth;

    /// <summary>Controlled children fill the free height.</summary>
    public bool ExpandHeight;

    private readonly List<ChildState> _seen = new();
    private Settings _seenSettings;
    private bool _hasSeen;

    protected internal override void OnEnabled() => LayoutNow();

    protected internal override void OnLateUpdate()
    {
        if (!_hasSeen || Changed()) LayoutNow();
    }

    /// <summary>Lays the children out now.</summary>
    public void LayoutNow()
    {
        var node = Node;
        var rect = node.LocalRect;
        float innerW = rect.Width - Padding.Left - Padding.Right;
        float innerH = rect.Height - Padding.Top - Padding.Bottom;
        var (alignX, alignY) = AlignmentFactors(ChildAlignment);

        int active = 0;
        float total = 0;
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (!child.ActiveSelf) continue;
            total += ChildWidth(child);
            active++;
        }
        if (active > 0) total += Spacing * (active - 1);

        float surplus = innerW - total;
        float extra = ExpandWidth && surplus > 0 && active > 0 ? surplus / active : 0f;
        float x = Padding.Left + (extra > 0 ? 0 : surplus * alignX);

        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (!child.ActiveSelf) continue;

            float w = ChildWidth(child);
            float slot = w + extra;
            if (ControlChildWidth) w = slot;
            float h = ControlChildHeight ? (ExpandHeight ? innerH : PreferredHeight(child)) : child.Size.Y;
            if (ControlChildWidth || ControlChildHeight) child.Size = new Vector2(w, h);

            float left = rect.X + x + (slot - w) * alignX;
            float top = rect.YMax - Padding.Top - (innerH - h) * alignY;
            var pivot = child.Pivot;
            var z = child.LocalPosition.Z;
            child.LocalPosition = new Vector3(left + pivot.X * w, top - (1f - pivot.Y) * h, z);

            x += slot + Spacing;
        }

        Remember();
    }

    private float ChildWidth(Node child) => ControlChildWidth ? PreferredWidth(child) : child.Size.X;

    /// <summary>Text width for a label, native width for an image with a picture, else the node's width.</summary>
    public static float PreferredWidth(Node node)
    {
        var label = node.GetComponent<Label>();
        if (label != null && label.Enabled) return label.PreferredWidth;
        var image = node.GetComponent<Image>();
        if (image?.Sprite != null && image.Enabled) return image.Sprite.Size.X;
        return node.Size.X;
    }

    /// <summary>Text height for a label, native height for an image with a picture, else the node's height.</summary>
    public static float PreferredHeight(Node node)
    {
        var label = node.GetComponent<Label>();
        if (label != null && label.Enabled) return label.PreferredHeight;
        var image = node.GetComponent<Image>();
        if (image?.Sprite != null && image.Enabled) return image.Sprite.Size.Y;
        return node.Size.Y;
    }

    /// <summary>Horizontal (0 left … 1 right) and vertical (0 top … 1 bottom) alignment factors.</summary>
    public static (float X, float Y) AlignmentFactors(TextAlign align) => align switch
    {
        TextAlign.UpperLeft => (0f, 0f),
        TextAlign.UpperCenter => (0.5f, 0f),
        TextAlign.UpperRight => (1f, 0f),
        TextAlign.MiddleLeft => (0f, 0.5f),
        TextAlign.MiddleCenter => (0.5f, 0.5f),
        TextAlign.MiddleRight => (1f, 0.5f),
        TextAlign.LowerLeft => (0f, 1f),
        TextAlign.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };

    // ---------------------------------------------------------------- change tracking

    private readonly record struct ChildState(Node Node, bool Active, Vector2 Size, Vector2 Pivot);

    private readonly record struct Settings(
        Vector2 Size, Vector2 Pivot, LayoutPadding Padding, float Spacing, TextAlign Align,
        bool ControlW, bool ControlH, bool ExpandW, bool ExpandH);

    private Settings CurrentSettings() => new(Node.Size, Node.Pivot, Padding, Spacing, ChildAlignment,
        ControlChildWidth, ControlChildHeight, ExpandWidth, ExpandHeight);

    private void Remember()
    {
        _seen.Clear();
        var node = Node;
        for (int i = 0; i < node.ChildCount; i++)
        {
            var c = node.GetChild(i);
            _seen.Add(new ChildState(c, c.ActiveSelf, c.Size, c.Pivot));
        }
        _seenSettings = CurrentSettings();
        _hasSeen = true;
    }

    private bool Changed()
    {
        var node = Node;
        if (node.ChildCount != _seen.Count || !_seenSettings.Equals(CurrentSettings())) return true;
        for (int i = 0; i < _seen.Count; i++)
        {
            var c = node.GetChild(i);
            var s = _seen[i];
            if (!ReferenceEquals(s.Node, c) || s.Active != c.ActiveSelf || s.Size != c.Size || s.Pivot != c.Pivot)
                return true;
        }
        return false;
    }
}

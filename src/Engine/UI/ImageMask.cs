using System.Numerics;
using Engine.Graphics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Clips its node's subtree to the visible pixels of the node's <see cref="Graphics.Image"/>: the
/// descendants draw only where the image's sprite is at least <see cref="AlphaCutoff"/> opaque
/// (the whole draw rect when it has no sprite). A hidden image (disabled, or no image at all)
/// leaves nothing visible below it. Ray-casts are clipped by the node's rect, as a rect mask does:
/// hit-testing the picture's pixels would make thin shapes hard to tap.
/// </summary>
public sealed class ImageMask : Component
{
    /// <summary>Whether the mask's own image is drawn; when false it only shapes its children.</summary>
    public bool ShowMaskGraphic = true;

    /// <summary>Sprite alpha (0..1) from which a pixel counts as inside the shape.</summary>
    public float AlphaCutoff = 0.5f;

    /// <summary>The image whose shape clips, or null.</summary>
    public Image? Image => Node.GetComponent<Image>();

    /// <summary>Whether the screen point, projected onto the mask's plane, is inside its rect.</summary>
    public bool Contains(Vector2 screenPos) => Node.ContainsWorldPoint(screenPos);

    /// <summary>True when this mask is in effect and cuts the point away from ray-casts.</summary>
    public bool Clips(Vector2 screenPos) => IsActiveAndEnabled && !Contains(screenPos);

    /// <summary>The alpha test reference as a byte (what an alpha-tested stencil write compares with).</summary>
    public byte AlphaReference => (byte)Math.Clamp((int)MathF.Round(AlphaCutoff * 255f), 0, 255);
}

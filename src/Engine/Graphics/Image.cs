using Engine.Scene;

namespace Engine.Graphics;

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// Where a fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
/// Radial360: 0 bottom, 1 right, 2 top, 3 left.
/// </summary>
public enum FillOrigin { Bottom = 0, Left = 0, Right = 1, Top = 2, RadialLeft = 3 }

/// <summary>A sprite drawn in the node's rect, optionally filled partially.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;

    /// <summary>When true, only <see cref="FillAmount"/> of the picture is drawn.</summary>
    public bool Filled;

    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>See <see cref="Graphics.FillOrigin"/>; an int so each method reads its own meaning.</summary>
    public int FillOrigin;

    /// <summary>Radial fills turn clockwise when true.</summary>
    public bool FillClockwise = true;

    private float _fillAmount = 1f;

    /// <summary>The drawn fraction, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keep the picture's aspect ratio inside the rect (letterboxed, centred).</summary>
    public bool PreserveAspect;

    /// <summary>Name of the sprite as written in a template (kept for diagnostics).</summary>
    public string? SpriteName;

    /// <summary>Sets the node's size to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) Node.Size = Sprite.Size;
    }

    /// <summary>The rect actually drawn, in local units, after preserve-aspect.</summary>
    public Mathx.Rect DrawRect
    {
        get
        {
            var r = Node.LocalRect;
            if (!PreserveAspect || Sprite == null) return r;
            var s = Sprite.Size;
            if (s.X <= 0 || s.Y <= 0 || r.Width <= 0 || r.Height <= 0) return r;
            float spriteAspect = s.X / s.Y, rectAspect = r.Width / r.Height;
            if (spriteAspect > rectAspect)
            {
                float h = r.Width / spriteAspect;
                return new Mathx.Rect(r.X, r.Y + (r.Height - h) * Node.Pivot.Y, r.Width, h);
            }
            else
            {
                float w = r.Height * spriteAspect;
                return new Mathx.Rect(r.X + (r.Width - w) * Node.Pivot.X, r.Y, w, r.Height);
            }
        }
    }
}

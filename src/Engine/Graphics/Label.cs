using Engine.Text;

namespace Engine.Graphics;

public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text label. Rich text understands &lt;color=#rrggbb&gt;, &lt;b&gt; and &lt;size=N&gt; tags.
/// Preferred sizes are measured with the world's <see cref="ITextMeasurer"/>, the same metrics
/// the renderer draws with.
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Font name in the font registry (the backend maps it to a font chain).</summary>
    public string Font = "default";

    public float FontSize = 32f;
    public TextAlign Alignment = TextAlign.MiddleCenter;

    /// <summary>Wrap words onto new lines at the rect's width.</summary>
    public bool Wrap = true;

    public bool RichText = true;

    /// <summary>Line height as a multiple of the font's natural line height.</summary>
    public float LineSpacing = 1f;

    /// <summary>Shrink the font (down to <see cref="MinFontSize"/>) until the text fits the rect.</summary>
    public bool BestFit;

    public float MinFontSize = 16f;

    public bool Bold;

    /// <summary>Width of the text on one line (no wrapping), in UI units.</summary>
    public float PreferredWidth => Measurer.Measure(this, float.PositiveInfinity).X;

    /// <summary>Height of the text wrapped at the rect's width (or unwrapped if wrapping is off).</summary>
    public float PreferredHeight => Measurer.Measure(this, Wrap ? Node.Size.X : float.PositiveInfinity).Y;

    private ITextMeasurer Measurer =>
        Node.World?.Services.Get<ITextMeasurer>() ?? ApproximateTextMeasurer.Shared;

    /// <summary>The font size actually used, after best-fit shrinking.</summary>
    public float EffectiveFontSize(ITextMeasurer measurer)
    {
        if (!BestFit) return FontSize;
        var size = Node.Size;
        float fs = FontSize;
        while (fs > MinFontSize)
        {
            var m = measurer.Measure(this, Wrap ? size.X : float.PositiveInfinity, fs);
            if (m.X <= size.X + 0.5f && m.Y <= size.Y + 0.5f) break;
            fs -= 1f;
        }
        return Math.Max(fs, MinFontSize);
    }
}

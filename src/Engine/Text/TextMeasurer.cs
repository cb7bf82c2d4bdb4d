using System.Numerics;
using Engine.Graphics;

namespace Engine.Text;

/// <summary>Measures labels; registered as a world service by the host.</summary>
public interface ITextMeasurer
{
    /// <summary>Size of the label's text laid out at <paramref name="maxWidth"/> (infinity: no wrap).</summary>
    Vector2 Measure(Label label, float maxWidth, float? fontSize = null);

    IFontMetrics Metrics { get; }
}

/// <summary>Measures with <see cref="TextLayout"/> over the given metrics.</summary>
public sealed class TextMeasurer : ITextMeasurer
{
    private readonly TextLayoutResult _scratch = new();

    public TextMeasurer(IFontMetrics metrics) => Metrics = metrics;

    public IFontMetrics Metrics { get; }

    public Vector2 Measure(Label label, float maxWidth, float? fontSize = null)
    {
        lock (_scratch)
        {
            TextLayout.Layout(label.Text, label.RichText, label.Font, fontSize ?? label.FontSize, label.Bold,
                label.LineSpacing, maxWidth, Metrics, _scratch);
            return _scratch.Size;
        }
    }
}

/// <summary>Fixed-proportion metrics for headless runs: Latin about half an em, CJK a full em.</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public float Advance(string font, float size, bool bold, int codepoint)
    {
        float em = TextLayout.IsCjk(codepoint) ? 1f : codepoint == ' ' ? 0.28f : 0.55f;
        return em * size * (bold ? 1.05f : 1f);
    }

    public float LineHeight(string font, float size) => size * 1.2f;
}

/// <summary>The measurer used when a world registers none.</summary>
public static class ApproximateTextMeasurer
{
    public static readonly ITextMeasurer Shared = new TextMeasurer(new ApproximateFontMetrics());
}

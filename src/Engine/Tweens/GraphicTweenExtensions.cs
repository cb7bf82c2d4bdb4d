using Engine.Graphics;
using Engine.Mathx;

namespace Engine.Tweens;

/// <summary>Tweens of graphics: colour, alpha, fill and typed-in text. The target is the graphic
/// itself (not its node), so a node's kill calls reach them only with components included.</summary>
public static class GraphicTweenExtensions
{
    private static TweenRunner RunnerOf(Graphic g) =>
        WorldTweenExtensions.RunnerOf(g.Node ?? throw new InvalidOperationException("the graphic is not on a node"));

    public static Tween TweenColor(this Graphic graphic, Color to, float duration)
    {
        var t = RunnerOf(graphic).Rent<GraphicColorTweener>();
        t.Graphic = graphic;
        t.To = to;
        t.Target = graphic;
        t.SetDuration(duration);
        return new Tween(t);
    }

    /// <summary>Tweens the colour's alpha.</summary>
    public static Tween TweenFade(this Graphic graphic, float alpha, float duration)
    {
        var t = RunnerOf(graphic).Rent<GraphicAlphaTweener>();
        t.Graphic = graphic;
        t.To = alpha;
        t.Target = graphic;
        t.SetDuration(duration);
        return new Tween(t);
    }

    /// <summary>Tweens the image's fill amount (0..1).</summary>
    public static Tween TweenFillAmount(this Image image, float to, float duration)
    {
        var t = RunnerOf(image).Rent<ImageFillTweener>();
        t.Image = image;
        t.To = to;
        t.Target = image;
        t.SetDuration(duration);
        return new Tween(t);
    }

    /// <summary>Types <paramref name="text"/> into the label over the duration, starting from an
    /// empty label. With <paramref name="richText"/> tags are kept whole and count as no characters.</summary>
    public static Tween TweenText(this Label label, string text, float duration, bool richText = true)
    {
        ArgumentNullException.ThrowIfNull(text);
        var t = RunnerOf(label).Rent<TextTweener>();
        t.Label = label;
        t.Text = text;
        t.Rich = richText;
        t.Target = label;
        t.SetDuration(duration);
        return new Tween(t);
    }
}

using Engine.Graphics;
using Engine.Text;

namespace Engine.Tweens;

/// <summary>
/// Types a label's text in over the duration: the k-th of n visible characters appears at k/n
/// of the (eased) progress. Rich-text tags count as no characters and are never cut, because
/// every partial text is a well-formed prefix. The label is only written when the count changes.
/// </summary>
internal sealed class TextTweener : TweenerCore
{
    internal Label Label = null!;
    internal string Text = "";
    internal bool Rich = true;
    private int _visible;
    private int _shown = -1;

    internal override string Kind => "text tween";

    protected override void CaptureStart()
    {
        _visible = CountVisible(Text, Rich);
        _shown = -1;
    }

    internal static int CountVisible(string text, bool rich)
    {
        var plain = RichText.Strip(text, rich);
        int n = 0;
        // Counted as the prefix cutter counts them: a surrogate pair is one character.
        foreach (char c in plain) if (!char.IsHighSurrogate(c)) n++;
        return n;
    }

    protected override void Apply(float eased, int increments)
    {
        int n = eased >= 1f ? _visible : eased <= 0f ? 0 : Math.Min(_visible, (int)MathF.Floor(eased * _visible));
        if (n == _shown) return;
        _shown = n;
        Label.Text = n >= _visible ? Text : RichText.Prefix(Text, n, Rich);
    }

    internal override void ResetForPool()
    {
        base.ResetForPool();
        Label = null!;
        Text = "";
        Rich = true;
        _visible = 0;
        _shown = -1;
    }
}

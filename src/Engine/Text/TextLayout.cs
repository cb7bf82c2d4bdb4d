using System.Numerics;
using Engine.Mathx;

namespace Engine.Text;

/// <summary>Glyph metrics of a font family at a size; the desktop backend reads them from the real
/// font files, tests use <see cref="ApproximateFontMetrics"/>.</summary>
public interface IFontMetrics
{
    /// <summary>Advance width of a character (a Unicode scalar value) in UI units.</summary>
    float Advance(string font, float size, bool bold, int codepoint);

    /// <summary>Distance between baselines of two lines at line spacing 1.</summary>
    float LineHeight(string font, float size);
}

/// <summary>One laid-out run: a piece of one line in one style.</summary>
public readonly record struct LaidOutRun(string Text, int Line, float X, float Width, Color? Color, bool Bold, float Size);

/// <summary>Result of a layout: runs, line widths and heights, total size.</summary>
public sealed class TextLayoutResult
{
    public readonly List<LaidOutRun> Runs = new();
    public readonly List<float> LineWidths = new();
    public readonly List<float> LineHeights = new();
    public Vector2 Size;

    public void Clear()
    {
        Runs.Clear();
        LineWidths.Clear();
        LineHeights.Clear();
        Size = Vector2.Zero;
    }
}

/// <summary>
/// Breaks text into lines: at explicit newlines, and where <see cref="LineBreaks"/> allows a break
/// when the next piece would pass the width (after spaces, between CJK words, never before closing
/// punctuation or small kana). A word wider than the whole width is broken between characters.
/// Measuring and drawing share this code, so they always agree.
/// </summary>
public static class TextLayout
{
    public static void Layout(string text, bool rich, string font, float size, bool bold, float lineSpacing,
        float maxWidth, IFontMetrics metrics, TextLayoutResult result)
    {
        result.Clear();
        var spans = RichText.Parse(text, rich);
        var line = new List<(TextSpan span, string piece, float width)>();
        int lineIndex = 0;
        float lineWidth = 0;
        float lineMaxSize = 0;
        float totalHeight = 0;
        float widest = 0;

        void EndLine()
        {
            float x = 0;
            foreach (var (span, piece, w) in line)
            {
                float s = span.Size ?? size;
                result.Runs.Add(new LaidOutRun(piece, lineIndex, x, w, span.Color, bold || span.Bold, s));
                x += w;
            }
            float lh = metrics.LineHeight(font, lineMaxSize > 0 ? lineMaxSize : size) * lineSpacing;
            result.LineWidths.Add(lineWidth);
            result.LineHeights.Add(lh);
            totalHeight += lh;
            widest = Math.Max(widest, lineWidth);
            line.Clear();
            lineWidth = 0;
            lineMaxSize = 0;
            lineIndex++;
        }

        // Break opportunities are found over the whole visible text (all spans), then each span is
        // cut into tokens that end where a line may break; a token that cannot start a line is
        // kept on the line of the token before it.
        string plain = spans.Count == 1 ? spans[0].Text : ConcatSpans(spans);
        var breakBefore = LineBreaks.BreakBefore(plain);
        int spanStart = 0;
        foreach (var span in spans)
        {
            float s = span.Size ?? size;
            bool b = bold || span.Bold;
            int i = 0;
            string t = span.Text;
            while (i < t.Length)
            {
                if (t[i] == '\n') { if (lineMaxSize < s) lineMaxSize = s; EndLine(); i++; continue; }
                int start = i;
                i += char.IsSurrogatePair(t, i) ? 2 : 1;
                while (i < t.Length && t[i] != '\n' && !breakBefore[spanStart + i]) i++;
                string token = t[start..i];
                if (token.Contains(LineBreaks.PreferredBreak)) token = token.Replace(LineBreaks.PreferredBreak.ToString(), "");
                if (token.Length == 0) continue;
                bool mayBreak = breakBefore[spanStart + start] || (start > 0 && t[start - 1] == '\n');
                float w = Width(token, font, s, b, metrics);
                float wNoTrail = Width(token.TrimEnd(' '), font, s, b, metrics);
                if (mayBreak && lineWidth > 0 && lineWidth + wNoTrail > maxWidth + 0.01f)
                {
                    TrimTrailingSpace(line, ref lineWidth, font, size, bold, metrics);
                    EndLine();
                }
                if (lineWidth == 0 && wNoTrail > maxWidth + 0.01f)
                {
                    // Break an over-long word between characters.
                    int j = 0;
                    while (j < token.Length)
                    {
                        int len = char.IsSurrogatePair(token, j) ? 2 : 1;
                        string ch = token.Substring(j, len);
                        float cw = Width(ch, font, s, b, metrics);
                        if (lineWidth > 0 && lineWidth + cw > maxWidth + 0.01f && ch != " ") EndLine();
                        Append(line, span, ch, cw, ref lineWidth);
                        if (lineMaxSize < s) lineMaxSize = s;
                        j += len;
                    }
                    continue;
                }
                Append(line, span, token, w, ref lineWidth);
                if (lineMaxSize < s) lineMaxSize = s;
            }
            spanStart += t.Length;
        }
        TrimTrailingSpace(line, ref lineWidth, font, size, bold, metrics);
        if (line.Count > 0 || result.LineWidths.Count == 0 || text.EndsWith('\n'))
        {
            if (line.Count == 0 && result.LineWidths.Count == 0 && text.Length == 0)
            {
                result.Size = Vector2.Zero;
                return;
            }
            EndLine();
        }
        result.Size = new Vector2(widest, totalHeight);
    }

    private static string ConcatSpans(List<TextSpan> spans)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var span in spans) sb.Append(span.Text);
        return sb.ToString();
    }

    private static void Append(List<(TextSpan, string, float)> line, TextSpan span, string piece, float w, ref float lineWidth)
    {
        if (line.Count > 0 && line[^1].Item1 == span)
        {
            var last = line[^1];
            line[^1] = (span, last.Item2 + piece, last.Item3 + w);
        }
        else line.Add((span, piece, w));
        lineWidth += w;
    }

    private static void TrimTrailingSpace(List<(TextSpan span, string piece, float width)> line, ref float lineWidth,
        string font, float size, bool bold, IFontMetrics metrics)
    {
        if (line.Count == 0) return;
        var (span, piece, w) = line[^1];
        var trimmed = piece.TrimEnd(' ');
        if (trimmed.Length == piece.Length) return;
        float nw = Width(trimmed, font, span.Size ?? size, bold || span.Bold, metrics);
        lineWidth -= w - nw;
        line[^1] = (span, trimmed, nw);
    }

    public static float Width(string s, string font, float size, bool bold, IFontMetrics metrics)
    {
        float w = 0;
        for (int i = 0; i < s.Length; i++)
        {
            int cp = CodepointAt(s, i);
            if (cp > 0xFFFF) i++;
            if (cp == LineBreaks.PreferredBreak) continue;
            w += metrics.Advance(font, size, bold, cp);
        }
        return w;
    }

    private static int CodepointAt(string s, int i) =>
        char.IsSurrogatePair(s, i) ? char.ConvertToUtf32(s[i], s[i + 1]) : s[i];

    public static bool IsCjk(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) ||   // radicals, kana, CJK symbols, unified ideographs
        (cp >= 0xAC00 && cp <= 0xD7AF) ||   // Hangul syllables (Korean wraps at spaces too, but char breaks keep it tidy)
        (cp >= 0xF900 && cp <= 0xFAFF) ||
        (cp >= 0xFF00 && cp <= 0xFFEF) ||   // full-width forms
        (cp >= 0x20000 && cp <= 0x2FFFF);

}

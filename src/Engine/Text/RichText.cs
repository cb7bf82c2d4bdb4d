/*
 * Splits tagged text into styled spans, strips the tags, or cuts the text to a visible length.
 * Parse and Prefix share one scanner pattern: at each '<' they ask TryTag for a tag and otherwise
 * copy the character as text. Parse tracks the current style in stacks and a counter and emits a
 * span when the style may change, while Prefix copies the tags themselves and remembers which to
 * close. Strip joins the text of the spans that Parse yields.
 */
using System.Globalization;
using Engine.Mathx;

namespace Engine.Text;

/// <summary>A piece of text with one style.</summary>
public readonly record struct TextSpan(string Text, Color? Color, bool Bold, float? Size);

/// <summary>
/// Parses the rich-text tags the labels support: &lt;color=#rrggbb[aa]&gt;…&lt;/color&gt;,
/// &lt;b&gt;…&lt;/b&gt; and &lt;size=N&gt;…&lt;/size&gt;. Anything that is not one of these tags stays as text.
/// </summary>
public static class RichText
{
    public static List<TextSpan> Parse(string text, bool rich)
    {
        var spans = new List<TextSpan>();
        Parse(text, rich, spans);
        return spans;
    }

    /// <summary>
    /// Refills the caller's list, dropping what it held, so one list can serve many calls. Empty
    /// text gives no spans, and a tag left unclosed applies up to the end of the text.
    /// </summary>
    public static void Parse(string text, bool rich, List<TextSpan> spans)
    {
        spans.Clear();
        if (!rich || text.IndexOf('<') < 0)
        {
            if (text.Length > 0) spans.Add(new TextSpan(text, null, false, null));
            return;
        }
        // Stacks let an inner tag end and the outer value return: in
        // "<size=10>a<size=20>b</size>c" the sizes are 10, 20 and 10. Bold has no value, so a
        // depth count is enough.
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        int bold = 0;
        var sb = new System.Text.StringBuilder();
        int i = 0;
        // Ends the current span with the style in force. It must run before a tag changes that
        // style, or the text already collected would take the new one. Neighbouring spans can have
        // equal styles, as in "a<b></b>b".
        void Flush()
        {
            if (sb.Length == 0) return;
            spans.Add(new TextSpan(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, bold > 0,
                sizes.Count > 0 ? sizes.Peek() : null));
            sb.Clear();
        }
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out int end, out var tag))
            {
                bool ok = true;
                switch (tag.Name)
                {
                    case "b": Flush(); bold++; break;
                    case "/b": if (bold > 0) { Flush(); bold--; } else ok = false; break;
                    case "color":
                        if (Color.TryParseHex(tag.Value, out var c) || TryNamedColor(tag.Value, out c)) { Flush(); colors.Push(c); }
                        else ok = false;
                        break;
                    case "/color": if (colors.Count > 0) { Flush(); colors.Pop(); } else ok = false; break;
                    case "size":
                        // The invariant culture makes "1.5" read the same on every machine. Zero,
                        // negative or unreadable sizes leave the tag visible as text.
                        if (float.TryParse(tag.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0) { Flush(); sizes.Push(s); }
                        else ok = false;
                        break;
                    case "/size": if (sizes.Count > 0) { Flush(); sizes.Pop(); } else ok = false; break;
                    default: ok = false; break;
                }
                if (ok) { i = end + 1; continue; }
            }
            // A rejected tag gives up only its '<' here, and scanning resumes at the next
            // character. So in "<x<b>" the "<x" is text and the "<b>" still takes effect.
            sb.Append(text[i]);
            i++;
        }
        Flush();
    }

    /// <summary>The visible characters only (tags removed).</summary>
    public static string Strip(string text, bool rich = true)
    {
        if (!rich || text.IndexOf('<') < 0) return text;
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var s in Parse(text, true)) sb.Append(s.Text);
        return sb.ToString();
    }

    /// <summary>
    /// The text cut after <paramref name="visibleChars"/> visible characters, keeping every tag
    /// that opened before the cut and closing it, so partial rich text stays well formed.
    /// </summary>
    public static string Prefix(string text, int visibleChars, bool rich = true)
    {
        if (visibleChars <= 0) return "";
        if (!rich || text.IndexOf('<') < 0) return visibleChars >= text.Length ? text : text[..visibleChars];
        var sb = new System.Text.StringBuilder();
        var open = new Stack<string>();
        int shown = 0, i = 0;
        // Stops as soon as enough characters are shown, so tags right after the cut are not read.
        // "<b>abc</b>" cut at 2 gives "<b>ab</b>", where the end tag comes from the stack,
        // innermost first.
        while (i < text.Length && shown < visibleChars)
        {
            if (text[i] == '<' && TryTag(text, i, out int end, out var tag) && IsKnown(tag.Name))
            {
                if (tag.Name.StartsWith('/')) { if (open.Count > 0) open.Pop(); }
                else open.Push(tag.Name);
                sb.Append(text, i, end - i + 1);
                i = end + 1;
                continue;
            }
            sb.Append(text[i]);
            // A surrogate pair counts once, at its low half, so this loop does not stop between
            // the two halves.
            if (!char.IsHighSurrogate(text[i])) shown++;
            i++;
        }
        while (open.Count > 0) sb.Append("</").Append(open.Pop()).Append('>');
        return sb.ToString();
    }

    /// <summary>
    /// Expects the lower-case names that TryTag produces.
    /// </summary>
    private static bool IsKnown(string name) => name is "b" or "/b" or "color" or "/color" or "size" or "/size";

    private readonly record struct Tag(string Name, string? Value);

    /// <summary>
    /// Reads the tag starting at the '&lt;' at start, with end set to its '&gt;'. It checks form
    /// only; callers decide whether the name and value mean anything.
    /// </summary>
    private static bool TryTag(string text, int start, out int end, out Tag tag)
    {
        end = text.IndexOf('>', start + 1);
        tag = default;
        // With '>' more than 40 characters away, the '<' is taken as ordinary text.
        if (end < 0 || end - start > 40) return false;
        var body = text.AsSpan(start + 1, end - start - 1).Trim();
        if (body.Length == 0) return false;
        int eq = body.IndexOf('=');
        if (eq < 0) { tag = new Tag(body.ToString().ToLowerInvariant(), null); return true; }
        // Spaces and double quotes around the value are dropped, so < Color = "Red" > gives the
        // name "color" and the value "Red", whose case is kept.
        var value = body[(eq + 1)..].Trim().Trim('"').ToString();
        tag = new Tag(body[..eq].Trim().ToString().ToLowerInvariant(), value);
        return true;
    }

    /// <summary>
    /// Tried after the hex form fails. Names match in any case; a null or unknown name returns
    /// false, with c set to white only because an out value is required.
    /// </summary>
    private static bool TryNamedColor(string? name, out Color c)
    {
        c = Color.White;
        switch (name?.ToLowerInvariant())
        {
            case "red": c = new Color(1, 0, 0); return true;
            case "green": c = new Color(0, 0.5f, 0); return true;
            case "blue": c = new Color(0, 0, 1); return true;
            case "yellow": c = new Color(1, 0.92f, 0.016f); return true;
            case "white": c = Color.White; return true;
            case "black": c = Color.Black; return true;
            default: return false;
        }
    }
}

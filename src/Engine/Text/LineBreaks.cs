using System.Globalization;
using ICU4N.Text;

namespace Engine.Text;

/// <summary>
/// Where a line may break, script by script. The Unicode line-breaking rules (through ICU) keep
/// closing punctuation and small kana off the start of a line and break Latin text after spaces;
/// between two characters of a script written without spaces (Chinese, Japanese) or whose words
/// are kept whole (Korean), a break is also a word boundary, so short words like 提示 or ヒント
/// and Korean words stay whole. On top: katakana runs never split, and a Latin letter or digit
/// stays with the CJK character after it ("R卡", "10連"). A zero-width space (U+200B) in a text
/// marks a preferred break.
/// </summary>
public static class LineBreaks
{
    public const char PreferredBreak = '\u200B';

    [ThreadStatic] private static BreakIterator? _line, _word;
    [ThreadStatic] private static string? _lastText;
    [ThreadStatic] private static bool[]? _lastBreaks;

    /// <summary>For each index i of <paramref name="text"/>, whether a line may break before
    /// character i (never before index 0). The answer for the last text asked is kept.</summary>
    public static bool[] BreakBefore(string text)
    {
        if (ReferenceEquals(text, _lastText) && _lastBreaks != null) return _lastBreaks;
        var breaks = new bool[text.Length + 1];
        if (text.Length > 1)
        {
            var line = _line ??= BreakIterator.GetLineInstance(CultureInfo.InvariantCulture);
            line.SetText(text);
            BreakIterator? word = null;
            for (int b = line.Next(); b != BreakIterator.Done; b = line.Next())
            {
                if (b <= 0 || b >= text.Length) continue;
                int before = CodepointBefore(text, b), after = CodepointAt(text, b);
                if (IsKatakana(before) && IsKatakana(after)) continue;
                if (IsLatinOrDigit(before) && IsHanOrKana(after)) continue;
                if (IsWordScript(before) && IsWordScript(after))
                {
                    if (word == null)
                    {
                        word = _word ??= BreakIterator.GetWordInstance(CultureInfo.InvariantCulture);
                        word.SetText(text);
                    }
                    if (!word.IsBoundary(b)) continue;
                }
                breaks[b] = true;
            }
        }
        _lastText = text;
        _lastBreaks = breaks;
        return breaks;
    }

    private static int CodepointBefore(string s, int i) =>
        i >= 2 && char.IsSurrogatePair(s[i - 2], s[i - 1]) ? char.ConvertToUtf32(s[i - 2], s[i - 1]) : s[i - 1];

    private static int CodepointAt(string s, int i) =>
        char.IsSurrogatePair(s, i) ? char.ConvertToUtf32(s[i], s[i + 1]) : s[i];

    /// <summary>Katakana, its half-width forms and the long-vowel mark.</summary>
    public static bool IsKatakana(int cp) =>
        (cp >= 0x30A0 && cp <= 0x30FF) || (cp >= 0x31F0 && cp <= 0x31FF) || (cp >= 0xFF66 && cp <= 0xFF9F);

    public static bool IsHanOrKana(int cp) =>
        (cp >= 0x3040 && cp <= 0x30FF) || (cp >= 0x3400 && cp <= 0x4DBF) || (cp >= 0x4E00 && cp <= 0x9FFF) ||
        (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0x20000 && cp <= 0x2FFFF) || (cp >= 0xFF66 && cp <= 0xFF9F);

    public static bool IsHangul(int cp) =>
        (cp >= 0xAC00 && cp <= 0xD7AF) || (cp >= 0x1100 && cp <= 0x11FF) || (cp >= 0x3130 && cp <= 0x318F);

    // Scripts whose breaks must also be word boundaries.
    private static bool IsWordScript(int cp) => IsHanOrKana(cp) || IsHangul(cp);

    private static bool IsLatinOrDigit(int cp) => cp < 0x250 && char.IsLetterOrDigit((char)cp);
}

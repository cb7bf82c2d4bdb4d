using System.Globalization;

namespace Desktop.Device;

/// <summary>Works out the UI language as a culture name ("zh-CN") from POSIX locale variables and
/// the OS UI culture.</summary>
public static class LanguageTag
{
    public const string Fallback = "en-US";

    /// <summary>
    /// POSIX precedence: LC_ALL, then LC_MESSAGES, then LANG; a variable that is empty or names the
    /// plain C/POSIX locale says nothing. Without any, the OS UI culture decides.
    /// </summary>
    public static string Resolve(Func<string, string?> env, string? uiCultureName)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var tag = FromPosixLocale(env(name));
            if (tag != null) return tag;
        }
        if (!string.IsNullOrEmpty(uiCultureName) && uiCultureName != CultureInfo.InvariantCulture.Name)
            return uiCultureName;
        return Fallback;
    }

    /// <summary>"zh_CN.UTF-8" → "zh-CN", "pt_BR" → "pt-BR", "de" → "de", "sr_RS@latin" → "sr-RS";
    /// null for an empty value, C or POSIX, or something that is not a locale name.</summary>
    public static string? FromPosixLocale(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        var s = value.Trim();
        // LANGUAGE-style lists ("fr:en") take the first entry.
        int colon = s.IndexOf(':');
        if (colon >= 0) s = s[..colon];
        int cut = s.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) s = s[..cut];
        if (s.Length == 0 || s is "C" or "POSIX") return null;
        var parts = s.Replace('-', '_').Split('_');
        var lang = parts[0];
        if (lang.Length is < 2 or > 3 || !IsLetters(lang)) return null;
        lang = lang.ToLowerInvariant();
        if (parts.Length == 1) return lang;
        var region = parts[1];
        if (region.Length == 4 && IsLetters(region))
        {
            // A script such as zh_Hans: keep it, followed by an optional region.
            var script = char.ToUpperInvariant(region[0]) + region[1..].ToLowerInvariant();
            return parts.Length > 2 && IsRegion(parts[2]) ? $"{lang}-{script}-{parts[2].ToUpperInvariant()}" : $"{lang}-{script}";
        }
        return IsRegion(region) ? $"{lang}-{region.ToUpperInvariant()}" : lang;
    }

    private static bool IsRegion(string s) =>
        (s.Length == 2 && IsLetters(s)) || (s.Length == 3 && s.All(char.IsAsciiDigit));

    private static bool IsLetters(string s)
    {
        foreach (var c in s) if (!char.IsAsciiLetter(c)) return false;
        return true;
    }
}

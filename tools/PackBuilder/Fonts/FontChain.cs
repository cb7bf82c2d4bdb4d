using SkiaSharp;

namespace PackBuilder.Fonts;

/// <summary>
/// The game's font chain read from font files: a character is covered when any font of the
/// chain has a glyph for it. Lookups are cached; one instance is used by one thread.
/// </summary>
public sealed class FontChain : IGlyphCoverage, IDisposable
{
    private readonly List<(SKTypeface Face, SKFont Font)> _fonts = new();
    private readonly Dictionary<int, bool> _cache = new();

    public FontChain(IEnumerable<string> fontFiles)
    {
        var names = new List<string>();
        foreach (var path in fontFiles)
        {
            var face = SKTypeface.FromFile(path) ?? throw new InvalidDataException($"cannot read font '{path}'");
            _fonts.Add((face, new SKFont(face)));
            names.Add(Path.GetFileName(path));
        }
        Description = string.Join(", ", names);
    }

    public string Description { get; }

    /// <summary>True when the file holds a font SkiaSharp can open.</summary>
    public static bool CanRead(string path)
    {
        using var face = SKTypeface.FromFile(path);
        return face != null && face.GlyphCount > 0;
    }

    public int Count => _fonts.Count;

    public bool Covers(int codepoint)
    {
        if (_cache.TryGetValue(codepoint, out bool known)) return known;
        bool covered = false;
        foreach (var (_, font) in _fonts)
            if (font.ContainsGlyph(codepoint)) { covered = true; break; }
        _cache[codepoint] = covered;
        return covered;
    }

    public void Dispose()
    {
        foreach (var (face, font) in _fonts)
        {
            font.Dispose();
            face.Dispose();
        }
        _fonts.Clear();
    }
}

using Engine.Text;

namespace Desktop.Text;

/// <summary>
/// Glyph advances and line heights read from the font files the renderer draws with. The renderer
/// places every glyph at the pen position these advances give, so a label measured by the engine's
/// layout is exactly as wide as its drawn text. All label font names map to the one shipped chain.
/// </summary>
public sealed class FontStashMetrics : IFontMetrics
{
    private readonly FontChain _chain;
    private readonly Dictionary<GlyphKey, float> _advances = new();
    private readonly object _lock = new();

    public FontStashMetrics(FontChain chain) => _chain = chain;

    public FontChain Chain => _chain;

    public float Advance(string font, float size, bool bold, int codepoint)
    {
        if (codepoint == '\n' || codepoint is >= 0xD800 and <= 0xDFFF || codepoint > 0x10FFFF || codepoint < 0) return 0;
        float raster = _chain.RasterSize(size, bold);
        if (raster <= 0) return 0;
        var key = new GlyphKey(raster, bold, codepoint);
        lock (_lock)
        {
            if (_advances.TryGetValue(key, out float a)) return a;
            a = _chain.Advance(codepoint, size, bold);
            _advances[key] = a;
            return a;
        }
    }

    public float LineHeight(string font, float size) => _chain.LineHeight(size);

    private readonly record struct GlyphKey(float Raster, bool Bold, int Codepoint);
}

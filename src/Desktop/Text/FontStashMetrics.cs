using Engine.Text;
using Microsoft.Xna.Framework;

namespace Desktop.Text;

/// <summary>
/// Glyph advances and line heights read from the same font system the renderer draws with, so a
/// label measured by the engine's layout is exactly as wide as its drawn text. All label font names
/// map to the one shipped chain.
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
            a = ReadAdvance(size, bold, codepoint);
            _advances[key] = a;
            return a;
        }
    }

    public float LineHeight(string font, float size) => _chain.LineHeight(size);

    private float ReadAdvance(float size, bool bold, int codepoint)
    {
        var f = _chain.Font(size, bold);
        string s = char.ConvertFromUtf32(codepoint);
        var glyphs = f.GetGlyphs(s, Vector2.Zero, Vector2.Zero, null, 0f, 0f);
        return glyphs.Count > 0 ? glyphs[0].XAdvance : 0f;
    }

    private readonly record struct GlyphKey(float Raster, bool Bold, int Codepoint);
}

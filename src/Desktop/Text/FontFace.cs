using System.Runtime.InteropServices;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using StbTrueTypeSharp;

namespace Desktop.Text;

/// <summary>One font file: its bytes (handed to the font system), a glyph lookup for coverage
/// checks, advance widths, and the vertical metrics that turn an em size into the rasterizer's
/// pixel height. Fonts live as long as the program, so the pinned bytes are never released.</summary>
public sealed class FontFace
{
    private readonly IFontSource _source;
    private readonly StbTrueType.stbtt_fontinfo _info = new();
    private readonly GCHandle _pin;
    private readonly float _pixelHeightUnits;

    public FontFace(string name, byte[] data)
    {
        Name = name;
        Data = data;
        _source = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(data);
        _pin = GCHandle.Alloc(data, GCHandleType.Pinned);
        ReadVerticalMetrics(out int ascent, out int descent, out int lineGap, out float unitsPerEm);
        float pixelHeightUnits = ascent - descent;
        _pixelHeightUnits = pixelHeightUnits;
        if (pixelHeightUnits <= 0 || unitsPerEm <= 0) throw new InvalidDataException($"font '{name}' has no usable vertical metrics");
        PixelHeightPerEm = pixelHeightUnits / unitsPerEm;
        AscentPerPixelHeight = ascent / pixelHeightUnits;
        LineHeightPerPixelHeight = (pixelHeightUnits + Math.Max(0, lineGap)) / pixelHeightUnits;
    }

    public string Name { get; }
    public byte[] Data { get; }

    /// <summary>The rasterizer sizes fonts by ascent-to-descent height; this many of those per em.</summary>
    public float PixelHeightPerEm { get; }

    /// <summary>Baseline's distance below the line top, as a fraction of the pixel height.</summary>
    public float AscentPerPixelHeight { get; }

    /// <summary>Baseline-to-baseline distance as a fraction of the pixel height (line gap included).</summary>
    public float LineHeightPerPixelHeight { get; }

    public bool HasGlyph(int codepoint) => _source.GetGlyphId(codepoint) is int id && id > 0;

    /// <summary>Advance width of a character when the face is rasterized at <paramref name="pixelHeight"/>
    /// (the rasterizer's size, ascent to descent), unrounded.</summary>
    public unsafe float Advance(int codepoint, float pixelHeight)
    {
        int advance, bearing;
        StbTrueType.stbtt_GetCodepointHMetrics(_info, codepoint, &advance, &bearing);
        return advance * pixelHeight / _pixelHeightUnits;
    }

    public static FontFace Load(string path) => new(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    private unsafe void ReadVerticalMetrics(out int ascent, out int descent, out int lineGap, out float unitsPerEm)
    {
        var p = (byte*)_pin.AddrOfPinnedObject();
        if (StbTrueType.stbtt_InitFont(_info, p, 0) == 0) throw new InvalidDataException($"'{Name}' is not a TrueType font");
        int a, d, g;
        StbTrueType.stbtt_GetFontVMetrics(_info, &a, &d, &g);
        ascent = a; descent = d; lineGap = g;
        float perEm = StbTrueType.stbtt_ScaleForMappingEmToPixels(_info, 1f);
        unitsPerEm = perEm > 0 ? 1f / perEm : 0f;
    }
}

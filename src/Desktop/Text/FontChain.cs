using FontStashSharp;

namespace Desktop.Text;

/// <summary>
/// The fonts every label draws with: a regular and a bold chain of faces, each face filling in the
/// glyphs the ones before it lack (Latin and Cyrillic, then CJK, then Hangul). Sizes given here are
/// em sizes in UI units, the way labels state them.
/// </summary>
public sealed class FontChain : IDisposable
{
    /// <summary>Glyphs are rasterized at twice their drawn size so text stays sharp when the canvas scales up.</summary>
    public const float ResolutionFactor = 2f;

    public static readonly string[] RegularFiles = { "NotoSans-Regular.ttf", "DroidSansFallbackFull.ttf", "NanumGothic.ttf" };
    public static readonly string[] BoldFiles = { "NotoSans-Bold.ttf", "NotoSansCJKsc-Bold-subset.otf", "DroidSansFallbackFull.ttf", "NanumGothicBold.ttf" };

    private readonly FontSystem _regular;
    private readonly FontSystem _bold;
    private readonly Dictionary<float, DynamicSpriteFont> _regularFonts = new();
    private readonly Dictionary<float, DynamicSpriteFont> _boldFonts = new();

    public FontChain(IReadOnlyList<FontFace> regular, IReadOnlyList<FontFace> bold)
    {
        if (regular.Count == 0 || bold.Count == 0) throw new ArgumentException("a font chain needs at least one face");
        Regular = regular;
        Bold = bold;
        _regular = CreateSystem(regular);
        _bold = CreateSystem(bold);
    }

    public IReadOnlyList<FontFace> Regular { get; }
    public IReadOnlyList<FontFace> Bold { get; }

    /// <summary>The folder the program ships its fonts in.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "fonts");

    public static FontChain LoadDefault(string? folder = null)
    {
        folder ??= DefaultFolder;
        var cache = new Dictionary<string, FontFace>();
        FontFace Face(string file)
        {
            if (!cache.TryGetValue(file, out var f))
            {
                var path = Path.Combine(folder, file);
                if (!File.Exists(path)) throw new FileNotFoundException($"font file missing: {path}", path);
                cache[file] = f = FontFace.Load(path);
            }
            return f;
        }
        return new FontChain(RegularFiles.Select(Face).ToArray(), BoldFiles.Select(Face).ToArray());
    }

    /// <summary>Whether some face of the regular chain has a glyph for the character.</summary>
    public bool Covers(int codepoint) => Covers(codepoint, bold: false);

    public bool Covers(int codepoint, bool bold)
    {
        if (codepoint is ' ' or '\n' or '\u00A0') return true;
        foreach (var f in bold ? Bold : Regular)
            if (f.HasGlyph(codepoint)) return true;
        return false;
    }

    /// <summary>Every character of <paramref name="text"/> the chain cannot draw.</summary>
    public List<int> Uncovered(string text, bool bold = false)
    {
        var missing = new List<int>();
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            if (!Covers(cp, bold) && !missing.Contains(cp)) missing.Add(cp);
        }
        return missing;
    }

    private FontFace Primary(bool bold) => bold ? Bold[0] : Regular[0];

    /// <summary>The rasterizer size for an em size, quantized so best-fit shrinking does not fill the atlas
    /// with near-identical sizes.</summary>
    public float RasterSize(float emSize, bool bold)
    {
        float px = emSize * Primary(bold).PixelHeightPerEm;
        if (!(px > 0)) return 0;
        return MathF.Max(1f, MathF.Round(px * 4f) / 4f);
    }

    /// <summary>The face that draws a character: the first in the chain that has it.</summary>
    public FontFace? FaceFor(int codepoint, bool bold)
    {
        foreach (var f in bold ? Bold : Regular)
            if (f.HasGlyph(codepoint)) return f;
        return null;
    }

    /// <summary>Pen advance of a character at an em size, from the face that draws it; 0 when no face has it.</summary>
    public float Advance(int codepoint, float emSize, bool bold)
    {
        float raster = RasterSize(emSize, bold);
        if (raster <= 0) return 0;
        var face = FaceFor(codepoint, bold);
        return face?.Advance(codepoint, raster) ?? 0f;
    }

    /// <summary>Line top to baseline at an em size.</summary>
    public float Ascent(float emSize, bool bold) => RasterSize(emSize, bold) * Primary(bold).AscentPerPixelHeight;

    /// <summary>Baseline to baseline at an em size (line spacing 1); regular and bold share it.</summary>
    public float LineHeight(float emSize) => RasterSize(emSize, false) * Primary(false).LineHeightPerPixelHeight;

    public DynamicSpriteFont Font(float emSize, bool bold)
    {
        float raster = RasterSize(emSize, bold);
        var cache = bold ? _boldFonts : _regularFonts;
        if (!cache.TryGetValue(raster, out var font))
        {
            font = (bold ? _bold : _regular).GetFont(raster);
            cache[raster] = font;
        }
        return font;
    }

    private static FontSystem CreateSystem(IReadOnlyList<FontFace> faces)
    {
        var system = new FontSystem(new FontSystemSettings
        {
            FontResolutionFactor = ResolutionFactor,
            KernelWidth = 0,
            KernelHeight = 0,
            PremultiplyAlpha = true,
            // A screenful of text fits one 1024² page (4 MB); another page is added when one fills,
            // so a 2048² page (16 MB, regular and bold each) would mostly hold nothing.
            TextureWidth = 1024,
            TextureHeight = 1024,
        });
        // Measuring adds up single-character advances; kerning pairs would make drawing disagree.
        system.UseKernings = false;
        foreach (var f in faces) system.AddFont(f.Data);
        return system;
    }

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }
}

/*
 * Turns a label into textured quads in the triangle batch. Draw settles the font size, takes a
 * cached or new layout, and walks its lines and runs in the node's local space. DrawRun then hands
 * each glyph to the font system, which calls back into DrawQuad on this same object. That callback
 * carries neither pen nor matrix, so both are kept in fields that must be set before DrawText is
 * called.
 */
using System.Runtime.CompilerServices;
using Desktop.Text;
using Engine.Graphics;
using Engine.Text;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;
using NMatrix = System.Numerics.Matrix4x4;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Desktop.Rendering;

/// <summary>
/// Draws labels: lays the text out with the engine's own layout (the code the engine measures
/// with), then lets the font system emit each run's glyph quads, which are moved into the node's
/// local space and through its world matrix like any image.
/// </summary>
internal sealed class LabelDrawer : IFontStashRenderer2
{
    private readonly TriangleBatch _batch;
    private readonly FontChain _chain;
    private readonly ITextMeasurer _measurer;
    /// <summary>
    /// Keys are held weakly and compared by reference, so an entry doesn't keep its label alive.
    /// One entry serves both the layout and the best-fit size.
    /// </summary>
    private readonly ConditionalWeakTable<Label, CachedLayout> _layouts = new();
    /// <summary>
    /// The matrix holds for a whole label while the pen moves with each glyph, so two labels can't
    /// be drawn at once through one drawer.
    /// </summary>
    private NMatrix _matrix;
    private NVector2 _pen;

    public LabelDrawer(TriangleBatch batch, FontChain chain, ITextMeasurer measurer)
    {
        _batch = batch;
        _chain = chain;
        _measurer = measurer;
    }

    public GraphicsDevice GraphicsDevice => _batch.Device;

    public void Draw(Label label, NMatrix localToWorld)
    {
        if (label.Text.Length == 0) return;
        var color = label.Color;
        if (color.A <= 0) return;
        var node = label.Node;
        var rect = node.LocalRect;
        float fontSize = label.BestFit ? BestFitSize(label, rect.Width, rect.Height) : label.FontSize;
        if (fontSize <= 0) return;
        // An infinite width is never reached, so without wrapping only the text's own line breaks
        // can end a line.
        float maxWidth = label.Wrap ? rect.Width : float.PositiveInfinity;
        var layout = LayoutOf(label, fontSize, maxWidth);
        if (layout.LineWidths.Count == 0) return;

        _matrix = localToWorld;
        // Top edge of the text block, with y up. For a rect from 0 to 100 and text 40 high: upper
        // gives 100, lower 40, middle 70.
        float top = label.Alignment switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => rect.YMax,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => rect.Y + layout.Size.Y,
            _ => rect.Y + (rect.Height + layout.Size.Y) * 0.5f,
        };
        // Relies on TextAlign numbering left, centre, right within each row of three, so the
        // remainder is 0, 1 or 2.
        int column = (int)label.Alignment % 3;
        var runs = layout.Runs;
        // Moves through the runs once across all lines, so runs must be sorted by line. A line
        // without runs leaves it in place and still takes up its height.
        int r = 0;
        float lineTop = top;
        for (int line = 0; line < layout.LineWidths.Count; line++)
        {
            float lineWidth = layout.LineWidths[line];
            float x0 = column switch
            {
                0 => rect.X,
                2 => rect.XMax - lineWidth,
                _ => rect.X + (rect.Width - lineWidth) * 0.5f,
            };
            // The tallest run sets the line's baseline; smaller runs sit on it.
            float lineAscent = 0;
            // Looks ahead with its own index, because the line's runs are still to be drawn from
            // r.
            for (int k = r; k < runs.Count && runs[k].Line == line; k++)
                lineAscent = MathF.Max(lineAscent, _chain.Ascent(runs[k].Size, runs[k].Bold));
            float baseline = lineTop - lineAscent;
            for (; r < runs.Count && runs[r].Line == line; r++)
            {
                var run = runs[r];
                // A run's own colour replaces the label's, but the alphas multiply: 0.5 in a label
                // at 0.5 draws at 0.25.
                var c = run.Color is { } rc ? rc.WithAlpha(rc.A * color.A) : color;
                if (c.A <= 0 || run.Text.Length == 0) continue;
                // DrawRun wants the run's top, so its ascent is added back. With lineTop 100 and
                // ascents 20 and 12, the baseline is 80 and the smaller run starts at 92.
                DrawRun(run, label.Font, x0 + run.X, baseline + _chain.Ascent(run.Size, run.Bold), ColorConvert.Premultiplied(c));
            }
            lineTop -= layout.LineHeights[line];
        }
    }

    /// <summary>One glyph at a time, each at the pen position the layout measured, so drawing can
    /// never drift from measuring whatever the font system rounds internally.</summary>
    private void DrawRun(in LaidOutRun run, string fontName, float x, float top, XnaColor color)
    {
        var font = _chain.Font(run.Size, run.Bold);
        var metrics = _measurer.Metrics;
        string text = run.Text;
        for (int i = 0; i < text.Length; i++)
        {
            // A surrogate pair is one glyph and must reach the font system whole; an unpaired
            // surrogate goes through as a single unit.
            int len = char.IsSurrogatePair(text, i) ? 2 : 1;
            int cp = len == 2 ? char.ConvertToUtf32(text[i], text[i + 1]) : text[i];
            // Spaces draw nothing but still advance x below.
            if (cp != ' ')
            {
                _pen = new NVector2(x, top);
                font.DrawText(this, new FontStashSharp.StringSegment(text, i, len), Microsoft.Xna.Framework.Vector2.Zero, color);
            }
            x += metrics.Advance(fontName, run.Size, run.Bold, cp);
            // The loop adds one itself, so only a pair's second half is skipped here.
            i += len - 1;
        }
    }

    /// <summary>Draws one line of text at a screen position (top-left of the line, y up); used by the debug line.</summary>
    public void DrawScreenText(string text, NVector2 topLeft, float size, Engine.Mathx.Color color)
    {
        // With the identity matrix the pen is already in the batch's space. The whole line goes
        // out in one call, so here the font system spaces the glyphs.
        _matrix = NMatrix.Identity;
        _pen = topLeft;
        _chain.Font(size, false).DrawText(this, text, Microsoft.Xna.Framework.Vector2.Zero, ColorConvert.Premultiplied(color));
    }

    /// <summary>The shrunk size of a best-fit label, found again only when its text, sizes or rect
    /// change: finding it lays the text out at every size it tries.</summary>
    private float BestFitSize(Label label, float width, float height)
    {
        var cached = _layouts.GetOrCreateValue(label);
        if (!cached.FitMatches(label, width, height))
            cached.RememberFit(label, width, height, label.EffectiveFontSize(_measurer));
        return cached.FitSize;
    }

    private TextLayoutResult LayoutOf(Label label, float size, float maxWidth)
    {
        var cached = _layouts.GetOrCreateValue(label);
        if (!cached.Matches(label, size, maxWidth))
        {
            // Fills the entry's own result object, so a layout handed out earlier for this label
            // changes with it.
            TextLayout.Layout(label.Text, label.RichText, label.Font, size, label.Bold, label.LineSpacing, maxWidth,
                _measurer.Metrics, cached.Result);
            cached.Remember(label, size, maxWidth);
        }
        return cached.Result;
    }

    // Glyph quads arrive in the font system's space: x right, y down from the pen.
    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        _batch.AddQuad(texture, Move(topLeft), Move(topRight), Move(bottomLeft), Move(bottomRight));
    }

    private VertexPositionColorTexture Move(in VertexPositionColorTexture v)
    {
        // Flips y: a vertex 5 below a pen at 92 lands at 87.
        var local = new NVector3(_pen.X + v.Position.X, _pen.Y - v.Position.Y, 0);
        var w = NVector3.Transform(local, _matrix);
        return new VertexPositionColorTexture(new Microsoft.Xna.Framework.Vector3(w.X, w.Y, 0), v.Color, v.TextureCoordinate);
    }

    private sealed class CachedLayout
    {
        public readonly TextLayoutResult Result = new();
        private string? _text;
        private string? _font;
        private float _size, _maxWidth, _spacing;
        private bool _bold, _rich;

        /// <summary>
        /// Colour is left out because it is applied while drawing, so fading a label needs no new
        /// layout. A new entry has null text and can't match.
        /// </summary>
        public bool Matches(Label l, float size, float maxWidth) =>
            ReferenceEquals(_text, l.Text) || string.Equals(_text, l.Text, StringComparison.Ordinal)
                ? _size == size && _maxWidth.Equals(maxWidth) && _spacing == l.LineSpacing && _bold == l.Bold &&
                  _rich == l.RichText && string.Equals(_font, l.Font, StringComparison.Ordinal)
                : false;

        public void Remember(Label l, float size, float maxWidth)
        {
            _text = l.Text; _font = l.Font; _size = size; _maxWidth = maxWidth;
            _spacing = l.LineSpacing; _bold = l.Bold; _rich = l.RichText;
        }

        /// <summary>
        /// The fit keeps its own key since it depends on inputs the layout doesn't see, such as the
        /// rect's height and the minimum size.
        /// </summary>
        private string? _fitText, _fitFont;
        private float _fitFontSize, _fitMin, _fitWidth, _fitHeight, _fitSpacing;
        private bool _fitBold, _fitRich, _fitWrap;

        public float FitSize { get; private set; }

        public bool FitMatches(Label l, float width, float height) =>
            (ReferenceEquals(_fitText, l.Text) || string.Equals(_fitText, l.Text, StringComparison.Ordinal)) &&
            _fitFontSize == l.FontSize && _fitMin == l.MinFontSize && _fitWidth == width && _fitHeight == height &&
            _fitSpacing == l.LineSpacing && _fitBold == l.Bold && _fitRich == l.RichText && _fitWrap == l.Wrap &&
            string.Equals(_fitFont, l.Font, StringComparison.Ordinal);

        public void RememberFit(Label l, float width, float height, float size)
        {
            _fitText = l.Text; _fitFont = l.Font; _fitFontSize = l.FontSize; _fitMin = l.MinFontSize;
            _fitWidth = width; _fitHeight = height; _fitSpacing = l.LineSpacing; _fitBold = l.Bold;
            _fitRich = l.RichText; _fitWrap = l.Wrap;
            FitSize = size;
        }
    }
}

internal static class ColorConvert
{
    public static XnaColor Premultiplied(Engine.Mathx.Color c)
    {
        // Channels are clamped before multiplying, so red 2 at alpha 0.5 gives 0.5, not 1, and no
        // colour exceeds its alpha.
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }
}

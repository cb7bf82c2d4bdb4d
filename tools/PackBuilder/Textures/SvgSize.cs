using System.Globalization;
using System.Xml;

namespace PackBuilder.Textures;

/// <summary>
/// The on-screen size of an SVG in UI units: its viewBox, or plain width/height when it has none.
/// Reading it ourselves (rather than trusting the renderer's fallback of 100×100) lets the build
/// fail on art that forgot its size, with the line of the &lt;svg&gt; element.
/// </summary>
public readonly record struct SvgSize(float Width, float Height)
{
    /// <summary>Reads the size from the root element. Throws <see cref="SvgSizeException"/> naming the line.</summary>
    public static SvgSize Read(string svgText)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Ignore,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreWhitespace = true,
        };
        using var reader = XmlReader.Create(new StringReader(svgText), settings);
        var info = (IXmlLineInfo)reader;
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element) continue;
            int line = info.LineNumber;
            if (reader.LocalName != "svg")
                throw new SvgSizeException(line, $"root element is <{reader.LocalName}>, not <svg>");
            var viewBox = reader.GetAttribute("viewBox");
            if (viewBox != null)
            {
                var parts = viewBox.Split(new[] { ' ', ',', '\t', '\r', '\n' }, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 4 || !TryNumber(parts[2], out float vw) || !TryNumber(parts[3], out float vh))
                    throw new SvgSizeException(line, $"viewBox '{viewBox}' is not four numbers");
                if (vw <= 0 || vh <= 0)
                    throw new SvgSizeException(line, $"has no size: viewBox '{viewBox}' is {vw}×{vh}");
                return new SvgSize(vw, vh);
            }
            string? width = reader.GetAttribute("width"), height = reader.GetAttribute("height");
            if (width == null || height == null)
                throw new SvgSizeException(line, "has no size: give the <svg> element a viewBox (its size in UI units)");
            if (!TryLength(width, out float w) || !TryLength(height, out float h))
                throw new SvgSizeException(line, $"has no size: width '{width}' and height '{height}' are not plain lengths; give a viewBox");
            if (w <= 0 || h <= 0)
                throw new SvgSizeException(line, $"has no size: {w}×{h}");
            return new SvgSize(w, h);
        }
        throw new SvgSizeException(1, "has no <svg> element");
    }

    private static bool TryNumber(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static bool TryLength(string s, out float value)
    {
        s = s.Trim();
        if (s.EndsWith("px", StringComparison.Ordinal)) s = s[..^2];
        return TryNumber(s, out value);
    }
}

public sealed class SvgSizeException(int line, string message) : Exception(message)
{
    public int Line { get; } = line;
}

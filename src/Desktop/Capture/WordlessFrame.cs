using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Graphics;
using Engine.Scene;
using Game.Screens;

namespace Desktop.Capture;

/// <summary>
/// Draws the current frame again without its texts, and finds the texts that really showed in it.
/// A label counts as shown when most of it is seen: the frame is drawn once with every label in a
/// colour of its own, and once more with only the labels, and the two are compared per label, so a
/// label under a pop-up or behind a picture drawn after it is left out. Everything is put back as it
/// was; call it at the end of a frame, once the frame is complete.
/// </summary>
public sealed partial class WordlessFrame
{
    /// <summary>Share of a label's own pixels that must be seen for it to count as shown.</summary>
    public const float ShownShare = 0.5f;

    // Channel values 51, 102 … 255, none of them 0: a glyph's edge pixel then differs from its
    // colour over a black ground as much as over any other, so only fully covered pixels count.
    private const int Steps = 5, StepValue = 51, Tolerance = 3;
    private const int MaxMarked = Steps * Steps * Steps;

    private readonly World _world;
    private readonly Action _draw;
    private readonly Func<(byte[] Rgba, int Width, int Height)> _read;
    private readonly List<Label> _labels = new();
    private readonly List<Image> _images = new();

    /// <param name="draw">Draws the world into the back buffer now.</param>
    /// <param name="read">Reads the back buffer (rows top to bottom).</param>
    public WordlessFrame(World world, Action draw, Func<(byte[] Rgba, int Width, int Height)> read)
    {
        _world = world;
        _draw = draw;
        _read = read;
    }

    /// <summary>The frame as it is, with no text drawn.</summary>
    public (byte[] Rgba, int Width, int Height) Picture()
    {
        CollectGraphics();
        return DrawWithoutLabels();
    }

    /// <summary>The frame without texts, and the texts that showed in it with where they came from.</summary>
    /// <param name="hand">Where the pointing hand touches (world units), or null.</param>
    /// <param name="unresolved">Told of each shown text that no row or literal accounts for.</param>
    public ((byte[] Rgba, int Width, int Height) Picture, HintPictureText Text) HintPicture(
        Vector2? hand, LabelTextSources sources, Action<Label, float> unresolved, Action<Label, float>? partlyCovered = null)
    {
        CollectGraphics();
        var picture = DrawWithoutLabels();
        var shares = ShownShares();
        float scale = picture.Width / 1280f;
        var centre = new Vector2(picture.Width, picture.Height) * 0.5f;
        var text = new HintPictureText { Width = picture.Width / scale, Height = picture.Height / scale };
        if (hand is { } h)
        {
            var at = (h - centre) / scale;
            text.Hand = new HintHand { X = Round(at.X), Y = Round(at.Y) };
        }
        for (int i = 0; i < _labels.Count; i++)
        {
            var label = _labels[i];
            if (shares[i] < ShownShare) continue;
            if (shares[i] < 0.95f) partlyCovered?.Invoke(label, shares[i]);
            var parts = sources.Resolve(label.Text);
            if (parts == null)
            {
                unresolved(label, shares[i]);
                parts = new List<HintTextPart> { HintTextPart.OfLiteral(label.Text) };
            }
            text.Labels.Add(Describe(label, parts, centre, scale));
        }
        return (picture, text);
    }

    private void CollectGraphics()
    {
        _labels.Clear();
        _images.Clear();
        var roots = _world.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i]);
    }

    /// <summary>In drawing order, as the renderer walks the tree.</summary>
    private void Collect(Node node)
    {
        if (!node.ActiveInHierarchy) return;
        foreach (var c in node.Components)
        {
            if (c is Label l && l.IsActiveAndEnabled && l.Text.Length > 0 && l.Color.A > 0.01f) _labels.Add(l);
            else if (c is Image img && img.IsActiveAndEnabled) _images.Add(img);
        }
        for (int i = 0; i < node.ChildCount; i++) Collect(node.GetChild(i));
    }

    private (byte[] Rgba, int Width, int Height) DrawWithoutLabels()
    {
        foreach (var l in _labels) l.Enabled = false;
        try
        {
            _draw();
            return _read();
        }
        finally
        {
            foreach (var l in _labels) l.Enabled = true;
        }
    }

    /// <summary>For each label, the share of its own pixels that is seen in the frame.</summary>
    private float[] ShownShares()
    {
        int n = Math.Min(_labels.Count, MaxMarked);
        if (_labels.Count > MaxMarked) _world.Log.Warning($"capture: {_labels.Count} texts on screen, only the first {MaxMarked} are looked at");
        var colours = new Engine.Mathx.Color[_labels.Count];
        var texts = new string[_labels.Count];
        var alphas = new float[_images.Count];
        int hidden = 0;
        for (int i = 0; i < _labels.Count; i++)
        {
            var l = _labels[i];
            colours[i] = l.Color;
            texts[i] = l.Text;
            if (i < n)
            {
                l.Color = Mark(i + 1);
                if (l.RichText) l.Text = ColourTag().Replace(l.Text, "");
            }
            else l.Enabled = false;
        }
        try
        {
            _draw();
            var seen = Count(_read(), n);
            for (; hidden < _images.Count; hidden++)
            {
                alphas[hidden] = _images[hidden].Color.A;
                _images[hidden].Color.A = 0f; // masks still clip: they draw their shape whatever its colour
            }
            _draw();
            var alone = Count(_read(), n);
            var shares = new float[_labels.Count];
            for (int i = 0; i < n; i++) shares[i] = alone[i] == 0 ? 0f : Math.Min(1f, seen[i] / (float)alone[i]);
            return shares;
        }
        finally
        {
            for (int i = 0; i < hidden; i++) _images[i].Color.A = alphas[i];
            for (int i = 0; i < _labels.Count; i++)
            {
                _labels[i].Color = colours[i];
                _labels[i].Text = texts[i];
                _labels[i].Enabled = true;
            }
        }
    }

    /// <summary>Colour number <paramref name="k"/> (1 …): a point of a coarse grid, far from its
    /// neighbours, so only a label's own fully covered pixels read as its colour.</summary>
    private static Engine.Mathx.Color Mark(int k)
    {
        k--;
        return new((k / (Steps * Steps) + 1) * StepValue / 255f, (k / Steps % Steps + 1) * StepValue / 255f, (k % Steps + 1) * StepValue / 255f, 1f);
    }

    private static int[] Count((byte[] Rgba, int Width, int Height) frame, int n)
    {
        var counts = new int[n];
        var px = frame.Rgba;
        for (int i = 0; i + 3 < px.Length; i += 4)
        {
            int k = 0;
            bool exact = true;
            for (int c = 0; c < 3 && exact; c++)
            {
                int v = px[i + c], q = (v + StepValue / 2) / StepValue;
                exact = q > 0 && Math.Abs(v - q * StepValue) <= Tolerance;
                k = k * Steps + q - 1;
            }
            if (exact && k < n) counts[k]++;
        }
        return counts;
    }

    private static HintLabel Describe(Label label, List<HintTextPart> parts, Vector2 centre, float scale)
    {
        var node = label.Node;
        var m = node.LocalToWorld;
        var mid = Vector3.Transform(new Vector3(node.LocalRect.Center, 0f), m);
        var at = (new Vector2(mid.X, mid.Y) - centre) / scale;
        float xAxis = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        var size = node.Size;
        return new HintLabel
        {
            Text = parts,
            Seen = label.Text,
            X = Round(at.X),
            Y = Round(at.Y),
            Width = Round(size.X),
            Height = Round(size.Y),
            ScaleX = Round(xAxis / scale, 1000f),
            ScaleY = Round(xAxis > 0 ? det / xAxis / scale : 0f, 1000f),
            Angle = Round(MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI),
            Font = label.Font,
            FontSize = label.FontSize,
            BestFit = label.BestFit,
            MinFontSize = label.MinFontSize,
            Bold = label.Bold,
            Wrap = label.Wrap,
            RichText = label.RichText,
            LineSpacing = label.LineSpacing,
            Alignment = label.Alignment,
            Color = label.Color.ToHex(),
        };
    }

    private static float Round(float v, float steps = 100f) => MathF.Round(v * steps) / steps;

    [GeneratedRegex(@"</?color(=[^>]*)?>")]
    private static partial Regex ColourTag();
}

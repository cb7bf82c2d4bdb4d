using System.Numerics;
using System.Text.Json;
using Engine.Assets;
using Engine.Graphics;
using Engine.Scene;
using Game.Assets;
using Game.I18n;

namespace Game.Screens;

/// <summary>
/// The texts inside a hint picture. Pictures are stored without words; the texts that were on
/// screen come with the picture (<see cref="HintPictureText"/>) and are laid over it here, in the
/// player's language and with the game's own text layout, together with the pointing hand.
/// </summary>
public sealed partial class Window_Hint
{
    /// <summary>Laid over the hint picture at the picture's own size and scaled with it; its rect
    /// mask clips the texts to the picture. The texts are made as its children, before the hand.</summary>
    public Node? m_PictureTexts;

    /// <summary>The pointing hand over the picture; its pivot is the fingertip.</summary>
    public Image? m_PictureHand;

    private readonly List<Label> _pictureLabels = new();
    private readonly Dictionary<string, HintPictureText?> _pictureTextCache = new(StringComparer.Ordinal);
    private HintPictureText? _pictureText;

    /// <summary>The texts of the picture shown, or null (no picture, or a picture without texts).</summary>
    public HintPictureText? ShownPictureText => _pictureText;

    /// <summary>The labels written over the picture now, in picture order.</summary>
    public IEnumerable<Label> PictureLabels
    {
        get
        {
            foreach (var label in _pictureLabels)
                if (label.Node.ActiveSelf) yield return label;
        }
    }

    private void ShowPictureText(string key, bool hasPicture)
    {
        _pictureText = hasPicture ? PictureTextOf(key) : null;
        WritePictureText();
    }

    private HintPictureText? PictureTextOf(string key)
    {
        if (_pictureTextCache.TryGetValue(key, out var known)) return known;
        HintPictureText? text = null;
        var asset = AssetBundleManager.Instance.LoadAsset<TextAsset>(AssetBundleNames.textures, key);
        if (asset == null)
            World.Log.Warning($"The hint picture \"{key}\" comes without its texts; it shows without words");
        else
        {
            try { text = HintPictureText.Parse(asset.Text); }
            catch (JsonException e) { World.Log.Error($"The texts of the hint picture \"{key}\" cannot be read: {e.Message}"); }
        }
        _pictureTextCache[key] = text;
        return text;
    }

    /// <summary>Lays the picture's texts and hand over it in the current language.</summary>
    private void WritePictureText()
    {
        var text = _pictureText;
        int used = 0;
        bool fits = text != null && text.Width > 0 && text.Height > 0 && m_PictureTexts != null && m_HintPic != null;
        if (fits)
        {
            var layer = m_PictureTexts!;
            var drawn = m_HintPic!.DrawRect;
            float scale = drawn.Width / text!.Width;
            layer.Size = new Vector2(text.Width, text.Height);
            layer.LocalScale = new Vector3(scale, scale, 1f);
            layer.LocalPosition = new Vector3(drawn.Center, 0f);
            var language = LanguageManager.Instance;
            foreach (var spec in text.Labels) Write(LabelAt(used++), spec, language);
        }
        for (int i = used; i < _pictureLabels.Count; i++) _pictureLabels[i].Node.SetActive(false);

        if (m_PictureHand == null) return;
        var hand = fits ? text!.Hand : null;
        m_PictureHand.Node.SetActive(hand != null);
        if (hand != null)
        {
            m_PictureHand.Node.LocalPosition = new Vector3(hand.X, hand.Y, 0f);
            m_PictureHand.Node.SetAsLastSibling();
        }
    }

    private Label LabelAt(int index)
    {
        if (index < _pictureLabels.Count) return _pictureLabels[index];
        var node = World.CreateNode("Text" + index, m_PictureTexts);
        node.SiblingIndex = index;
        var label = node.AddComponent<Label>();
        label.RaycastTarget = false;
        _pictureLabels.Add(label);
        return label;
    }

    private static void Write(Label label, HintLabel spec, LanguageManager language)
    {
        var node = label.Node;
        node.Size = new Vector2(spec.Width, spec.Height);
        node.LocalPosition = new Vector3(spec.X, spec.Y, 0f);
        node.LocalScale = new Vector3(spec.ScaleX, spec.ScaleY, 1f);
        node.LocalEulerAngles = new Vector3(0f, 0f, spec.Angle);
        label.Font = spec.Font;
        label.FontSize = spec.FontSize;
        label.BestFit = spec.BestFit;
        label.MinFontSize = spec.MinFontSize;
        label.Bold = spec.Bold;
        label.Wrap = spec.Wrap;
        label.RichText = spec.RichText;
        label.LineSpacing = spec.LineSpacing;
        label.Alignment = spec.Alignment;
        label.Color = Engine.Mathx.Color.TryParseHex(spec.Color, out var colour) ? colour : Engine.Mathx.Color.White;
        // A row the table lacks reads empty (the table logs it), as everywhere else in the game.
        label.Text = spec.Compose(language.GetLanguage);
        node.SetActive(true);
    }
}

/*
 * Builds the node tree of the house ad and hands its root to the banner that shows, hides and
 * destroys it. Build makes a scaled canvas holding one card, whose button opens the more-games
 * page, then lays a text line and a small corner tag over it. The picture comes from the loaded
 * asset packs and the words from the language tables, and the card still builds when either is
 * missing.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Mathx;
using Engine.Scene;
using Engine.UI;
using Game.Assets;
using Game.Core;
using Game.I18n;
using Game.Platform;

namespace Desktop.Ads;

/// <summary>Builds the house ad: a framed 300 × 250 card at the screen centre advertising the
/// studio's other games; tapping it opens the more-games page.</summary>
internal static class HouseAdView
{
    public static Node Build(World world, int width, int height)
    {
        var root = world.CreateNode("HouseAdCanvas");
        root.AddComponent<CanvasScaler>();
        var card = world.CreateNode("HouseAd", root);
        card.Size = new Vector2(width, height);
        card.AnchoredPosition = Vector2.Zero; // the screen centre, where the windows leave room
        var image = card.AddComponent<Image>();
        image.Sprite = Sprite("ads_house_banner");
        // Without the picture the card gets a plain cream fill, so the text still has a
        // background.
        if (image.Sprite == null) image.Color = Color.FromHex("#fff8ec");
        var button = card.AddComponent<Button>();
        button.OnClick.AddListener(() => GamePlatform.Device.OpenUrl(AppConst.MoreGameUrl));

        var text = world.CreateNode("Text", card);
        text.AnchorMin = new Vector2(0, 0);
        text.AnchorMax = new Vector2(1, 0);
        text.Pivot = new Vector2(0.5f, 0);
        // The anchors span the card's bottom edge, so the width is relative: a 300 wide card gives
        // 300 - 24 = 276, leaving 12 at each side.
        text.SizeDelta = new Vector2(-24, 60);
        text.AnchoredPosition = new Vector2(0, 12);
        var label = text.AddComponent<Label>();
        label.Text = AdLine();
        // The card lives for the whole run: its line follows a language change.
        LanguageManager.Instance.LanguageChanged += () => label.Text = AdLine();
        label.FontSize = 26;
        label.Bold = true;
        label.Color = Color.FromHex("#2b2630");
        // The label lies over the card, so it opts out of raycasts to let taps reach the card's
        // button.
        label.RaycastTarget = false;

        var tag = world.CreateNode("AdTag", card);
        tag.AnchorMin = tag.AnchorMax = new Vector2(1, 1);
        tag.Pivot = new Vector2(1, 1);
        tag.Size = new Vector2(44, 24);
        tag.AnchoredPosition = new Vector2(-8, -8);
        tag.AddComponent<Image>().Color = Color.FromHex("#4b4453cc");
        var tagText = world.CreateNode("Text", tag);
        tagText.AnchorMin = Vector2.Zero;
        tagText.AnchorMax = Vector2.One;
        tagText.SizeDelta = Vector2.Zero;
        var tagLabel = tagText.AddComponent<Label>();
        tagLabel.Text = "AD";
        tagLabel.FontSize = 16;
        tagLabel.Color = Color.White;
        tagLabel.RaycastTarget = false;
        return root;
    }

    /// <summary>
    /// A missing key gives an empty line.
    /// </summary>
    private static string AdLine() =>
        LanguageManager.Instance.ContainsKey("AdHouse") ? LanguageManager.Instance.GetLanguage("AdHouse") : "";

    /// <summary>
    /// Null when no bundle manager exists yet, which Build handles with the plain fill.
    /// </summary>
    private static Sprite? Sprite(string name) =>
        AssetBundleManager.Existing?.LoadAsset<Sprite>(AssetBundleNames.textures, name);
}

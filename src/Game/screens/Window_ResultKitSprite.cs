using Engine.Graphics;
using Engine.Scene;
using Game.Assets;
using Game.Core;

namespace Game.Screens;

/// <summary>
/// Shows a character picture from the art kit in a result animation when the packs have it, and
/// hides its node when they do not: the kit grows picture by picture, and a result must never
/// show an empty frame while it does.
/// </summary>
public sealed class ResultKitSprite : Component
{
    /// <summary>Name of the picture in pack textures.</summary>
    public string SpriteName = "";

    protected override void OnCreated()
    {
        var image = Node.GetComponent<Image>();
        Sprite? sprite = null;
        if (image != null && GameManager.Instance != null && SpriteName.Length > 0 &&
            AssetBundleManager.Instance.HasAsset<Sprite>(AssetBundleNames.textures, SpriteName))
            sprite = AssetBundleManager.Instance.LoadAsset<Sprite>(AssetBundleNames.textures, SpriteName);
        if (image == null || sprite == null)
        {
            Node.SetActive(false);
            return;
        }
        image.Sprite = sprite;
        image.SpriteName = SpriteName;
    }
}

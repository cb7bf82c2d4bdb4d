using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;
using Game.Assets;

namespace Game.Screens;

/// <summary>
/// A highlight that sweeps once across its node's picture when played, clipped to the picture's
/// visible pixels by an <see cref="ImageMask"/> on the node. The highlight is a child image that
/// is shown only while it sweeps. The sweep runs on real time, so it also plays in windows that
/// stop the game clock.
/// </summary>
public sealed class ShineEffect : Component
{
    /// <summary>Name of the highlight picture in pack textures.</summary>
    public const string ShineSpriteName = "ui_shine";

    /// <summary>The sweeping highlight, a child of this node. When the template sets none, the child
    /// named "Shine" is used, or one is made from <see cref="ShineSpriteName"/> on the first play.</summary>
    public Image? m_Shine;

    /// <summary>Seconds for one sweep from the left edge to the right edge.</summary>
    public float m_Duration = 0.6f;

    private Tween _sweep;
    private Action? _hide;

    /// <summary>True while a sweep runs.</summary>
    public bool IsPlaying => _sweep.IsActive && _sweep.IsPlaying;

    protected override void OnStart()
    {
        m_Shine ??= Node.Find("Shine")?.GetComponent<Image>();
        if (!IsPlaying && m_Shine != null) m_Shine.Node.SetActive(false);
    }

    /// <summary>Sweeps the highlight across once, from just left of the picture to just right of it;
    /// playing again during a sweep starts it over.</summary>
    public void Play()
    {
        if (Node.GetComponent<ImageMask>() == null) Node.AddComponent<ImageMask>();
        var shine = m_Shine ??= Node.Find("Shine")?.GetComponent<Image>() ?? CreateShine();
        var node = shine.Node;
        _sweep.Kill();
        float travel = Node.Size.X * 0.5f + node.Size.X * 0.5f;
        node.SetActive(true);
        node.AnchoredPosition = new Vector2(-travel, node.AnchoredPosition.Y);
        _hide ??= Hide;
        _sweep = node.TweenAnchorPosX(travel, m_Duration).SetEase(Ease.InOutSine).SetIgnoreTimeScale().OnComplete(_hide);
    }

    /// <summary>Stops a running sweep and hides the highlight.</summary>
    public void Stop()
    {
        _sweep.Kill();
        Hide();
    }

    private void Hide() => m_Shine?.Node.SetActive(false);

    /// <summary>A highlight a third as wide as the picture and taller than it, so its slant crosses
    /// the whole height.</summary>
    private Image CreateShine()
    {
        var node = World.CreateNode("Shine", Node);
        node.AnchorMin = node.AnchorMax = node.Pivot = new Vector2(0.5f, 0.5f);
        var size = Node.Size;
        node.Size = new Vector2(MathF.Max(8f, size.X * 0.35f), size.Y * 1.3f);
        var image = node.AddComponent<Image>();
        image.RaycastTarget = false;
        var packs = AssetBundleManager.Existing;
        var sprite = packs != null && packs.HasAsset<Sprite>(AssetBundleNames.textures, ShineSpriteName)
            ? packs.LoadAsset<Sprite>(AssetBundleNames.textures, ShineSpriteName)
            : null;
        if (sprite != null) image.Sprite = sprite;
        else image.Color = new Engine.Mathx.Color(1f, 1f, 1f, 0.5f);
        node.SetActive(false);
        return image;
    }
}

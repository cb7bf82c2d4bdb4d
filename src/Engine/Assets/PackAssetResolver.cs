using Engine.Audio;
using Engine.Graphics;
using Engine.Templates;

namespace Engine.Assets;

/// <summary>Finds the sprites and clips a template names in every loaded pack, in load order.</summary>
public sealed class PackAssetResolver : ITemplateResolver
{
    private readonly AssetPackLoader _loader;

    public PackAssetResolver(AssetPackLoader loader) => _loader = loader;

    public Sprite? GetSprite(string name)
    {
        foreach (var pack in _loader.LoadedPacks)
            if (pack.Sprites.TryGetValue(name, out var s)) return s;
        return null;
    }

    public AudioClip? GetAudioClip(string name)
    {
        foreach (var pack in _loader.LoadedPacks)
            if (pack.Clips.TryGetValue(name, out var c)) return c;
        return null;
    }
}

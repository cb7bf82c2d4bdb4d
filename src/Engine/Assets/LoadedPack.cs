using Engine.Audio;
using Engine.Graphics;
using Engine.Scene;

namespace Engine.Assets;

/// <summary>The assets of one pack once it is on the main thread. A failed pack is present but empty.</summary>
internal sealed class LoadedPack
{
    public LoadedPack(string name) => Name = name;

    public string Name { get; }

    /// <summary>The open file its pictures and clips are read from when first needed.</summary>
    public PackFile? File;
    public readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);
    public readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);
    public readonly Dictionary<string, (string Text, string FileName)> Templates = new(StringComparer.Ordinal);
    public readonly Dictionary<string, TextAsset> Texts = new(StringComparer.Ordinal);

    /// <summary>Parsed template prototypes.</summary>
    public readonly Dictionary<string, Node> Prototypes = new(StringComparer.Ordinal);

    /// <summary>Templates that failed, with the number of loaded packs at the time: they are tried
    /// again only once more packs have arrived (a missing sprite may be in a later pack).</summary>
    public readonly Dictionary<string, int> FailedWith = new(StringComparer.Ordinal);
}

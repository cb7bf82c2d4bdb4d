using Engine.Audio;
using Engine.Graphics;

namespace Engine.Templates;

/// <summary>Supplies the assets a template names. Returns null for a name it does not know; the
/// loader then reports the name with the file and line.</summary>
public interface ITemplateResolver
{
    Sprite? GetSprite(string name);
    AudioClip? GetAudioClip(string name);
}

/// <summary>
/// Resolves names from fixed lists, handing out small placeholder assets. For checking templates
/// where only the asset names are known (the pack builder validates before any picture is drawn).
/// </summary>
public sealed class NameListResolver : ITemplateResolver
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly PixelData _placeholderPixels = new(1, 1, new byte[4]);

    public NameListResolver(IEnumerable<string> spriteNames, IEnumerable<string> clipNames)
    {
        foreach (var n in spriteNames) _sprites.TryAdd(n, new Sprite(n, _placeholderPixels));
        foreach (var n in clipNames) _clips.TryAdd(n, new AudioClip(n, 44100, 1, Array.Empty<short>()));
    }

    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);
    public AudioClip? GetAudioClip(string name) => _clips.GetValueOrDefault(name);
}

/// <summary>Knows no asset: every sprite or clip a template names is reported missing.</summary>
public sealed class EmptyResolver : ITemplateResolver
{
    public static readonly EmptyResolver Instance = new();
    public Sprite? GetSprite(string name) => null;
    public AudioClip? GetAudioClip(string name) => null;
}

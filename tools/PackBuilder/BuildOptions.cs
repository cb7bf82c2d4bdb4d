using Engine.Assets;
using PackBuilder.Sounds;
using PackBuilder.Templates;

namespace PackBuilder;

/// <summary>What to build from where, and the plug-ins that check templates and make sounds.</summary>
public sealed class BuildOptions
{
    public required string ContentFolder { get; init; }

    /// <summary>Packs go to &lt;OutputFolder&gt;/AssetBundles/&lt;Platform&gt;/.</summary>
    public required string OutputFolder { get; init; }

    public string Platform { get; init; } = PackFormat.CurrentPlatformFolder;

    /// <summary>Full check of templates; without one, templates are only checked to be well-formed YAML.</summary>
    public ITemplateValidator? TemplateValidator { get; init; }

    /// <summary>Where audio clips come from; without one, ready-made .wav files under sounds/ are packed.</summary>
    public ISoundSource? SoundSource { get; init; }

    /// <summary>Rebuild every pack even when its inputs did not change.</summary>
    public bool Force { get; init; }

    /// <summary>Threads used to rasterize sprites.</summary>
    public int Parallelism { get; init; } = Environment.ProcessorCount;

    public string PackFolder => Path.Combine(OutputFolder, PackFormat.RootFolder, Platform);

    public static readonly IReadOnlyList<string> Platforms = new[] { "Linux", "Windows", "OSX" };
}

using Engine.Assets;
using Engine.Audio;
using PackBuilder.Content;
using PackBuilder.Problems;
using PackBuilder.Sounds;

namespace PackBuilder.Packs;

/// <summary>Pack "sounds": the clips a sound source renders, each checked to be a readable WAV.</summary>
public sealed class SoundsStep : IPackStep
{
    private readonly ContentTree _tree;
    private readonly ISoundSource _source;

    public SoundsStep(ContentTree tree, ISoundSource source)
    {
        _tree = tree;
        _source = source;
        Inputs = tree.Files(ContentLayout.Sounds);
        ExtraKey = "source\t" + source.Fingerprint;
    }

    public string PackName => "sounds";

    public IReadOnlyList<InputFile> Inputs { get; }

    public string ExtraKey { get; }

    public IReadOnlyList<PackAsset> Prepare(PackContext context)
    {
        var problems = context.Problems;
        IReadOnlyList<SoundClipBytes> clips;
        try
        {
            clips = _source.Render(Path.Combine(_tree.Root, ContentLayout.Sounds), problems);
        }
        catch (Exception e)
        {
            problems.ErrorLinesUnder(ContentLayout.Sounds, _tree.Root, e.Message);
            return Array.Empty<PackAsset>();
        }

        var assets = new List<PackAsset>(clips.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var clip in clips.OrderBy(c => c.Name, StringComparer.Ordinal))
        {
            if (string.IsNullOrWhiteSpace(clip.Name))
            {
                problems.Error(ContentLayout.Sounds, null, "a clip has no name");
                continue;
            }
            if (!seen.Add(clip.Name))
            {
                problems.Error(ContentLayout.Sounds, null, $"clip '{clip.Name}' is made twice");
                continue;
            }
            try
            {
                WavCodec.Decode(clip.Name, clip.Wav);
            }
            catch (InvalidDataException e)
            {
                problems.Error(ContentLayout.Sounds, null, $"clip '{clip.Name}' is not a readable WAV: {e.Message}");
                continue;
            }
            assets.Add(new PackAsset(clip.Name, AssetKind.AudioClip, ".wav", clip.Wav));
        }
        return assets;
    }
}

using System.Collections.Concurrent;
using Engine.Assets;
using PackBuilder.Content;
using PackBuilder.Problems;
using PackBuilder.Textures;
using StbImageSharp;

namespace PackBuilder.Packs;

/// <summary>
/// Pack "textures": every SVG rasterized (in parallel) at 2 pixels per UI unit, generated PNGs as
/// they are, and the texts of generated pictures (JSON) as text assets named like the picture.
/// Sprites whose source did not change since the previous pack are copied from it.
/// </summary>
public sealed class TexturesStep : IPackStep
{
    private static readonly byte[] PngSignature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };

    private readonly SpriteCatalog _catalog;
    private readonly int _parallelism;

    public TexturesStep(ContentTree tree, SpriteCatalog catalog, int parallelism)
    {
        _catalog = catalog;
        _parallelism = parallelism;
        Inputs = tree.FilesOfKind(ContentLayout.Textures);
    }

    public string PackName => "textures";

    public IReadOnlyList<InputFile> Inputs { get; }

    public string ExtraKey => "";

    public IReadOnlyList<PackAsset> Prepare(PackContext context)
    {
        var problems = context.Problems;
        var sources = _catalog.Sources;
        var results = new PackAsset?[sources.Count];

        var unchanged = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in sources)
            if (s.Kind == SpriteSourceKind.Svg && context.Unchanged(s.File.RelativePath)) unchanged.Add(s.Name);
        var previous = PreviousSprites.Read(context.PreviousPack, unchanged);

        var toDraw = new List<int>();
        for (int i = 0; i < sources.Count; i++)
        {
            if (previous.TryGetValue(sources[i].Name, out var png))
                results[i] = new PackAsset(sources[i].Name, AssetKind.Sprite, ".png", png, SvgRasterizer.PixelsPerUnit, Reused: true);
            else
                toDraw.Add(i);
        }

        // Biggest files first, handed out one at a time: a few full-screen backgrounds must not
        // end up queued behind each other on one thread while the others sit idle.
        toDraw.Sort((a, b) => sources[b].File.Size.CompareTo(sources[a].File.Size));
        var options = new ParallelOptions { MaxDegreeOfParallelism = _parallelism };
        Parallel.ForEach(Partitioner.Create(toDraw, EnumerablePartitionerOptions.NoBuffering), options,
            i => results[i] = Make(sources[i], problems));

        var assets = new List<PackAsset>(sources.Count);
        foreach (var a in results)
            if (a != null) assets.Add(a);
        // A generated picture's texts go beside it, as a text asset of the picture's name.
        foreach (var file in Inputs)
            if (SpriteCatalog.IsPictureText(file))
                assets.Add(new PackAsset(file.Name, AssetKind.TextAsset, ".json", File.ReadAllBytes(file.FullPath)));
        return assets;
    }

    private static PackAsset? Make(SpriteSource source, ProblemLog problems)
    {
        string file = source.File.RelativePath;
        if (source.Kind == SpriteSourceKind.Png)
        {
            var bytes = File.ReadAllBytes(source.File.FullPath);
            if (!bytes.AsSpan().StartsWith(PngSignature) || ImageInfo.FromStream(new MemoryStream(bytes)) is not { Width: > 0, Height: > 0 })
            {
                problems.Error(file, null, $"sprite '{source.Name}' is not a readable PNG");
                return null;
            }
            return new PackAsset(source.Name, AssetKind.Sprite, ".png", bytes, SvgRasterizer.PixelsPerUnit);
        }

        try
        {
            var image = SvgRasterizer.Rasterize(File.ReadAllText(source.File.FullPath));
            if (image.FullyTransparent)
                problems.Warning(file, null, $"sprite '{source.Name}' draws nothing: every pixel is transparent");
            return new PackAsset(source.Name, AssetKind.Sprite, ".png", image.Png, SvgRasterizer.PixelsPerUnit);
        }
        catch (SvgRasterException e)
        {
            problems.Error(file, e.Line, $"sprite '{source.Name}' {e.Message}");
            return null;
        }
    }
}

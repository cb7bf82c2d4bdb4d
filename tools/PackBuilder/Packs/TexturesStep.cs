using System.Collections.Concurrent;
using Engine.Assets;
using PackBuilder.Content;
using PackBuilder.Problems;
using PackBuilder.Textures;
using StbImageSharp;

namespace PackBuilder.Packs;

/// <summary>
/// Pack "textures": every SVG rasterized (in parallel) at 2 pixels per UI unit, generated PNGs as
/// Pack "textures": every SVG rasterized (in parallel) at 2 pixels per UI unit, generated PNGs as
/// they are, and the texts of generated pictures (JSON) as text assets named like the picture;
/// pictures of <see cref="GpuBlockEncoder.MinSide"/> pixels or more are then stored as GPU
/// blocks. Sprites whose source did not change since the previous pack are copied from it when it
/// holds them in the form this build would make.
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

    /// <summary>Changes when the stored form of pictures changes, so older packs are made again.</summary>
    public string ExtraKey => "picture forms\t" + GpuBlockPicture.Version + "\t" + GpuBlockEncoder.MinSide;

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
            if (previous.TryGetValue(sources[i].Name, out var stored) && StoredForm(sources[i].Name, stored) is { } extension)
                results[i] = new PackAsset(sources[i].Name, AssetKind.Sprite, extension, stored, SvgRasterizer.PixelsPerUnit, Reused: true);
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

    /// <summary>The picture in the form the pack keeps it: GPU blocks when large, else the PNG.</summary>
    private static PackAsset Stored(string name, byte[] png)
    {
        var info = ImageInfo.FromStream(new MemoryStream(png))!.Value;
        if (!GpuBlockEncoder.Qualifies(info.Width, info.Height))
            return new PackAsset(name, AssetKind.Sprite, ".png", png, SvgRasterizer.PixelsPerUnit);
        var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        var blocks = GpuBlockEncoder.Encode(image.Data, image.Width, image.Height, GpuBlockEncoder.WantsMips(name));
        return new PackAsset(name, AssetKind.Sprite, GpuBlockPicture.Extension, blocks, SvgRasterizer.PixelsPerUnit);
    }

    /// <summary>The extension of a previous pack's picture when it is in the form this build makes;
    /// null when it must be made again.</summary>
    private static string? StoredForm(string name, byte[] stored)
    {
        if (GpuBlockPicture.TryReadHeader(stored, stored.Length) is { } blocks)
            return GpuBlockEncoder.Qualifies(blocks.Width, blocks.Height) && (blocks.Levels > 1) == GpuBlockEncoder.WantsMips(name)
                ? GpuBlockPicture.Extension : null;
        if (!stored.AsSpan().StartsWith(PngSignature) || ImageInfo.FromStream(new MemoryStream(stored)) is not { } png) return null;
        return GpuBlockEncoder.Qualifies(png.Width, png.Height) ? null : ".png";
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
            return Stored(source.Name, bytes);
        }

        try
        {
            var image = SvgRasterizer.Rasterize(File.ReadAllText(source.File.FullPath));
            if (image.FullyTransparent)
                problems.Warning(file, null, $"sprite '{source.Name}' draws nothing: every pixel is transparent");
            return Stored(source.Name, image.Png);
        }
        catch (SvgRasterException e)
        {
            problems.Error(file, e.Line, $"sprite '{source.Name}' {e.Message}");
            return null;
        }
    }
}

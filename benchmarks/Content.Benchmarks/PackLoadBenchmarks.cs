using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Assets;
using Engine.Graphics;
using Engine.Logging;
using PackBuilder;

namespace ContentBenchmarks;

/// <summary>Loading all five packs of the real content in the background and polling until done, as
/// the boot does: with a texture factory that, like the desktop's, takes pictures as they are stored
/// and makes nothing of them until one is drawn (the game's path), and beside it decoding every
/// picture to pixels at once (what a headless host does).</summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
[MemoryDiagnoser]
public class PackLoadBenchmarks
{
    private static readonly string[] Packs = { "gamedatas", "textures", "prefabs", "sounds", "others" };
    private string _out = "";
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        _out = Directory.CreateTempSubdirectory("packload-").FullName;
        var result = ContentPackBuilder.Build(new BuildOptions
        {
            ContentFolder = RepoPaths.Content,
            OutputFolder = _out,
            TemplateValidator = new PackBuilder.Templates.GameTemplateValidator(),
            SoundSource = new PackBuilder.Sounds.SynthSoundSource(),
        });
        if (!result.Succeeded) throw new InvalidOperationException("the content does not build");
        _folder = Path.Combine(_out, PackFormat.RootFolder, PackFormat.CurrentPlatformFolder);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_out, true);

    [Benchmark(Baseline = true, Description = "load all five packs, as the game does")]
    public int LoadAsTheGame() => LoadAll(new UntilDrawnTextureFactory());

    [Benchmark(Description = "load all five packs, decoding every picture")]
    public int LoadDecodingAll() => LoadAll(MemoryTextureFactory.Shared);

    private int LoadAll(ITextureFactory textures)
    {
        var loader = new AssetPackLoader(_folder, new Logger(), textures);
        if (!loader.ReadManifest().Ok) throw new InvalidOperationException("no manifest");
        foreach (var p in Packs) loader.LoadPackAsync(p);
        while (loader.IsAnyPending)
        {
            loader.Poll();
            Thread.Yield();
        }
        return loader.IsPackDone("sounds") ? 1 : 0;
    }
}

/// <summary>Stands in for the desktop's factory: a picture costs nothing until it is drawn, and the
/// benchmark draws none.</summary>
internal sealed class UntilDrawnTextureFactory : IDeferredTextureFactory
{
    public ITexture Create(PixelData pixels, string name) => pixels;

    public ITexture CreateDeferred(PackedPicture picture) => new Placeholder(picture.Width, picture.Height);

    private sealed record Placeholder(int Width, int Height) : ITexture;
}

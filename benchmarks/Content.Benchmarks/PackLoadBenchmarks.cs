using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Assets;
using Engine.Graphics;
using Engine.Logging;
using PackBuilder;

namespace ContentBenchmarks;

/// <summary>Loading all five packs of the real content in the background and polling until done, as
/// the boot does (goal under 300 ms). Textures stay in memory here; the desktop uploads them too.</summary>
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

    [Benchmark(Description = "load all five packs")]
    public int LoadAll()
    {
        var loader = new AssetPackLoader(_folder, new Logger(), MemoryTextureFactory.Shared);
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

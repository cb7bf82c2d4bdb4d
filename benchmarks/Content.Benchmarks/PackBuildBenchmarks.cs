using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using PackBuilder;

namespace ContentBenchmarks;

/// <summary>
/// The game's real content: a clean build of all five packs on 8 threads (goal under 60 s), and a
/// build with nothing changed (goal under 2 s; the MSBuild step skips even that).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class PackBuildBenchmarks
{
    private string _out = "";

    public static string ContentFolder => RepoPaths.Content;

    [GlobalSetup]
    public void Setup()
    {
        _out = Directory.CreateTempSubdirectory("packbench-").FullName;
        Build(force: true);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_out, true);

    [Benchmark(Description = "clean build, 8 threads")]
    public int CleanBuild() => Build(force: true);

    [Benchmark(Description = "no-change build")]
    public int NoChangeBuild() => Build(force: false);

    private int Build(bool force)
    {
        var result = ContentPackBuilder.Build(new BuildOptions
        {
            ContentFolder = ContentFolder,
            OutputFolder = _out,
            TemplateValidator = new PackBuilder.Templates.GameTemplateValidator(),
            SoundSource = new PackBuilder.Sounds.SynthSoundSource(),
            Force = force,
            Parallelism = 8,
        });
        if (!result.Succeeded) throw new InvalidOperationException("the content does not build");
        return result.ExitCode;
    }
}

internal static class RepoPaths
{
    /// <summary>The repository's content folder, found upwards from the working directory.</summary>
    public static string Content
    {
        get
        {
            for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
            {
                var c = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(c, "sounds")) && File.Exists(Path.Combine(dir.FullName, "BrainTwist.slnx"))) return c;
            }
            throw new DirectoryNotFoundException("run the benchmark from inside the repository");
        }
    }
}

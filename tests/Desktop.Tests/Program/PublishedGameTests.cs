using System.Diagnostics;
using Desktop.Tests.Windows;

namespace Desktop.Tests.Program;

/// <summary>
/// What a player downloads: the game published for linux-x64 into a folder of its own carries its
/// packs, and started from outside the repository on a fresh data folder it reaches the carousel
/// with no error in its log.
/// </summary>
public class PublishedGameTests
{
    private static bool Greenish((byte R, byte G, byte B) p) => p.G > p.R + 40 && p.G > p.B + 20;

    [SkippableFact]
    public void The_published_game_starts_to_the_carousel_on_its_own()
    {
        Skip.If(ProgramRunner.WindowSkipReason() != null, ProgramRunner.WindowSkipReason());
        var temp = Directory.CreateTempSubdirectory("bt-published-").FullName;
        try
        {
            var published = Path.Combine(temp, "BrainTwist");
#if DEBUG
            const string configuration = "Debug";
#else
            const string configuration = "Release";
#endif
            var publish = Run("dotnet", RepoContent.Root(), "publish", Path.Combine("src", "Desktop", "Desktop.csproj"), "-nologo",
                "-c", configuration, "-r", "linux-x64", "--self-contained", "-o", published);
            Assert.True(publish.ExitCode == 0, publish.Output);
            foreach (var pack in new[] { "Linux", "gamedatas.kestrel3d", "textures.kestrel3d", "prefabs.kestrel3d", "sounds.kestrel3d", "others.kestrel3d" })
                Assert.True(File.Exists(Path.Combine(published, "AssetBundles", "Linux", pack)), $"the published game lacks {pack}");
            Assert.False(File.Exists(Path.Combine(published, "AssetBundles", "Linux", ".packstamp.json")));

            // Started as a player would: its own executable, from a folder far from the repository.
            var shot = Path.Combine(temp, "carousel.png");
            var data = Path.Combine(temp, "data");
            var env = new Dictionary<string, string> { ["BRAINTWIST_DATA_DIR"] = data };
            using var screen = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? Desktop.Capture.VirtualScreen.Start(1920, 1080) : null;
            if (screen != null) env["DISPLAY"] = screen.Display;
            var run = Run(Path.Combine(published, "BrainTwist"), temp, env, "--screenshot", shot, "--frames", "300");
            Assert.True(run.ExitCode == 0, run.Output);
            Assert.DoesNotContain("[Error]", run.Output);
            Assert.True(File.Exists(Path.Combine(data, "GameGlobal")), "no save in the fresh data folder");
            var img = new CapturedImage(shot);
            Assert.True(Greenish(img.AtCanvas(640 - 62, 360 - 31)), "the picture is not the carousel's start button");
        }
        finally { Directory.Delete(temp, true); }
    }

    private static (int ExitCode, string Output) Run(string program, string workingDir, params string[] args) =>
        Run(program, workingDir, new Dictionary<string, string>(), args);

    private static (int ExitCode, string Output) Run(string program, string workingDir, Dictionary<string, string> env, params string[] args)
    {
        var info = new ProcessStartInfo(program) { WorkingDirectory = workingDir, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (k, v) in env) info.Environment[k] = v;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(4))) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        return (p.HasExited ? p.ExitCode : -1, output.Result + error.Result);
    }
}

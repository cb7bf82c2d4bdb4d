using System.Diagnostics;
using System.Text.RegularExpressions;
using Microsoft.Xna.Framework;

// Start-up time of the real game (process start → first frame drawn after the game's start-up,
// and the share of it spent loading the packs), side by side with an empty MonoGame window's start
// on the same machine and run. Build the game in Release first, then, under a virtual screen:
//   dotnet build -c Release src/Desktop
//   xvfb-run -a dotnet run -c Release --project benchmarks/Boot.Benchmarks -- [runs] [--game DIR]
// --game DIR starts a published game (DIR/BrainTwist) instead, as a player would (ReadyToRun or not).
// A process-level Stopwatch harness: what is measured is a whole program start.

if (args.Length > 0 && args[0] == "--empty-window")
{
    using var empty = new EmptyWindow();
    empty.Run();
    return 0;
}

int runs = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;
int gameAt = Array.IndexOf(args, "--game");
string? published = gameAt >= 0 && gameAt + 1 < args.Length ? Path.GetFullPath(args[gameAt + 1]) : null;
var game = published != null ? Path.Combine(published, OperatingSystem.IsWindows() ? "BrainTwist.exe" : "BrainTwist")
    : Path.Combine(FindRepo(), "src", "Desktop", "bin", "Release", "net10.0", "BrainTwist.dll");
if (!File.Exists(game))
{
    Console.Error.WriteLine($"build the game first: dotnet build -c Release src/Desktop ({game} is missing)");
    return 2;
}
var self = typeof(EmptyWindow).Assembly.Location;

var gameFirstFrame = new List<double>();
var gamePacks = new List<double>();
var emptyFirstFrame = new List<double>();
var data = Directory.CreateTempSubdirectory("boot-bench-").FullName;
for (int i = 0; i < runs + 1; i++)   // the first round warms the disk cache and is not counted
{
    var g = Run(game, "--frames", "2");
    var e = Run(self, "--empty-window");
    if (i == 0) continue;
    var gm = Regex.Match(g, @"first-frame-ms=(\d+) packs-ms=(\d+)");
    var em = Regex.Match(e, @"first-frame-ms=(\d+)");
    if (!gm.Success || !em.Success) { Console.Error.WriteLine("a run did not report its timing:\n" + g + e); return 1; }
    gameFirstFrame.Add(double.Parse(gm.Groups[1].Value));
    gamePacks.Add(double.Parse(gm.Groups[2].Value));
    emptyFirstFrame.Add(double.Parse(em.Groups[1].Value));
}
Directory.Delete(data, true);

static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
Console.WriteLine($"| start of ({runs} runs, median)            | ms |");
Console.WriteLine($"| --- | ---: |");
Console.WriteLine($"| empty MonoGame window, first frame | {Median(emptyFirstFrame):0} |");
Console.WriteLine($"| the game, first frame after start-up | {Median(gameFirstFrame):0} |");
Console.WriteLine($"| the game, of which loading all packs | {Median(gamePacks):0} |");
Console.WriteLine($"| the game beyond an empty window | {Median(gameFirstFrame) - Median(emptyFirstFrame):0} |");
return 0;

string Run(string dll, params string[] extra)
{
    bool apphost = !dll.EndsWith(".dll", StringComparison.Ordinal);
    var info = new ProcessStartInfo(apphost ? dll : "dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
    if (!apphost) info.ArgumentList.Add(dll);
    foreach (var a in extra) info.ArgumentList.Add(a);
    info.Environment["BRAINTWIST_BOOT_TIMING"] = "1";
    info.Environment["BRAINTWIST_DATA_DIR"] = data;
    using var p = Process.Start(info)!;
    var err = p.StandardError.ReadToEndAsync();
    p.StandardOutput.ReadToEnd();
    p.WaitForExit();
    return err.Result;
}

static string FindRepo()
{
    for (var d = new DirectoryInfo(Environment.CurrentDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "BrainTwist.slnx"))) return d.FullName;
    throw new DirectoryNotFoundException("run from inside the repository");
}

/// <summary>The floor: a MonoGame window that reports its first drawn frame and closes.</summary>
internal sealed class EmptyWindow : Game
{
    private readonly GraphicsDeviceManager _graphics;

    public EmptyWindow()
    {
        _graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720 };
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        base.Draw(gameTime);
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.Error.WriteLine($"boot-timing first-frame-ms={since.TotalMilliseconds:0}");
        Exit();
    }
}

using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Xna.Framework;

// Start-up and idle cost of the real game beside an empty MonoGame window, in the same run:
// - start: process start → first frame drawn (the splash) and → first carousel frame; the
//   empty window's first frame is the floor;
// - memory: working set a second after the carousel is up, and the peak of the start;
// - idle: CPU share of one core while the screen rests (a new player's carousel, a returning
//   player's carousel, the settings window open), beside an empty window capped at 60 fps
//   drawing the same size.
// Build the game in Release first, then, under a virtual screen:
//   dotnet build -c Release src/Desktop
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project benchmarks/Boot.Benchmarks -- [runs] [--game DIR]
// --game DIR starts the game in DIR instead: a build output (DIR/BrainTwist.dll) or a published
// game (DIR/BrainTwist), as a player would start it.
// A process-level harness: what is measured is a whole program start, on Linux (/proc).

if (args.Length > 0 && args[0] == "--empty-window")
{
    using var empty = new EmptyWindow(capped: args.Length > 1 && args[1] == "--capped");
    empty.Run();
    return 0;
}

int runs = 5;
string? gameFolder = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--game" && i + 1 < args.Length) gameFolder = args[++i];
    else if (int.TryParse(args[i], out var r)) runs = r;
}
var repo = FindRepo();
gameFolder ??= Path.Combine(repo, "src", "Desktop", "bin", "Release", "net10.0");
var game = Path.Combine(gameFolder, "BrainTwist.dll");
if (!File.Exists(game)) game = Path.Combine(gameFolder, OperatingSystem.IsWindows() ? "BrainTwist.exe" : "BrainTwist");
if (!File.Exists(game))
{
    Console.Error.WriteLine($"build the game first: dotnet build -c Release src/Desktop ({game} is missing)");
    return 2;
}
var self = typeof(EmptyWindow).Assembly.Location;
const double IdleSettleSeconds = 3, IdleMeasureSeconds = 5;

var splash = new List<double>();
var carousel = new List<double>();
var packs = new List<double>();
var emptyFirst = new List<double>();
var rssAfterBoot = new List<double>();
var bootMemory = "";
var startPeak = new List<double>();
for (int i = 0; i < runs + 1; i++)   // the first round warms the disk cache and is not counted
{
    var g = Start(game, NewPlayerSave(), measureIdle: false);
    var e = Start(self, null, measureIdle: false, "--empty-window");
    if (i == 0) continue;
    splash.Add(g.FirstFrameMs);
    carousel.Add(g.CarouselMs);
    packs.Add(g.PacksMs);
    rssAfterBoot.Add(g.RssAfterBootMb);
    bootMemory = g.Memory;
    startPeak.Add(g.PeakMb);
    emptyFirst.Add(e.FirstFrameMs);
}

var idle = new List<(string What, double Cpu)>
{
    ("empty window, capped at 60 fps", Start(self, null, measureIdle: true, "--empty-window", "--capped").IdleCpu),
    ("new player's carousel", Start(game, NewPlayerSave(), measureIdle: true).IdleCpu),
    ("returning player's carousel", Start(game, ReturningSave(), measureIdle: true).IdleCpu),
    ("settings window open", Start(game, ReturningSave(), measureIdle: true, "--open", "Window_Setting").IdleCpu),
};

static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
double floor = Median(emptyFirst);
Console.WriteLine($"| start ({runs} runs, median) | ms | × empty window |");
Console.WriteLine("| --- | ---: | ---: |");
Console.WriteLine($"| empty MonoGame window, first frame | {floor:0} | 1.0 |");
Console.WriteLine($"| the game, first frame (splash) | {Median(splash):0} | {Median(splash) / floor:0.0} |");
Console.WriteLine($"| the game, first carousel frame | {Median(carousel):0} | {Median(carousel) / floor:0.0} |");
Console.WriteLine($"| the game, of which loading the packs | {Median(packs):0} | |");
Console.WriteLine();
Console.WriteLine($"| memory ({runs} runs, median) | MB |");
Console.WriteLine("| --- | ---: |");
Console.WriteLine($"| working set a second after the carousel is up | {Median(rssAfterBoot):0} |");
Console.WriteLine($"| peak working set of the start | {Median(startPeak):0} |");
if (bootMemory.Length > 0) Console.WriteLine($"\nof which (last run, a second after the carousel): {bootMemory}");
Console.WriteLine();
Console.WriteLine($"| idle, {IdleMeasureSeconds:0} s after {IdleSettleSeconds:0} s at rest | CPU, % of one core | × empty window |");
Console.WriteLine("| --- | ---: | ---: |");
foreach (var (what, cpu) in idle) Console.WriteLine($"| {what} | {cpu:0.0} | {cpu / idle[0].Cpu:0.0} |");
return 0;

Run Start(string dll, Action<string>? save, bool measureIdle, params string[] extra)
{
    var data = Directory.CreateTempSubdirectory("boot-bench-").FullName;
    try
    {
        save?.Invoke(data);
        bool apphost = !dll.EndsWith(".dll", StringComparison.Ordinal);
        var info = new ProcessStartInfo(apphost ? dll : "dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (!apphost) info.ArgumentList.Add(dll);
        foreach (var a in extra) info.ArgumentList.Add(a);
        info.Environment["BRAINTWIST_BOOT_TIMING"] = "1";
        info.Environment["BRAINTWIST_DATA_DIR"] = data;
        using var p = Process.Start(info)!;
        var result = new Run();
        var carouselUp = new TaskCompletionSource();
        var log = new StringBuilder();
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (log) log.AppendLine(e.Data);
            if (Regex.Match(e.Data, @"boot-timing first-frame-ms=(\d+)") is { Success: true } f) result.FirstFrameMs = double.Parse(f.Groups[1].Value);
            if (e.Data.StartsWith("boot-memory ", StringComparison.Ordinal)) result.Memory = e.Data["boot-memory ".Length..];
            // Builds from before the splash print one line at their first carousel frame:
            // "first-frame-ms=N packs-ms=M"; it then stands for both.
            var c = Regex.Match(e.Data, @"boot-timing carousel-ms=(\d+)(?: packs-ms=(\d+))?");
            if (!c.Success) c = Regex.Match(e.Data, @"boot-timing first-frame-ms=(\d+) packs-ms=(\d+)");
            if (c.Success)
            {
                result.CarouselMs = double.Parse(c.Groups[1].Value);
                if (c.Groups[2].Success) result.PacksMs = double.Parse(c.Groups[2].Value);
                carouselUp.TrySetResult();
            }
        };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        bool isEmpty = dll == self;
        if (isEmpty && !measureIdle)
        {
            p.WaitForExit();
            return result;
        }
        if (!isEmpty && !carouselUp.Task.Wait(TimeSpan.FromSeconds(60)))
            throw new InvalidOperationException("the game reported no carousel frame:\n" + log);
        Thread.Sleep(1100);
        result.RssAfterBootMb = ProcStatus(p.Id, "VmRSS");
        result.PeakMb = ProcStatus(p.Id, "VmHWM");
        if (measureIdle)
        {
            Thread.Sleep(TimeSpan.FromSeconds(IdleSettleSeconds - 1));
            double cpu0 = CpuSeconds(p.Id);
            var watch = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(IdleMeasureSeconds));
            result.IdleCpu = (CpuSeconds(p.Id) - cpu0) / watch.Elapsed.TotalSeconds * 100;
        }
        p.Kill();
        p.WaitForExit();
        return result;
    }
    finally
    {
        Directory.Delete(data, true);
    }
}

static Action<string> NewPlayerSave() => _ => { };

// A player who has played the first levels: the guide is done and level 4 is reached.
static Action<string> ReturningSave() => folder =>
{
    var keys = new[] { "L0H0", "L0H1", "L0H2", "L0H3", "L0H4", "L0H5", "L3H0", "L3H1", "L3H2", "L3H3", "L3H4", "LevelNow", "Guide" };
    var values = keys.Select(k => k == "LevelNow" ? "4" : "True");
    var json = "{\"keys\":[" + string.Join(",", keys.Select(k => $"\"{k}\"")) + "],\"values\":[" +
               string.Join(",", values.Select(v => $"\"{v}\"")) + "]}";
    File.WriteAllText(Path.Combine(folder, "GameGlobal"), Convert.ToBase64String(Encoding.UTF8.GetBytes(json)), new UTF8Encoding(true));
};

static double ProcStatus(int pid, string field)
{
    foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        if (line.StartsWith(field + ":", StringComparison.Ordinal))
            return double.Parse(Regex.Match(line, @"(\d+)").Value) / 1024.0;
    return double.NaN;
}

static double CpuSeconds(int pid)
{
    // Fields 14 and 15 of /proc/<pid>/stat (after the command in brackets): user and system ticks.
    var stat = File.ReadAllText($"/proc/{pid}/stat");
    var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
    return (double.Parse(fields[11]) + double.Parse(fields[12])) / 100.0;
}

static string FindRepo()
{
    for (var d = new DirectoryInfo(Environment.CurrentDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "BrainTwist.slnx"))) return d.FullName;
    throw new DirectoryNotFoundException("run from inside the repository");
}

internal sealed class Run
{
    public double FirstFrameMs, CarouselMs, PacksMs, RssAfterBootMb, PeakMb, IdleCpu;
    public string Memory = "";
}

/// <summary>The floor: a MonoGame window that reports its first drawn frame and closes, or (capped)
/// keeps drawing a cleared 1280 × 720 frame at 60 fps until it is stopped.</summary>
internal sealed class EmptyWindow : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly bool _capped;

    public EmptyWindow(bool capped)
    {
        _capped = capped;
        _graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720 };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        base.Draw(gameTime);
        if (_capped) return;
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.Error.WriteLine($"boot-timing first-frame-ms={since.TotalMilliseconds:0}");
        Exit();
    }
}

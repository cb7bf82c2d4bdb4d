using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

// Memory over a long session, in one run of the real game: it plays every level that has a
// solution file, every ending the capture replays (--capture all --one-run into a throw-away folder), then
// opens and leaves every level N times over (BRAINTWIST_SESSION_ROUNDS). Reported: the working
// set and managed heap after each level, the peak of the whole run (sampled from outside), each
// round's heap, committed memory and working set (a leak shows as growth), level open to its first
// frame, the bytes a frame of a level at rest and of the carousel allocates, and a projection to
// 26 levels from the cost of each level. Build the game in Release first, then, under a virtual screen:
//   dotnet build -c Release src/Desktop
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project benchmarks/Session.Benchmarks -- [rounds] [--game DIR] [--rounds-only]
// A process-level harness: what is measured is a whole run of the program, on Linux (/proc).

int rounds = 20;
string? gameFolder = null;
bool roundsOnly = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--game" && i + 1 < args.Length) gameFolder = args[++i];
    else if (args[i] == "--rounds-only") roundsOnly = true;
    else if (int.TryParse(args[i], out var r)) rounds = r;
}
var repo = FindRepo();
gameFolder ??= Path.Combine(repo, "src", "Desktop", "bin", "Release", "net10.0");
var game = Path.Combine(gameFolder, "BrainTwist.dll");
if (!File.Exists(game))
{
    Console.Error.WriteLine($"build the game first: dotnet build -c Release src/Desktop ({game} is missing)");
    return 2;
}

// Only the solution files: the capture writes its pictures into the copy, never into content/.
var content = Directory.CreateTempSubdirectory("session-bench-").FullName;
Directory.CreateDirectory(Path.Combine(content, "textures"));
var levelsFolder = Path.Combine(repo, "content", "levels");
foreach (var file in Directory.EnumerateFiles(levelsFolder, "L*.solution.yaml", SearchOption.AllDirectories))
{
    var target = Path.Combine(content, "levels", Path.GetRelativePath(levelsFolder, file));
    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
    File.Copy(file, target);
}

var watch = Stopwatch.StartNew();
var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
// --rounds-only skips the endings: the game starts as a player starts it (paced, skipping frames
// like the last) and goes straight to the rounds.
foreach (var a in roundsOnly ? new[] { game } : new[] { game, "--capture", "all", "--one-run", "--content", content }) info.ArgumentList.Add(a);
info.Environment["BRAINTWIST_DATA_DIR"] = Directory.CreateTempSubdirectory("session-data-").FullName;
info.Environment["BRAINTWIST_SESSION_ROUNDS"] = rounds.ToString();
var output = new StringBuilder();
double peak = 0;
int exitCode;
using (var p = Process.Start(info)!)
{
    p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
    p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
    p.BeginErrorReadLine();
    p.BeginOutputReadLine();
    while (!p.WaitForExit(50)) peak = Math.Max(peak, WorkingSetMb(p.Id));
    p.WaitForExit();
    exitCode = p.ExitCode;
}
Directory.Delete(content, true);
var text = output.ToString();
if (exitCode != 0) { Console.Error.WriteLine($"the run failed (exit {exitCode}):\n{text}"); return 1; }

var levels = Regex.Matches(text, @"(L\d+): done; managed heap ([\d.]+) MB, working set ([\d.]+) MB")
    .Select(m => (Level: m.Groups[1].Value, Heap: double.Parse(m.Groups[2].Value), WorkingSet: double.Parse(m.Groups[3].Value))).ToList();
var roundRows = Regex.Matches(text, @"session round (\d+): managed heap ([\d.]+) MB, committed ([\d.]+) MB, working set ([\d.]+) MB")
    .Select(m => (Round: int.Parse(m.Groups[1].Value), Heap: double.Parse(m.Groups[2].Value), Committed: double.Parse(m.Groups[3].Value),
        WorkingSet: double.Parse(m.Groups[4].Value))).ToList();
var opens = Regex.Matches(text, @"session open (L\d+): first frame ([\d.]+) ms")
    .Select(m => (Level: m.Groups[1].Value, Ms: double.Parse(m.Groups[2].Value))).ToList();
var restLevel = Regex.Matches(text, @"session rest L\d+: (\d+) B median, (\d+) B max")
    .Select(m => (Median: long.Parse(m.Groups[1].Value), Max: long.Parse(m.Groups[2].Value))).ToList();
var restCarousel = Regex.Matches(text, @"session rest carousel: (\d+) B median, (\d+) B max")
    .Select(m => (Median: long.Parse(m.Groups[1].Value), Max: long.Parse(m.Groups[2].Value))).ToList();

Console.WriteLine("| after level | managed heap, MB | working set, MB |");
Console.WriteLine("| --- | ---: | ---: |");
foreach (var row in levels) Console.WriteLine($"| {row.Level} | {row.Heap:0.0} | {row.WorkingSet:0} |");
Console.WriteLine();
Console.WriteLine("| round of opening and leaving every level | managed heap, MB | committed, MB | working set, MB |");
Console.WriteLine("| --- | ---: | ---: | ---: |");
foreach (var row in roundRows) Console.WriteLine($"| {row.Round} | {row.Heap:0.0} | {row.Committed:0.0} | {row.WorkingSet:0} |");
Console.WriteLine();
if (opens.Count > 0)
{
    var ms = opens.Select(o => o.Ms).OrderBy(x => x).ToList();
    var worst = opens.MaxBy(o => o.Ms);
    Console.WriteLine($"level open to first frame: median {ms[ms.Count / 2]:0.0} ms, worst {worst.Ms:0.0} ms ({worst.Level}), over {ms.Count} opens");
}
if (restLevel.Count > 0)
    Console.WriteLine($"allocated in a frame at rest: level median {restLevel.Select(r => r.Median).Max()} B (max {restLevel.Select(r => r.Max).Max()} B), " +
                      $"carousel median {restCarousel.Select(r => r.Median).Max()} B (max {restCarousel.Select(r => r.Max).Max()} B)");
Console.WriteLine($"peak working set of the whole run: {peak:0} MB");
if (roundRows.Count > 2)
{
    // Round 1 is the first to have opened every level; growth is measured from there on.
    var first = roundRows.First(r => r.Round == 1);
    var last = roundRows[^1];
    Console.WriteLine($"growth from round 1 to round {last.Round}: working set {last.WorkingSet - first.WorkingSet:+0;-0} MB, " +
                      $"heap {last.Heap - first.Heap:+0.0;-0.0} MB, committed {last.Committed - first.Committed:+0.0;-0.0} MB");
}
if (levels.Count > 1)
{
    // The cost of one more level: the slope of the working set after each level (least squares).
    double n = levels.Count, mx = (n - 1) / 2, my = levels.Average(l => l.WorkingSet);
    double slope = levels.Select((l, i) => (i - mx) * (l.WorkingSet - my)).Sum() / levels.Select((_, i) => (i - mx) * (i - mx)).Sum();
    Console.WriteLine($"cost of a level: {slope:+0.0;-0.0} MB of working set; projected to 26 levels: peak about {peak + Math.Max(0, slope) * (26 - n):0} MB " +
                      $"(if all memory grew with the level count: {peak * 26 / n:0} MB)");
}
Console.WriteLine($"{levels.Count} levels, {rounds} rounds, {watch.Elapsed.TotalSeconds:0} s");
return 0;

static double WorkingSetMb(int pid)
{
    try
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return double.Parse(Regex.Match(line, @"(\d+)").Value) / 1024.0;
    }
    catch (IOException) { }
    return 0;
}

static string FindRepo()
{
    for (var d = new DirectoryInfo(Environment.CurrentDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "BrainTwist.slnx"))) return d.FullName;
    throw new DirectoryNotFoundException("run from inside the repository");
}

using System.Diagnostics;
using System.Text.RegularExpressions;

// Memory over a long session: the real game plays every level that has a solution file, one after
// the other and every ending of each that the capture replays (--capture all --one-run into a
// throw-away folder), and reports after each level its managed heap (after a full collection) and its working
// set. A leak shows as a heap that grows level by level; the budget is a flat line. Build the game
// in Release first, then, under a virtual screen:
//   dotnet build -c Release src/Desktop
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project benchmarks/Session.Benchmarks
// A process-level harness: what is measured is a whole run of the program.

var repo = FindRepo();
var game = Path.Combine(repo, "src", "Desktop", "bin", "Release", "net10.0", "BrainTwist.dll");
if (!File.Exists(game))
{
    Console.Error.WriteLine($"build the game first: dotnet build -c Release src/Desktop ({game} is missing)");
    return 2;
}

var content = Directory.CreateTempSubdirectory("session-bench-").FullName;
Directory.CreateDirectory(Path.Combine(content, "textures"));
foreach (var file in Directory.EnumerateFiles(Path.Combine(repo, "content", "levels"), "L*.solution.yaml", SearchOption.AllDirectories))
{
    // Each into its level's own folder, levels/L<n>/, as the capture looks for it.
    var folder = Path.Combine(content, "levels", Path.GetFileName(Path.GetDirectoryName(file)!));
    Directory.CreateDirectory(folder);
    File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
}

var rows = new List<(string Level, double Heap, double WorkingSet)>();
var watch = Stopwatch.StartNew();
var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
foreach (var a in new[] { game, "--capture", "all", "--one-run", "--content", content }) info.ArgumentList.Add(a);
using (var p = Process.Start(info)!)
{
    var err = p.StandardError.ReadToEndAsync();
    var output = p.StandardOutput.ReadToEnd() + err.Result;
    p.WaitForExit();
    if (p.ExitCode != 0) { Console.Error.WriteLine($"the run failed (exit {p.ExitCode}):\n{output}"); return 1; }
    foreach (Match m in Regex.Matches(output, @"(L\d+): done; managed heap ([\d.]+) MB, working set ([\d.]+) MB"))
        rows.Add((m.Groups[1].Value, double.Parse(m.Groups[2].Value), double.Parse(m.Groups[3].Value)));
}
Directory.Delete(content, true);

Console.WriteLine($"| after level | managed heap, MB | working set, MB |");
Console.WriteLine($"| --- | ---: | ---: |");
foreach (var row in rows) Console.WriteLine($"| {row.Level} | {row.Heap:0.0} | {row.WorkingSet:0} |");
if (rows.Count > 1)
    Console.WriteLine($"\nheap growth from the first level to the last: {rows[^1].Heap - rows[0].Heap:+0.0;-0.0} MB over {rows.Count} levels, {watch.Elapsed.TotalSeconds:0} s");
return 0;

static string FindRepo()
{
    for (var d = new DirectoryInfo(Environment.CurrentDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "BrainTwist.slnx"))) return d.FullName;
    throw new DirectoryNotFoundException("run from inside the repository");
}

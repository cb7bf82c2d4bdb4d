using System.Diagnostics;
using Engine.Logging;

namespace Desktop.Capture;

/// <summary>
/// --capture all: every level that has a solution file, each captured by a run of its own
/// (<c>--capture L&lt;n&gt;</c>) on a virtual screen of its own, several side by side. A level's run
/// shares nothing with the others but the content folder, where each writes only its own pictures.
/// </summary>
public static class ParallelCapture
{
    /// <summary>Longest a single level's capture may take before it is stopped.</summary>
    public static readonly TimeSpan LevelTimeout = TimeSpan.FromMinutes(10);

    /// <summary>Levels captured at once: a level's run keeps about two cores busy.</summary>
    public static int SideBySide => Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

    /// <summary>Captures every level; 0 when all of them succeeded, otherwise the first failing code.</summary>
    public static int Run(string content, Logger log)
    {
        var levels = LevelCapture.LevelsWithSolutions(content);
        if (levels.Count == 0)
        {
            log.Error($"--capture all: no solution file under {content}/levels");
            return 2;
        }
        bool ownScreens = VirtualScreen.IsAvailable;
        if (!ownScreens) log.Warning("--capture all: no Xvfb here, so every level opens its window on this display");
        log.Info($"--capture all: {levels.Count} levels, {SideBySide} at a time");

        var codes = new int[levels.Count];
        var clock = Stopwatch.StartNew();
        var options = new ParallelOptions { MaxDegreeOfParallelism = SideBySide };
        var gate = new object();
        Parallel.For(0, levels.Count, options, i =>
        {
            var started = clock.Elapsed;
            var (code, output) = CaptureOne(levels[i], content, ownScreens);
            codes[i] = code;
            lock (gate)
            {
                // One level's lines together, as it finished.
                Console.Error.Write(output);
                log.Info($"--capture all: L{levels[i]} {(code == 0 ? "done" : $"failed (exit {code})")} in {(clock.Elapsed - started).TotalSeconds:0.0} s");
            }
        });
        log.Info($"--capture all: {levels.Count} levels in {clock.Elapsed.TotalSeconds:0.0} s");
        foreach (int code in codes)
            if (code != 0) return code;
        return 0;
    }

    private static (int Code, string Output) CaptureOne(int level, string content, bool ownScreen)
    {
        using var screen = ownScreen ? VirtualScreen.Start() : null;
        if (ownScreen && screen == null) return (1, $"[Error] L{level}: no virtual screen could be started\n");

        var info = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        var (program, leading) = ThisProgram();
        info.FileName = program;
        foreach (var a in leading) info.ArgumentList.Add(a);
        foreach (var a in new[] { "--capture", $"L{level}", "--content", content }) info.ArgumentList.Add(a);
        if (screen != null) info.Environment["DISPLAY"] = screen.Display;

        using var child = Process.Start(info);
        if (child == null) return (1, $"[Error] L{level}: the capture could not be started\n");
        var output = new System.Text.StringBuilder();
        child.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!child.WaitForExit(LevelTimeout))
        {
            try { child.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            child.WaitForExit();
            lock (output) output.AppendLine($"[Error] L{level}: the capture took longer than {LevelTimeout.TotalMinutes:0} minutes and was stopped");
            return (1, output.ToString());
        }
        child.WaitForExit(); // the last lines of output
        lock (output) return (child.ExitCode, output.ToString());
    }

    /// <summary>How to start this program again: its own executable, or the .NET host and its file.</summary>
    private static (string Program, string[] Leading) ThisProgram()
    {
        var process = Environment.ProcessPath ?? "dotnet";
        var dll = typeof(ParallelCapture).Assembly.Location;
        bool viaHost = Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        return viaHost ? (process, new[] { dll }) : (process, Array.Empty<string>());
    }
}

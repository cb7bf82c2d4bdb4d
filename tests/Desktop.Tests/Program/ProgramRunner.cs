using System.Diagnostics;

namespace Desktop.Tests.Program;

/// <summary>Runs the built program as its own process, under a virtual X screen when there is no
/// display, and collects its exit code and output.</summary>
public static class ProgramRunner
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr, bool TimedOut);

    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "BrainTwist.dll");

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Why the window tests cannot run here, or null when they can.</summary>
    public static string? WindowSkipReason()
    {
        if (!File.Exists(ProgramDll)) return $"the program was not built next to the tests ({ProgramDll})";
        if (HasDisplay || FindOnPath("xvfb-run") != null) return null;
        return "no DISPLAY and no xvfb-run: install xvfb and xauth to run the window tests";
    }

    /// <param name="dataDir">The data folder; without one each run gets a fresh folder of its own
    /// (one game per data folder: runs side by side must not share one).</param>
    /// <param name="programDll">Another copy of the program to run.</param>
    public static Result Run(IEnumerable<string> args, bool needsWindow, TimeSpan? timeout = null, string? dataDir = null,
        string? programDll = null)
    {
        var list = args.ToList();
        string? ownData = dataDir == null ? Directory.CreateTempSubdirectory("bt-test-data-").FullName : null;
        try
        {
            var result = RunOnce(list, needsWindow, timeout, dataDir ?? ownData!, programDll ?? ProgramDll);
            // xvfb-run exits 5 or 6 when its own set-up or clean-up of the virtual screen fails; that says
            // nothing about the program. Its -a picks the first display without a lock file, so runs that
            // start together can pick the same one: such a run is tried again after a short random pause.
            for (int retry = 0; retry < 4 && needsWindow && !HasDisplay && result.ExitCode is 5 or 6; retry++)
            {
                Thread.Sleep(Random.Shared.Next(100, 600));
                result = RunOnce(list, needsWindow, timeout, dataDir ?? ownData!, programDll ?? ProgramDll);
            }
            return result;
        }
        finally
        {
            if (ownData != null) try { Directory.Delete(ownData, true); } catch (IOException) { }
        }
    }

    /// <summary>Starts the program and returns at once (for runs beside another).</summary>
    public static Process Start(IEnumerable<string> args, string dataDir)
    {
        var info = StartInfo(args.ToList(), needsWindow: true, dataDir, ProgramDll);
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the program");
    }

    private static Result RunOnce(IReadOnlyList<string> args, bool needsWindow, TimeSpan? timeout, string dataDir, string programDll)
    {
        var info = StartInfo(args, needsWindow, dataDir, programDll);
        using var p = Process.Start(info) ?? throw new InvalidOperationException("could not start the program");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        bool exited = p.WaitForExit((int)(timeout ?? TimeSpan.FromSeconds(90)).TotalMilliseconds);
        if (!exited)
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
        }
        return new Result(exited ? p.ExitCode : -1, stdout.Result, stderr.Result, !exited);
    }

    private static ProcessStartInfo StartInfo(IReadOnlyList<string> args, bool needsWindow, string dataDir, string programDll)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var info = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (needsWindow && !HasDisplay)
        {
            info.FileName = FindOnPath("xvfb-run") ?? "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1920x1080x24", dotnet }) info.ArgumentList.Add(a);
        }
        else info.FileName = dotnet;
        info.ArgumentList.Add(programDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["BRAINTWIST_DATA_DIR"] = dataDir;
        info.WorkingDirectory = Path.GetDirectoryName(programDll)!;
        return info;
    }

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, program);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}

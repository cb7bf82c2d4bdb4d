using System.Diagnostics;
using Desktop.Capture;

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
        if (HasDisplay || VirtualScreen.IsAvailable) return null;
        return "no DISPLAY and no Xvfb: install xvfb to run the window tests";
    }

    /// <param name="dataDir">The data folder; without one each run gets a fresh folder of its own
    /// (one game per data folder: runs side by side must not share one).</param>
    /// <param name="programDll">Another copy of the program to run.</param>
    public static Result Run(IEnumerable<string> args, bool needsWindow, TimeSpan? timeout = null, string? dataDir = null,
        string? programDll = null)
    {
        string? ownData = dataDir == null ? Directory.CreateTempSubdirectory("bt-test-data-").FullName : null;
        try
        {
            using var screen = needsWindow ? ScreenIfNeeded() : null;
            var info = StartInfo(args.ToList(), screen, dataDir ?? ownData!, programDll ?? ProgramDll);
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
        finally
        {
            if (ownData != null) try { Directory.Delete(ownData, true); } catch (IOException) { }
        }
    }

    /// <summary>A program started by <see cref="Start"/>, with the virtual screen it draws on;
    /// disposing stops both.</summary>
    public sealed class Started : IDisposable
    {
        private readonly VirtualScreen? _screen;
        internal Started(Process process, VirtualScreen? screen) { Process = process; _screen = screen; }
        public Process Process { get; }
        public bool HasExited => Process.HasExited;

        public void Dispose()
        {
            try { if (!Process.HasExited) Process.Kill(entireProcessTree: true); Process.WaitForExit(); }
            catch (InvalidOperationException) { }
            Process.Dispose();
            _screen?.Dispose();
        }
    }

    /// <summary>Starts the program and returns at once (for runs beside another).</summary>
    public static Started Start(IEnumerable<string> args, string dataDir)
    {
        var screen = ScreenIfNeeded();
        var info = StartInfo(args.ToList(), screen, dataDir, ProgramDll);
        var process = Process.Start(info);
        if (process == null)
        {
            screen?.Dispose();
            throw new InvalidOperationException("could not start the program");
        }
        return new Started(process, screen);
    }

    /// <summary>A screen of its own for a run when there is no display. Xvfb picks a free display
    /// and says which, so runs started side by side never meet on one.</summary>
    private static VirtualScreen? ScreenIfNeeded() =>
        HasDisplay ? null : VirtualScreen.Start(1920, 1080) ?? throw new InvalidOperationException("the virtual screen did not start");

    private static ProcessStartInfo StartInfo(IReadOnlyList<string> args, VirtualScreen? screen, string dataDir, string programDll)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(programDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["BRAINTWIST_DATA_DIR"] = dataDir;
        if (screen != null) info.Environment["DISPLAY"] = screen.Display;
        info.WorkingDirectory = Path.GetDirectoryName(programDll)!;
        return info;
    }
}

using System.Diagnostics;

namespace Desktop.Capture;

/// <summary>
/// A virtual X screen (Xvfb) of the capture window's size, for one run. Xvfb picks a free display
/// number itself and tells it back, so screens started side by side, or by other programs at the
/// same time, never collide.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private const string Server = "Xvfb";
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);

    private readonly Process _server;

    private VirtualScreen(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>The value for DISPLAY, such as ":7".</summary>
    public string Display { get; }

    public static bool IsAvailable => OperatingSystem.IsLinux() && FindOnPath(Server) != null;

    /// <summary>A started screen, or null when the server did not come up.</summary>
    public static VirtualScreen? Start(int width = 1280, int height = 720)
    {
        var path = FindOnPath(Server);
        if (path == null) return null;
        var info = new ProcessStartInfo(path) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The display number comes back on standard output (file descriptor 1) once clients can connect.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        var server = Process.Start(info);
        if (server == null) return null;
        server.ErrorDataReceived += (_, _) => { }; // drained so the server never blocks on a full pipe
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (line.Wait(StartTimeout) && int.TryParse(line.Result?.Trim(), out int number))
            return new VirtualScreen(server, ":" + number);
        Stop(server);
        return null;
    }

    public void Dispose() => Stop(_server);

    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        server.Dispose();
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

/*
 * Runs dotnet as a child process in a given folder, waits for it and turns a failed start or
 * non-zero exit code into a ReleaseException. Dotnet lets the output through to the console, while
 * ReadVersion captures it as its result.
 */
using System.Diagnostics;

namespace ReleaseMaker;

/// <summary>The outside programs a release runs (only dotnet), with their output shown.</summary>
public static class Tools
{
    public static void Dotnet(string workingDir, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { WorkingDirectory = workingDir, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new ReleaseException("dotnet could not be started");
        p.WaitForExit();
        if (p.ExitCode != 0) throw new ReleaseException($"dotnet {string.Join(' ', args)} failed with exit code {p.ExitCode}");
    }

    /// <summary>The version the build stamps on the game (Directory.Build.props).</summary>
    public static string ReadVersion(string repo)
    {
        var info = new ProcessStartInfo("dotnet") { WorkingDirectory = repo, UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "msbuild", "src/Desktop/Desktop.csproj", "-getProperty:Version" }) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new ReleaseException("dotnet could not be started");
        // Reading to the end comes before WaitForExit, because a child blocked on a full pipe
        // would never exit.
        var version = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        // Only digits and dots pass, so 1.2.0 is accepted and 1.2.0-beta throws; the value goes
        // into file names and Info.plist.
        if (p.ExitCode != 0 || version.Length == 0 || version.Any(c => !(char.IsAsciiDigit(c) || c == '.')))
            throw new ReleaseException($"the game's version could not be read (got '{version}')");
        return version;
    }
}

/*
 * Turns the command line into a usage message, an all-levels capture handed to ParallelCapture, or
 * a game run. The exit code is 0 for help, 2 for bad arguments or no content folder, 1 for an
 * exception from the game, else what the capture or game returns.
 */
using Desktop.App;
using Desktop.CommandLine;
using Engine.Logging;

namespace Desktop;

public static class Program
{
    [STAThread]
    public static int Main(string[] args)
    {
        if (!LaunchOptionsParser.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"BrainTwist: {error}");
            Console.Error.WriteLine(LaunchOptionsParser.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptionsParser.Usage);
            return 0;
        }

        var log = new Logger { EchoToConsole = true };
        if (options.CaptureAllLevels && !options.CaptureInOneRun)
        {
            // Each level in a run of its own, side by side; this run only waits for them.
            var content = Capture.ContentFolderFinder.Resolve(options.ContentFolder);
            if (content != null) return Capture.ParallelCapture.Run(content, log);
            log.Error("--capture: no content folder found (give it with --content DIR)");
            return 2;
        }
        // A capture plays on a save of its own, so the player's progress is never touched.
        string? captureSave = null;
        if (options.Captures)
        {
            // The process id keeps captures running at once apart: process 4321 gets
            // braintwist-capture-4321.
            captureSave = Path.Combine(Path.GetTempPath(), $"braintwist-capture-{Environment.ProcessId}");
            Directory.CreateDirectory(captureSave);
            // DesktopPaths reads this variable only in its constructor, so it must be set before
            // one is built.
            Environment.SetEnvironmentVariable(Device.DesktopPaths.OverrideVariable, captureSave);
        }
        try
        {
            using var game = new BrainTwistGame(options, log);
            game.Run();
            return game.ExitCode;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"BrainTwist could not start: {e}");
            return 1;
        }
        finally
        {
            // Runs after the using has disposed the game, even when it threw; an IOException
            // leaves the folder behind but keeps the exit code.
            if (captureSave != null) try { Directory.Delete(captureSave, true); } catch (IOException) { }
        }
    }
}

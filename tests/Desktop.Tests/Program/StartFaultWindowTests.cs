/*
 * Prepares one fault per test in a scratch folder, runs the real program against it as a separate
 * process, and checks the exit code, the messages on the error output and what is left on disk. An
 * exit code of 3 means the start was refused, while 0 means the game ran on, with a notice where
 * something was lost. The pack tests run a linked copy of the program so the build output stays
 * intact, and the second-game test keeps one process alive while another starts.
 */
using System.Diagnostics;
using Mono.Unix.Native;

namespace Desktop.Tests.Program;

/// <summary>
/// The real game under the virtual screen, started on what a player's machine can throw at it: a
/// damaged or missing pack, a save that is a pipe, a data folder that cannot be written, a second
/// game on the same folder, a window far larger than the display. Nothing hangs, nothing is lost,
/// and the player is told.
/// </summary>
public class StartFaultWindowTests
{
    private static void SkipWithoutWindow() => Skip.If(ProgramRunner.WindowSkipReason() != null, ProgramRunner.WindowSkipReason());

    /// <summary>A copy of the program (hard links: instant and free) whose packs can be damaged.</summary>
    private static string CopyOfProgram(string into)
    {
        // Rebuilds the folder tree and hard-links each file into it. Links cannot cross file
        // systems, so the temp folder must be on the same one as the build output, or the
        // assertion on link fails.
        void Mirror(string from, string to)
        {
            Directory.CreateDirectory(to);
            foreach (var dir in Directory.GetDirectories(from)) Mirror(dir, Path.Combine(to, Path.GetFileName(dir)));
            foreach (var file in Directory.GetFiles(from))
                Assert.Equal(0, Syscall.link(file, Path.Combine(to, Path.GetFileName(file))));
        }
        Mirror(AppContext.BaseDirectory, into);
        return Path.Combine(into, "BrainTwist.dll");
    }

    /// <summary>
    /// The first three packs are needed to start, so losing one ends in exit code 3; without sounds
    /// or others the game still runs and exits with 0.
    /// </summary>
    [SkippableTheory]
    [InlineData("gamedatas", "damaged", 3)]
    [InlineData("textures", "damaged", 3)]
    [InlineData("prefabs", "damaged", 3)]
    [InlineData("textures", "missing", 3)]
    [InlineData("sounds", "damaged", 0)]
    [InlineData("others", "missing", 0)]
    public void A_damaged_or_missing_pack_is_named_on_screen(string pack, string state, int exitCode)
    {
        SkipWithoutWindow();
        var temp = Directory.CreateTempSubdirectory("bt-packs-").FullName;
        try
        {
            var program = CopyOfProgram(Path.Combine(temp, "game"));
            var file = Path.Combine(temp, "game", "AssetBundles", Engine.Assets.PackFormat.CurrentPlatformFolder, pack + ".kestrel3d");
            // The order matters: the bytes are read first, then the link is removed, and only then
            // is a new file written. Writing through the link would cut the built pack itself.
            // Half is kept, so 1001 bytes become 500.
            var bytes = File.ReadAllBytes(file);
            File.Delete(file); // only the link: the built pack stays as it is
            if (state == "damaged") File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
            var shot = Path.Combine(temp, "shot.png");
            var run = ProgramRunner.Run(new[] { "--screenshot", shot, "--frames", "5" }, needsWindow: true, programDll: program);
            Assert.False(run.TimedOut);
            Assert.True(run.ExitCode == exitCode, $"exit {run.ExitCode}\n{run.StdErr}");
            Assert.Contains($"\"{pack}\" is {state}", run.StdErr);
            if (exitCode == 0) Assert.Contains("notice for the player", run.StdErr);
            else Assert.Contains("cannot start", run.StdErr);
            // A picture is expected even when the start is refused, since the player must see the
            // message in the window.
            Assert.True(File.Exists(shot));
        }
        finally { Directory.Delete(temp, true); }
    }

    [SkippableTheory]
    [InlineData("a pipe as the save")]
    [InlineData("a read-only data folder")]
    [InlineData("a file as the data folder")]
    public void A_save_or_data_folder_that_cannot_be_used_never_stops_the_game(string fault)
    {
        SkipWithoutWindow();
        var temp = Directory.CreateTempSubdirectory("bt-fault-").FullName;
        try
        {
            // A folder cannot be created under /proc even by root, whereas permission bits on an
            // ordinary folder would not stop a test run as root.
            string data = fault switch
            {
                "a read-only data folder" => "/proc/braintwist-data",
                "a file as the data folder" => Path.Combine(temp, "data"),
                _ => Path.Combine(temp, "data"),
            };
            if (fault == "a pipe as the save")
            {
                Directory.CreateDirectory(data);
                // Opening a pipe for reading normally blocks until someone writes to it, and
                // nobody does here, so a game that simply opened its save would hang until the 60
                // second timeout.
                Assert.Equal(0, Syscall.mkfifo(Path.Combine(data, "GameGlobal"), FilePermissions.DEFFILEMODE));
            }
            if (fault == "a file as the data folder") File.WriteAllText(data, "someone's file");
            var shot = Path.Combine(temp, "shot.png");
            var run = ProgramRunner.Run(new[] { "--screenshot", shot, "--frames", "30" }, needsWindow: true,
                timeout: TimeSpan.FromSeconds(60), dataDir: data);
            Assert.False(run.TimedOut, "the game hung");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
            Assert.Contains("notice for the player", run.StdErr);
            Assert.Contains(fault == "a pipe as the save" ? "could not be read" : "cannot be saved this session", run.StdErr);
            Assert.True(File.Exists(shot));
            if (fault == "a pipe as the save")
            {
                // Checks that the pipe is still a pipe, not replaced by a regular save. The mask
                // strips the permission bits and leaves only the file type.
                Assert.Equal(0, Syscall.lstat(Path.Combine(data, "GameGlobal"), out var st));
                Assert.Equal(FilePermissions.S_IFIFO, st.st_mode & FilePermissions.S_IFMT);
            }
            if (fault == "a file as the data folder") Assert.Equal("someone's file", File.ReadAllText(data));
        }
        finally { Directory.Delete(temp, true); }
    }

    [SkippableFact]
    public void A_second_game_on_the_same_data_folder_says_so_and_writes_nothing()
    {
        SkipWithoutWindow();
        var data = Directory.CreateTempSubdirectory("bt-twice-").FullName;
        // The frame count is large enough to keep the first game running while the second one
        // starts and exits.
        using var first = ProgramRunner.Start(new[] { "--frames", "100000" }, data);
        try
        {
            var save = Path.Combine(data, "GameGlobal");
            // Waiting ends when the save appears, after 40 seconds, or as soon as the first game
            // exits, so a failed start is reported early.
            var deadline = DateTime.UtcNow.AddSeconds(40);
            while (!File.Exists(save) && DateTime.UtcNow < deadline && !first.HasExited) Thread.Sleep(50);
            Assert.True(File.Exists(save), "the first game did not start");
            // The save can be seen before the first game has finished writing, so it gets half a
            // second to settle before the snapshot is taken.
            Thread.Sleep(500);
            var before = File.ReadAllBytes(save);
            // Sorted because the file system promises no order; the later comparison would
            // otherwise depend on it.
            var entries = Directory.GetFileSystemEntries(data).Order().ToArray();

            var second = ProgramRunner.Run(new[] { "--frames", "5" }, needsWindow: true, dataDir: data);
            Assert.True(second.ExitCode == 3, $"exit {second.ExitCode}\n{second.StdErr}");
            Assert.Contains("already running", second.StdErr);
            Assert.Equal(before, File.ReadAllBytes(save));
            Assert.Equal(entries, Directory.GetFileSystemEntries(data).Order().ToArray());
            Assert.False(first.HasExited, "the first game stopped");
        }
        finally
        {
            // The first game has to stop before its folder is deleted, and the using declaration
            // would dispose it only after this block.
            first.Dispose();
            Directory.Delete(data, true);
        }
    }

    [SkippableFact]
    public void A_window_larger_than_the_display_opens_at_what_fits()
    {
        SkipWithoutWindow();
        var temp = Directory.CreateTempSubdirectory("bt-huge-").FullName;
        try
        {
            var shot = Path.Combine(temp, "shot.png");
            var clock = Stopwatch.StartNew();
            var run = ProgramRunner.Run(new[] { "--windowed", "16384x16384", "--scene", "sandbox", "--screenshot", shot, "--frames", "3" },
                needsWindow: true, timeout: TimeSpan.FromSeconds(60));
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
            var img = new CapturedImage(shot);
            // The virtual screen is 1920 × 1080: the square window becomes 1080 × 1080.
            Assert.Equal((1080, 1080), (img.Width, img.Height));
            // The message must appear exactly once; a repeat on later frames or resizes fails the
            // test too.
            Assert.Single(run.StdErr.Split('\n'), l => l.Contains("does not fit the 1920x1080 display"));
        }
        finally { Directory.Delete(temp, true); }
    }
}

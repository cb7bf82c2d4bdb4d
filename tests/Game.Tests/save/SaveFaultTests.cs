/*
 * Runs the save store against real files, links, pipes and folders placed at the save path, then
 * checks both the player's notice and what is left on disk. Most cases are rows of a table: a step
 * prepares the path, one shared test loads and writes the save, and a last step inspects the
 * result. The remaining tests cover a save locked during loading, a save reached through a link,
 * and a write that fails after a good load. The path must be prepared before the store loads it,
 * since loading decides whether the session may save.
 */
using System.Text;
using Game.Core;
using Game.Save;
using Mono.Unix.Native;

namespace Game.Tests.Save;

/// <summary>
/// Saves a player can end up with (a sync program holding the file, a link left by a restore, a
/// damaged copy): what the player is told and what the file holds after the game has run on and
/// tried to save.
/// </summary>
public class SaveFaultTests
{
    /// <summary>
    /// Inside this class the plain name File means this string, so calls to the framework's file
    /// class are written out as System.IO.File.
    /// </summary>
    private static readonly string File = AppConst.GameGlobalFile;
    private static readonly byte[] Bom = { 0xEF, 0xBB, 0xBF };

    /// <summary>
    /// The save format: a three-byte UTF-8 mark, then the JSON as Base64 text. The JSON holds two
    /// parallel lists, where keys[i] belongs to values[i].
    /// </summary>
    private static byte[] Encode(string json) => Bom.Concat(Encoding.UTF8.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(json)))).ToArray();

    /// <summary>
    /// Skips the three mark bytes, which are not Base64, and undoes the encoding. The mark is not
    /// checked, so a file written without it would lose its first three characters here.
    /// </summary>
    private static string Decode(byte[] bytes) => Encoding.UTF8.GetString(Convert.FromBase64String(Encoding.ASCII.GetString(bytes[3..])));

    /// <summary>
    /// These four are fragments searched for within the notice, so the rest of its wording may
    /// change freely, but these words must match what the game says.
    /// </summary>
    private const string Unreadable = "could not be read, so this session will not be saved";
    private const string Repaired = "damaged and has been repaired";
    private const string Afresh = "damaged beyond repair, so the game starts afresh";
    private const string NotCopied = "could not be copied aside";

    /// <summary>One fault: how the folder is prepared, what the player is told, whether the
    /// session's writes reach the disk, and what the save path holds at the end.</summary>
    private sealed record Fault(Action<string> Prepare, string Notice, bool Saves, Action<string> Afterwards);

    private static void Link(string path, string target) => System.IO.File.CreateSymbolicLink(path, target);

    /// <summary>
    /// Uses lstat, which looks at the path itself and does not follow a link. The mask drops the
    /// permission bits, leaving a value that can be compared with a single file type.
    /// </summary>
    private static FilePermissions TypeOf(string path)
    {
        Assert.Equal(0, Syscall.lstat(path, out var st));
        return st.st_mode & FilePermissions.S_IFMT;
    }

    /// <summary>
    /// LevelNow stands here with both 2 and 3. The test later writes 5 over it, so the final file
    /// shows that one entry remains but not which of the two the repair kept.
    /// </summary>
    private static readonly byte[] DuplicateKey = Encode("{\"keys\":[\"LevelNow\",\"Shake\",\"LevelNow\"],\"values\":[\"2\",\"False\",\"3\"]}");
    /// <summary>
    /// The key 7 is a number, not text. The repair drops it together with its value x, and the
    /// pairs on either side stay matched.
    /// </summary>
    private static readonly byte[] NonTextKey = Encode("{\"keys\":[\"LevelNow\",7,\"Shake\"],\"values\":[\"3\",\"x\",\"False\"]}");
    private static readonly byte[] NotASave = Encoding.ASCII.GetBytes("this is not a save file");
    /// <summary>
    /// 17,825,792 bytes. The game must refuse the file for the session and leave its length
    /// unchanged.
    /// </summary>
    private static readonly byte[] Oversized = new byte[17 * 1024 * 1024];
    /// <summary>
    /// What both repairable saves hold after the test has set LevelNow to 5: the keys keep their
    /// order and Shake keeps its value.
    /// </summary>
    private const string Mended = "{\"keys\":[\"LevelNow\",\"Shake\"],\"values\":[\"5\",\"False\"]}";

    private static readonly Dictionary<string, Fault> Faults = new()
    {
        ["link to nothing"] = new(p => Link(p, p + "-gone"), Unreadable, false,
            p => Assert.Equal(p + "-gone", new FileInfo(p).LinkTarget)),
        ["pipe"] = new(p => Assert.Equal(0, Syscall.mkfifo(p, FilePermissions.DEFFILEMODE)), Unreadable, false,
            p => Assert.Equal(FilePermissions.S_IFIFO, TypeOf(p))),
        // A private copy of /dev/zero, so a fault in the writer can never replace the real one.
        ["link to an endless device"] = new(p =>
        {
            // Creating a device node normally needs elevated rights; without them mknod returns an
            // error and this case fails here, before the game is involved.
            Assert.Equal(0, Syscall.mknod(p + "-zero", FilePermissions.S_IFCHR | FilePermissions.DEFFILEMODE, (1 << 8) | 5));
            Link(p, p + "-zero");
        }, Unreadable, false, p =>
        {
            Assert.Equal(p + "-zero", new FileInfo(p).LinkTarget);
            Assert.Equal(FilePermissions.S_IFCHR, TypeOf(p + "-zero"));
        }),
        ["folder named like the save"] = new(p => Directory.CreateDirectory(p), Unreadable, false,
            p => Assert.True(Directory.Exists(p))),
        ["17 MB file"] = new(p => System.IO.File.WriteAllBytes(p, Oversized), Unreadable, false,
            p => Assert.Equal(Oversized.Length, new FileInfo(p).Length)),
        ["key named twice"] = new(p => System.IO.File.WriteAllBytes(p, DuplicateKey), Repaired, true, p =>
        {
            Assert.Equal(Mended, Decode(System.IO.File.ReadAllBytes(p)));
            Assert.Equal(DuplicateKey, System.IO.File.ReadAllBytes(p + ".damaged"));
        }),
        ["key that is not text"] = new(p => System.IO.File.WriteAllBytes(p, NonTextKey), Repaired, true, p =>
        {
            Assert.Equal(Mended, Decode(System.IO.File.ReadAllBytes(p)));
            Assert.Equal(NonTextKey, System.IO.File.ReadAllBytes(p + ".damaged"));
        }),
        ["copy's name taken by a folder"] = new(p =>
        {
            // With the first copy name taken by a folder, the copy must go to the next name,
            // .damaged.2, and the folder must stay.
            Directory.CreateDirectory(p + ".damaged");
            System.IO.File.WriteAllBytes(p, DuplicateKey);
        }, Repaired, true, p =>
        {
            Assert.True(Directory.Exists(p + ".damaged"));
            Assert.Equal(DuplicateKey, System.IO.File.ReadAllBytes(p + ".damaged.2"));
            Assert.Equal(Mended, Decode(System.IO.File.ReadAllBytes(p)));
        }),
        ["every copy name taken"] = new(p =>
        {
            Directory.CreateDirectory(p + ".damaged");
            // Together with the plain .damaged folder this takes 100 names, the numbered ones
            // running from 2 to 100. With no copy of the damaged bytes possible, the game must not
            // save over them, so the session stays unsaved.
            for (int i = 2; i <= 100; i++) Directory.CreateDirectory($"{p}.damaged.{i}");
            System.IO.File.WriteAllBytes(p, DuplicateKey);
        }, NotCopied, false, p => Assert.Equal(DuplicateKey, System.IO.File.ReadAllBytes(p))),
        ["not a save at all"] = new(p => System.IO.File.WriteAllBytes(p, NotASave), Afresh, true, p =>
        {
            Assert.Equal(NotASave, System.IO.File.ReadAllBytes(p + ".damaged"));
            Assert.Equal("{\"keys\":[\"LevelNow\"],\"values\":[\"5\"]}", Decode(System.IO.File.ReadAllBytes(p)));
        }),
    };

    public static TheoryData<string> FaultNames => new(Faults.Keys);

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void A_save_fault_loses_nothing_and_tells_the_player_once(string name)
    {
        var fault = Faults[name];
        using var g = new GameWorld();
        fault.Prepare(g.SavePath);

        // A pipe or an endless device must not hold the start up.
        var load = Task.Run(() => GameDataManager.InitSerializeData(File));
        // Loading runs on another task so that a read which blocks, as on a pipe without a writer,
        // fails the test after five seconds instead of hanging the run.
        Assert.True(load.Wait(TimeSpan.FromSeconds(5)), $"{name}: reading the save did not finish");
        GameDataManager.SetSerializeData(File, AppConst.KeyLevelNow, "5");
        // The same write again gives the game a second chance to raise a notice; the check below
        // allows exactly one.
        GameDataManager.SetSerializeData(File, AppConst.KeyLevelNow, "5");

        var notice = Assert.Single(PlayerNotices.Waiting);
        Assert.Contains(fault.Notice, notice);
        // The notice must also say where the copy lies. A numbered name such as .damaged.2 passes
        // too, because it begins with the same text.
        if (fault.Notice is Repaired or Afresh) Assert.Contains(g.SavePath + ".damaged", notice);
        Assert.Equal(fault.Saves, GameDataManager.IsSaving(File));
        // The value must be readable in memory even in the cases where nothing is written to disk.
        Assert.Equal("5", GameDataManager.GetSerializeData(File, AppConst.KeyLevelNow, ""));
        fault.Afterwards(g.SavePath);
        // No half-finished temporary file may stay beside the save, whether or not the session
        // saved.
        Assert.False(System.IO.File.Exists(g.SavePath + ".tmp"));
        Assert.NotEmpty(g.Errors);
    }

    [Fact]
    public void A_save_held_by_another_program_is_left_alone_and_read_at_the_next_start()
    {
        using var g = new GameWorld();
        var good = Encode("{\"keys\":[\"LevelNow\"],\"values\":[\"4\"]}");
        System.IO.File.WriteAllBytes(g.SavePath, good);
        // While this stream is open with FileShare.None, another attempt to open the file is
        // refused, which is the state the load has to meet. The file can be compared only after
        // the block, once the lock is gone.
        using (new FileStream(g.SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            GameDataManager.InitSerializeData(File);
            Assert.False(GameDataManager.IsSaving(File));
            // This write comes after the failed load and must not reach the disk, where it would
            // replace level 4 with 0.
            GameDataManager.SetSerializeData(File, AppConst.KeyLevelNow, "0");
        }
        Assert.Equal(good, System.IO.File.ReadAllBytes(g.SavePath));
        Assert.Contains(Unreadable, Assert.Single(PlayerNotices.Waiting));

        // The next start, with the other program gone, has the progress back and saves again.
        GameDataManager.ResetSaveStore();
        GameDataManager.InitSerializeData(File);
        Assert.Equal("4", GameDataManager.GetSerializeData(File, AppConst.KeyLevelNow, ""));
        Assert.True(GameDataManager.IsSaving(File));
    }

    [Fact]
    public void A_linked_save_is_written_where_the_link_points()
    {
        using var g = new GameWorld();
        var synced = Directory.CreateDirectory(Path.Combine(g.DataFolder, "synced")).FullName;
        var real = Path.Combine(synced, "GameGlobal");
        System.IO.File.WriteAllBytes(real, Encode("{\"keys\":[\"Shake\"],\"values\":[\"False\"]}"));
        Link(g.SavePath, real);
        GameDataManager.InitSerializeData(File);
        GameDataManager.SetSerializeData(File, AppConst.KeyLevelNow, "2");
        // The path must still be a link after the write; replacing it with a plain file would cut
        // the save off from the synced folder.
        Assert.Equal(real, new FileInfo(g.SavePath).LinkTarget);
        Assert.Equal("{\"keys\":[\"Shake\",\"LevelNow\"],\"values\":[\"False\",\"2\"]}", Decode(System.IO.File.ReadAllBytes(real)));
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void A_write_that_fails_is_logged_and_the_value_lives_on_in_memory()
    {
        using var g = new GameWorld();
        GameDataManager.InitSerializeData(File);
        Directory.CreateDirectory(g.SavePath + ".tmp"); // the temporary file cannot be made
        GameDataManager.SetSerializeData(File, AppConst.KeyLevelNow, "1");
        Assert.Single(g.Errors);
        Assert.Equal("1", GameDataManager.GetSerializeData(File, AppConst.KeyLevelNow, ""));
        Directory.Delete(g.SavePath + ".tmp");
        // The obstacle is gone, so this write succeeds and carries LevelNow along with Shake: the
        // value whose own write failed reaches the disk with the next one.
        GameDataManager.SetSerializeData(File, AppConst.KeyShake, "True");
        Assert.Equal("{\"keys\":[\"LevelNow\",\"Shake\"],\"values\":[\"1\",\"True\"]}", Decode(System.IO.File.ReadAllBytes(g.SavePath)));
    }
}

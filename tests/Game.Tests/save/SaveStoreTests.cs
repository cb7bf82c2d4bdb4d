/*
 * Drives the save store through GameDataManager and compares what reaches the disk, byte for byte
 * or as decoded JSON. A test opens a GameWorld, loads the save with InitSerializeData, changes or
 * reads keys, then inspects the file at SavePath. The load has to come first, because sets and
 * removes on a name that was not loaded are dropped. Encode and DecodeFile build and undo the file
 * format by hand with the platform's own encoders, so a change of format in FileManager shows up
 * as a failure here.
 */
using System.Text;
using Game.Core;
using Game.Save;

namespace Game.Tests.Save;

public class SaveStoreTests
{
    /// <summary>
    /// This name hides System.IO.File inside the class, which is why the disk calls below carry
    /// their full namespace.
    /// </summary>
    private static readonly string File = AppConst.GameGlobalFile;

    /// <summary>
    /// The on-disk form is the three-byte UTF-8 mark followed by the Base64 text of the UTF-8 JSON.
    /// </summary>
    private static byte[] Encode(string json) =>
        new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Encoding.UTF8.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(json)))).ToArray();

    /// <summary>
    /// Insists on the mark before decoding, so a write that drops it fails here even though the
    /// loader accepts files without one.
    /// </summary>
    private static string DecodeFile(string path)
    {
        var bytes = System.IO.File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        return Encoding.UTF8.GetString(Convert.FromBase64String(Encoding.ASCII.GetString(bytes[3..])));
    }

    [Fact]
    public void Writes_are_byte_exact_and_a_rewritten_key_keeps_its_place()
    {
        using var g = new GameWorld();
        GameDataManager.InitSerializeData(File);
        GameDataManager.SetSerializeData(File, "L0H0", "True");
        GameDataManager.SetSerializeData(File, "Shake", "False");
        // Setting L0H0 again must leave it at index 0. A store that removed and appended would
        // give Shake first, and the byte comparison would fail.
        GameDataManager.SetSerializeData(File, "L0H0", "True");
        var json = "{\"keys\":[\"L0H0\",\"Shake\"],\"values\":[\"True\",\"False\"]}";
        Assert.Equal(Encode(json), System.IO.File.ReadAllBytes(g.SavePath));
        Assert.False(System.IO.File.Exists(g.SavePath + ".tmp"));
    }

    [Fact]
    public void Defaults_apply_only_to_absent_keys()
    {
        using var g = new GameWorld();
        Assert.Equal("1", GameDataManager.GetSerializeData(File, "SoundBGM", "1")); // not loaded yet
        GameDataManager.InitSerializeData(File);
        Assert.Equal("1", GameDataManager.GetSerializeData(File, "SoundBGM", "1"));
        GameDataManager.SetSerializeData(File, "SoundBGM", "0");
        Assert.Equal("0", GameDataManager.GetSerializeData(File, "SoundBGM", "1"));
        Assert.Equal("{\"keys\":[\"SoundBGM\"],\"values\":[\"0\"]}", DecodeFile(g.SavePath));
        GameDataManager.SetSerializeData(File, "Empty", "");
        Assert.Equal("", GameDataManager.GetSerializeData(File, "Empty", "x"));
    }

    [Fact]
    public void Writes_to_a_file_never_loaded_do_nothing()
    {
        // "Other" is not passed to InitSerializeData, so neither call may create a file for it.
        using var g = new GameWorld();
        GameDataManager.SetSerializeData("Other", "a", "b");
        GameDataManager.RemoveSerializeData("Other", "a");
        Assert.False(System.IO.File.Exists(Path.Combine(g.DataFolder, "Other")));
    }

    /// <summary>
    /// Keys and values are paired by index up to the shorter list: three keys with two values give
    /// a=1 and b=2 and leave c absent, and a surplus value is ignored. The last row has no mark in
    /// front.
    /// </summary>
    public static TheoryData<byte[], string[]> ReadCases => new()
    {
        { Array.Empty<byte>(), Array.Empty<string>() },
        { new byte[] { 0xEF, 0xBB, 0xBF }, Array.Empty<string>() },
        { Encode("{\"keys\":[\"a\",\"b\",\"c\"],\"values\":[\"1\",\"2\"]}"), new[] { "a=1", "b=2" } },
        { Encode("{\"keys\":[\"a\"],\"values\":[\"1\",\"2\"]}"), new[] { "a=1" } },
        { Encoding.UTF8.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"keys\":[\"x\"],\"values\":[\"y\"]}"))), new[] { "x=y" } },
    };

    [Theory]
    [MemberData(nameof(ReadCases))]
    public void Reads_tolerate_empty_files_a_missing_mark_and_uneven_lists(byte[] content, string[] expected)
    {
        using var g = new GameWorld();
        System.IO.File.WriteAllBytes(g.SavePath, content);
        GameDataManager.InitSerializeData(File);
        foreach (var pair in expected)
        {
            var (k, v) = (pair.Split('=')[0], pair.Split('=')[1]);
            Assert.Equal(v, GameDataManager.GetSerializeData(File, k, "?"));
        }
        // "c" is the key left without a value in the uneven row and is absent from the others, so
        // one check fits all the rows.
        Assert.Equal("?", GameDataManager.GetSerializeData(File, "c", "?"));
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void A_crash_between_the_temporary_write_and_the_rename_leaves_the_old_file_intact()
    {
        using var g = new GameWorld();
        GameDataManager.InitSerializeData(File);
        GameDataManager.SetSerializeData(File, "LevelNow", "3");
        var before = System.IO.File.ReadAllBytes(g.SavePath);
        FileManager.BeforeRenameForTests = _ => throw new IOException("power cut");
        // The hook is static, so it is cleared even if the set throws; otherwise later saves would
        // fail too. The set itself must return normally, with the exception ending up in g.Errors.
        try
        {
            GameDataManager.SetSerializeData(File, "LevelNow", "4");
        }
        finally { FileManager.BeforeRenameForTests = null; }
        Assert.Equal(before, System.IO.File.ReadAllBytes(g.SavePath));
        Assert.Contains(g.Errors, e => e.Contains("power cut"));
        // The value lives on in memory and the next good write carries it.
        Assert.Equal("4", GameDataManager.GetSerializeData(File, "LevelNow", ""));
        GameDataManager.SetSerializeData(File, "Shake", "True");
        Assert.Equal("{\"keys\":[\"LevelNow\",\"Shake\"],\"values\":[\"4\",\"True\"]}", DecodeFile(g.SavePath));
    }

    /// <summary>
    /// The store starts empty, so the file can only come from the remove call, which writes two
    /// empty lists.
    /// </summary>
    [Fact]
    public void Removing_a_key_rewrites_the_file_even_when_absent()
    {
        using var g = new GameWorld();
        GameDataManager.InitSerializeData(File);
        GameDataManager.RemoveSerializeData(File, "nothing");
        Assert.Equal("{\"keys\":[],\"values\":[]}", DecodeFile(g.SavePath));
    }
}

using System.Text;
using Game.Platform;

namespace Game.Save;

/// <summary>
/// Reads and writes the save files in the persistent data folder as a UTF-8 byte-order mark
/// followed by the Base64 of the UTF-8 document. Writes go through a temporary file that is flushed
/// to disk and renamed over the old one, so a crash mid-write never leaves half a file.
/// </summary>
public static class FileManager
{
    private static readonly byte[] Bom = { 0xEF, 0xBB, 0xBF };

    /// <summary>Where the data folder is; tests and tools may point it elsewhere.</summary>
    public static Func<string>? DataFolderOverride { get; set; }

    public static string DataFolder => DataFolderOverride?.Invoke() ?? GamePlatform.Paths.PersistentDataPath;

    public static string PathOf(string fileName) => Path.Combine(DataFolder, fileName);

    /// <summary>Between writing the temporary file and the rename; tests use it to simulate a crash.</summary>
    internal static Action<string>? BeforeRenameForTests;

    public static bool WriteFile(string fileName, string txt)
    {
        string path = "", tmp = "";
        try
        {
            path = PathOf(fileName);
            tmp = path + ".tmp";
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var payload = Encoding.UTF8.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(txt)));
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(Bom);
                f.Write(payload);
                f.Flush(flushToDisk: true);
            }
            BeforeRenameForTests?.Invoke(tmp);
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            GamePlatform.Log.Error(e.ToString());
            TryDelete(tmp);
            return false;
        }
    }

    /// <summary>The decoded document, or "" when there is no file or it cannot be read.
    /// Throws <see cref="FormatException"/> when the file's text is not Base64 of UTF-8.</summary>
    public static string ReadFile(string fileName)
    {
        string path;
        byte[] bytes;
        try
        {
            path = PathOf(fileName);
            if (!File.Exists(path)) return "";
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            GamePlatform.Log.Error(e.ToString());
            return "";
        }
        var span = bytes.AsSpan();
        if (span.StartsWith(Bom)) span = span[3..];
        var text = new UTF8Encoding(false, true).GetString(span);
        var raw = Convert.FromBase64String(text);
        return new UTF8Encoding(false, true).GetString(raw);
    }

    public static void DeleteFile(string fileName)
    {
        try
        {
            var path = PathOf(fileName);
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e)
        {
            GamePlatform.Log.Error(e.ToString());
        }
    }

    /// <summary>Moves a damaged save aside as "name.damaged" (or "name.damaged.2", … so an older
    /// damaged copy is never overwritten). Returns the new path, or null if it could not be moved.</summary>
    public static string? MoveAside(string fileName)
    {
        try
        {
            var path = PathOf(fileName);
            var target = path + ".damaged";
            for (int i = 2; File.Exists(target); i++) target = $"{path}.damaged.{i}";
            File.Move(path, target);
            return target;
        }
        catch (Exception e)
        {
            GamePlatform.Log.Error(e.ToString());
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try { if (path.Length > 0 && File.Exists(path)) File.Delete(path); }
        catch { /* the next write replaces it anyway */ }
    }
}

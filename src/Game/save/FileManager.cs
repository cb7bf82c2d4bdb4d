using System.Text;
using Game.Platform;

namespace Game.Save;

/// <summary>
/// Reads and writes the save files in the persistent data folder as a UTF-8 byte-order mark
/// followed by the Base64 of the UTF-8 document. Writes go through a temporary file that is flushed
/// to disk and renamed over the old one (then the folder is flushed), so a crash or a power cut
/// mid-write never leaves half a file.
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
        string tmp = "";
        try
        {
            var target = SaveFileAccess.WriteTarget(PathOf(fileName));
            if (!SaveFileAccess.IsReplaceable(target))
                throw new IOException($"'{target}' is not a file, so the save is not written there");
            var folder = Path.GetDirectoryName(target)!;
            tmp = target + ".tmp";
            Directory.CreateDirectory(folder);
            var payload = Encoding.UTF8.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(txt)));
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(Bom);
                f.Write(payload);
                f.Flush(flushToDisk: true);
            }
            BeforeRenameForTests?.Invoke(tmp);
            File.Move(tmp, target, overwrite: true);
            SaveFileAccess.FlushFolder(folder);
            return true;
        }
        catch (Exception e)
        {
            GamePlatform.Log.Error(e.ToString());
            TryDelete(tmp);
            return false;
        }
    }

    /// <summary>The decoded document; "" when there is no file or it cannot be read or decoded
    /// (logged). The save store reads through <see cref="ReadSave"/>, which tells these apart.</summary>
    public static string ReadFile(string fileName)
    {
        var read = ReadSave(fileName);
        if (read.Status != SaveReadStatus.Read) return "";
        try
        {
            return Decode(read.Bytes);
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException)
        {
            GamePlatform.Log.Error(e.ToString());
            return "";
        }
    }

    /// <summary>The raw bytes of a save file, or why there are none.</summary>
    public static SaveRead ReadSave(string fileName)
    {
        try
        {
            return SaveFileAccess.Read(PathOf(fileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return SaveRead.Unreadable(e.Message);
        }
    }

    /// <summary>The document inside a save file's bytes. Throws <see cref="FormatException"/> or
    /// <see cref="DecoderFallbackException"/> when they are not Base64 of UTF-8.</summary>
    public static string Decode(byte[] bytes)
    {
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

    /// <summary>Copies a damaged save to "name.damaged" (or the first free "name.damaged.2", … so
    /// nothing there, file or folder, is ever overwritten) and flushes the copy. The original stays
    /// where it is until a good save replaces it. Returns the copy's path, or null (logged).</summary>
    public static string? KeepDamagedCopy(string fileName)
    {
        try
        {
            var path = PathOf(fileName);
            for (int i = 1; i <= 100; i++)
            {
                var copy = i == 1 ? path + ".damaged" : $"{path}.damaged.{i}";
                if (SaveFileAccess.IsTaken(copy)) continue;
                File.Copy(path, copy, overwrite: false);
                using (var f = new FileStream(copy, FileMode.Open, FileAccess.ReadWrite)) f.Flush(flushToDisk: true);
                SaveFileAccess.FlushFolder(Path.GetDirectoryName(copy)!);
                return copy;
            }
            GamePlatform.Log.Error($"The damaged save \"{path}\" cannot be kept aside: every name for its copy is taken");
        }
        catch (Exception e)
        {
            GamePlatform.Log.Error(e.ToString());
        }
        return null;
    }

    private static void TryDelete(string path)
    {
        try { if (path.Length > 0 && File.Exists(path)) File.Delete(path); }
        catch { /* the next write replaces it anyway */ }
    }
}

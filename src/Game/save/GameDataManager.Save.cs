using Game.Core;
using Game.Platform;

namespace Game.Save;

/// <summary>
/// The save store: one flat text dictionary per save file, rewritten on every change. A save that
/// is there but cannot be read is never written over: the session runs on without saving and the
/// next start reads it again. A damaged save keeps every pair that still reads.
/// </summary>
public static partial class GameDataManager
{
    private static readonly Dictionary<string, OrderedDictionary<string, string>> m_SerializeDataes = new();

    /// <summary>Files that this session must not write (they could not be read, or could not be
    /// kept aside when damaged).</summary>
    private static readonly HashSet<string> m_NotSaved = new();

    /// <summary>Whether changes to this file reach the disk in this session.</summary>
    public static bool IsSaving(string fileName) => m_SerializeDataes.ContainsKey(fileName) && !m_NotSaved.Contains(fileName);

    /// <summary>Stops writing this file for the rest of the session (its folder cannot be used).</summary>
    public static void StopSaving(string fileName) => m_NotSaved.Add(fileName);

    /// <summary>Loads one save file into memory, once.</summary>
    public static void InitSerializeData(string fileName)
    {
        if (m_SerializeDataes.ContainsKey(fileName)) return;
        var read = FileManager.ReadSave(fileName);
        switch (read.Status)
        {
            case SaveReadStatus.Missing:
                m_SerializeDataes[fileName] = new();
                return;
            case SaveReadStatus.Unreadable:
                m_SerializeDataes[fileName] = new();
                m_NotSaved.Add(fileName);
                GamePlatform.Log.Error($"The save file \"{FileManager.PathOf(fileName)}\" cannot be read ({read.Reason}); " +
                                       "this session is not saved and the file is left as it is");
                PlayerNotices.Post("Your saved progress could not be read, so this session will not be saved. " +
                                   "It will be read again next time the game starts.");
                return;
        }
        m_SerializeDataes[fileName] = Decode(fileName, read.Bytes);
    }

    private static OrderedDictionary<string, string> Decode(string fileName, byte[] bytes)
    {
        List<string> repairs;
        SerializationDictionary? readable;
        try
        {
            var text = FileManager.Decode(bytes);
            if (text.Length == 0) return new();
            readable = SerializationDictionary.FromJson(text, out repairs);
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or System.Text.DecoderFallbackException)
        {
            readable = null;
            repairs = new List<string> { e.Message };
        }
        if (repairs.Count == 0) return readable!.ToDictionary();
        var what = string.Join("; ", repairs);
        if (m_NotSaved.Contains(fileName))
        {
            // Nothing is written this session (the folder cannot be): the damaged file stays as it is.
            GamePlatform.Log.Error($"The save file \"{FileManager.PathOf(fileName)}\" is damaged ({what}); every readable pair is used and the file is left as it is");
            return readable?.ToDictionary() ?? new();
        }

        var copy = FileManager.KeepDamagedCopy(fileName);
        if (copy == null)
        {
            // Without a copy the damaged original is the only record of the progress: leave it be.
            m_NotSaved.Add(fileName);
            GamePlatform.Log.Error($"The save file \"{FileManager.PathOf(fileName)}\" is damaged ({what}) and cannot be kept aside; " +
                                   "it is left as it is and this session is not saved");
            PlayerNotices.Post("Your saved progress is damaged and could not be copied aside, so it is left as it is " +
                               "and this session will not be saved.");
            return readable?.ToDictionary() ?? new();
        }
        if (readable == null)
        {
            GamePlatform.Log.Error($"The save file \"{FileManager.PathOf(fileName)}\" is damaged ({what}); it was kept as \"{copy}\" and the game starts afresh");
            PlayerNotices.Post($"Your saved progress was damaged beyond repair, so the game starts afresh. The damaged file is kept as\n{copy}");
            return new();
        }
        var dict = readable.ToDictionary();
        GamePlatform.Log.Error($"The save file \"{FileManager.PathOf(fileName)}\" was damaged ({what}); every readable pair was kept and the damaged file was kept as \"{copy}\"");
        PlayerNotices.Post($"Your saved progress was damaged and has been repaired. The damaged file is kept as\n{copy}");
        Write(fileName, dict);
        return dict;
    }

    public static string GetSerializeData(string fileName, string key, string defaultValue)
    {
        if (!m_SerializeDataes.TryGetValue(fileName, out var dict)) return defaultValue;
        return dict.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public static void SetSerializeData(string fileName, string key, string value)
    {
        if (!m_SerializeDataes.TryGetValue(fileName, out var dict)) return;
        dict[key] = value;
        Write(fileName, dict);
    }

    public static void RemoveSerializeData(string fileName, string key)
    {
        if (!m_SerializeDataes.TryGetValue(fileName, out var dict)) return;
        dict.Remove(key);
        Write(fileName, dict);
    }

    private static void Write(string fileName, OrderedDictionary<string, string> dict)
    {
        if (m_NotSaved.Contains(fileName)) return;
        FileManager.WriteFile(fileName, new SerializationDictionary(dict).ToJson());
    }

    /// <summary>Forgets every loaded save file (a new game session in tests).</summary>
    internal static void ResetSaveStore()
    {
        m_SerializeDataes.Clear();
        m_NotSaved.Clear();
    }
}

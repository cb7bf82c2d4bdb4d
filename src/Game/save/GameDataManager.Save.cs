using Game.Platform;

namespace Game.Save;

/// <summary>The save store: one flat text dictionary per save file, rewritten on every change.</summary>
public static partial class GameDataManager
{
    private static readonly Dictionary<string, OrderedDictionary<string, string>> m_SerializeDataes = new();

    /// <summary>Loads one save file into memory, once. A file that cannot be decoded is logged, kept
    /// aside as "&lt;name&gt;.damaged" and the store starts empty.</summary>
    public static void InitSerializeData(string fileName)
    {
        if (m_SerializeDataes.ContainsKey(fileName)) return;
        OrderedDictionary<string, string> dict;
        try
        {
            var text = FileManager.ReadFile(fileName);
            dict = text.Length == 0 ? new() : SerializationDictionary.FromJson(text).ToDictionary();
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or System.Text.DecoderFallbackException)
        {
            var moved = FileManager.MoveAside(fileName);
            GamePlatform.Log.Error($"The save file \"{fileName}\" is damaged ({e.Message}); " +
                                   (moved != null ? $"it was kept as \"{Path.GetFileName(moved)}\" and " : "") +
                                   "the game starts with an empty store.");
            dict = new();
        }
        m_SerializeDataes[fileName] = dict;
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

    private static void Write(string fileName, OrderedDictionary<string, string> dict) =>
        FileManager.WriteFile(fileName, new SerializationDictionary(dict).ToJson());

    /// <summary>Forgets every loaded save file (a new game session in tests).</summary>
    internal static void ResetSaveStore() => m_SerializeDataes.Clear();
}

using Game.Assets;
using Game.Core;
using Game.Platform;
using Game.Save;

namespace Game.I18n;

/// <summary>Every text the player reads, in the current language column (1 Simplified Chinese,
/// 2 English, 3 Japanese, 4 Korean, 5 Spanish, 6 Portuguese (Brazil), 7 Russian).</summary>
public sealed class LanguageManager
{
    public const int ColumnCount = 7;

    private static LanguageManager? _instance;

    public static LanguageManager Instance => _instance ??= new LanguageManager();

    private readonly Dictionary<string, string> m_LanguageDic = new(StringComparer.Ordinal);

    /// <summary>The current language column, 1..7 once initialised.</summary>
    public int m_LanguageNow { get; private set; }

    /// <summary>Raised after the language changed, so open screens can refresh their texts.</summary>
    public event Action? LanguageChanged;

    public void Init()
    {
        var fallback = GetNowLanguage();
        var column = GameDataManager.GetSerializeData(AppConst.GameGlobalFile, AppConst.KeyLanguage, fallback.ToString()).ToInt();
        // A saved column outside 1..7 (a hand-edited or damaged save) would show IDs or blank texts
        // everywhere; the device language is the sensible choice then.
        if (column < 1 || column > ColumnCount)
        {
            if (column != fallback) GamePlatform.Log.Warning($"The saved language column \"{column}\" is not valid; using {fallback}");
            column = fallback;
        }
        InitLanguage(column);
    }

    public void ChangeLanguage()
    {
        int column = m_LanguageNow + 1;
        if (column >= ColumnCount + 1) column = 1;
        m_LanguageNow = column;
        GameDataManager.SetSerializeData(AppConst.GameGlobalFile, AppConst.KeyLanguage, column.ToString());
        InitLanguage(column);
        LanguageChanged?.Invoke();
    }

    /// <summary>The column for the device language: Chinese 1, Japanese 3, Korean 4, otherwise 2.</summary>
    public int GetNowLanguage()
    {
        var lang = GamePlatform.IsBound ? GamePlatform.World.Services.Get<Engine.Device.IDevice>()?.Language : null;
        var primary = (lang ?? "").Split('-', '_')[0].ToLowerInvariant();
        return primary switch
        {
            "zh" => 1,
            "ja" => 3,
            "ko" => 4,
            _ => 2,
        };
    }

    public string GetLanguage(string languageID)
    {
        if (m_LanguageDic.TryGetValue(languageID, out var text)) return text;
        GamePlatform.Log.Error(string.Format("ID = {0} Language Not Found", languageID));
        return "";
    }

    public string GetLanguage(LanguageID languageID) => GetLanguage(((int)languageID).ToString());

    public bool ContainsKey(string languageID) => m_LanguageDic.ContainsKey(languageID);

    private void InitLanguage(int language)
    {
        m_LanguageDic.Clear();
        foreach (var (id, row) in GameDataManager.ReadTable("GameData_Language"))
        {
            if (language < row.Length) m_LanguageDic[id] = row[language];
            else GamePlatform.Log.Error($"The text \"{id}\" has no column {language}");
        }
        m_LanguageNow = language;
    }

    /// <summary>Drops the single instance (a new game session in tests).</summary>
    internal static void Reset() => _instance = null;
}

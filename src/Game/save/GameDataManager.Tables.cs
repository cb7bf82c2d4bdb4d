using Game.Assets;
using Game.Core;
using Game.Platform;

namespace Game.Save;

public static partial class GameDataManager
{
    private static readonly Dictionary<DataFile, Dictionary<string, string[]>> m_Dataes = new();

    /// <summary>Reads the data tables, then loads the save file (the boot calls it once).</summary>
    public static void Init()
    {
        InitDatas();
        InitSerializeData(AppConst.GameGlobalFile);
    }

    private static void InitDatas()
    {
        m_Dataes.Clear();
        foreach (var file in Enum.GetValues<DataFile>())
            m_Dataes[file] = ReadTable("GameData_" + file);
    }

    /// <summary>A table from pack gamedatas as key → row; a missing or damaged table is logged and empty.</summary>
    public static Dictionary<string, string[]> ReadTable(string textAssetName)
    {
        var rows = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var asset = AssetBundleManager.Instance.LoadAsset<Engine.Assets.TextAsset>(AssetBundleNames.gamedatas, textAssetName);
        if (asset == null)
        {
            GamePlatform.Log.Error($"The data table \"{textAssetName}\" is missing from pack gamedatas");
            return rows;
        }
        try
        {
            foreach (var row in GameDatas.Parse(asset.Text).Datas)
            {
                if (row.Data.Count == 0) continue;
                if (!rows.TryAdd(row.Data[0], row.Data.ToArray()))
                    GamePlatform.Log.Error($"The data table \"{textAssetName}\" has the key \"{row.Data[0]}\" twice; the first row is used");
            }
        }
        catch (System.Text.Json.JsonException e)
        {
            GamePlatform.Log.Error($"The data table \"{textAssetName}\" is damaged: {e.Message}");
        }
        return rows;
    }

    /// <summary>The row under <paramref name="key"/>, or null.</summary>
    public static string[]? GetData(DataFile file, string key) =>
        m_Dataes.TryGetValue(file, out var t) && t.TryGetValue(key, out var row) ? row : null;
}

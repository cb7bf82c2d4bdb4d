using System.Text.Json;

namespace Game.Assets;

/// <summary>One row of a data table: its columns as text, column 0 the key.</summary>
public sealed class GameData
{
    public List<string> Data { get; set; } = new();
}

/// <summary>A data table as stored in a text asset: {"Datas":[{"Data":[...]}, ...]}.</summary>
public sealed class GameDatas
{
    public List<GameData> Datas { get; set; } = new();

    public static GameDatas Parse(string json) =>
        JsonSerializer.Deserialize<GameDatas>(json) ?? throw new JsonException("empty data table");
}

/// <summary>The tables the data manager loads, each from the text asset "GameData_" + name.</summary>
public enum DataFile { Items = 0 }

using System.Text.Encodings.Web;
using System.Text.Json;

namespace PackBuilder.Tables;

/// <summary>A data table as the game reads it: {"Datas":[{"Data":["key","col1",...]}, ...]}.</summary>
public sealed record GameDatas(List<GameData> Datas);

/// <summary>One row of a data table; column 0 is the row's key.</summary>
public sealed record GameData(string[] Data);

public static class GameDataJson
{
    // The member names are part of the game's data format, so no naming policy may touch them.
    // Relaxed escaping keeps the seven languages readable (and small) in the pack.
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = null,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Write(IEnumerable<string[]> rows)
    {
        var table = new GameDatas(rows.Select(r => new GameData(r)).ToList());
        return JsonSerializer.Serialize(table, Options);
    }

    public static GameDatas Read(string json) =>
        JsonSerializer.Deserialize<GameDatas>(json, Options) ?? throw new JsonException("empty data table");
}

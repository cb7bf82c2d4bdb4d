using System.Text.Json;
using PackBuilder.Tables;

namespace PackBuilder.Tests;

public sealed class TableFormatTests
{
    [Theory]
    // raw file text, expected rows as "line:cell|cell|..." joined by " / "
    [InlineData("ID\tA\nk1\tv1\nk2\tv2\n", "2:k1|v1 / 3:k2|v2")]
    [InlineData("ID\tA\r\nk1\tv1\r\n", "2:k1|v1")]                       // Windows line ends
    [InlineData("\uFEFFID\tA\nk1\tv1", "2:k1|v1")]                         // BOM, no final newline
    [InlineData("ID\tA\n\nk1\tv1\n   \nk2\tv2\n", "3:k1|v1 / 5:k2|v2")]   // blank lines keep later line numbers true
    [InlineData("ID\tA\tB\nk1\t\tv\n", "2:k1||v")]                         // an empty cell stays a cell
    [InlineData("ID\tA\nk1\tv1\t\n", "2:k1|v1|")]                          // a trailing tab is an extra (empty) column
    [InlineData("ID\tA\nk1\tLine one\\nline two\n", "2:k1|Line one\\nline two")] // backslash-n stays two characters
    [InlineData("ID\tA\nk1\t\"quoted\" text\n", "2:k1|\"quoted\" text")]  // no quoting rules
    public void Tsv_rows_keep_cells_and_line_numbers_as_written(string text, string expected)
    {
        var table = TsvTable.Parse(text);
        Assert.Equal("ID", table.Header[0]);
        Assert.Equal(expected, string.Join(" / ", table.Rows.Select(r => $"{r.Line}:{string.Join("|", r.Cells)}")));
    }

    [Fact]
    public void Data_table_json_has_only_the_Datas_and_Data_members_and_round_trips()
    {
        var rows = new[]
        {
            new[] { "1", "确定", "OK" },
            new[] { "L2H1", "Tap \"here\"\\nthen <b>wait</b>", "Ça va? Ёж" },
        };

        var json = GameDataJson.Write(rows);

        Assert.Equal("""{"Datas":[{"Data":["1","确定","OK"]},{"Data":["L2H1","Tap \"here\"\\nthen <b>wait</b>","Ça va? Ёж"]}]}""", json);
        Assert.Equal(rows, GameDataJson.Read(json).Datas.Select(d => d.Data));
        using var doc = JsonDocument.Parse(json);
        Assert.Equal("Datas", Assert.Single(doc.RootElement.EnumerateObject()).Name);
    }

    [Fact]
    public void An_empty_table_is_an_empty_Datas_array()
    {
        Assert.Equal("""{"Datas":[]}""", GameDataJson.Write(Array.Empty<string[]>()));
    }
}

/*
 * Covers how LanguageManager chooses its text column at start and how it looks texts up. A saved
 * column from 1 to 7 wins; otherwise the device language decides. Boot builds the world with small
 * test tables whose cells read "id:column", so the text returned shows which column it came from.
 */
using Game.Core;
using Game.I18n;
using Game.Save;

namespace Game.Tests.I18n;

public class LanguageManagerTests
{
    private static TestPacks Packs() => new TestPacks()
        .Table("GameData_Items")
        .Table("GameData_Language", TestPacks.LanguageRows("100", "306", "L3Target"));

    private static GameWorld Boot(string language, params (string Key, string Value)[] save)
    {
        var g = new GameWorld(language: language, packs: Packs());
        g.LoadPacks();
        GameDataManager.Init();
        // The order matters: the save must be initialised before values are put in it, and they
        // must be there before LanguageManager.Init chooses the column.
        foreach (var (k, v) in save) GameDataManager.SetSerializeData(AppConst.GameGlobalFile, k, v);
        LanguageManager.Instance.Init();
        return g;
    }

    /// <summary>
    /// The Chinese variants share column 1, while ru-RU and an empty language name land in column 2
    /// just as en-US does.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", 1)]
    [InlineData("zh-TW", 1)]
    [InlineData("zh-Hant", 1)]
    [InlineData("ja-JP", 3)]
    [InlineData("ko-KR", 4)]
    [InlineData("en-US", 2)]
    [InlineData("ru-RU", 2)]
    [InlineData("", 2)]
    public void The_device_language_picks_the_first_column_and_is_not_saved(string device, int column)
    {
        using var g = Boot(device);
        Assert.Equal(column, LanguageManager.Instance.m_LanguageNow);
        Assert.Equal($"306:{column}", LanguageManager.Instance.GetLanguage(LanguageID.GameLevelName));
        // Getting the empty default back shows that nothing was stored, so a later start can
        // follow the device again.
        Assert.Equal("", GameDataManager.GetSerializeData(AppConst.GameGlobalFile, AppConst.KeyLanguage, ""));
    }

    [Fact]
    public void A_saved_column_wins_and_changing_cycles_through_seven_and_saves()
    {
        using var g = Boot("en-US", ("Language", "7"));
        Assert.Equal(7, LanguageManager.Instance.m_LanguageNow);
        // From the last column the cycle wraps to 1, not 0.
        LanguageManager.Instance.ChangeLanguage();
        Assert.Equal(1, LanguageManager.Instance.m_LanguageNow);
        Assert.Equal("1", GameDataManager.GetSerializeData(AppConst.GameGlobalFile, AppConst.KeyLanguage, ""));
        Assert.Equal("L3Target:1", LanguageManager.Instance.GetLanguage("L3Target"));
    }

    /// <summary>
    /// One value is not a number and the others lie outside 1 to 7. The device is Japanese because
    /// its column 3 differs from the general fallback 2, so the result proves that the device was
    /// asked.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("0")]
    [InlineData("9")]
    public void An_invalid_saved_column_falls_back_to_the_device_language(string saved)
    {
        using var g = Boot("ja-JP", ("Language", saved));
        Assert.Equal(3, LanguageManager.Instance.m_LanguageNow);
    }

    [Fact]
    public void A_missing_id_logs_and_gives_empty_text()
    {
        using var g = Boot("en-US");
        Assert.Equal("", LanguageManager.Instance.GetLanguage("abc"));
        Assert.Contains("ID = abc Language Not Found", g.Errors);
        Assert.True(LanguageManager.Instance.ContainsKey("100"));
        Assert.False(LanguageManager.Instance.ContainsKey("abc"));
    }
}

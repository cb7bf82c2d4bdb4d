namespace PackBuilder.Content;

/// <summary>Folder and file names of the content tree and the packs built from it.</summary>
public static class ContentLayout
{
    public const string Prefabs = "prefabs";
    public const string Textures = "textures";
    public const string GeneratedTextures = "textures/generated";
    public const string GameDatas = "gamedatas";
    public const string Sounds = "sounds";
    public const string Fonts = "fonts";
    public const string Others = "others";

    public const string ItemsTable = "gamedatas/Items.tsv";
    public const string LanguageTable = "gamedatas/Language.tsv";

    /// <summary>Text asset names the game asks pack "gamedatas" for.</summary>
    public const string ItemsAsset = "GameData_Items";
    public const string LanguageAsset = "GameData_Language";

    /// <summary>The five packs, in the order the game loads them at start.</summary>
    public static readonly IReadOnlyList<string> PackOrder = new[] { "gamedatas", "textures", "prefabs", "sounds", "others" };

    /// <summary>Fonts the game draws text with, tried in this order for each character.</summary>
    public static readonly IReadOnlyList<string> FontChain = new[]
    {
        "NotoSans-Regular.ttf", "NotoSans-Bold.ttf", "DroidSansFallbackFull.ttf", "NanumGothic.ttf", "NanumGothicBold.ttf",
    };

    /// <summary>Names of the seven text columns of the language table, in column order.</summary>
    public static readonly IReadOnlyList<string> LanguageColumns = new[]
    {
        "Simplified Chinese", "English", "Japanese", "Korean", "Spanish", "Portuguese (Brazil)", "Russian",
    };
}

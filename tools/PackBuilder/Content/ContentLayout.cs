namespace PackBuilder.Content;

/// <summary>Folder and file names of the content tree and the packs built from it.</summary>
public static class ContentLayout
{
    public const string Prefabs = "prefabs";
    public const string Textures = "textures";
    public const string GeneratedTextures = "textures/generated";
    /// <summary>The folder inside a textures/ folder (shared or a level's) for pictures made by tools.</summary>
    public const string Generated = "generated";
    public const string GameDatas = "gamedatas";
    public const string Sounds = "sounds";
    public const string Fonts = "fonts";
    public const string Others = "others";

    /// <summary>Folder of the level folders: levels/L&lt;n&gt;/ holds everything level n owns.</summary>
    public const string Levels = Game.Levels.ContentFiles.Levels;

    /// <summary>The kinds a level folder may hold, in the same form as the shared folders of those names.</summary>
    public static readonly IReadOnlyList<string> LevelKinds = new[] { Prefabs, Textures, GameDatas };

    /// <summary>File names of the two tables inside a gamedatas/ folder (shared or a level's).</summary>
    public const string ItemsFile = "Items.tsv";
    public const string LanguageFile = "Language.tsv";

    public const string ItemsTable = GameDatas + "/" + ItemsFile;
    public const string LanguageTable = GameDatas + "/" + LanguageFile;

    /// <summary>The folder of level <paramref name="level"/>, relative to the content folder.</summary>
    public static string LevelFolder(int level) => Levels + "/L" + level;

    /// <summary>
    /// The path of <paramref name="relativePath"/> inside the <paramref name="kind"/> folder that holds
    /// it, shared ("textures/a/b.svg") or a level's ("levels/L3/textures/a/b.svg"): "a/b.svg"; null
    /// when the file lies in no folder of that kind.
    /// </summary>
    public static string? InsideKind(string relativePath, string kind)
    {
        if (relativePath.StartsWith(kind + "/", StringComparison.Ordinal)) return relativePath[(kind.Length + 1)..];
        if (!relativePath.StartsWith(Levels + "/", StringComparison.Ordinal)) return null;
        int slash = relativePath.IndexOf('/', Levels.Length + 1);
        if (slash < 0 || LevelNumber(relativePath[(Levels.Length + 1)..slash]) == null) return null;
        var rest = relativePath[(slash + 1)..];
        return rest.StartsWith(kind + "/", StringComparison.Ordinal) ? rest[(kind.Length + 1)..] : null;
    }

    /// <summary>The level number of a level folder's name ("L12" gives 12); null for any other name, "L012" included.</summary>
    public static int? LevelNumber(string folderName) => Game.Levels.ContentFiles.LevelNumber(folderName);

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

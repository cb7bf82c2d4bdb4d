using System.Text;
using Engine.Assets;
using PackBuilder.Content;
using PackBuilder.Fonts;
using PackBuilder.Problems;
using PackBuilder.Tables;

namespace PackBuilder.Packs;

/// <summary>
/// Pack "gamedatas": the Items and Language tables as JSON text assets, each made of the shared
/// gamedatas/ table followed by the level folders' tables in level order.
/// </summary>
public sealed class GameDatasStep : IPackStep
{
    private readonly ContentTree _tree;
    private readonly IReadOnlySet<string> _spriteNames;
    private readonly IReadOnlyList<InputFile> _fonts;

    public GameDatasStep(ContentTree tree, IReadOnlySet<string> spriteNames)
    {
        _tree = tree;
        _spriteNames = spriteNames;
        var fontFiles = tree.Files(ContentLayout.Fonts);
        _fonts = ContentLayout.FontChain
            .Select(name => fontFiles.FirstOrDefault(f => Path.GetFileName(f.RelativePath) == name))
            .OfType<InputFile>()
            .ToList();
        Inputs = tree.FilesOfKind(ContentLayout.GameDatas).Concat(_fonts).ToList();
        // Items name pictures, so a sprite that appears or goes away re-checks the tables.
        ExtraKey = string.Join("\n", spriteNames.Order(StringComparer.Ordinal));
    }

    public string PackName => "gamedatas";

    public IReadOnlyList<InputFile> Inputs { get; }

    public string ExtraKey { get; }

    public IReadOnlyList<PackAsset> Prepare(PackContext context)
    {
        var problems = context.Problems;
        var assets = new List<PackAsset>();
        var items = ReadTable(ContentLayout.ItemsFile, problems);
        if (items != null)
        {
            var rows = ItemsTable.Check(items, _spriteNames, problems);
            assets.Add(TextAsset(ContentLayout.ItemsAsset, GameDataJson.Write(rows)));
        }

        var language = ReadTable(ContentLayout.LanguageFile, problems);
        if (language != null)
        {
            using var chain = OpenFontChain(problems);
            var rows = LanguageTable.Check(language, chain, problems);
            assets.Add(TextAsset(ContentLayout.LanguageAsset, GameDataJson.Write(rows)));
        }
        return assets;
    }

    /// <summary>The shared table and every level's; null when the shared one, which holds the header every level follows, is missing.</summary>
    private List<TableFile>? ReadTable(string fileName, ProblemLog problems)
    {
        string shared = ContentLayout.GameDatas + "/" + fileName;
        if (_tree.File(shared) == null)
        {
            problems.Error(shared, null, "table is missing");
            return null;
        }
        return _tree.Tables(fileName).Select(f => new TableFile(f.RelativePath, TsvTable.Read(f.FullPath))).ToList();
    }

    private FontChain? OpenFontChain(ProblemLog problems)
    {
        if (_fonts.Count == 0)
        {
            problems.Warning(ContentLayout.Fonts, null, "no fonts of the chain found; the character check of the Language table is skipped");
            return null;
        }
        if (_fonts.Count < ContentLayout.FontChain.Count)
        {
            var missing = ContentLayout.FontChain.Where(n => _fonts.All(f => Path.GetFileName(f.RelativePath) != n));
            problems.Warning(ContentLayout.Fonts, null, $"font chain is incomplete, missing {string.Join(", ", missing)}; checking characters against the others");
        }
        var readable = new List<string>();
        foreach (var font in _fonts)
        {
            if (FontChain.CanRead(font.FullPath)) readable.Add(font.FullPath);
            else problems.Error(font.RelativePath, null, $"font '{Path.GetFileName(font.RelativePath)}' cannot be read");
        }
        // The unreadable fonts already fail the build; checking against nothing would only bury that under noise.
        return readable.Count == 0 ? null : new FontChain(readable);
    }

    private static PackAsset TextAsset(string name, string json) =>
        new(name, AssetKind.TextAsset, ".json", Encoding.UTF8.GetBytes(json));
}

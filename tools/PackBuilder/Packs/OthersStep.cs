using Engine.Assets;
using PackBuilder.Content;
using PackBuilder.Problems;

namespace PackBuilder.Packs;

/// <summary>
/// Pack "others": every file under others/ as a text asset, named by its path inside others/
/// without extension (the game asks this pack for nothing by name).
/// </summary>
public sealed class OthersStep : IPackStep
{
    public OthersStep(ContentTree tree)
    {
        Inputs = tree.Files(ContentLayout.Others);
    }

    public string PackName => "others";

    public IReadOnlyList<InputFile> Inputs { get; }

    public string ExtraKey => "";

    public IReadOnlyList<PackAsset> Prepare(PackContext context)
    {
        var problems = context.Problems;
        var assets = new List<PackAsset>();
        var byName = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Inputs)
        {
            var inside = file.RelativePath[(ContentLayout.Others.Length + 1)..];
            var name = Path.ChangeExtension(inside, null).Replace('\\', '/');
            if (byName.TryGetValue(name, out var first))
            {
                problems.Error(file.RelativePath, null, $"asset name '{name}' is also used by {first}");
                continue;
            }
            byName.Add(name, file.RelativePath);
            assets.Add(new PackAsset(name, AssetKind.TextAsset, Path.GetExtension(inside), File.ReadAllBytes(file.FullPath)));
        }
        return assets;
    }
}

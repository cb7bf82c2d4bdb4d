using PackBuilder.Content;
using PackBuilder.Problems;

namespace PackBuilder.Textures;

/// <summary>
/// The sprites of the content tree (textures/ and every level's textures/), found from file names alone (cheap enough to run on every
/// build, even when nothing changed). A sprite's name is its file name without extension and must
/// be unique across all sub-folders, since the game asks for pictures by name only.
/// </summary>
public sealed class SpriteCatalog
{
    private static readonly HashSet<string> NotesExtensions = new(StringComparer.OrdinalIgnoreCase) { ".md", ".txt" };

    private SpriteCatalog(List<SpriteSource> sources, HashSet<string> names)
    {
        Sources = sources;
        Names = names;
    }

    public IReadOnlyList<SpriteSource> Sources { get; }

    public IReadOnlySet<string> Names { get; }

    public static SpriteCatalog Scan(IReadOnlyList<InputFile> files, ProblemLog problems)
    {
        var sources = new List<SpriteSource>();
        var byName = new Dictionary<string, InputFile>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            SpriteSourceKind kind;
            switch (file.Extension)
            {
                case ".svg":
                    kind = SpriteSourceKind.Svg;
                    break;
                case ".png" when IsGenerated(file):
                    kind = SpriteSourceKind.Png;
                    break;
                case ".json" when IsPictureText(file):
                    continue; // the texts of a generated picture, packed beside it as a text asset
                case ".png":
                    problems.Error(file.RelativePath, null, $"PNG picture '{file.Name}' is outside {ContentLayout.GeneratedTextures}/ and a level's {ContentLayout.GeneratedTextures}/; draw art as SVG, only generated pictures are PNG");
                    continue;
                default:
                    if (!NotesExtensions.Contains(file.Extension))
                        problems.Warning(file.RelativePath, null, "not a picture (SVG, or PNG under a textures/generated/ folder); left out of the pack");
                    continue;
            }
            if (byName.TryGetValue(file.Name, out var first))
            {
                problems.Error(file.RelativePath, null, $"sprite name '{file.Name}' is also used by {first.RelativePath}; sprite names must be unique across folders");
                continue;
            }
            byName.Add(file.Name, file);
            sources.Add(new SpriteSource(file.Name, kind, file));
        }
        return new SpriteCatalog(sources, new HashSet<string>(byName.Keys, StringComparer.Ordinal));
    }

    /// <summary>Under generated/ of textures/ or of a level's textures/.</summary>
    private static bool IsGenerated(InputFile file) =>
        ContentLayout.InsideKind(file.RelativePath, ContentLayout.Textures)?.StartsWith(ContentLayout.Generated + "/", StringComparison.Ordinal) == true;

    /// <summary>A generated picture's texts: "L3H1.json" beside "L3H1.png".</summary>
    public static bool IsPictureText(InputFile file) =>
        file.Extension == ".json" && IsGenerated(file);
}

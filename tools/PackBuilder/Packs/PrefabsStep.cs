/*
 * Builds the template assets in two passes: the first filters the inputs, rejects repeated names
 * and reads the texts, the second checks each text and emits it. The split lets the optional
 * validator see the whole set through its own Prepare before any single template is validated.
 * With a validator, the content catalog is resolved once, in the constructor, and the same
 * instance serves the later Validate calls. A template that fails its check is logged and the loop
 * moves on, so one run can report on many.
 */
using System.Text;
using Engine.Assets;
using PackBuilder.Content;
using PackBuilder.Problems;
using PackBuilder.Templates;

namespace PackBuilder.Packs;

/// <summary>
/// Pack "prefabs": every template YAML file of prefabs/ and of the level folders' prefabs/, named
/// by its file name, checked before it is packed.
/// </summary>
public sealed class PrefabsStep : IPackStep
{
    private readonly ITemplateValidator? _validator;
    private readonly Func<ContentCatalog>? _catalog;
    private ContentCatalog? _resolved;

    /// <param name="catalog">Names templates may refer to; asked for only when a validator is given.</param>
    public PrefabsStep(ContentTree tree, ITemplateValidator? validator, Func<ContentCatalog>? catalog)
    {
        _validator = validator;
        _catalog = catalog;
        Inputs = tree.FilesOfKind(ContentLayout.Prefabs);
        // Runs after _catalog is assigned because Catalog() reads that field. Without a validator
        // the catalog is not asked for, so its names cannot affect the key.
        ExtraKey = validator == null ? "yaml-only" : "validator\t" + validator.Fingerprint + "\n" + Catalog().Fingerprint();
    }

    public string PackName => "prefabs";

    public IReadOnlyList<InputFile> Inputs { get; }

    public string ExtraKey { get; }

    public IReadOnlyList<PackAsset> Prepare(PackContext context)
    {
        var problems = context.Problems;
        var assets = new List<PackAsset>();
        var byName = new Dictionary<string, TemplateSource>(StringComparer.Ordinal);
        foreach (var file in Inputs)
        {
            if (file.Extension is not (".yaml" or ".yml"))
            {
                if (file.Extension != ".md")
                    problems.Warning(file.RelativePath, null, "not a template (.yaml); left out of the pack");
                continue;
            }
            if (byName.TryGetValue(file.Name, out var first))
            {
                problems.Error(file.RelativePath, null, $"template name '{file.Name}' is also used by {first.RelativePath}; template names must be unique across folders");
                continue;
            }
            byName.Add(file.Name, new TemplateSource(file.Name, file.RelativePath, File.ReadAllText(file.FullPath, Encoding.UTF8)));
        }

        _validator?.Prepare(byName);
        foreach (var template in byName.Values)
        {
            string text = template.Text;
            if (!YamlSyntaxCheck.Check(template, problems)) continue;
            if (_validator != null)
            {
                try
                {
                    _validator.Validate(template, Catalog(), problems);
                }
                catch (Exception e)
                {
                    problems.ErrorLines(template.RelativePath, e.Message);
                }
            }
            // Also reached after a validation exception; the logged error, not a missing asset, is
            // what stops the pack from being written.
            assets.Add(new PackAsset(template.Name, AssetKind.Template, ".yaml", Encoding.UTF8.GetBytes(text)));
        }
        return assets;
    }

    /// <summary>
    /// Throws when the delegate is missing or returns null.
    /// </summary>
    private ContentCatalog Catalog() => _resolved ??= _catalog?.Invoke()
        ?? throw new InvalidOperationException("a template validator needs the content catalog");
}

using Engine.Templates;
using PackBuilder.Problems;

namespace PackBuilder.Templates;

/// <summary>
/// Loads each template exactly as the game will — with the engine's and the game's component
/// types — against the names of the sprites and clips the build produces, and reports every
/// unknown type, field, node, method or asset with its line; then checks that every hotspot's
/// operation reaches a method of its level and that every ready pose of a basketball level has
/// its shooting twin.
/// </summary>
public sealed class GameTemplateValidator : ITemplateValidator
{
    private readonly TemplateLoader _loader;
    private readonly HotspotOperationCheck _operations;
    private IReadOnlyDictionary<string, TemplateSource> _templates = new Dictionary<string, TemplateSource>();

    public GameTemplateValidator()
    {
        var registry = new ComponentRegistry(typeof(Engine.Scene.Node).Assembly, typeof(Game.Core.GameManager).Assembly);
        _loader = new TemplateLoader(registry);
        _operations = new HotspotOperationCheck(registry, name => _templates.GetValueOrDefault(name));
        // A new build of the engine or the game may judge templates differently.
        Fingerprint = typeof(Engine.Scene.Node).Assembly.ManifestModule.ModuleVersionId + "/" +
                      typeof(Game.Core.GameManager).Assembly.ManifestModule.ModuleVersionId;
    }

    public string Fingerprint { get; }

    public void Prepare(IReadOnlyDictionary<string, TemplateSource> templates) => _templates = templates;

    public void Validate(TemplateSource template, ContentCatalog catalog, ProblemLog problems)
    {
        var resolver = new NameListResolver(catalog.Sprites, catalog.Clips);
        _loader.TryLoad(template.Text, Path.GetFileName(template.RelativePath), resolver, out var prototype, out var errors);
        foreach (var error in errors)
            problems.Error(template.RelativePath, error.Line > 0 ? error.Line : null, error.Message);
        _operations.Check(template, problems);
        if (prototype != null) ShootingPoseCheck.Check(prototype, template, catalog, problems);
    }
}

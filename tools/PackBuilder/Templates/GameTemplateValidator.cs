using Engine.Templates;
using PackBuilder.Problems;

namespace PackBuilder.Templates;

/// <summary>
/// Loads each template exactly as the game will — with the engine's and the game's component
/// types — against the names of the sprites and clips the build produces, and reports every
/// unknown type, field, node, method or asset with its line.
/// </summary>
public sealed class GameTemplateValidator : ITemplateValidator
{
    private readonly TemplateValidator _validator;

    public GameTemplateValidator()
    {
        var registry = new ComponentRegistry(typeof(Engine.Scene.Node).Assembly, typeof(Game.Core.GameManager).Assembly);
        _validator = new TemplateValidator(registry);
        // A new build of the engine or the game may judge templates differently.
        Fingerprint = typeof(Engine.Scene.Node).Assembly.ManifestModule.ModuleVersionId + "/" +
                      typeof(Game.Core.GameManager).Assembly.ManifestModule.ModuleVersionId;
    }

    public string Fingerprint { get; }

    public void Validate(TemplateSource template, ContentCatalog catalog, ProblemLog problems)
    {
        var resolver = new NameListResolver(catalog.Sprites, catalog.Clips);
        foreach (var error in _validator.Validate(template.Text, Path.GetFileName(template.RelativePath), resolver))
            problems.Error(template.RelativePath, error.Line > 0 ? error.Line : null, error.Message);
    }
}

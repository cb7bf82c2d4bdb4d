using PackBuilder.Problems;

namespace PackBuilder.Templates;

/// <summary>
/// Checks a template the way the game will load it (component types, fields, node references,
/// sprites, method bindings). The builder always checks that templates are well-formed YAML
/// first and calls the validator only for those that are.
/// </summary>
public interface ITemplateValidator
{
    /// <summary>
    /// Changes whenever the validator would judge the same template differently (for instance a
    /// version of the game's component set), so a new validator re-checks every template.
    /// </summary>
    string Fingerprint { get; }

    /// <summary>
    /// Called once before the templates of a build are validated, with every template by name, for
    /// checks that read one template against another (a pop-up's hotspots against its level's script).
    /// </summary>
    void Prepare(IReadOnlyDictionary<string, TemplateSource> templates) { }

    /// <summary>
    /// Reports every problem of <paramref name="template"/> to <paramref name="problems"/>
    /// (with <see cref="ProblemLog.ErrorLines"/> a loader's "file:line: message" text can be passed as it is).
    /// Called from one thread at a time.
    /// </summary>
    void Validate(TemplateSource template, ContentCatalog catalog, ProblemLog problems);
}

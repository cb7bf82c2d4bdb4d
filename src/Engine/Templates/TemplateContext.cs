using Engine.Scene;
using Engine.Templates.Yaml;

namespace Engine.Templates;

/// <summary>What the readers of one template file share: errors, registry, resolver and the root.</summary>
internal sealed class TemplateContext
{
    public TemplateContext(string file, ComponentRegistry registry, ITemplateResolver resolver)
    {
        Errors = new TemplateErrorList(file);
        Registry = registry;
        Resolver = resolver;
    }

    public TemplateErrorList Errors { get; }
    public ComponentRegistry Registry { get; }
    public ITemplateResolver Resolver { get; }

    /// <summary>The template's root node; references are paths below it.</summary>
    public Node Root { get; set; } = null!;

    public void Error(YNode at, string message) => Errors.Add(at.Line, message);

    /// <summary>Looks up a component type named in the template, reporting unknown or ambiguous names.</summary>
    public bool TryComponentType(YScalar nameNode, out Type type)
    {
        type = null!;
        switch (Registry.FindComponentType(nameNode.Value, out var t, out var candidates))
        {
            case TypeLookup.Found:
                type = t!;
                return true;
            case TypeLookup.Ambiguous:
                Error(nameNode, $"component type '{nameNode.Value}' is ambiguous " +
                                $"({string.Join(", ", candidates.Select(c => c.FullName).Order())}); write the full name");
                return false;
            default:
                Error(nameNode, $"component type '{nameNode.Value}' is not known");
                return false;
        }
    }
}

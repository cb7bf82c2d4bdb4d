using Engine.Scene;
using Engine.Templates.Yaml;

namespace Engine.Templates;

/// <summary>
/// Builds a detached prototype node tree (World == null) from a YAML template; put it on screen
/// with <c>world.Instantiate(prototype, parent)</c>. The full format is in FORMAT.md beside this
/// file. In short, the document is the root node:
/// <code>
/// name: L3                        # root name; defaults to the file name without extension
/// anchor: stretch                 # preset, [x, y] or [minX, minY, maxX, maxY]; or anchorMin/anchorMax
/// pivot: center                   # preset or [x, y]
/// position: [0, 40]               # anchored position, optional z: [x, y, z]
/// size: [600, 400]                # or sizeDelta: [w, h]; stretched axes default to filling the parent
/// rotation: 15                    # z degrees, or [x, y, z]
/// scale: [1, 1]                   # one value (uniform), two (z = 1) or three
/// active: true
/// components:
///   - type: Image                 # class name (or full name) from the ComponentRegistry
///     Sprite: panel_bg            # sprite by name from the resolver
///     Color: "#ffffffcc"
///     FillMethod: Radial360       # enum by name
///   - type: Level3
///     m_Door: { node: Panel/Door }                       # node reference, path below the root
///     m_DoorImage: { node: Panel/Door, component: Image } # component reference
///     m_Spots: [ { node: Spot1 }, { node: Spot2 } ]     # arrays and lists of anything
///     m_OnWin: { node: ., method: Btn_Next, int: 3 }    # method binding (int / string / bool argument)
///     m_Path: { Speed: 2, Points: [[0, 0], [10, 5]] }   # nested plain object
/// children:
///   - name: Panel
///     ...
/// </code>
/// Every problem of a file is collected (file, 1-based line, what is named) and thrown together as a
/// <see cref="TemplateException"/>. Loading is pure: no world, no statics, only reflection over types,
/// so the pack builder validates templates with the same code.
/// </summary>
public sealed class TemplateLoader
{
    public TemplateLoader(ComponentRegistry? registry = null) => Registry = registry ?? new ComponentRegistry();

    /// <summary>Where component type names are looked up.</summary>
    public ComponentRegistry Registry { get; }

    /// <summary>Builds the prototype, or throws a <see cref="TemplateException"/> listing every problem.</summary>
    public Node Load(string yamlText, string fileName, ITemplateResolver resolver)
    {
        if (TryLoad(yamlText, fileName, resolver, out var prototype, out var errors)) return prototype!;
        throw new TemplateException(errors);
    }

    /// <summary>Builds the prototype; false with every problem in <paramref name="errors"/> when it fails.</summary>
    public bool TryLoad(string yamlText, string fileName, ITemplateResolver resolver,
        out Node? prototype, out IReadOnlyList<TemplateError> errors)
    {
        ArgumentNullException.ThrowIfNull(yamlText);
        ArgumentNullException.ThrowIfNull(resolver);
        var ctx = new TemplateContext(fileName, Registry, resolver);
        prototype = Build(yamlText, Path.GetFileNameWithoutExtension(fileName), ctx);
        errors = ctx.Errors.Items.OrderBy(e => e.Line).ToArray();   // stable: same-line errors keep their order
        if (ctx.Errors.Count == 0 && prototype != null) return true;
        prototype = null;
        return false;
    }

    private static Node? Build(string yamlText, string rootName, TemplateContext ctx)
    {
        var doc = YamlTreeReader.Read(yamlText, ctx.Errors);
        if (doc == null) return null;
        var values = new ValueReader(ctx);
        var nodes = new NodeReader(ctx, values);
        var root = nodes.Read(doc, null, rootName.Length > 0 ? rootName : "Template");
        if (root == null) return null;
        ctx.Root = root;
        foreach (var pending in nodes.Pending)
            values.BindMembers(pending.Component, pending.Map, "type", $"component '{pending.Component.GetType().Name}'");
        return root;
    }
}

/// <summary>Checks templates without keeping what they build (the pack builder fails the build on
/// any error and prints them all).</summary>
public sealed class TemplateValidator
{
    private readonly TemplateLoader _loader;

    public TemplateValidator(ComponentRegistry? registry = null) => _loader = new TemplateLoader(registry);

    /// <summary>Every problem of the file, in document order; empty when the template is fine.</summary>
    public IReadOnlyList<TemplateError> Validate(string yamlText, string fileName, ITemplateResolver resolver)
    {
        _loader.TryLoad(yamlText, fileName, resolver, out _, out var errors);
        return errors;
    }
}

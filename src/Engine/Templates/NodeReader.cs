/*
 * Turns the parsed YAML tree into nodes, walking it depth first. Read checks the keys, picks the
 * name, attaches the node to its parent, applies the layout, then creates the components and
 * recurses into the children. TemplateLoader runs it first, sets the context's root from the
 * result, and only then walks Pending to have ValueReader fill the component fields. Problems go
 * to the shared TemplateContext while reading goes on; a single error is enough for the loader to
 * discard the tree.
 */
using System.Numerics;
using System.Reflection;
using Engine.Scene;
using Engine.Templates.Yaml;

namespace Engine.Templates;

/// <summary>
/// First pass over a template: builds the detached node tree with its layout and creates every
/// component. Component fields are written in a second pass (<see cref="Pending"/>), once the
/// whole tree exists, so references may point at nodes and components further down the file.
/// </summary>
internal sealed class NodeReader
{
    /// <summary>
    /// The keys Read accepts, compared with exact case. A new key has to be added here as well as
    /// where it is read, or it is reported as unknown.
    /// </summary>
    private static readonly string[] NodeKeys =
    {
        "name", "active", "tag", "anchor", "anchorMin", "anchorMax", "pivot", "position", "size", "sizeDelta",
        "rotation", "scale", "components", "children",
    };

    private readonly TemplateContext _ctx;
    private readonly ValueReader _values;

    public NodeReader(TemplateContext ctx, ValueReader values)
    {
        _ctx = ctx;
        _values = values;
    }

    /// <summary>A created component and the mapping its fields come from.</summary>
    public readonly record struct PendingComponent(Component Component, YMapping Map);

    /// <summary>
    /// Filled in the order nodes are visited: a node's own components come before those of its
    /// children, whichever key the file lists first. The loader writes fields in this order.
    /// </summary>
    public List<PendingComponent> Pending { get; } = new();

    /// <summary>Builds one node and its subtree. <paramref name="defaultName"/> is used when the node
    /// has no name (only the root may omit it).</summary>
    public Node? Read(YNode yn, Node? parent, string? defaultName)
    {
        if (yn is not YMapping map)
        {
            _ctx.Error(yn, $"a node is a mapping of node keys (name, position, components, children …), found a {yn.Kind}");
            return null;
        }
        // An unknown key adds an error but does not stop the node, so later problems in the same
        // subtree show up in the same run.
        foreach (var (key, _) in map.Entries)
            if (Array.IndexOf(NodeKeys, key.Value) < 0)
                _ctx.Error(key, $"unknown node key '{key.Value}' (node keys: {string.Join(", ", NodeKeys)})");

        var name = ReadName(map, defaultName);
        var node = new Node(name);
        if (parent != null) node.SetParent(parent);

        ReadLayout(node, map);
        if (map.Get("active") is { } active && _values.ReadBool(active, out var isActive)) node.SetActive(isActive);
        if (map.Get("tag") is { } tag)
        {
            if (tag is YScalar t) node.Tag = t.IsNull ? null : t.Value;
            else _ctx.Error(tag, $"'tag' is text, found a {tag.Kind}");
        }
        if (map.Get("components") is { } comps) ReadComponents(node, comps);
        if (map.Get("children") is { } children)
        {
            // Children get no default name, so a nameless one is an error. A key with nothing
            // after it is a YAML null and counts as no children.
            if (children is YSequence seq)
                foreach (var child in seq.Items) Read(child, node, null);
            else if (!(children is YScalar { IsNull: true }))
                _ctx.Error(children, $"'children' is a list of nodes, found a {children.Kind}");
        }
        return node;
    }

    /// <summary>
    /// Returns a name even after an error, since the node is still built and its subtree still
    /// checked. An empty root name falls back to the default name, an empty child name to '?'.
    /// </summary>
    private string ReadName(YMapping map, string? defaultName)
    {
        var nameNode = map.Get("name");
        if (nameNode == null)
        {
            if (defaultName != null) return defaultName;
            _ctx.Error(map, "a child node needs a 'name'");
            return "?";
        }
        if (nameNode is not YScalar s || s.IsNull || s.Value.Length == 0)
        {
            _ctx.Error(nameNode, "a node name must be non-empty text");
            return defaultName ?? "?";
        }
        if (s.Value.Contains('/'))
        {
            _ctx.Error(nameNode, $"node name '{s.Value}' must not contain '/' (it separates path parts)");
            // 'a/b' becomes 'a_b', so the name stays a single path part for the rest of the run.
            return s.Value.Replace('/', '_');
        }
        return s.Value;
    }

    // ------------------------------------------------------------ layout

    private void ReadLayout(Node node, YMapping map)
    {
        // Starts from the node's own anchors, so a side that is absent or fails to parse keeps its
        // value.
        Vector2 min = node.AnchorMin, max = node.AnchorMax;
        var anchor = map.Get("anchor");
        var anchorMin = map.Get("anchorMin");
        var anchorMax = map.Get("anchorMax");
        if (anchor != null)
        {
            // The conflict is reported on anchorMin if present, else on anchorMax. 'anchor' is
            // still parsed, so its own mistakes show up too.
            if (anchorMin != null || anchorMax != null)
                _ctx.Error(map.KeyOf(anchorMin != null ? "anchorMin" : "anchorMax")!, "use either 'anchor' or 'anchorMin'/'anchorMax', not both");
            if (anchor is YScalar s)
            {
                if (!LayoutPresets.TryAnchor(s.Value, out min, out max))
                {
                    _ctx.Error(anchor, $"'{s.Value}' is not an anchor preset ({LayoutPresets.AnchorNames})");
                    // TryAnchor has overwritten both variables with (0, 0), so the node's anchors
                    // are put back.
                    min = node.AnchorMin;
                    max = node.AnchorMax;
                }
            }
            else if (_values.ReadFloats(anchor, 2, 4, "'anchor'", out var f))
            {
                // ReadFloats checks only a range, and 2 to 4 lets three numbers through, so that
                // count is refused here. [0, 0, 1, 0.5] gives min (0, 0) and max (1, 0.5).
                if (f.Length == 3) _ctx.Error(anchor, "'anchor' needs 2 numbers (a point) or 4 (min x, min y, max x, max y), found 3");
                else if (f.Length == 2) min = max = new Vector2(f[0], f[1]);
                else { min = new Vector2(f[0], f[1]); max = new Vector2(f[2], f[3]); }
            }
        }
        else
        {
            if (anchorMin != null && _values.ReadFloats(anchorMin, 2, 2, "'anchorMin'", out var a)) min = new Vector2(a[0], a[1]);
            if (anchorMax != null && _values.ReadFloats(anchorMax, 2, 2, "'anchorMax'", out var b)) max = new Vector2(b[0], b[1]);
        }
        node.AnchorMin = min;
        node.AnchorMax = max;

        if (map.Get("pivot") is { } pivot)
        {
            if (pivot is YScalar ps)
            {
                // A pivot is one position, so only points are looked up; 'stretch' is an error
                // here although it is a valid anchor.
                if (LayoutPresets.Points.TryGetValue(ps.Value, out var p)) node.Pivot = p;
                else _ctx.Error(pivot, $"'{ps.Value}' is not a pivot preset ({LayoutPresets.PointNames})");
            }
            else if (_values.ReadFloats(pivot, 2, 2, "'pivot'", out var f)) node.Pivot = new Vector2(f[0], f[1]);
        }

        var size = map.Get("size");
        var sizeDelta = map.Get("sizeDelta");
        if (size != null && sizeDelta != null)
            _ctx.Error(map.KeyOf("sizeDelta")!, "use either 'size' or 'sizeDelta', not both");
        if (size != null)
        {
            if (_values.ReadFloats(size, 2, 2, "'size'", out var f)) node.Size = new Vector2(f[0], f[1]);
        }
        else if (sizeDelta != null)
        {
            if (_values.ReadFloats(sizeDelta, 2, 2, "'sizeDelta'", out var f)) node.SizeDelta = new Vector2(f[0], f[1]);
        }
        else
        {
            // Stretched axes fill the parent exactly unless a size says otherwise.
            var sd = node.SizeDelta;
            // With stretch-x, min.X = 0 and max.X = 1, so the x delta becomes 0, while y has 0.5
            // on both sides and keeps the node's value. This needs the final min and max, so it
            // must follow the anchor code.
            if (max.X != min.X) sd.X = 0;
            if (max.Y != min.Y) sd.Y = 0;
            node.SizeDelta = sd;
        }

        if (map.Get("position") is { } position && _values.ReadFloats(position, 2, 3, "'position'", out var pos))
        {
            // The zeros for x and y only fill the vector; the anchored position assigned next
            // supplies those two, so this line has to come first.
            if (pos.Length == 3) node.LocalPosition = new Vector3(0, 0, pos[2]);
            node.AnchoredPosition = new Vector2(pos[0], pos[1]);
        }

        if (map.Get("rotation") is { } rotation)
        {
            if (rotation is YScalar)
            {
                if (_values.ReadFloat(rotation, out var z)) node.LocalEulerAngles = new Vector3(0, 0, z);
            }
            else if (_values.ReadFloats(rotation, 3, 3, "'rotation'", out var r))
                node.LocalEulerAngles = new Vector3(r[0], r[1], r[2]);
        }

        // A single 2 gives (2, 2, 2) and [2, 3] gives (2, 3, 1): the missing z is 1, since 0 would
        // flatten the node.
        if (map.Get("scale") is { } scale)
        {
            if (scale is YScalar)
            {
                if (_values.ReadFloat(scale, out var s)) node.LocalScale = new Vector3(s, s, s);
            }
            else if (_values.ReadFloats(scale, 2, 3, "'scale'", out var f))
                node.LocalScale = new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 1f);
        }
    }

    // ------------------------------------------------------------ components

    private void ReadComponents(Node node, YNode comps)
    {
        if (comps is YScalar { IsNull: true }) return;
        if (comps is not YSequence seq)
        {
            _ctx.Error(comps, $"'components' is a list of {{ type: Name, field: value … }}, found a {comps.Kind}");
            return;
        }
        foreach (var item in seq.Items)
        {
            if (item is not YMapping map)
            {
                _ctx.Error(item, $"a component is a mapping with a 'type', found a {item.Kind}");
                continue;
            }
            if (map.Get("type") is not YScalar typeNode)
            {
                // Points at the 'type' value when it exists but is not a scalar, otherwise at the
                // component's mapping.
                _ctx.Error(map.Get("type") ?? map, "a component needs a 'type' (its class name)");
                continue;
            }
            if (!_ctx.TryComponentType(typeNode, out var type)) continue;
            Component component;
            try
            {
                // nonPublic admits a parameterless constructor that is not public. An exception
                // thrown inside the constructor arrives wrapped, so the inner message is the one
                // reported.
                component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (TargetInvocationException e)
            {
                _ctx.Error(typeNode, $"component '{type.Name}' could not be created: {e.InnerException?.Message}");
                continue;
            }
            node.AddComponent(component);
            // The whole mapping is kept, 'type' included; the loader names that key to BindMembers
            // as the one to skip.
            Pending.Add(new PendingComponent(component, map));
        }
    }
}

/*
 * Resolves the parts of a template that name other objects, once NodeReader has built the tree and
 * the loader has set the context's root. ReadNode and ReadComponent share ReadTarget, which
 * accepts a plain path or a mapping; ReadBinding parses its own mapping but uses the same Resolve
 * for the path. ValueReader picks the method by the member's type. In all three, true with a null
 * value means the template wrote null, and false means an error has been recorded and there is
 * nothing to write.
 */
using System.Globalization;
using Engine.Scene;
using Engine.Templates.Yaml;

namespace Engine.Templates;

/// <summary>
/// Reads node references, component references and method bindings. Paths are relative to the
/// template root ("." or "" is the root itself, "Panel/Button" a descendant); they are resolved
/// after the whole tree is built, so a reference may point forwards.
/// </summary>
internal sealed class ReferenceReader
{
    private readonly TemplateContext _ctx;

    public ReferenceReader(TemplateContext ctx) => _ctx = ctx;

    /// <summary><c>Panel/Button</c> or <c>{ node: Panel/Button }</c>.</summary>
    public bool ReadNode(YNode node, out object? value)
    {
        value = null;
        if (node is YScalar { IsNull: true }) return true;
        // Component keys are not allowed here, so { node: Panel, component: Image } is reported as
        // having an unknown key.
        if (!ReadTarget(node, allowComponent: false, out var pathNode, out _, out var target)) return false;
        value = target;
        return pathNode != null;
    }

    /// <summary><c>Panel/Button</c>, <c>{ node: Panel/Button }</c> (the first component of the field's
    /// type) or <c>{ node: Panel/Button, component: Image }</c>.</summary>
    public bool ReadComponent(YNode node, Type fieldType, out object? value)
    {
        value = null;
        if (node is YScalar { IsNull: true }) return true;
        if (!ReadTarget(node, allowComponent: true, out var pathNode, out var componentNode, out var target)) return false;
        // The cast holds because ReadTarget replaces pathNode with the checked scalar before it
        // returns true.
        var path = ((YScalar)pathNode!).Value;

        // The search type begins as the field's type and is narrowed when a component is named: a
        // field of type Component with 'component: Image' looks for an Image. The named type must
        // be assignable to the field, or the later write would fail.
        Type wanted = fieldType;
        if (componentNode != null)
        {
            if (!_ctx.TryComponentType(componentNode, out var named)) return false;
            if (!fieldType.IsAssignableFrom(named))
            {
                _ctx.Error(componentNode, $"component '{named.Name}' does not fit a field of type {fieldType.Name}");
                return false;
            }
            wanted = named;
        }
        var comp = target!.GetComponent(wanted);
        if (comp == null)
        {
            _ctx.Error(componentNode ?? pathNode!, $"node '{Show(path)}' has no {wanted.Name} component");
            return false;
        }
        value = comp;
        return true;
    }

    /// <summary><c>{ node: Panel, method: Btn_Start, int: 3 }</c>; <c>node</c> defaults to the root and
    /// the argument (one of <c>int</c>, <c>string</c>, <c>bool</c>) is optional.</summary>
    public bool ReadBinding(YNode node, out object? value)
    {
        value = null;
        if (node is YScalar { IsNull: true }) return true;
        if (node is not YMapping map)
        {
            _ctx.Error(node, $"a method binding is a mapping such as {{ node: Panel, method: Name }}, found a {node.Kind}");
            return false;
        }
        // Failures are gathered here instead of returning at the first, so a binding with a bad
        // argument and a bad path reports both.
        bool ok = true;
        YScalar? pathNode = null, methodNode = null;
        YScalar? argKey = null;
        YNode? argValue = null;
        foreach (var (key, v) in map.Entries)
        {
            switch (key.Value)
            {
                case "node":
                    ok &= Text(v, "a node path", out pathNode);
                    break;
                case "method":
                    ok &= Text(v, "a method name", out methodNode);
                    break;
                case "int" or "string" or "bool":
                    // int, string and bool share one slot, so a second of them is an error. The
                    // later one replaces the earlier and is still checked below.
                    if (argKey != null)
                    {
                        _ctx.Error(key, $"a binding takes one argument, found '{argKey.Value}' and '{key.Value}'");
                        ok = false;
                    }
                    argKey = key;
                    argValue = v;
                    break;
                default:
                    _ctx.Error(key, $"unknown key '{key.Value}' in a method binding (use node, method, int, string or bool)");
                    ok = false;
                    break;
            }
        }

        var binding = new MethodBinding();
        if (argKey != null && argValue != null)
        {
            if (argValue is not YScalar a)
            {
                _ctx.Error(argValue, $"the {argKey.Value} argument must be a single value, found a {argValue.Kind}");
                ok = false;
            }
            else if (argKey.Value == "int")
            {
                if (int.TryParse(a.Value.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
                {
                    binding.ArgumentKind = BindingArgumentKind.Int;
                    // The argument is stored as invariant text beside its kind: '+07' is parsed to
                    // 7 and stored as '7'.
                    binding.Argument = i.ToString(CultureInfo.InvariantCulture);
                }
                else
                {
                    _ctx.Error(a, $"'{a.Value}' is not a whole number");
                    ok = false;
                }
            }
            else if (argKey.Value == "bool")
            {
                if (bool.TryParse(a.Value.Trim(), out var b))
                {
                    binding.ArgumentKind = BindingArgumentKind.Bool;
                    // Evens out the spelling, so 'TRUE' is stored as 'True'.
                    binding.Argument = b ? bool.TrueString : bool.FalseString;
                }
                else
                {
                    _ctx.Error(a, $"'{a.Value}' is not true or false");
                    ok = false;
                }
            }
            else
            {
                // Text is kept exactly as written, without the trimming the other two kinds get.
                binding.ArgumentKind = BindingArgumentKind.String;
                binding.Argument = a.Value;
            }
        }

        string path = pathNode?.Value ?? ".";
        // Without a 'node' key the path is '.', which resolves to the root; the mapping then
        // serves as the place for an error.
        var target = Resolve(path, (YNode?)pathNode ?? map);
        if (target == null) ok = false;
        if (methodNode == null)
        {
            _ctx.Error(map, "a method binding needs a 'method'");
            return false;
        }
        // Skipped when there is no target, since Resolve has already reported that and there are
        // no components to search.
        if (target != null && !HasMethod(target, methodNode.Value))
        {
            _ctx.Error(methodNode,
                $"no component on node '{Show(path)}' has a public method '{methodNode.Value}' taking no argument or one string");
            ok = false;
        }
        if (!ok) return false;
        binding.Target = target;
        binding.Method = methodNode.Value;
        value = binding;
        return true;
    }

    /// <summary>
    /// Asks MethodInvoker for both forms of the method, flag false and flag true, on the runtime
    /// type of each component; the first hit ends the search.
    /// </summary>
    private static bool HasMethod(Node target, string method)
    {
        foreach (var c in target.Components)
        {
            var t = c.GetType();
            if (MethodInvoker.Find(t, method, false) != null || MethodInvoker.Find(t, method, true) != null) return true;
        }
        return false;
    }

    // ------------------------------------------------------------ shared pieces

    private bool ReadTarget(YNode node, bool allowComponent, out YNode? pathNode, out YScalar? componentNode, out Node? target)
    {
        // A scalar is the path itself; a mapping must hold 'node' and may hold 'component' if the
        // caller allows it. On true, pathNode is a scalar and target is set; on false, target is
        // null and the error is recorded.
        pathNode = null;
        componentNode = null;
        target = null;
        if (node is YScalar s)
        {
            pathNode = s;
        }
        else if (node is YMapping map)
        {
            bool ok = true;
            foreach (var (key, v) in map.Entries)
            {
                if (key.Value == "node") pathNode = v;
                else if (key.Value == "component" && allowComponent) ok &= Text(v, "a component type name", out componentNode);
                else
                {
                    _ctx.Error(key, allowComponent
                        ? $"unknown key '{key.Value}' in a reference (use node and component)"
                        : $"unknown key '{key.Value}' in a node reference (use node)");
                    ok = false;
                }
            }
            if (pathNode == null)
            {
                _ctx.Error(map, "a reference needs a 'node' path");
                return false;
            }
            // Comes after the missing-path test, so a mapping with an unknown key and no 'node'
            // gets both errors.
            if (!ok) return false;
        }
        else
        {
            _ctx.Error(node, $"expected a node path or {{ node: path }}, found a {node.Kind}");
            return false;
        }

        // Rejects a list or mapping given as the value of 'node'; a plain scalar passes unchanged.
        if (!Text(pathNode, "a node path", out var path)) return false;
        pathNode = path;
        target = Resolve(path!.Value, path);
        return target != null;
    }

    /// <summary>
    /// The scalar is null exactly when this returns false. The text in 'what' completes the error
    /// message.
    /// </summary>
    private bool Text(YNode node, string what, out YScalar? scalar)
    {
        scalar = node as YScalar;
        if (scalar != null) return true;
        _ctx.Error(node, $"expected {what}, found a {node.Kind}");
        return false;
    }

    /// <summary>A path below the root; a single name that is not a child of the root names the one
    /// node of that name anywhere in the template. Reports what is wrong and returns null.</summary>
    private Node? Resolve(string path, YNode at)
    {
        // Needs the root to be set, which the loader does before it binds any component.
        if (path.Length == 0 || path == ".") return _ctx.Root;
        var found = _ctx.Root.Find(path);
        if (found != null) return found;
        // Fallback for bare names: 'Spot1' may sit at Panel/Spots/Spot1 as long as no other node
        // has that name. A path with '/' is not searched for, so a mistyped path stays an error
        // instead of matching elsewhere.
        if (!path.Contains('/') && path != "..")
        {
            var named = new List<Node>();
            Collect(_ctx.Root, path, named);
            if (named.Count == 1) return named[0];
            if (named.Count > 1)
            {
                _ctx.Error(at, $"node name '{path}' is ambiguous ({string.Join(", ", named.Select(n => n.PathFrom(_ctx.Root)))}); write its path");
                return null;
            }
        }
        _ctx.Error(at, $"node '{path}' is not found");
        return null;
    }

    /// <summary>
    /// Includes the starting node, so the root can be found by its own name. Names are compared
    /// with exact case, and the walk does not stop at a match, because the caller has to see
    /// duplicates.
    /// </summary>
    private static void Collect(Node n, string name, List<Node> into)
    {
        if (n.Name == name) into.Add(n);
        foreach (var c in n.Children) Collect(c, name, into);
    }

    private static string Show(string path) => path.Length == 0 ? "." : path;
}

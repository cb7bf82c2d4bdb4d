using System.Collections;
using System.Reflection;
using Engine.Core;

namespace Engine.Scene;

/// <summary>
/// Deep copies a node subtree with its components. Component fields that refer to nodes or
/// components inside the copied subtree are pointed at the copies; references to things outside
/// stay as they are. Lists and arrays of such references are copied element by element, and
/// method bindings are copied with their targets remapped the same way.
/// </summary>
public static class NodeCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>Copies <paramref name="source"/> into <paramref name="world"/> under <paramref name="parent"/>,
    /// keeping the copy's local layout, and runs the lifecycle of its active components.</summary>
    public static Node Instantiate(Node source, World world, Node? parent = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, map);
        foreach (var pair in map)
            if (pair.Key is Component srcComp) RemapFields(srcComp, (Component)pair.Value, map);

        // Attach into the world detached from lifecycle first, then activate once.
        SetWorld(copy, world);
        if (parent != null) parent.AddChildDetached(copy);
        else world.AddRoot(copy);
        copy.MarkDirty(true);
        foreach (var pair in map)
            if (pair.Key is Component s) ((Component)pair.Value).OnCloned(s);
        copy.InitActiveAfterClone();
        return copy;
    }

    /// <summary>Deep copies a subtree as a detached prototype (no world, no lifecycle).</summary>
    public static Node CloneDetached(Node source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, map);
        foreach (var pair in map)
            if (pair.Key is Component srcComp) RemapFields(srcComp, (Component)pair.Value, map);
        foreach (var pair in map)
            if (pair.Key is Component s) ((Component)pair.Value).OnCloned(s);
        return copy;
    }

    private static void SetWorld(Node n, World w)
    {
        n.World = w;
        foreach (var c in n.Children) SetWorld(c, w);
    }

    private static Node CopyTree(Node src, Dictionary<object, object> map)
    {
        var dst = new Node(src.Name);
        dst.CopyLayoutFrom(src);
        map[src] = dst;
        foreach (var comp in src.Components)
        {
            if (comp.IsDestroyed) continue;
            var c = (Component)MemberwiseCopy(comp);
            c.Node = null!;
            c.Created = false;
            c.EnabledCalled = false;
            c.Started = false;
            c.IsDestroyed = false;
            c.Node = dst;
            dst.ComponentList.Add(c);
            map[comp] = c;
        }
        foreach (var child in src.Children)
        {
            if (child.IsDestroyed) continue;
            dst.AddChildDetached(CopyTree(child, map));
        }
        return dst;
    }

    private static readonly MethodInfo CloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object MemberwiseCopy(object o) => CloneMethod.Invoke(o, null)!;

    private static FieldInfo[] Fields(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var x = t; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
                list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            f = list.ToArray();
            FieldCache[t] = f;
            return f;
        }
    }

    private static void RemapFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in Fields(src.GetType()))
        {
            var ft = f.FieldType;
            if (ft.IsPrimitive || ft.IsEnum || ft == typeof(string)) continue;
            var value = f.GetValue(src);
            if (value == null) continue;
            var mapped = Remap(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(dst, mapped);
        }
    }

    private static object Remap(object value, Dictionary<object, object> map)
    {
        if (value is Node or Component)
            return map.TryGetValue(value, out var m) ? m : value;
        // Bindings are template data: each copy owns its own, aimed at its own nodes.
        if (value is MethodBinding b)
            return new MethodBinding(b.Target == null ? null : (Node)Remap(b.Target, map), b.Method, b.ArgumentKind, b.Argument);
        if (value is Array arr && IsReferenceElement(arr.GetType().GetElementType()!))
        {
            var copy = (Array)arr.Clone();
            for (int i = 0; i < copy.Length; i++)
            {
                var e = copy.GetValue(i);
                if (e != null) copy.SetValue(Remap(e, map), i);
            }
            return copy;
        }
        if (value is IList list && value.GetType().IsGenericType &&
            value.GetType().GetGenericTypeDefinition() == typeof(List<>) &&
            IsReferenceElement(value.GetType().GetGenericArguments()[0]))
        {
            var copy = (IList)Activator.CreateInstance(value.GetType())!;
            foreach (var e in list) copy.Add(e == null ? null : Remap(e, map));
            return copy;
        }
        if (value is Array plain) return plain.Clone();           // arrays of values: own copy
        if (value is IList plainList && value.GetType().IsGenericType &&
            value.GetType().GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(value.GetType())!;
            foreach (var e in plainList) copy.Add(e);
            return copy;
        }
        return value;
    }

    private static bool IsReferenceElement(Type t) =>
        typeof(Node).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t == typeof(MethodBinding) ||
        t == typeof(object);
}

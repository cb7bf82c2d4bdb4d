using System.Collections;
using System.Reflection;
using Engine.Core;

namespace Engine.Scene;

/// <summary>
/// Deep copies a node subtree with its components. Component fields that refer to nodes or
/// components inside the copied subtree are pointed at the copies; references to things outside
/// stay as they are. Lists and arrays of such references are copied element by element.
/// Method bindings, and plain data objects held in public members (a controller's states, a
/// path's settings: classes of our own with a public parameterless constructor), are copied too,
/// with the references inside them remapped, so two copies never share mutable configuration.
/// </summary>
public static class NodeCloner
{
    private static readonly Dictionary<Type, (FieldInfo[] Fields, bool[] Public)> FieldCache = new();
    private static readonly Dictionary<Type, bool> PlainDataCache = new();

    /// <summary>Copies <paramref name="source"/> into <paramref name="world"/> under <paramref name="parent"/>,
    /// keeping the copy's local layout, and runs the lifecycle of its active components.</summary>
    public static Node Instantiate(Node source, World world, Node? parent = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, map);
        RemapComponents(map);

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
        RemapComponents(map);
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

    private static (FieldInfo[] Fields, bool[] Public) Fields(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            var pub = new List<bool>();
            for (var x = t; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
                foreach (var field in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    list.Add(field);
                    pub.Add(field.IsPublic || IsPublicPropertyBackingField(x, field));
                }
            f = (list.ToArray(), pub.ToArray());
            FieldCache[t] = f;
            return f;
        }
    }

    private static bool IsPublicPropertyBackingField(Type declaring, FieldInfo field)
    {
        const string Suffix = ">k__BackingField";
        var n = field.Name;
        if (n.Length <= Suffix.Length + 1 || n[0] != '<' || !n.EndsWith(Suffix, StringComparison.Ordinal)) return false;
        var prop = declaring.GetProperty(n[1..^Suffix.Length], BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return prop != null;
    }

    private static void RemapComponents(Dictionary<object, object> map)
    {
        // Copying data objects adds them to the map, so walk a snapshot of the components.
        var pairs = new List<KeyValuePair<object, object>>();
        foreach (var pair in map)
            if (pair.Key is Component) pairs.Add(pair);
        foreach (var pair in pairs) RemapFields(pair.Key, pair.Value, map);
    }

    private static void RemapFields(object src, object dst, Dictionary<object, object> map)
    {
        var (fields, isPublic) = Fields(src.GetType());
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            var ft = f.FieldType;
            if (ft.IsPrimitive || ft.IsEnum || ft == typeof(string)) continue;
            var value = f.GetValue(src);
            if (value == null) continue;
            var mapped = Remap(value, map, isPublic[i]);
            if (!ReferenceEquals(mapped, value)) f.SetValue(dst, mapped);
        }
    }

    /// <param name="copyData">Whether plain data objects found here are copied (public members
    /// only: private fields may hold shared services or caches).</param>
    private static object Remap(object value, Dictionary<object, object> map, bool copyData)
    {
        if (value is Node or Component)
            return map.TryGetValue(value, out var m) ? m : value;
        if (value is MethodBinding || (copyData && IsPlainData(value.GetType())))
            return CopyData(value, map);
        if (value is Array arr)
        {
            var copy = (Array)arr.Clone();                          // arrays are never shared
            if (IsValueElement(arr.GetType().GetElementType()!)) return copy;
            for (int i = 0; i < copy.Length; i++)
            {
                var e = copy.GetValue(i);
                if (e != null) copy.SetValue(Remap(e, map, copyData), i);
            }
            return copy;
        }
        if (value is IList list && value.GetType().IsGenericType &&
            value.GetType().GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
            bool values = IsValueElement(value.GetType().GetGenericArguments()[0]);
            foreach (var e in list) copy.Add(e == null || values ? e : Remap(e, map, copyData));
            return copy;
        }
        return value;
    }

    private static object CopyData(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var done)) return done;    // shared within the subtree: stays shared
        var copy = MemberwiseCopy(value);
        map[value] = copy;
        RemapFields(value, copy, map);
        return copy;
    }

    private static bool IsValueElement(Type t) => t.IsValueType || t == typeof(string);

    /// <summary>A class of our own code holding configuration: public parameterless constructor, not
    /// a node, component, delegate or collection, and not a framework type.</summary>
    private static bool IsPlainData(Type t)
    {
        lock (PlainDataCache)
        {
            if (PlainDataCache.TryGetValue(t, out var known)) return known;
            var name = t.Assembly.GetName().Name ?? "";
            bool plain = t.IsClass && !t.IsAbstract && !t.IsArray &&
                         !typeof(Node).IsAssignableFrom(t) && !typeof(Component).IsAssignableFrom(t) &&
                         !typeof(Delegate).IsAssignableFrom(t) && !typeof(IEnumerable).IsAssignableFrom(t) &&
                         t.Assembly != typeof(object).Assembly &&
                         !name.StartsWith("System", StringComparison.Ordinal) &&
                         !name.StartsWith("Microsoft", StringComparison.Ordinal) &&
                         t.GetConstructor(Type.EmptyTypes) != null;
            PlainDataCache[t] = plain;
            return plain;
        }
    }
}

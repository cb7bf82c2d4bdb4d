using System.Reflection;

namespace Engine.Scene;

/// <summary>
/// Calls a public method by name on every component of a node, with no argument or one text
/// argument; silently does nothing when no component has such a method. Lookups are cached.
/// </summary>
public static class MethodInvoker
{
    private readonly record struct Key(Type Type, string Name, bool WithArg);

    private static readonly Dictionary<Key, MethodInfo?> Cache = new();

    /// <summary>Invokes <paramref name="method"/> on the node's components. A method taking one
    /// string gets <paramref name="argument"/>; one taking none is called without. Returns whether
    /// any method was found.</summary>
    public static bool Invoke(Node node, string method, string? argument = null)
    {
        if (string.IsNullOrEmpty(method)) return false;
        bool any = false;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            var m = Find(c.GetType(), method, argument != null) ?? Find(c.GetType(), method, argument == null);
            if (m == null) continue;
            any = true;
            var ps = m.GetParameters();
            try
            {
                m.Invoke(c, ps.Length == 0 ? null : new object?[] { argument ?? "" });
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                node.World?.Log.Error($"{c.GetType().Name}.{method} on '{node.Name}' failed: {e.InnerException}");
            }
        }
        return any;
    }

    /// <summary>The public instance method of that name with no parameter (withArg false) or one
    /// string parameter (withArg true), or null.</summary>
    public static MethodInfo? Find(Type type, string name, bool withArg)
    {
        var key = new Key(type, name, withArg);
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var cached)) return cached;
            MethodInfo? found = null;
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (!withArg && ps.Length == 0) { found = m; break; }
                if (withArg && ps.Length == 1 && ps[0].ParameterType == typeof(string)) { found = m; break; }
            }
            Cache[key] = found;
            return found;
        }
    }
}

using System.Reflection;
using Engine.Scene;

namespace Engine.Templates;

/// <summary>How a type name written in a template was looked up.</summary>
public enum TypeLookup { Found, Unknown, Ambiguous }

/// <summary>
/// Maps the component type names written in templates ("Image", "Level3") to component classes,
/// and lists the members of any class a template may write. The engine's own assembly is always
/// registered; add the game's with <see cref="RegisterAssembly"/>. Names are the class name or its
/// full name; two classes of one name in different namespaces must be written with the full name.
/// Member tables are built once per type. Thread-safe (the pack builder validates in parallel).
/// </summary>
public sealed class ComponentRegistry
{
    private readonly object _lock = new();
    private readonly HashSet<Assembly> _assemblies = new();
    private readonly HashSet<Assembly> _scanned = new();
    private readonly HashSet<Type> _components = new();
    private readonly Dictionary<string, List<Type>> _componentsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _typesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, MemberTable> _members = new();

    public ComponentRegistry(params Assembly[] assemblies)
    {
        RegisterAssembly(typeof(Component).Assembly);
        foreach (var a in assemblies) RegisterAssembly(a);
    }

    /// <summary>Registers every concrete component class of the assembly (those with a parameterless
    /// constructor); its other classes become available to nested "type" selectors.</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        lock (_lock)
        {
            if (!_assemblies.Add(assembly)) return;
            ScanTypes(assembly);
            foreach (var t in LoadableTypes(assembly))
                if (IsCreatableComponent(t)) AddComponent(t);
        }
    }

    private void ScanTypes(Assembly assembly)
    {
        if (!_scanned.Add(assembly)) return;
        foreach (var t in LoadableTypes(assembly))
            if (!t.IsGenericTypeDefinition && (t.IsClass || t.IsValueType)) AddName(_typesByName, t);
    }

    /// <summary>Registers one component class.</summary>
    public void Register(Type componentType)
    {
        if (!IsCreatableComponent(componentType))
            throw new ArgumentException($"{componentType.FullName} is not a concrete component with a parameterless constructor");
        lock (_lock)
        {
            AddName(_typesByName, componentType);
            AddComponent(componentType);
        }
    }

    public void Register<T>() where T : Component => Register(typeof(T));

    /// <summary>Every registered component class.</summary>
    public IReadOnlyCollection<Type> ComponentTypes
    {
        get { lock (_lock) return _components.ToArray(); }
    }

    /// <summary>Looks up a component class by its name or full name.</summary>
    public TypeLookup FindComponentType(string name, out Type? type, out IReadOnlyList<Type> candidates)
    {
        lock (_lock) return Pick(_componentsByName, name, static _ => true, out type, out candidates);
    }

    /// <summary>The component class of that name, or null when it is unknown or ambiguous.</summary>
    public Type? FindComponentType(string name) =>
        FindComponentType(name, out var t, out _) == TypeLookup.Found ? t : null;

    /// <summary>Looks up a concrete class of that name, assignable to <paramref name="baseType"/>, among
    /// the registered assemblies and the base type's own assembly (for nested "type" selectors).</summary>
    public TypeLookup FindDerivedType(string name, Type baseType, out Type? type, out IReadOnlyList<Type> candidates)
    {
        lock (_lock)
        {
            ScanTypes(baseType.Assembly);
            return Pick(_typesByName, name, t => baseType.IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface,
                out type, out candidates);
        }
    }

    /// <summary>The members a template may write on <paramref name="type"/>, most derived first.</summary>
    public IReadOnlyList<TemplateMember> MembersOf(Type type) => Table(type).All;

    /// <summary>A member by exact name, else by name ignoring case when that is unique; null if none.</summary>
    public TemplateMember? FindMember(Type type, string name)
    {
        var table = Table(type);
        if (table.Exact.TryGetValue(name, out var m)) return m;
        return table.IgnoreCase.TryGetValue(name, out var list) && list.Count == 1 ? list[0] : null;
    }

    // ------------------------------------------------------------ internals

    private sealed class MemberTable
    {
        public readonly List<TemplateMember> All = new();
        public readonly Dictionary<string, TemplateMember> Exact = new(StringComparer.Ordinal);
        public readonly Dictionary<string, List<TemplateMember>> IgnoreCase = new(StringComparer.OrdinalIgnoreCase);
    }

    private MemberTable Table(Type type)
    {
        lock (_lock)
        {
            if (_members.TryGetValue(type, out var table)) return table;
            table = new MemberTable();
            const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(Flags))
                    if (!f.IsInitOnly && !f.IsLiteral) Add(table, new TemplateMember(f));
                foreach (var p in t.GetProperties(Flags))
                    if (p.GetIndexParameters().Length == 0 && p.GetMethod?.IsPublic == true && p.SetMethod?.IsPublic == true)
                        Add(table, new TemplateMember(p));
            }
            _members[type] = table;
            return table;
        }
    }

    private static void Add(MemberTable table, TemplateMember m)
    {
        if (!table.Exact.TryAdd(m.Name, m)) return;     // hidden by a more derived member
        table.All.Add(m);
        if (!table.IgnoreCase.TryGetValue(m.Name, out var list)) table.IgnoreCase[m.Name] = list = new List<TemplateMember>();
        list.Add(m);
    }

    private void AddComponent(Type t)
    {
        if (!_components.Add(t)) return;
        AddName(_componentsByName, t);
    }

    private static void AddName(Dictionary<string, List<Type>> map, Type t)
    {
        Put(map, t.Name, t);
        if (t.FullName != null)
        {
            Put(map, t.FullName, t);
            if (t.IsNested) Put(map, t.FullName.Replace('+', '.'), t);
        }
    }

    private static void Put(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>();
        if (!list.Contains(t)) list.Add(t);
    }

    private static TypeLookup Pick(Dictionary<string, List<Type>> map, string name, Func<Type, bool> fits,
        out Type? type, out IReadOnlyList<Type> candidates)
    {
        type = null;
        candidates = Array.Empty<Type>();
        if (!map.TryGetValue(name, out var list)) return TypeLookup.Unknown;
        var matching = list.Where(fits).ToArray();
        candidates = matching;
        if (matching.Length == 0) return TypeLookup.Unknown;
        if (matching.Length > 1) return TypeLookup.Ambiguous;
        type = matching[0];
        return TypeLookup.Found;
    }

    private static bool IsCreatableComponent(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition &&
        t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;

    private static IEnumerable<Type> LoadableTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }
}

/*
 * Converts YAML values to .NET values by the type of the member that receives them and writes them
 * by reflection. BindMembers goes through a mapping, finds each member in the registry and calls
 * TryRead, which picks a reader by type; arrays, lists and nested objects lead back into TryRead,
 * so values can nest. NodeReader uses ReadBool, ReadFloat and ReadFloats for layout, and
 * ReferenceReader handles nodes, components and bindings. The loader must set the context's root
 * before BindMembers runs, because references are resolved against it.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine.Audio;
using Engine.Graphics;
using Engine.Mathx;
using Engine.Scene;
using Engine.Templates.Yaml;

namespace Engine.Templates;

/// <summary>
/// Turns one YAML value into a value of a member's type: numbers, bools, text, enums by name,
/// colours, vectors, sprites and clips by name, node and component references, method bindings,
/// arrays and lists of any of these, and nested plain objects. Every problem is reported with its
/// line; a value that fails is left unset and reading goes on so all problems of a file are found.
/// </summary>
internal sealed class ValueReader
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private readonly TemplateContext _ctx;
    private readonly ReferenceReader _refs;

    public ValueReader(TemplateContext ctx)
    {
        _ctx = ctx;
        _refs = new ReferenceReader(ctx);
    }

    /// <summary>Writes every entry of <paramref name="map"/> (except <paramref name="skipKey"/>) into
    /// the members of <paramref name="target"/>.</summary>
    public void BindMembers(object target, YMapping map, string? skipKey, string ownerName)
    {
        // Members are looked up on the runtime type, so a derived component's own fields are
        // found.
        var type = target.GetType();
        foreach (var (key, value) in map.Entries)
        {
            if (key.Value == skipKey) continue;
            var member = _ctx.Registry.FindMember(type, key.Value);
            if (member == null)
            {
                _ctx.Error(key, $"{ownerName} has no field '{key.Value}'");
                continue;
            }
            // A struct written as a mapping starts from the member's current value.
            object? existing = null;
            // Primitives and enums are replaced whole, so their old value is not needed. For a
            // nullable struct, reflection returns either null or the boxed inner struct, which is
            // the form ReadObject compares against.
            if (member.Type.IsValueType && !member.Type.IsPrimitive && !member.Type.IsEnum)
            {
                try { existing = member.GetValue(target); }
                catch (TargetInvocationException) { /* a getter that needs a world: start from the default */ }
            }
            // False means the error is already recorded. The member keeps its value and the next
            // entry is read.
            if (!TryRead(value, member.Type, existing, out var result)) continue;
            try
            {
                // An exception thrown by a property setter arrives wrapped, so its inner message
                // is reported; an ArgumentException comes from reflection itself when the value
                // does not suit the member.
                member.SetValue(target, result);
            }
            catch (TargetInvocationException e)
            {
                _ctx.Error(key, $"{ownerName} refused '{key.Value}': {e.InnerException?.Message}");
                continue;
            }
            catch (ArgumentException e)
            {
                _ctx.Error(key, $"{ownerName} refused '{key.Value}': {e.Message}");
                continue;
            }
            // A sprite written by name also fills a "<Member>Name" text member when there is one,
            // so the name survives for diagnostics (Image.SpriteName).
            if (member.Type == typeof(Sprite) && value is YScalar s && !s.IsNull &&
                map.Get(member.Name + "Name") == null &&
                _ctx.Registry.FindMember(type, member.Name + "Name") is { } nameMember && nameMember.Type == typeof(string))
                nameMember.SetValue(target, s.Value);
        }
    }

    /// <summary>
    /// The order of the tests matters: special types come before the general object case at the
    /// end, which would otherwise take many of them. True with a null value means null is to be
    /// written; false means an error was recorded. Only ReadObject uses the existing value.
    /// </summary>
    public bool TryRead(YNode node, Type type, object? existing, out object? value)
    {
        value = null;
        var underlying = Nullable.GetUnderlyingType(type);
        // A nullable type accepts null here and is otherwise read as its inner type; a boxed int
        // can be stored in an int? member as it is.
        if (underlying != null)
        {
            if (node is YScalar { IsNull: true }) return true;
            type = underlying;
        }

        if (type == typeof(string)) return ReadString(node, out value);
        if (type == typeof(bool)) return Box(ReadBool(node, out var b), b, out value);
        if (type.IsEnum) return ReadEnum(node, type, out value);
        if (IsNumber(type)) return ReadNumber(node, type, out value);
        if (type == typeof(char)) return ReadChar(node, out value);
        // Has to come before the general cases, because a colour may also be written as hex text
        // and has its own starting value.
        if (type == typeof(Mathx.Color)) return ReadColor(node, out value);
        // Only the list form is handled here. A mapping such as { X: 5 } for a Vector2 falls
        // through to ReadObject, which keeps the other fields. A Vector3 from [1, 2] gets z = 0.
        if (node is YSequence seq)
        {
            if (type == typeof(Vector2)) return Floats(seq, 2, 2, "Vector2", f => new Vector2(f[0], f[1]), out value);
            if (type == typeof(Vector3)) return Floats(seq, 2, 3, "Vector3", f => new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0f), out value);
            if (type == typeof(Vector4)) return Floats(seq, 4, 4, "Vector4", f => new Vector4(f[0], f[1], f[2], f[3]), out value);
            if (type == typeof(Rect)) return Floats(seq, 4, 4, "Rect", f => new Rect(f[0], f[1], f[2], f[3]), out value);
            if (type == typeof(Quaternion)) return Floats(seq, 3, 3, "rotation", f => Rotation.FromEuler(f[0], f[1], f[2]), out value);
        }
        // The rotation is computed even when ReadFloat fails, with z = 0; Box then drops it.
        if (type == typeof(Quaternion) && node is YScalar qz && !qz.IsNull)
            return Box(ReadFloat(qz, out var z), Rotation.FromEuler(0, 0, z), out value);
        // From here to the method bindings, values are looked up or resolved by name. Left to the
        // object case below, a mapping could create a new instance instead of pointing at an
        // existing one.
        if (type == typeof(Sprite)) return ReadAsset(node, "sprite", _ctx.Resolver.GetSprite, out value);
        if (type == typeof(AudioClip)) return ReadAsset(node, "audio clip", _ctx.Resolver.GetAudioClip, out value);
        if (type == typeof(Node)) return _refs.ReadNode(node, out value);
        if (typeof(Component).IsAssignableFrom(type)) return _refs.ReadComponent(node, type, out value);
        if (type == typeof(MethodBinding)) return _refs.ReadBinding(node, out value);
        // Only one-dimensional arrays pass. An array of higher rank is enumerable, so
        // IsNestedObject refuses it and it ends in the error below.
        if (type.IsArray && type.GetArrayRank() == 1) return ReadArray(node, type.GetElementType()!, out value);
        // Matches List<T> itself, not classes derived from it or interfaces such as IList<T>.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ReadList(node, type, out value);
        // The cases above deal with null themselves; this covers the remaining reference types. A
        // struct given null goes on to ReadObject, which reports that it expects a mapping.
        if (node is YScalar { IsNull: true } && !type.IsValueType) return true;
        if (IsNestedObject(type)) return ReadObject(node, type, existing, out value);

        // A Dictionary<string, int> member ends here, because enumerable types are not nested
        // objects.
        _ctx.Error(node, $"a field of type {Describe(type)} cannot be written in a template");
        return false;
    }

    // ------------------------------------------------------------ scalars

    private static bool Box<T>(bool ok, T v, out object? value)
    {
        // Clears the value on failure, so the default left in v by a failed parse does not reach
        // the caller.
        value = ok ? v : null;
        return ok;
    }

    /// <summary>
    /// On false the scalar is null despite its type, so callers must return without touching it.
    /// </summary>
    private bool Scalar(YNode node, string what, out YScalar s)
    {
        if (node is YScalar sc) { s = sc; return true; }
        _ctx.Error(node, $"expected {what}, found a {node.Kind}");
        s = null!;
        return false;
    }

    private bool ReadString(YNode node, out object? value)
    {
        value = null;
        if (!Scalar(node, "text", out var s)) return false;
        // Null stays distinct from empty text: a YAML null stores a null string.
        value = s.IsNull ? null : s.Value;
        return true;
    }

    public bool ReadBool(YNode node, out bool value)
    {
        value = false;
        if (!Scalar(node, "true or false", out var s)) return false;
        if (string.Equals(s.Value, "true", StringComparison.OrdinalIgnoreCase)) { value = true; return true; }
        if (string.Equals(s.Value, "false", StringComparison.OrdinalIgnoreCase)) return true;
        _ctx.Error(node, $"'{s.Value}' is not true or false");
        return false;
    }

    private bool ReadChar(YNode node, out object? value)
    {
        value = null;
        if (!Scalar(node, "one character", out var s)) return false;
        // Length counts UTF-16 units, so a symbol that needs a surrogate pair is refused. The text
        // is not trimmed, so a single space is a valid character.
        if (s.Value.Length != 1)
        {
            _ctx.Error(node, $"'{s.Value}' is not one character");
            return false;
        }
        value = s.Value[0];
        return true;
    }

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short) ||
        t == typeof(byte) || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong) ||
        t == typeof(decimal);

    /// <summary>
    /// Meaningful only for a type that has passed IsNumber, since it returns true for anything but
    /// the three real types.
    /// </summary>
    private static bool IsInteger(Type t) => t != typeof(float) && t != typeof(double) && t != typeof(decimal);

    private bool ReadNumber(YNode node, Type type, out object? value)
    {
        value = null;
        if (!Scalar(node, "a number", out var s)) return false;
        var text = s.Value.Trim();
        if (IsInteger(type))
        {
            // Decimal holds the full range of both long and ulong exactly, so one parse serves all
            // the integer types. The Integer style refuses '1.5' and '1e3'.
            if (decimal.TryParse(text, NumberStyles.Integer, Inv, out var whole))
            {
                try
                {
                    // Does the range check: 300 for a byte, or -1 for a uint, throws
                    // OverflowException and is reported as not fitting.
                    value = Convert.ChangeType(whole, type, Inv);
                    return true;
                }
                catch (OverflowException)
                {
                    _ctx.Error(node, $"{text} does not fit a {Describe(type)}");
                    return false;
                }
            }
            _ctx.Error(node, $"'{text}' is not a whole number");
            return false;
        }
        if (type == typeof(decimal) && decimal.TryParse(text, NumberStyles.Float, Inv, out var dec))
        {
            value = dec;
            return true;
        }
        if (TryParseReal(text, out var d))
        {
            // The cast to object keeps the float a float. Without it both branches would take the
            // common type double, and a boxed double cannot be written to a float field.
            value = type == typeof(float) ? (object)(float)d : d;
            return true;
        }
        _ctx.Error(node, $"'{text}' is not a number");
        return false;
    }

    public bool ReadFloat(YNode node, out float value)
    {
        value = 0;
        if (!Scalar(node, "a number", out var s)) return false;
        if (TryParseReal(s.Value.Trim(), out var d)) { value = (float)d; return true; }
        _ctx.Error(node, $"'{s.Value}' is not a number");
        return false;
    }

    private static bool TryParseReal(string text, out double d)
    {
        // YAML writes infinity and not-a-number with a leading dot, which double.TryParse does not
        // accept, so these spellings are matched first.
        switch (text)
        {
            case ".inf" or ".Inf" or "+.inf": d = double.PositiveInfinity; return true;
            case "-.inf" or "-.Inf": d = double.NegativeInfinity; return true;
            case ".nan" or ".NaN": d = double.NaN; return true;
        }
        return double.TryParse(text, NumberStyles.Float, Inv, out d);
    }

    /// <summary>Reads a list of numbers of <paramref name="min"/> to <paramref name="max"/> entries.</summary>
    public bool ReadFloats(YNode node, int min, int max, string what, out float[] values)
    {
        // The caller gets the numbers only if all of them parse; otherwise the array stays empty,
        // so it must not be indexed after false.
        values = Array.Empty<float>();
        if (node is not YSequence seq)
        {
            _ctx.Error(node, $"{what} needs a list of {Count(min, max)} numbers, found a {node.Kind}");
            return false;
        }
        if (seq.Items.Count < min || seq.Items.Count > max)
        {
            _ctx.Error(node, $"{what} needs {Count(min, max)} numbers, found {seq.Items.Count}");
            return false;
        }
        var result = new float[seq.Items.Count];
        bool ok = true;
        // The &= operator does not short-circuit, so [a, b] yields two errors, one for each entry.
        for (int i = 0; i < result.Length; i++) ok &= ReadFloat(seq.Items[i], out result[i]);
        if (ok) values = result;
        return ok;
    }

    /// <summary>
    /// Wording for the messages: 2 and 2 give '2', 2 and 3 give '2 or 3', 2 and 4 give '2 to 4'.
    /// </summary>
    private static string Count(int min, int max) => min == max ? $"{min}" : max == min + 1 ? $"{min} or {max}" : $"{min} to {max}";

    /// <summary>
    /// The make function runs only after the count is checked, so it may index up to min entries
    /// freely and must test the length for more.
    /// </summary>
    private bool Floats<T>(YSequence seq, int min, int max, string what, Func<float[], T> make, out object? value)
    {
        value = null;
        if (!ReadFloats(seq, min, max, what, out var f)) return false;
        value = make(f);
        return true;
    }

    private bool ReadEnum(YNode node, Type type, out object? value)
    {
        value = null;
        var parts = new List<YScalar>();
        // A list of names is accepted only for an enum marked with Flags; for other enums a list
        // goes to Scalar, which reports it.
        if (node is YSequence seq && type.IsDefined(typeof(FlagsAttribute), false))
        {
            foreach (var item in seq.Items)
                if (Scalar(item, $"a name of {type.Name}", out var sc)) parts.Add(sc);
                else return false;
        }
        else if (Scalar(node, $"a name of {type.Name}", out var s)) parts.Add(s);
        else return false;

        ulong bits = 0;
        object? single = null;
        int count = 0;
        bool ok = true;
        var names = Enum.GetNames(type);
        foreach (var part in parts)
        {
            // Names can also be joined within one scalar by a comma or a bar, so 'Left | Right'
            // and [Left, Right] read the same.
            foreach (var raw in part.Value.Split(',', '|'))
            {
                var name = raw.Trim();
                // An exact match wins. Otherwise case is ignored, but only if one name fits: with
                // members Up and UP, 'up' is refused instead of guessed. Matching against names
                // also refuses numbers, which Enum.Parse would accept.
                var match = Array.Find(names, n => n == name) ??
                            (names.Count(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) == 1
                                ? Array.Find(names, n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) : null);
                if (match == null)
                {
                    _ctx.Error(part, $"'{name}' is not a value of {type.Name} ({string.Join(", ", names)})");
                    ok = false;
                    continue;
                }
                single = Enum.Parse(type, match);
                count++;
                bits |= ToBits(single);
            }
        }
        if (!ok) return false;
        // One name keeps its parsed value; several are merged, so flags of 1 and 4 give 5. An
        // empty list has no names and gives the value 0.
        value = count == 1 ? single : Enum.ToObject(type, bits);
        return true;
    }

    private static ulong ToBits(object enumValue)
    {
        // The signedness decides the conversion: ToUInt64 throws on a negative value and ToInt64
        // on a ulong above long.MaxValue. The unchecked cast keeps the bit pattern of negative
        // values.
        var u = Enum.GetUnderlyingType(enumValue.GetType());
        return u == typeof(ulong) || u == typeof(uint) || u == typeof(ushort) || u == typeof(byte)
            ? Convert.ToUInt64(enumValue, Inv)
            : unchecked((ulong)Convert.ToInt64(enumValue, Inv));
    }

    private bool ReadColor(YNode node, out object? value)
    {
        value = null;
        if (node is YSequence seq)
        {
            if (!ReadFloats(seq, 3, 4, "a colour", out var f)) return false;
            // Three numbers give an opaque colour, because the missing alpha is 1.
            value = new Mathx.Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
            return true;
        }
        // White is passed as the starting value in place of the member's current colour.
        if (node is YMapping) return ReadObject(node, typeof(Mathx.Color), Mathx.Color.White, out value);
        // Lists and mappings have returned above, which leaves scalars for this cast.
        var s = (YScalar)node;
        if (Mathx.Color.TryParseHex(s.Value, out var c))
        {
            value = c;
            return true;
        }
        _ctx.Error(node, $"'{s.Value}' is not a colour (write \"#rrggbb\" or \"#rrggbbaa\")");
        return false;
    }

    private bool ReadAsset<T>(YNode node, string what, Func<string, T?> find, out object? value) where T : class
    {
        value = null;
        if (!Scalar(node, $"a {what} name", out var s)) return false;
        if (s.IsNull) return true;
        // A null from the resolver is taken to mean an unknown name. A YAML null never gets this
        // far; it succeeds and clears the member.
        value = find(s.Value);
        if (value != null) return true;
        _ctx.Error(node, $"{what} '{s.Value}' is not known");
        return false;
    }

    // ------------------------------------------------------------ collections and objects

    private bool ReadItems(YNode node, Type elementType, out List<object?> items, out bool isNull)
    {
        // isNull lets the callers tell a YAML null, which becomes a null collection, from [],
        // which becomes an empty one.
        items = new List<object?>();
        isNull = node is YScalar { IsNull: true };
        if (isNull) return true;
        if (node is not YSequence seq)
        {
            _ctx.Error(node, $"expected a list of {Describe(elementType)}, found a {node.Kind}");
            return false;
        }
        bool ok = true;
        foreach (var item in seq.Items)
        {
            // Elements have no earlier value, so structs start from their default. For integers,
            // [1, x, 3] reports x, still reads 3 and returns false, so the shortened list is not
            // used.
            if (TryRead(item, elementType, null, out var v)) items.Add(v);
            else ok = false;
        }
        return ok;
    }

    private bool ReadArray(YNode node, Type elementType, out object? value)
    {
        value = null;
        if (!ReadItems(node, elementType, out var items, out var isNull)) return false;
        if (isNull) return true;
        // The element type is known only at run time; creating the array through it gives a true
        // int[], for example, which an int[] field requires.
        var array = Array.CreateInstance(elementType, items.Count);
        for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
        value = array;
        return true;
    }

    private bool ReadList(YNode node, Type listType, out object? value)
    {
        value = null;
        if (!ReadItems(node, listType.GetGenericArguments()[0], out var items, out var isNull)) return false;
        if (isNull) return true;
        // The non-generic IList view allows adding to a List<T> whose T is known only at run time.
        var list = (System.Collections.IList)Activator.CreateInstance(listType)!;
        foreach (var item in items) list.Add(item);
        value = list;
        return true;
    }

    /// <summary>
    /// Decides which types may be written as a mapping of fields. Interfaces and abstract classes
    /// pass, because 'type' can name a concrete class; delegates, plain object and enumerables do
    /// not.
    /// </summary>
    private static bool IsNestedObject(Type t) =>
        !typeof(Delegate).IsAssignableFrom(t) && t != typeof(object) && !t.IsPointer &&
        !typeof(System.Collections.IEnumerable).IsAssignableFrom(t) && t != typeof(Type) &&
        (t.IsClass || t.IsInterface || (t.IsValueType && !t.IsPrimitive));

    private bool ReadObject(YNode node, Type declared, object? existing, out object? value)
    {
        value = null;
        if (node is not YMapping map)
        {
            _ctx.Error(node, $"expected a mapping of {Describe(declared)} fields, found a {node.Kind}");
            return false;
        }
        var type = declared;
        string? selectorKey = null;
        // 'type' selects a class only if the declared type has no member of that name; otherwise
        // it is an ordinary field and is bound like the others.
        if (map.Get("type") is { } selector && _ctx.Registry.FindMember(declared, "type") == null)
        {
            selectorKey = "type";
            if (!Scalar(selector, "a class name", out var s)) return false;
            // Found has no case of its own and continues below the switch; the other two results
            // report and return.
            switch (_ctx.Registry.FindDerivedType(s.Value, declared, out var found, out var candidates))
            {
                case TypeLookup.Unknown:
                    _ctx.Error(selector, $"type '{s.Value}' is not known as a kind of {Describe(declared)}");
                    return false;
                case TypeLookup.Ambiguous:
                    _ctx.Error(selector, $"type '{s.Value}' is ambiguous ({string.Join(", ", candidates.Select(c => c.FullName).Order())}); write the full name");
                    return false;
            }
            type = found!;
            // The old value belonged to the declared type, so it does not serve as a start for the
            // selected one.
            existing = null;
        }
        else if (declared.IsAbstract || declared.IsInterface)
        {
            _ctx.Error(node, $"{Describe(declared)} is abstract: name the class with 'type'");
            return false;
        }

        // Structs start from the member's current value (a copy); classes are always made fresh so a
        // default instance shared between components is never written into.
        object target;
        // The struct stays boxed in target, and reflection writes into that box. With a current
        // value of (1, 2), the mapping { X: 5 } gives (5, 2), which the caller then stores back
        // into the member. Unboxing it to a local on the way would lose the writes.
        if (type.IsValueType && existing != null && existing.GetType() == type) target = existing;
        else
        {
            try
            {
                target = type.IsValueType
                    ? Activator.CreateInstance(type)!
                    : Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (MissingMethodException)
            {
                _ctx.Error(node, $"{Describe(type)} has no parameterless constructor, so a template cannot create one");
                return false;
            }
            catch (TargetInvocationException e)
            {
                _ctx.Error(node, $"{Describe(type)} could not be created: {e.InnerException?.Message}");
                return false;
            }
        }
        // BindMembers returns nothing, so success is judged by whether the error count grew. One
        // bad field therefore fails the whole object, and an outer member holding it is left
        // unwritten too.
        int before = _ctx.Errors.Count;
        BindMembers(target, map, selectorKey, Describe(type));
        value = target;
        return _ctx.Errors.Count == before;
    }

    internal static string Describe(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        // The runtime name of a generic type carries a backtick and a count, such as List`1; the
        // cut and the recursion over the arguments turn a list of sprites into List<Sprite>.
        var name = t.Name[..t.Name.IndexOf('`')];
        return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(Describe))}>";
    }
}

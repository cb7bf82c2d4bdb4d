using System.Text;
using System.Text.Json;

namespace Game.Save;

/// <summary>
/// The stored form of a dictionary: two parallel lists, written as {"keys":[...],"values":[...]}
/// with no white space. Reading pairs keys[i] with values[i] up to the shorter list.
/// </summary>
public sealed class SerializationDictionary
{
    public List<string> keys = new();
    public List<string> values = new();
    private OrderedDictionary<string, string> target;

    public SerializationDictionary(OrderedDictionary<string, string> target) => this.target = target;

    public OrderedDictionary<string, string> ToDictionary() => target;

    /// <summary>The JSON document of the dictionary, keys in their order.</summary>
    public string ToJson()
    {
        keys.Clear();
        values.Clear();
        foreach (var pair in target)
        {
            keys.Add(pair.Key);
            values.Add(pair.Value);
        }
        var sb = new StringBuilder(64 + target.Count * 24);
        sb.Append("{\"keys\":");
        AppendArray(sb, keys);
        sb.Append(",\"values\":");
        AppendArray(sb, values);
        sb.Append('}');
        return sb.ToString();
    }

    /// <summary>Reads a document; throws <see cref="FormatException"/> when it is not of the stored
    /// form at all. Damage that leaves pairs readable is mended and listed in <paramref name="repairs"/>:
    /// a pair whose key or value is not text is dropped, and of a key named twice the last value is
    /// kept in the key's first place.</summary>
    public static SerializationDictionary FromJson(string json, out List<string> repairs)
    {
        repairs = new List<string>();
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the save document is not a JSON object");
        if (!root.TryGetProperty("keys", out var k) || k.ValueKind != JsonValueKind.Array ||
            !root.TryGetProperty("values", out var v) || v.ValueKind != JsonValueKind.Array)
            throw new FormatException("the save document lacks its \"keys\" and \"values\" arrays");
        var keyTexts = Texts(k);
        var valueTexts = Texts(v);
        int n = Math.Min(keyTexts.Count, valueTexts.Count);
        var result = new SerializationDictionary(new OrderedDictionary<string, string>(n));
        for (int i = 0; i < n; i++)
        {
            if (keyTexts[i] is not { } key || valueTexts[i] is not { } value)
            {
                repairs.Add($"pair {i + 1} is not text");
                continue;
            }
            result.keys.Add(key);
            result.values.Add(value);
            if (result.target.ContainsKey(key)) repairs.Add($"the key \"{key}\" is named twice");
            result.target[key] = value;
        }
        return result;
    }

    /// <summary>Reads a document of the stored form; throws <see cref="FormatException"/> unless it
    /// is whole and sound.</summary>
    public static SerializationDictionary FromJson(string json)
    {
        var result = FromJson(json, out var repairs);
        if (repairs.Count > 0) throw new FormatException("the save document is damaged: " + string.Join("; ", repairs));
        return result;
    }

    private static List<string?> Texts(JsonElement array)
    {
        var list = new List<string?>(array.GetArrayLength());
        foreach (var e in array.EnumerateArray()) list.Add(e.ValueKind == JsonValueKind.String ? e.GetString() : null);
        return list;
    }

    private static void AppendArray(StringBuilder sb, List<string> items)
    {
        sb.Append('[');
        for (int i = 0; i < items.Count; i++)
        {
            if (i > 0) sb.Append(',');
            AppendString(sb, items[i]);
        }
        sb.Append(']');
    }

    private static void AppendString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20 || c > 0x7E) sb.Append("\\u").Append(((int)c).ToString("x4"));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}


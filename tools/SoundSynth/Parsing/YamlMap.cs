/*
 * Converts YamlDotNet nodes into typed, range-checked values, and gathers problems as "file:line:
 * message" strings so that one pass can report many. A YamlMap wraps one mapping: its getters look
 * a key up through Get, which marks it as read, and pass the node to the shared ParseContext,
 * which converts it or records an error and returns a usable substitute. Nested maps share that
 * context, so their errors land in the same list. Read the known keys first, then call Finish,
 * which reports the rest. Check Errors before trusting a result, because a substitute looks like
 * any other value.
 */
using System.Globalization;
using SoundSynth.Definitions;
using YamlDotNet.RepresentationModel;

namespace SoundSynth.Parsing;

/// <summary>Collects located problems while one file is read.</summary>
internal sealed class ParseContext(string file)
{
    public string File { get; } = file;
    public List<string> Errors { get; } = [];

    public static int LineOf(YamlNode node) => (int)node.Start.Line;

    public void Error(YamlNode node, string message) => Errors.Add($"{File}:{LineOf(node)}: {message}");
    public void Error(int line, string message) => Errors.Add($"{File}:{line}: {message}");

    public double Number(YamlNode node, string what, double min = double.NegativeInfinity, double max = double.PositiveInfinity)
    {
        // Invariant culture makes "0.5" parse the same under any system locale. The IsFinite test
        // turns away "NaN" and "Infinity", which TryParse accepts; NaN would otherwise slip
        // through the range check, since both comparisons are false for it.
        if (node is YamlScalarNode { Value: { } v } &&
            double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d))
        {
            if (d < min || d > max)
            {
                Error(node, $"{what} must be {RangeText(min, max)}, not {v}");
                return Math.Clamp(d, min, max);
            }
            return d;
        }
        Error(node, $"{what} must be a number");
        // With no number to clamp, a finite bound stands in, so the result still lies in range:
        // limits of -96 to 24 give -96.
        return double.IsFinite(min) ? min : (double.IsFinite(max) ? max : 0);
    }

    public int Integer(YamlNode node, string what, int min, int max)
    {
        // Only a sign, digits and outer spaces are accepted, so "2.0", "1e3" and values too big
        // for an int are reported as not whole instead of being rounded.
        if (node is YamlScalarNode { Value: { } v } && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i))
        {
            if (i < min || i > max) { Error(node, $"{what} must be {RangeText(min, max)}, not {v}"); return Math.Clamp(i, min, max); }
            return i;
        }
        Error(node, $"{what} must be a whole number");
        return min;
    }

    public bool Bool(YamlNode node, string what)
    {
        if (node is YamlScalarNode { Value: { } v })
        {
            // Matching is case-sensitive: "True" or "YES" ends in the error below.
            if (v is "true" or "yes" or "on") return true;
            if (v is "false" or "no" or "off") return false;
        }
        Error(node, $"{what} must be true or false");
        return false;
    }

    public string Text(YamlNode node, string what)
    {
        if (node is YamlScalarNode { Value: { } v }) return v;
        Error(node, $"{what} must be text");
        return "";
    }

    /// <summary>A pitch: a number in Hz or a note name such as A4.</summary>
    public double Frequency(YamlNode node, string what)
    {
        // The note name is tried first, and its pitch skips the 1 to 22000 limits that Number puts
        // on a plain figure.
        if (node is YamlScalarNode { Value: { } v } && NotePattern.ParseNoteName(v) is { } midi)
            return NotePattern.MidiToHz(midi);
        return Number(node, what + " (Hz or a note name like A4)", 1, 22000);
    }

    /// <summary>A constant or a list of [seconds, value] points.</summary>
    public Curve Curve(YamlNode node, string what, bool logarithmic, double min, double max, bool frequency = false)
    {
        // With frequency set, Frequency's own limits apply to the values; min then matters only
        // for the fallback at the end, and max not at all.
        if (node is YamlScalarNode)
            return Definitions.Curve.Constant(frequency ? Frequency(node, what) : Number(node, what, min, max), logarithmic);
        if (node is YamlSequenceNode seq && seq.Children.Count > 0)
        {
            var points = new List<(double, double)>();
            double last = double.NegativeInfinity;
            foreach (var item in seq.Children)
            {
                if (item is YamlSequenceNode { Children.Count: 2 } pair)
                {
                    double t = Number(pair.Children[0], $"{what} point time", 0);
                    double v = frequency ? Frequency(pair.Children[1], what) : Number(pair.Children[1], what, min, max);
                    // Equal times are kept, but a point that goes back is reported and dropped.
                    // Times 0, 0.5, 0.2, 0.3 keep only the first two, because last stays at 0.5.
                    if (t < last) Error(item, $"{what} points must be in time order");
                    else points.Add((t, v));
                    last = Math.Max(last, t);
                }
                else Error(item, $"{what} points are [seconds, value] pairs");
            }
            // Bad points cost only themselves; the good ones still form a curve. The fallback
            // below is reached when none survived or the node had the wrong shape, with an error
            // already recorded.
            if (points.Count > 0) return new Curve(points, logarithmic);
        }
        else Error(node, $"{what} must be a number or a list of [seconds, value] points");
        // A logarithmic curve falls back to 1, as zero has no logarithm, and Math.Max lifts the
        // value to min where min is higher.
        return Definitions.Curve.Constant(Math.Max(min, frequency ? 440 : (logarithmic ? 1 : 0)), logarithmic);
    }

    private static string RangeText(double min, double max) =>
        (double.IsFinite(min), double.IsFinite(max)) switch
        {
            (true, true) => $"from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}",
            (true, false) => $"at least {min.ToString(CultureInfo.InvariantCulture)}",
            (false, true) => $"at most {max.ToString(CultureInfo.InvariantCulture)}",
            _ => "a number",
        };
}

/// <summary>
/// A YAML mapping read key by key; whatever is left unread at the end is reported as unknown,
/// so a misspelt key never silently falls back to a default.
/// </summary>
internal sealed class YamlMap
{
    private readonly ParseContext _ctx;
    /// <summary>
    /// The key node is kept beside the value so that Finish can give the line of the key itself.
    /// </summary>
    private readonly Dictionary<string, (YamlNode Key, YamlNode Value)> _entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);

    public YamlMap(ParseContext ctx, YamlMappingNode node)
    {
        _ctx = ctx;
        Node = node;
        foreach (var (k, v) in node.Children)
        {
            string key = (k as YamlScalarNode)?.Value ?? "";
            // The first of two equal keys wins; the later one is only reported.
            if (!_entries.TryAdd(key, (k, v))) ctx.Error(k, $"key '{key}' appears twice");
        }
    }

    public YamlMappingNode Node { get; }
    public int Line => ParseContext.LineOf(Node);

    /// <summary>
    /// Does not mark the key as read, so a key that is only tested here still counts as unknown in
    /// Finish.
    /// </summary>
    public bool Has(string key) => _entries.ContainsKey(key);

    public YamlNode? Get(string key)
    {
        if (!_entries.TryGetValue(key, out var e)) return null;
        // Marked before any conversion, so a malformed value gives one error and not an "unknown
        // key" as well.
        _read.Add(key);
        return e.Value;
    }

    /// <summary>
    /// The fallback is for an absent key only and is not range-checked; a present but malformed
    /// value gets the substitute from ParseContext instead.
    /// </summary>
    public double Number(string key, double fallback, double min = double.NegativeInfinity, double max = double.PositiveInfinity) =>
        Get(key) is { } n ? _ctx.Number(n, key, min, max) : fallback;

    public double? OptionalNumber(string key, double min = double.NegativeInfinity, double max = double.PositiveInfinity) =>
        Get(key) is { } n ? _ctx.Number(n, key, min, max) : null;

    public int Integer(string key, int fallback, int min, int max) =>
        Get(key) is { } n ? _ctx.Integer(n, key, min, max) : fallback;

    public bool Bool(string key, bool fallback) => Get(key) is { } n ? _ctx.Bool(n, key) : fallback;

    public string? Text(string key) => Get(key) is { } n ? _ctx.Text(n, key) : null;

    public Curve Curve(string key, Curve fallback, bool logarithmic, double min, double max, bool frequency = false) =>
        Get(key) is { } n ? _ctx.Curve(n, key, logarithmic, min, max, frequency) : fallback;

    public YamlMap? Map(string key)
    {
        // Null means either an absent key or a value of the wrong kind, and only the second
        // records an error. The returned map tracks its own read keys, so it needs its own Finish
        // call.
        var n = Get(key);
        if (n is null) return null;
        if (n is YamlMappingNode m) return new YamlMap(_ctx, m);
        _ctx.Error(n, $"{key} must be a mapping of keys");
        return null;
    }

    /// <summary>Volume from "volume" (linear) or "db" (decibels).</summary>
    public double Volume()
    {
        double v = Number("volume", 1, 0, 16);
        // Both keys may be given and then multiply: volume 0.5 with db -20 gives 0.5 × 0.1 = 0.05.
        if (Get("db") is { } db) v *= Math.Pow(10, _ctx.Number(db, "db", -96, 24) / 20);
        return v;
    }

    public void Finish(string what)
    {
        foreach (var (key, e) in _entries)
            if (!_read.Contains(key))
                _ctx.Error(e.Key, $"unknown key '{key}' in {what}");
    }
}

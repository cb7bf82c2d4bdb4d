/*
 * Builds a YNode tree from YamlDotNet's event stream without recursion. Read pulls one event at a
 * time and keeps the unfinished lists and mappings on a stack; Place attaches each new node to the
 * top of that stack, or makes it the root when the stack is empty. Duplicate keys, non-scalar keys
 * and bad aliases are reported while reading goes on, so a tree can come back together with
 * errors. A second document or a parser failure ends the read with null, and after a failure the
 * stack still tells which bracket was left open.
 */
using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Engine.Templates.Yaml;

/// <summary>
/// Turns YAML text into a <see cref="YNode"/> tree, reporting malformed text with its line.
/// Anchors and aliases are honoured (an alias shares the anchored node); tags are ignored.
/// </summary>
internal static class YamlTreeReader
{
    /// <summary>
    /// A list or mapping whose end event has not arrived yet. Keys and values of a mapping arrive
    /// as alternate nodes, so the key waits here for its value; PendingKey is non-null exactly
    /// while HasPendingKey is true.
    /// </summary>
    private sealed class Open
    {
        public Open(YNode node, bool flow) { Node = node; Flow = flow; }
        public readonly YNode Node;
        public readonly bool Flow;
        public YNode? PendingKey;
        public bool HasPendingKey;
    }

    /// <summary>The root of the single document in <paramref name="text"/>, or null when the text is
    /// empty or malformed (the reason is added to <paramref name="errors"/>).</summary>
    public static YNode? Read(string text, TemplateErrorList errors)
    {
        var parser = new Parser(new StringReader(text));
        var stack = new List<Open>();
        var anchors = new Dictionary<string, YNode>();
        YNode? root = null;
        int documents = 0;
        int lastLine = 1;
        try
        {
            while (parser.MoveNext())
            {
                var ev = parser.Current!;
                lastLine = LineOf(ev.Start);
                switch (ev)
                {
                    case DocumentStart:
                        // Stops at the start of the second document, before its content could
                        // replace the root.
                        if (++documents > 1)
                        {
                            errors.Add(lastLine, "a template holds one YAML document, found a second one");
                            return null;
                        }
                        break;
                    case Scalar s:
                    {
                        var node = new YScalar(s.Value, s.Style == ScalarStyle.Plain, LineOf(s.Start), ColumnOf(s.Start));
                        Remember(anchors, s.Anchor, node);
                        Place(node, stack, ref root, errors);
                        break;
                    }
                    case SequenceStart q:
                    {
                        var node = new YSequence(LineOf(q.Start), ColumnOf(q.Start));
                        Remember(anchors, q.Anchor, node);
                        // Placed before it is pushed: in the other order the list would be on top
                        // of the stack and Place would add it to itself. It is attached empty, and
                        // later events fill it.
                        Place(node, stack, ref root, errors);
                        stack.Add(new Open(node, q.Style == SequenceStyle.Flow));
                        break;
                    }
                    case MappingStart m:
                    {
                        var node = new YMapping(LineOf(m.Start), ColumnOf(m.Start));
                        Remember(anchors, m.Anchor, node);
                        Place(node, stack, ref root, errors);
                        stack.Add(new Open(node, m.Style == MappingStyle.Flow));
                        break;
                    }
                    case SequenceEnd:
                    case MappingEnd:
                        stack.RemoveAt(stack.Count - 1);
                        break;
                    case AnchorAlias a:
                    {
                        // Only anchors already read are known, so an alias must come after its
                        // anchor. A failed alias becomes an empty plain scalar, which counts as
                        // null and keeps the key and value turns of a mapping in step.
                        if (!anchors.TryGetValue(a.Value.Value, out var target))
                        {
                            errors.Add(lastLine, $"alias '*{a.Value.Value}' has no anchor");
                            target = new YScalar("", true, lastLine, ColumnOf(a.Start));
                        }
                        else if (stack.Exists(o => ReferenceEquals(o.Node, target)))
                        {
                            // An anchor is remembered as soon as its collection starts, so in "&a
                            // [*a]" the alias finds a list still on the stack. Linking it would
                            // put a cycle in the tree.
                            errors.Add(lastLine, $"alias '*{a.Value.Value}' refers to a node that contains it");
                            target = new YScalar("", true, lastLine, ColumnOf(a.Start));
                        }
                        Place(target, stack, ref root, errors);
                        break;
                    }
                }
            }
        }
        catch (YamlException e)
        {
            // An error after an unclosed '[' or '{' is nearly always that bracket's fault.
            int line = LineOf(e.Start);
            var open = InnermostFlow(stack);
            if (open != null && line > open.Line)
                errors.Add(open.Line, $"malformed YAML: '{Bracket(open)}' is never closed ({Describe(e.Message)} on line {line})");
            else
                errors.Add(line, "malformed YAML: " + Describe(e.Message));
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            // The scanner gives up without a position on some unclosed flow collections: point at the
            // innermost one that is still open, which is where the writer has to look.
            var open = InnermostFlow(stack);
            if (open != null) errors.Add(open.Line, $"malformed YAML: '{Bracket(open)}' is never closed");
            else errors.Add(lastLine, "malformed YAML: " + Describe(e.Message));
            return null;
        }

        if (root == null) errors.Add(1, "the template is empty");
        return root;
    }

    private static YNode? InnermostFlow(List<Open> stack)
    {
        for (int i = stack.Count - 1; i >= 0; i--)
            if (stack[i].Flow) return stack[i].Node;
        return null;
    }

    private static char Bracket(YNode open) => open is YSequence ? '[' : '{';

    private static void Place(YNode node, List<Open> stack, ref YNode? root, TemplateErrorList errors)
    {
        if (stack.Count == 0)
        {
            root = node;
            return;
        }
        var top = stack[^1];
        if (top.Node is YSequence seq)
        {
            seq.Items.Add(node);
            return;
        }
        var map = (YMapping)top.Node;
        if (!top.HasPendingKey)
        {
            top.PendingKey = node;
            top.HasPendingKey = true;
            return;
        }
        var key = top.PendingKey;
        // Cleared before the checks below, so that after a rejected pair the next node is still
        // taken as a key.
        top.PendingKey = null;
        top.HasPendingKey = false;
        if (key is not YScalar k)
        {
            errors.Add(key!.Line, "mapping keys must be plain text");
            return;
        }
        // The first entry wins and the later value stays out of the mapping. If that value is a
        // collection, its content is still read, into a node nothing refers to. Keys compare by
        // exact case.
        foreach (var e in map.Entries)
        {
            if (e.Key.Value != k.Value) continue;
            errors.Add(k.Line, $"key '{k.Value}' is given twice (first on line {e.Key.Line})");
            return;
        }
        map.Entries.Add(new KeyValuePair<YScalar, YNode>(k, node));
    }

    private static void Remember(Dictionary<string, YNode> anchors, AnchorName anchor, YNode node)
    {
        // A reused anchor name replaces the earlier node, so an alias gets the latest one before
        // it.
        if (!anchor.IsEmpty) anchors[anchor.Value] = node;
    }

    /// <summary>
    /// Positions below 1 become 1, keeping the tree's 1-based promise.
    /// </summary>
    private static int LineOf(Mark m) => m.Line <= 0 ? 1 : (int)Math.Min(m.Line, int.MaxValue);
    private static int ColumnOf(Mark m) => m.Column <= 0 ? 1 : (int)Math.Min(m.Column, int.MaxValue);

    private static string Describe(string message)
    {
        // Fits the parser's sentence after a colon: "Did not find it." becomes "did not find it".
        // A second capital marks an acronym, so "YAML error." keeps its case.
        var s = message.Trim().TrimEnd('.');
        return s.Length > 0 && char.IsUpper(s[0]) && (s.Length == 1 || !char.IsUpper(s[1]))
            ? char.ToLowerInvariant(s[0]) + s[1..] : s;
    }
}

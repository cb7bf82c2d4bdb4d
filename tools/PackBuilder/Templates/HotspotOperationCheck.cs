using Engine.Scene;
using Engine.Templates;
using Game.Level;
using PackBuilder.Content;
using PackBuilder.Problems;
using YamlDotNet.RepresentationModel;

namespace PackBuilder.Templates;

/// <summary>
/// Checks every hotspot's operation against the level it is sent to. The game splits
/// "m_OperationName_m_Parameters" at each "_" and calls the first part, with the second as its
/// argument, on the components of the running level's root node — the level script of template
/// L&lt;n&gt;, also for hotspots inside the level's pop-ups (a pop-up's own script never receives it).
/// An operation no method answers does nothing in the game, so here it fails the build; so does a
/// parameter that the method answering it does not take, since it would be lost.
/// </summary>
public sealed class HotspotOperationCheck
{
    private readonly ComponentRegistry _registry;
    private readonly Func<string, TemplateSource?> _templateNamed;

    /// <param name="templateNamed">Every template of the build by its name (a pop-up is checked against its level's template).</param>
    public HotspotOperationCheck(ComponentRegistry registry, Func<string, TemplateSource?> templateNamed)
    {
        _registry = registry;
        _templateNamed = templateNamed;
    }

    public void Check(TemplateSource template, ProblemLog problems)
    {
        var root = Root(template.Text);
        if (root == null) return;
        var hotspots = new List<Hotspot>();
        Collect(root, "", isRoot: true, hotspots);
        if (hotspots.Count == 0) return;

        // Only a template that belongs to a level can be checked: hotspots elsewhere go to whichever level runs.
        if (LevelOf(template) is not int level) return;
        string levelName = "L" + level;
        var levelTemplate = levelName == template.Name ? template : _templateNamed(levelName);
        if (levelTemplate == null)
        {
            problems.Error(template.RelativePath, hotspots[0].Line,
                $"hotspots send their operations to level {levelName}, but there is no template {levelName}");
            return;
        }
        var receivers = RootComponentTypes(levelTemplate);
        string receiverNames = receivers.Count == 0 ? "no component" : string.Join(", ", receivers.Select(t => t.Name));

        foreach (var spot in hotspots)
        {
            // As the level splits it: the method before the first "_", its argument after it (up to a next "_").
            var parts = (spot.Operation + "_" + spot.Parameters).Split('_');
            string method = parts[0], argument = parts[1];
            if (method.Length == 0) continue; // no operation: only the hotspot's own changes happen

            var withText = receivers.FirstOrDefault(t => MethodInvoker.Find(t, method, withArg: true) != null);
            var without = receivers.FirstOrDefault(t => MethodInvoker.Find(t, method, withArg: false) != null);
            string where = $"hotspot '{spot.Path}' sends operation '{spot.Operation}_{spot.Parameters}'";
            if (withText == null && without == null)
                problems.Error(template.RelativePath, spot.Line,
                    $"{where}, but level {levelName}'s root ({receiverNames}) has no public method '{method}' taking no argument or one string");
            else if (withText == null && argument.Length > 0)
                problems.Error(template.RelativePath, spot.Line,
                    $"{where}, but {without!.Name}.{method} takes no argument, so '{argument}' is lost");
        }
    }

    private sealed record Hotspot(string Path, string Operation, string Parameters, int Line);

    /// <summary>The level a template belongs to: the level folder it lies in, else its name L&lt;n&gt;… .</summary>
    private static int? LevelOf(TemplateSource template)
    {
        var parts = template.RelativePath.Split('/');
        if (parts.Length > 2 && parts[0] == ContentLayout.Levels && ContentLayout.LevelNumber(parts[1]) is int n) return n;
        int digits = 1;
        while (digits < template.Name.Length && char.IsAsciiDigit(template.Name[digits])) digits++;
        if (template.Name.Length < 2 || template.Name[0] != 'L' || digits == 1) return null;
        if (digits < template.Name.Length && !char.IsAsciiLetter(template.Name[digits])) return null;
        return ContentLayout.LevelNumber(template.Name[..digits]);
    }

    private List<Type> RootComponentTypes(TemplateSource levelTemplate)
    {
        var types = new List<Type>();
        if (Root(levelTemplate.Text) is not { } root || Child(root, "components") is not YamlSequenceNode components) return types;
        foreach (var c in components.OfType<YamlMappingNode>())
            if (Child(c, "type") is YamlScalarNode { Value: { } name } && _registry.FindComponentType(name) is { } type)
                types.Add(type);
        return types;
    }

    private void Collect(YamlMappingNode node, string parentPath, bool isRoot, List<Hotspot> found)
    {
        string name = Child(node, "name") is YamlScalarNode { Value: { } n } ? n : "";
        string path = isRoot ? "." : parentPath.Length == 0 ? name : parentPath + "/" + name;
        if (Child(node, "components") is YamlSequenceNode components)
        {
            foreach (var c in components.OfType<YamlMappingNode>())
            {
                if (Child(c, "type") is not YamlScalarNode { Value: { } typeName } typeNode
                    || _registry.FindComponentType(typeName) != typeof(OperationGetSet)) continue;
                string operation = "", parameters = "";
                int line = (int)typeNode.Start.Line;
                foreach (var (key, value) in c.Children)
                {
                    if (key is not YamlScalarNode { Value: { } k } || value is not YamlScalarNode scalar) continue;
                    var member = _registry.FindMember(typeof(OperationGetSet), k)?.Name;
                    if (member == nameof(OperationGetSet.m_OperationName))
                    {
                        operation = scalar.Value ?? "";
                        line = (int)key.Start.Line;
                    }
                    else if (member == nameof(OperationGetSet.m_Parameters)) parameters = scalar.Value ?? "";
                }
                found.Add(new Hotspot(path, operation, parameters, line));
            }
        }
        if (Child(node, "children") is YamlSequenceNode children)
            foreach (var child in children.OfType<YamlMappingNode>())
                Collect(child, isRoot ? "" : path, isRoot: false, found);
    }

    private static YamlNode? Child(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var value) ? value : null;

    private static YamlMappingNode? Root(string text)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlDotNet.Core.YamlException)
        {
            return null; // the syntax check reports it
        }
        return stream.Documents.Count > 0 ? stream.Documents[0].RootNode as YamlMappingNode : null;
    }
}

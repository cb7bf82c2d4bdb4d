using PackBuilder.Problems;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace PackBuilder.Templates;

/// <summary>The check every template passes through: it must be non-empty, well-formed YAML.</summary>
public static class YamlSyntaxCheck
{
    /// <summary>True when the text parses; otherwise reports the first syntax error with its line.</summary>
    public static bool Check(TemplateSource template, ProblemLog problems)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(template.Text));
        }
        catch (YamlException e)
        {
            int line = (int)Math.Max(1, e.Start.Line);
            problems.Error(template.RelativePath, line, $"template '{template.Name}' is not well-formed YAML: {Describe(e)}");
            return false;
        }
        if (stream.Documents.Count == 0)
        {
            problems.Error(template.RelativePath, 1, $"template '{template.Name}' is empty");
            return false;
        }
        return true;
    }

    // YamlDotNet prefixes its messages with "(Line: 3, Col: 5, Idx: 20) - (Line: ...): "; the report already has the line.
    private static string Describe(YamlException e)
    {
        var text = (e.InnerException as YamlException)?.Message ?? e.Message;
        int cut = text.LastIndexOf("): ", StringComparison.Ordinal);
        return cut >= 0 ? text[(cut + 3)..] : text;
    }
}

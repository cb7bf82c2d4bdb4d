using PackBuilder.Problems;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace PackBuilder.Templates;

/// <summary>The check every template passes through: it must be non-empty, well-formed YAML without duplicate keys.</summary>
public static class YamlSyntaxCheck
{
    /// <summary>True when the text parses; otherwise reports the first syntax error with its line.</summary>
    public static bool Check(TemplateSource template, ProblemLog problems)
    {
        string what = $"template '{template.Name}' is not well-formed YAML";
        var parser = new Parser(new StringReader(template.Text));
        ParsingEvent? last = null;
        try
        {
            while (parser.MoveNext()) last = parser.Current;
        }
        catch (YamlException e)
        {
            problems.Error(template.RelativePath, LineOf(e.Start), $"{what}: {Describe(e)}");
            return false;
        }
        catch (Exception)
        {
            // The scanner can stop with a bare InvalidOperationException (seen on an unclosed
            // flow sequence); the last event it did read is the best place to point at.
            int line = last == null ? 1 : LineOf(last.End);
            problems.Error(template.RelativePath, line, $"{what}: it cannot be read past this line (an unclosed bracket or quote?)");
            return false;
        }

        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(template.Text));
        }
        catch (YamlException e)
        {
            problems.Error(template.RelativePath, LineOf(e.Start), $"{what}: {Describe(e)}");
            return false;
        }
        if (stream.Documents.Count == 0 || stream.Documents.All(d => d.RootNode is YamlScalarNode { Value: null or "" }))
        {
            problems.Error(template.RelativePath, 1, $"template '{template.Name}' is empty");
            return false;
        }
        return true;
    }

    private static int LineOf(Mark mark) => (int)Math.Max(1, mark.Line);

    // Some YamlDotNet messages start with "(Line: 3, Col: 5, Idx: 20) - (Line: ...): "; the report already has the line.
    private static string Describe(YamlException e)
    {
        var text = e.Message;
        if (text.StartsWith("(Line:", StringComparison.Ordinal))
        {
            int cut = text.IndexOf("): ", StringComparison.Ordinal);
            if (cut >= 0) text = text[(cut + 3)..];
        }
        return text;
    }
}

using System.Text.RegularExpressions;

namespace PackBuilder.Problems;

/// <summary>
/// Collects every problem of a build. Thread-safe, because packs are prepared in parallel and
/// sprites are rasterized in parallel.
/// </summary>
public sealed partial class ProblemLog
{
    private readonly List<BuildProblem> _problems = new();
    private readonly HashSet<BuildProblem> _seen = new();
    private readonly object _gate = new();

    public void Error(string file, int? line, string message) => Add(new BuildProblem(ProblemSeverity.Error, file, line, message));

    public void Warning(string file, int? line, string message) => Add(new BuildProblem(ProblemSeverity.Warning, file, line, message));

    public void Add(BuildProblem problem)
    {
        // The same problem found twice (say by a plug-in and by us) is worth one line.
        lock (_gate)
            if (_seen.Add(problem)) _problems.Add(problem);
    }

    /// <summary>
    /// Turns a message from a plug-in (a template validator, a sound synthesizer) into problems:
    /// each line of the form "file:line: text" keeps its line. A file named only by its file name
    /// is mapped onto <paramref name="file"/> when the names match, so the report points at the
    /// real path under the content folder.
    /// </summary>
    public void ErrorLines(string file, string message)
    {
        foreach (var raw in message.Split('\n'))
        {
            var text = raw.TrimEnd('\r');
            if (text.Length == 0) continue;
            var m = LocatedLine().Match(text);
            if (!m.Success)
            {
                Error(file, null, text);
                continue;
            }
            string named = m.Groups["file"].Value.Replace('\\', '/');
            string target = named == file || named.EndsWith("/" + file, StringComparison.Ordinal)
                || Path.GetFileName(named) == Path.GetFileName(file) ? file : named;
            Error(target, int.Parse(m.Groups["line"].Value), m.Groups["msg"].Value);
        }
    }

    /// <summary>
    /// Like <see cref="ErrorLines"/> for a plug-in that reads a whole folder (the sound
    /// definitions): a file it names by a path relative to that folder, or by a full path inside
    /// the content folder, is reported under the content folder like every other problem.
    /// </summary>
    public void ErrorLinesUnder(string folder, string contentRoot, string message)
    {
        foreach (var raw in message.Split('\n'))
        {
            var text = raw.TrimEnd('\r');
            if (text.Length == 0) continue;
            var m = LocatedLine().Match(text);
            if (!m.Success)
            {
                Error(folder, null, text);
                continue;
            }
            Error(UnderContent(m.Groups["file"].Value, folder, contentRoot), int.Parse(m.Groups["line"].Value), m.Groups["msg"].Value);
        }
    }

    private static string UnderContent(string named, string folder, string contentRoot)
    {
        if (Path.IsPathRooted(named))
        {
            var relative = Path.GetRelativePath(contentRoot, named);
            return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? named : relative.Replace('\\', '/');
        }
        named = named.Replace('\\', '/');
        return named.StartsWith(folder + "/", StringComparison.Ordinal) ? named : folder + "/" + named;
    }

    public int ErrorCount
    {
        get { lock (_gate) return _problems.Count(p => p.Severity == ProblemSeverity.Error); }
    }

    public bool HasErrors => ErrorCount > 0;

    /// <summary>All problems sorted by file, line and text, so reports are stable across runs.</summary>
    public IReadOnlyList<BuildProblem> Sorted()
    {
        lock (_gate)
            return _problems
                .OrderBy(p => p.File, StringComparer.Ordinal)
                .ThenBy(p => p.Line ?? 0)
                .ThenBy(p => p.Message, StringComparer.Ordinal)
                .ToList();
    }

    [GeneratedRegex(@"^(?<file>[^:]+(?::[\\/][^:]*)?):(?<line>\d+):\s*(?<msg>.*)$")]
    private static partial Regex LocatedLine();
}

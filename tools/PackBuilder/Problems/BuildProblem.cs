namespace PackBuilder.Problems;

public enum ProblemSeverity { Warning, Error }

/// <summary>
/// One thing wrong with the content. <see cref="File"/> is relative to the content folder with
/// forward slashes, so messages read the same on every OS; <see cref="Line"/> is 1-based, or null
/// when the problem is about the file as a whole (for instance a file that is missing).
/// </summary>
public sealed record BuildProblem(ProblemSeverity Severity, string File, int? Line, string Message)
{
    /// <summary>"file:line: message", with the file placed under <paramref name="contentRoot"/> when given.</summary>
    public string Format(string? contentRoot = null)
    {
        string file = string.IsNullOrEmpty(contentRoot) ? File : Path.Combine(contentRoot, File);
        string where = Line is int line ? $"{file}:{line}" : file;
        string prefix = Severity == ProblemSeverity.Warning ? "warning: " : "";
        return $"{where}: {prefix}{Message}";
    }

    public override string ToString() => Format();
}

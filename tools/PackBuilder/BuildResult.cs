using PackBuilder.Problems;

namespace PackBuilder;

/// <summary>What happened to one pack in a build; <see cref="Reused"/> counts assets copied from the previous pack.</summary>
public sealed record PackOutcome(string Name, bool Rebuilt, int AssetCount, TimeSpan Elapsed, int Reused);

/// <summary>The outcome of a build: problems found, and what was (re)written.</summary>
public sealed record BuildResult(
    IReadOnlyList<BuildProblem> Problems,
    IReadOnlyList<PackOutcome> Packs,
    bool ManifestWritten,
    string PackFolder,
    TimeSpan Elapsed)
{
    public bool Succeeded => !Problems.Any(p => p.Severity == ProblemSeverity.Error);

    public int ExitCode => Succeeded ? 0 : 1;

    public IEnumerable<BuildProblem> Errors => Problems.Where(p => p.Severity == ProblemSeverity.Error);

    public IEnumerable<string> RebuiltPacks => Packs.Where(p => p.Rebuilt).Select(p => p.Name);
}

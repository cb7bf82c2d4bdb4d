namespace SoundSynth;

/// <summary>One or more definitions are malformed; each problem reads "file:line: message".</summary>
public sealed class SoundDefinitionException : Exception
{
    public SoundDefinitionException(IReadOnlyList<string> problems)
        : base(problems.Count == 1 ? problems[0] : $"{problems.Count} problems in sound definitions:\n" + string.Join("\n", problems))
    {
        Problems = problems;
    }

    public IReadOnlyList<string> Problems { get; }
}

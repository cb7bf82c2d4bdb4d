namespace Engine.Templates;

/// <summary>One problem found in a template: where it is and what is wrong.</summary>
public sealed record TemplateError(string File, int Line, string Message)
{
    public override string ToString() => $"{File}:{Line}: {Message}";
}

/// <summary>A template failed to load. <see cref="Errors"/> holds every problem of the file, in
/// document order; the message lists them one per line as "file:line: message".</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(IReadOnlyList<TemplateError> errors)
        : base(string.Join(Environment.NewLine, errors))
    {
        if (errors.Count == 0) throw new ArgumentException("a template exception needs at least one error", nameof(errors));
        Errors = errors;
    }

    public IReadOnlyList<TemplateError> Errors { get; }
}

/// <summary>Collects the errors of one file while it is read.</summary>
internal sealed class TemplateErrorList
{
    private readonly List<TemplateError> _errors = new();

    public TemplateErrorList(string file) => File = file;

    public string File { get; }
    public int Count => _errors.Count;
    public IReadOnlyList<TemplateError> Items => _errors;

    public void Add(int line, string message) => _errors.Add(new TemplateError(File, line, message));
}

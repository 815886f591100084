namespace MatchStack.Content.Loading;

/// <summary>Collects the errors and warnings of one load.</summary>
public sealed class ContentProblems
{
    private readonly List<ContentError> _errors = new();
    private readonly List<ContentError> _warnings = new();

    public IReadOnlyList<ContentError> Errors => _errors;

    public IReadOnlyList<ContentError> Warnings => _warnings;

    public bool HasErrors => _errors.Count > 0;

    public void Error(string file, string entry, string problem) => _errors.Add(new ContentError(file, entry, problem));

    public void Warning(string file, string entry, string problem) =>
        _warnings.Add(new ContentError(file, entry, problem, ContentSeverity.Warning));

    /// <summary>Appends what another load's part found, after what is here (parts checked side by side keep their order).</summary>
    public void Add(ContentProblems part)
    {
        _errors.AddRange(part._errors);
        _warnings.AddRange(part._warnings);
    }
}

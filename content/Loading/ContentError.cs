namespace MatchStack.Content.Loading;

public enum ContentSeverity
{
    Error,
    Warning,
}

/// <summary>One problem found in the content: the file, the entry inside it and what is wrong.</summary>
public sealed record ContentError(string File, string Entry, string Problem, ContentSeverity Severity = ContentSeverity.Error)
{
    public bool IsError => Severity == ContentSeverity.Error;

    public override string ToString() =>
        string.IsNullOrEmpty(Entry) ? File + ": " + Problem : File + ": " + Entry + ": " + Problem;
}

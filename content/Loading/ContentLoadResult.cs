using MatchStack.Engine.Diagnostics;

namespace MatchStack.Content.Loading;

/// <summary>The outcome of a load: the content, or the errors that stop play. Warnings come with either.</summary>
public sealed class ContentLoadResult
{
    public ContentLoadResult(LoadedContent? content, IReadOnlyList<ContentError> errors, IReadOnlyList<ContentError> warnings)
    {
        Content = content;
        Errors = errors;
        Warnings = warnings;
    }

    /// <summary>None exactly when there are errors.</summary>
    public LoadedContent? Content { get; }

    public IReadOnlyList<ContentError> Errors { get; }

    public IReadOnlyList<ContentError> Warnings { get; }

    public bool Succeeded => Content is not null;

    /// <summary>Writes every warning to the engine's log (errors go through the error screen).</summary>
    public void LogWarnings()
    {
        foreach (var warning in Warnings)
        {
            Log.Warning(warning.ToString());
        }
    }
}

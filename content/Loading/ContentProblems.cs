using System.Text.RegularExpressions;

namespace MatchStack.Content.Loading;

/// <summary>
/// Collects the errors and warnings of one load. Each file lists at most <see cref="MaxPerFile"/> errors (and as
/// many warnings), then one line saying how many more it has, and every text a file gave is shortened to
/// <see cref="MaxQuoted"/> characters: a broken file must not bury the screen or the terminal.
/// </summary>
public sealed partial class ContentProblems
{
    /// <summary>The most errors, and the most warnings, listed for one file.</summary>
    public const int MaxPerFile = 20;

    /// <summary>The longest name or text of a file quoted in a message, and the longest entry.</summary>
    public const int MaxQuoted = 80;

    private readonly List<ContentError> _errors = new();
    private readonly List<ContentError> _warnings = new();
    private readonly Dictionary<(string File, ContentSeverity Severity), int> _perFile = new();
    private List<ContentError>? _listed;

    public IReadOnlyList<ContentError> Errors => _listed ??= WithMore(_errors, ContentSeverity.Error);

    public IReadOnlyList<ContentError> Warnings => WithMore(_warnings, ContentSeverity.Warning);

    public bool HasErrors => _errors.Count > 0;

    /// <summary>Every error found so far, listed or not.</summary>
    public int ErrorCount { get; private set; }

    public void Error(string file, string entry, string problem) => Add(_errors, new ContentError(file, entry, problem));

    public void Warning(string file, string entry, string problem) =>
        Add(_warnings, new ContentError(file, entry, problem, ContentSeverity.Warning));

    /// <summary>Appends what another load's part found, after what is here (parts checked side by side keep their order).</summary>
    public void Add(ContentProblems part)
    {
        foreach (var error in part._errors)
        {
            Add(_errors, error);
        }

        foreach (var warning in part._warnings)
        {
            Add(_warnings, warning);
        }

        foreach (var (key, count) in part._perFile)
        {
            if (count > MaxPerFile)
            {
                _perFile[key] = _perFile.GetValueOrDefault(key) + count - MaxPerFile;
                if (key.Severity == ContentSeverity.Error)
                {
                    ErrorCount += count - MaxPerFile;
                }
            }
        }
    }

    private void Add(List<ContentError> list, ContentError problem)
    {
        var key = (problem.File, problem.Severity);
        var count = _perFile[key] = _perFile.GetValueOrDefault(key) + 1;
        if (problem.IsError)
        {
            ErrorCount++;
        }

        _listed = null;
        if (count <= MaxPerFile)
        {
            list.Add(problem with { Entry = ShortenQuoted(problem.Entry, MaxQuoted * 2), Problem = ShortenQuoted(problem.Problem, MaxMessage) });
        }
    }

    // The list with, after each file's last listed problem, how many more it has.
    private List<ContentError> WithMore(List<ContentError> list, ContentSeverity severity)
    {
        var last = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < list.Count; i++)
        {
            last[list[i].File] = i;
        }

        var result = new List<ContentError>(list.Count);
        for (var i = 0; i < list.Count; i++)
        {
            result.Add(list[i]);
            var file = list[i].File;
            if (last[file] == i && _perFile.GetValueOrDefault((file, severity)) - MaxPerFile is var more and > 0)
            {
                var kind = severity == ContentSeverity.Error ? "error" : "warning";
                result.Add(new ContentError(file, string.Empty, "and " + more + " more " + kind + (more == 1 ? "" : "s") + " in this file, not listed", severity));
            }
        }

        return result;
    }

    /// <summary>A text cut to <see cref="MaxQuoted"/> characters, saying how long it was.</summary>
    public static string Shorten(string text) =>
        text.Length <= MaxQuoted ? text : text[..(MaxQuoted - 1)] + "… (" + text.Length + " characters)";

    // Names and texts from a file appear in quotes: each is shortened and the message around them stays whole;
    // whatever is still too long (a list of every face, say) is cut at the end.
    private static string ShortenQuoted(string text, int max)
    {
        if (text.Length <= MaxQuoted)
        {
            return text;
        }

        var shortened = Quoted().Replace(text, m => m.Groups[1].Value + Shorten(m.Groups[2].Value) + m.Groups[1].Value);
        return shortened.Length <= max ? shortened : shortened[..(max - 1)] + "…";
    }

    private const int MaxMessage = 600;

    // A quoted run longer than MaxQuoted (80) characters.
    [GeneratedRegex("(['\"])([^'\"]{81,})\\1")]
    private static partial Regex Quoted();
}

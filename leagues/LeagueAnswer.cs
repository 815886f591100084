namespace MatchStack.Leagues;

/// <summary>How a call to the league server went, as far as what to do next is concerned.</summary>
public enum LeagueOutcome
{
    /// <summary>The server took the call and answered as agreed.</summary>
    Done,

    /// <summary>The server refused this request for good (a bad name, a duplicate, another version): do not send it again.</summary>
    Refused,

    /// <summary>The token was not accepted: register again before anything else is sent.</summary>
    Unauthorized,

    /// <summary>No usable answer (no connection, slow, busy, broken): try again later.</summary>
    Retry,
}

/// <summary>One call's result: the value when <see cref="Outcome"/> is <see cref="LeagueOutcome.Done"/>, else why not.</summary>
public sealed record LeagueAnswer<T>(LeagueOutcome Outcome, T? Value, int Status, string Reason)
{
    public bool IsDone => Outcome == LeagueOutcome.Done;

    public static LeagueAnswer<T> Ok(T value, int status) => new(LeagueOutcome.Done, value, status, string.Empty);

    public static LeagueAnswer<T> Fail(LeagueOutcome outcome, int status, string reason) => new(outcome, default, status, reason);
}

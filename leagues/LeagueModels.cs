namespace MatchStack.Leagues;

/// <summary>A registered player, as <c>POST /players</c> answers.</summary>
public sealed record LeaguePlayerToken(string Id, string Name, string Token);

/// <summary>A submitted attempt, as the server sees it: queued, verified (with what it saw) or rejected (with why).</summary>
public sealed record LeagueAttemptStatus(string Id, string Status, string Reason, string Outcome)
{
    public const string Queued = "queued";
    public const string Verified = "verified";
    public const string Rejected = "rejected";

    public bool IsSettled => Status is Verified or Rejected;
}

/// <summary>One row of a league: rank, name, score and the medal of ranks 1 to 3 (empty otherwise).</summary>
public sealed record LeagueRow(int Rank, string Name, long Score, string Medal);

/// <summary>The caller's league this week, in rank order, and the caller's own rank (0 before their first verified attempt).</summary>
public sealed record LeagueStanding(string Week, IReadOnlyList<LeagueRow> Players, int MyRank, long MyScore)
{
    /// <summary>The index of the caller's row (found by name, else by rank and score), or -1 when the caller is not in the list.</summary>
    public int MyIndex(string? myName)
    {
        for (var i = 0; i < Players.Count; i++)
        {
            if (myName is not null && string.Equals(Players[i].Name, myName, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        for (var i = 0; i < Players.Count; i++)
        {
            if (MyRank > 0 && Players[i].Rank == MyRank && Players[i].Score == MyScore)
            {
                return i;
            }
        }

        return -1;
    }
}

/// <summary>The caller's place on a day's daily board: their rank (0 when not ranked that day) among how many played it.</summary>
public sealed record DailyRank(DateOnly Day, int Rank, int Played)
{
    /// <summary>"Your rank today: 3 of 41", or nothing when the caller has no rank that day.</summary>
    public string Text(DateOnly today) => Rank <= 0
        ? string.Empty
        : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Your rank {(Day == today ? "today" : "that day")}: {Rank} of {Played}");
}

namespace MatchStack.Server;

/// <summary>The server's settings: from the command line (--data, --database, --verifiers ...) or any configuration source.</summary>
public sealed class LeagueOptions
{
    /// <summary>Folder of the SQLite file (used when no PostgreSQL connection is given).</summary>
    public string Data { get; set; } = "league-data";

    /// <summary>A PostgreSQL connection string; the SQLite file in <see cref="Data"/> when empty.</summary>
    public string? Database { get; set; }

    /// <summary>Replays verified side by side in this process, one engine each (0: none, other processes verify).</summary>
    public int Verifiers { get; set; } = Environment.ProcessorCount;

    /// <summary>Queued attempts beyond which a submission is answered 429.</summary>
    public int QueueLimit { get; set; } = 10_000;

    /// <summary>The largest replay taken, in bytes.</summary>
    public int MaxReplayBytes { get; set; } = 64 * 1024;

    /// <summary>The most frames a replay may run (an hour at 60 frames a second).</summary>
    public int MaxFrames { get; set; } = 216_000;

    /// <summary>The most wall time one verification may take.</summary>
    public double MaxVerifySeconds { get; set; } = 20;

    /// <summary>Requests per minute from one address.</summary>
    public int AddressRequestsPerMinute { get; set; } = 600;

    /// <summary>Requests per minute with one token.</summary>
    public int TokenRequestsPerMinute { get; set; } = 120;

    /// <summary>How long a verifier waits before asking an empty queue again.</summary>
    public double PollSeconds { get; set; } = 0.2;

    /// <summary>The coins a player's first attempt may start with (later ones continue from the last verified one).</summary>
    public int FirstAttemptCoinLimit { get; set; } = 5_000;
}

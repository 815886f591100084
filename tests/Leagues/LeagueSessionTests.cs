/*
 * Plays headless game sessions against a fake league server and compares what was printed, what
 * was saved and what the server received. Run builds the options, plays the attempts and hands
 * back the printed text with the exit code; the tests then read the save folder from outside
 * through LeagueOutbox, LeagueSettings and the log. That folder carries state from one session to
 * the next, so passing the same folder twice continues where the first session stopped.
 */
using MatchStack.Automation;
using MatchStack.Engine.Networking;
using MatchStack.Leagues;

namespace MatchStack.Tests.Leagues;

/// <summary>A headless run with --league: every attempt's replay reaches the server, and without one nothing of play changes.</summary>
public sealed class LeagueSessionTests
{
    /// <summary>
    /// The text is copied before the session is disposed, so output written during disposal is not
    /// in it. Callers open the save folder only after Run returns, when the session has let go.
    /// </summary>
    private static (string Output, int Exit) Run(string saveDir, INetwork network, bool league, int attempts = 3)
    {
        var output = new StringWriter();
        var options = new SessionOptions
        {
            Headless = true,
            Autoplay = attempts,
            Seed = 1,
            SaveDir = saveDir,
            CacheDir = Path.Combine(Path.GetTempPath(), "matchstack-tests", "cache"),
            LeagueServer = league ? LeagueTestKit.Server : null,
            LeagueName = league ? "Sunny Fox" : null,
            Network = () => network,
        };
        using var session = GameSession.Start(options, output);
        var exit = session.RunHeadless();
        return (output.ToString(), exit);
    }

    [Fact]
    public void Every_finished_attempt_goes_to_the_server_once_and_the_autoplay_lines_are_those_of_a_run_without_leagues()
    {
        using var plain = new TempFolder();
        using var leagued = new TempFolder();
        var server = new FakeLeagueServer();

        // Both runs share the server, so the check for no requests has to come before the run with
        // leagues. The equal seed makes the two outputs comparable line by line.
        var (without, _) = Run(plain.Path, server, league: false);
        Assert.Empty(server.Requests);
        var (with, exit) = Run(leagued.Path, server, league: true);

        Assert.Equal(0, exit);
        Assert.Equal(without, with);
        // The expected keys are computed from the replay files on disk. Both sides are sorted
        // because neither the directory nor the dictionary promises an order.
        var recorded = Directory.GetFiles(Path.Combine(leagued.Path, "replays"), "*.replay").Select(f => LeagueOutbox.KeyOf(File.ReadAllText(f))).Order();
        Assert.Equal(recorded, server.Accepted.Keys.Order());
        Assert.All(server.Accepted.Values, n => Assert.Equal(1, n));
        Assert.Equal(0, LeagueOutbox.Open(leagued.Path).QueuedCount);
        Assert.True(LeagueSettings.Load(leagued.Path).Enabled);
    }

    // A climb arrives whenever the server answers; a run that plays by itself must not wait on one, or its lines
    // would follow the network's timing.
    [Fact]
    public void A_run_that_plays_by_itself_is_offered_no_climbs()
    {
        using var folder = new TempFolder();
        var options = new SessionOptions
        {
            Headless = true,
            Autoplay = 1,
            Seed = 1,
            SaveDir = folder.Path,
            CacheDir = Path.Combine(Path.GetTempPath(), "matchstack-tests", "cache"),
            LeagueServer = LeagueTestKit.Server,
            LeagueName = "Sunny Fox",
            Network = () => new FakeLeagueServer(),
        };
        using var session = GameSession.Start(options, new StringWriter());

        Assert.False(session.Leagues!.ShowsClimbs);
        Assert.False(session.Leagues.TryTakeClimb(out _));
    }

    [Fact]
    public void Without_a_connection_play_goes_on_and_the_next_start_sends_what_was_left()
    {
        using var folder = new TempFolder();
        var down = new FakeLeagueServer { Before = _ => throw new NetworkException("connection refused") };
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var (first, exit) = Run(folder.Path, down, league: true, attempts: 2);

        Assert.Equal(0, exit);
        Assert.Equal(2, first.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        // The 20 seconds on top of the grace time leave room for the play itself; a sender that
        // kept retrying would overrun the sum.
        Assert.True(clock.Elapsed < GameSession.HeadlessSendGrace + TimeSpan.FromSeconds(20));
        Assert.Equal(2, LeagueOutbox.Open(folder.Path).QueuedCount);
        Assert.Contains("connection refused", File.ReadAllText(Path.Combine(folder.Path, "matchstack.log")), StringComparison.Ordinal);

        var up = new FakeLeagueServer();
        Run(folder.Path, up, league: true, attempts: 1);
        // Two replays left over from the first run plus one new attempt make three.
        Assert.Equal(3, up.Accepted.Count);
        Assert.Equal(0, LeagueOutbox.Open(folder.Path).QueuedCount);
    }
}

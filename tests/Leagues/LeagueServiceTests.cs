using MatchStack.Engine.Networking;
using MatchStack.Leagues;
using MatchStack.Tests.Fixtures;
using static MatchStack.Tests.Leagues.LeagueTestKit;

namespace MatchStack.Tests.Leagues;

/// <summary>The sender's life with a sound server: registering, sending, following a verdict, and telling a climb.</summary>
[Collection(Alone.Name)]
public sealed class LeagueServiceTests
{
    [Fact]
    public void Off_until_turned_on_then_it_registers_once_and_keeps_the_token_for_this_user_only()
    {
        using var folder = new TempFolder();
        var server = new FakeLeagueServer();
        var leagues = new LeagueService(folder.Path, server, LeagueOutbox.Open(folder.Path), LeagueSettings.Load(folder.Path), null);

        Assert.False(leagues.Enqueue(ReplayOf(1), 1, won: true));
        Assert.Null(Step(leagues));
        Assert.Empty(server.Requests);
        Assert.Equal("Off", leagues.Status.State);

        leagues.Configure(" " + Server + " ", " Sunny Fox ");
        leagues.SetEnabled(true);
        RunUntilIdle(leagues);

        Assert.Equal(["POST /players"], server.Requests);
        Assert.True(leagues.IsRegistered);
        Assert.Equal("Playing as Sunny Fox", leagues.Status.State);
        var token = Path.Combine(folder.Path, LeagueTokenFile.FileName);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(token));
        }

        Assert.DoesNotContain(File.ReadAllText(token).Trim(), File.ReadAllText(Path.Combine(folder.Path, LeagueSettings.FileName)), StringComparison.Ordinal);

        // The next start finds the registration: nothing is asked again.
        var again = Open(folder.Path, server);
        RunUntilIdle(again);
        Assert.True(again.IsRegistered);
        Assert.Equal(1, server.PlayerCount);
    }

    [Fact]
    public void A_token_file_that_others_can_read_is_put_right_when_read()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TempFolder();
        var token = Path.Combine(folder.Path, LeagueTokenFile.FileName);
        File.WriteAllText(token, "0123456789abcdef0123\n");
        File.SetUnixFileMode(token, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        Assert.Equal("0123456789abcdef0123", LeagueTokenFile.Read(folder.Path));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(token));
    }

    [Fact]
    public void A_taken_name_is_shown_with_the_server_s_reason_and_not_asked_again_until_the_name_changes()
    {
        using var folder = new TempFolder();
        var server = new FakeLeagueServer();
        server.TakenNames.Add("Sunny Fox");
        var leagues = Open(folder.Path, server);

        RunUntilIdle(leagues);
        RunUntilIdle(leagues);
        Assert.Single(server.Requests);
        Assert.Equal("The name 'Sunny Fox' is taken", leagues.Status.LastError);
        Assert.False(leagues.IsRegistered);

        leagues.Configure(Server, "Sunny Fox 2");
        RunUntilIdle(leagues);
        Assert.True(leagues.IsRegistered);
        Assert.Equal(string.Empty, leagues.Status.LastError);
    }

    public static TheoryData<string, string, string> BadSettings() => new()
    {
        { "", "Sunny Fox", "No server address" },
        { "ftp://league.example.org", "Sunny Fox", "must start with https://" },
        { "http://league.example.org", "Sunny Fox", "Use https://" },
        { "https://me:secret@league.example.org", "Sunny Fox", "plain address" },
        { "https://league.example.org", "Al", "3 to 16" },
        { "https://league.example.org", "Sunny\u202EFox", "only letters" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Settings_that_cannot_be_used_are_explained_and_nothing_goes_out(string server, string name, string problem)
    {
        using var folder = new TempFolder();
        var network = new FakeLeagueServer();
        var leagues = new LeagueService(folder.Path, network, LeagueOutbox.Open(folder.Path), new LeagueSettings(), null);
        leagues.Configure(server, name);
        leagues.SetEnabled(true);

        Assert.Null(Step(leagues));
        Assert.Contains(problem, leagues.Status.LastError, StringComparison.Ordinal);
        Assert.Empty(network.Requests);
    }

    [Fact]
    public void A_token_the_server_forgot_is_dropped_and_the_player_registers_again_before_sending()
    {
        using var folder = new TempFolder();
        var server = new FakeLeagueServer();
        var leagues = Open(folder.Path, server);
        RunUntilIdle(leagues);

        var forgetful = new FakeLeagueServer();
        var time = new ManualTime();
        var moved = Open(folder.Path, forgetful, time);
        moved.Enqueue(ReplayOf(5), 5, won: false);
        RunUntilIdle(moved, time);

        Assert.Equal(["POST /attempts", "POST /players", "POST /attempts", "GET /attempts/a2"], forgetful.Requests);
        Assert.Single(forgetful.Accepted);
        Assert.Equal(0, moved.Outbox.Count);
    }

    [Fact]
    public void A_verified_win_that_raises_the_rank_is_told_as_a_climb_and_a_loss_or_a_rejection_is_not()
    {
        using var folder = new TempFolder();
        var time = new ManualTime();
        var server = new FakeLeagueServer { VerifiesAtOnce = false };
        var myRank = 5;
        server.League = name => (Enumerable.Range(1, 8).Select(r => new LeagueRow(r, r == myRank ? name : "P" + r, 100 - r, string.Empty)).ToList(), myRank);
        var leagues = Open(folder.Path, server, time);
        RunUntilIdle(leagues, time);

        // First week's look: the player comes in at fifth, from below the last row.
        leagues.Enqueue(ReplayOf(1), 1, won: true);
        RunUntilIdle(leagues, time, maxSteps: 3);
        Assert.False(leagues.TryTakeClimb(out _));
        server.Verdict("a2", "verified");
        RunUntilIdle(leagues, time);
        Assert.True(leagues.TryTakeClimb(out var entered));
        Assert.Equal((8, 5), (entered.FromRank, entered.ToRank));

        // A lost level and a rejected win bring no climb, even when the rank moved.
        server.VerifiesAtOnce = true;
        myRank = 3;
        leagues.Enqueue(ReplayOf(2), 2, won: false);
        RunUntilIdle(leagues, time);
        leagues.Enqueue(ReplayOf(3), 3, won: true);
        RunUntilIdle(leagues, time, maxSteps: 1);
        server.Verdict("a4", "rejected");
        RunUntilIdle(leagues, time);
        Assert.False(leagues.TryTakeClimb(out _));
        Assert.Contains("Level 3 was not counted: the replay does not reach a win", leagues.Status.LastError, StringComparison.Ordinal);

        // A league that cannot be fetched just after the verdict is fetched again later, and the climb still told.
        myRank = 4;
        var failures = 1;
        server.Before = r => r.Url.AbsolutePath == "/leagues/current" && failures-- > 0 ? FakeLeagueServer.Problem(503, "Busy") : null;
        leagues.Enqueue(ReplayOf(5), 5, won: true);
        RunUntilIdle(leagues, time);
        server.Before = null;
        Assert.True(leagues.TryTakeClimb(out var late));
        Assert.Equal((5, 4), (late.FromRank, late.ToRank));
        myRank = 5;
        leagues.RequestStanding();
        RunUntilIdle(leagues, time);
        Assert.False(leagues.TryTakeClimb(out _));

        // The next verified win climbs from the rank last seen, which is kept across a restart.
        var restarted = Open(folder.Path, server, time);
        myRank = 2;
        restarted.Enqueue(ReplayOf(4), 4, won: true);
        RunUntilIdle(restarted, time);
        Assert.True(restarted.TryTakeClimb(out var climbed));
        Assert.Equal((5, 2), (climbed.FromRank, climbed.ToRank));
        Assert.Equal(2, restarted.Standing!.MyRank);
    }

    [Fact]
    public void The_day_s_rank_is_fetched_when_asked_kept_for_that_day_and_fetched_again_after_a_verdict()
    {
        using var folder = new TempFolder();
        var time = new ManualTime();
        var server = new FakeLeagueServer();
        var (today, yesterday) = (new DateOnly(2027, 1, 4), new DateOnly(2027, 1, 3));
        var ranks = new Dictionary<string, (int, int)> { ["2027-01-04"] = (3, 41) };
        server.Daily = date => ranks.GetValueOrDefault(date);

        // Off: nothing is asked and nothing shown.
        var off = new LeagueService(folder.Path, server, LeagueOutbox.Open(folder.Path, flushToDisk: false), LeagueSettings.Load(folder.Path), null, time);
        off.RequestDailyRank(today);
        RunUntilIdle(off, time);
        Assert.Empty(server.Requests);
        Assert.Null(off.DailyRankOn(today));

        var leagues = Open(folder.Path, server, time);
        RunUntilIdle(leagues, time);
        leagues.RequestDailyRank(today);
        RunUntilIdle(leagues, time);
        Assert.Equal("GET /daily/2027-01-04", server.Requests.Last());
        Assert.Equal("Your rank today: 3 of 41", leagues.DailyRankOn(today)!.Text(today));
        Assert.Null(leagues.DailyRankOn(yesterday));

        // Out of reach for a while: nothing new is shown, and the rank comes once the server answers again.
        var down = 2;
        server.Before = r => r.Url.AbsolutePath.StartsWith("/daily/", StringComparison.Ordinal) && down-- > 0 ? FakeLeagueServer.Problem(503, "Busy") : null;
        ranks["2027-01-03"] = (0, 12);
        leagues.RequestDailyRank(yesterday);
        Step(leagues);
        Assert.Null(leagues.DailyRankOn(yesterday));
        RunUntilIdle(leagues, time);
        Assert.Equal(3, server.Requests.Count(r => r == "GET /daily/2027-01-03"));
        Assert.Equal(string.Empty, leagues.DailyRankOn(yesterday)!.Text(today));

        // A verdict may move the rank being shown: it is fetched again.
        ranks["2027-01-04"] = (2, 42);
        leagues.RequestDailyRank(today);
        RunUntilIdle(leagues, time);
        ranks["2027-01-04"] = (1, 43);
        leagues.Enqueue(ReplayOf(2), 2, won: true);
        RunUntilIdle(leagues, time);
        Assert.Equal("Your rank today: 1 of 43", leagues.DailyRankOn(today)!.Text(today));

        // A server without daily boards is no problem to report; leagues turned off show nothing.
        server.Before = r => r.Url.AbsolutePath.StartsWith("/daily/", StringComparison.Ordinal) ? FakeLeagueServer.Problem(404, "No such call") : null;
        leagues.RequestDailyRank(yesterday);
        RunUntilIdle(leagues, time);
        Assert.Equal(string.Empty, leagues.Status.LastError);
        leagues.SetEnabled(false);
        Assert.Null(leagues.DailyRankOn(today));
    }

    [Fact]
    public void Deleting_the_player_s_data_reaches_the_server_even_across_a_restart_and_leaves_nothing_behind()
    {
        using var folder = new TempFolder();
        var time = new ManualTime();
        var server = new FakeLeagueServer();
        var leagues = Open(folder.Path, server, time);
        RunUntilIdle(leagues, time);
        server.Before = _ => throw new NetworkException("connection refused");
        leagues.Enqueue(ReplayOf(1), 1, won: true);
        leagues.RequestDeletion();

        Assert.False(leagues.Enabled);
        Assert.True(Step(leagues) > TimeSpan.Zero);
        Assert.Equal(1, server.PlayerCount);

        // The game closes before the server answered; the next start still deletes.
        server.Before = null;
        var restarted = Open(folder.Path, server, time);
        Assert.True(restarted.DeletionPending);
        RunUntilIdle(restarted, time);

        Assert.Equal(0, server.PlayerCount);
        Assert.Contains("DELETE /players/me", server.Requests);
        Assert.False(restarted.DeletionPending);
        Assert.False(restarted.IsRegistered);
        Assert.Equal(0, restarted.Outbox.Count);
        Assert.False(File.Exists(Path.Combine(folder.Path, LeagueTokenFile.FileName)));
        Assert.Equal("This player's league data is deleted", restarted.Status.State);

        // Turned on again, the player starts anew under the same name.
        restarted.SetEnabled(true);
        RunUntilIdle(restarted, time);
        Assert.True(restarted.IsRegistered);
        Assert.Equal(1, server.PlayerCount);
    }

    [Fact]
    public void A_headless_drain_waits_no_longer_than_its_bound_when_the_server_never_answers()
    {
        using var folder = new TempFolder();
        var server = new FakeLeagueServer();
        var leagues = Open(folder.Path, server);
        RunUntilIdle(leagues);
        server.Before = _ => throw new NetworkException("connection refused");
        leagues.Enqueue(ReplayOf(1), 1, won: true);

        leagues.Start();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.False(leagues.Drain(TimeSpan.FromMilliseconds(600)));
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.55, 2.0);
        leagues.Dispose();

        // What was left is on the disk for the next start.
        Assert.Equal(1, LeagueOutbox.Open(folder.Path).QueuedCount);
    }
}

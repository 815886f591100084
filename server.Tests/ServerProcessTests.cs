/*
 * Starts league servers as separate processes, drives them over HTTP and then reads their database
 * directly through a LeagueStore to check what was really stored. A submission is only accepted at
 * first and verified later, so the tests wait for the queue to empty before they check final
 * totals. The shared helpers then compare the verification count of each attempt, the league
 * scores and the player counters with the attempt rows. One test spreads players over two
 * processes on one PostgreSQL database; the other kills a server midway and restarts it on the
 * same data.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using MatchStack.Server.Storage;
using MatchStack.Server.Tests.Fixtures;

namespace MatchStack.Server.Tests;

/// <summary>Real server processes: two sharing one PostgreSQL, and one killed while it verifies.</summary>
[Trait("Category", "Slow")]
[Collection(PostgresCollection.Name)]
public sealed class ServerProcessTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the random name gives each
    /// case a folder of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "matchstack-league-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled SQLite connections keep the database file open after they are closed, and on
        // Windows an open file would make the delete fail. The pools therefore have to be cleared
        // first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [SkippableFact]
    public async Task Two_processes_on_one_postgresql_verify_each_of_200_attempts_from_20_clients_exactly_once()
    {
        Skip.If(PostgresCluster.Instance.Unavailable is not null, PostgresCluster.Instance.Unavailable);
        var database = PostgresCluster.Instance.NewDatabase();
        using var first = await ServerProcess.StartAsync("--database", database, "--Verifiers", "1");
        using var second = await ServerProcess.StartAsync("--database", database, "--Verifiers", "1");
        var servers = new[] { first, second };

        // Twenty players, each sending the ten attempts of their own seed in order, to either process in turn.
        var players = new List<(string Name, string Token, int Seed)>();
        for (var i = 0; i < 20; i++)
        {
            var (name, token) = await RegisterAsync(servers[i % 2].Client, $"client{i}");
            players.Add((name, token, 200 + i));
            _ = TestReplays.Recorded(200 + i);
        }

        // Holds the client tasks back until all have been created, so that their submissions
        // overlap instead of the first clients finishing early.
        using var go = new ManualResetEventSlim();
        var clients = players.Select((p, i) => Task.Run(async () =>
        {
            go.Wait();
            var ids = new List<long>();
            foreach (var (replay, n) in TestReplays.Attempts(p.Seed, 10).Select((r, n) => (r, n)))
            {
                // The server alternates per attempt and starts by player: player 3 sends attempt 0
                // to the second process and attempt 1 to the first. A token issued by one process
                // must therefore work on the other. Awaiting each call keeps one player's attempts
                // in order.
                ids.Add(await SubmitAsync(servers[(i + n) % 2].Client, p.Token, replay));
            }

            return ids;
        })).ToList();
        go.Set();
        var submitted = (await Task.WhenAll(clients)).SelectMany(ids => ids).ToList();
        // Twenty players with ten attempts each must yield 200 different ids, even though two
        // processes hand them out.
        Assert.Equal(200, submitted.Distinct().Count());

        var store = new LeagueStore(LeagueDatabase.Postgres(database));
        await WaitSettledAsync(store, 200);
        var counts = await store.CountByStatusAsync();
        Assert.Equal(200, counts.GetValueOrDefault("verified"));
        await AssertEachVerifiedOnceAsync(store, 200);

        // Both processes give the same league, rank for rank.
        var leagues = new List<string>();
        foreach (var server in servers)
        {
            leagues.Add(await GetAsync(server.Client, "/leagues/current", players[0].Token));
        }

        // The raw response texts are compared, so a difference in order, score or formatting
        // between the processes fails.
        Assert.Equal(leagues[0], leagues[1]);
        var rows = JsonDocument.Parse(leagues[0]).RootElement.GetProperty("players").EnumerateArray().ToList();
        Assert.Equal(20, rows.Count);
        // Both sides are sorted by name, because the league lists players in its own order and
        // only the set of names matters here.
        Assert.Equal(players.Select(p => p.Name).Order(StringComparer.Ordinal), rows.Select(r => r.GetProperty("name").GetString()!).Order(StringComparer.Ordinal));
        await AssertScoresAreTheStarsVerifiedAsync(store);
    }

    public static TheoryData<string> Stores => new() { "sqlite", "postgresql" };

    [SkippableTheory]
    [MemberData(nameof(Stores))]
    public async Task A_server_killed_while_verifying_loses_nothing_and_counts_nothing_twice(string kind)
    {
        string[] settings;
        LeagueDatabase database;
        if (kind == "postgresql")
        {
            Skip.If(PostgresCluster.Instance.Unavailable is not null, PostgresCluster.Instance.Unavailable);
            var connection = PostgresCluster.Instance.NewDatabase();
            settings = ["--database", connection, "--Verifiers", "2"];
            database = LeagueDatabase.Postgres(connection);
        }
        else
        {
            settings = ["--data", _folder, "--Verifiers", "2"];
            database = LeagueDatabase.Sqlite(_folder);
        }

        // This store belongs to the test process and reads the same database as the server, so it
        // can still look at the data after the server is killed.
        var store = new LeagueStore(database);
        string player;
        using (var server = await ServerProcess.StartAsync(settings))
        {
            (_, player) = await RegisterAsync(server.Client, "steady");
            foreach (var replay in TestReplays.Attempts(301, 10))
            {
                await SubmitAsync(server.Client, player, replay);
            }

            // The verifier goes from one attempt straight to the next: once the first is done, it is in the middle of another.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            // A status with no rows is missing from the counts and reads as zero. The short delay
            // matters: polling slowly could let all ten attempts finish before the kill.
            while ((await store.CountByStatusAsync()).GetValueOrDefault("verified") == 0)
            {
                Assert.True(DateTime.UtcNow < deadline, "nothing verified in a minute: " + server.Output);
                await Task.Delay(5);
            }

            server.Kill();
        }

        var before = await store.CountByStatusAsync();
        // All ten submissions were answered as accepted, so all ten rows must have survived the
        // kill, whatever their status.
        Assert.Equal(10, before.Values.Sum());
        // Without work left in the queue the restart would have nothing to prove, so the test
        // fails here rather than pass emptily.
        Assert.True(before.GetValueOrDefault("queued") > 0, "the kill came after the last verification");
        await AssertEachVerifiedOnceAsync(store, before.GetValueOrDefault("verified"), verifiedOnly: true);

        using (var again = await ServerProcess.StartAsync(settings))
        {
            if (kind == "sqlite")
            {
                // One process per SQLite folder: a second one says so and stops.
                var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => ServerProcess.StartAsync(settings));
                Assert.Contains("another league server serves the data folder", refused.Message, StringComparison.Ordinal);
            }

            // Nothing is submitted again, so the restarted server has to pick up the queued
            // attempts from the database by itself.
            await WaitSettledAsync(store, 10);
        }

        var after = await store.CountByStatusAsync();
        Assert.Equal(10, after.GetValueOrDefault("verified"));
        await AssertEachVerifiedOnceAsync(store, 10);
        await AssertScoresAreTheStarsVerifiedAsync(store);
        await database.DisposeAsync();
    }

    /// <summary>
    /// Compares two counts with the expected number: the rows in scope, and the rows verified
    /// exactly once. The second count spans the whole table even when verifiedOnly is set, so a
    /// queued row already marked as verified once also fails. After a kill with 3 verified and 7
    /// queued, both counts must be 3.
    /// </summary>
    private static async Task AssertEachVerifiedOnceAsync(LeagueStore store, long attempts, bool verifiedOnly = false)
    {
        var (rows, once) = await store.Database.ReadAsync(async c => (
            Convert.ToInt64(await c.ScalarAsync(null, "SELECT COUNT(*) FROM attempts" + (verifiedOnly ? " WHERE status <> 'queued'" : string.Empty)), System.Globalization.CultureInfo.InvariantCulture),
            Convert.ToInt64(await c.ScalarAsync(null, "SELECT COUNT(*) FROM attempts WHERE verifications = 1"), System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(attempts, rows);
        Assert.Equal(attempts, once);
    }

    // Every player's weekly score is the sum of the stars of their verified wins (each level won once here).
    private static async Task AssertScoresAreTheStarsVerifiedAsync(LeagueStore store)
    {
        // COALESCE is needed because SUM over no rows gives NULL, and comparing a score with NULL
        // is never true in SQL. A member with points but no verified win would otherwise go
        // unnoticed.
        var mismatches = await store.Database.ReadAsync(async c => Convert.ToInt64(await c.ScalarAsync(null,
            "SELECT COUNT(*) FROM league_members m WHERE m.score <> (SELECT COALESCE(SUM(a.stars), 0) FROM attempts a WHERE a.player_id = m.player_id AND a.status = 'verified' AND a.won = 1)"),
            System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(0, mismatches);
        // The counter kept on each player must equal the number of their verified attempts, won or
        // lost; counting one twice after a restart would show here.
        var counted = await store.Database.ReadAsync(async c => Convert.ToInt64(await c.ScalarAsync(null,
            "SELECT COUNT(*) FROM players p WHERE p.verified <> (SELECT COUNT(*) FROM attempts a WHERE a.player_id = p.id AND a.status = 'verified')"),
            System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(0, counted);
    }

    /// <summary>
    /// Polls until no attempt is queued and the total equals the expected number. The total guards
    /// against an empty queue that only means rows are missing. Settled does not mean verified,
    /// since any status other than queued passes, so callers check the verified count themselves.
    /// </summary>
    private static async Task WaitSettledAsync(LeagueStore store, int attempts)
    {
        var deadline = DateTime.UtcNow.AddMinutes(3);
        while (true)
        {
            var counts = await store.CountByStatusAsync();
            if (counts.GetValueOrDefault("queued") == 0 && counts.Values.Sum() == attempts)
            {
                return;
            }

            Assert.True(DateTime.UtcNow < deadline, "attempts still queued: " + string.Join(", ", counts.Select(p => $"{p.Key} {p.Value}")));
            await Task.Delay(100);
        }
    }

    private static async Task<(string Name, string Token)> RegisterAsync(HttpClient client, string name)
    {
        using var response = await client.PostAsJsonAsync("/players", new { name });
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        return (doc.GetProperty("name").GetString()!, doc.GetProperty("token").GetString()!);
    }

    private static async Task<long> SubmitAsync(HttpClient client, string token, string replay)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/attempts") { Content = new StringContent(replay, Encoding.UTF8, "text/plain") };
        // The token is set on the request and not on the client's default headers, because
        // parallel players share the same HttpClient and would overwrite each other's token.
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await client.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // Accepted means that the attempt was taken in, not that it has been verified; the body
        // doubles as the failure message.
        Assert.True(response.StatusCode == HttpStatusCode.Accepted, text);
        return JsonDocument.Parse(text).RootElement.GetProperty("id").GetInt64();
    }

    private static async Task<string> GetAsync(HttpClient client, string path, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await client.SendAsync(request);
        return await response.Content.ReadAsStringAsync();
    }
}

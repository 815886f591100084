/*
 * Checks how the league client copes with bad, slow or failing answers, at three levels. Posts go
 * through the real HttpNetwork to a loopback Listener, whose handler sends the prepared answer.
 * Broken league tables skip HTTP and are put in place of the fake server's reply, so that only the
 * reading of the body is tested. The last test runs the whole league service on a manual clock to
 * see how it waits, logs and recovers. Expected reasons are matched by fragment, so rewording a
 * message in the client can break a row here.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Networking;
using MatchStack.Leagues;
using MatchStack.Tests.Fixtures;
using static MatchStack.Tests.Leagues.LeagueTestKit;

namespace MatchStack.Tests.Leagues;

/// <summary>
/// A real HTTP server on this machine that answers whatever the test tells it: slow, huge, malformed or simply
/// wrong. The game's network and its league calls must turn each into a reason, never an exception or a hang.
/// </summary>
[Collection(Alone.Name)]
public sealed class HostileServerTests
{
    /// <summary>
    /// Runs one accept loop for the life of a test and answers each request in a task of its own,
    /// so a slow answer does not hold up the next request.
    /// </summary>
    private sealed class Listener : IDisposable
    {
        private readonly HttpListener _http = new();
        private readonly CancellationTokenSource _stop = new();
        private readonly Task _loop;

        public Listener(Func<HttpListenerContext, Task> answer)
        {
            // HttpListener needs a definite port, so a socket bound to port 0 lets the system pick
            // a free one. The probe has to stop before the real listener can bind the same port.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Address = new Uri($"http://127.0.0.1:{port}/");
            _http.Prefixes.Add(Address.ToString());
            _http.Start();
            _loop = Task.Run(async () =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    HttpListenerContext context;
                    try
                    {
                        // Closing the listener makes this pending call throw, and that is how the
                        // loop normally ends; the token is looked at only between requests.
                        context = await _http.GetContextAsync();
                    }
                    catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                    {
                        return;
                    }

                    _ = Task.Run(async () =>
                    {
                        try
                        {
                            await answer(context);
                            // Completes the response here, so the handlers only set headers and
                            // write the body.
                            context.Response.Close();
                        }
                        catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
                        {
                            // The client went away first (it gave up on a slow or huge answer).
                        }
                    });
                }
            });
        }

        public Uri Address { get; }

        public void Dispose()
        {
            // Cancelled first so that the loop takes no further turn, then closed to break off the
            // pending wait. The join is limited to five seconds, and answers still running are not
            // waited for.
            _stop.Cancel();
            _http.Close();
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
    }

    /// <summary>
    /// Makes a handler for a fixed answer. The delay comes before anything is written, so the
    /// client sees complete silence until it is over.
    /// </summary>
    private static Func<HttpListenerContext, Task> Answer(int status, string contentType, string body, TimeSpan delay = default, bool chunked = false) =>
        async context =>
        {
            if (delay > TimeSpan.Zero)
            {
                await Task.Delay(delay);
            }

            context.Response.StatusCode = status;
            context.Response.ContentType = contentType;
            var bytes = Encoding.UTF8.GetBytes(body);
            // A chunked answer gives no length, so the client learns that it is too big only while
            // reading; otherwise the length is announced up front. The two huge rows use this to
            // reach different reasons.
            context.Response.SendChunked = chunked;
            if (!chunked)
            {
                context.Response.ContentLength64 = bytes.Length;
            }

            await context.Response.OutputStream.WriteAsync(bytes);
        };

    /// <summary>
    /// Well-formed JSON with a good id, so its size is the only thing wrong: over 2,000,000 bytes
    /// against the limit of 65,536 set in the test.
    /// </summary>
    private static readonly string Huge = "{\"id\":\"a1\",\"status\":\"queued\",\"pad\":\"" + new string('x', 2_000_000) + "\"}";

    /// <summary>
    /// Each row holds a label, the handler, the expected outcome and a piece of the reason.
    /// Timeouts, garbled bodies, 302, 429 and 500 count as Retry, 409 and 413 as Refused, and 401
    /// as Unauthorized.
    /// </summary>
    public static TheoryData<string, Func<HttpListenerContext, Task>, LeagueOutcome, string> Answers() => new()
    {
        { "slower than the deadline", Answer(202, "application/json", "{\"id\":\"a1\",\"status\":\"queued\"}", TimeSpan.FromSeconds(3)), LeagueOutcome.Retry, "no answer within" },
        { "huge, with its length said", Answer(202, "application/json", Huge), LeagueOutcome.Retry, "bytes" },
        { "huge, in chunks with no length", Answer(202, "application/json", Huge, chunked: true), LeagueOutcome.Retry, "larger than" },
        { "not JSON", Answer(202, "application/json", "<html>welcome</html>"), LeagueOutcome.Retry, "makes no sense" },
        { "JSON but no id", Answer(202, "application/json", "{\"status\":\"queued\"}"), LeagueOutcome.Retry, "'id'" },
        { "an id that would climb out of the address", Answer(202, "application/json", "{\"id\":\"../../players/me\",\"status\":\"queued\"}"), LeagueOutcome.Retry, "'id'" },
        { "not text", async c => { c.Response.StatusCode = 202; await c.Response.OutputStream.WriteAsync(new byte[] { 0xFF, 0xFE, 0xC3, 0x28 }); }, LeagueOutcome.Retry, "not text" },
        { "a server error with a problem", Answer(500, "application/problem+json", "{\"detail\":\"The database is away\"}"), LeagueOutcome.Retry, "The database is away" },
        { "a server error with a stack trace as HTML", Answer(500, "text/html", "<pre>at Server.Main()</pre>"), LeagueOutcome.Retry, "answered 500" },
        { "busy", Answer(429, "application/problem+json", "{\"detail\":\"Too many attempts\"}"), LeagueOutcome.Retry, "Too many attempts" },
        { "a redirect elsewhere (not followed with the token)", async c => { c.Response.StatusCode = 302; c.Response.RedirectLocation = "http://example.org/steal"; await Task.CompletedTask; }, LeagueOutcome.Retry, "answered 302" },
        { "another version", Answer(409, "application/problem+json", "{\"detail\":\"Recorded with game 1.2, this server plays 1.3\\u202E\"}"), LeagueOutcome.Refused, "this server plays 1.3" },
        { "too large for the server", Answer(413, "application/problem+json", "{\"detail\":\"The replay is larger than 64 KB\"}"), LeagueOutcome.Refused, "64 KB" },
        { "an unknown token", Answer(401, "application/problem+json", "{\"detail\":\"Who are you?\"}"), LeagueOutcome.Unauthorized, "Who are you?" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task Every_hostile_answer_to_a_post_becomes_a_reason_within_the_deadline(string what, Func<HttpListenerContext, Task> answer, LeagueOutcome outcome, string reason)
    {
        using var server = new Listener(answer);
        // The one-second deadline is shorter than the three seconds the slow row waits, and the 64
        // KB limit is smaller than both huge bodies.
        using var network = new HttpNetwork(TimeSpan.FromSeconds(1), maxResponseBytes: 64 * 1024);
        var api = new LeagueApi(network, server.Address);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var result = await api.SubmitAsync(ReplayOf(1), "0123456789abcdef0123");

        // The bound lies between the 1 s deadline and the 3 s delay: it leaves 1.5 s for a busy
        // machine, yet a client that waited for the slow answer would still fail.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2.5), what + " took " + clock.Elapsed);
        Assert.Equal(outcome, result.Outcome);
        Assert.Contains(reason, result.Reason, StringComparison.Ordinal);
        // The row "another version" has this right-to-left override in its detail, which must be
        // gone from the reason while the readable text stays.
        Assert.DoesNotContain('\u202E', result.Reason);
    }

    [Fact]
    public async Task A_sound_answer_over_real_HTTP_carries_the_token_and_the_replay_as_text()
    {
        // The handler fills these before it answers, so they are set by the time SubmitAsync
        // returns a result.
        string? seenAuth = null, seenBody = null, seenType = null;
        using var server = new Listener(async c =>
        {
            seenAuth = c.Request.Headers["Authorization"];
            seenType = c.Request.ContentType;
            seenBody = await new StreamReader(c.Request.InputStream).ReadToEndAsync();
            // The id is sent as a JSON number here, and the result below must still be the text
            // "42".
            await Answer(202, "application/json", "{\"id\":42,\"status\":\"queued\"}")(c);
        });
        using var network = new HttpNetwork(TimeSpan.FromSeconds(5));

        var result = await new LeagueApi(network, server.Address).SubmitAsync(ReplayOf(3), "0123456789abcdef0123");

        Assert.True(result.IsDone, result.Reason);
        Assert.Equal("42", result.Value);
        Assert.Equal("Bearer 0123456789abcdef0123", seenAuth);
        // Only the start is compared, because a charset may follow the media type.
        Assert.StartsWith("text/plain", seenType, StringComparison.Ordinal);
        Assert.Equal(ReplayOf(3), seenBody);
    }

    /// <summary>
    /// Each body comes with status 200 and the JSON content type, so a refusal has to come from
    /// reading the table itself.
    /// </summary>
    public static TheoryData<string, string> BrokenLeagues() => new()
    {
        { "players is not a list", "{\"week\":\"w\",\"players\":{},\"me\":{\"rank\":1,\"score\":1}}" },
        { "a rank below 1", "{\"week\":\"w\",\"players\":[{\"rank\":0,\"name\":\"Ann\",\"score\":1}]}" },
        { "out of rank order", "{\"week\":\"w\",\"players\":[{\"rank\":2,\"name\":\"Ann\",\"score\":1},{\"rank\":1,\"name\":\"Bob\",\"score\":2}]}" },
        { "a score as text", "{\"week\":\"w\",\"players\":[{\"rank\":1,\"name\":\"Ann\",\"score\":\"lots\"}]}" },
        { "a name far too long", "{\"week\":\"w\",\"players\":[{\"rank\":1,\"name\":\"" + new string('A', 500) + "\",\"score\":1}]}" },
        { "more players than a league holds", "{\"week\":\"w\",\"players\":[" + string.Join(",", Enumerable.Repeat("{\"rank\":1,\"name\":\"Ann\",\"score\":1}", 101)) + "]}" },
        { "nested without end", "{\"week\":\"w\",\"players\":" + new string('[', 200) + new string(']', 200) + "}" },
    };

    [Theory]
    [MemberData(nameof(BrokenLeagues))]
    public async Task A_league_that_breaks_its_promises_is_refused_whole(string what, string body)
    {
        // Before replaces the reply ahead of the fake server's token check, so the token used here
        // need not belong to a registered player.
        var network = new FakeLeagueServer { Before = _ => new NetResponse(200, "application/json", body) };
        var result = await new LeagueApi(network, new Uri(Server)).StandingAsync("0123456789abcdef0123");

        Assert.Equal(LeagueOutcome.Retry, result.Outcome);
        // Nothing of the table may come through, not even the rows that would be fine alone, such
        // as Ann's in the row that is out of order.
        Assert.Null(result.Value);
        Assert.False(string.IsNullOrEmpty(result.Reason), what);
    }

    [Fact]
    public void A_server_that_keeps_failing_is_reported_once_in_the_log_and_in_the_panel_and_nothing_throws()
    {
        using var folder = new TempFolder();
        var time = new ManualTime();
        var server = new FakeLeagueServer();
        var leagues = Open(folder.Path, server, time);
        // Lets the service finish its opening work against a healthy server, so the failures that
        // follow concern the queued attempt.
        RunUntilIdle(leagues, time);
        leagues.Enqueue(ReplayOf(1), 1, won: true);
        server.Before = _ => FakeLeagueServer.Problem(503, "Down for the night");

        using var log = Log.Capture();
        var waits = new List<TimeSpan>();
        // Moves the clock by exactly the wait that was returned, so the next step falls due at
        // once and twelve failures need no real time.
        for (var i = 0; i < 12; i++)
        {
            var wait = Step(leagues)!.Value;
            waits.Add(wait);
            time.Now += wait;
        }

        // Twelve failed steps with the same problem may leave a single entry in the log.
        Assert.Single(log.Entries, e => e.Message.Contains("Down for the night", StringComparison.Ordinal));
        Assert.Equal("Down for the night", leagues.Status.LastError);
        // A failing server must not cost the player the attempt: it stays queued throughout.
        Assert.Equal(1, leagues.Outbox.QueuedCount);

        // It backs off, doubling up to a ceiling, instead of hammering the server.
        Assert.Equal(TimeSpan.FromSeconds(2), waits[0]);
        // Compares each wait with the one after it. Equal neighbours are allowed, since the waits
        // stop growing at the ceiling.
        Assert.True(waits.Zip(waits.Skip(1)).All(p => p.Second >= p.First));
        // Doubling from 2 s without a ceiling would make the twelfth wait 4096 s.
        Assert.Equal(LeagueService.MaxBackOff, waits[^1]);

        // Once the server is back, the attempt goes and the problem is cleared.
        server.Before = null;
        RunUntilIdle(leagues, time);
        Assert.Equal(0, leagues.Outbox.QueuedCount);
        Assert.Equal(string.Empty, leagues.Status.LastError);
    }
}

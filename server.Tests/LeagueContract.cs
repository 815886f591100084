/*
 * Tests the league server over HTTP, from registering players to verifying replays, weekly
 * leagues, daily rankings and deletion. The abstract class holds the tests, and the two sealed
 * classes at the end run them on SQLite and on PostgreSQL. A typical test sets the server's clock,
 * registers a new player, sends recorded replays and compares the JSON answers, or rows read from
 * the store, with what it expects. The server, its clock and its options are shared by the tests
 * of a class, so a test that changes an option puts it back. ReplaceLine and MoveFirstTap turn
 * real recordings into edited ones.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using MatchStack.Automation;
using MatchStack.Game;
using MatchStack.Server.Players;
using MatchStack.Server.Storage;
using MatchStack.Server.Tests.Fixtures;
using static MatchStack.Server.Tests.Problems;

namespace MatchStack.Server.Tests;

/// <summary>The league's API on one store; each store's test class runs all of it.</summary>
public abstract class LeagueContract<TServer>
    where TServer : LeagueServerFixture
{
    protected LeagueContract(TServer server)
    {
        Server = server;
        // xUnit builds the class anew for each test, so this runs before the test's body. Skip.If
        // throws, and it takes SkippableFact or SkippableTheory to report that as skipped; a plain
        // Fact would fail.
        Skip.If(server.Unavailable is not null, server.Unavailable);
    }

    protected TServer Server { get; }

    [SkippableFact]
    public async Task The_server_answers_its_health_check()
    {
        using var response = await Server.Client.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [SkippableFact]
    public async Task A_new_player_gets_an_id_and_a_secret_token_of_which_only_a_hash_is_kept()
    {
        var (id, name, token) = await Server.RegisterAsync();
        Assert.True(id > 0);
        Assert.StartsWith("player", name, StringComparison.Ordinal);
        // The token is URL-safe base64 without padding, so the two replaced characters and the
        // padding are restored before decoding. A length of 43 leaves 3 over a multiple of 4 and
        // gets one '='; a length of 32 gets none. At least 16 bytes must come out.
        var bytes = Convert.FromBase64String(token.Replace('-', '+').Replace('_', '/') + new string('=', (4 - (token.Length % 4)) % 4));
        Assert.True(bytes.Length * 8 >= 128, $"{bytes.Length * 8} bits");

        // Reads the column straight from the store, because the rule is about what is kept and not
        // about what the API answers.
        var kept = await Server.Store.Database.ReadAsync(async c =>
            (string?)await c.ScalarAsync(null, "SELECT token_hash FROM players WHERE id = @id", ("id", id)));
        Assert.Equal(PlayerTokens.Hash(token), kept);
        Assert.NotEqual(token, kept);
    }

    /// <summary>
    /// The names of 2 and 17 letters lie just outside the allowed 3 to 16. The bodies are raw text,
    /// so that a repeated field or a trailing comma reaches the server as written. The direction
    /// and tab characters are JSON escapes: the body parses, and it is the decoded name that is
    /// refused.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode, string> RefusedPlayers => new()
    {
        // case, body, status, reason
        { "too short", """{"name":"ab"}""", HttpStatusCode.BadRequest, "3 to 16 characters" },
        { "too long", """{"name":"abcdefghijklmnopq"}""", HttpStatusCode.BadRequest, "3 to 16 characters" },
        { "punctuation", """{"name":"bad!name"}""", HttpStatusCode.BadRequest, "only letters, digits" },
        { "direction override", "{\"name\":\"evil\\u202Eeman\"}", HttpStatusCode.BadRequest, "direction characters" },
        { "control character", "{\"name\":\"tab\\tname\"}", HttpStatusCode.BadRequest, "control" },
        { "not a string", """{"name":42}""", HttpStatusCode.BadRequest, "must be a string" },
        { "an unknown field", """{"name":"Someone","admin":true}""", HttpStatusCode.BadRequest, "unexpected field 'admin'" },
        { "the name twice", """{"name":"Someone","name":"Another"}""", HttpStatusCode.BadRequest, "once" },
        { "a trailing comma", """{"name":"Someone",}""", HttpStatusCode.BadRequest, "not valid JSON" },
        { "not JSON", "name=Someone", HttpStatusCode.BadRequest, "not valid JSON" },
        { "an array", """["Someone"]""", HttpStatusCode.BadRequest, "JSON object" },
    };

    /// <summary>
    /// The first parameter only labels the case in the test's name.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(RefusedPlayers))]
    public async Task A_refused_name_or_body_gets_its_reason(string _, string body, HttpStatusCode status, string reason)
    {
        using var response = await Server.SendAsync(HttpMethod.Post, "/players", null, body, "application/json");
        await AssertProblemAsync(response, status, reason);
    }

    [SkippableFact]
    public async Task Names_are_unique_ignoring_case_and_look_alike_forms()
    {
        var name = Server.NewName("Uniq Ab");
        await Server.RegisterAsync(name);
        // The second form writes the first seven characters with full-width letters and keeps the
        // rest of the name. This relies on NewName leaving the seven characters of "Uniq Ab" at
        // the front.
        foreach (var other in new[] { name.ToUpperInvariant(), "Ｕｎｉｑ Ａｂ" + name[7..] })
        {
            using var response = await Server.SendAsync(HttpMethod.Post, "/players", null, JsonSerializer.Serialize(new { name = other }), "application/json");
            await AssertProblemAsync(response, HttpStatusCode.Conflict, "is taken");
        }
    }

    [SkippableFact]
    public async Task Calls_that_need_a_token_refuse_a_missing_or_unknown_one()
    {
        foreach (var token in new[] { null, "not-a-token" })
        {
            // Two tokens and four calls make eight requests. The body "x" is no replay, so a 401
            // for the POST also shows that the token is judged before the body.
            foreach (var (method, path) in new[] { (HttpMethod.Post, "/attempts"), (HttpMethod.Get, "/attempts/1"), (HttpMethod.Get, "/leagues/current"), (HttpMethod.Delete, "/players/me") })
            {
                using var response = await Server.SendAsync(method, path, token, method == HttpMethod.Post ? "x" : null);
                await AssertProblemAsync(response, HttpStatusCode.Unauthorized, "token");
            }
        }
    }

    [SkippableFact]
    public async Task A_verified_attempt_reports_what_the_server_saw_and_counts_for_the_player()
    {
        Server.Clock.Now = ManualClock.Week(1);
        var (_, name, token) = await Server.RegisterAsync();
        // A replay counts once on a server, so tests that get replays accepted take different
        // seeds. Reusing a seed here could turn another test's upload into a conflict.
        var recorded = TestReplays.Recorded(1)[0];
        var answer = (await Server.PlayAsync(token, [recorded.ToText()]))[0];

        Assert.Equal("verified", answer.GetProperty("status").GetString());
        var outcome = answer.GetProperty("outcome");
        Assert.Equal(recorded.Level, outcome.GetProperty("level").GetInt32());
        Assert.True(outcome.GetProperty("won").GetBoolean());
        Assert.Equal(recorded.Result, outcome.GetProperty("result").GetString());
        // The stars come from the server's own verdict. They are checked for range here and then
        // serve as the expected weekly score, which for a new player is this one level's stars.
        var stars = outcome.GetProperty("stars").GetInt32();
        Assert.InRange(stars, 1, 3);

        var player = await Server.GetJsonAsync("/players/" + Uri.EscapeDataString(name), null);
        Assert.Equal(stars, player.GetProperty("weekScore").GetInt32());
        Assert.Equal(1, player.GetProperty("verified").GetInt32());
        Assert.Equal(0, player.GetProperty("rejected").GetInt32());

        // Another player cannot read it.
        var (_, _, other) = await Server.RegisterAsync();
        // The other player's token is valid, so this checks ownership: the answer is 404, not 401.
        using var foreign = await Server.SendAsync(HttpMethod.Get, $"/attempts/{answer.GetProperty("id").GetInt64()}", other);
        await AssertProblemAsync(foreign, HttpStatusCode.NotFound, "no such attempt");
    }

    // How a cheat edits a replay the game recorded (each case a seed's first attempt of its own), and why it is refused.
    public static TheoryData<string, int, Func<string, string>, string> Cheats => new()
    {
        {
            "claims a win it does not reach (its frames cut short)", 2,
            t => ReplaceLine(t, "d ", l => "d " + (int.Parse(l.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture) / 2) + " " + l.Split(' ')[2]),
            "ran out of recorded frames"
        },
        {
            "a tap moved off the cards", 17,
            t => MoveFirstTap(t, "3 3"),
            "ran out of recorded frames"
        },
        {
            "a tap moved onto another card", 20,
            t => MoveFirstTap(t, "643 250", skip: 1),
            "the replay"
        },
        {
            "claims more cards left (more stars) than it had", 18,
            t => ReplaceLine(t, "result ", l => l[..l.LastIndexOf("left=", StringComparison.Ordinal)] + "left=9"),
            "ends otherwise than it claims"
        },
    };

    /// <summary>
    /// The edited replays are still accepted for verification. Their refusal therefore shows as the
    /// attempt's status and reason, not as an HTTP error to the upload.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Cheats))]
    public async Task An_edited_replay_is_rejected_and_counts_for_nothing(string _, int seed, Func<string, string> cheat, string reason)
    {
        Server.Clock.Now = ManualClock.Week(2);
        var (_, name, token) = await Server.RegisterAsync();
        var edited = cheat(TestReplays.Recorded(seed)[0].ToText());
        // ReplaceLine and MoveFirstTap return the text unchanged when they find no line to edit.
        // Without this check such a case would send an honest replay and fail further on with a
        // misleading message.
        Assert.NotEqual(TestReplays.Recorded(seed)[0].ToText(), edited);

        var answer = (await Server.PlayAsync(token, [edited]))[0];
        Assert.Equal("rejected", answer.GetProperty("status").GetString());
        Assert.Contains(reason, answer.GetProperty("reason").GetString(), StringComparison.Ordinal);
        // A rejected attempt has a null outcome, so code that reads stars or a result must look at
        // the status first.
        Assert.Equal(JsonValueKind.Null, answer.GetProperty("outcome").ValueKind);
        var player = await Server.GetJsonAsync("/players/" + name, null);
        Assert.Equal(0, player.GetProperty("weekScore").GetInt32());
        // The attempt is counted as rejected while the score stays at 0, which shows that it was
        // recorded and not just dropped.
        Assert.Equal(1, player.GetProperty("rejected").GetInt32());
    }

    [SkippableFact]
    public async Task A_replay_counts_once_however_often_and_by_whomever_it_is_sent()
    {
        Server.Clock.Now = ManualClock.Week(3);
        var (_, name, token) = await Server.RegisterAsync();
        var (_, _, second) = await Server.RegisterAsync();
        var replay = TestReplays.Recorded(3)[0];
        await Server.PlayAsync(token, [replay.ToText()]);

        // Again, again with another claimed result line (no new attempt), and by a second player.
        var reclaimed = ReplaceLine(replay.ToText(), "result ", l => l.Replace("coins=", "coins=9", StringComparison.Ordinal));
        // The changed text puts a 9 before the claimed coins, so coins=12 would become coins=912.
        // It must still be known as the same attempt, so a replay's identity cannot rest on its
        // result line. The second player sends the untouched text and gets a reason of their own.
        foreach (var (who, text, reason) in new[] { (token, replay.ToText(), "already submitted"), (token, reclaimed, "already submitted"), (second, replay.ToText(), "another player") })
        {
            using var response = await Server.SendAsync(HttpMethod.Post, "/attempts", who, text);
            await AssertProblemAsync(response, HttpStatusCode.Conflict, reason);
        }

        // Still 1 after the three refused uploads.
        var player = await Server.GetJsonAsync("/players/" + name, null);
        Assert.Equal(1, player.GetProperty("verified").GetInt32());
    }

    [SkippableFact]
    public async Task A_score_claimed_beside_the_replay_is_ignored()
    {
        Server.Clock.Now = ManualClock.Week(4);
        var (_, name, token) = await Server.RegisterAsync();
        // The request is built by hand because the claims travel in the query and in a header,
        // beside a replay that is itself unchanged.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/attempts?score=999&stars=3")
        {
            Content = new StringContent(TestReplays.Recorded(4)[0].ToText(), Encoding.UTF8, "text/plain"),
        };
        request.Headers.Authorization = new("Bearer", token);
        request.Headers.Add("X-Stars", "3");
        using var response = await Server.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.Accepted, response.StatusCode);
        // The upload is answered with 202 and an id before the verdict is known; SettledAsync is
        // then asked for the attempt under that id.
        var id = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("id").GetInt64();
        var stars = (await Server.SettledAsync(token, id)).GetProperty("outcome").GetProperty("stars").GetInt32();

        // The weekly score must equal the stars of the verified outcome, whatever the request
        // claimed.
        var player = await Server.GetJsonAsync("/players/" + name, null);
        Assert.Equal(stars, player.GetProperty("weekScore").GetInt32());
        Assert.NotEqual(999, stars);
    }

    /// <summary>
    /// Each case spoils the same good replay in one way, so the reason can only come from that
    /// change. The added input line is 30 bytes with its newline, and 3000 of them make 90,000
    /// bytes, above the limit of 65,536. The frame count of 20001 is one above its limit. A replay
    /// for another version is a conflict, one too large gets 413, and one that cannot be read gets
    /// 400.
    /// </summary>
    public static TheoryData<string, Func<string, string>, HttpStatusCode, string> RefusedReplays => new()
    {
        { "another content version", t => ReplaceLine(t, "content ", _ => "content 0123456789abcdef"), HttpStatusCode.Conflict, "content 0123456789abcdef; this server verifies game" },
        { "another game build", t => ReplaceLine(t, "game ", _ => "game fedcba9876543210"), HttpStatusCode.Conflict, "recorded with game fedcba9876543210" },
        { "larger than 64 KB", t => t.Replace("end\n", string.Concat(Enumerable.Repeat("i 1 0 0 0 0 NaN NaN 1080 1920\n", 3000)) + "end\n", StringComparison.Ordinal), HttpStatusCode.RequestEntityTooLarge, "larger than 65536 bytes" },
        { "more frames than the bound", t => ReplaceLine(t, "d ", _ => "d 20001 0.016666666666666666"), HttpStatusCode.RequestEntityTooLarge, "the limit is 20000" },
        { "not a replay", _ => "hello", HttpStatusCode.BadRequest, "not a replay" },
        { "cut short", t => t.Replace("end\n", string.Empty, StringComparison.Ordinal), HttpStatusCode.BadRequest, "cut short" },
    };

    [SkippableTheory]
    [MemberData(nameof(RefusedReplays))]
    public async Task A_replay_the_server_cannot_take_is_refused_with_the_reason(string _, Func<string, string> spoil, HttpStatusCode status, string reason)
    {
        var (_, _, token) = await Server.RegisterAsync();
        // The cases share one recording, which works because a refused upload is not kept as an
        // attempt.
        using var response = await Server.SendAsync(HttpMethod.Post, "/attempts", token, spoil(TestReplays.Recorded(5)[0].ToText()));
        await AssertProblemAsync(response, status, reason);
    }

    [SkippableFact]
    public async Task A_body_that_is_not_utf8_is_refused()
    {
        var (_, _, token) = await Server.RegisterAsync();
        // Raw bytes are needed here, since StringContent would encode its text as valid UTF-8. The
        // byte 0xff never occurs in UTF-8.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/attempts") { Content = new ByteArrayContent([0x6d, 0xff, 0xfe, 0x0a]) };
        request.Headers.Authorization = new("Bearer", token);
        using var response = await Server.Client.SendAsync(request);
        await AssertProblemAsync(response, HttpStatusCode.BadRequest, "not UTF-8");
    }

    [SkippableFact]
    public async Task A_replay_that_never_ends_is_stopped_at_the_frame_bound_and_the_queue_goes_on()
    {
        Server.Clock.Now = ManualClock.Week(5);
        var (_, _, token) = await Server.RegisterAsync();
        var idle = TestReplays.Recorded(6)[0].ToText();
        // 20000 is the highest frame count the upload accepts, so the replay gets past that check
        // and has to be stopped during verification. At a sixtieth of a second a frame, that is
        // about 333 seconds of play.
        idle = ReplaceLine(idle, "d ", _ => "d 20000 0.016666666666666666");
        // Keeps the lines that are not input and the input entries numbered 0, and drops the later
        // input. What remains is a well-formed replay in which the player stops acting.
        idle = string.Join('\n', idle.Split('\n').Where(l => !l.StartsWith("i ", StringComparison.Ordinal) || l.StartsWith("i 0 ", StringComparison.Ordinal)));
        var answer = (await Server.PlayAsync(token, [idle]))[0];
        Assert.Equal("rejected", answer.GetProperty("status").GetString());
        Assert.Contains("frames", answer.GetProperty("reason").GetString(), StringComparison.Ordinal);

        // The same player's real attempt still verifies after it.
        var (_, _, next) = await Server.RegisterAsync();
        // A newly registered player sends the unedited recording, so the rejected attempt has no
        // part in this player's own sequence.
        Assert.Equal("verified", (await Server.PlayAsync(next, [TestReplays.Recorded(6)[0].ToText()]))[0].GetProperty("status").GetString());
    }

    [SkippableFact]
    public async Task A_full_queue_answers_429_instead_of_growing()
    {
        var (_, _, token) = await Server.RegisterAsync();
        var limit = Server.Options.QueueLimit;
        // With a limit of 0 the queue counts as full even when nothing waits, so the test need not
        // fill it or race the verifier.
        Server.Options.QueueLimit = 0;
        try
        {
            using var response = await Server.SendAsync(HttpMethod.Post, "/attempts", token, TestReplays.Recorded(7)[0].ToText());
            await AssertProblemAsync(response, HttpStatusCode.TooManyRequests, "queue is full");
        }
        finally
        {
            // The options belong to the shared server. Left at 0, the limit would refuse the
            // uploads of the tests that follow, so it is put back even when an assertion fails.
            Server.Options.QueueLimit = limit;
        }
    }

    [SkippableFact]
    public async Task A_token_past_its_rate_limit_gets_429_and_others_go_on()
    {
        var limit = Server.Options.TokenRequestsPerMinute;
        // The first three calls with the token pass and the fourth, at index 3, is refused.
        // Registering carries no token and does not use up the allowance, as the three OK answers
        // show.
        Server.Options.TokenRequestsPerMinute = 3;
        try
        {
            var (_, _, token) = await Server.RegisterAsync();
            var codes = new List<HttpStatusCode>();
            for (var i = 0; i < 4; i++)
            {
                using var response = await Server.SendAsync(HttpMethod.Get, "/leagues/current", token);
                codes.Add(response.StatusCode);
                // The body is examined inside the loop because each response is disposed at the
                // end of its turn.
                if (i == 3)
                {
                    await AssertProblemAsync(response, HttpStatusCode.TooManyRequests, "too many requests");
                }
            }

            Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], codes);
            // A second token still has its full allowance, so the limit is counted per token and
            // not for the whole server.
            var (_, _, other) = await Server.RegisterAsync();
            using var fresh = await Server.SendAsync(HttpMethod.Get, "/leagues/current", other);
            Assert.Equal(HttpStatusCode.OK, fresh.StatusCode);
        }
        finally
        {
            // Restored for the tests that share this server, several of which send more than three
            // requests with one token.
            Server.Options.TokenRequestsPerMinute = limit;
        }
    }

    [SkippableFact]
    public async Task Each_attempt_must_start_where_the_last_verified_one_ended()
    {
        Server.Clock.Now = ManualClock.Week(6);
        // Ten attempts recorded from one save. Each starts where the one before it ended, so the
        // index also gives the order in which they must be sent.
        var seed = TestReplays.Recorded(8);
        var (_, _, token) = await Server.RegisterAsync();

        // The first attempt may start anywhere (here at the second level); going back then is out of sequence.
        Assert.Equal("verified", (await Server.PlayAsync(token, [seed[1].ToText()]))[0].GetProperty("status").GetString());
        // After seed[1] the next in line is seed[2]. The list tries a step back with seed[0] and a
        // gap with seed[3], and both are refused at upload, before any verification.
        foreach (var (replay, reason) in new[] { (seed[0], "out of sequence: the attempt starts after 0 levels"), (seed[3], "out of sequence") })
        {
            using var response = await Server.SendAsync(HttpMethod.Post, "/attempts", token, replay.ToText());
            await AssertProblemAsync(response, HttpStatusCode.Conflict, reason);
        }

        // The next one in line is taken.
        Assert.Equal("verified", (await Server.PlayAsync(token, [seed[2].ToText()]))[0].GetProperty("status").GetString());
    }

    [SkippableFact]
    public async Task A_forged_starting_save_is_limited()
    {
        Server.Clock.Now = ManualClock.Week(7);
        var seed = TestReplays.Recorded(9);
        var rich = ReplaceLine(seed[0].ToText(), "store totalplayercurrency", _ => "store totalplayercurrency 999999");
        // A new save may have no line for this currency, and ReplaceLine then changes nothing. In
        // that case the line is inserted just before the screen line, so the forged amount is in
        // the replay either way.
        if (!rich.Contains("store totalplayercurrency", StringComparison.Ordinal))
        {
            rich = rich.Replace("screen ", "store totalplayercurrency 999999\nscreen ", StringComparison.Ordinal);
        }

        var (_, _, token) = await Server.RegisterAsync();
        // The second upload below starts from the same recording, unforged and by another player.
        // It is accepted, so the refused one has left no claim on the replay.
        using (var response = await Server.SendAsync(HttpMethod.Post, "/attempts", token, rich))
        {
            await AssertProblemAsync(response, HttpStatusCode.Conflict, "a first attempt may start with at most");
        }

        // Sent behind an attempt still waiting, a replay out of line is rejected when its turn comes.
        var (_, _, second) = await Server.RegisterAsync();
        var first = await Server.SubmitAsync(second, seed[0].ToText());
        // seed[2] skips seed[1], so it is out of line whatever happens. The first attempt was
        // submitted without waiting for its verdict, so the verifier may or may not have finished
        // it by now, and both answers must be allowed for.
        using var skipping = await Server.SendAsync(HttpMethod.Post, "/attempts", second, seed[2].ToText());
        if (skipping.StatusCode == HttpStatusCode.Accepted)
        {
            var id = JsonDocument.Parse(await skipping.Content.ReadAsStringAsync()).RootElement.GetProperty("id").GetInt64();
            var answer = await Server.SettledAsync(second, id);
            Assert.Equal("rejected", answer.GetProperty("status").GetString());
            Assert.Contains("out of sequence", answer.GetProperty("reason").GetString(), StringComparison.Ordinal);
        }
        else
        {
            // The first was verified before the second arrived: refused at once.
            await AssertProblemAsync(skipping, HttpStatusCode.Conflict, "out of sequence");
        }

        // The first attempt is verified on either path; the one sent after it does no harm to it.
        Assert.Equal("verified", (await Server.SettledAsync(second, first)).GetProperty("status").GetString());
    }

    [SkippableFact]
    public async Task Daily_attempts_are_links_of_the_chain_but_never_add_to_the_weekly_score()
    {
        Server.Clock.Now = ManualClock.Week(12);
        var (id, name, token) = await Server.RegisterAsync();
        // The day must lie before the server's clock, which stands in 2030 here, because a daily
        // attempt for a future date is refused.
        var day = new DateOnly(2027, 1, 2);
        var replays = TestReplays.WithDailyBetween(5, day);
        // Checks the recording itself first: a catalogue level, two attempts of the day, then a
        // catalogue level. The steps below rely on these positions.
        Assert.Equal([null, day, day, null], replays.Select(r => r.Daily));
        // The practice attempt pays, so the next level starts with more coins than the scored daily one did.
        Assert.True(replays[3].Store[GameData.TotalPlayerCurrencyKey] > replays[2].Store[GameData.TotalPlayerCurrencyKey]);

        // A level, then the day's scored attempt and a practice one: the daily wins add nothing to the week.
        var first = await Server.PlayAsync(token, replays.Take(3).Select(r => r.ToText()));
        Assert.All(first, a => Assert.Equal("verified", a.GetProperty("status").GetString()));
        // The scored daily attempt was won. Without this check an unchanged weekly score could
        // simply mean that the daily was lost.
        Assert.True(first[1].GetProperty("outcome").GetProperty("won").GetBoolean());
        var levelStars = first[0].GetProperty("outcome").GetProperty("stars").GetInt32();
        Assert.InRange(levelStars, 1, 3);
        // Three attempts are verified by now, but the score holds only the stars of the first.
        Assert.Equal(levelStars, (await Server.GetJsonAsync("/players/" + name, null)).GetProperty("weekScore").GetInt32());

        // The next level starts from the practice attempt's coins and is verified and counted.
        var next = (await Server.PlayAsync(token, [replays[3].ToText()]))[0];
        Assert.Equal("verified", next.GetProperty("status").GetString());
        var player = await Server.GetJsonAsync("/players/" + name, null);
        // The total is the stars of the two catalogue levels. With 3 and 2 stars it would be 5,
        // whatever the two daily attempts earned.
        Assert.Equal(levelStars + next.GetProperty("outcome").GetProperty("stars").GetInt32(), player.GetProperty("weekScore").GetInt32());
        // Daily attempts count as verified though they add no score, hence 4 and not 2.
        Assert.Equal(4, player.GetProperty("verified").GetInt32());

        // Each attempt keeps its date, for the ranking of the day.
        var dates = await Server.Store.Database.ReadAsync(async c =>
        {
            var found = new List<string?>();
            await using var command = c.Command(null, "SELECT daily FROM attempts WHERE player_id = @p ORDER BY id", ("p", id));
            await using var reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                // The column is null for a catalogue level and holds the date as text for a daily
                // attempt. Ordering by id gives the order in which they were sent.
                found.Add(reader.IsDBNull(0) ? null : reader.GetString(0));
            }

            return found;
        });
        Assert.Equal([null, "2027-01-02", "2027-01-02", null], dates);
    }

    [SkippableFact]
    public async Task A_day_ranks_each_player_s_first_attempt_by_stars_then_cards_left_then_who_sent_it_first()
    {
        Server.Clock.Now = ManualClock.Week(13);
        var day = new DateOnly(2029, 6, 1);

        // Two eager players play the day alike (a full tie); novices tap at random and play a practice try after.
        var cast = new (int Seed, PlayerPolicy Policy, int Attempts)[]
        {
            (21, PlayerPolicy.Novice, 2), (22, PlayerPolicy.Eager, 1), (23, PlayerPolicy.Novice, 2), (24, PlayerPolicy.Eager, 1),
            (25, PlayerPolicy.Novice, 2), (26, PlayerPolicy.Careful, 1), (27, PlayerPolicy.Novice, 2),
        };
        // Keeps each player's scored and practice results side by side, in the order of play. That
        // order later settles full ties.
        var played = new List<(string Name, string Token, int Stars, int Left, int PracticeStars, int PracticeLeft)>();
        foreach (var (seed, policy, attempts) in cast)
        {
            var (_, name, token) = await Server.RegisterAsync();
            // The replays go in the order recorded, so the first answer belongs to the day's
            // scored attempt.
            var answers = await Server.PlayAsync(token, TestReplays.Daily(seed, day, policy, attempts).Select(r => r.ToText()));
            Assert.All(answers, a => Assert.Equal("verified", a.GetProperty("status").GetString()));
            var (stars, left) = StarsAndLeft(answers[0]);
            // For a player with a single attempt this is the scored one again, so the two pairs
            // are equal. Only the novices, who have two attempts, can differ.
            var (practiceStars, practiceLeft) = StarsAndLeft(answers[^1]);
            played.Add((name, token, stars, left, practiceStars, practiceLeft));
        }

        // The cast shows each rule: a full tie, and a practice try that would rank otherwise than the scored one.
        Assert.Contains(played, a => played.Count(b => (b.Stars, b.Left) == (a.Stars, a.Left)) > 1);
        // If no practice try differed from its scored one, the ranking would look the same
        // whichever of them the server used, and the test would prove nothing about it.
        Assert.Contains(played, a => (a.PracticeStars, a.PracticeLeft) != (a.Stars, a.Left));

        // More stars come first, then more cards left, then the earlier sender. Of 2 stars with 5
        // left, 3 stars with 1 left and 2 stars with 7 left, the order is the second, the third,
        // the first.
        var expected = played.Select((p, i) => (p.Name, p.Stars, p.Left, Sent: i))
            .OrderByDescending(p => p.Stars).ThenByDescending(p => p.Left).ThenBy(p => p.Sent).ToList();
        var ranking = await Server.GetJsonAsync("/daily/2029-06-01", played[2].Token);
        Assert.Equal("2029-06-01", ranking.GetProperty("date").GetString());
        // Counts players and not attempts: the cast sends 11 attempts, but 7 are expected.
        Assert.Equal(cast.Length, ranking.GetProperty("played").GetInt32());
        var rows = ranking.GetProperty("players").EnumerateArray().Select(r =>
            (Rank: r.GetProperty("rank").GetInt32(), Name: r.GetProperty("name").GetString()!, Stars: r.GetProperty("stars").GetInt32(), Left: r.GetProperty("cardsLeft").GetInt32())).ToList();
        // Ranks run 1, 2, 3 without sharing, even for a full tie, because the time of sending
        // separates the players. The weekly league differs, as equal scores share a rank there.
        Assert.Equal(expected.Select((e, i) => (i + 1, e.Name, e.Stars, e.Left)), rows);

        // Each player's own "me" entry must agree with their row in the list, which ties the two
        // parts of the answer together.
        foreach (var (name, token, _, _, _, _) in played)
        {
            var me = (await Server.GetJsonAsync("/daily/2029-06-01", token)).GetProperty("me");
            var row = rows.Single(r => r.Name == name);
            Assert.Equal((row.Rank, row.Stars, row.Left), (me.GetProperty("rank").GetInt32(), me.GetProperty("stars").GetInt32(), me.GetProperty("cardsLeft").GetInt32()));
        }
    }

    [SkippableFact]
    public async Task A_day_s_ranking_holds_only_that_day_and_a_replay_moved_to_another_day_ranks_nowhere()
    {
        Server.Clock.Now = ManualClock.Week(14);
        var (first, second, third) = (new DateOnly(2029, 7, 1), new DateOnly(2029, 7, 2), new DateOnly(2029, 7, 3));
        var (_, both, bothToken) = await Server.RegisterAsync();
        // One player plays two of the days, so a ranking that ignored the date would show up in
        // the counts below.
        await Server.PlayAsync(bothToken, [TestReplays.Daily(31, first)[0].ToText(), TestReplays.Daily(31, second)[0].ToText()]);
        var (_, secondOnly, secondToken) = await Server.RegisterAsync();
        await Server.PlayAsync(secondToken, [TestReplays.Daily(32, second)[0].ToText()]);

        // The first day's taps, sent as the third day's: another day's board and deal, so they play to nothing.
        var (_, mover, moverToken) = await Server.RegisterAsync();
        // Only the date line changes; the taps and the claimed result stay those of the first day.
        var moved = ReplaceLine(TestReplays.Daily(33, first)[0].ToText(), "daily ", _ => "daily 2029-07-03");
        var answer = (await Server.PlayAsync(moverToken, [moved]))[0];
        Assert.Equal("rejected", answer.GetProperty("status").GetString());

        // Fetches a day's ranking as the given player. Me stays a raw JSON element because it is
        // null for a player who has no place that day.
        async Task<(int Played, string[] Names, JsonElement Me)> RankingAsync(DateOnly day, string token)
        {
            var ranking = await Server.GetJsonAsync("/daily/" + DailyBoard.Text(day), token);
            return (ranking.GetProperty("played").GetInt32(), ranking.GetProperty("players").EnumerateArray().Select(r => r.GetProperty("name").GetString()!).ToArray(), ranking.GetProperty("me"));
        }

        var one = await RankingAsync(first, moverToken);
        Assert.Equal(1, one.Played);
        Assert.Equal([both], one.Names);
        Assert.Equal(JsonValueKind.Null, one.Me.ValueKind);
        var two = await RankingAsync(second, bothToken);
        Assert.Equal(2, two.Played);
        // Both sides are sorted, because this test is about who is listed and not about their
        // ranks.
        Assert.Equal(new[] { both, secondOnly }.Order(), two.Names.Order());
        // The moved replay named this day, yet the day stays empty: a rejected attempt is not
        // counted as played either.
        var three = await RankingAsync(third, moverToken);
        Assert.Equal(0, three.Played);
        Assert.Empty(three.Names);
        Assert.Equal(JsonValueKind.Null, three.Me.ValueKind);
        Assert.DoesNotContain(mover, one.Names.Concat(two.Names));
    }

    [SkippableFact]
    public async Task A_day_still_to_come_is_refused_for_play_and_for_its_ranking()
    {
        // One minute before midnight UTC, so that moving the clock by a minute is enough to reach
        // the next day.
        Server.Clock.Now = new DateTimeOffset(2029, 8, 10, 23, 59, 0, TimeSpan.Zero);
        var (_, _, token) = await Server.RegisterAsync();
        using (var response = await Server.SendAsync(HttpMethod.Post, "/attempts", token, TestReplays.Daily(34, new DateOnly(2029, 8, 11))[0].ToText()))
        {
            await AssertProblemAsync(response, HttpStatusCode.BadRequest, "the daily board of 2029-08-11 is in the future: today is 2029-08-10 (UTC)");
        }

        // The format is strict. The date 2029-8-1 has already passed and is refused only for its
        // missing zeros.
        foreach (var (path, reason) in new[] { ("/daily/2029-08-11", "is in the future"), ("/daily/2029-8-1", "YYYY-MM-DD or today"), ("/daily/yesterday", "YYYY-MM-DD or today") })
        {
            using var response = await Server.SendAsync(HttpMethod.Get, path, token);
            await AssertProblemAsync(response, HttpStatusCode.BadRequest, reason);
        }

        using (var anonymous = await Server.SendAsync(HttpMethod.Get, "/daily/today", null))
        {
            await AssertProblemAsync(anonymous, HttpStatusCode.Unauthorized, "token");
        }

        // A minute later the day has come: its board is played and ranked.
        Server.Clock.Now = Server.Clock.Now.AddMinutes(1);
        // A different player now sends the very replay that was refused before. It is accepted, so
        // a refusal for a future day does not tie the replay to its first sender.
        var (_, name, later) = await Server.RegisterAsync();
        Assert.Equal("verified", (await Server.PlayAsync(later, [TestReplays.Daily(34, new DateOnly(2029, 8, 11))[0].ToText()]))[0].GetProperty("status").GetString());
        // The word "today" follows the server's clock, which the test has just moved on, and not
        // the machine's date.
        var today = await Server.GetJsonAsync("/daily/today", later);
        Assert.Equal("2029-08-11", today.GetProperty("date").GetString());
        Assert.Equal(1, today.GetProperty("me").GetProperty("rank").GetInt32());
        Assert.Equal(name, Assert.Single(today.GetProperty("players").EnumerateArray()).GetProperty("name").GetString());
    }

    /// <summary>
    /// Takes the stars from the outcome and the cards left from its result line, which has to be
    /// parsed. Call it with a verified answer only: a rejected one has a null outcome, and reading
    /// a property of that throws.
    /// </summary>
    private static (int Stars, int Left) StarsAndLeft(JsonElement answer)
    {
        var outcome = answer.GetProperty("outcome");
        var line = AttemptResult.Parse(outcome.GetProperty("result").GetString()!)!;
        return (outcome.GetProperty("stars").GetInt32(), line.Left);
    }

    [SkippableFact]
    public async Task The_league_ranks_by_weekly_score_ties_by_who_reached_it_first_with_medals()
    {
        // The rows are compared in full further down, so the week's league must hold these four
        // players and nobody else.
        Server.Clock.Now = ManualClock.Week(8);
        var players = new List<(string Name, string Token, int Seed)>();
        for (var seed = 11; seed <= 14; seed++)
        {
            var (_, name, token) = await Server.RegisterAsync();
            players.Add((name, token, seed));
        }

        // Everyone wins their first level, one after the other; then the last one wins two more levels.
        var scores = new Dictionary<string, int>();
        // Played one by one, so the order of the list is also the order in which the first scores
        // were reached.
        foreach (var (name, token, seed) in players)
        {
            var answer = (await Server.PlayAsync(token, [TestReplays.Recorded(seed)[0].ToText()]))[0];
            scores[name] = answer.GetProperty("outcome").GetProperty("stars").GetInt32();
        }

        var last = players[^1];
        // The first of the three attempts has already been sent, so it is skipped. The other two
        // go on from where it ended.
        foreach (var answer in await Server.PlayAsync(last.Token, TestReplays.Attempts(last.Seed, 3).Skip(1)))
        {
            // Stars are added for a win only; a lost attempt leaves the expected score as it was.
            scores[last.Name] += answer.GetProperty("outcome").GetProperty("won").GetBoolean() ? answer.GetProperty("outcome").GetProperty("stars").GetInt32() : 0;
        }

        // Asked as the second player, so the "me" part checked at the end is not simply the first
        // row played.
        var league = await Server.GetJsonAsync("/leagues/current", players[1].Token);
        Assert.Equal(MatchStack.Server.Leagues.LeagueWeek.Name(Server.Clock.Now), league.GetProperty("week").GetString());
        var rows = league.GetProperty("players").EnumerateArray().Select(r => (
            Rank: r.GetProperty("rank").GetInt32(), Name: r.GetProperty("name").GetString()!, Score: r.GetProperty("score").GetInt32(),
            Medal: r.GetProperty("medal").ValueKind == JsonValueKind.Null ? null : r.GetProperty("medal").GetString())).ToList();

        // Expected: score descending, equal scores in the order they were reached (the order of play here).
        var order = players.Select((p, i) => (p.Name, Score: scores[p.Name], Reached: p.Name == last.Name ? 99 : i))
            .OrderByDescending(p => p.Score).ThenBy(p => p.Reached).ToList();
        // In the expected order the last player's place is 99, behind the others' 0 to 2. They
        // reached their final score after everyone else, so they lose any tie.
        Assert.Equal(order.Select(p => p.Name), rows.Select(r => r.Name));
        for (var i = 0; i < rows.Count; i++)
        {
            // Equal scores share the rank of the row above, and the next different score takes its
            // position in the list. Scores of 7, 3, 3 and 2 give the ranks 1, 2, 2 and 4, so the
            // medals are gold, silver, silver and none.
            var rank = i > 0 && rows[i].Score == rows[i - 1].Score ? rows[i - 1].Rank : i + 1;
            Assert.Equal(order[i].Score, rows[i].Score);
            Assert.Equal(rank, rows[i].Rank);
            Assert.Equal(rank switch { 1 => "gold", 2 => "silver", 3 => "bronze", _ => null }, rows[i].Medal);
        }

        // The caller's own entry must match their row and the score added up from the single
        // answers.
        var me = league.GetProperty("me");
        Assert.Equal(rows.Single(r => r.Name == players[1].Name).Rank, me.GetProperty("rank").GetInt32());
        Assert.Equal(scores[players[1].Name], me.GetProperty("score").GetInt32());
    }

    [SkippableFact]
    public async Task A_week_runs_from_monday_midnight_utc()
    {
        // Week(9) is noon on a Wednesday, 60 hours after the week began, so this is Monday
        // 2030-03-11 at 00:00. One tick earlier still belongs to the week of Week(8).
        var monday = ManualClock.Week(9).AddHours(-60);
        Server.Clock.Now = monday.AddTicks(-1);
        var (_, name, token) = await Server.RegisterAsync();
        var seed = TestReplays.Recorded(15);
        var sunday = (await Server.PlayAsync(token, [seed[0].ToText()]))[0].GetProperty("outcome").GetProperty("stars").GetInt32();
        Assert.Equal(sunday, (await Server.GetJsonAsync("/players/" + name, null)).GetProperty("weekScore").GetInt32());

        // At midnight the new week starts empty; the next win seats the player in a league of the new week.
        Server.Clock.Now = monday;
        // The player exists but has won nothing in the new week, so the call succeeds with an
        // empty list and rank 0 instead of failing.
        var league = await Server.GetJsonAsync("/leagues/current", token);
        Assert.Equal(monday.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), league.GetProperty("week").GetString());
        Assert.Empty(league.GetProperty("players").EnumerateArray());
        Assert.Equal(0, league.GetProperty("me").GetProperty("rank").GetInt32());
        Assert.Equal(0, (await Server.GetJsonAsync("/players/" + name, null)).GetProperty("weekScore").GetInt32());

        // Continues the same save with its second attempt, since the order of attempts carries
        // over from one week to the next although the score does not.
        var monday1 = (await Server.PlayAsync(token, [seed[1].ToText()]))[0].GetProperty("outcome").GetProperty("stars").GetInt32();
        league = await Server.GetJsonAsync("/leagues/current", token);
        // Only the stars won on Monday count here; with Sunday's carried over, the score would be
        // higher.
        Assert.Equal(monday1, Assert.Single(league.GetProperty("players").EnumerateArray()).GetProperty("score").GetInt32());
    }

    [SkippableFact]
    public async Task A_league_seats_thirty_players_in_order_of_joining()
    {
        Server.Clock.Now = ManualClock.Week(10);
        var tokens = new List<string>();
        // One more than a league holds. Seeds 100 to 130 give each player a recording of their
        // own, and its verification seats them in turn, since each is settled before the next is
        // sent.
        for (var i = 0; i < 31; i++)
        {
            var (_, _, token) = await Server.RegisterAsync();
            tokens.Add(token);
            await Server.PlayAsync(token, [TestReplays.Recorded(100 + i)[0].ToText()]);
        }

        // The first and the thirtieth player both see a full league, so the boundary lies after
        // the thirtieth.
        Assert.Equal(30, (await Server.GetJsonAsync("/leagues/current", tokens[0])).GetProperty("players").GetArrayLength());
        Assert.Equal(30, (await Server.GetJsonAsync("/leagues/current", tokens[29])).GetProperty("players").GetArrayLength());
        // The thirty-first player opens a second league and leads it alone, whatever the scores in
        // the first.
        var alone = await Server.GetJsonAsync("/leagues/current", tokens[30]);
        Assert.Equal(1, alone.GetProperty("players").GetArrayLength());
        Assert.Equal(1, alone.GetProperty("me").GetProperty("rank").GetInt32());
    }

    [SkippableFact]
    public async Task Deleting_a_player_removes_every_row_about_them()
    {
        Server.Clock.Now = ManualClock.Week(11);
        var (id, name, token) = await Server.RegisterAsync();
        // Plays a replay first, so that the deletion has more than the player's own row to remove.
        await Server.PlayAsync(token, [TestReplays.Recorded(16)[0].ToText()]);
        using (var response = await Server.SendAsync(HttpMethod.Delete, "/players/me", token))
        {
            Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
        }

        using (var gone = await Server.SendAsync(HttpMethod.Get, "/players/" + name, null))
        {
            await AssertProblemAsync(gone, HttpStatusCode.NotFound, "no player");
        }

        // The token stops working with its player: the answer is 401, as for an unknown token.
        using (var refused = await Server.SendAsync(HttpMethod.Get, "/leagues/current", token))
        {
            Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
        }

        // The queries go to the tables directly, since the API no longer answers for this player.
        // A new table that holds player rows has to be added to this list to be covered.
        foreach (var table in new[] { "players", "attempts", "league_members", "level_best" })
        {
            // A table name cannot be an SQL parameter, so it is put into the text from the fixed
            // list above; the id is passed as a parameter. The players table is keyed by id, the
            // others by player_id.
            var rows = await Server.Store.Database.ReadAsync(async c => Convert.ToInt64(
                await c.ScalarAsync(null, $"SELECT COUNT(*) FROM {table} WHERE {(table == "players" ? "id" : "player_id")} = @p", ("p", id)), System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(0, rows);
        }
    }

    [SkippableFact]
    public async Task An_unknown_path_is_a_problem_response_too()
    {
        // No endpoint handles this path, yet the error has the same media type as the API's own
        // problems.
        using var response = await Server.Client.GetAsync("/nowhere");
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
    }

    // Moves the first tap of the input entry (after skipping some entries with taps) to another point.
    protected static string MoveFirstTap(string text, string point, int skip = 0)
    {
        var lines = text.Split('\n');
        // Counts the fields of each input line. The smallest count is taken as that of a line
        // without taps, so the text needs at least one such line, and Min throws if there are no
        // input lines at all.
        var inputs = lines.Where(l => l.StartsWith("i ", StringComparison.Ordinal)).Select(l => l.Split(' ').Length).ToList();
        var plain = inputs.Min();
        for (var i = 0; i < lines.Length; i++)
        {
            var f = lines[i].Split(' ');
            // The skip counter goes down only on lines that have taps, because && stops before it
            // on the others. With skip 1 the first such line is passed over and the second is
            // changed.
            if (f[0] == "i" && f.Length > plain && skip-- <= 0)
            {
                // The point is two fields and takes the place of the first two after the plain
                // part. With 10 plain fields and 14 in the line, fields 0 to 9 stay, 10 and 11
                // become the point, and 12 and 13 follow unchanged.
                lines[i] = string.Join(' ', f[..plain]) + " " + point + (f.Length > plain + 2 ? " " + string.Join(' ', f[(plain + 2)..]) : string.Empty);
                break;
            }
        }

        return string.Join('\n', lines);
    }

    // Replaces the first line starting with the prefix (after skipping some), keeping the rest.
    protected static string ReplaceLine(string text, string prefix, Func<string, string> change, int skip = 0)
    {
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // The prefix includes its trailing space, which is what keeps "d " from matching a
            // "daily " line. When nothing matches, the text comes back unchanged and no error is
            // raised, so callers that depend on the edit must check for it.
            if (lines[i].StartsWith(prefix, StringComparison.Ordinal) && skip-- <= 0)
            {
                lines[i] = change(lines[i]);
                break;
            }
        }

        return string.Join('\n', lines);
    }
}

/// <summary>
/// The class fixture gives all the inherited tests one SqliteServer, created before the first of
/// them and disposed after the last.
/// </summary>
public sealed class SqliteLeagueTests(SqliteServer server) : LeagueContract<SqliteServer>(server), IClassFixture<SqliteServer>;

/// <summary>
/// Belonging to the collection is what gets the shared cluster stopped once its tests are done. The
/// server itself is still a fixture of this class.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class PostgresLeagueTests(PostgresServer server) : LeagueContract<PostgresServer>(server), IClassFixture<PostgresServer>;

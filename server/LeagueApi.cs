/*
 * Turns HTTP requests into calls on the league store and turns the store's answers into responses.
 * Map ties routes to handlers, whose store, clock and options come from dependency injection, so
 * the class itself holds no changing state. Handlers that act for a player first resolve the
 * bearer token to that player, then check the input from cheap to costly, and touch the store's
 * data last. Submit answers as soon as the store has queued an attempt; the client follows it with
 * GetAttempt. Bodies pass through ReadBodyAsync, which bounds their size and decodes them.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using MatchStack.Automation;
using MatchStack.Game;
using MatchStack.Server.Leagues;
using MatchStack.Server.Players;
using MatchStack.Server.Storage;
using MatchStack.Server.Verification;
using Microsoft.Extensions.Options;

namespace MatchStack.Server;

/// <summary>The HTTP calls of the league. Every refusal is a problem response with the reason in its detail.</summary>
public static class LeagueApi
{
    /// <summary>
    /// Trailing commas, comments and nesting deeper than 4 make the parser throw JsonException,
    /// which CreatePlayer answers with 400.
    /// </summary>
    private static readonly JsonDocumentOptions StrictJson = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 4 };

    public static void Map(WebApplication app)
    {
        app.MapGet("/health", () => Results.Ok(new { status = "ok" }));
        app.MapPost("/players", CreatePlayer);
        // Only DELETE knows "me" as the caller. GET /players/me looks up a player called "me",
        // which none can be, since names need at least 3 characters.
        app.MapDelete("/players/me", DeletePlayer);
        app.MapGet("/players/{name}", GetPlayer);
        app.MapPost("/attempts", Submit);
        app.MapGet("/attempts/{id}", GetAttempt);
        app.MapGet("/leagues/current", GetLeague);
        app.MapGet("/daily/{date}", GetDaily);
    }

    /// <summary>The most rows a day's ranking lists (the caller's own rank comes beside them).</summary>
    public const int DailyListed = 100;

    /// <summary>
    /// Public because the rate limiter and the exception handler in Program answer through it too,
    /// giving their refusals the same shape as those here.
    /// </summary>
    public static IResult Problem(int status, string detail) => Results.Problem(detail: detail, statusCode: status);

    private static async Task<IResult> CreatePlayer(HttpContext http, LeagueStore store, TimeProvider time, IOptions<LeagueOptions> options)
    {
        var (body, problem) = await ReadBodyAsync(http, 1024).ConfigureAwait(false);
        // Exactly one of the pair is non-null, so past this check the body is present and the
        // later body! holds.
        if (problem is not null)
        {
            return problem;
        }

        if (!IsJson(http.Request.ContentType))
        {
            return Problem(StatusCodes.Status415UnsupportedMediaType, "the body must be JSON (Content-Type: application/json)");
        }

        string? raw;
        try
        {
            using var doc = JsonDocument.Parse(body!, StrictJson);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return Problem(400, "the body must be a JSON object {\"name\": \"...\"}");
            }

            // Null also means "no name seen yet": a second "name" is refused because raw is
            // already set. An empty object leaves it null, and PlayerNames.Check then refuses it
            // with "a name is required".
            raw = null;
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (property.Name != "name" || raw is not null)
                {
                    return Problem(400, $"unexpected field '{property.Name}': the body takes only \"name\", once");
                }

                if (property.Value.ValueKind != JsonValueKind.String)
                {
                    return Problem(400, "\"name\" must be a string");
                }

                raw = property.Value.GetString();
            }
        }
        catch (JsonException ex)
        {
            // Keeps the parser's message up to its first full stop, leaving out the position
            // details that follow.
            return Problem(400, "the body is not valid JSON: " + ex.Message.Split('.')[0]);
        }

        var (name, refusal) = PlayerNames.Check(raw);
        if (name is null)
        {
            return Problem(400, refusal!);
        }

        // The plain token exists only here and in the response below. The store gets its hash, so
        // a lost token cannot be read back from it.
        var token = PlayerTokens.NewToken();
        var id = await store.CreatePlayerAsync(name, PlayerNames.Key(name), PlayerTokens.Hash(token), time.GetUtcNow().ToUnixTimeMilliseconds()).ConfigureAwait(false);
        // A null id is the store's sign that the name is taken. The path is escaped because a name
        // may hold spaces and non-ASCII letters.
        return id is { } created
            ? Results.Created($"/players/{Uri.EscapeDataString(name)}", new { id = created, name, token })
            : Problem(StatusCodes.Status409Conflict, $"the name '{name}' is taken");
    }

    private static async Task<IResult> DeletePlayer(HttpContext http, LeagueStore store)
    {
        if (await AuthenticateAsync(http, store).ConfigureAwait(false) is not { } player)
        {
            return Unauthorized();
        }

        await store.DeletePlayerAsync(player.Id).ConfigureAwait(false);
        return Results.NoContent();
    }

    private static async Task<IResult> GetPlayer(string name, LeagueStore store, TimeProvider time)
    {
        string key;
        try
        {
            // Repeats the normalising and trimming of PlayerNames.Check, since Key folds only
            // case. Without it a full-width or space-padded spelling would miss the row stored
            // under the normalised name.
            key = PlayerNames.Key(name.Normalize(NormalizationForm.FormKC).Trim(' '));
        }
        catch (ArgumentException)
        {
            // Not valid text (a lone surrogate): no player can have that name.
            return Problem(404, "no player is named so");
        }

        var found = await store.GetPlayerAsync(key, LeagueWeek.Name(time.GetUtcNow())).ConfigureAwait(false);
        return found is null ? Problem(404, $"no player is named '{name}'") : Results.Ok(found);
    }

    private static async Task<IResult> Submit(HttpContext http, LeagueStore store, TimeProvider time, IOptions<LeagueOptions> settings)
    {
        var options = settings.Value;
        if (await AuthenticateAsync(http, store).ConfigureAwait(false) is not { } player)
        {
            return Unauthorized();
        }

        // Runs after authentication, so a caller without a valid token never makes the server
        // allocate the replay buffer.
        var (body, problem) = await ReadBodyAsync(http, options.MaxReplayBytes).ConfigureAwait(false);
        if (problem is not null)
        {
            return problem;
        }

        Replay replay;
        try
        {
            replay = Replay.Parse(body!);
        }
        catch (FormatException ex)
        {
            return Problem(400, "not a replay: " + ex.Message);
        }

        // Both versions must match, so a replay this server's verifier does not handle is refused
        // before it takes a place in the queue.
        if (replay.GameVersion != ReplayVerifier.GameVersion || replay.ContentVersion != ReplayVerifier.ContentVersion)
        {
            return Problem(409, $"the replay was recorded with game {replay.GameVersion}, content {replay.ContentVersion}; this server verifies game {ReplayVerifier.GameVersion}, content {ReplayVerifier.ContentVersion}");
        }

        if (replay.Durations.Count > options.MaxFrames)
        {
            return Problem(413, $"the replay runs {replay.Durations.Count} frames; the limit is {options.MaxFrames}");
        }

        // Read once, so the future-day check, the league week and the submission time all rest on
        // the same instant.
        var now = time.GetUtcNow();
        // Both sides draw a day's deal from its date; a day still to come has no board yet.
        if (replay.Daily is { } day && FutureDay(day, now) is { } future)
        {
            return Problem(400, future);
        }

        // The fingerprint leaves out the claimed result, but the body is passed on exactly as it
        // was sent. Arguments are evaluated left to right, so Fingerprint has restored the replay
        // before the store receives it.
        var submission = await store.SubmitAsync(player, Fingerprint(replay), body!, replay, LeagueWeek.Name(now), now.ToUnixTimeMilliseconds(), options).ConfigureAwait(false);
        return submission.Kind switch
        {
            "queued" => Results.Accepted($"/attempts/{submission.Id}", new { id = submission.Id, status = "queued" }),
            "duplicate" => Problem(409, "this replay was already submitted; it counts once"),
            "other-player" => Problem(409, "this replay belongs to another player"),
            "queue-full" => Problem(429, "the verification queue is full; send the attempt again later"),
            _ => Problem(409, submission.Reason ?? "out of sequence"),
        };
    }

    private static async Task<IResult> GetAttempt(string id, HttpContext http, LeagueStore store)
    {
        if (await AuthenticateAsync(http, store).ConfigureAwait(false) is not { } player)
        {
            return Unauthorized();
        }

        // NumberStyles.None takes digits only: "+5", "-5" and " 5" fail, as does a number too
        // large for a long. Each gets 404, like an id that does not exist.
        if (!long.TryParse(id, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number))
        {
            return Problem(404, "no such attempt");
        }

        var attempt = await store.GetAttemptAsync(number, player.Id).ConfigureAwait(false);
        return attempt is null ? Problem(404, "no such attempt of yours") : Results.Ok(attempt);
    }

    private static async Task<IResult> GetLeague(HttpContext http, LeagueStore store, TimeProvider time)
    {
        if (await AuthenticateAsync(http, store).ConfigureAwait(false) is not { } player)
        {
            return Unauthorized();
        }

        // The week is named by its Monday in UTC, so a Sunday request still reads the league that
        // began six days earlier.
        return Results.Ok(await store.GetLeagueAsync(player.Id, LeagueWeek.Name(time.GetUtcNow())).ConfigureAwait(false));
    }

    private static async Task<IResult> GetDaily(string date, HttpContext http, LeagueStore store, TimeProvider time)
    {
        if (await AuthenticateAsync(http, store).ConfigureAwait(false) is not { } player)
        {
            return Unauthorized();
        }

        var now = time.GetUtcNow();
        DateOnly day;
        if (date == "today")
        {
            day = DailyBoard.DateOf(now);
        }
        else if (!DailyBoard.TryParse(date, out day))
        {
            return Problem(400, "the date must be YYYY-MM-DD or today");
        }

        if (FutureDay(day, now) is { } future)
        {
            return Problem(400, future);
        }

        return Results.Ok(await store.GetDailyAsync(player.Id, day, DailyListed).ConfigureAwait(false));
    }

    /// <summary>
    /// Null means the day may be used. Today itself passes, because only a strictly later date is
    /// refused.
    /// </summary>
    private static string? FutureDay(DateOnly day, DateTimeOffset now) =>
        day > DailyBoard.DateOf(now) ? $"the daily board of {DailyBoard.Text(day)} is in the future: today is {DailyBoard.Text(DailyBoard.DateOf(now))} (UTC)" : null;

    /// <summary>The replay's identity: its text without the result it claims (editing the claim makes no new attempt).</summary>
    internal static string Fingerprint(Replay replay)
    {
        // The replay is changed in place and put back after the text is made, because the caller
        // goes on using the same object. It must not be read by another thread meanwhile.
        var claimed = replay.Result;
        replay.Result = string.Empty;
        var text = replay.ToText();
        replay.Result = claimed;
        // Hashes the text rebuilt from the parsed replay rather than the uploaded body, so
        // differences that parsing drops do not make a new attempt.
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
    }

    private static IResult Unauthorized() => Problem(401, "a valid player token is required (Authorization: Bearer TOKEN)");

    /// <summary>
    /// A missing header, another scheme or a token over 256 characters gives null without a store
    /// query. Lookup is by hash, the only form of the token the store was given.
    /// </summary>
    private static async Task<PlayerAuth?> AuthenticateAsync(HttpContext http, LeagueStore store) =>
        PlayerTokens.FromHeader(http.Request.Headers.Authorization) is { } token ? await store.FindByTokenAsync(PlayerTokens.Hash(token)).ConfigureAwait(false) : null;

    /// <summary>
    /// Parameters after the semicolon are ignored: "application/json; charset=utf-8" passes, while
    /// "text/json" or a missing header does not.
    /// </summary>
    private static bool IsJson(string? contentType) =>
        contentType is not null && contentType.Split(';')[0].Trim().Equals("application/json", StringComparison.OrdinalIgnoreCase);

    // Reads at most the limit (the test host and a proxy in front need not enforce Kestrel's own limit); strict UTF-8.
    private static async Task<(string? Body, IResult? Problem)> ReadBodyAsync(HttpContext http, int limit)
    {
        // Refuses early when the declared length is too large. A chunked request declares none,
        // and comparing null gives false, so the count below decides.
        if (http.Request.ContentLength > limit)
        {
            return (null, Problem(413, $"the body is larger than {limit} bytes"));
        }

        // The extra byte tells a full body from an oversized one. With a limit of 1024, a body of
        // 1024 bytes ends at length 1024 and passes; a longer one fills all 1025 and is refused
        // without reading the rest.
        var buffer = new byte[limit + 1];
        var length = 0;
        int read;
        // One read may return only part of the body, so reading goes on until it returns 0 (the
        // end) or the buffer is full.
        while (length < buffer.Length && (read = await http.Request.Body.ReadAsync(buffer.AsMemory(length), http.RequestAborted).ConfigureAwait(false)) > 0)
        {
            length += read;
        }

        if (length > limit)
        {
            return (null, Problem(413, $"the body is larger than {limit} bytes"));
        }

        try
        {
            // Throwing on bad bytes matters: the default decoder would silently put replacement
            // characters in their place, and altered text would go on to the parsers.
            return (new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, 0, length), null);
        }
        catch (DecoderFallbackException)
        {
            return (null, Problem(400, "the body is not UTF-8 text"));
        }
    }
}

/*
 * Talks to the league server over HTTP and turns what comes back into LeagueAnswer values. Most
 * methods build a NetRequest and hand it to Call with the status they expect and a small reader
 * for the JSON root. The readers pull fields through strict helpers that throw FormatException on
 * a missing or out-of-range value, and Call turns that into a Retry answer. Error statuses go
 * through ProblemDetail for a reason to show, while the status number picks the outcome. No token
 * is stored here, so each call that needs one is passed it. The server address should come from
 * TryParseServer, because relative paths resolve correctly only against its trailing slash.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using MatchStack.Engine.Networking;

namespace MatchStack.Leagues;

/// <summary>
/// The league server's calls, over the engine's network. Every answer is checked against what the call promises
/// (status, content, field types and bounds); anything else is a <see cref="LeagueOutcome.Retry"/> or a
/// <see cref="LeagueOutcome.Refused"/> with a short reason fit to show, never an exception.
/// </summary>
public sealed class LeagueApi
{
    /// <summary>The most players a league lists that the game takes.</summary>
    public const int MaxPlayers = 100;

    /// <summary>
    /// Cap, in characters, for reasons and outcome texts taken from the server or from an
    /// exception. A fixed prefix such as "No answer from the server: " comes on top of it.
    /// </summary>
    private const int MaxReason = 160;

    private readonly INetwork _network;

    /// <summary>
    /// The address is stored unchecked; a path without a final slash would lose its last segment in
    /// At.
    /// </summary>
    public LeagueApi(INetwork network, Uri server)
    {
        _network = network;
        Server = server;
    }

    public Uri Server { get; }

    /// <summary>
    /// The server address as typed, when it can be used: http or https, with a host and nothing after the path. A
    /// token is a secret, so plain http is taken only for this machine (a local server); elsewhere it must be https.
    /// </summary>
    public static bool TryParseServer(string? text, out Uri server, out string problem)
    {
        // On false the out address stays null, so callers must test the result first and then show
        // the problem text.
        server = null!;
        problem = string.Empty;
        var trimmed = (text ?? string.Empty).Trim();
        if (trimmed.Length == 0)
        {
            problem = "No server address";
            return false;
        }

        // The order matters: TryCreate must succeed before the scheme and host are looked at.
        // Absolute addresses of other schemes, such as ftp or file, fail here too.
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0)
        {
            problem = "The server address must start with https://";
            return false;
        }

        // The address is rebuilt below from scheme, host, port and path alone, so these parts are
        // refused with a message instead of being dropped silently.
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            problem = "The server address must be a plain address (no name, ? or #)";
            return false;
        }

        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
        {
            problem = "Use https:// for a server on another machine (the player's token must not travel in the clear)";
            return false;
        }

        var path = uri.AbsolutePath.EndsWith('/') ? uri.AbsolutePath : uri.AbsolutePath + "/";
        server = new UriBuilder(uri.Scheme, uri.Host, uri.Port, path).Uri;
        return true;
    }

    /// <summary>POST /players: registers a display name and returns its id and secret token.</summary>
    public async Task<LeagueAnswer<LeaguePlayerToken>> RegisterAsync(string name, CancellationToken cancellationToken = default)
    {
        // Serializing, rather than joining strings, escapes quotes and control characters in the
        // typed name.
        var body = JsonSerializer.Serialize(new Dictionary<string, string> { ["name"] = name });
        return await Call(new NetRequest("POST", At("players"), body, "application/json"), 201, root =>
        {
            var id = Id(root, "id");
            var token = Text(root, "token", 1024);
            // The token must be 16 to 1024 characters with no space or control character. A
            // failure here surfaces as Retry, although the server may already have registered the
            // name.
            if (token.Length < 16 || token.Any(char.IsControl) || token.Contains(' ', StringComparison.Ordinal))
            {
                throw new FormatException("the token is not one");
            }

            // The server's spelling of the name wins when it sends one; otherwise the requested
            // name is used. Both are cleaned and cut to 64 characters.
            return new LeaguePlayerToken(id, Clean(OptionalText(root, "name") ?? name, 64), token);
        }, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>POST /attempts: hands one replay (its file's text) in for verification; answers the attempt's id.</summary>
    public Task<LeagueAnswer<string>> SubmitAsync(string replayText, string token, CancellationToken cancellationToken = default) =>
        Call(new NetRequest("POST", At("attempts"), replayText, "text/plain", token), 202, root => Id(root, "id"), cancellationToken);

    /// <summary>GET /attempts/{id}: where the server is with an attempt.</summary>
    public Task<LeagueAnswer<LeagueAttemptStatus>> AttemptAsync(string id, string token, CancellationToken cancellationToken = default)
    {
        // The id becomes part of the path, so it is checked before anything is sent. Status 0 in
        // the answer means that no HTTP status was received.
        if (!IsPlainId(id))
        {
            return Task.FromResult(LeagueAnswer<LeagueAttemptStatus>.Fail(LeagueOutcome.Refused, 0, "The attempt's id is not one"));
        }

        return Call(new NetRequest("GET", At("attempts/" + Uri.EscapeDataString(id)), BearerToken: token), 200, root =>
        {
            var status = Text(root, "status", 16);
            // The match is exact and case-sensitive: "Verified" is unknown and ends as Retry, so
            // IsSettled only ever sees the three known words from here.
            if (status is not (LeagueAttemptStatus.Queued or LeagueAttemptStatus.Verified or LeagueAttemptStatus.Rejected))
            {
                throw new FormatException($"the status '{Clean(status, 16)}' is not one the game knows");
            }

            // The outcome may be any JSON value. A string is taken as it is, null or a missing
            // field gives empty text, and an object or number is kept as its raw JSON, such as
            // {"score":1200}, cut to MaxReason for display.
            var outcome = root.TryGetProperty("outcome", out var o) ? o.ValueKind switch
            {
                JsonValueKind.String => Clean(o.GetString()!, MaxReason),
                JsonValueKind.Null or JsonValueKind.Undefined => string.Empty,
                _ => Clean(o.GetRawText(), MaxReason),
            } : string.Empty;
            return new LeagueAttemptStatus(Id(root, "id"), status, Clean(OptionalText(root, "reason") ?? string.Empty, MaxReason), outcome);
        }, cancellationToken);
    }

    /// <summary>GET /leagues/current: the caller's league in rank order and the caller's own rank.</summary>
    public Task<LeagueAnswer<LeagueStanding>> StandingAsync(string token, CancellationToken cancellationToken = default) =>
        Call(new NetRequest("GET", At("leagues/current"), BearerToken: token), 200, root =>
        {
            // Both "2024-W07" and 7 are accepted and end up as text; a missing week or another
            // type fails the whole answer.
            var week = root.TryGetProperty("week", out var w) ? w.ValueKind switch
            {
                JsonValueKind.String => Clean(w.GetString()!, 32),
                JsonValueKind.Number => w.GetRawText(),
                _ => throw new FormatException("'week' is not a week"),
            } : throw new FormatException("'week' is missing");
            if (!root.TryGetProperty("players", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException("'players' is not a list");
            }

            // The length is checked before rows are built, and a longer list fails instead of
            // being cut, which could lose the caller's row.
            if (list.GetArrayLength() > MaxPlayers)
            {
                throw new FormatException($"the league lists more than {MaxPlayers} players");
            }

            var rows = new List<LeagueRow>();
            foreach (var p in list.EnumerateArray())
            {
                if (p.ValueKind != JsonValueKind.Object)
                {
                    throw new FormatException("a player is not an object");
                }

                // Two limits apply to a name: one of 50 characters is cut to 32, but one of 65
                // fails in Text and with it the whole league. Ranks start at 1 here.
                rows.Add(new LeagueRow(Whole(p, "rank", 1, 1_000_000), Clean(Text(p, "name", 64), 32), Whole(p, "score", 0, long.MaxValue / 2), Medal(p)));
            }

            // Ranks may repeat, so 1, 2, 2, 4 passes and 1, 3, 2 fails. Lists of zero or one row
            // need no check.
            for (var i = 1; i < rows.Count; i++)
            {
                if (rows[i].Rank < rows[i - 1].Rank)
                {
                    throw new FormatException("the players are not in rank order");
                }
            }

            // Rank 0 stands for a caller without a rank, so it is allowed here though not in the
            // rows. A missing or null "me" gives the same 0 and 0, but a "me" object must hold
            // both fields.
            var (myRank, myScore) = root.TryGetProperty("me", out var me) && me.ValueKind == JsonValueKind.Object
                ? ((int)Whole(me, "rank", 0, 1_000_000), Whole(me, "score", 0, long.MaxValue / 2))
                : (0, 0L);
            return new LeagueStanding(week, rows, myRank, myScore);
        }, cancellationToken);

    /// <summary>GET /daily/{date}: the caller's rank among everyone who played that day's board, and how many did.</summary>
    public Task<LeagueAnswer<DailyRank>> DailyRankAsync(DateOnly day, string token, CancellationToken cancellationToken = default)
    {
        var date = day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        return Call(new NetRequest("GET", At("daily/" + date), BearerToken: token), 200, root =>
        {
            var played = Whole(root, "played", 0, 100_000_000);
            // The number of players is the upper bound for the rank: 3 of 41 passes, 42 of 41
            // fails the answer. Without a "me" object the rank is 0, which DailyRank.Text shows as
            // nothing.
            var rank = root.TryGetProperty("me", out var me) && me.ValueKind == JsonValueKind.Object ? Whole(me, "rank", 1, played) : 0;
            return new DailyRank(day, rank, played);
        }, cancellationToken);
    }

    /// <summary>DELETE /players/me: the server forgets the player and everything about them.</summary>
    public async Task<LeagueAnswer<bool>> DeleteMeAsync(string token, CancellationToken cancellationToken = default)
    {
        // This does not go through Call, which needs a JSON object in the body; a 204 has no body,
        // so here the status alone decides.
        NetResponse response;
        try
        {
            response = await _network.SendAsync(new NetRequest("DELETE", At("players/me"), BearerToken: token), cancellationToken).ConfigureAwait(false);
        }
        catch (NetworkException ex)
        {
            return LeagueAnswer<bool>.Fail(LeagueOutcome.Retry, 0, "No answer from the server: " + Clean(ex.Message, MaxReason));
        }

        // Statuses other than 200, 204, 401 and 403 give Retry, including 404, which Call would
        // report as Refused.
        return response.Status switch
        {
            204 or 200 => LeagueAnswer<bool>.Ok(true, response.Status),
            401 or 403 => LeagueAnswer<bool>.Fail(LeagueOutcome.Unauthorized, response.Status, ProblemDetail(response) ?? "The server does not know this player"),
            _ => LeagueAnswer<bool>.Fail(LeagueOutcome.Retry, response.Status, ProblemDetail(response) ?? string.Create(CultureInfo.InvariantCulture, $"The server answered {response.Status}")),
        };
    }

    private Uri At(string relative) => new(Server, relative);

    /// <summary>
    /// Sends one request and sorts the result into an outcome. Only NetworkException is caught
    /// around the send; other exceptions, such as a cancellation, reach the caller.
    /// </summary>
    private async Task<LeagueAnswer<T>> Call<T>(NetRequest request, int expected, Func<JsonElement, T> read, CancellationToken cancellationToken)
    {
        NetResponse response;
        try
        {
            response = await _network.SendAsync(request, cancellationToken).ConfigureAwait(false);
        }
        catch (NetworkException ex)
        {
            return LeagueAnswer<T>.Fail(LeagueOutcome.Retry, 0, "No answer from the server: " + Clean(ex.Message, MaxReason));
        }

        var status = response.Status;
        // Any 2xx is read when a 2xx was expected, so a 200 in place of 201 still counts if its
        // body passes the reader.
        if (status == expected || (status is >= 200 and < 300 && expected is >= 200 and < 300))
        {
            try
            {
                using var document = JsonDocument.Parse(response.Body, new JsonDocumentOptions { MaxDepth = 8 });
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                {
                    throw new FormatException("the answer is not an object");
                }

                // The reader runs while the document is open, and the document is disposed on
                // return. A reader must therefore return strings and numbers, never a JsonElement.
                return LeagueAnswer<T>.Ok(read(document.RootElement), status);
            }
            catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
            {
                return LeagueAnswer<T>.Fail(LeagueOutcome.Retry, status, "The server's answer makes no sense: " + Clean(ex.Message, MaxReason));
            }
        }

        var reason = ProblemDetail(response) is { Length: > 0 } detail ? detail : string.Create(CultureInfo.InvariantCulture, $"The server answered {status}");
        // Refused tells the caller to give up on this request, so only statuses that sending again
        // would not change belong there. Unlisted ones, such as 429, 500 or a redirect, fall to
        // Retry.
        var outcome = status switch
        {
            401 or 403 => LeagueOutcome.Unauthorized,
            400 or 404 or 409 or 410 or 413 or 415 or 422 => LeagueOutcome.Refused,
            _ => LeagueOutcome.Retry,
        };
        return LeagueAnswer<T>.Fail(outcome, status, reason);
    }

    /// <summary>
    /// Finds a reason to show in an error body, or null. The text is never empty, so callers can
    /// fall back with a plain null check.
    /// </summary>
    private static string? ProblemDetail(NetResponse response)
    {
        // Matching the ending accepts application/problem+json as well as application/json.
        if (!response.ContentType.EndsWith("json", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(response.Body, new JsonDocumentOptions { MaxDepth = 8 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            // "detail" is tried first as the more specific text; "title" is used when it is
            // missing, not a string, or empty after cleaning.
            foreach (var field in new[] { "detail", "title" })
            {
                if (root.TryGetProperty(field, out var d) && d.ValueKind == JsonValueKind.String && Clean(d.GetString()!, MaxReason) is { Length: > 0 } text)
                {
                    return text;
                }
            }
        }
        catch (JsonException)
        {
            // A problem that is not JSON still has its status.
        }

        return null;
    }

    /// <summary>An id the game puts into an address: letters, digits, '-' and '_', at most 64.</summary>
    public static bool IsPlainId(string id) =>
        id.Length is > 0 and <= 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>
    /// Accepts a string or a number, so 42 becomes "42". A missing field or another type becomes
    /// empty text, which IsPlainId rejects, as it does 1.5 for its dot.
    /// </summary>
    private static string Id(JsonElement root, string name)
    {
        var id = root.TryGetProperty(name, out var v) ? v.ValueKind switch
        {
            JsonValueKind.String => v.GetString()!,
            JsonValueKind.Number => v.GetRawText(),
            _ => string.Empty,
        } : string.Empty;
        return IsPlainId(id) ? id : throw new FormatException($"'{name}' is not an id");
    }

    /// <summary>
    /// Text beyond the limit throws instead of being cut; empty text passes.
    /// </summary>
    private static string Text(JsonElement root, string name, int max) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { } s && s.Length <= max
            ? s
            : throw new FormatException($"'{name}' is missing or not text");

    /// <summary>
    /// A field of the wrong type counts as missing, so an optional field cannot fail the answer
    /// this way.
    /// </summary>
    private static string? OptionalText(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Both bounds are inclusive. TryGetInt64 refuses fractions and numbers too large for a long,
    /// so 2.5 throws just as an out-of-range value does.
    /// </summary>
    private static long Whole(JsonElement root, string name, long min, long max) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) && n >= min && n <= max
            ? n
            : throw new FormatException($"'{name}' is missing or out of range");

    /// <summary>
    /// The cast of min selects the long overload; without it this method would call itself.
    /// Narrowing the result loses nothing, as both bounds are ints.
    /// </summary>
    private static int Whole(JsonElement root, string name, int min, int max) => (int)Whole(root, name, (long)min, max);

    /// <summary>
    /// A medal is decoration, so an odd value never fails the row. Strings are lowercased to match
    /// LeaderboardMedals, and 1 to 3 map to names. Empty text lets MedalColor choose by rank, while
    /// an unknown name such as "platinum" is kept and gets no colour.
    /// </summary>
    private static string Medal(JsonElement row)
    {
        if (!row.TryGetProperty("medal", out var m))
        {
            return string.Empty;
        }

        return m.ValueKind switch
        {
            JsonValueKind.String => Clean(m.GetString()!, 16).ToLowerInvariant(),
            JsonValueKind.Number when m.TryGetInt32(out var n) => n switch { 1 => "gold", 2 => "silver", 3 => "bronze", _ => string.Empty },
            _ => string.Empty,
        };
    }

    /// <summary>Text from the server made safe to show and log: no control or direction characters, one line, bounded.</summary>
    public static string Clean(string text, int max)
    {
        // The limit counts kept characters, and trimming comes last, so the result can be shorter:
        // two spaces and "abcd" with a limit of 4 gives "ab".
        var b = new StringBuilder(Math.Min(text.Length, max));
        foreach (var c in text)
        {
            if (b.Length >= max)
            {
                break;
            }

            var category = char.GetUnicodeCategory(c);
            // Dropped characters leave no gap, so a line break between "a" and "b" gives "ab".
            // Dropping both halves of surrogate pairs removes most emoji, but means the cut can
            // never split a pair.
            if (char.IsControl(c) || category is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate)
            {
                continue;
            }

            b.Append(c);
        }

        return b.ToString().Trim();
    }
}

using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using MatchStack.Engine.Networking;
using MatchStack.Leagues;

namespace MatchStack.Tests.Leagues;

/// <summary>
/// A league server in memory that speaks the game's contract: players with tokens, attempts taken once per replay
/// (a replay seen before is a 409), verdicts given when the test says, and a league in rank order. Hooks let a
/// test break in before or after the server has acted on a request.
/// </summary>
internal sealed class FakeLeagueServer : INetwork
{
    private readonly object _gate = new();
    private readonly Dictionary<string, string> _tokens = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string Id, string Player)> _byReplay = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _verdicts = new(StringComparer.Ordinal);
    private int _next = 1;

    /// <summary>Every request as "METHOD path", in order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>How many times each replay (by hash) was taken as a new attempt.</summary>
    public ConcurrentDictionary<string, int> Accepted { get; } = new(StringComparer.Ordinal);

    /// <summary>Names that are taken already.</summary>
    public HashSet<string> TakenNames { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Attempts are verified as soon as they are asked about.</summary>
    public bool VerifiesAtOnce { get; set; } = true;

    /// <summary>The league the server answers, built from the caller's name.</summary>
    public Func<string, (IReadOnlyList<LeagueRow> Rows, int MyRank)> League { get; set; } = name => ([new LeagueRow(1, name, 3, "gold")], 1);

    /// <summary>A day's ranking as the server answers it for the caller: their rank (0 for none) and how many played.</summary>
    public Func<string, (int MyRank, int Played)> Daily { get; set; } = _ => (0, 0);

    /// <summary>Runs before the server acts; may throw (a connection that drops) or return an answer in its place.</summary>
    public Func<NetRequest, NetResponse?>? Before { get; set; }

    /// <summary>Runs after the server acted and before the game sees the answer; may throw (the game killed meanwhile).</summary>
    public Action<NetRequest, NetResponse>? After { get; set; }

    public int PlayerCount
    {
        get
        {
            lock (_gate)
            {
                return _tokens.Count;
            }
        }
    }

    public Task<NetResponse> SendAsync(NetRequest request, CancellationToken cancellationToken = default)
    {
        cancellationToken.ThrowIfCancellationRequested();
        Requests.Enqueue(request.Method + " " + request.Url.AbsolutePath);
        if (Before?.Invoke(request) is { } replaced)
        {
            return Task.FromResult(replaced);
        }

        var response = Handle(request);
        After?.Invoke(request, response);
        return Task.FromResult(response);
    }

    public static NetResponse Problem(int status, string detail) =>
        new(status, "application/problem+json", JsonSerializer.Serialize(new Dictionary<string, object> { ["status"] = status, ["detail"] = detail }));

    private static NetResponse Json(int status, object body) => new(status, "application/json", JsonSerializer.Serialize(body));

    private NetResponse Handle(NetRequest request)
    {
        lock (_gate)
        {
            var path = request.Url.AbsolutePath;
            if (request.Method == "POST" && path == "/players")
            {
                var name = JsonDocument.Parse(request.Body!).RootElement.GetProperty("name").GetString()!;
                if (!TakenNames.Add(name))
                {
                    return Problem(409, "The name '" + name + "' is taken");
                }

                var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
                _tokens[token] = name;
                return Json(201, new { id = "p" + _next++.ToString(CultureInfo.InvariantCulture), name, token });
            }

            if (request.BearerToken is not { } bearer || !_tokens.TryGetValue(bearer, out var player))
            {
                return Problem(401, "No such token");
            }

            if (request.Method == "DELETE" && path == "/players/me")
            {
                _tokens.Remove(bearer);
                TakenNames.Remove(player);
                return new NetResponse(204, string.Empty, string.Empty);
            }

            if (request.Method == "POST" && path == "/attempts")
            {
                var key = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(request.Body!)));
                if (_byReplay.ContainsKey(key))
                {
                    return Problem(409, "This replay was submitted already");
                }

                var id = "a" + _next++.ToString(CultureInfo.InvariantCulture);
                _byReplay[key] = (id, player);
                Accepted.AddOrUpdate(key, 1, (_, n) => n + 1);
                return Json(202, new { id, status = "queued" });
            }

            if (request.Method == "GET" && path.StartsWith("/attempts/", StringComparison.Ordinal))
            {
                var id = path["/attempts/".Length..];
                if (!_byReplay.Values.Any(v => v.Id == id))
                {
                    return Problem(404, "No such attempt");
                }

                var status = _verdicts.TryGetValue(id, out var v) ? v : VerifiesAtOnce ? "verified" : "queued";
                return Json(200, new { id, status, reason = status == "rejected" ? "the replay does not reach a win" : (string?)null, outcome = status == "verified" ? "won" : null });
            }

            if (request.Method == "GET" && path == "/leagues/current")
            {
                var (rows, rank) = League(player);
                var me = rows.FirstOrDefault(r => r.Rank == rank);
                return Json(200, new
                {
                    week = "2027-W01",
                    players = rows.Select(r => new { rank = r.Rank, name = r.Name, score = r.Score, medal = r.Medal.Length == 0 ? null : r.Medal }),
                    me = new { rank, score = me?.Score ?? 0 },
                });
            }

            if (request.Method == "GET" && path.StartsWith("/daily/", StringComparison.Ordinal))
            {
                var date = path["/daily/".Length..];
                var (rank, played) = Daily(date);
                return Json(200, new { date, played, players = Array.Empty<object>(), me = rank > 0 ? new { rank, stars = 3, cardsLeft = 2 } : null });
            }

            return Problem(404, "No such call");
        }
    }

    /// <summary>Gives an attempt its verdict ("verified" or "rejected").</summary>
    public void Verdict(string attemptId, string status)
    {
        lock (_gate)
        {
            _verdicts[attemptId] = status;
        }
    }
}

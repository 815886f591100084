using System.Data.Common;
using System.Globalization;
using MatchStack.Automation;
using MatchStack.Game;
using MatchStack.Server.Leagues;
using MatchStack.Server.Verification;

namespace MatchStack.Server.Storage;

/// <summary>Every read and write of the league, as parameterised SQL over <see cref="LeagueDatabase"/>.</summary>
public sealed class LeagueStore
{
    private readonly LeagueDatabase _db;

    // SQLite has one verifying process; its loops keep apart by the ids in hand here.
    private readonly HashSet<long> _inHand = new();
    private readonly SemaphoreSlim _counting = new(1, 1);
    private long _countedAt = long.MinValue / 2;
    private long _queued;
    private long _queuedSinceCount;

    public LeagueStore(LeagueDatabase db) => _db = db;

    public LeagueDatabase Database => _db;

    public async Task<long?> CreatePlayerAsync(string name, string key, string tokenHash, long now)
    {
        try
        {
            return await _db.WriteAsync(async (c, t) =>
            {
                var id = await c.ScalarAsync(t, "INSERT INTO players (name, name_key, token_hash, created_at) VALUES (@n, @k, @h, @at) RETURNING id",
                    ("n", name), ("k", key), ("h", tokenHash), ("at", now)).ConfigureAwait(false);
                return (long?)Convert.ToInt64(id, CultureInfo.InvariantCulture);
            }).ConfigureAwait(false);
        }
        catch (DbException ex) when (LeagueDatabase.IsUniqueViolation(ex))
        {
            return null;
        }
    }

    /// <summary>The token's player, with what a submission checks first: the chain and whether an attempt of theirs waits.</summary>
    public Task<PlayerAuth?> FindByTokenAsync(string tokenHash) => _db.ReadAsync(async c =>
    {
        await using var command = c.Command(null,
            "SELECT id, name, chain, (SELECT COUNT(*) FROM (SELECT 1 FROM attempts a WHERE a.player_id = p.id AND a.status = 'queued' LIMIT 1) q) FROM players p WHERE token_hash = @h",
            ("h", tokenHash));
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        return await reader.ReadAsync().ConfigureAwait(false)
            ? new PlayerAuth(reader.GetInt64(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2), reader.GetInt64(3) > 0)
            : null;
    });

    /// <summary>Deletes the player and every row about them.</summary>
    public Task DeletePlayerAsync(long player) => _db.WriteAsync(async (c, t) =>
    {
        foreach (var table in new[] { "level_best", "league_members", "attempts" })
        {
            await c.ExecuteAsync(t, $"DELETE FROM {table} WHERE player_id = @p", ("p", player)).ConfigureAwait(false);
        }

        return await c.ExecuteAsync(t, "DELETE FROM players WHERE id = @p", ("p", player)).ConfigureAwait(false);
    });

    /// <summary>Queues a replay, unless it was sent before, it does not follow the chain, or the queue is full.</summary>
    public async Task<Submission> SubmitAsync(PlayerAuth player, string hash, string body, Replay replay, string week, long now, LeagueOptions options)
    {
        // The chain can be checked at once when nothing of the player's waits; otherwise the verifier checks it in turn
        // (it checks every attempt again anyway, so the read at sign-in need not be in one transaction with the insert).
        var (chain, pending) = (player.Chain, player.Pending);
        // A copy sent again (an answer lost on the way) is told it is a copy before any other refusal.
        if (!pending && ProgressChain.Refusal(replay.Store, chain, options.FirstAttemptCoinLimit) is { } refusal)
        {
            return await CopyAsync(player, hash).ConfigureAwait(false) ?? Submission.Refused(refusal);
        }

        if (await QueuedAsync(options.QueueLimit).ConfigureAwait(false) >= options.QueueLimit)
        {
            return await CopyAsync(player, hash).ConfigureAwait(false) ?? Submission.QueueFull;
        }

        // The replay's fingerprint is unique: a second copy inserts nothing, and its owner tells which refusal it gets.
        var id = await _db.WriteAsync((c, t) => c.ScalarAsync(t,
            "INSERT INTO attempts (player_id, replay_hash, body, week, daily, status, submitted_at) VALUES (@p, @h, @b, @w, @d, 'queued', @at) ON CONFLICT (replay_hash) DO NOTHING RETURNING id",
            ("p", player.Id), ("h", hash), ("b", body), ("w", week), ("d", replay.Daily is { } day ? DailyBoard.Text(day) : null), ("at", now))).ConfigureAwait(false);
        if (id is not null)
        {
            Interlocked.Increment(ref _queuedSinceCount);
            return Submission.Queued(Convert.ToInt64(id, CultureInfo.InvariantCulture));
        }

        return await CopyAsync(player, hash).ConfigureAwait(false) ?? Submission.Duplicate;
    }

    private async Task<Submission?> CopyAsync(PlayerAuth player, string hash)
    {
        var owner = await _db.ReadAsync(c => c.ScalarAsync(null, "SELECT player_id FROM attempts WHERE replay_hash = @h", ("h", hash))).ConfigureAwait(false);
        return owner is null ? null : Convert.ToInt64(owner, CultureInfo.InvariantCulture) == player.Id ? Submission.Duplicate : Submission.OtherPlayers;
    }

    // The queue's length, counted at most every quarter second (counting on every submission would cost as much as
    // the queue is long); what this process queued since the count is added, so one process never overshoots.
    private async Task<long> QueuedAsync(int limit)
    {
        var now = Environment.TickCount64;
        if (now - Interlocked.Read(ref _countedAt) > 250 && await _counting.WaitAsync(0).ConfigureAwait(false))
        {
            try
            {
                var counted = Convert.ToInt64(await _db.ReadAsync(c => c.ScalarAsync(null, "SELECT COUNT(*) FROM (SELECT 1 FROM attempts WHERE status = 'queued' LIMIT @n) q", ("n", limit))).ConfigureAwait(false), CultureInfo.InvariantCulture);
                Interlocked.Exchange(ref _queuedSinceCount, 0);
                Interlocked.Exchange(ref _queued, counted);
                Interlocked.Exchange(ref _countedAt, Environment.TickCount64);
            }
            finally
            {
                _counting.Release();
            }
        }

        return Interlocked.Read(ref _queued) + Interlocked.Read(ref _queuedSinceCount);
    }

    public Task<AttemptView?> GetAttemptAsync(long id, long player) => _db.ReadAsync(async c =>
    {
        await using var command = c.Command(null, "SELECT status, reason, level, won, stars, result FROM attempts WHERE id = @id AND player_id = @p", ("id", id), ("p", player));
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        if (!await reader.ReadAsync().ConfigureAwait(false))
        {
            return null;
        }

        var status = reader.GetString(0);
        var outcome = status == "verified"
            ? new AttemptOutcome(reader.GetInt32(2), reader.GetInt32(3) != 0, reader.GetInt32(4), reader.GetString(5))
            : null;
        return new AttemptView(id, status, reader.IsDBNull(1) ? null : reader.GetString(1), outcome);
    });

    public Task<PlayerView?> GetPlayerAsync(string key, string week) => _db.ReadAsync(async c =>
    {
        await using var command = c.Command(null,
            "SELECT p.name, p.verified, p.rejected, COALESCE(m.score, 0) FROM players p LEFT JOIN league_members m ON m.player_id = p.id AND m.week = @w WHERE p.name_key = @k",
            ("k", key), ("w", week));
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        return await reader.ReadAsync().ConfigureAwait(false)
            ? new PlayerView(reader.GetString(0), Convert.ToInt32(reader.GetValue(3), CultureInfo.InvariantCulture), reader.GetInt32(1), reader.GetInt32(2))
            : null;
    });

    /// <summary>The caller's league of the week in rank order (empty when they have not joined one yet).</summary>
    public Task<LeagueView> GetLeagueAsync(long player, string week) => _db.ReadAsync(async c =>
    {
        var league = await c.ScalarAsync(null, "SELECT league FROM league_members WHERE week = @w AND player_id = @p", ("w", week), ("p", player)).ConfigureAwait(false);
        var rows = new List<(long Player, string Name, int Score)>();
        if (league is not null)
        {
            await using var command = c.Command(null,
                "SELECT m.player_id, p.name, m.score FROM league_members m JOIN players p ON p.id = m.player_id WHERE m.week = @w AND m.league = @l " +
                "ORDER BY m.score DESC, m.scored_at, m.scored_by, m.player_id",
                ("w", week), ("l", Convert.ToInt32(league, CultureInfo.InvariantCulture)));
            await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
            while (await reader.ReadAsync().ConfigureAwait(false))
            {
                rows.Add((reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2)));
            }
        }

        // Equal scores share a rank; the order among them is who reached the score first.
        var ranked = new List<LeagueRow>(rows.Count);
        // Not seated this week yet: rank 0 (no league until the week's first verified attempt).
        LeagueMe me = new(0, 0);
        for (var i = 0; i < rows.Count; i++)
        {
            var rank = i > 0 && rows[i].Score == rows[i - 1].Score ? ranked[i - 1].Rank : i + 1;
            ranked.Add(new LeagueRow(rank, rows[i].Name, rows[i].Score, LeagueWeek.Medal(rank)));
            if (rows[i].Player == player)
            {
                me = new LeagueMe(rank, rows[i].Score);
            }
        }

        return new LeagueView(week, ranked, me);
    });

    // Each player's scored attempt of a day: their first attempt of that date (later ones are practice), ranked once
    // verified. One whose first was rejected has no rank that day: a second try does not take its place.
    private const string ScoredOfDay =
        "WITH scored AS (SELECT a.id, a.player_id, a.stars, COALESCE(a.cards_left, 0) AS cards_left, a.submitted_at FROM attempts a " +
        "WHERE a.daily = @d AND a.status = 'verified' " +
        "AND NOT EXISTS (SELECT 1 FROM attempts b WHERE b.daily = @d AND b.player_id = a.player_id AND b.id < a.id)) ";

    /// <summary>
    /// A day's ranking: every player's scored attempt of that date, most stars first, then most deck cards left, then
    /// the earliest sent; the first <paramref name="limit"/> rows, how many played, and the caller's own row.
    /// </summary>
    public Task<DailyView> GetDailyAsync(long player, DateOnly day, int limit) => _db.ReadAsync(async c =>
    {
        var date = DailyBoard.Text(day);
        var rows = new List<DailyRow>();
        await using (var command = c.Command(null,
            ScoredOfDay + "SELECT p.name, s.stars, s.cards_left FROM scored s JOIN players p ON p.id = s.player_id " +
            "ORDER BY s.stars DESC, s.cards_left DESC, s.submitted_at, s.id LIMIT @n",
            ("d", date), ("n", limit)))
        {
            await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
            while (await reader.ReadAsync().ConfigureAwait(false))
            {
                rows.Add(new DailyRow(rows.Count + 1, reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2)));
            }
        }

        var played = Convert.ToInt32(await c.ScalarAsync(null, ScoredOfDay + "SELECT COUNT(*) FROM scored", ("d", date)).ConfigureAwait(false), CultureInfo.InvariantCulture);
        (int Stars, int Left, long At, long Id)? mine = null;
        await using (var command = c.Command(null, ScoredOfDay + "SELECT stars, cards_left, submitted_at, id FROM scored WHERE player_id = @p", ("d", date), ("p", player)))
        {
            await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
            if (await reader.ReadAsync().ConfigureAwait(false))
            {
                mine = (reader.GetInt32(0), reader.GetInt32(1), reader.GetInt64(2), reader.GetInt64(3));
            }
        }

        DailyMe? me = null;
        if (mine is { } m)
        {
            var ahead = Convert.ToInt32(await c.ScalarAsync(null,
                ScoredOfDay + "SELECT COUNT(*) FROM scored WHERE stars > @s OR (stars = @s AND (cards_left > @l OR (cards_left = @l AND (submitted_at < @at OR (submitted_at = @at AND id < @id)))))",
                ("d", date), ("s", m.Stars), ("l", m.Left), ("at", m.At), ("id", m.Id)).ConfigureAwait(false), CultureInfo.InvariantCulture);
            me = new DailyMe(ahead + 1, m.Stars, m.Left);
        }

        return new DailyView(date, played, rows, me);
    });

    /// <summary>Counts of the attempts by status (for the tests and the benchmark).</summary>
    public Task<Dictionary<string, long>> CountByStatusAsync() => _db.ReadAsync(async c =>
    {
        await using var command = c.Command(null, "SELECT status, COUNT(*) FROM attempts GROUP BY status");
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        var counts = new Dictionary<string, long>(StringComparer.Ordinal);
        while (await reader.ReadAsync().ConfigureAwait(false))
        {
            counts[reader.GetString(0)] = reader.GetInt64(1);
        }

        return counts;
    });

    /// <summary>
    /// Takes the oldest queued attempt whose player has no earlier one waiting, verifies it and records the outcome,
    /// all in one transaction on PostgreSQL: the row stays locked while it is verified, other processes skip it, and
    /// a process that dies midway leaves it queued. False when nothing was waiting.
    /// </summary>
    public async Task<bool> VerifyNextAsync(Func<Replay, CancellationToken, VerificationResult> verify, Func<long> now, LeagueOptions options, CancellationToken cancel)
    {
        const string next =
            "SELECT a.id, a.player_id, a.body, a.week, a.submitted_at FROM attempts a WHERE a.status = 'queued' " +
            "AND NOT EXISTS (SELECT 1 FROM attempts b WHERE b.player_id = a.player_id AND b.status = 'queued' AND b.id < a.id) ";
        if (_db.IsPostgres)
        {
            await using var connection = await _db.OpenAsync(cancel).ConfigureAwait(false);
            await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
            var claim = await ReadClaimAsync(connection, transaction, next + "ORDER BY a.id LIMIT 1 FOR UPDATE OF a SKIP LOCKED", []).ConfigureAwait(false);
            if (claim is null)
            {
                return false;
            }

            var result = Run(verify, claim.Value.Body, cancel);
            await ApplyAsync(connection, transaction, claim.Value, result, now(), options).ConfigureAwait(false);
            await transaction.CommitAsync(cancel).ConfigureAwait(false);
            return true;
        }

        Claim? taken;
        lock (_inHand)
        {
            // Read under the lock so two loops never take one row; the read is short.
            var skip = _inHand.Count == 0 ? string.Empty : "AND a.id NOT IN (" + string.Join(",", _inHand.Select(static i => i.ToString(CultureInfo.InvariantCulture))) + ") ";
            taken = _db.ReadAsync(c => ReadClaimAsync(c, null, next + skip + "ORDER BY a.id LIMIT 1", []), cancel).GetAwaiter().GetResult();
            if (taken is { } t)
            {
                _inHand.Add(t.Id);
            }
        }

        if (taken is not { } sqliteClaim)
        {
            return false;
        }

        try
        {
            var result = Run(verify, sqliteClaim.Body, cancel);
            await _db.WriteAsync(async (c, t) =>
            {
                await ApplyAsync(c, t, sqliteClaim, result, now(), options).ConfigureAwait(false);
                return 0;
            }, cancel).ConfigureAwait(false);
        }
        finally
        {
            lock (_inHand)
            {
                _inHand.Remove(sqliteClaim.Id);
            }
        }

        return true;
    }

    private static VerificationResult Run(Func<Replay, CancellationToken, VerificationResult> verify, string body, CancellationToken cancel)
    {
        VerificationResult result;
        try
        {
            result = verify(Replay.Parse(body), cancel);
        }
        catch (FormatException ex)
        {
            result = VerificationResult.Rejected("not a replay: " + ex.Message);
        }

        // A verification cut short by the server stopping is no verdict: the attempt stays queued.
        cancel.ThrowIfCancellationRequested();
        return result;
    }

    private readonly record struct Claim(long Id, long Player, string Body, string Week, long SubmittedAt);

    private static async Task<Claim?> ReadClaimAsync(DbConnection c, DbTransaction? t, string sql, (string, object?)[] parameters)
    {
        await using var command = c.Command(t, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        return await reader.ReadAsync().ConfigureAwait(false) ? new Claim(reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), reader.GetString(3), reader.GetInt64(4)) : null;
    }

    private static async Task ApplyAsync(DbConnection c, DbTransaction t, Claim claim, VerificationResult result, long now, LeagueOptions options)
    {
        var chain = (string?)await c.ScalarAsync(t, "SELECT chain FROM players WHERE id = @p", ("p", claim.Player)).ConfigureAwait(false);
        var reason = result.Reason;
        if (reason is null)
        {
            reason = ProgressChain.Refusal(Replay.Parse(claim.Body).Store, chain, options.FirstAttemptCoinLimit);
        }

        if (reason is not null || result.Run is not { } run)
        {
            var changed = await c.ExecuteAsync(t, "UPDATE attempts SET status = 'rejected', reason = @r, verified_at = @at, verifications = verifications + 1 WHERE id = @id AND status = 'queued'",
                ("r", reason), ("at", now), ("id", claim.Id)).ConfigureAwait(false);
            if (changed == 1)
            {
                await c.ExecuteAsync(t, "UPDATE players SET rejected = rejected + 1 WHERE id = @p", ("p", claim.Player)).ConfigureAwait(false);
            }

            return;
        }

        var verified = await c.ExecuteAsync(t,
            "UPDATE attempts SET status = 'verified', level = @l, won = @won, stars = @s, cards_left = @left, result = @res, daily = @d, verified_at = @at, verifications = verifications + 1 WHERE id = @id AND status = 'queued'",
            ("l", run.Level), ("won", run.Won ? 1 : 0), ("s", run.Stars), ("left", run.CardsLeft), ("res", run.Line), ("d", run.Daily is { } day ? DailyBoard.Text(day) : null), ("at", now), ("id", claim.Id)).ConfigureAwait(false);
        if (verified != 1)
        {
            return;
        }

        await c.ExecuteAsync(t, "UPDATE players SET verified = verified + 1, chain = @c WHERE id = @p", ("c", ProgressChain.From(run.EndStore)), ("p", claim.Player)).ConfigureAwait(false);

        // The first verified attempt of the week seats the player in the week's newest league (30 seats each).
        var member = await c.ScalarAsync(t, "SELECT score FROM league_members WHERE week = @w AND player_id = @p", ("w", claim.Week), ("p", claim.Player)).ConfigureAwait(false);
        if (member is null)
        {
            var joiner = Convert.ToInt64(await c.ScalarAsync(t,
                "INSERT INTO weeks (week, joined) VALUES (@w, 1) ON CONFLICT (week) DO UPDATE SET joined = weeks.joined + 1 RETURNING joined",
                ("w", claim.Week)).ConfigureAwait(false), CultureInfo.InvariantCulture);
            await c.ExecuteAsync(t,
                "INSERT INTO league_members (week, player_id, league, joined, score, scored_at, scored_by) VALUES (@w, @p, @l, @j, 0, @at, @id)",
                ("w", claim.Week), ("p", claim.Player), ("l", LeagueWeek.LeagueOf(joiner)), ("j", joiner), ("at", claim.SubmittedAt), ("id", claim.Id)).ConfigureAwait(false);
        }

        // A daily board is a link of the chain (its coins carry on) but no catalogue level: it never adds to the week.
        if (!run.Won || run.Stars <= 0 || run.Daily is not null)
        {
            return;
        }

        var better = await c.ExecuteAsync(t,
            "INSERT INTO level_best (week, player_id, level, stars) VALUES (@w, @p, @l, @s) " +
            "ON CONFLICT (week, player_id, level) DO UPDATE SET stars = excluded.stars WHERE excluded.stars > level_best.stars",
            ("w", claim.Week), ("p", claim.Player), ("l", run.Level), ("s", run.Stars)).ConfigureAwait(false);
        // A score is reached when the attempt that reached it was sent (not when a verifier got to it), so ties
        // order the same whichever process verified first.
        if (better == 1)
        {
            await c.ExecuteAsync(t,
                "UPDATE league_members SET score = (SELECT COALESCE(SUM(stars), 0) FROM level_best WHERE week = @w AND player_id = @p), scored_at = @at, scored_by = @id " +
                "WHERE week = @w AND player_id = @p",
                ("w", claim.Week), ("p", claim.Player), ("at", claim.SubmittedAt), ("id", claim.Id)).ConfigureAwait(false);
        }
    }
}

/// <summary>What became of a submission.</summary>
public sealed record Submission(string Kind, long Id = 0, string? Reason = null)
{
    public static readonly Submission Duplicate = new("duplicate");
    public static readonly Submission OtherPlayers = new("other-player");
    public static readonly Submission QueueFull = new("queue-full");

    public static Submission Queued(long id) => new("queued", id);

    public static Submission Refused(string reason) => new("out-of-sequence", Reason: reason);
}

public sealed record PlayerAuth(long Id, string Name, string? Chain, bool Pending);

public sealed record AttemptOutcome(int Level, bool Won, int Stars, string Result);

public sealed record AttemptView(long Id, string Status, string? Reason, AttemptOutcome? Outcome);

public sealed record PlayerView(string Name, int WeekScore, int Verified, int Rejected);

public sealed record LeagueRow(int Rank, string Name, int Score, string? Medal);

public sealed record LeagueMe(int Rank, int Score);

public sealed record LeagueView(string Week, IReadOnlyList<LeagueRow> Players, LeagueMe Me);

public sealed record DailyRow(int Rank, string Name, int Stars, int CardsLeft);

public sealed record DailyMe(int Rank, int Stars, int CardsLeft);

public sealed record DailyView(string Date, int Played, IReadOnlyList<DailyRow> Players, DailyMe? Me);

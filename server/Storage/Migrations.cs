using System.Data.Common;

namespace MatchStack.Server.Storage;

/// <summary>
/// The schema, as numbered steps applied in order at start. One list serves both stores: a step's text names the
/// few types that differ as {id} (an identity key). Several processes starting at once on one PostgreSQL take turns
/// on an advisory lock; on SQLite the immediate transaction does the same.
/// </summary>
public static class Migrations
{
    // Any fixed number; it names the league's schema lock among the advisory locks of the database.
    private const long AdvisoryLock = 0x4d53_4c45_4147_5545;

    private static readonly string[] Steps =
    [
        """
        CREATE TABLE players (
            id {id},
            name TEXT NOT NULL,
            name_key TEXT NOT NULL UNIQUE,
            token_hash TEXT NOT NULL UNIQUE,
            created_at BIGINT NOT NULL,
            chain TEXT NULL,
            verified INTEGER NOT NULL DEFAULT 0,
            rejected INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE attempts (
            id {id},
            player_id BIGINT NOT NULL REFERENCES players (id) ON DELETE CASCADE,
            replay_hash TEXT NOT NULL UNIQUE,
            body TEXT NOT NULL,
            week TEXT NOT NULL,
            status TEXT NOT NULL,
            reason TEXT NULL,
            level INTEGER NULL,
            won INTEGER NULL,
            stars INTEGER NULL,
            result TEXT NULL,
            submitted_at BIGINT NOT NULL,
            verified_at BIGINT NULL,
            verifications INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX attempts_queue ON attempts (status, id);
        CREATE INDEX attempts_player ON attempts (player_id, status, id);
        CREATE TABLE weeks (
            week TEXT PRIMARY KEY,
            joined INTEGER NOT NULL
        );
        CREATE TABLE league_members (
            week TEXT NOT NULL,
            player_id BIGINT NOT NULL REFERENCES players (id) ON DELETE CASCADE,
            league INTEGER NOT NULL,
            joined INTEGER NOT NULL,
            score INTEGER NOT NULL,
            scored_at BIGINT NOT NULL,
            scored_by BIGINT NOT NULL,
            PRIMARY KEY (week, player_id)
        );
        CREATE INDEX league_members_league ON league_members (week, league);
        CREATE TABLE level_best (
            week TEXT NOT NULL,
            player_id BIGINT NOT NULL REFERENCES players (id) ON DELETE CASCADE,
            level INTEGER NOT NULL,
            stars INTEGER NOT NULL,
            PRIMARY KEY (week, player_id, level)
        );
        """,
        // The date of a daily board's attempt, kept for the per-day ranking; null for a catalogue level.
        """
        ALTER TABLE attempts ADD COLUMN daily TEXT NULL;
        """,
        // The deck cards a verified attempt had left (a daily ranking's second key), and the day's attempts by player.
        """
        ALTER TABLE attempts ADD COLUMN cards_left INTEGER NULL;
        CREATE INDEX attempts_daily ON attempts (daily, player_id, id);
        """,
    ];

    /// <summary>The schema version this build writes.</summary>
    public static int Latest => Steps.Length;

    public static async Task ApplyAsync(LeagueDatabase database, CancellationToken cancel = default)
    {
        await using var connection = await database.OpenAsync(cancel).ConfigureAwait(false);
        if (database.IsPostgres)
        {
            await connection.ExecuteAsync(null, "SELECT pg_advisory_lock(@key)", ("key", AdvisoryLock)).ConfigureAwait(false);
            try
            {
                await ApplyStepsAsync(connection, database.IsPostgres, cancel).ConfigureAwait(false);
            }
            finally
            {
                await connection.ExecuteAsync(null, "SELECT pg_advisory_unlock(@key)", ("key", AdvisoryLock)).ConfigureAwait(false);
            }
        }
        else
        {
            await connection.ExecuteAsync(null, "PRAGMA journal_mode = WAL").ConfigureAwait(false);
            await ApplyStepsAsync(connection, database.IsPostgres, cancel).ConfigureAwait(false);
        }
    }

    private static async Task ApplyStepsAsync(DbConnection connection, bool postgres, CancellationToken cancel)
    {
        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        await connection.ExecuteAsync(transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL)").ConfigureAwait(false);
        var current = Convert.ToInt32(await connection.ScalarAsync(transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_version").ConfigureAwait(false) ?? 0, System.Globalization.CultureInfo.InvariantCulture);
        if (current > Steps.Length)
        {
            throw new InvalidOperationException($"the database has schema version {current}, newer than this server's {Steps.Length}; run a newer server");
        }

        var id = postgres ? "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY" : "INTEGER PRIMARY KEY";
        for (var step = current; step < Steps.Length; step++)
        {
            await connection.ExecuteAsync(transaction, Steps[step].Replace("{id}", id, StringComparison.Ordinal)).ConfigureAwait(false);
            await connection.ExecuteAsync(transaction, "INSERT INTO schema_version (version, applied_at) VALUES (@v, @at)",
                ("v", step + 1), ("at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds())).ConfigureAwait(false);
        }

        await transaction.CommitAsync(cancel).ConfigureAwait(false);
    }
}

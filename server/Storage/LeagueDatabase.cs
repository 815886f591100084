using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace MatchStack.Server.Storage;

/// <summary>
/// Where the league keeps its rows: an SQLite file in the data folder, or a PostgreSQL database that any number of
/// server processes share. Both speak the same SQL but for the few places <see cref="IsPostgres"/> picks.
/// </summary>
public sealed class LeagueDatabase : IAsyncDisposable
{
    private readonly string? _sqlite;
    private readonly NpgsqlDataSource? _postgres;

    // SQLite takes one writer at a time; writers queue here instead of spinning on a busy file.
    private readonly SemaphoreSlim _sqliteWriter = new(1, 1);

    // Held by the one server process that serves an SQLite folder (its verifiers assume no other process verifies).
    private readonly FileStream? _folderLock;

    private LeagueDatabase(string? sqlite, NpgsqlDataSource? postgres, FileStream? folderLock = null)
    {
        _sqlite = sqlite;
        _postgres = postgres;
        _folderLock = folderLock;
    }

    public bool IsPostgres => _postgres is not null;

    /// <summary>The SQLite file in the folder; <paramref name="serving"/> claims the folder for this process alone.</summary>
    public static LeagueDatabase Sqlite(string dataFolder, bool serving = false)
    {
        Directory.CreateDirectory(dataFolder);
        FileStream? folderLock = null;
        if (serving)
        {
            try
            {
                folderLock = new FileStream(Path.Combine(dataFolder, "league.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException)
            {
                throw new InvalidOperationException($"another league server serves the data folder '{dataFolder}' (with SQLite only one process may; PostgreSQL takes several)");
            }
        }

        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataFolder, "league.db"),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        };
        return new LeagueDatabase(builder.ToString(), null, folderLock);
    }

    public static LeagueDatabase Postgres(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (!connectionString.Contains("Maximum Pool Size", StringComparison.OrdinalIgnoreCase) && !connectionString.Contains("MaxPoolSize", StringComparison.OrdinalIgnoreCase))
        {
            builder.MaxPoolSize = 64;
        }

        return new LeagueDatabase(null, NpgsqlDataSource.Create(builder.ConnectionString));
    }

    public async Task<DbConnection> OpenAsync(CancellationToken cancel = default)
    {
        if (_postgres is not null)
        {
            return await _postgres.OpenConnectionAsync(cancel).ConfigureAwait(false);
        }

        var connection = new SqliteConnection(_sqlite);
        await connection.OpenAsync(cancel).ConfigureAwait(false);
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA foreign_keys = ON; PRAGMA synchronous = NORMAL;";
        await pragma.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        return connection;
    }

    /// <summary>
    /// Runs a unit of work in one transaction and commits it. On SQLite the writers take turns; on PostgreSQL they
    /// run side by side and the rows they lock keep them apart.
    /// </summary>
    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancel = default)
    {
        if (!IsPostgres)
        {
            await _sqliteWriter.WaitAsync(cancel).ConfigureAwait(false);
        }

        try
        {
            await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
            await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
            var result = await work(connection, transaction).ConfigureAwait(false);
            await transaction.CommitAsync(cancel).ConfigureAwait(false);
            return result;
        }
        finally
        {
            if (!IsPostgres)
            {
                _sqliteWriter.Release();
            }
        }
    }

    /// <summary>Reads outside a transaction.</summary>
    public async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        return await work(connection).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        if (_postgres is not null)
        {
            await _postgres.DisposeAsync().ConfigureAwait(false);
        }

        _sqliteWriter.Dispose();
        _folderLock?.Dispose();
    }

    /// <summary>True for a broken unique constraint (two writers that raced for one name or one replay).</summary>
    public static bool IsUniqueViolation(DbException ex) =>
        ex is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation } || ex is SqliteException { SqliteErrorCode: 19, SqliteExtendedErrorCode: 2067 or 1555 };
}

/// <summary>Small helpers for parameterised commands.</summary>
public static class Sql
{
    public static DbCommand Command(this DbConnection connection, DbTransaction? transaction, string text, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = text;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }

        return command;
    }

    public static async Task<int> ExecuteAsync(this DbConnection connection, DbTransaction? transaction, string text, params (string Name, object? Value)[] parameters)
    {
        await using var command = connection.Command(transaction, text, parameters);
        return await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    public static async Task<object?> ScalarAsync(this DbConnection connection, DbTransaction? transaction, string text, params (string Name, object? Value)[] parameters)
    {
        await using var command = connection.Command(transaction, text, parameters);
        var value = await command.ExecuteScalarAsync().ConfigureAwait(false);
        return value is DBNull ? null : value;
    }
}

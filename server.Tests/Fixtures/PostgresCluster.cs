using System.Diagnostics;
using Npgsql;

namespace MatchStack.Server.Tests.Fixtures;

/// <summary>
/// A private PostgreSQL cluster for the test run: initdb and pg_ctl from the machine's PostgreSQL, in a temporary
/// folder, reached by a unix socket in that folder (no port is shared with anything). Where PostgreSQL is not
/// installed the store's tests are skipped, unless MATCHSTACK_REQUIRE_POSTGRES=1 (CI) makes that a failure.
/// </summary>
public sealed class PostgresCluster
{
    private static readonly Lazy<PostgresCluster> Shared = new(() => new PostgresCluster());
    private readonly string _folder;
    private readonly string? _bin;
    private int _databases;
    private bool _started;

    private PostgresCluster()
    {
        _bin = FindBin();
        _folder = Path.Combine(Path.GetTempPath(), "matchstack-pg-" + Guid.NewGuid().ToString("N")[..8]);
        if (_bin is null)
        {
            Unavailable = "PostgreSQL's initdb and pg_ctl are not installed (/usr/lib/postgresql/*/bin)";
            if (Required)
            {
                throw new InvalidOperationException(Unavailable + ", and MATCHSTACK_REQUIRE_POSTGRES is set");
            }

            return;
        }

        SweepStale();
        Directory.CreateDirectory(_folder);
        Directory.CreateDirectory(Path.Combine(_folder, "socket"));
        AsServerUser("chown", "-R", "postgres", _folder);
        Run("initdb", "-D", Path.Combine(_folder, "data"), "-U", "league", "--auth=trust", "-E", "UTF8", "--no-locale", "--no-sync");
        Run("pg_ctl", "-D", Path.Combine(_folder, "data"), "-l", Path.Combine(_folder, "log"), "-w", "-o",
            $"-c listen_addresses='' -k {Path.Combine(_folder, "socket")} -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=300", "start");
        _started = true;
        ConnectionString = $"Host={Path.Combine(_folder, "socket")};Username=league;Database=postgres";
    }

    public static bool Required => Environment.GetEnvironmentVariable("MATCHSTACK_REQUIRE_POSTGRES") == "1";

    public static PostgresCluster Instance => Shared.Value;

    /// <summary>Stops the run's cluster, if one was started (the test host's exit does not wait for a handler).</summary>
    public static void StopShared()
    {
        if (Shared.IsValueCreated && Shared.Value._started)
        {
            Shared.Value._started = false;
            Shared.Value.Stop();
        }
    }

    /// <summary>Why there is no cluster, or null when there is one.</summary>
    public string? Unavailable { get; }

    public string ConnectionString { get; } = string.Empty;

    /// <summary>A new empty database of the cluster, and its connection string.</summary>
    public string NewDatabase()
    {
        var name = $"league{Interlocked.Increment(ref _databases)}";
        using (var connection = new NpgsqlConnection(ConnectionString))
        {
            connection.Open();
            using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            command.ExecuteNonQuery();
        }

        return $"Host={Path.Combine(_folder, "socket")};Username=league;Database={name}";
    }

    private void Stop()
    {
        try
        {
            Run("pg_ctl", "-D", Path.Combine(_folder, "data"), "-m", "fast", "-w", "stop");
        }
        catch (InvalidOperationException)
        {
            // Already stopped; the folder still goes.
        }

        DeleteFolder(_folder);
    }

    // Clusters of earlier runs whose server no longer runs (a run cut short leaves its folder behind). Only old ones:
    // another test run on this machine may be setting up its own right now.
    private static void SweepStale()
    {
        foreach (var folder in Directory.GetDirectories(Path.GetTempPath(), "matchstack-pg-*"))
        {
            if (DateTime.UtcNow - Directory.GetLastWriteTimeUtc(folder) < TimeSpan.FromHours(1))
            {
                continue;
            }

            var pidFile = Path.Combine(folder, "data", "postmaster.pid");
            try
            {
                if (File.Exists(pidFile) && int.TryParse(File.ReadLines(pidFile).FirstOrDefault(), out var pid) && Directory.Exists($"/proc/{pid}"))
                {
                    continue;
                }
            }
            catch (IOException)
            {
                continue;
            }

            DeleteFolder(folder);
        }
    }

    private static void DeleteFolder(string folder)
    {
        for (var attempt = 0; attempt < 20 && Directory.Exists(folder); attempt++)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The server may still be closing its files; a folder left behind is no failure of the tests.
                Thread.Sleep(100);
            }
        }
    }

    private static string? FindBin()
    {
        if (!Directory.Exists("/usr/lib/postgresql"))
        {
            return null;
        }

        return Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin"))
            .Where(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_ctl")))
            .OrderByDescending(b => b, StringComparer.Ordinal).FirstOrDefault();
    }

    // PostgreSQL refuses to run as root: as root, its programs run as the postgres user.
    private void Run(string program, params string[] arguments) => AsServerUser(Path.Combine(_bin!, program), arguments);

    private static void AsServerUser(string program, params string[] arguments)
    {
        var root = Environment.UserName == "root";
        var start = new ProcessStartInfo(root && program != "chown" ? "runuser" : program) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (root && program != "chown")
        {
            foreach (var a in new[] { "-u", "postgres", "--", program })
            {
                start.ArgumentList.Add(a);
            }
        }

        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        if (!root && program == "chown")
        {
            return;
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} failed ({process.ExitCode}): {errors} {output.Result}");
        }
    }
}

/// <summary>The tests that use the cluster, one collection whose end stops it.</summary>
[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresClusterOwner>
{
    public const string Name = "postgresql";
}

/// <summary>Stops the cluster once every test of the collection has run.</summary>
public sealed class PostgresClusterOwner : IDisposable
{
    public void Dispose() => PostgresCluster.StopShared();
}

using System.Globalization;
using MatchStack.Engine.Networking;
using MatchStack.Leagues;

namespace MatchStack.Tests.Leagues;

/// <summary>A clock the test moves by hand.</summary>
internal sealed class ManualTime : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2027, 1, 4, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>A save folder of its own, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("matchstack-league-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system to clear.
        }
    }
}

internal static class LeagueTestKit
{
    public const string Server = "http://127.0.0.1:5080/";

    /// <summary>A replay's text as the outbox sees it: any text, one per level.</summary>
    public static string ReplayOf(int level) => string.Create(CultureInfo.InvariantCulture, $"matchstack-replay 1\nlevel {level} Normal\nresult level={level} result=won\nend\n");

    /// <summary>The leagues of a folder, turned on for the server as a player would in the panel.</summary>
    public static LeagueService Open(string folder, INetwork network, ManualTime? time = null, string name = "Sunny Fox")
    {
        var service = new LeagueService(folder, network, LeagueOutbox.Open(folder, flushToDisk: false), LeagueSettings.Load(folder), LeagueTokenFile.Read(folder), time ?? new ManualTime());
        if (!service.Enabled)
        {
            service.Configure(Server, name);
            service.SetEnabled(true);
        }

        return service;
    }

    /// <summary>One step of the sender, as its task would take it.</summary>
    public static TimeSpan? Step(LeagueService service) => service.StepAsync().GetAwaiter().GetResult();

    /// <summary>Steps the sender until it has nothing left to do, moving the clock over its waits; returns the steps taken.</summary>
    public static int RunUntilIdle(LeagueService service, ManualTime? time = null, int maxSteps = 200)
    {
        for (var i = 0; i < maxSteps; i++)
        {
            var wait = service.StepAsync().GetAwaiter().GetResult();
            if (wait is null)
            {
                return i + 1;
            }

            if (time is not null)
            {
                time.Now += wait.Value;
            }
            else if (wait.Value > TimeSpan.Zero)
            {
                return i + 1;
            }
        }

        return maxSteps;
    }
}

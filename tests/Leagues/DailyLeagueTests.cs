using MatchStack.Automation;
using MatchStack.Leagues;

namespace MatchStack.Tests.Leagues;

/// <summary>Daily attempts as replays: they say their date, play back from it, and every one is sent, practice too.</summary>
public sealed class DailyLeagueTests
{
    private static readonly DateOnly Day = new(2027, 1, 2);

    private static string[] RunDaily(string saveDir, FakeLeagueServer server, int attempts)
    {
        var output = new StringWriter();
        var options = new SessionOptions
        {
            Headless = true,
            Autoplay = attempts,
            Seed = 4,
            SaveDir = saveDir,
            DailyDate = Day,
            CacheDir = Path.Combine(Path.GetTempPath(), "matchstack-tests", "cache"),
            LeagueServer = LeagueTestKit.Server,
            LeagueName = "Sunny Fox",
            Network = () => server,
        };
        using var session = GameSession.Start(options, output);
        Assert.Equal(0, session.RunHeadless());
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private static (int Code, string Printed) PlayBack(string file)
    {
        var output = new StringWriter();
        using var session = GameSession.Start(new SessionOptions { Headless = true, ReplayPath = file }, output);
        return (session.RunHeadless(), output.ToString().Trim());
    }

    [Fact]
    public void Every_daily_attempt_goes_to_the_league_and_replays_from_its_date_alone()
    {
        using var folder = new TempFolder();
        var server = new FakeLeagueServer();
        var lines = RunDaily(folder.Path, server, attempts: 2);

        var files = Directory.GetFiles(Path.Combine(folder.Path, "replays"), "*.replay").Order(StringComparer.Ordinal).ToList();
        Assert.Equal(2, files.Count);
        var scored = File.ReadAllText(files[0]);
        Assert.Contains("\ndaily 2027-01-02\n", scored, StringComparison.Ordinal);
        // The practice attempt pays coins, so the league's chain of coins needs it as well.
        Assert.Equal(files.Select(f => LeagueOutbox.KeyOf(File.ReadAllText(f))).Order(StringComparer.Ordinal), server.Accepted.Keys.Order(StringComparer.Ordinal));

        // The replay plays the date's board and deal again; another date deals otherwise and does not end as recorded.
        Assert.Equal((0, lines[0]), PlayBack(files[0]));
        var forged = Path.Combine(folder.Path, "forged.replay");
        File.WriteAllText(forged, scored.Replace("daily 2027-01-02", "daily 2027-01-03", StringComparison.Ordinal));
        Assert.Equal(GameSession.ReplayDiffered, PlayBack(forged).Code);

        // A day played again later (the clock set back) is practice, and is sent as such.
        RunDaily(folder.Path, server, attempts: 1);
        Assert.Equal(3, server.Accepted.Count);
    }
}

/*
 * Drives the daily entry and calendar through a headless host whose clock the tests set by hand.
 * OpenSelection boots the game, attaches the optional league service and the clock, and ends on
 * the level selection; the tests then press buttons by object name and read the resulting texts,
 * stars, scenes and daily date. Steps follow the clicks and scene loads so that their effects are
 * in place before they are checked. Each test disposes the host it opened.
 */
using MatchStack.Content;
using MatchStack.Content.Scenes;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Screens;
using MatchStack.Tests.Leagues;

namespace MatchStack.Tests.Content;

/// <summary>The Daily entry of the level selection and its calendar, on a fixed clock.</summary>
public sealed class DailyCalendarTests
{
    /// <summary>
    /// Must stay the day that OpenSelection sets on the clock. The league test spells the same day
    /// out as text.
    /// </summary>
    private static readonly DateOnly Today = new(2027, 1, 19);

    /// <summary>
    /// The caller owns the host and must dispose it. Leagues and clock are put in place before the
    /// first scene loads, so nothing in the scenes runs without them.
    /// </summary>
    private static (HeadlessHost Host, ManualTime Clock) OpenSelection(MatchStack.Leagues.LeagueService? leagues = null)
    {
        var host = new HeadlessHost();
        Assert.Empty(GameContent.Install(host.Runtime));
        MatchStack.Leagues.LeagueService.Attach(host.Runtime, leagues);
        // At 21:30 UTC there are two and a half hours left to midnight, which is where the entry's
        // "next in 2h 30m" comes from.
        var clock = new ManualTime { Now = new DateTimeOffset(2027, 1, 19, 21, 30, 0, TimeSpan.Zero) };
        DailyPlay.Of(host.Runtime).Clock = clock;

        // From the start, as the game boots, so the statistics are recorded.
        host.Runtime.LoadSceneNow(GameContent.StartScene);
        Assert.True(host.StepUntil(() => host.Runtime.ActiveScene.Name == GameScenes.Level, 30));
        host.Runtime.LoadSceneNow(GameScenes.LevelSelection);
        host.Step(2);
        return (host, clock);
    }

    private static void Click(HeadlessHost host, string name)
    {
        // Objects awaiting destruction can still be found, so they are skipped; of several live
        // buttons with the name the last is pressed, and with none Last throws.
        host.Runtime.FindAll<Button>().Last(b => b.GameObject.Name == name && !b.GameObject.IsDestroyPending).Click();
        host.Step(2);
    }

    private static DailyCalendar OpenCalendar(HeadlessHost host)
    {
        Click(host, "DailyButton");
        return host.Runtime.FindAll<DailyCalendar>().Single(c => !c.GameObject.IsDestroyPending);
    }

    [Fact]
    public void The_entry_shows_the_time_left_and_the_calendar_offers_past_days_but_never_later_ones()
    {
        var (host, clock) = OpenSelection();
        using var _ = host;
        var entry = host.Runtime.FindAll<DailyEntry>().Single();
        Assert.Equal("next in 2h 30m", entry.timeTextMesh!.Text);
        Assert.All(entry.stars, s => Assert.False(s.ActiveSelf));

        var calendar = OpenCalendar(host);
        Assert.Equal(Today, calendar.Today);
        var cells = calendar.GetComponentsInChildren<Button>().Where(b => b.GameObject.Name.StartsWith("Day", StringComparison.Ordinal)).Select(b => b.GameObject.Name).ToList();
        // Compares order as well as content: Day1 to Day19 and no more, so later days have no
        // button at all.
        Assert.Equal(Enumerable.Range(1, 19).Select(d => "Day" + d), cells);

        // The clock moves on while the calendar is up: it still offers the day it opened on.
        clock.Now = clock.Now.AddHours(3);
        // Three hours after 21:30 it is already 00:30 of the next day, so the clock alone would
        // allow this date. With no button for it, PlayDay is called directly, and the scene must
        // not change.
        calendar.PlayDay(Today.AddDays(1));
        host.Step(2);
        Assert.Equal(GameScenes.LevelSelection, host.Runtime.ActiveScene.Name);

        calendar.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Day12").Click();
        host.Step(5);
        Assert.Equal(GameScenes.Level, host.Runtime.ActiveScene.Name);
        host.Runtime.MakeCurrent();
        Assert.Equal(new DateOnly(2027, 1, 12), GameManager.Of(host.Runtime)!.DailyDate);
        // A past day opened for the first time is a scored attempt too, not only today's.
        Assert.True(DailyPlay.Of(host.Runtime).IsScoredAttempt);
    }

    public static TheoryData<string, bool, int, string> RankCases => new()
    {
        // case, leagues on, server status, what the entry shows
        { "ranked today", true, 200, "Your rank today: 3 of 41" },
        { "the server out of reach", true, 503, string.Empty },
        { "leagues off", false, 200, string.Empty },
    };

    [Theory]
    [MemberData(nameof(RankCases))]
    public void The_entry_shows_the_player_s_rank_today_only_when_the_league_told_it(string _, bool on, int status, string shown)
    {
        using var folder = new TempFolder();
        // Only the expected day has a rank, so asking for another date would not produce "3 of
        // 41".
        var server = new FakeLeagueServer { Daily = date => date == "2027-01-19" ? (3, 41) : (0, 0) };
        // The error is limited to the daily rank's address; null lets other requests through to
        // the server's normal answer.
        server.Before = r => status != 200 && r.Url.AbsolutePath.StartsWith("/daily/", StringComparison.Ordinal) ? FakeLeagueServer.Problem(status, "Busy") : null;
        var leagues = on
            ? LeagueTestKit.Open(folder.Path, server)
            : new MatchStack.Leagues.LeagueService(folder.Path, server, MatchStack.Leagues.LeagueOutbox.Open(folder.Path, flushToDisk: false), MatchStack.Leagues.LeagueSettings.Load(folder.Path), null);
        // Finishes earlier traffic before the selection opens, so the next run carries what the
        // entry itself asked for.
        LeagueTestKit.RunUntilIdle(leagues);
        var (host, _) = OpenSelection(leagues);
        using var _h = host;
        var entry = host.Runtime.FindAll<DailyEntry>().Single();
        Assert.Equal(string.Empty, entry.rankTextMesh!.Text);

        // The sender's thread fetches it meanwhile; the entry shows it in a later frame.
        LeagueTestKit.RunUntilIdle(leagues);
        host.Step(2);
        Assert.Equal(shown, entry.rankTextMesh.Text);
        // Tells the two blank cases apart: with the server out of reach the request was made and
        // failed, with leagues off it was never sent.
        Assert.Equal(on, server.Requests.Contains("GET /daily/2027-01-19"));
    }

    [Fact]
    public void Back_on_the_selection_the_next_level_is_the_catalogue_s_again_and_a_won_day_shows_its_stars()
    {
        var (host, _) = OpenSelection();
        using var _h = host;
        OpenCalendar(host);
        Click(host, "PlayDailyButton");
        host.Runtime.MakeCurrent();
        Assert.Equal(Today, GameManager.Of(host.Runtime)!.DailyDate);

        // The day's win as the end screen reports it.
        StatisticsRecorder.StatisticsOf(host.Runtime).RecordDailyWin(Today, 2);
        // The selection is loaded after the win is recorded, so a newly built entry has to read
        // its stars from the statistics: 2 lights the first two of three.
        host.Runtime.LoadSceneNow(GameScenes.LevelSelection);
        host.Step(2);
        var entry = host.Runtime.FindAll<DailyEntry>().Single();
        Assert.Equal([true, true, false], entry.stars.Select(s => s.ActiveSelf));

        Click(host, "PlayButton");
        host.Runtime.MakeCurrent();
        // The daily date must not linger from the earlier daily game: the ordinary play button
        // starts a level without one.
        Assert.Null(GameManager.Of(host.Runtime)!.DailyDate);
    }
}

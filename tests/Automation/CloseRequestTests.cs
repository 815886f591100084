/*
 * Follows a close from three starting points: a signal number given to CloseSignals, a
 * RequestClose made on another thread during a headless run, and a window closed while an attempt
 * is under way. The signal tests need no game. The other two start a real session that saves into
 * the folder Dispose removes, and the headless one reads the files back once the session has been
 * disposed.
 */
using MatchStack.Automation;
using MatchStack.Engine.Storage;
using MatchStack.Game;
using MatchStack.Level;

namespace MatchStack.Tests.Automation;

/// <summary>A signal from outside closes the game as its window's close button does: saved, and with the usual status.</summary>
public sealed class CloseRequestTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets a folder of its own and no
    /// saved progress carries over.
    /// </summary>
    private readonly string _saves = Path.Combine(Path.GetTempPath(), "matchstack-tests", "close-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The signal tests never create the folder, and deleting a missing one throws.
        if (Directory.Exists(_saves))
        {
            Directory.Delete(_saves, recursive: true);
        }
    }

    /// <summary>
    /// The status is 128 plus the signal number, as shells report it: 128 + 15 = 143.
    /// </summary>
    [Theory]
    [InlineData(15, 143)]
    [InlineData(2, 130)]
    [InlineData(1, 129)]
    public void The_first_signal_asks_for_a_close_and_sets_the_status_and_a_second_is_left_to_the_system(int signal, int status)
    {
        using var signals = CloseSignals.Listen();
        var closes = 0;
        signals.OnClose(() => closes++);

        Assert.Null(signals.ExitCode);
        Assert.True(signals.Take(signal));
        // False means the signal was not taken. The callback count stays at one and the status
        // remains that of the first signal, even where the two differ.
        Assert.False(signals.Take(15));

        Assert.Equal(1, closes);
        Assert.Equal(status, signals.ExitCode);
    }

    [Fact]
    public void A_signal_before_the_game_is_up_closes_it_as_soon_as_it_is()
    {
        using var signals = CloseSignals.Listen();
        // Nothing is registered yet, so the request has to be remembered until OnClose, which then
        // runs the callback before it returns.
        signals.Take(15);
        var closed = false;

        signals.OnClose(() => closed = true);

        Assert.True(closed);
    }

    [Fact]
    public void A_close_request_ends_a_long_run_after_the_frame_under_way_with_everything_saved()
    {
        // Far more attempts than the test plays, so it is the request that ends the run and not
        // the count.
        var options = new SessionOptions
        {
            Headless = true,
            Autoplay = 100_000,
            Seed = 3,
            SaveDir = _saves,
            CacheDir = Path.Combine(Path.GetTempPath(), "matchstack-tests", "cache"),
        };
        var session = GameSession.Start(options, TextWriter.Null);
        while (session.Results.Count < 2)
        {
            session.Host.Step();
        }

        // From another thread, as a signal handler calls it.
        var handler = new Thread(session.RequestClose);
        handler.Start();
        handler.Join();
        // Read after Join, when the request is already in place and no frame is being stepped.
        // RunHeadless may then play exactly one more.
        var frame = session.Runtime.Clock.FrameCount;
        Assert.Equal(0, session.RunHeadless());
        Assert.Equal(frame + 1, session.Runtime.Clock.FrameCount);

        var coins = session.Runtime.Store.GetInt(GameData.TotalPlayerCurrencyKey, -1);
        var attempts = session.Results.Count;
        session.Dispose();

        // Opened only after Dispose, so the values come from what the session left on disk. With
        // -1 as the fallback, a missing key cannot pass for a balance of zero.
        var saved = new FileKeyValueStore(Path.Combine(_saves, "progress.json"), flushToDisk: false);
        Assert.Equal(coins, saved.GetInt(GameData.TotalPlayerCurrencyKey, -1));
        Assert.Equal(attempts, PlayerStatistics.Parse(File.ReadAllText(Path.Combine(_saves, PlayerStatistics.FileName))).Attempts);
    }

    [Fact]
    public void Closing_the_window_mid_attempt_asks_once_and_giving_up_closes()
    {
        var options = new SessionOptions
        {
            Headless = true,
            Seed = 3,
            SaveDir = _saves,
            CacheDir = Path.Combine(Path.GetTempPath(), "matchstack-tests", "cache"),
        };
        using var session = GameSession.Start(options, TextWriter.Null);

        // Before any press nothing would be lost: the window closes at once.
        session.Host.StepUntil(() => GameManager.Of(session.Runtime) is { HasLevel: true });
        Assert.False(session.AskBeforeClosing());

        // A player of the session's own (not the session's autoplayer, which is never held) presses once.
        var player = new Autoplayer(session.Runtime);
        // The player acts inside the condition, so it keeps playing as frames are stepped, until
        // its press starts the attempt.
        session.Host.StepUntil(() =>
        {
            player.Act();
            return GameManager.Of(session.Runtime) is { IsAttemptUnderway: true };
        });

        Assert.True(session.AskBeforeClosing());
        var prompt = Assert.Single(session.Runtime.FindAll<MatchStack.Screens.GiveUpPrompt>());
        // With the prompt already up, asking again returns false and adds no second prompt. False
        // therefore does not by itself mean that the close was requested, as the check of
        // CloseRequested shows.
        Assert.False(session.AskBeforeClosing());
        Assert.Single(session.Runtime.FindAll<MatchStack.Screens.GiveUpPrompt>());
        Assert.False(session.CloseRequested);

        prompt.giveUpButton!.Click();
        Assert.True(session.CloseRequested);
    }
}

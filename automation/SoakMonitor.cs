using System.Numerics;
using MatchStack.Deck;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;

namespace MatchStack.Automation;

/// <summary>
/// Watches a session frame by frame for broken rules: errors logged, coins going negative or changing by amounts
/// no rule pays, progress counters moving other than by one per win, more than one end or fail screen or finish
/// report in an attempt, a won level that still offers, sounds the lose sound, takes payment or ends as lost, two
/// purchases in one frame, a deck left locked, or a top card that cannot be pressed while the deck is open. It
/// tallies the ends reached and can also add random taps at random moments, the way a restless player would.
/// </summary>
public sealed class SoakMonitor : IDisposable
{
    /// <summary>How long the deck may stay locked with nothing going on before it counts as stuck.</summary>
    private const double StuckLockSeconds = 6.0;

    private readonly GameSession _session;
    private readonly RandomSource _random;
    private readonly float _randomTapChance;
    private readonly IDisposable _logSink;
    private int _lastCoins;
    private long _lastProgress;
    private long _startProgress;
    private int _screensThisAttempt;
    private int _finishesThisAttempt;
    private bool _wonThisAttempt;
    private (string Level, bool Completed)? _lastFinish;
    private long _lastPurchaseFrame = -1;
    private double _lockedSince = -1;
    private int _dailyWins;

    public SoakMonitor(GameSession session, int seed, float randomTapChance)
    {
        _session = session;
        _random = new RandomSource(seed ^ 0x5EED);
        _randomTapChance = randomTapChance;
        _lastCoins = GameData.TotalPlayerCurrency;
        _lastProgress = _startProgress = Progress();
        _logSink = Log.AddSink(e =>
        {
            if (e.Level == LogLevel.Error)
            {
                Violation($"error logged: {e.Message}");
            }
        });
        GameSignals.Of(_session.Runtime).CoinsWritten += OnCoins;
        GameSignals.Of(_session.Runtime).ShopItemBought += OnShopItemBought;
        GameSignals.Of(_session.Runtime).ScreenShown += OnScreen;
        GameSignals.Of(_session.Runtime).ReportSent += OnReport;
        GameSignals.Of(_session.Runtime).SoundPlayed += OnSound;
        session.Results.Clear();
    }

    public List<string> Violations { get; } = new();

    /// <summary>Where the replay of an attempt that broke a rule is written, so one command reproduces it.</summary>
    public string ReplayFolder { get; init; } = Path.Combine(Path.GetTempPath(), "matchstack-soak-replays");

    private Replay? _savedReplay;

    /// <summary>The ends of attempts seen so far.</summary>
    public SoakTally Tally { get; } = new();

    public int RandomTaps { get; private set; }

    /// <summary>Call before each frame: maybe a random tap somewhere on the screen.</summary>
    public void BeforeFrame()
    {
        if (_randomTapChance > 0f && _random.Value < _randomTapChance)
        {
            var screen = _session.Runtime.Screen;
            _session.Runtime.Input.QueueTap(new Vector2(_random.Range(0f, screen.Width), _random.Range(0f, screen.Height)));
            RandomTaps++;
        }
    }

    /// <summary>Call after each frame: checks the invariants.</summary>
    public void AfterFrame()
    {
        var coins = GameData.TotalPlayerCurrency;
        if (coins < 0)
        {
            Violation($"coins negative: {coins}");
        }

        var progress = Progress();
        if (progress != _lastProgress)
        {
            if (progress != _lastProgress + 1)
            {
                Violation($"progress counters moved from {_lastProgress} to {progress}");
            }

            _lastProgress = progress;
        }

        _wonThisAttempt |= IsLevelWon();
        CheckDeck();
    }

    /// <summary>Checks what can only be judged at the end of a run.</summary>
    public void Finish()
    {
        // A daily board's win pays but never moves the progress counters.
        var won = _session.Results.Count(r => r.Won) - _dailyWins;
        if (Progress() - _startProgress != won)
        {
            Violation($"progress grew by {Progress() - _startProgress} for {won} wins of catalogue levels");
        }
    }

    public void Dispose()
    {
        _logSink.Dispose();
        GameSignals.Of(_session.Runtime).CoinsWritten -= OnCoins;
        GameSignals.Of(_session.Runtime).ShopItemBought -= OnShopItemBought;
        GameSignals.Of(_session.Runtime).ScreenShown -= OnScreen;
        GameSignals.Of(_session.Runtime).ReportSent -= OnReport;
        GameSignals.Of(_session.Runtime).SoundPlayed -= OnSound;
    }

    private static long Progress() => GameData.LevelsWon;

    private void Violation(string text)
    {
        // The attempt is saved as it stands, once, the first time it breaks a rule.
        if (_session.Recorder?.Current is { } replay && !ReferenceEquals(replay, _savedReplay))
        {
            _savedReplay = replay;
            if (ReplayRecorder.Write(replay, ReplayFolder, "soak-failure") is { } path)
            {
                text += $" (replay: --headless --replay {path})";
                Console.Error.WriteLine($"MatchStack soak: {text}");
            }
        }

        if (Violations.Count < 50)
        {
            Violations.Add($"frame {_session.Runtime.Clock.FrameCount}: {text}");
        }
    }

    // A level counts as won from the moment its rule or its chest decides it, until the next attempt starts.
    private bool IsLevelWon() => _wonThisAttempt || GameManager.Of(_session.Runtime) is { IsDestroyed: false, HasLevel: true, IsLevelWon: true };

    // A look bought in the shop announces its price just before the coins fall by it.
    private void OnShopItemBought(int price) => _shopPayment = price;

    private int? _shopPayment;

    private void OnCoins(int total)
    {
        var delta = (long)total - _lastCoins;
        _lastCoins = total;
        if (_shopPayment is { } payment)
        {
            _shopPayment = null;
            if (delta == -payment)
            {
                Tally.ShopPurchases++;
                return;
            }

            Violation($"the shop took {-delta} coins for an item of {payment}");
            return;
        }

        var config = GameManager.Of(_session.Runtime) is { IsDestroyed: false } gm ? gm.Config : new GameConfigData();
        if (delta < 0 && !IsAPrice(-delta, config))
        {
            Violation($"coins fell by {-delta}, which is not the price of extra cards");
        }
        else if (delta < 0)
        {
            Tally.Purchases++;
            var frame = _session.Runtime.Clock.FrameCount;
            if (frame == _lastPurchaseFrame)
            {
                Violation("extra cards paid for twice in one frame");
            }

            if (IsLevelWon())
            {
                Violation("extra cards paid for after the level was won");
            }

            _lastPurchaseFrame = frame;
        }

        // Collections pay multiples of the points per card; the chest pays in steps of 50.
        var unit = Gcd(config.pointsPerGoal, 50);
        if (delta > 0 && delta % unit != 0 && total != int.MaxValue)
        {
            Violation($"coins rose by {delta}, which no rule pays");
        }
    }

    // A purchase costs the base price plus a whole number of increases (one per earlier purchase in the attempt).
    private static bool IsAPrice(long paid, GameConfigData config)
    {
        var extra = paid - config.buyCardsPrice;
        return extra == 0 || (extra > 0 && config.buyCardsPriceIncrease > 0 && extra % config.buyCardsPriceIncrease == 0);
    }

    private void OnScreen(string name)
    {
        if (name == "FailCanvas")
        {
            Tally.Losses++;
        }
        else if (name == "BuyExtraCards")
        {
            Tally.Offers++;
            if (IsLevelWon())
            {
                Violation("the extra-cards offer came up after the level was won");
            }
        }

        if (name is "EndCanvas" or "FailCanvas")
        {
            _screensThisAttempt++;
            if (_screensThisAttempt > 1)
            {
                Violation($"a second end or fail screen ({name}) in one attempt");
            }
        }
    }

    private void OnReport(string kind, string level, bool completed, float score)
    {
        if (kind == "start")
        {
            if (_lastFinish is { Completed: false } last && last.Level == level)
            {
                Tally.Retries++;
            }

            _screensThisAttempt = 0;
            _finishesThisAttempt = 0;
            _wonThisAttempt = false;
            _lastFinish = null;
            return;
        }

        _finishesThisAttempt++;
        if (_finishesThisAttempt > 1)
        {
            Violation($"a second finish report (completed={completed}) in one attempt");
        }

        if (completed)
        {
            Tally.Wins++;
            if (GameManager.Of(_session.Runtime) is { IsDestroyed: false, DailyDate: not null })
            {
                _dailyWins++;
            }
        }
        else if (IsLevelWon())
        {
            Violation("a won level was reported as not completed");
        }

        _lastFinish = (level, completed);
    }

    private void OnSound(string slot, float pitch)
    {
        if (slot == "lose" && IsLevelWon())
        {
            Violation("the lose sound played after the level was won");
        }
        else if (slot == "bonusChestOpen")
        {
            Tally.ChestPayouts++;
        }
    }

    private void CheckDeck()
    {
        var runtime = _session.Runtime;
        var gm = GameManager.Of(_session.Runtime);
        if (gm is null || gm.IsDestroyed || !gm.HasLevel || !EngineObject.Exists(gm.CardDeck) || ScreenPresence.AnyScreenUp(runtime)
            || ScreenPresence.Offer(runtime) is not null)
        {
            _lockedSince = -1;
            return;
        }

        var deck = gm.CardDeck;
        var busy = deck.CurrentComboMultiplier > 0 || deck.CardsInFlight > 0 || gm.Level.Type == LevelInfo.LevelType.Bonus;
        if (deck.IsLocked)
        {
            if (busy)
            {
                _lockedSince = -1;
            }
            else if (_lockedSince < 0)
            {
                _lockedSince = runtime.Clock.GameTime;
            }
            else if (runtime.Clock.GameTime - _lockedSince > StuckLockSeconds)
            {
                Violation("the deck stayed locked with nothing going on");
                _lockedSince = runtime.Clock.GameTime;
            }

            return;
        }

        _lockedSince = -1;
        if (busy)
        {
            return;
        }

        foreach (var point in deck.CardPoints)
        {
            if (!EngineObject.Exists(point))
            {
                continue;
            }

            Card? top = null;
            var t = point.Transform;
            for (var i = t.ChildCount - 1; i >= 0 && top is null; i--)
            {
                top = t.GetChild(i).GameObject.GetComponent<Card>();
            }

            if (top is null)
            {
                continue;
            }

            var trigger = top.GetComponent<PointerTrigger>();
            if (!top.IsEnabled || trigger is null || trigger.IsDestroyPending || trigger.Triggers.Count == 0)
            {
                Violation($"the top card of slot {point.Transform.SiblingIndex} cannot be pressed while the deck is open");
            }
        }
    }

    private static int Gcd(int a, int b) => b == 0 ? Math.Max(1, a) : Gcd(b, a % b);
}

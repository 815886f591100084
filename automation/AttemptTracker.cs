using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Game;
using MatchStack.Level;

namespace MatchStack.Automation;

/// <summary>One finished level attempt.</summary>
public sealed record AttemptResult(int Level, LevelInfo.LevelType Type, bool Won, int Coins, int Taps, double Seconds, int Offers = 0, int Bought = 0, int Left = 0)
{
    /// <summary>The line the autoplayer prints for the attempt.</summary>
    public string ToLine() => string.Create(
        System.Globalization.CultureInfo.InvariantCulture,
        $"level={Level} type={Type} result={(Won ? "won" : "lost")} coins={Coins} taps={Taps} seconds={Seconds:0.00} offers={Offers} bought={Bought} left={Left}");

    /// <summary>Reads a line of <see cref="ToLine"/> back; null for any other line.</summary>
    public static AttemptResult? Parse(string line)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=');
            if (eq <= 0)
            {
                return null;
            }

            fields[part[..eq]] = part[(eq + 1)..];
        }

        var c = System.Globalization.CultureInfo.InvariantCulture;
        var n = System.Globalization.NumberStyles.Integer;
        int Int(string key) => fields.TryGetValue(key, out var v) && int.TryParse(v, n, c, out var i) ? i : throw new FormatException(key);
        try
        {
            if (!Enum.TryParse<LevelInfo.LevelType>(fields.GetValueOrDefault("type"), out var type) || !Enum.IsDefined(type)
                || fields.GetValueOrDefault("result") is not ("won" or "lost")
                || !double.TryParse(fields.GetValueOrDefault("seconds"), System.Globalization.NumberStyles.Float, c, out var seconds))
            {
                return null;
            }

            return new AttemptResult(Int("level"), type, fields["result"] == "won", Int("coins"), Int("taps"), seconds, Int("offers"), Int("bought"), Int("left"));
        }
        catch (FormatException)
        {
            return null;
        }
    }
}

/// <summary>
/// Follows level attempts through the analytics reports: the start report opens an attempt, the first finish
/// report closes it. Taps on hand cards and the deck, extra-card offers shown and purchases (the only thing that
/// lowers the coin total) are counted in between.
/// </summary>
public sealed class AttemptTracker : IDisposable
{
    private readonly EngineRuntime _runtime;
    private int _level;
    private LevelInfo.LevelType _type;
    private int _taps;
    private int _offers;
    private int _bought;
    private int _lastCoins;
    private double _startedAt;
    private bool _open;

    public AttemptTracker(EngineRuntime runtime)
    {
        _runtime = runtime;
        GameSignals.Of(_runtime).ReportSent += OnReport;
        GameSignals.Of(_runtime).Tapped += OnTap;
        GameSignals.Of(_runtime).ScreenShown += OnScreen;
        GameSignals.Of(_runtime).CoinsWritten += OnCoins;
        _lastCoins = GameData.TotalPlayerCurrency;
    }

    /// <summary>Raised when an attempt ends.</summary>
    public event Action<AttemptResult>? Finished;

    public int Completed { get; private set; }

    public bool InAttempt => _open;

    /// <summary>Game seconds since the current attempt started.</summary>
    public double AttemptSeconds => _open ? _runtime.Clock.GameTime - _startedAt : 0;

    public void Dispose()
    {
        GameSignals.Of(_runtime).ReportSent -= OnReport;
        GameSignals.Of(_runtime).Tapped -= OnTap;
        GameSignals.Of(_runtime).ScreenShown -= OnScreen;
        GameSignals.Of(_runtime).CoinsWritten -= OnCoins;
    }

    private void OnScreen(string name)
    {
        if (_open && name == "BuyExtraCards")
        {
            _offers++;
        }
    }

    private void OnCoins(int total)
    {
        if (_open && total < _lastCoins)
        {
            _bought++;
        }

        _lastCoins = total;
    }

    private void OnTap(string target)
    {
        if (_open)
        {
            _taps++;
        }
    }

    private void OnReport(string kind, string level, bool completed, float score)
    {
        if (kind == "start")
        {
            _open = true;
            _taps = 0;
            _offers = 0;
            _bought = 0;
            _startedAt = _runtime.Clock.GameTime;
            var playing = GameManager.Of(_runtime) is { HasLevel: true } gm ? gm : null;
            // A daily board's report names its date; its line keeps the level number it plays as.
            _level = int.TryParse(level, out var n) ? n : playing?.Level.LevelAsInt ?? 0;
            _type = playing?.Level.Type ?? LevelInfo.LevelType.Normal;
            return;
        }

        if (!_open)
        {
            return;
        }

        _open = false;
        Completed++;
        // Cards still in the deck at the end: how much the level had to spare (or nothing, when it ran out).
        var left = GameManager.Of(_runtime) is { IsDestroyed: false, HasLevel: true } manager && EngineObject.Exists(manager.CardDeck) ? manager.CardDeck.CardsRemainingAmount : 0;
        Finished?.Invoke(new AttemptResult(_level, _type, completed, GameData.TotalPlayerCurrency, _taps, _runtime.Clock.GameTime - _startedAt, _offers, _bought, left));
    }
}

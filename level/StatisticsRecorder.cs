using System.Buffers;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Storage;
using MatchStack.Game;
using MatchStack.Util;

namespace MatchStack.Level;

/// <summary>
/// Keeps the player's statistics across the run: it follows attempts through the start and finish reports and
/// the moments of play in between, and marks the statistics file changed whenever a figure changes, so the engine
/// writes it at the end of that frame. An attempt counts once, at its first finish report.
/// </summary>
public sealed class StatisticsRecorder : Component
{
    private bool _open;
    private int _level;
    private LevelInfo.LevelType _type;
    private double _startedAt;
    private int _bestCombo;
    private long _earnedInAttempt;
    private long _lastCoins;

    // The date of the daily board the last attempt played, kept until the next starts (its stars come after its end).
    private DateOnly? _daily;
    private bool _revisit;
    private Action<IBufferWriter<byte>>? _writeStatistics;

    private static readonly EngineLocal<StatisticsRecorder> InstanceSlot = new("StatisticsRecorder.Of(Engine)");

    /// <summary>The recorder of the given engine.</summary>
    public static StatisticsRecorder? Of(EngineRuntime engine) => InstanceSlot[engine];

    public PlayerStatistics Statistics { get; private set; } = new();

    /// <summary>The statistics the given engine's game records, or a fresh empty set when nothing records them.</summary>
    public static PlayerStatistics StatisticsOf(EngineRuntime engine) => SceneObjects.Live(Of(engine))?.Statistics ?? new PlayerStatistics();

    /// <summary>Reads the statistics file; a damaged one is moved aside and the figures start anew.</summary>
    public static PlayerStatistics Load(IDocumentStore documents)
    {
        if (documents.Read(PlayerStatistics.FileName) is not { } text)
        {
            return new PlayerStatistics();
        }

        try
        {
            var statistics = PlayerStatistics.Parse(text, out var damaged);
            if (damaged.Count > 0)
            {
                Log.Warning(DamagedValuesWarning(PlayerStatistics.FileName, damaged));
            }

            return statistics;
        }
        catch (FormatException ex)
        {
            documents.SetAside(PlayerStatistics.FileName, ex.Message);
            return new PlayerStatistics();
        }
    }

    /// <summary>One line for every figure of a file that read as 0 instead of what it held.</summary>
    public static string DamagedValuesWarning(string file, IReadOnlyList<string> damaged) =>
        $"The file '{file}' holds {damaged.Count} damaged value{(damaged.Count == 1 ? "" : "s")} ({string.Join(", ", damaged.Take(3))}{(damaged.Count > 3 ? ", ..." : "")}); {(damaged.Count == 1 ? "it reads" : "they read")} as 0.";

    protected override void Awake()
    {
        // The start-up scene may be loaded again; the first recorder keeps the figures.
        if (SceneObjects.Live(InstanceSlot[Engine]) is { } other && !ReferenceEquals(other, this))
        {
            Destroy(GameObject);
            return;
        }

        InstanceSlot[Engine] = this;
        DontDestroyOnLoad(GameObject);
        Statistics = Load(Engine.Documents);
        _lastCoins = GameData.Of(Engine).TotalPlayerCurrency;
        var signals = GameSignals.Of(Engine);
        signals.ReportSent += OnReport;
        signals.CoinsWritten += OnCoins;
        signals.ComboFinished += OnCombo;
        signals.ExplosionSetOff += OnExplosion;
        signals.ChestOpened += OnChest;
        signals.CardsBought += OnCardsBought;
        signals.ShopItemBought += OnShopItemBought;
        signals.StarsEarned += OnStars;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(InstanceSlot[Engine], this))
        {
            return;
        }

        var signals = GameSignals.Of(Engine);
        signals.ReportSent -= OnReport;
        signals.CoinsWritten -= OnCoins;
        signals.ComboFinished -= OnCombo;
        signals.ExplosionSetOff -= OnExplosion;
        signals.ChestOpened -= OnChest;
        signals.CardsBought -= OnCardsBought;
        signals.ShopItemBought -= OnShopItemBought;
        signals.StarsEarned -= OnStars;
        InstanceSlot[Engine] = null;
    }

    // The engine writes the file at the end of this frame, once however many figures changed in it.
    private void Changed() =>
        Engine.Documents.Write(PlayerStatistics.FileName, _writeStatistics ??= output => Statistics.WriteJson(output));

    private double Now => Engine.Clock.GameTime;

    private void OnReport(string kind, string level, bool completed, float score)
    {
        if (kind == "start")
        {
            // An attempt left without an end (back to the map) still counts as time played.
            if (_open)
            {
                Statistics.PlaySeconds += Math.Max(0, Now - _startedAt);
                Changed();
            }

            _open = true;
            _level = int.TryParse(level, out var n) ? n : 0;
            var manager = SceneObjects.Live(GameManager.Of(Engine));
            _type = manager is { HasLevel: true } gm ? gm.Level.Type : LevelInfo.LevelType.Normal;
            _daily = manager?.DailyDate;
            _revisit = manager?.IsRevisit ?? false;
            _startedAt = Now;
            _bestCombo = 0;
            _earnedInAttempt = 0;
            return;
        }

        if (!_open)
        {
            return;
        }

        _open = false;
        if (_daily is not null)
        {
            Statistics.RecordDailyAttempt(completed, Now - _startedAt);
        }
        else if (_revisit)
        {
            // A won level played again counts its time and its stars only: the levels' tallies, the recent
            // attempts and the first-try streak are about levels met for the first time.
            Statistics.PlaySeconds += Math.Max(0, Now - _startedAt);
        }
        else
        {
            Statistics.RecordAttempt(new AttemptRecord(_level, _type, completed, _bestCombo, Now - _startedAt, _earnedInAttempt));
        }

        Changed();
    }

    private void OnCoins(int total)
    {
        var delta = (long)total - _lastCoins;
        _lastCoins = total;
        if (delta == 0)
        {
            return;
        }

        Statistics.RecordCoins(delta);
        if (_open && delta > 0)
        {
            _earnedInAttempt = Saturating.Add(_earnedInAttempt, delta);
        }

        Changed();
    }

    private void OnCombo(int cards)
    {
        _bestCombo = Math.Max(_bestCombo, cards);
        if (cards > Statistics.BestCombo)
        {
            Statistics.BestCombo = cards;
            Changed();
        }
    }

    private void OnExplosion()
    {
        Statistics.Explosions = Saturating.Add(Statistics.Explosions, 1);
        Changed();
    }

    private void OnChest()
    {
        Statistics.ChestsOpened = Saturating.Add(Statistics.ChestsOpened, 1);
        Changed();
    }

    // The end screen shows its stars after the win was reported: the attempt just closed is the level.
    private void OnStars(int stars)
    {
        if (_daily is { } day)
        {
            Statistics.RecordDailyWin(day, stars);
            Changed();
            return;
        }

        var level = _open || _revisit ? _level : Statistics.History.Count > 0 ? Statistics.History[^1].Level : 0;
        Statistics.RecordStars(level, stars);
        Changed();
    }

    private void OnCardsBought(int amount)
    {
        Statistics.CardsBought = Saturating.Add(Statistics.CardsBought, amount);
        Changed();
    }

    private void OnShopItemBought(int price)
    {
        Statistics.ShopCoinsSpent = Saturating.Add(Statistics.ShopCoinsSpent, Math.Max(0, price));
        Changed();
    }
}

using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace MatchStack.Game;

/// <summary>
/// What a player keeps of their play: attempts and wins per kind of level, streaks, records and a short history.
/// Plain data that serialises to the statistics file; the recorder feeds it from the game's signals.
/// </summary>
public sealed class PlayerStatistics
{
    /// <summary>How many attempts the history keeps, newest last.</summary>
    public const int HistoryLength = 50;

    /// <summary>Stretches of ten levels tallied, levels 1 to 10,000; a level past them counts only by its kind.</summary>
    public const int TenLevelStretches = 1000;

    /// <summary>The file beside the progress store.</summary>
    public const string FileName = "stats.json";

    public const int CurrentVersion = 1;

    private static readonly JsonSerializerOptions JsonOptions = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions { Converters = { new JsonStringEnumConverter() } };
        foreach (var converter in LenientNumbers.Converters)
        {
            options.Converters.Add(converter);
        }

        return options;
    }

    private Utf8JsonWriter? _writer;

    // The history is most of the file and changes once an attempt; its text is kept for the writes in between.
    private readonly ArrayBufferWriter<byte> _historyText = new();
    private Utf8JsonWriter? _historyWriter;
    private List<AttemptRecord>? _historyOf;
    private AttemptRecord[] _historyItems = [];
    private int _historyCount = -1;

    public int Version { get; set; } = CurrentVersion;

    public LevelTally Normal { get; set; } = new();

    public LevelTally Bonus { get; set; } = new();

    public LevelTally NoDeck { get; set; } = new();

    /// <summary>Attempts and wins by stretches of ten level numbers: entry 0 is levels 1–10.</summary>
    public List<LevelTally> ByTenLevels { get; set; } = new();

    /// <summary>Levels won in a row, each at its first attempt.</summary>
    public int CurrentStreak { get; set; }

    public int BestStreak { get; set; }

    public int BestCombo { get; set; }

    public int Explosions { get; set; }

    public int ChestsOpened { get; set; }

    public int PuzzlesSolved { get; set; }

    public long CoinsEarned { get; set; }

    public long CoinsSpent { get; set; }

    public int CardsBought { get; set; }

    /// <summary>Coins paid for shop items (also counted in <see cref="CoinsSpent"/>).</summary>
    public long ShopCoinsSpent { get; set; }

    /// <summary>Game seconds spent in attempts.</summary>
    public double PlaySeconds { get; set; }

    /// <summary>The level number of the last attempt and how many attempts it has had in a row.</summary>
    public int LastLevel { get; set; }

    public int TriesAtLastLevel { get; set; }

    public List<AttemptRecord> History { get; set; } = new();

    /// <summary>The most stars a win of each level number earned.</summary>
    public Dictionary<int, int> Stars { get; set; } = new();

    /// <summary>Attempts and wins of daily boards, scored and practice; no other tally counts them.</summary>
    public LevelTally Daily { get; set; } = new();

    /// <summary>The most stars a win of each date's daily board earned, by date (YYYY-MM-DD).</summary>
    public Dictionary<string, int> DailyWins { get; set; } = new();

    /// <summary>Days in a row with a daily win, up to the newest day won.</summary>
    public int DailyStreak { get; set; }

    public int BestDailyStreak { get; set; }

    /// <summary>Counts one attempt of a daily board; it leaves the levels' tallies and first-try streak alone.</summary>
    public void RecordDailyAttempt(bool won, double seconds)
    {
        Daily.Add(won);
        if (double.IsFinite(seconds) && seconds > 0)
        {
            PlaySeconds += seconds;
        }
    }

    /// <summary>A win of a date's daily board: its best stars, and the streaks counted again from every day won.</summary>
    public void RecordDailyWin(DateOnly date, int stars)
    {
        var key = DailyBoard.Text(date);
        DailyWins[key] = Math.Clamp(Math.Max(stars, DailyWins.GetValueOrDefault(key)), 1, 3);
        CountDailyStreaks();
    }

    /// <summary>The stars of a date's best daily win, 0 when it was not won.</summary>
    public int DailyStarsOn(DateOnly date) => DailyWins.GetValueOrDefault(DailyBoard.Text(date));

    /// <summary>The daily streak as it stands on a day: it lives on while the newest win is today or yesterday.</summary>
    public int DailyStreakOn(DateOnly today)
    {
        var newest = WonDays().LastOrDefault();
        return newest != default && newest >= today.AddDays(-1) ? DailyStreak : 0;
    }

    private void CountDailyStreaks()
    {
        var run = 0;
        var longest = 0;
        var previous = default(DateOnly);
        foreach (var day in WonDays())
        {
            run = run > 0 && day == previous.AddDays(1) ? run + 1 : 1;
            longest = Math.Max(longest, run);
            previous = day;
        }

        DailyStreak = run;
        BestDailyStreak = Math.Max(BestDailyStreak, longest);
    }

    private List<DateOnly> WonDays()
    {
        var days = new List<DateOnly>(DailyWins.Count);
        foreach (var key in DailyWins.Keys)
        {
            if (DailyBoard.TryParse(key, out var day))
            {
                days.Add(day);
            }
        }

        days.Sort();
        return days;
    }

    /// <summary>Keeps the best star count of a level.</summary>
    public void RecordStars(int level, int stars)
    {
        if (level >= 1 && stars > Stars.GetValueOrDefault(level))
        {
            Stars[level] = Math.Min(stars, 3);
        }
    }

    [JsonIgnore]
    public int Attempts => Saturating.Add(Saturating.Add(Normal.Attempts, Bonus.Attempts), NoDeck.Attempts);

    [JsonIgnore]
    public int Wins => Saturating.Add(Saturating.Add(Normal.Wins, Bonus.Wins), NoDeck.Wins);

    [JsonIgnore]
    public double WinRate => Attempts == 0 ? 0 : (double)Wins / Attempts;

    public LevelTally TallyOf(LevelInfo.LevelType type) => type switch
    {
        LevelInfo.LevelType.Bonus => Bonus,
        LevelInfo.LevelType.NoDeck => NoDeck,
        _ => Normal,
    };

    /// <summary>Counts one finished attempt.</summary>
    public void RecordAttempt(AttemptRecord attempt)
    {
        TallyOf(attempt.Type).Add(attempt.Won);
        // A save may hold any counter up to the largest integer; a list of a stretch per ten of those levels would
        // not fit in memory.
        if (attempt.Level >= 1 && attempt.Level <= TenLevelStretches * 10)
        {
            var decade = (attempt.Level - 1) / 10;
            while (ByTenLevels.Count <= decade)
            {
                ByTenLevels.Add(new LevelTally());
            }

            ByTenLevels[decade].Add(attempt.Won);
        }

        // The level number moves on only with a win, so attempts at the same number in a row are retries.
        TriesAtLastLevel = attempt.Level == LastLevel ? Saturating.Add(TriesAtLastLevel, 1) : 1;
        LastLevel = attempt.Level;
        if (attempt.Won && TriesAtLastLevel == 1)
        {
            CurrentStreak = Saturating.Add(CurrentStreak, 1);
            BestStreak = Math.Max(BestStreak, CurrentStreak);
        }
        else
        {
            CurrentStreak = 0;
        }

        if (attempt.Won && attempt.Type == LevelInfo.LevelType.NoDeck)
        {
            PuzzlesSolved = Saturating.Add(PuzzlesSolved, 1);
        }

        BestCombo = Math.Max(BestCombo, attempt.BestCombo);
        if (double.IsFinite(attempt.Seconds) && attempt.Seconds > 0)
        {
            PlaySeconds += attempt.Seconds;
        }

        History.Add(attempt);
        if (History.Count > HistoryLength)
        {
            History.RemoveRange(0, History.Count - HistoryLength);
        }
    }

    /// <summary>A change of the coin total: a rise was earned, a fall was spent.</summary>
    public void RecordCoins(long delta)
    {
        if (delta > 0)
        {
            CoinsEarned = Saturating.Add(CoinsEarned, delta);
        }
        else if (delta < 0)
        {
            CoinsSpent = Saturating.Add(CoinsSpent, -delta);
        }
    }

    /// <summary>The figures shown in the panel and printed by the command line, in reading order.</summary>
    public IReadOnlyList<(string Label, string Value)> Figures() => Figures(null);

    /// <summary>The figures, with the daily streak as it stands on the given day (as last counted without one).</summary>
    public IReadOnlyList<(string Label, string Value)> Figures(DateOnly? today)
    {
        var c = CultureInfo.InvariantCulture;
        return
        [
            ("Levels played", Attempts.ToString("N0", c)),
            ("Levels won", Wins.ToString("N0", c)),
            ("Win rate", Percent(WinRate, Attempts)),
            ("Normal levels", Tally(Normal)),
            ("Bonus levels", Tally(Bonus)),
            ("Puzzle levels", Tally(NoDeck)),
            ("First-try streak", CurrentStreak.ToString("N0", c)),
            ("Best streak", BestStreak.ToString("N0", c)),
            ("Best combo", BestCombo == 0 ? "-" : "X" + BestCombo.ToString(c)),
            ("Explosions", Explosions.ToString("N0", c)),
            ("Chests opened", ChestsOpened.ToString("N0", c)),
            ("Puzzles solved", PuzzlesSolved.ToString("N0", c)),
            ("Coins earned", CoinsEarned.ToString("N0", c)),
            ("Coins spent", CoinsSpent.ToString("N0", c)),
            ("Extra cards bought", CardsBought.ToString("N0", c)),
            ("Spent in the shop", ShopCoinsSpent.ToString("N0", c)),
            ("Time played", Duration(PlaySeconds)),
            ("Daily boards won", DailyWins.Count.ToString("N0", c)),
            ("Daily streak", (today is { } day ? DailyStreakOn(day) : DailyStreak).ToString("N0", c)),
            ("Best daily streak", BestDailyStreak.ToString("N0", c)),
        ];
    }

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    /// <summary>
    /// Writes what <see cref="ToJson"/> gives, as UTF-8, without building it as text: the file is written in every
    /// frame that pays coins, so this runs hundreds of times a minute.
    /// </summary>
    public void WriteJson(IBufferWriter<byte> output)
    {
        var w = _writer ??= new Utf8JsonWriter(output);
        w.Reset(output);
        w.WriteStartObject();
        w.WriteNumber(nameof(Version), Version);
        WriteTally(w, nameof(Normal), Normal);
        WriteTally(w, nameof(Bonus), Bonus);
        WriteTally(w, nameof(NoDeck), NoDeck);
        w.WritePropertyName(nameof(ByTenLevels));
        WriteArray(w, ByTenLevels, WriteTally);
        w.WriteNumber(nameof(CurrentStreak), CurrentStreak);
        w.WriteNumber(nameof(BestStreak), BestStreak);
        w.WriteNumber(nameof(BestCombo), BestCombo);
        w.WriteNumber(nameof(Explosions), Explosions);
        w.WriteNumber(nameof(ChestsOpened), ChestsOpened);
        w.WriteNumber(nameof(PuzzlesSolved), PuzzlesSolved);
        w.WriteNumber(nameof(CoinsEarned), CoinsEarned);
        w.WriteNumber(nameof(CoinsSpent), CoinsSpent);
        w.WriteNumber(nameof(CardsBought), CardsBought);
        w.WriteNumber(nameof(ShopCoinsSpent), ShopCoinsSpent);
        w.WriteNumber(nameof(PlaySeconds), Finite(PlaySeconds));
        w.WriteNumber(nameof(LastLevel), LastLevel);
        w.WriteNumber(nameof(TriesAtLastLevel), TriesAtLastLevel);
        w.WritePropertyName(nameof(History));
        WriteKeptHistory(w);
        w.WritePropertyName(nameof(Stars));
        if (Stars is null)
        {
            w.WriteNullValue();
        }
        else
        {
            w.WriteStartObject();
            Span<char> key = stackalloc char[11];
            foreach (var (level, stars) in Stars)
            {
                level.TryFormat(key, out var length, default, CultureInfo.InvariantCulture);
                w.WriteNumber(key[..length], stars);
            }

            w.WriteEndObject();
        }

        WriteTally(w, nameof(Daily), Daily);
        w.WritePropertyName(nameof(DailyWins));
        if (DailyWins is null)
        {
            w.WriteNullValue();
        }
        else
        {
            w.WriteStartObject();
            foreach (var (date, stars) in DailyWins)
            {
                w.WriteNumber(date, stars);
            }

            w.WriteEndObject();
        }

        w.WriteNumber(nameof(DailyStreak), DailyStreak);
        w.WriteNumber(nameof(BestDailyStreak), BestDailyStreak);
        w.WriteEndObject();
        w.Flush();
    }

    private static void WriteTally(Utf8JsonWriter w, string name, LevelTally? tally)
    {
        w.WritePropertyName(name);
        WriteTally(w, tally);
    }

    private static void WriteTally(Utf8JsonWriter w, LevelTally? tally)
    {
        if (tally is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WriteNumber(nameof(LevelTally.Attempts), tally.Attempts);
        w.WriteNumber(nameof(LevelTally.Wins), tally.Wins);
        w.WriteNumber(nameof(LevelTally.WinRate), Finite(tally.WinRate));
        w.WriteEndObject();
    }

    // A static method's delegate is made once, so writing through one allocates nothing.
    private static void WriteArray<T>(Utf8JsonWriter w, List<T>? items, Action<Utf8JsonWriter, T> writeItem)
    {
        if (items is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartArray();
        foreach (var item in items)
        {
            writeItem(w, item);
        }

        w.WriteEndArray();
    }

    private void WriteKeptHistory(Utf8JsonWriter w)
    {
        var history = History;
        if (history is null)
        {
            w.WriteNullValue();
            return;
        }

        if (!HistoryIsKept(history))
        {
            _historyText.ResetWrittenCount();
            var hw = _historyWriter ??= new Utf8JsonWriter(_historyText);
            hw.Reset(_historyText);
            WriteArray(hw, history, WriteAttempt);
            hw.Flush();
            if (_historyItems.Length < history.Count)
            {
                _historyItems = new AttemptRecord[Math.Max(history.Count, HistoryLength)];
            }

            history.CopyTo(_historyItems);
            _historyOf = history;
            _historyCount = history.Count;
        }

        w.WriteRawValue(_historyText.WrittenSpan, skipInputValidation: true);
    }

    // The records cannot change, so the same records in the same list are the same text.
    private bool HistoryIsKept(List<AttemptRecord> history)
    {
        if (!ReferenceEquals(history, _historyOf) || history.Count != _historyCount)
        {
            return false;
        }

        for (var i = 0; i < history.Count; i++)
        {
            if (!ReferenceEquals(history[i], _historyItems[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static void WriteAttempt(Utf8JsonWriter w, AttemptRecord? a)
    {
        if (a is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WriteNumber(nameof(AttemptRecord.Level), a.Level);
        w.WritePropertyName(nameof(AttemptRecord.Type));
        // Named without ToString, which would box the value fifty times a write.
        var type = a.Type switch
        {
            LevelInfo.LevelType.Normal => nameof(LevelInfo.LevelType.Normal),
            LevelInfo.LevelType.Bonus => nameof(LevelInfo.LevelType.Bonus),
            LevelInfo.LevelType.NoDeck => nameof(LevelInfo.LevelType.NoDeck),
            _ => null,
        };
        if (type is not null)
        {
            w.WriteStringValue(type);
        }
        else
        {
            w.WriteNumberValue((int)a.Type);
        }

        w.WriteBoolean(nameof(AttemptRecord.Won), a.Won);
        w.WriteNumber(nameof(AttemptRecord.BestCombo), a.BestCombo);
        w.WriteNumber(nameof(AttemptRecord.Seconds), Finite(a.Seconds));
        w.WriteNumber(nameof(AttemptRecord.Coins), a.Coins);
        w.WriteEndObject();
    }

    // One figure the writer cannot write (it throws on infinity) must not keep every other figure from the file.
    private static double Finite(double value) => double.IsFinite(value) ? value : 0;

    /// <summary>Reads a statistics file; a file that is not one throws <see cref="FormatException"/>.</summary>
    public static PlayerStatistics Parse(string json) => Parse(json, out _);

    /// <summary>
    /// Reads a statistics file; a file that is not one throws <see cref="FormatException"/>. A number that does not
    /// fit its figure, and a negative count, read as 0: <paramref name="damaged"/> lists them, as written.
    /// </summary>
    public static PlayerStatistics Parse(string json, out IReadOnlyList<string> damaged)
    {
        PlayerStatistics? parsed;
        LenientNumbers.Begin();
        try
        {
            parsed = JsonSerializer.Deserialize<PlayerStatistics>(json, JsonOptions);
            if (parsed is not null)
            {
                parsed.Repair();
            }
        }
        catch (JsonException ex)
        {
            throw new FormatException(ex.Message, ex);
        }
        finally
        {
            damaged = LenientNumbers.End();
        }

        if (parsed is null)
        {
            throw new FormatException("the file holds no object");
        }

        if (parsed.Version != CurrentVersion)
        {
            throw new FormatException($"version {parsed.Version} is not {CurrentVersion}");
        }

        return parsed;
    }

    // Hand edits must not make figures the game cannot show.
    private void Repair()
    {
        Normal ??= new LevelTally();
        Bonus ??= new LevelTally();
        NoDeck ??= new LevelTally();
        ByTenLevels ??= new List<LevelTally>();
        History ??= new List<AttemptRecord>();
        Stars ??= new Dictionary<int, int>();
        Daily ??= new LevelTally();
        DailyWins ??= new Dictionary<string, int>();
        foreach (var (date, stars) in DailyWins.ToList())
        {
            if (!DailyBoard.TryParse(date, out _) || stars is < 1 or > 3)
            {
                LenientNumbers.Note($"{date}: {stars}");
                DailyWins.Remove(date);
            }
        }

        ByTenLevels.RemoveAll(static t => t is null);
        History.RemoveAll(static a => a is null);
        if (History.Count > HistoryLength)
        {
            History.RemoveRange(0, History.Count - HistoryLength);
        }

        if (ByTenLevels.Count > TenLevelStretches)
        {
            ByTenLevels.RemoveRange(TenLevelStretches, ByTenLevels.Count - TenLevelStretches);
        }

        foreach (var tally in ByTenLevels.Prepend(Daily).Prepend(NoDeck).Prepend(Bonus).Prepend(Normal))
        {
            tally.Attempts = Count(tally.Attempts);
            tally.Wins = Count(tally.Wins);
            if (tally.Wins > tally.Attempts)
            {
                LenientNumbers.Note($"{tally.Wins} wins of {tally.Attempts} attempts");
                tally.Wins = tally.Attempts;
            }
        }

        CurrentStreak = Count(CurrentStreak);
        BestStreak = Count(BestStreak);
        DailyStreak = Count(DailyStreak);
        BestDailyStreak = Count(BestDailyStreak);
        BestCombo = Count(BestCombo);
        Explosions = Count(Explosions);
        ChestsOpened = Count(ChestsOpened);
        PuzzlesSolved = Count(PuzzlesSolved);
        CardsBought = Count(CardsBought);
        TriesAtLastLevel = Count(TriesAtLastLevel);
        CoinsEarned = Count(CoinsEarned);
        CoinsSpent = Count(CoinsSpent);
        ShopCoinsSpent = Count(ShopCoinsSpent);
        if (PlaySeconds < 0)
        {
            LenientNumbers.Note(PlaySeconds.ToString("R", CultureInfo.InvariantCulture));
            PlaySeconds = 0;
        }
    }

    private static int Count(int value)
    {
        if (value >= 0)
        {
            return value;
        }

        LenientNumbers.Note(value.ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    private static long Count(long value)
    {
        if (value >= 0)
        {
            return value;
        }

        LenientNumbers.Note(value.ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    private static string Tally(LevelTally t) =>
        string.Create(CultureInfo.InvariantCulture, $"{t.Wins:N0} of {t.Attempts:N0}");

    private static string Percent(double rate, int attempts) =>
        attempts == 0 ? "-" : string.Create(CultureInfo.InvariantCulture, $"{Math.Round(rate * 100):0}%");

    private static string Duration(double seconds)
    {
        var total = (long)Math.Max(0, seconds);
        var h = total / 3600;
        var m = total / 60 % 60;
        var s = total % 60;
        return h > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{h}h {m:00}m")
            : string.Create(CultureInfo.InvariantCulture, $"{m}m {s:00}s");
    }
}

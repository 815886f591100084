using MatchStack.Engine.Hosting;
using MatchStack.Engine.Storage;

namespace MatchStack.Game;

/// <summary>
/// The daily board being played in an engine: its date, and whether the attempt under way is the day's scored one.
/// The game's level scene plays the daily board while a date is set here, and the catalogue's next level otherwise.
/// </summary>
public sealed class DailyPlay
{
    private static readonly EngineLocal<DailyPlay> PerEngine = new("DailyPlay");

    /// <summary>The store key prefix of a day's scored attempt (the key ends with the date).</summary>
    public const string ScoredKeyPrefix = "daily.";

    /// <summary>A scored attempt begun and not won: the stored value until a win writes its stars.</summary>
    public const int ScoredNotWon = 0;

    /// <summary>The clock that tells today's date (tests set a fixed one).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Today's UTC date, read from the clock now: a screen reads it once when it opens.</summary>
    public DateOnly Today => DailyBoard.DateOf(Clock.GetUtcNow());

    /// <summary>The date being played, or none for the catalogue's levels.</summary>
    public DateOnly? Date { get; private set; }

    /// <summary>Kept for every attempt of the run (the command line's <c>--daily</c>): the end screen does not leave it.</summary>
    public bool Pinned { get; private set; }

    /// <summary>The attempt under way is the day's first, the one that counts.</summary>
    public bool IsScoredAttempt { get; private set; }

    private DailyPlay()
    {
    }

    /// <summary>The daily state of this engine.</summary>
    public static DailyPlay Of(EngineRuntime engine)
    {
        if (PerEngine[engine] is not { } play)
        {
            play = new DailyPlay();
            PerEngine[engine] = play;
        }

        return play;
    }

    /// <summary>The next loads of the level scene play this date's board.</summary>
    public void Open(DateOnly date, bool pinned = false)
    {
        Date = date;
        Pinned = pinned;
        IsScoredAttempt = false;
    }

    /// <summary>Back to the catalogue's levels (a pinned date stays).</summary>
    public void Leave()
    {
        if (!Pinned)
        {
            Date = null;
            IsScoredAttempt = false;
        }
    }

    /// <summary>
    /// An attempt of the date begins: the first ever for that date is scored, and is noted in the store at once, so
    /// leaving it, a crash or a clock set back never gives the day a second scored attempt.
    /// </summary>
    public void BeginAttempt(IKeyValueStore store)
    {
        if (Date is not { } date)
        {
            return;
        }

        var key = ScoredKey(date);
        IsScoredAttempt = !store.HasKey(key);
        if (IsScoredAttempt)
        {
            store.SetInt(key, ScoredNotWon);
        }
    }

    /// <summary>A win of the attempt under way: a scored one keeps its stars in the store.</summary>
    public void NoteWin(IKeyValueStore store, int stars)
    {
        if (Date is { } date && IsScoredAttempt)
        {
            store.SetInt(ScoredKey(date), Math.Clamp(stars, 1, 3));
        }
    }

    public static string ScoredKey(DateOnly date) => ScoredKeyPrefix + DailyBoard.Text(date);

    /// <summary>The stored result of a date's scored attempt: none when not played, 0 when not won, else its stars.</summary>
    public static int? ScoredResult(IKeyValueStore store, DateOnly date)
    {
        var key = ScoredKey(date);
        return store.HasKey(key) ? Math.Clamp(store.GetInt(key, ScoredNotWon), 0, 3) : null;
    }
}

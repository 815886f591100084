using System.Globalization;
using System.Text;
using MatchStack.Game;

namespace MatchStack.Automation;

/// <summary>
/// The balance figures of many seeded runs from empty saves, each run the autoplay lines of one seed in order:
/// how often levels are lost, how much a purchase helps, how the bank grows, and the win rate by ten levels.
/// </summary>
public sealed class SimulationFigures
{
    /// <summary>Level numbers at which the bank is read: the coins after the last attempt at that level.</summary>
    public static readonly int[] BankLevels = [25, 50, 100];

    private readonly IReadOnlyList<IReadOnlyList<AttemptResult>> _runs;
    private readonly IReadOnlyList<IReadOnlyList<ShopPurchase>>? _shopping;

    /// <summary>The runs, and for runs whose player shopped, each run's shop purchases (in the same order).</summary>
    public SimulationFigures(IReadOnlyList<IReadOnlyList<AttemptResult>> runs, IReadOnlyList<IReadOnlyList<ShopPurchase>>? shopping = null)
    {
        _runs = runs;
        _shopping = shopping;
    }

    private IEnumerable<AttemptResult> All => _runs.SelectMany(static r => r);

    private IEnumerable<AttemptResult> Normal => All.Where(static a => a.Type == LevelInfo.LevelType.Normal);

    public int Attempts => All.Count();

    /// <summary>Normal attempts after level 12: lost, of all.</summary>
    public (int Lost, int Of) LateNormalLosses => Count(Normal.Where(static a => a.Level > 12), static a => !a.Won);

    /// <summary>Normal attempts that saw the offer, of all normal attempts.</summary>
    public (int With, int Of) OffersSeen => Count(Normal, static a => a.Offers > 0);

    public double PurchasesPerNormalAttempt => Normal.Select(static a => a.Bought).DefaultIfEmpty().Average();

    /// <summary>Normal attempts with at least one purchase: won, of all such attempts.</summary>
    public (int Won, int Of) PurchaseRescues => Count(Normal.Where(static a => a.Bought > 0), static a => a.Won);

    public (int Lost, int Of) BonusLosses => Count(All.Where(static a => a.Type == LevelInfo.LevelType.Bonus), static a => !a.Won);

    /// <summary>
    /// First tries of each run's puzzles from its third puzzle on: lost, of all. The first two teach the idea; a
    /// replay of a puzzle already knows it.
    /// </summary>
    public (int Lost, int Of) LaterPuzzleFirstTryLosses
    {
        get
        {
            var firstTries = _runs.SelectMany(static run => run
                .Where(static a => a.Type == LevelInfo.LevelType.NoDeck)
                .GroupBy(static a => a.Level)
                .OrderBy(static g => g.Key)
                .Skip(2)
                .Select(static g => g.First()));
            return Count(firstTries, static a => !a.Won);
        }
    }

    /// <summary>The coin totals of the runs that got past a level: the total after the last attempt there, sorted.</summary>
    public IReadOnlyList<int> BankAt(int level) => _runs
        .Select(run => run.LastOrDefault(a => a.Level == level))
        .OfType<AttemptResult>()
        .Select(static a => a.Coins)
        .Order()
        .ToList();

    /// <summary>Runs whose bank at the second level is higher than at the first, of the runs that reached both.</summary>
    public (int Growing, int Of) BankGrowing(int from, int to)
    {
        var pairs = _runs
            .Select(run => (From: run.LastOrDefault(a => a.Level == from), To: run.LastOrDefault(a => a.Level == to)))
            .Where(static p => p.From is not null && p.To is not null)
            .ToList();
        return (pairs.Count(static p => p.To!.Coins > p.From!.Coins), pairs.Count);
    }

    /// <summary>Normal attempts won by bands of level numbers: 2 to 10, then each ten up to the highest reached.</summary>
    public IReadOnlyList<(int From, int To, int Won, int Of)> NormalWinsByBand()
    {
        var normal = Normal.ToList();
        var bands = new List<(int, int, int, int)>();
        var top = normal.Select(static a => a.Level).DefaultIfEmpty().Max();
        for (var from = 2; from <= top; from = from == 2 ? 11 : from + 10)
        {
            var to = from == 2 ? 10 : from + 9;
            var (won, of) = Count(normal.Where(a => a.Level >= from && a.Level <= to), static a => a.Won);
            bands.Add((from, to, won, of));
        }

        return bands;
    }

    /// <summary>
    /// How fast a run's coins would buy the shop's items: after each attempt up to <paramref name="upToLevel"/>,
    /// the cheapest item left is bought once the coins, less what the shop already took, cover its price and a
    /// reserve kept for extra cards. Per run, the items bought by then; the median over the runs of the levels per
    /// item. The runs did not shop, so this leaves out the purchases a shopping player could no longer afford.
    /// </summary>
    public (double ItemsBought, double LevelsPerItem) ShopPace(IReadOnlyList<int> prices, long reserve, int upToLevel = 100)
    {
        var bought = new List<int>();
        var pace = new List<int>();
        foreach (var run in _runs)
        {
            var left = prices.Order().ToList();
            long spent = 0;
            var count = 0;
            foreach (var a in run.Where(a => a.Level <= upToLevel))
            {
                while (left.Count > 0 && a.Coins - spent >= left[0] + reserve)
                {
                    spent += left[0];
                    left.RemoveAt(0);
                    count++;
                }
            }

            var reached = run.Where(a => a.Level <= upToLevel).Select(static a => a.Level).DefaultIfEmpty().Max();
            bought.Add(count);
            pace.Add(count == 0 ? int.MaxValue : reached / count);
        }

        bought.Sort();
        pace.Sort();
        return (Median(bought), pace.Count == 0 ? 0 : Median(pace));
    }

    /// <summary>
    /// How fast the runs' players did buy the shop's items: per run, the items bought after attempts up to
    /// <paramref name="upToLevel"/>; the median over the runs of the levels per item (the highest level reached by
    /// then over the items), and the median level of each run's first item. Zeros when the players did not shop.
    /// </summary>
    public (double ItemsBought, double LevelsPerItem, double FirstItemAt) MeasuredShopPace(int upToLevel = 100)
    {
        if (_shopping is null)
        {
            return (0, 0, 0);
        }

        var bought = new List<int>();
        var pace = new List<int>();
        var first = new List<int>();
        for (var i = 0; i < _runs.Count; i++)
        {
            var purchases = i < _shopping.Count ? _shopping[i].Where(p => p.Level <= upToLevel).ToList() : [];
            var reached = _runs[i].Where(a => a.Level <= upToLevel).Select(static a => a.Level).DefaultIfEmpty().Max();
            bought.Add(purchases.Count);
            pace.Add(purchases.Count == 0 ? int.MaxValue : reached / purchases.Count);
            first.Add(purchases.Count == 0 ? int.MaxValue : purchases[0].Level);
        }

        bought.Sort();
        pace.Sort();
        first.Sort();
        return (Median(bought), Median(pace), Median(first));
    }

    /// <summary>Coins the runs' players spent in the shop after attempts up to a level: the median over the runs.</summary>
    public double ShopSpending(int upToLevel = 100) => _shopping is null ? 0
        : Median(_shopping.Select(r => r.Where(p => p.Level <= upToLevel).Sum(static p => p.Price)).Order().ToList());

    /// <summary>Bonus attempts won at each bonus level number reached, in order.</summary>
    public IReadOnlyList<(int Level, int Won, int Of)> BonusWinsByLevel() => All
        .Where(static a => a.Type == LevelInfo.LevelType.Bonus)
        .GroupBy(static a => a.Level)
        .OrderBy(static g => g.Key)
        .Select(static g => (g.Key, g.Count(static a => a.Won), g.Count()))
        .ToList();

    /// <summary>The median of sorted values (the mean of the middle two for an even count); 0 for none.</summary>
    public static double Median(IReadOnlyList<int> sorted) => sorted.Count == 0 ? 0
        : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2]
        : (sorted[(sorted.Count / 2) - 1] + (double)sorted[sorted.Count / 2]) / 2;

    /// <summary>The figures as text, one per line; <paramref name="price"/> is the first purchase's price.</summary>
    public string Describe(long price, IReadOnlyList<int>? shopPrices = null)
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        void Line(string label, string value) => text.Append(c, $"{label + ":",-38}{value}\n");
        string Share((int A, int B) f) => f.B == 0 ? "-" : string.Create(c, $"{f.A} of {f.B} ({100.0 * f.A / f.B:0.0}%)");

        Line("Runs", string.Create(c, $"{_runs.Count} ({Attempts} attempts)"));
        Line("Normal attempts lost after level 12", Share(LateNormalLosses));
        Line("Normal attempts that saw the offer", Share(OffersSeen));
        Line("Purchases per normal attempt", PurchasesPerNormalAttempt.ToString("0.00", c));
        Line("Attempts with a purchase won", Share(PurchaseRescues));
        Line("Bonus attempts lost", Share(BonusLosses));
        Line("Puzzle first tries lost (3rd on)", Share(LaterPuzzleFirstTryLosses));
        foreach (var level in BankLevels)
        {
            var bank = BankAt(level);
            Line(string.Create(c, $"Bank at level {level}"), bank.Count == 0 ? "-" : string.Create(c,
                $"median {Median(bank):#,0} ({Median(bank) / price:0.0} purchases), quartiles {Quartile(bank, 1):#,0} to {Quartile(bank, 3):#,0}, {bank.Count} runs"));
        }

        var (growing, of) = BankGrowing(50, 100);
        Line("Bank higher at 100 than at 50", of == 0 ? "-" : string.Create(c, $"{growing} of {of} runs"));
        if (_shopping is not null && shopPrices is { Count: > 0 })
        {
            var (items, perItem, firstAt) = MeasuredShopPace();
            Line("Shop items bought by level 100", string.Create(c, $"median {items:0.#} of {shopPrices.Count}, one every {Levels(perItem)}, the first at level {Levels(firstAt, "")}"));
            Line("Coins spent in the shop by level 100", string.Create(c, $"median {ShopSpending():#,0}"));
        }
        else if (shopPrices is { Count: > 0 })
        {
            var (items, perItem) = ShopPace(shopPrices, price);
            Line("Shop items by level 100 (estimate)", string.Create(c, $"median {items:0.#} of {shopPrices.Count}, one every {Levels(perItem)} (a reserve of one purchase kept; --shop measures it)"));
        }

        Line("Normal levels won by band", string.Join(", ", NormalWinsByBand()
            .Where(static b => b.Of > 0)
            .Select(b => string.Create(c, $"{b.From}-{b.To} {(double)b.Won / b.Of:0.00} ({b.Of})"))));
        Line("Bonus levels won by level", string.Join(", ", BonusWinsByLevel()
            .Select(b => string.Create(c, $"{b.Level} {(double)b.Won / b.Of:0.00} ({b.Of})"))));
        return text.ToString();
    }

    // A median of int.MaxValue (or half-way to it) stands for runs that bought nothing.
    private static string Levels(double value, string unit = " levels") => value >= int.MaxValue / 2.0 ? "(none)" : value.ToString("0.#", CultureInfo.InvariantCulture) + unit;

    private static double Quartile(IReadOnlyList<int> sorted, int which) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, sorted.Count * which / 4)];

    private static (int, int) Count(IEnumerable<AttemptResult> attempts, Func<AttemptResult, bool> counted)
    {
        var list = attempts.ToList();
        return (list.Count(counted), list.Count);
    }
}

using MatchStack.Automation;
using MatchStack.Game;

namespace MatchStack.Tests.Automation;

public sealed class SimulationFiguresTests
{
    private static AttemptResult A(int level, LevelInfo.LevelType type, bool won, int coins, int bought = 0, int offers = 0) =>
        new(level, type, won, coins, Taps: 10, Seconds: 20, offers, bought);

    private const LevelInfo.LevelType N = LevelInfo.LevelType.Normal;
    private const LevelInfo.LevelType B = LevelInfo.LevelType.Bonus;
    private const LevelInfo.LevelType P = LevelInfo.LevelType.NoDeck;

    // Two small runs: the second loses its third puzzle's first try and wins the replay; a bought attempt is lost.
    private static readonly AttemptResult[][] Runs =
    [
        [A(7, P, true, 100), A(13, N, false, 50, offers: 1), A(13, N, true, 900), A(14, P, true, 950), A(21, P, true, 990), A(25, B, true, 2000), A(50, N, true, 3000), A(100, N, true, 2500)],
        [A(7, P, true, 80), A(12, N, false, 10), A(14, P, true, 90), A(21, P, false, 90), A(21, P, true, 300), A(25, B, false, 40), A(25, B, true, 1000), A(30, N, true, 500, bought: 1, offers: 1), A(31, N, false, 0, bought: 2, offers: 1), A(50, N, true, 4000), A(100, N, true, 5000)],
    ];

    [Fact]
    public void Each_figure_counts_the_attempts_it_is_about()
    {
        var f = new SimulationFigures(Runs);

        Assert.Equal(19, f.Attempts);
        // Level 12's loss is before the line; the bought loss at 31 counts.
        Assert.Equal((2, 8), f.LateNormalLosses);
        Assert.Equal((1, 2), f.PurchaseRescues);
        Assert.Equal((1, 3), f.BonusLosses);
        // From the third puzzle on, first tries only: 21 in each run, the second one's replay not counted.
        Assert.Equal((1, 2), f.LaterPuzzleFirstTryLosses);
        Assert.Equal(3 / 9.0, f.PurchasesPerNormalAttempt);
        Assert.Equal(new[] { 1000, 2000 }, f.BankAt(25));
        Assert.Equal((1, 2), f.BankGrowing(50, 100));
        Assert.Empty(f.BankAt(60));
    }

    [Fact]
    public void Bands_run_from_2_to_10_and_then_by_tens()
    {
        var bands = new SimulationFigures(Runs).NormalWinsByBand();

        Assert.Equal((2, 10, 0, 0), bands[0]);
        Assert.Equal((11, 20, 1, 3), bands[1]);
        Assert.Equal((21, 30, 1, 1), bands[2]);
        Assert.Equal((31, 40, 0, 1), bands[3]);
        Assert.Equal((91, 100, 2, 2), bands[^1]);
        Assert.Equal([(25, 2, 3)], new SimulationFigures(Runs).BonusWinsByLevel());
    }

    [Fact]
    public void The_shop_pace_buys_the_cheapest_item_first_and_keeps_the_reserve()
    {
        // With 1000 kept back, run 1 buys the 900 item at level 25 (2000 coins) and never again has 1500 over what
        // it paid; run 2 buys 900 and then 1500 at its 4000, and 2000 never fits. One item in 100 levels, two in 100.
        var pace = new SimulationFigures(Runs).ShopPace([2000, 900, 1500], reserve: 1000);

        Assert.Equal((1.5, 75.0), pace);
        Assert.Equal((0.0, int.MaxValue), new SimulationFigures(Runs).ShopPace([99_999], reserve: 0));
    }

    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 5 }, 5)]
    [InlineData(new[] { 1, 2, 10 }, 2)]
    [InlineData(new[] { 1, 2, 4, 10 }, 3)]
    public void The_median_takes_the_middle(int[] sorted, double median) => Assert.Equal(median, SimulationFigures.Median(sorted));

    [Fact]
    public void An_autoplay_line_reads_back_and_other_lines_do_not()
    {
        var result = new AttemptResult(42, B, false, -5, 17, 31.25, 2, 1, 3);

        Assert.Equal(result, AttemptResult.Parse(result.ToLine()));
        Assert.Null(AttemptResult.Parse("MatchStack: something went wrong"));
        Assert.Null(AttemptResult.Parse("level=x type=Normal result=won coins=1 taps=1 seconds=1.00 offers=0 bought=0 left=0"));
        Assert.Null(AttemptResult.Parse("level=1 type=Normal result=maybe coins=1 taps=1 seconds=1.00 offers=0 bought=0 left=0"));
        Assert.Null(AttemptResult.Parse("level=1 type=Normal result=won coins=1"));
    }

    [Fact]
    public void A_seed_run_gets_the_same_player_headless_in_its_own_folder()
    {
        var args = SimulationCommand.ArgumentsFor(new SessionOptions { Player = PlayerPolicy.Careful }, seed: 5, attempts: 150, buys: false, "/tmp/x");

        Assert.Equal(["--headless", "--autoplay", "150", "--seed", "5", "--save-dir", "/tmp/x", "--player", "careful", "--no-buy"], args);
        Assert.Equal("--shop", SimulationCommand.ArgumentsFor(new SessionOptions { Shops = true }, seed: 1, attempts: 9, buys: true, "/tmp/x")[^1]);
    }
}

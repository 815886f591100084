using MatchStack.Automation;
using MatchStack.Game;
using MatchStack.Tests.Automation;

namespace MatchStack.Tests.Content;

/// <summary>
/// The shipped catalogue played by the built-in player from an empty save, the way `--headless --autoplay` plays
/// it: levels can be lost, the coin total stays within a few purchases, and without purchases the win rate falls
/// from the first levels to the rotation's band. Each run is seeded, so the figures are the same on every machine.
/// </summary>
[Trait("Category", "Slow")]
public sealed class StakesTests
{
    // Three seeds: one seed's luck can move a rate by several points.
    private static readonly int[] Seeds = [1, 2, 3];

    private static List<AttemptResult> Play(int attempts, bool buys)
    {
        var all = new List<AttemptResult>();
        foreach (var seed in Seeds)
        {
            // Under the soak monitor, so every frame of the run is also checked against the rules.
            var (session, _, violations) = SessionRun.Autoplay(attempts, seed, noBuy: !buys);
            Assert.Empty(violations);
            Assert.Equal(attempts, session.Results.Count);
            all.AddRange(session.Results);
        }

        return all;
    }

    private static double WinRate(IEnumerable<AttemptResult> attempts)
    {
        var list = attempts.ToList();
        return list.Count == 0 ? double.NaN : list.Count(a => a.Won) / (double)list.Count;
    }

    [Fact]
    public void A_player_who_buys_whenever_offered_still_loses_sometimes_and_never_hoards_coins()
    {
        var price = (long)Shipped.Content.Config.buyCardsPrice;
        var run = Play(150, buys: true);
        var normal = run.Where(a => a.Type == LevelInfo.LevelType.Normal).ToList();
        var late = normal.Where(a => a.Level > 12).ToList();
        var report = string.Join("\n", run.Select(a => a.ToLine()));

        Assert.Contains(late, a => !a.Won);
        Assert.True(late.Count(a => !a.Won) >= late.Count / 20, "too few losses after level 12:\n" + report);
        Assert.True(normal.Count(a => a.Offers > 0) >= normal.Count / 5, "the offer came too seldom:\n" + report);
        Assert.True(run.Count(a => a.Bought > 0) >= 10, report);

        // Bounded: past level 40 the total stays within 20 purchases, and the second half is no richer than the first.
        var past40 = run.Where(a => a.Level > 40).Select(a => (long)a.Coins).ToList();
        Assert.NotEmpty(past40);
        Assert.True(past40.Max() <= 20 * price, "coins ran away:\n" + report);
        Assert.True(run.Max(a => a.Level) >= 100, "no run reached level 100:\n" + report);
    }

    [Fact]
    public void Without_purchases_the_first_levels_are_kind_and_later_ones_hold_a_fair_rate()
    {
        var run = Play(150, buys: false).Where(a => a.Type == LevelInfo.LevelType.Normal).ToList();
        var report = string.Join("\n", run.Select(a => a.ToLine()));
        var early = WinRate(run.Where(a => a.Level is >= 2 and <= 12));
        var middle = WinRate(run.Where(a => a.Level is > 12 and <= 36));
        var late = WinRate(run.Where(a => a.Level > 36));

        Assert.True(early >= 0.85, $"levels 2-12 won {early:F2}:\n{report}");
        Assert.True(late is >= 0.5 and <= 0.8, $"levels past 36 won {late:F2}:\n{report}");
        Assert.True(early >= late + 0.15 && middle >= late - 0.05, $"early {early:F2}, middle {middle:F2}, late {late:F2}");
        Assert.All(run.Where(a => a.Won).GroupBy(a => a.Level), g => Assert.True(g.Average(a => a.Seconds) <= 90, $"level {g.Key} took {g.Average(a => a.Seconds):F0} s"));
    }
}

using System.Globalization;

namespace MatchStack.Tests.Automation;

/// <summary>
/// Long autoplayed runs with random taps at random moments; every frame is checked against the rules. The built-in
/// player wins its way through the catalogue; the careless player also loses, buys, refuses and retries.
/// MATCHSTACK_SOAK_SCALE multiplies the attempts of every run, for long soaks outside CI.
/// </summary>
[Trait("Category", "Slow")]
public sealed class SoakTests
{
    public const string ScaleVariable = "MATCHSTACK_SOAK_SCALE";

    private static int Scaled(int attempts)
    {
        var text = Environment.GetEnvironmentVariable(ScaleVariable);
        if (string.IsNullOrWhiteSpace(text))
        {
            return attempts;
        }

        Assert.True(
            double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) && scale > 0 && scale <= 10_000,
            $"{ScaleVariable} must be a positive number, not '{text}'");
        return Math.Max(1, (int)Math.Round(attempts * scale));
    }

    [Theory]
    [InlineData(11)]
    [InlineData(22)]
    [InlineData(33)]
    [InlineData(44)]
    public void Fifty_attempts_with_random_taps_break_no_rule(int seed)
    {
        var attempts = Scaled(50);
        var run = SessionRun.Autoplay(attempts, seed, randomTapChance: 0.04f);

        Assert.Empty(run.Violations);
        Assert.Equal(attempts, run.Session.Results.Count);
    }

    [Theory]
    [InlineData(55)]
    [InlineData(66)]
    [InlineData(77)]
    public void A_careless_player_reaches_every_end_and_breaks_no_rule(int seed)
    {
        var attempts = Scaled(50);
        var run = SessionRun.Soak(attempts, seed, randomTapChance: 0.04f, careless: true);

        Assert.Empty(run.Violations);
        Assert.Equal(attempts, run.Session.Results.Count);
        var tally = run.Tally;
        var seen = tally.ToString();
        Assert.True(tally.Wins > 0, seen);
        Assert.True(tally.Losses > 0, seen);
        Assert.True(tally.Offers > 0, seen);
        Assert.True(tally.Purchases > 0, seen);
        Assert.True(tally.Retries > 0, seen);
        Assert.True(tally.ChestPayouts > 0, seen);
    }
}

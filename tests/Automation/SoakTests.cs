namespace MatchStack.Tests.Automation;

/// <summary>Long autoplayed runs with random taps at random moments; every frame is checked against the rules.</summary>
public sealed class SoakTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(22)]
    [InlineData(33)]
    [InlineData(44)]
    [InlineData(55)]
    [InlineData(66)]
    public void Fifty_attempts_with_random_taps_break_no_rule(int seed)
    {
        var run = SessionRun.Autoplay(attempts: 50, seed: seed, randomTapChance: 0.04f);

        Assert.Empty(run.Violations);
        Assert.Equal(50, run.Session.Results.Count);
    }
}

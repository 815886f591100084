/*
 * Fixes the contract of the seeded random source: its bounds, its behaviour on empty ranges and
 * its repeatability. Most tests use a RandomSource directly, and the last one reaches the
 * generator through a running host to show that the host's seed governs it.
 */
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;

namespace MatchStack.Tests.Engine;

public sealed class RngTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void Integer_ranges_exclude_the_upper_bound_and_reach_every_other_value(int min, int max)
    {
        var random = new RandomSource(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }

        // With at most four possible values, 2000 draws miss none in practice, and the fixed seed
        // makes the outcome repeatable. For -2 to 2 the values are -2, -1, 0 and 1, so the count
        // is 4.
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void An_empty_range_gives_its_lower_bound()
    {
        Assert.Equal(4, new RandomSource(1).Range(4, 4));
        // An upper bound below the lower one counts as empty too, rather than throwing or swapping
        // the two.
        Assert.Equal(4, new RandomSource(1).Range(4, 2));
    }

    [Fact]
    public void Value_stays_within_zero_and_one_and_both_ends_are_reachable()
    {
        var random = new RandomSource(3);
        for (var i = 0; i < 10000; i++)
        {
            Assert.InRange(random.Value, 0f, 1f);
        }

        // States whose next raw draw is the smallest (0) and the largest (uint.MaxValue) there is.
        var smallest = (0u, 0u, 0u, 0u);
        var largest = (0u, 0x831C71C7u, 0u, 0u);
        // The initializer runs after the constructor and replaces the seeded state, so the seed of
        // 1 has no influence here.
        Assert.Equal(0f, new RandomSource(1) { State = smallest }.Value);
        Assert.Equal(1f, new RandomSource(1) { State = largest }.Value);
        Assert.Equal(-2f, new RandomSource(1) { State = smallest }.Range(-2f, 5f));
        // Unlike the integer version, the float range includes its upper end: -2 + 7 × 1 = 5.
        Assert.Equal(5f, new RandomSource(1) { State = largest }.Range(-2f, 5f));
    }

    [Fact]
    public void The_same_seed_repeats_the_sequence_and_reseeding_restarts_it()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var first = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToArray();

        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
        var other = new RandomSource(43);
        Assert.NotEqual(first, Enumerable.Range(0, 20).Select(_ => other.Range(0, 1000)));
        // By now the generator is 20 draws in; seeding must discard that progress completely.
        a.Seed(42);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)));
    }

    [Fact]
    public void The_shared_generator_is_the_running_engines_and_follows_its_seed()
    {
        int[] Draw(int seed)
        {
            using var host = new HeadlessHost(seed: seed);
            // The array is filled before the host is disposed on return.
            return Enumerable.Range(0, 10).Select(_ => host.Runtime.Random.Range(0, 100)).ToArray();
        }

        Assert.Equal(Draw(9), Draw(9));
        Assert.NotEqual(Draw(9), Draw(10));
    }
}

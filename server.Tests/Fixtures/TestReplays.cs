using System.Collections.Concurrent;
using MatchStack.Automation;
using MatchStack.Engine.Storage;

namespace MatchStack.Server.Tests.Fixtures;

/// <summary>
/// Real replays, recorded by the game's own autoplayer: a seed's first attempts, in the order played (each starts
/// where the one before ended, as a player's outbox sends them). Made once per test run and shared.
/// </summary>
public static class TestReplays
{
    private static readonly ConcurrentDictionary<int, Lazy<IReadOnlyList<Replay>>> BySeed = new();

    /// <summary>The first <paramref name="count"/> attempts of a seed (at most 10).</summary>
    public static IReadOnlyList<string> Attempts(int seed, int count = 3) =>
        Recorded(seed).Take(count).Select(r => r.ToText()).ToList();

    public static IReadOnlyList<Replay> Recorded(int seed) =>
        BySeed.GetOrAdd(seed, s => new Lazy<IReadOnlyList<Replay>>(() => Record(s, 10))).Value;

    /// <summary>
    /// One save's attempts in order: a catalogue level, the day's scored daily attempt and a practice one of
    /// <paramref name="day"/>, then the next catalogue level.
    /// </summary>
    public static IReadOnlyList<Replay> WithDailyBetween(int seed, DateOnly day)
    {
        var store = new MemoryKeyValueStore();
        var replays = new List<Replay>();
        replays.AddRange(Record(seed, 1, store));
        replays.AddRange(Record(seed, 2, store, day));
        replays.AddRange(Record(seed, 1, store));
        return replays;
    }

    private static readonly ConcurrentDictionary<(int, DateOnly, PlayerPolicy, int), Lazy<IReadOnlyList<Replay>>> Dailies = new();

    /// <summary>
    /// A new save's attempts of one day's board, in order (the first is the day's scored one, the rest practice),
    /// played by the given kind of player. Made once per test run and shared.
    /// </summary>
    public static IReadOnlyList<Replay> Daily(int seed, DateOnly day, PlayerPolicy player = PlayerPolicy.Eager, int attempts = 1) =>
        Dailies.GetOrAdd((seed, day, player, attempts), k => new Lazy<IReadOnlyList<Replay>>(() => Record(k.Item1, k.Item4, daily: k.Item2, player: k.Item3))).Value;

    private static List<Replay> Record(int seed, int attempts, MemoryKeyValueStore? store = null, DateOnly? daily = null, PlayerPolicy player = PlayerPolicy.Eager)
    {
        var replays = new List<Replay>();

        var options = new SessionOptions { Headless = true, Autoplay = attempts, Seed = seed, CacheDir = null, DailyDate = daily, Player = player };
        using (var session = GameSession.Start(options, TextWriter.Null, store ?? new MemoryKeyValueStore()))
        {
            session.Recorder!.Recorded += replays.Add;
            session.Host.StepUntil(() => session.IsFinished, 2_000_000);
        }

        if (replays.Count != attempts)
        {
            throw new InvalidOperationException($"seed {seed} recorded {replays.Count} attempts of {attempts}");
        }

        return replays;
    }
}

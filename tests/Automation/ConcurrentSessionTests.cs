using MatchStack.Automation;
using MatchStack.Engine.Storage;

namespace MatchStack.Tests.Automation;

/// <summary>
/// Sessions side by side in one process, each on a thread of its own (as a server replays many attempts at once),
/// play exactly as they do one at a time.
/// </summary>
public sealed class ConcurrentSessionTests : IDisposable
{
    private static readonly int[] Seeds = [1, 2, 3, 4];

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "matchstack-tests", Guid.NewGuid().ToString("N"));

    public ConcurrentSessionTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Autoplay_sessions_at_once_print_and_trace_what_they_do_one_by_one()
    {
        var alone = Seeds.Select(seed => Autoplay(seed, "alone")).ToList();

        var together = AllAtOnce(Seeds, seed => Autoplay(seed, "together"));

        for (var i = 0; i < Seeds.Length; i++)
        {
            Assert.Equal(0, together[i].Code);
            Assert.Equal(alone[i].Output, together[i].Output);
            Assert.Equal(alone[i].Trace, together[i].Trace);
        }

        // Different seeds play differently: equal results are not a sign of every session printing the same.
        Assert.True(alone.Select(r => r.Output).Distinct().Count() > 1);
    }

    [Fact]
    public void Recorded_attempts_replayed_at_once_end_as_recorded()
    {
        var replays = new List<(string File, string Result)>();
        foreach (var seed in Seeds.Take(2))
        {
            var options = new SessionOptions { Headless = true, Autoplay = 2, Seed = seed, SaveDir = Path.Combine(_folder, "rec" + seed), CacheDir = Cache };
            using var session = GameSession.Start(options, new StringWriter(), new MemoryKeyValueStore());
            session.Recorder!.Recorded += r =>
            {
                var file = Path.Combine(_folder, $"seed{seed}-{replays.Count}.replay");
                File.WriteAllText(file, r.ToText());
                replays.Add((file, r.Result));
            };
            Assert.Equal(0, session.RunHeadless());
        }

        var played = AllAtOnce(Enumerable.Range(0, replays.Count), i => PlayBack(replays[i].File));

        for (var i = 0; i < replays.Count; i++)
        {
            Assert.Equal(0, played[i].Code);
            Assert.Equal(replays[i].Result, played[i].Output.Trim());
        }
    }

    // The tests share a cache of the generated art in the temp folder, never the player's.
    private static string Cache => Path.Combine(Path.GetTempPath(), "matchstack-tests", "cache");

    private (int Code, string Output, string Trace) Autoplay(int seed, string run)
    {
        var trace = Path.Combine(_folder, $"{run}-{seed}.trace");
        var options = new SessionOptions
        {
            Headless = true,
            Autoplay = 3,
            Seed = seed,
            SaveDir = Path.Combine(_folder, $"{run}-{seed}"),
            TracePath = trace,
            CacheDir = Cache,
        };
        var output = new StringWriter();
        int code;
        using (var session = GameSession.Start(options, output, new MemoryKeyValueStore()))
        {
            code = session.RunHeadless();
        }

        return (code, output.ToString(), File.ReadAllText(trace));
    }

    private static (int Code, string Output, string Trace) PlayBack(string file)
    {
        var output = new StringWriter();
        using var session = GameSession.Start(new SessionOptions { Headless = true, ReplayPath = file, CacheDir = Cache }, output);
        return (session.RunHeadless(), output.ToString(), "");
    }

    // Every run on a pooled thread of its own, all released at the same moment.
    private static List<T> AllAtOnce<T>(IEnumerable<int> keys, Func<int, T> run)
    {
        var list = keys.ToList();
        using var start = new Barrier(list.Count);
        var tasks = list.Select(key => Task.Run(() =>
        {
            start.SignalAndWait();
            return run(key);
        })).ToArray();
        Task.WaitAll(tasks);
        return tasks.Select(t => t.Result).ToList();
    }
}

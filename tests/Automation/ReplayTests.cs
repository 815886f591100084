/*
 * Plays whole sessions without a window, collects the replays their recorder hands out, and checks
 * that each one, written to a file and run again through PlayBack, prints the same result line
 * and, where traces are kept, gives the same events. Other cases spoil a replay's text, or put an
 * odd file in its place, and expect a refusal that says why. The soak case checks that a broken
 * rule leaves a replay behind. All files go into a temp folder made in the constructor and deleted
 * in Dispose.
 */
using System.Text.Json;
using MatchStack.Automation;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Storage;
using MatchStack.Game;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Automation;

/// <summary>A recorded attempt plays back to the same result line and the same trace.</summary>
[Trait("Category", "Slow")]
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives every case a folder of its
    /// own and no case finds another's saves, traces or replays.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "matchstack-tests", Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// With fixed frames a playback that ignored the recorded durations could still match, so the
    /// second case varies them.
    /// </summary>
    public static TheoryData<string, int, float, bool> Runs => new()
    {
        // name, seed, chance of a random tap per frame, window-like frame durations
        { "autoplay with random taps", 21, 0.04f, false },
        { "frames of varying length, hitches and pauses", 8, 0.02f, true },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Every_recorded_attempt_replays_to_the_same_line_and_trace(string _, int seed, float tapChance, bool varyFrames)
    {
        var trace = Path.Combine(_folder, "original.trace");
        var replays = new List<Replay>();
        var output = new StringWriter();
        var options = new SessionOptions { Headless = true, Autoplay = 6, Seed = seed, SaveDir = Path.Combine(_folder, "save"), TracePath = trace };
        using (var session = GameSession.Start(options, output, new MemoryKeyValueStore()))
        {
            // Subscribed before the first frame is run here. The list has to keep the order of
            // play, because replays[i] is paired with output line i further down.
            session.Recorder!.Recorded += replays.Add;
            using var monitor = new SoakMonitor(session, seed, tapChance);
            // Seeded, so the varying frame lengths are the same each time the test runs and a
            // failure can be repeated.
            var frames = new RandomSource(seed);
            WatchedBy(session, monitor);
            // The cap keeps a session that never finishes from hanging the test; attempts it did
            // not get to then show up in the replay count below.
            while (!session.IsFinished && session.Runtime.Clock.FrameCount < 500_000)
            {
                session.Host.RunFrame(varyFrames ? WindowLikeFrame(frames) : session.Host.FrameSeconds);
            }

            Assert.Empty(monitor.Violations);
        }

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(6, replays.Count);
        // Read only after the using block has disposed the session that was writing the trace.
        var original = File.ReadAllLines(trace);
        for (var i = 0; i < replays.Count; i++)
        {
            Assert.Equal(lines[i], replays[i].Result);
            var file = Path.Combine(_folder, $"attempt{i}.replay");
            File.WriteAllText(file, replays[i].ToText());
            var replayTrace = Path.Combine(_folder, $"attempt{i}.trace");
            var (code, printed) = PlayBack(file, replayTrace);

            // Both traces are cut at the same recorded frame number, so the playback has to load
            // the level on exactly that frame, not merely play the same events later on.
            var expected = Attempt(original, replays[i].Frame);
            // A playback that never reached a result is taken up to its last line, so the message
            // below can still show where it went astray.
            var actual = Attempt(File.ReadAllLines(replayTrace), replays[i].Frame, allowUnfinished: true);
            // The count of equal leading pairs is the index of the first difference: A B C against
            // A B D gives 2, and the message shows C / D. If one side is only the start of the
            // other, the count is the shorter length.
            var diverged = expected.Zip(actual).TakeWhile(p => p.First == p.Second).Count();
            // The message is built even when the check passes, and then diverged equals the number
            // of events. ElementAtOrDefault gives null for that index, and for -1 when the very
            // first event differs, where a plain index would throw.
            Assert.True(code == 0 && expected.SequenceEqual(actual), $"attempt {i} ({lines[i]}) diverged after {diverged} events: {expected.ElementAtOrDefault(diverged)} / {actual.ElementAtOrDefault(diverged)} (previous {expected.ElementAtOrDefault(diverged - 1)})");
            Assert.Equal(lines[i], printed.Trim());
        }
    }

    [Fact]
    public void A_soak_that_finds_a_broken_rule_writes_a_replay_of_that_attempt()
    {
        var options = new SessionOptions { Headless = true, Autoplay = 2, Seed = 3, SaveDir = Path.Combine(_folder, "save") };
        using var session = GameSession.Start(options, new StringWriter(), new MemoryKeyValueStore());
        using var monitor = new SoakMonitor(session, 3, 0f) { ReplayFolder = Path.Combine(_folder, "failures") };
        var frame = 0;
        // Replaces the session's own hook, so it has to call session.AfterFrame itself. The error
        // is logged between that call and the monitor's, which lets the monitor see it in the same
        // frame.
        session.Host.AfterFrame = () =>
        {
            session.AfterFrame();
            // The old value is compared, so this holds once, on the 201st frame. The 99 frames
            // that follow must not add a second violation.
            if (frame++ == 200)
            {
                Log.Error("a rule broke here");
            }

            monitor.AfterFrame();
        };
        session.Host.Step(300);

        var violation = Assert.Single(monitor.Violations);
        var path = Assert.Single(Directory.GetFiles(Path.Combine(_folder, "failures")));
        // The violation carries the option and the path, so whoever reads it can start the replay
        // straight from the message.
        Assert.Contains("--replay " + path, violation, StringComparison.Ordinal);

        // It plays up to where the soak stopped it.
        var (code, _) = PlayBack(path, null);
        // Neither 0 nor ReplayRefused: the file is accepted and played, but the attempt was cut
        // off and does not end as a finished one would.
        Assert.Equal(GameSession.ReplayDiffered, code);
    }

    // The monitor looks at the game before and after each of the session's own steps.
    private static void WatchedBy(GameSession session, SoakMonitor monitor)
    {
        // Assigning a hook drops the one set before it, so both lambdas must pass the call on to
        // the session, and this has to be done before the first frame.
        session.Host.BeforeFrame = () =>
        {
            monitor.BeforeFrame();
            session.BeforeFrame();
        };
        session.Host.AfterFrame = () =>
        {
            session.AfterFrame();
            monitor.AfterFrame();
        };
    }

    /// <summary>
    /// Each function changes one thing in a good replay's text, and the last column is a piece of
    /// the expected reason. The searched words must match what ToText writes: if they don't,
    /// Replace changes nothing and the case fails for want of its refusal. Replacing "Normal" alone
    /// alters the level line and the result line together, so the two still agree and only the
    /// catalogue objects.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> Refused => new()
    {
        { "not a replay", _ => "hello", "not a MatchStack replay" },
        { "cut short", t => t.Replace("end\n", string.Empty, StringComparison.Ordinal), "cut short" },
        { "another build of the game", t => t.Replace("game " + BuildVersions.Game, "game 0123456789abcdef", StringComparison.Ordinal), "another version of the game" },
        { "other content", t => t.Replace("content " + BuildVersions.Content, "content 0123456789abcdef", StringComparison.Ordinal), "another version of the content" },
        { "a level below 1", t => t.Replace("level 1 Normal", "level -1 Normal", StringComparison.Ordinal), "level -1 is no level" },
        { "a kind of level by number", t => t.Replace("level 1 Normal", "level 1 7", StringComparison.Ordinal), "'7' is no kind of level" },
        { "a level its progress does not play", t => t.Replace("level 1 Normal", "level 4 Normal", StringComparison.Ordinal), "its recorded progress plays level 1" },
        { "a result of another level", t => t.Replace("result level=1 ", "result level=2 ", StringComparison.Ordinal), "not that of level 1 Normal" },
        { "a kind the catalogue does not give the level", t => t.Replace("Normal", "Bonus", StringComparison.Ordinal), "the catalogue makes it a Normal level" },
        { "a level played again that its progress has not won", t => t.Replace("level 1 Normal\n", "level 1 Normal\nagain 1\n", StringComparison.Ordinal), "its recorded progress has not won it" },
        { "a level played again below 1", t => t.Replace("level 1 Normal\n", "level 1 Normal\nagain 0\n", StringComparison.Ordinal), "level 0 is no level" },
        { "more frames than a replay may hold", t => t.Replace("d 1 ", "d " + (Replay.MaxFrames + 1) + " ", StringComparison.Ordinal), "more than the 1000000 frames" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_replay_that_cannot_be_played_as_recorded_says_why_and_plays_nothing(string _, Func<string, string> spoil, string reason)
    {
        // Everything here agrees with the running build and with itself, so the spoilt part is the
        // only cause for refusal. The result must name level 1 and Normal like the level line, but
        // its coins and taps are free, as nothing gets played.
        var replay = new Replay
        {
            GameVersion = BuildVersions.Game,
            ContentVersion = BuildVersions.Content,
            Screen = (1080, 1920),
            Level = 1,
            Result = "level=1 type=Normal result=won coins=310 taps=17 seconds=13.20 offers=0 bought=0 left=0",
        };
        // One duration is written with its count as "d 1 ", which the last case above raises to
        // 1000001, one past the limit.
        replay.Durations.Add(1.0 / 60.0);
        var file = Path.Combine(_folder, "spoilt.replay");
        File.WriteAllText(file, spoil(replay.ToText()));
        var errors = new StringWriter();
        // PlayBack passes no error writer, so the reason is read from Console.Error. That is
        // shared by the whole process and must be put back even when an assertion throws, or later
        // tests would write into this buffer.
        var before = Console.Error;
        Console.SetError(errors);
        try
        {
            var (code, printed) = PlayBack(file, null);
            Assert.Equal(GameSession.ReplayRefused, code);
            Assert.Empty(printed);
        }
        finally
        {
            Console.SetError(before);
        }

        Assert.Contains(reason, errors.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(OddFile.Kinds), MemberType = typeof(OddFile))]
    public void A_pipe_a_device_or_a_giant_given_as_a_replay_is_refused_at_once(string kind)
    {
        var file = Path.Combine(_folder, "odd.replay");
        // When the odd file could not be made there is nothing to check, and the case passes
        // without an assertion.
        if (!OddFile.Make(kind, file))
        {
            return;
        }

        var errors = new StringWriter();
        var before = Console.Error;
        Console.SetError(errors);
        try
        {
            Assert.Equal(GameSession.ReplayRefused, OddFile.Within(() => PlayBack(file, null).Code));
        }
        finally
        {
            Console.SetError(before);
        }

        Assert.Contains("cannot be read", Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }

    // A window's frames: mostly near 60 per second, some faster, now and then a long hitch.
    private static double WindowLikeFrame(RandomSource random)
    {
        // One roll picks the band and a second draw the length: 0.01 gives a hitch of 0.2 to 0.6
        // seconds, 0.1 a fast frame of 6 to 12 ms, and 0.5 an ordinary one of 15 to 20 ms.
        var roll = random.Value;
        return roll < 0.02f ? random.Range(0.2f, 0.6f) : roll < 0.3f ? random.Range(0.006f, 0.012f) : random.Range(0.015f, 0.02f);
    }

    [Fact]
    public void A_won_level_played_again_is_recorded_as_such_and_replays_to_its_line()
    {
        var store = new MemoryKeyValueStore();
        // Five finished levels put level 3 among those already won, which a replay marked "again"
        // requires.
        store.SetInt(GameData.LevelsFinishedKey, 5);
        store.SetInt(GameData.BonusLevelsFinishedKey, 1);
        var replays = new List<Replay>();
        var output = new StringWriter();
        var options = new SessionOptions { Headless = true, Autoplay = 1, Seed = 4, SaveDir = Path.Combine(_folder, "save") };
        using (var session = GameSession.Start(options, output, store))
        {
            session.Recorder!.Recorded += replays.Add;
            // Has to come before RunHeadless, so that the single autoplay attempt is the revisit
            // and not the next level in the progress.
            RevisitPlay.Of(session.Runtime).Open(3);
            Assert.Equal(0, session.RunHeadless());
        }

        var line = output.ToString().Trim();
        Assert.StartsWith("level=3 type=Normal result=won ", line, StringComparison.Ordinal);
        // Winning a level again must leave both counters as they were set up.
        Assert.Equal((5, 1), (store.GetInt(GameData.LevelsFinishedKey, 0), store.GetInt(GameData.BonusLevelsFinishedKey, 0)));
        var replay = Assert.Single(replays);
        Assert.Equal(3, replay.Again);
        var file = Path.Combine(_folder, "again.replay");
        File.WriteAllText(file, replay.ToText());
        Assert.Contains("\nagain 3\n", File.ReadAllText(file), StringComparison.Ordinal);

        // The playback is not handed the store filled above, so the progress that makes level 3 a
        // won level must come from the replay itself.
        var (code, printed) = PlayBack(file, null);
        Assert.Equal((0, line), (code, printed.Trim()));
    }

    /// <summary>
    /// The text is taken before the session is disposed, and the session is disposed before the
    /// caller gets the result, so a caller can then read the trace file.
    /// </summary>
    private static (int Code, string Printed) PlayBack(string file, string? trace)
    {
        var output = new StringWriter();
        var options = new SessionOptions { Headless = true, ReplayPath = file, TracePath = trace };
        using var session = GameSession.Start(options, output);
        var code = session.RunHeadless();
        return (code, output.ToString());
    }

    // The trace of one attempt: from its level scene's load to its result.
    private static List<string> Attempt(string[] trace, long loadFrame, bool allowUnfinished = false)
    {
        var from = Array.FindIndex(trace, l => IsLevelLoad(l, loadFrame));
        Assert.True(from >= 0, $"no level load at frame {loadFrame}");
        // The search starts at the level load, so the result of an earlier attempt is not taken
        // for this one.
        var to = Array.FindIndex(trace, from, l => l.Contains("\"type\":\"result\"", StringComparison.Ordinal));
        if (to < 0 && allowUnfinished)
        {
            to = trace.Length - 1;
        }

        // The end of a range is left out, so 1 is added to keep the result line: from 4 to 9 gives
        // six lines.
        return trace[from..(to + 1)].ToList();
    }

    private static bool IsLevelLoad(string line, long frame)
    {
        // Each trace line is a JSON object of its own. The type is tested first because
        // GetProperty throws on an absent name, so only scene events need to have a "name".
        using var doc = JsonDocument.Parse(line);
        var e = doc.RootElement;
        return e.GetProperty("type").GetString() == "scene" && e.GetProperty("name").GetString() == "Level" && e.GetProperty("frame").GetInt64() == frame;
    }
}

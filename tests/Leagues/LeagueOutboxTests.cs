using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Networking;
using MatchStack.Engine.Storage;
using MatchStack.Leagues;
using MatchStack.Tests.Fixtures;
using static MatchStack.Tests.Leagues.LeagueTestKit;

namespace MatchStack.Tests.Leagues;

/// <summary>The outbox on the disk: each attempt once, kept across a restart, and a damaged file read for what it still holds.</summary>
public sealed class LeagueOutboxTests
{
    [Fact]
    public void An_attempt_is_queued_once_and_a_restart_finds_every_entry_as_it_was()
    {
        using var folder = new TempFolder();
        var outbox = LeagueOutbox.Open(folder.Path, flushToDisk: false);
        Assert.True(outbox.Add(ReplayOf(1), 1, won: true));
        Assert.True(outbox.Add(ReplayOf(2), 2, won: false));
        Assert.False(outbox.Add(ReplayOf(1), 1, won: true));
        outbox.MarkSent(LeagueOutbox.KeyOf(ReplayOf(1)), "a17");

        var again = LeagueOutbox.Open(folder.Path, flushToDisk: false);
        var entries = again.Snapshot();
        Assert.Equal([(1, true, OutboxState.Sent, "a17"), (2, false, OutboxState.Queued, null)],
            entries.Select(e => (e.Level, e.Won, e.State, e.AttemptId)).ToArray());
        Assert.Equal(ReplayOf(2), again.NextQueued()!.Replay);
        Assert.False(File.Exists(LeagueOutbox.FileName + ".tmp"));
    }

    public static TheoryData<string, Func<string, string>> Damage() => new()
    {
        { "cut off in the middle of the last line", text => text[..(text.LastIndexOf("\"replay\"", StringComparison.Ordinal) + 12)] },
        { "a line of garbage between two entries", text => text.Insert(text.IndexOf('\n', text.IndexOf('\n') + 1) + 1, "\u0000\u0001not json at all\n") },
        { "a replay edited after it was queued", text => text.Replace("level 2 Normal", "level 9 Normal", StringComparison.Ordinal) },
        { "an entry marked sent without an attempt id", text => ReplaceFirst(text, "\"state\":\"queued\"", "\"state\":\"sent\"") },
        { "no header line and a wrong field type", text => text[(text.IndexOf('\n') + 1)..].Replace("\"won\":true", "\"won\":\"yes\"", StringComparison.Ordinal) },
    };

    private static string ReplaceFirst(string text, string what, string with)
    {
        var at = text.IndexOf(what, StringComparison.Ordinal);
        return text[..at] + with + text[(at + what.Length)..];
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_torn_or_edited_outbox_keeps_its_sound_entries_sets_the_file_aside_and_warns(string what, Func<string, string> damage)
    {
        using var folder = new TempFolder();
        var outbox = LeagueOutbox.Open(folder.Path, flushToDisk: false);
        outbox.Add(ReplayOf(1), 1, won: false);
        outbox.Add(ReplayOf(2), 2, won: true);
        var path = Path.Combine(folder.Path, LeagueOutbox.FileName);
        File.WriteAllText(path, damage(File.ReadAllText(path)));

        using var log = Log.Capture();
        var read = LeagueOutbox.Open(folder.Path, flushToDisk: false);

        var kept = read.Snapshot();
        Assert.True(kept.Count >= 1, what);
        Assert.All(kept, e => Assert.Equal(LeagueOutbox.KeyOf(e.Replay), e.Key));
        Assert.Contains(kept, e => e.Level == 1 || e.Level == 2);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("league outbox", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(folder.Path, LeagueOutbox.FileName + ".damaged-*"));

        // What was kept was written back whole: the next start reads it without a word.
        using var quiet = Log.Capture();
        Assert.Equal(kept, LeagueOutbox.Open(folder.Path, flushToDisk: false).Snapshot());
        Assert.Empty(quiet.Entries);
    }

    [Fact]
    public void A_folder_in_the_outbox_s_place_is_reported_and_play_goes_on_in_memory()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(Path.Combine(folder.Path, LeagueOutbox.FileName));
        using var log = Log.Capture();

        var outbox = LeagueOutbox.Open(folder.Path, flushToDisk: false);
        Assert.True(outbox.Add(ReplayOf(1), 1, won: true));
        Assert.True(outbox.Add(ReplayOf(2), 2, won: true));

        Assert.Equal(2, outbox.QueuedCount);
        Assert.Single(log.Entries, e => e.Message.Contains("could not be", StringComparison.Ordinal));
    }

    [Fact]
    public void An_outbox_that_is_there_but_cannot_be_read_is_never_written_over()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, LeagueOutbox.FileName);
        if (!SpecialFiles.TryMakePipe(path))
        {
            return;
        }

        using var log = Log.Capture();
        var outbox = LeagueOutbox.Open(folder.Path, flushToDisk: false);
        Assert.True(outbox.Add(ReplayOf(1), 1, won: true));

        Assert.Equal(1, outbox.QueuedCount);
        Assert.Single(log.Entries, e => e.Message.Contains("left as it is", StringComparison.Ordinal));

        // Still the pipe it was: nothing was renamed over it.
        Assert.Throws<FileRefusedException>(() => BoundedFile.ReadAllText(path, 1024));
        Assert.False(File.Exists(path + ".tmp"));
    }

    // Where the game dies while sending one attempt: before the post leaves, after the server took it but before
    // the outbox marked it, and after the mark. Each time the game starts again from what is on the disk.
    public enum KillPoint
    {
        BeforePost,
        AfterServerTookIt,
        AfterMark,
    }

    [Theory]
    [InlineData(KillPoint.BeforePost)]
    [InlineData(KillPoint.AfterServerTookIt)]
    [InlineData(KillPoint.AfterMark)]
    public void A_kill_while_sending_loses_no_attempt_and_the_server_counts_it_once(KillPoint at)
    {
        using var folder = new TempFolder();
        var server = new FakeLeagueServer();
        var time = new ManualTime();
        var first = Open(folder.Path, server, time);
        RunUntilIdle(first, time);
        first.Enqueue(ReplayOf(4), 4, won: true);
        var key = LeagueOutbox.KeyOf(ReplayOf(4));

        var killed = false;
        void KillOnce(NetRequest r, KillPoint here)
        {
            if (at == here && r.Url.AbsolutePath == "/attempts" && !killed)
            {
                killed = true;
                throw new GameKilled();
            }
        }

        server.Before = r =>
        {
            KillOnce(r, KillPoint.BeforePost);
            return null;
        };
        server.After = (r, _) => KillOnce(r, KillPoint.AfterServerTookIt);
        try
        {
            RunUntilIdle(first, time);
            Assert.Equal(KillPoint.AfterMark, at);
        }
        catch (GameKilled)
        {
        }

        // Nothing of the first run's memory survives: the second reads the folder.
        var second = Open(folder.Path, server, time);
        RunUntilIdle(second, time);

        Assert.Equal(1, server.Accepted[key]);
        Assert.Single(server.Accepted);
        Assert.Equal(0, second.Outbox.Count);
        Assert.Equal(string.Empty, second.Status.LastError);
    }

    [Fact]
    public void Killed_again_and_again_at_every_step_of_a_run_the_game_loses_nothing_and_counts_nothing_twice()
    {
        using var folder = new TempFolder();
        var server = new FakeLeagueServer { VerifiesAtOnce = false };
        var time = new ManualTime();
        var played = Enumerable.Range(1, 12).ToList();

        // Every third post of an attempt dies on the way back, every fifth before it is handled, and every
        // seventh question about one; the game restarts each time. (Registration is left alone: a kill there
        // before the token is saved would cost the name, which only the server could give back.)
        var requests = 0;
        server.Before = r =>
        {
            if (r.Url.AbsolutePath != "/players" && (++requests % 5 == 0 || (requests % 7 == 0 && r.Method == "GET")))
            {
                throw new GameKilled();
            }

            return null;
        };
        server.After = (r, _) =>
        {
            if (r.Url.AbsolutePath == "/attempts" && requests % 3 == 0)
            {
                throw new GameKilled();
            }
        };

        var restarts = 0;
        var next = 0;
        while (restarts < 100)
        {
            var game = Open(folder.Path, server, time);
            try
            {
                for (; next < played.Count; next++)
                {
                    game.Enqueue(ReplayOf(played[next]), played[next], won: true);
                    Step(game);
                }

                for (var step = 0; step < 50 && game.Outbox.QueuedCount > 0; step++)
                {
                    time.Now += Step(game) ?? TimeSpan.Zero;
                }

                if (game.Outbox.QueuedCount == 0)
                {
                    break;
                }
            }
            catch (GameKilled)
            {
                restarts++;
            }
        }

        Assert.InRange(restarts, 3, 99);
        Assert.Equal(played.Select(l => LeagueOutbox.KeyOf(ReplayOf(l))).Order(), server.Accepted.Keys.Order());
        Assert.All(server.Accepted.Values, n => Assert.Equal(1, n));
    }

    private sealed class GameKilled() : Exception("the game was killed");
}

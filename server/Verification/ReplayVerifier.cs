using System.Collections.Concurrent;
using System.Diagnostics;
using MatchStack.Automation;
using MatchStack.Content;
using MatchStack.Game;

namespace MatchStack.Server.Verification;

/// <summary>
/// Plays a replay again headless with the game's own code and content and says what the run did. Nothing the replay
/// claims is taken: its result line is only compared with what the run printed.
/// </summary>
public sealed class ReplayVerifier
{
    // The art, sounds and templates are built once per verification running at a time and reused (play never changes
    // them); a build is never shared by two replays at once.
    private static readonly ConcurrentBag<InstalledContent> Built = new();

    private readonly int _maxFrames;
    private readonly TimeSpan _maxWallTime;

    public ReplayVerifier(int maxFrames, TimeSpan maxWallTime)
    {
        _maxFrames = maxFrames;
        _maxWallTime = maxWallTime;
    }

    /// <summary>The game build replays must have been recorded with.</summary>
    public static string GameVersion => BuildVersions.Game;

    /// <summary>The content replays must have been recorded with.</summary>
    public static string ContentVersion => BuildVersions.Content;

    public VerificationResult Verify(Replay replay, CancellationToken cancel = default)
    {
        if (replay.GameVersion != GameVersion || replay.ContentVersion != ContentVersion)
        {
            return VerificationResult.Rejected($"recorded with game {replay.GameVersion}, content {replay.ContentVersion}; this server verifies game {GameVersion}, content {ContentVersion}");
        }

        if (replay.Durations.Count > _maxFrames)
        {
            return VerificationResult.Rejected($"the replay runs {replay.Durations.Count} frames; the limit is {_maxFrames}");
        }

        var content = Built.TryTake(out var built) ? built : SessionContent.Build(null, (string?)null);
        try
        {
            return Play(replay, content, cancel);
        }
        catch (Exception ex) when (ex is not OperationCanceledException and not OutOfMemoryException)
        {
            // The game's own code failed on this input: a refusal, never a crashed server.
            return VerificationResult.Rejected($"the replay could not be played ({ex.GetType().Name})");
        }
        finally
        {
            Built.Add(content);
        }
    }

    // Each replay gets an engine of its own, so verifications run side by side on as many threads as the caller uses.
    private VerificationResult Play(Replay replay, InstalledContent content, CancellationToken cancel)
    {
        var options = new MatchStack.Automation.SessionOptions { Headless = true, Seed = 1, CacheDir = null, PreparedContent = content, SettleHeap = false };
        using var session = GameSession.StartReplay(options, replay, TextWriter.Null);
        var stars = 0;
        void OnStars(int s) => stars = s;
        var signals = GameSignals.Of(session.Runtime);
        signals.StarsEarned += OnStars;
        try
        {
            var clock = Stopwatch.StartNew();
            var frames = 0;
            while (!session.IsFinished)
            {
                if (frames >= _maxFrames)
                {
                    return VerificationResult.Rejected($"the attempt did not end within {_maxFrames} frames");
                }

                if (clock.Elapsed > _maxWallTime || cancel.IsCancellationRequested)
                {
                    return VerificationResult.Rejected($"the attempt did not end within {_maxWallTime.TotalSeconds:0.#} s of verification");
                }

                session.Host.Step();
                frames++;
            }

            if (session.Results.Count == 0)
            {
                return VerificationResult.Rejected(session.ExitCode == GameSession.ReplayDiffered
                    ? "the replay ran out of recorded frames before its attempt ended"
                    : "the replay does not play to a finished attempt");
            }

            var result = session.Results[0];
            var line = result.ToLine();
            if (line != replay.Result)
            {
                return VerificationResult.Rejected($"the replay ends otherwise than it claims (claims \"{replay.Result}\", played \"{line}\")");
            }

            var end = new SortedDictionary<string, int>(StringComparer.Ordinal);
            foreach (var key in GameData.StoredKeys)
            {
                if (session.Runtime.Store.HasKey(key))
                {
                    end[key] = session.Runtime.Store.GetInt(key, 0);
                }
            }

            return VerificationResult.Verified(new VerifiedRun(result.Level, result.Type.ToString(), result.Won, result.Won ? stars : 0, line, frames, end, replay.Daily, result.Left));
        }
        finally
        {
            signals.StarsEarned -= OnStars;
        }
    }
}

/// <summary>
/// What a verified run did: its level, whether it won, the stars it earned, the progress it ended with, for a daily
/// board its date, and the deck cards it had left at the end.
/// </summary>
public sealed record VerifiedRun(int Level, string Type, bool Won, int Stars, string Line, int Frames, SortedDictionary<string, int> EndStore, DateOnly? Daily = null, int CardsLeft = 0);

/// <summary>A run that verified, or the reason it did not.</summary>
public sealed record VerificationResult(VerifiedRun? Run, string? Reason)
{
    public static VerificationResult Verified(VerifiedRun run) => new(run, null);

    public static VerificationResult Rejected(string reason) => new(null, reason);
}

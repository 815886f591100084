/*
 * Starts sessions on an empty content folder, which is enough to produce content errors, and
 * checks how they end. Headless runs must return the ContentBroken code almost immediately. A
 * window run must stay open yet already carry that same code. Saves go to a memory store and the
 * log is captured for the length of each test.
 */
using MatchStack.Automation;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Storage;

namespace MatchStack.Tests.Automation;

/// <summary>Broken content fails every automated run at once, whatever the mode.</summary>
public sealed class ContentErrorExitTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own folder, made in
    /// the constructor and removed in Dispose.
    /// </summary>
    private readonly string _empty = Path.Combine(Path.GetTempPath(), "matchstack-tests", Guid.NewGuid().ToString("N"));

    public ContentErrorExitTests() => Directory.CreateDirectory(_empty);

    public void Dispose() => Directory.Delete(_empty, recursive: true);

    /// <summary>
    /// The four combinations of a frame limit and an autoplay count, each set or absent.
    /// </summary>
    public static TheoryData<int?, int?> Modes => new()
    {
        { null, null },
        { 120, null },
        { null, 5 },
        { 120, 5 },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Headless_runs_with_content_errors_end_at_once_with_a_failing_code(int? frames, int? autoplay)
    {
        var options = new SessionOptions { Headless = true, Frames = frames, Autoplay = autoplay, Seed = 1, ContentFolder = _empty };
        using var log = Log.Capture();
        using var session = GameSession.Start(options, new StringWriter(), new MemoryKeyValueStore());

        Assert.NotEmpty(session.ContentErrors);
        Assert.Equal(GameSession.ContentBroken, session.RunHeadless());
        // Even with 120 frames or 5 attempts requested, the run may not get past its first frame.
        Assert.True(session.Runtime.Clock.FrameCount <= 1);
    }

    [Fact]
    public void A_window_run_keeps_showing_the_errors_but_still_fails()
    {
        var options = new SessionOptions { Headless = false, Seed = 1, ContentFolder = _empty, SaveDir = _empty };
        using var log = Log.Capture();
        using var session = GameSession.Start(options, new StringWriter(), new MemoryKeyValueStore());

        // A window's session prepares its content beside the opening window; the errors are known once it is done.
        while (session.Prepare(TimeSpan.FromSeconds(1)) is not null)
        {
        }

        Assert.NotEmpty(session.ContentErrors);
        // Not finished although the exit code is already ContentBroken: the window stays up to
        // show the errors.
        Assert.False(session.IsFinished);
        Assert.Equal(GameSession.ContentBroken, session.ExitCode);
    }
}

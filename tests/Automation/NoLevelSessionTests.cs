/*
 * Starts a headless session whose level scene offers nothing to play and checks that it ends early
 * with an error, no results and its own exit code. Both ways of bounding a run are tried, since
 * neither an attempt count nor a frame count may keep it going.
 */
using MatchStack.Automation;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Storage;
using MatchStack.Game;
using MatchStack.Level;

namespace MatchStack.Tests.Automation;

public sealed class NoLevelSessionTests
{
    [Theory]
    [InlineData(5, null)]    // autoplay
    [InlineData(null, 600)]  // a plain headless run of so many frames
    public void A_headless_run_with_no_level_to_play_stops_at_once_with_an_error_and_its_exit_code(int? autoplay, int? frames)
    {
        var output = new StringWriter();
        var options = new SessionOptions { Headless = true, Autoplay = autoplay, Frames = frames, Seed = 1, SaveDir = Path.Combine(Path.GetTempPath(), "ms-nolevel-" + Guid.NewGuid().ToString("N")) };
        using var session = GameSession.Start(options, output, new MemoryKeyValueStore());
        using var log = Log.Capture();

        // A catalogue with nothing for the stored counters, as a hand-made content folder could give.
        session.Runtime.RegisterScene("Level", () =>
        {
            var go = new GameObject("GameManager", rect: true);
            var manager = go.AddComponent<GameManager>();
            // The manager gets the points it needs in the scene, but no levels.
            manager.cardDeckPoint = manager.phasePoint = manager.rewardTextPoint = go.RectTransform!;
        });
        var code = session.RunHeadless();

        Assert.Equal(GameSession.NoLevelExitCode, code);
        // Guards the constant itself: a zero would tell a calling script that all went well.
        Assert.NotEqual(0, code);
        // Far below the 600 frames one case asks for, so running out of frames cannot pass as
        // stopping.
        Assert.True(session.Runtime.Clock.FrameCount < 10, "stopped after " + session.Runtime.Clock.FrameCount + " frames");
        Assert.Contains(log.Errors, e => e.StartsWith(GameManager.NoLevelTitle, StringComparison.Ordinal));
        Assert.Empty(session.Results);
        Directory.Delete(options.SaveDir, recursive: true);
    }
}

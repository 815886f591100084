/*
 * Checks leaving a level and setting the time scale on a headless host. Leaving resets the time at
 * once, while the scene change waits for the next step. The physics step is expected to follow the
 * time scale in both tests.
 */
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;
using MatchStack.Game;

namespace MatchStack.Tests.Game;

public sealed class GameCanvasTests
{
    [Fact]
    public void Back_restores_normal_time_even_while_paused_and_loads_the_level_selection()
    {
        using var host = new HeadlessHost();
        GameCanvas? gameCanvas = null;
        Canvas? canvas = null;
        host.Runtime.RegisterScene("Level", () =>
        {
            // This runs only when the scene is loaded, so both captured variables stay null until
            // LoadSceneNow below.
            var go = new GameObject("Canvas", rect: true);
            canvas = go.AddComponent<Canvas>();
            gameCanvas = go.AddComponent<GameCanvas>();
        });
        host.Runtime.RegisterScene("LevelSelection", () => new GameObject("Selection"));
        host.Runtime.LoadSceneNow("Level");
        Assert.Same(canvas, GameCanvas.Of(host.Runtime));

        // Pausing first makes the later check for a scale of 1 depend on LeaveLevel restoring it.
        TimeManager.SetTimeScale(host.Runtime.TimeView, 0f);
        MatchStack.Screens.GiveUpPrompt.LeaveLevel(host.Runtime);

        Assert.Equal(1f, host.Runtime.TimeView.TimeScale);
        Assert.Equal(0.02f, host.Runtime.TimeView.FixedDeltaTime, 6);
        host.Step();
        Assert.Equal("LevelSelection", host.Runtime.ActiveScene.Name);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.02f)]
    [InlineData(0.5f, 0.01f)]
    public void The_time_scale_and_the_physics_step_change_together(float scale, float step)
    {
        using var host = new HeadlessHost();

        TimeManager.SetTimeScale(host.Runtime.TimeView, scale);

        Assert.Equal(scale, host.Runtime.TimeView.TimeScale);
        // The physics step is 0.02 times the scale, so a scale of 0.5 gives 0.01 and a pause gives
        // 0.
        Assert.Equal(step, host.Runtime.TimeView.FixedDeltaTime, 6);
    }
}

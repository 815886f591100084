/*
 * Loads a level scene on a headless host and checks the state a GameManager leaves behind once the
 * load returns. LoadLevelScene builds the scene for both tests. Each test sets its starting state,
 * such as the time scale or the saved counter, before that call, because the level is chosen
 * during the load. One test covers a level being found, the other the message and the quit button
 * shown when there is none.
 */
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;

namespace MatchStack.Tests.Game;

public sealed class GameManagerCreationTests
{
    private static GameManager LoadLevelScene(HeadlessHost host, GameLevelsData levels)
    {
        GameManager? manager = null;
        // The builder runs inside LoadSceneNow, which is what fills manager before the return; the
        // null-forgiving mark there relies on it.
        host.Runtime.RegisterScene("Level", () =>
        {
            var go = new GameObject("GameManager", rect: true);
            manager = go.AddComponent<GameManager>();
            manager.levels = levels;
            manager.cardDeckPoint = go.RectTransform!;
            manager.phasePoint = go.RectTransform!;
            manager.rewardTextPoint = go.RectTransform!;
        });
        host.Runtime.LoadSceneNow("Level");
        return manager!;
    }

    /// <summary>
    /// Paused, slowed and sped-up clocks must each end at scale 1, so a scale left by earlier play
    /// does not carry into the level.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(3f)]
    public void Creation_publishes_the_controller_chooses_the_level_and_restores_normal_time(float previousScale)
    {
        using var host = new HeadlessHost();
        TimeManager.SetTimeScale(host.Runtime.TimeView, previousScale);
        var tutorial = new LevelInfo { Id = "tutorial" };

        var manager = LoadLevelScene(host, new GameLevelsData { tutorialLevel = tutorial });

        Assert.Same(manager, GameManager.Of(host.Runtime));
        Assert.True(manager.HasLevel);
        Assert.Same(tutorial, manager.Level.Record);
        Assert.Equal((1, LevelInfo.LevelType.Normal), (manager.Level.LevelAsInt, manager.Level.Type));
        Assert.Equal(1f, host.Runtime.TimeView.TimeScale);
        Assert.Equal(0.02f, host.Runtime.TimeView.FixedDeltaTime, 6);
    }

    [Fact]
    public void Without_a_level_a_message_shows_and_play_does_not_start()
    {
        using var host = new HeadlessHost();
        // Three finished levels make level 4 the next one, while the data below holds three
        // records: one tutorial and two initial levels.
        GameData.LevelsFinished = 3;
        using var log = Log.Capture();
        var levels = new GameLevelsData { tutorialLevel = new LevelInfo(), initialLevels = { new LevelInfo(), new LevelInfo() } };

        var manager = LoadLevelScene(host, levels);
        host.Step(5);

        Assert.False(manager.HasLevel);
        Assert.Same(manager, GameManager.Of(host.Runtime));
        var texts = host.Runtime.FindAll<TextLabel>().Select(t => t.Text).ToList();
        Assert.Contains(GameManager.NoLevelTitle, texts);
        Assert.Contains(texts, t => t.Contains("level 4", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.StartsWith(GameManager.NoLevelTitle, StringComparison.Ordinal));
        Assert.Equal(1f, host.Runtime.TimeView.TimeScale);

        // The way out: every load of the level would come back here.
        var quit = Assert.Single(host.Runtime.FindAll<Button>());
        Assert.Equal("QuitButton", quit.GameObject.Name);
        // Checked before the click, so the request seen afterwards can be put down to the button.
        Assert.False(host.Runtime.QuitRequested);
        quit.Click();
        Assert.True(host.Runtime.QuitRequested);
    }
}

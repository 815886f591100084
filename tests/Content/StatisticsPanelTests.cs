/*
 * Opens the statistics panel in a headless run of the installed game, once over the settings and
 * once from the level selection. Boot brings the game to its level scene, Click presses a button
 * and lets two frames pass, and OpenPanel finds the live panel or null. The tests then read the
 * time scale for the pause, the render queue for what covers what, and the panel's text labels for
 * the figures.
 */
using MatchStack.Content;
using MatchStack.Content.Scenes;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Presentation;

namespace MatchStack.Tests.Content;

/// <summary>The statistics panel of the installed game: where it opens, what it shows, and the pause it holds.</summary>
public sealed class StatisticsPanelTests
{
    private static HeadlessHost Boot()
    {
        var host = new HeadlessHost();
        Assert.Empty(GameContent.Install(host.Runtime));
        host.Runtime.LoadSceneNow(GameContent.StartScene);
        Assert.True(host.StepUntil(() => host.Runtime.ActiveScene.Name == GameScenes.Level, 30));
        host.Step(10);
        return host;
    }

    private static void Click(HeadlessHost host, string buttonName)
    {
        var button = host.Runtime.FindAll<Button>().Last(b => b.GameObject.Name == buttonName && !b.GameObject.IsDestroyPending);
        button.Click();
        host.Step(2);
    }

    /// <summary>
    /// Null means closed. SingleOrDefault throws on two live panels, so a doubled panel fails here
    /// too.
    /// </summary>
    private static StatisticsPanel? OpenPanel(HeadlessHost host) =>
        host.Runtime.FindAll<StatisticsPanel>().SingleOrDefault(p => !p.GameObject.IsDestroyPending);

    [Fact]
    public void Opened_from_the_settings_it_lies_above_them_and_Escape_closes_it_then_the_settings_still_paused()
    {
        using var host = Boot();
        // In the level scene Escape opens the settings, where the statistics button is found.
        host.PressKey(Key.Escape);
        Click(host, "StatisticsButton");

        var panel = OpenPanel(host);
        Assert.NotNull(panel);
        Assert.Equal(0f, host.Runtime.TimeView.TimeScale);

        // The panel draws over the settings panel, its veil first, so nothing of the settings shows through.
        var items = new List<DrawItem>();
        // The queue is in drawing order: a later index is painted over an earlier one.
        RenderQueue.Build(host.Runtime, items);
        var settings = host.Runtime.FindAll<SettingsPanel>().Single();
        var own = items.Select((item, index) => (item, index)).Where(x => x.item.Element.Transform.IsChildOf(panel!.Transform)).ToList();
        var lastOfSettings = items.FindLastIndex(i => i.Element.Transform.IsChildOf(settings.Transform));
        Assert.Equal("Veil", own[0].item.Element.GameObject.Name);
        Assert.True(lastOfSettings < own[0].index);
        // The panel's items must form one unbroken run. Twenty items at indices 40 to 59 give 59 -
        // 40 + 1 = 20; a foreign item in between would make the span longer than the count.
        Assert.Equal(own.Count, own[^1].index - own[0].index + 1);

        // Each Escape closes just the top panel. The settings still hold the pause after the
        // first, so the time scale returns to 1 only with the second.
        host.PressKey(Key.Escape);
        Assert.Null(OpenPanel(host));
        Assert.Single(host.Runtime.FindAll<SettingsPanel>());
        Assert.Equal(0f, host.Runtime.TimeView.TimeScale);

        host.PressKey(Key.Escape);
        Assert.Empty(host.Runtime.FindAll<SettingsPanel>());
        Assert.Equal(1f, host.Runtime.TimeView.TimeScale);
    }

    [Fact]
    public void Opened_from_the_level_selection_it_shows_the_kept_figures_and_Enter_closes_it()
    {
        using var host = Boot();
        var stats = StatisticsRecorder.Of(host.Runtime)!.Statistics;
        // One win in two attempts gives the headlines 2, 1 and 50%.
        stats.RecordAttempt(new AttemptRecord(1, LevelInfo.LevelType.Normal, true, 7, 30, 900));
        stats.RecordAttempt(new AttemptRecord(2, LevelInfo.LevelType.Normal, false, 2, 40, 100));
        host.Runtime.LoadSceneNow(GameScenes.LevelSelection);
        host.Step(3);

        Click(host, "StatisticsButton");
        var panel = OpenPanel(host);
        Assert.NotNull(panel);
        // Rows are reached by object name, so renaming one in the panel's layout breaks this
        // lookup.
        string Shown(string row) => panel!.Transform.Find("Panel")!.Find(row)!.Find("Value")!.GameObject.GetComponent<TextLabel>()!.Text;
        Assert.Equal(["2", "1", "50%"], new[] { Shown("Headline0"), Shown("Headline1"), Shown("Headline2") });
        // The first three figures are the headlines, so Figure0 shows the figure at index 3,
        // Figure1 the one at index 4, and so on to the end.
        Assert.Equal(stats.Figures().Skip(3).Select(f => f.Value), Enumerable.Range(0, stats.Figures().Count - 3).Select(i => Shown("Figure" + i)));

        host.PressKey(Key.Enter);
        Assert.Null(OpenPanel(host));
        Assert.Equal(1f, host.Runtime.TimeView.TimeScale);
        Assert.Equal(GameScenes.LevelSelection, host.Runtime.ActiveScene.Name);
    }
}

using MatchStack.Content;
using MatchStack.Content.Scenes;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Storage;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Presentation;
using MatchStack.Screens;

namespace MatchStack.Tests.Content;

/// <summary>The home screen over the shipped content, driven the way a player drives it.</summary>
public sealed class HomeScreenTests
{
    private static HeadlessHost Home(int won = 3)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(GameData.LevelsFinishedKey, won);
        var host = new HeadlessHost(store);
        Assert.Empty(GameContent.Install(host.Runtime));
        host.Runtime.LoadSceneNow(GameContent.StartScene);
        host.Runtime.LoadSceneNow(GameScenes.Home);
        host.Step(3);
        return host;
    }

    private static void Press(HeadlessHost host, Key key)
    {
        host.SetKey(key, true);
        host.Step();
        host.SetKey(key, false);
        host.Step(2);
    }

    private static void Click(HeadlessHost host, string name)
    {
        var button = host.Runtime.FindAll<HomeScreen>().Single().Transform.Find(name)!;
        host.Runtime.Input.QueueTap(UiPointerDispatcher.ScreenCenterOf((RectTransform)button));
        host.Step(2);
    }

    [Theory]
    [InlineData("PlayButton", GameScenes.Level)]
    [InlineData("MapButton", GameScenes.LevelSelection)]
    public void Play_goes_on_with_the_next_level_and_the_map_button_opens_the_map(string button, string scene)
    {
        using var host = Home();
        Assert.Equal("Level 4", host.Runtime.FindAll<HomeScreen>().Single().levelTextMesh!.Text);

        Click(host, button);

        Assert.Equal(scene, host.Runtime.ActiveScene.Name);
    }

    [Theory]
    [InlineData("StatisticsButton")]
    [InlineData("SettingsButton")]
    public void Statistics_and_settings_open_over_home_and_escape_closes_them_without_asking_to_quit(string button)
    {
        using var host = Home();
        Click(host, button);
        Assert.True(host.Runtime.FindAll<StatisticsPanel>().Count + host.Runtime.FindAll<SettingsPanel>().Count == 1);

        Press(host, Key.Escape);

        Assert.Empty(host.Runtime.FindAll<StatisticsPanel>());
        Assert.Empty(host.Runtime.FindAll<SettingsPanel>());
        Assert.Null(GiveUpPrompt.Current());
        Assert.Equal(1f, MatchStack.Engine.Timing.Time.TimeScale);
    }

    [Fact]
    public void Escape_on_the_map_goes_home_and_escape_at_home_asks_before_quitting()
    {
        using var host = Home();
        Click(host, "MapButton");
        Press(host, Key.Escape);
        Assert.Equal(GameScenes.Home, host.Runtime.ActiveScene.Name);

        Press(host, Key.Escape);
        var prompt = GiveUpPrompt.Current();
        Assert.NotNull(prompt);
        Assert.Equal(GiveUpPrompt.QuitQuestion, prompt.messageTextMesh!.Text);
        Assert.False(host.Runtime.QuitRequested);

        // Escape again keeps on; Enter presses the safe answer too.
        Press(host, Key.Escape);
        Assert.Null(GiveUpPrompt.Current());
        Click(host, "QuitButton");
        Press(host, Key.Enter);
        Assert.Null(GiveUpPrompt.Current());
        Assert.False(host.Runtime.QuitRequested);

        Click(host, "QuitButton");
        GiveUpPrompt.Current()!.giveUpButton!.Click();
        Assert.True(host.Runtime.QuitRequested);
    }
}

/*
 * Checks which button ScreenPresence.MainButton reports once a given screen is up. The theory
 * starts a headless game on the level scene over a prepared in-memory store, confirms that no main
 * button is reported yet, instantiates one screen's prefab and steps the host before comparing the
 * button's object name. The second test loads the level selection scene, where the button comes
 * with the scene and no prefab is needed.
 */
using MatchStack.Automation;
using MatchStack.Content;
using MatchStack.Content.Scenes;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Storage;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Screens;

namespace MatchStack.Tests.Automation;

/// <summary>The button the autoplayer presses on each shipped screen, found through the screens' main-button marker.</summary>
public sealed class ScreenPresenceTests
{
    public static TheoryData<string, int, string> Screens() => new()
    {
        { "won", 0, "NextButton" },
        { "lost", 0, "TryAgainButton" },
        // A player who lost and can pay buys the extra cards rather than start again.
        { "lost", 10000, "BuyCardsButton" },
        { "fail", 0, "TryAgainButton" },
        { "offer", 10000, "BuyButton" },
        { "settings", 0, "ResumeButton" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_main_button_of_each_screen_is_the_one_a_player_would_press(string screen, int coins, string expected)
    {
        var store = new MemoryKeyValueStore();
        // The values must be in the store before the host is built over it, so that the game
        // starts with them.
        store.SetInt(GameData.LevelsFinishedKey, 1);
        store.SetInt(GameData.TotalPlayerCurrencyKey, coins);
        using var host = new HeadlessHost(store);
        GameContent.Install(host.Runtime);
        host.Runtime.LoadSceneNow(GameScenes.Level);
        host.Step(10);
        var gm = GameManager.Of(host.Runtime)!;
        // An open level reports no main button, so the one found at the end comes from the screen
        // opened below.
        Assert.Null(ScreenPresence.MainButton(host.Runtime));

        var prefabs = gm.Prefabs;
        switch (screen)
        {
            case "won" or "lost":
                EngineObject.Instantiate(prefabs.endCanvasPrefab!).GetComponent<EndCanvas>()!.Initialize(screen == "won", gm.Config);
                break;
            case "fail":
                EngineObject.Instantiate(prefabs.gameOverCanvasPrefab!);
                break;
            case "offer":
                var offer = EngineObject.Instantiate(prefabs.buyExtraCardsPrefab!, gm.CardDeck.deckPoint).GetComponent<BuyExtraCards>()!;
                offer.Initialize(gm.Config.buyCardsAmount, gm.Config.buyCardsPrice, gm.CardDeck.deckPoint);
                break;
            // The settings row has no case of its own and lands here, as would a misspelt screen
            // key.
            default:
                EngineObject.Instantiate(prefabs.settingsPanelPrefab!);
                break;
        }

        host.Step(90);

        Assert.Equal(expected, ScreenPresence.MainButton(host.Runtime)?.GameObject.Name);
    }

    [Fact]
    public void The_level_selection_offers_its_play_button()
    {
        using var host = new HeadlessHost();
        GameContent.Install(host.Runtime);
        host.Runtime.LoadSceneNow(GameScenes.LevelSelection);
        host.Step(2);

        Assert.Equal("PlayButton", ScreenPresence.MainButton(host.Runtime)?.GameObject.Name);
    }
}

using System.Globalization;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Leagues;
using MatchStack.Presentation;
using MatchStack.Screens;
using MatchStack.Util;

namespace MatchStack.Content.Scenes;

/// <summary>The level selection screen: shows the next level's number and kind, and plays it; Escape goes home.</summary>
public sealed class LevelSelectionScreen : Component, IEscapeTarget
{
    public TextLabel levelTextMesh = null!;
    public TextLabel kindTextMesh = null!;
    public GameLevelsData? levels;
    public ObjectTemplate? statisticsPanelPrefab;
    public ObjectTemplate? leaderboardPrefab;

    public ObjectTemplate? shopPanelPrefab;

    public ObjectTemplate? settingsPanelPrefab;

    /// <summary>The same panel as in play and at home; a second press while it is up opens nothing more.</summary>
    public void SettingsPressed()
    {
        if (settingsPanelPrefab is null || SceneObjects.Live(_settings) is not null)
        {
            return;
        }

        AudioManager.Of(Engine)?.PlayButtonPressAudio();
        _settings = Instantiate(settingsPanelPrefab).GetComponent<SettingsPanel>();
    }

    private SettingsPanel? _settings;

    public void StatisticsPressed() => StatisticsPanel.Open(Engine, statisticsPanelPrefab);

    /// <summary>Opens the shop over the screen; a second press while it is up opens nothing more.</summary>
    public void ShopPressed()
    {
        if (shopPanelPrefab is null || SceneObjects.Live(_shop) is not null)
        {
            return;
        }

        AudioManager.Of(Engine)?.PlayButtonPressAudio();
        _shop = Instantiate(shopPanelPrefab).GetComponent<MatchStack.Content.Shop.ShopPanel>();
    }

    private MatchStack.Content.Shop.ShopPanel? _shop;

    /// <summary>Shows the league as last fetched and asks for a fresh copy, which the screen takes when it comes.</summary>
    public void LeaguePressed()
    {
        if (leaderboardPrefab is null)
        {
            return;
        }

        AudioManager.Of(Engine)?.PlayButtonPressAudio();
        var leagues = LeagueService.Of(Engine);
        leagues?.RequestStanding();
        var standing = leagues?.Standing;
        var board = LeagueWatcher.Open(leaderboardPrefab, standing, standing?.MyRank ?? 0, standing?.MyRank ?? 0, leagues?.Name);
        if (board is null)
        {
            return;
        }

        if (leagues is not { Enabled: true })
        {
            board.ShowMessage("Leagues are off: turn them on in the settings");
        }
        else
        {
            board.LiveSource = () => leagues.Standing;
        }
    }

    /// <summary>The level number the next load of the level scene plays: every level won, plus one.</summary>
    public static long NextLevelNumber => GameData.NextLevelNumber;

    /// <summary>Back to the home screen (the map's home button, Escape, the pad's B).</summary>
    public void HomePressed()
    {
        AudioManager.Of(Engine)?.PlayButtonPressAudio();
        SceneManager.LoadScene("Home");
    }

    public void EscapePressed() => HomePressed();

    public void PlayPressed()
    {
        AudioManager.Of(Engine)?.PlayButtonPressAudio();
        TimeManager.SetTimeScale(Time, 1f);
        SceneManager.LoadScene("Level");
    }

    protected override void Start()
    {
        // Back from a replay of a won level, the catalogue's next level is what Play brings.
        RevisitPlay.Of(Engine).Leave();
        // The chosen record carries the number play will show (the tutorial stays level 1 even for an odd save).
        var next = levels?.GetLevelInfo();
        var number = levels?.NextLevelNumber() ?? NextLevelNumber;
        levelTextMesh.Text = "Level " + number.ToString(CultureInfo.InvariantCulture);
        kindTextMesh.Text = (next?.Type ?? LevelInfo.LevelType.Normal) switch
        {
            LevelInfo.LevelType.Bonus => "Bonus level: find the chest!",
            LevelInfo.LevelType.NoDeck => "Puzzle level: no deck!",
            _ => number <= 1 ? "Let's learn the ropes" : "Clear the board!",
        };
    }
}

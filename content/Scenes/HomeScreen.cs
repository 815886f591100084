using System.Globalization;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Presentation;
using MatchStack.Screens;

namespace MatchStack.Content.Scenes;

/// <summary>
/// The home screen: Play goes on with the next level, Level map, Statistics, Settings and Quit. Escape (or the
/// pad's B) asks before quitting.
/// </summary>
public sealed class HomeScreen : Component, IEscapeTarget
{
    public TextLabel? levelTextMesh;
    public GameLevelsData? levels;
    public ObjectTemplate? statisticsPanelPrefab;
    public ObjectTemplate? settingsPanelPrefab;
    public ObjectTemplate? quitPromptPrefab;

    public void PlayPressed() => Go("Level");

    public void MapPressed() => Go("LevelSelection");

    public void StatisticsPressed() => StatisticsPanel.Open(Engine, statisticsPanelPrefab);

    /// <summary>The same panel as in play; nothing runs here to pause.</summary>
    public void SettingsPressed()
    {
        if (settingsPanelPrefab is null)
        {
            return;
        }

        AudioManager.Of(Engine)?.PlayButtonPressAudio();
        Instantiate(settingsPanelPrefab);
    }

    public void QuitPressed()
    {
        AudioManager.Of(Engine)?.PlayButtonPressAudio();
        GiveUpPrompt.Show(Engine, quitPromptPrefab, GiveUpPrompt.QuitQuestion, GiveUpPrompt.QuitDetail, "Quit", Application.Quit);
    }

    public void EscapePressed() => QuitPressed();

    protected override void Start()
    {
        // Back from a replay of a won level, the catalogue's next level is what Play brings.
        RevisitPlay.Of(Engine).Leave();
        var next = levels?.GetLevelInfo();
        var number = next?.LevelAsInt ?? GameData.NextLevelNumber;
        levelTextMesh?.Text = "Level " + number.ToString(CultureInfo.InvariantCulture);
    }

    private void Go(string scene)
    {
        AudioManager.Of(Engine)?.PlayButtonPressAudio();
        TimeManager.SetTimeScale(Time, 1f);
        SceneManager.LoadScene(scene);
    }
}

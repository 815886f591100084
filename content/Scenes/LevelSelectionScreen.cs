using System.Globalization;
using MatchStack.Engine;
using MatchStack.Game;
using MatchStack.Presentation;

namespace MatchStack.Content.Scenes;

/// <summary>The level selection screen: shows the next level's number and kind, and plays it.</summary>
public sealed class LevelSelectionScreen : Component
{
    public TextLabel levelTextMesh = null!;
    public TextLabel kindTextMesh = null!;
    public GameLevelsData? levels;
    public ObjectTemplate? statisticsPanelPrefab;

    public void StatisticsPressed() => StatisticsPanel.Open(statisticsPanelPrefab);

    /// <summary>The level number the next load of the level scene plays: every level won, plus one.</summary>
    public static int NextLevelNumber => GameData.LevelsFinished + GameData.BonusLevelsFinished + GameData.NoDeckLevelsPassed + 1;

    public void PlayPressed()
    {
        AudioManager.Instance?.PlayButtonPressAudio();
        TimeManager.SetTimeScale(1f);
        SceneManager.LoadScene("Level");
    }

    protected override void Start()
    {
        levelTextMesh.Text = "Level " + NextLevelNumber.ToString(CultureInfo.InvariantCulture);
        var type = levels?.GetLevelInfo()?.Type ?? LevelInfo.LevelType.Normal;
        kindTextMesh.Text = type switch
        {
            LevelInfo.LevelType.Bonus => "Bonus level: find the chest!",
            LevelInfo.LevelType.NoDeck => "Puzzle level: no deck!",
            _ => NextLevelNumber <= 1 ? "Let's learn the ropes" : "Clear the board!",
        };
    }
}

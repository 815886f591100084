using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Objects;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Util;

namespace MatchStack.Presentation;

/// <summary>The level screen's top bar with the settings button.</summary>
public sealed class TopUICanvas : Component
{
    // Shown only in a level without a deck (the puzzle's restart button).
    public List<GameObject> puzzleOnly = new();

    protected override void Start()
    {
        var isPuzzle = SceneObjects.Live(GameManager.Of(Engine)) is { HasLevel: true } gm && gm.Level.Type == LevelInfo.LevelType.NoDeck;
        foreach (var go in puzzleOnly)
        {
            go.SetActive(isPuzzle);
        }
    }

    /// <summary>Opens the settings panel and pauses the game until it closes.</summary>
    public void SettingsPressed()
    {
        var template = SceneObjects.Live(GameManager.Of(Engine))?.Prefabs.SettingsPanelPrefab;
        if (template is null)
        {
            // Pausing without a panel to close would freeze the level for good.
            Log.Error("The settings panel template is missing; the panel cannot open.");
            return;
        }

        Instantiate(template);
        TimeManager.SetTimeScale(Time, 0f);
    }
}

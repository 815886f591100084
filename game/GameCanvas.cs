using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;

namespace MatchStack.Game;

/// <summary>Publishes the level scene's main canvas, under which cards in flight, effects and texts are placed.</summary>
public sealed class GameCanvas : Component
{
    public static Canvas? Instance { get; private set; }

    protected override void Awake() => Instance = GetComponent<Canvas>();

    /// <summary>The back button: normal time, then the level selection scene.</summary>
    public void BackPressed()
    {
        TimeManager.SetTimeScale(1f);
        SceneManager.LoadScene("LevelSelection");
    }
}

using MatchStack.Engine.Effects;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.Timing;
using MatchStack.Game;

namespace MatchStack.Level;

/// <summary>The start-up scene's component: frame rate, stored haptics setting, then the level scene.</summary>
public sealed class GameInitializer : Component
{
    protected override void Awake()
    {
        Application.TargetFrameRate = 60;
        Haptics.Enabled = GameData.Of(Engine).HapticsSetting;
    }

    // Repeating the request until the load takes effect is harmless.
    protected override void Update() => SceneManager.LoadScene("Level");
}

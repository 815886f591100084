using MatchStack.Engine.Effects;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.Timing;
using MatchStack.Game;

namespace MatchStack.Level;

/// <summary>The start-up scene's component: frame rate, stored haptics setting, then the first scene.</summary>
public sealed class GameInitializer : Component
{
    /// <summary>The scene a person at the window starts in.</summary>
    public const string HomeScene = "Home";

    // Runs that play by themselves (autoplay, replays, a pinned daily board) go straight to the level; a person
    // at the window starts at home. Kept per engine, set by the session before the start scene runs.
    private static readonly EngineLocal<string> FirstSceneSlot = new("The first scene");

    /// <summary>The scene the start hands over to in an engine: the level unless set otherwise.</summary>
    public static string FirstScene(EngineRuntime runtime) => FirstSceneSlot[runtime] ?? "Level";

    /// <summary>Makes the start hand over to the home screen (true) or straight to the level (false).</summary>
    public static void StartAtHome(EngineRuntime runtime, bool home) => FirstSceneSlot[runtime] = home ? HomeScene : null;

    protected override void Awake()
    {
        Application.TargetFrameRate = 60;
        Haptics.Enabled = GameData.HapticsSetting;
        TextScaling.Apply(Engine);
    }

    // Repeating the request until the load takes effect is harmless.
    protected override void Update() => SceneManager.LoadScene(FirstScene(Engine));
}

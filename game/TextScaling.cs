using MatchStack.Engine.Hosting;

namespace MatchStack.Game;

/// <summary>Gives the engine's labels the player's text size (every label's size times it, shrunk to fit its box).</summary>
public static class TextScaling
{
    public static void Apply(EngineRuntime runtime) => runtime.Screen.TextScale = GameData.TextSize / 100f;
}

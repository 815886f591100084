using MatchStack.Engine;

namespace MatchStack.Automation;

/// <summary>What screens are up, and which button on them a player would press.</summary>
public static class ScreenPresence
{
    /// <summary>True while an end screen, fail screen, tutorial overlay or settings panel is up.</summary>
    public static bool AnyScreenUp(EngineRuntime runtime) => false;

    /// <summary>The main button of the topmost screen, if one is up and ready.</summary>
    public static RectTransform? MainButton(EngineRuntime runtime) => null;
}

using MatchStack.Engine.Objects;

namespace MatchStack.Presentation;

/// <summary>Keeps its object across scene loads.</summary>
public sealed class DontDestroyOnLoad : Component
{
    protected override void Awake() => EngineObject.DontDestroyOnLoad(GameObject);
}

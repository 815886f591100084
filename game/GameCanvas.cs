using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;

namespace MatchStack.Game;

/// <summary>Publishes the level scene's main canvas, under which cards in flight, effects and texts are placed.</summary>
public sealed class GameCanvas : Component
{
    private static readonly EngineLocal<Canvas> InstanceSlot = new("GameCanvas.Of(Engine)");

    /// <summary>The game's canvas in the given engine.</summary>
    public static Canvas? Of(EngineRuntime engine) => InstanceSlot[engine];

    protected override void Awake() => InstanceSlot[Engine] = GetComponent<Canvas>();
}

using System.Numerics;
using MatchStack.Deck;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Routines;
using MatchStack.Util;

namespace MatchStack.Board;

/// <summary>
/// What a board's own parts (the bonus chest) ask of the level they play in, without knowing its controller: the
/// deck and the board running now, a floating text, and the win.
/// </summary>
public interface ILevelHost
{
    CardDeck? Deck { get; }

    LevelPhase? RunningBoard { get; }

    void ShowFloatingText(string text, Color color, Vector3 at, float scale);

    IEnumerator<Wait> Co_GameWon();
}

/// <summary>The level host of each engine (the level controller registers itself when it wakes).</summary>
public static class LevelHost
{
    private static readonly EngineLocal<ILevelHost> PerEngine = new("The level host");

    public static void Register(EngineRuntime engine, ILevelHost host) => PerEngine[engine] = host;

    /// <summary>The engine's host while it is live in a loaded scene; one left over from another scene counts as none.</summary>
    public static ILevelHost? Live(EngineRuntime engine) =>
        PerEngine[engine] is { } host && SceneObjects.IsLive(host as Component) ? host : null;
}

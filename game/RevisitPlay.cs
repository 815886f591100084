using MatchStack.Engine.Hosting;

namespace MatchStack.Game;

/// <summary>
/// A won level chosen again on the level map, for more stars. While one is set, the level scene plays it instead of
/// the catalogue's next level, and a win keeps only its stars: the progress counters stay where they are.
/// </summary>
public sealed class RevisitPlay
{
    private static readonly EngineLocal<RevisitPlay> PerEngine = new("RevisitPlay");

    /// <summary>The level number being played again, or none for the catalogue's next level.</summary>
    public int? Level { get; private set; }

    private RevisitPlay()
    {
    }

    /// <summary>The revisit state of this engine.</summary>
    public static RevisitPlay Of(EngineRuntime engine)
    {
        if (PerEngine[engine] is not { } play)
        {
            play = new RevisitPlay();
            PerEngine[engine] = play;
        }

        return play;
    }

    /// <summary>The next loads of the level scene play this won level again.</summary>
    public void Open(int level) => Level = level;

    /// <summary>Back to the catalogue's next level.</summary>
    public void Leave() => Level = null;
}

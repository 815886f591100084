using MatchStack.Game;

namespace MatchStack.Content.Loading;

/// <summary>The level catalogue as read, with the board behind each phase and which lists use each level.</summary>
public sealed class LevelCatalogue
{
    public LevelCatalogue(GameLevelsData levels) => Levels = levels;

    public GameLevelsData Levels { get; }

    /// <summary>Every level defined in the file, by id, in file order.</summary>
    public List<LevelInfo> Defined { get; } = new();

    /// <summary>The board each phase was made from.</summary>
    public Dictionary<LevelPhaseInfo, BoardLayout> PhaseBoards { get; } = new();
}

using MatchStack.Engine.Scenes;
using MatchStack.Game;

namespace MatchStack.Content.Loading;

/// <summary>Everything the content folder holds, validated and ready to hand to the level scene.</summary>
public sealed class LoadedContent
{
    public LoadedContent(
        GameConfigData config,
        GameCardsData cards,
        IReadOnlyDictionary<string, DifficultyData> difficulties,
        GameLevelsData levels,
        IReadOnlyDictionary<string, ObjectTemplate> boards,
        IReadOnlyDictionary<string, BoardLayout> boardLayouts,
        IReadOnlyList<ContentError> warnings)
    {
        Config = config;
        Cards = cards;
        Difficulties = difficulties;
        Levels = levels;
        Boards = boards;
        BoardLayouts = boardLayouts;
        Warnings = warnings;
    }

    public GameConfigData Config { get; }

    /// <summary>The faces (each with its material), the joker and, when the factory makes one, the joker template.</summary>
    public GameCardsData Cards { get; }

    public IReadOnlyDictionary<string, DifficultyData> Difficulties { get; }

    /// <summary>The level catalogue; its phases reference the board templates below.</summary>
    public GameLevelsData Levels { get; }

    /// <summary>Board templates by name (their path under boards/ without ".json").</summary>
    public IReadOnlyDictionary<string, ObjectTemplate> Boards { get; }

    /// <summary>The boards as read, for tools and checks.</summary>
    public IReadOnlyDictionary<string, BoardLayout> BoardLayouts { get; }

    /// <summary>Problems that do not stop play (unknown fields, unused entries).</summary>
    public IReadOnlyList<ContentError> Warnings { get; }
}

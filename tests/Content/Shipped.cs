using MatchStack.Content;
using MatchStack.Content.Loading;
using MatchStack.Game;
using MatchStack.Board;

namespace MatchStack.Tests.Content;

/// <summary>The content that ships with the game, loaded once for the checks that read it.</summary>
internal static class Shipped
{
    private static readonly Lazy<LoadedContent> Plain = new(() =>
    {
        var result = ContentLoader.Load(ContentLoader.DefaultFolder, new PlainContentFactory());
        Assert.True(result.Succeeded, "the shipped content has errors:\n" + string.Join("\n", result.Errors));
        return result.Content!;
    });

    private static readonly Lazy<InstalledContent> Full = new(() => GameContent.Build(ContentLoader.DefaultFolder));

    public static LoadedContent Content => Plain.Value;

    /// <summary>The whole game as installed: art, sounds, templates and the content loaded through them.</summary>
    public static InstalledContent Installed => Full.Value;

    public static GameLevelsData Levels => Content.Levels;

    public static IEnumerable<(string List, LevelInfo Level)> AllLevels()
    {
        var l = Levels;
        yield return ("tutorial", l.tutorialLevel!);
        foreach (var x in l.initialLevels)
        {
            yield return ("initial", x);
        }

        foreach (var x in l.mainRotation)
        {
            yield return ("main", x);
        }

        foreach (var x in l.bonusesRotation)
        {
            yield return ("bonus", x);
        }

        foreach (var x in l.noDeckRotation)
        {
            yield return ("nodeck", x);
        }
    }

    /// <summary>The rules as the shipped configuration sets them.</summary>
    public static BoardRules Rules => BoardRules.From(Content.Config);

    public static BoardModel Board(LevelPhaseInfo phase) => Content.BoardLayouts[phase.phasePrefab!.Name].ToModel(Rules);

    public static BoardModel Board(string name) => Content.BoardLayouts[name].ToModel(Rules);

    public static CardData? Joker => Content.Cards.joker;
}

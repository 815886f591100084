/*
 * Checks rules that span levels, boards, faces and settings, and reports what it finds to the
 * shared ContentProblems. Validate runs the checks one after another: the phases of every defined
 * level, the bonus and no-deck rotations, a simulated run through the level numbers, the flight
 * speed, and last the warnings for unused content. Phases find their board through
 * catalogue.PhaseBoards, and the checks pass over a phase with no entry there. For no-deck levels
 * a solver searches the board, and its results are kept in a dictionary shared by those checks.
 */
using MatchStack.Board;
using MatchStack.Game;

namespace MatchStack.Content.Loading;

/// <summary>
/// The authoring limits that only the whole catalogue shows: a tutorial level, a level for every reachable level
/// number, phase counts the faces can satisfy, and the board each kind of level needs.
/// </summary>
public static class CatalogueValidator
{
    private const string File = ContentLoader.LevelsFile;

    public static void Validate(
        LevelCatalogue catalogue,
        IReadOnlyDictionary<string, BoardLayout> boards,
        FaceCatalogue faces,
        GameConfigData config,
        ContentProblems problems)
    {
        var levels = catalogue.Levels;
        if (levels.tutorialLevel is null)
        {
            problems.Error(File, "tutorialLevel", "no tutorial level is set; level 1 would have nothing to play");
        }

        foreach (var level in catalogue.Defined)
        {
            CheckPhases(level, catalogue, faces, problems);
        }

        // A level may stand in a rotation several times; Distinct keeps it from being reported
        // once per appearance.
        foreach (var level in levels.bonusesRotation.Distinct())
        {
            CheckBonus(level, catalogue, problems);
        }

        var rules = BoardRules.From(config);
        // Lives for one Validate call and is keyed by the layout object. The rules are the same
        // throughout, so a board's result holds for every level that uses it.
        var solved = new Dictionary<BoardLayout, NoDeckSolution>();
        foreach (var level in levels.noDeckRotation.Distinct())
        {
            CheckNoDeck(level, catalogue, faces, rules, solved, problems);
        }

        CheckReachable(levels, problems);
        CheckCollectSpeed(config, boards, problems);
        WarnUnused(catalogue, boards, problems);
    }

    private static void CheckPhases(LevelInfo level, LevelCatalogue catalogue, FaceCatalogue faces, ContentProblems problems)
    {
        var file = catalogue.Levels.dailyLevels.Contains(level) ? LevelCatalogueReader.DailyFile : File;
        for (var j = 0; j < level.phases.Count; j++)
        {
            var phase = level.phases[j];
            var entry = "level '" + level.Id + "' phases[" + j + "]";
            if (phase.uniqueCardsAmount > faces.Count && faces.IsComplete)
            {
                problems.Error(file, entry + ".uniqueCardsAmount", phase.uniqueCardsAmount + " distinct faces asked for, but cards.json has only " + faces.Count);
            }

            if (!catalogue.PhaseBoards.TryGetValue(phase, out var board))
            {
                continue;
            }

            if (phase.uniqueCardsAmount == 0 && board.CardCount > 0)
            {
                problems.Error(file, entry + ".uniqueCardsAmount", "is 0, but the board '" + board.Name + "' holds " + board.CardCount
                    + " cards and every card draws from the phase's faces");
            }

            // A forced hand brings its own slots; otherwise the hand is this many slots, and none leaves nothing to tap.
            if (phase.faceUpCardsAmount == 0 && board.ForceDeck is null)
            {
                problems.Error(file, entry + ".faceUpCardsAmount", "is 0 and the board '" + board.Name + "' has no forceDeck, so the hand has no slot");
            }

            // A forced hand spreads over the whole row only where the deck is hidden, in a no-deck level.
            var slotLimit = OnlyNoDeck(level, catalogue.Levels) ? Templates.DeckTemplates.MaxFixedHandSlots : Templates.DeckTemplates.MaxHandSlots;
            // Checks the board's hand against the limit for where this level is played, so one
            // board can pass in a no-deck level and fail in an ordinary one.
            if (board.ForceDeck is { } forced && forced.Faces.Count > slotLimit)
            {
                problems.Error(file, entry + ".board", "the forceDeck of board '" + board.Name + "' gives the hand " + forced.Faces.Count
                    + " slots, but the row holds " + slotLimit + (slotLimit == Templates.DeckTemplates.MaxHandSlots ? " beside the deck" : string.Empty));
            }
        }
    }

    private static void CheckBonus(LevelInfo level, LevelCatalogue catalogue, ContentProblems problems)
    {
        var entry = "level '" + level.Id + "'";
        if (level.phases.Count > 1)
        {
            problems.Error(File, entry, "is in bonusesRotation but has " + level.phases.Count + " phases; a bonus level has exactly one");
        }

        // Only the first phase is looked at, since more than one is already an error above. A
        // level without phases passes both tests.
        if (level.phases.Count > 0 && catalogue.PhaseBoards.TryGetValue(level.phases[0], out var board) && board.Chest is null)
        {
            problems.Error(File, entry, "is in bonusesRotation but its board '" + board.Name + "' has no chest; a bonus level is won only by uncovering it");
        }
    }

    private static void CheckNoDeck(
        LevelInfo level,
        LevelCatalogue catalogue,
        FaceCatalogue faces,
        BoardRules rules,
        Dictionary<BoardLayout, NoDeckSolution> solved,
        ContentProblems problems)
    {
        // Each phase is judged by itself, and in this order: a forced hand must exist and must not
        // be empty before a search is made.
        for (var j = 0; j < level.phases.Count; j++)
        {
            if (!catalogue.PhaseBoards.TryGetValue(level.phases[j], out var board))
            {
                continue;
            }

            var entry = "level '" + level.Id + "' phases[" + j + "]";
            if (board.ForceDeck is null)
            {
                problems.Error(File, entry, "is in noDeckRotation but its board '" + board.Name + "' has no forceDeck; a no-deck level plays only its forced hand");
            }
            else if (board.ForceDeck.Faces.Count == 0)
            {
                problems.Error(File, entry, "is in noDeckRotation but the forceDeck of board '" + board.Name + "' is empty, which leaves no hand to play");
            }
            else
            {
                CheckSolvable(board, entry, faces, rules, solved, problems);
            }
        }
    }

    // The fixed hand is all the player gets, so some order of it must clear the board. The randomized faces are
    // swapped one for one, hand and board alike, so the authored faces decide. A board is searched once.
    private static void CheckSolvable(
        BoardLayout board,
        string entry,
        FaceCatalogue faces,
        BoardRules rules,
        Dictionary<BoardLayout, NoDeckSolution> solved,
        ContentProblems problems)
    {
        var hand = board.ForceDeck!.Faces;
        // Only the search is saved: the outcome is still reported for each level and phase using
        // the board, as each has its own entry.
        if (!solved.TryGetValue(board, out var solution))
        {
            solution = NoDeckSolver.Solve(board.ToModel(rules), hand, faces.Joker);
            solved[board] = solution;
        }

        var names = string.Join(", ", hand.Select(f => f.Name));
        if (solution.Outcome == NoDeckOutcome.Impossible)
        {
            problems.Error(File, entry, "no order of the fixed hand of board '" + board.Name + "' (" + names + ") clears its " + board.CardCount
                + " cards, so this level is always lost");
        }
        else if (solution.Outcome == NoDeckOutcome.GaveUp)
        {
            problems.Error(File, entry, "the board '" + board.Name + "' could not be shown to be cleared by its fixed hand (" + names + ") within "
                + NoDeckSolver.DefaultPositionLimit + " positions; make the puzzle smaller");
        }
    }

    // Plays the selection forward from a fresh save, winning every level, far enough that each kind of level has
    // come round and the initial list is used up. A level number left without a level shows up here.
    private static void CheckReachable(GameLevelsData levels, ContentProblems problems)
    {
        // With 10 initial levels, a bonus every 5 and a no-deck level every 7 this gives 4 × 12 +
        // 2 × 7 + 20 = 82 levels; with all of them at 0 it is still 28.
        var limit = (4 * (levels.initialLevels.Count + 2)) + (2 * Math.Max(levels.bonusLevelEvery, levels.noDeckLevelEvery)) + 20;
        // Wins so far by kind: f counts levels that are neither bonus nor no-deck, b bonus levels,
        // n no-deck levels. Choose is given these three, so each pass must raise exactly one, or
        // the run would ask for the same level again.
        int f = 0, b = 0, n = 0;
        for (var c = 1; c <= limit; c++)
        {
            var chosen = levels.Choose(f, b, n);
            if (chosen is null)
            {
                // With no tutorial level, a miss at level 1 is already reported by Validate, so it
                // stays quiet here. The loop ends in either case, as a missing level cannot be won
                // to move on.
                if (levels.tutorialLevel is not null || c > 1)
                {
                    problems.Error(File, "mainRotation", "level " + c + " has no level to play: the initial list is used up and mainRotation is empty");
                }

                break;
            }

            switch (chosen.Type)
            {
                case LevelInfo.LevelType.Bonus:
                    b++;
                    break;
                case LevelInfo.LevelType.NoDeck:
                    n++;
                    break;
                default:
                    f++;
                    break;
            }
        }
    }

    private static void CheckCollectSpeed(GameConfigData config, IReadOnlyDictionary<string, BoardLayout> boards, ContentProblems problems)
    {
        // A change of 0 or more never slows the flight, and a base speed already below the minimum
        // is not blamed on the change per multiplier.
        if (config.collectSpeedIncreasePerMultiplier >= 0f || config.collectSpeed < ContentLoader.MinCollectSpeed)
        {
            return;
        }

        // The longest combo takes every card of the largest board; even there the flight must not crawl.
        var longest = boards.Values.Select(s => s.CardCount).DefaultIfEmpty(0).Max();
        // The first card is taken at the base speed, so a combo of n cards applies the change n -
        // 1 times: 20 with -0.1 over 51 cards ends at 15. Max keeps a longest combo of 0, which is
        // what no boards at all gives, from counting as -1 steps.
        var slowest = config.collectSpeed + (config.collectSpeedIncreasePerMultiplier * Math.Max(0, longest - 1));
        if (slowest < ContentLoader.MinCollectSpeed)
        {
            problems.Error(ContentLoader.ConfigFile, "collectSpeedIncreasePerMultiplier", "makes the flight speed reach " + slowest
                + " in a combo of " + longest + " cards; the speed must stay at least " + ContentLoader.MinCollectSpeed);
        }
    }

    private static void WarnUnused(LevelCatalogue catalogue, IReadOnlyDictionary<string, BoardLayout> boards, ContentProblems problems)
    {
        var used = All(catalogue.Levels).ToHashSet();
        foreach (var level in catalogue.Defined.Where(l => !used.Contains(l)))
        {
            problems.Warning(File, "level '" + level.Id + "'", "is defined but in no list, so it is never played");
        }

        // Use is read from PhaseBoards and compared by board name, so a board can count as used
        // even if its level is in no list.
        var usedBoards = catalogue.PhaseBoards.Values.Select(s => s.Name).ToHashSet();
        foreach (var board in boards.Values.Where(s => !usedBoards.Contains(s.Name)))
        {
            problems.Warning(board.File, string.Empty, "no level uses this board");
        }
    }

    /// <summary>
    /// Decides which hand limit CheckPhases applies. Being the tutorial, or standing in the
    /// initial, main or bonus lists, is enough to bring back the limit that leaves room for the
    /// deck.
    /// </summary>
    private static bool OnlyNoDeck(LevelInfo level, GameLevelsData levels) =>
        levels.noDeckRotation.Contains(level) && !ReferenceEquals(levels.tutorialLevel, level)
        && !levels.initialLevels.Contains(level) && !levels.mainRotation.Contains(level) && !levels.bonusesRotation.Contains(level);

    /// <summary>
    /// Yields a level once per appearance, so a caller that wants each one once must remove
    /// repeats, as WarnUnused does with a set.
    /// </summary>
    private static IEnumerable<LevelInfo> All(GameLevelsData levels)
    {
        if (levels.tutorialLevel is not null)
        {
            yield return levels.tutorialLevel;
        }

        foreach (var list in new[] { levels.initialLevels, levels.mainRotation, levels.bonusesRotation, levels.noDeckRotation, levels.dailyLevels })
        {
            foreach (var level in list)
            {
                yield return level;
            }
        }
    }
}

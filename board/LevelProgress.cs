using System.Runtime.CompilerServices;
using MatchStack.Deck;
using MatchStack.Engine.Scenes;
using MatchStack.Game;

namespace MatchStack.Board;

/// <summary>How far a level has come: the cards of its board templates against the cards that left the board.</summary>
public static class LevelProgress
{
    // A template never changes during a run: one the content did not count is counted once from its inspection copy.
    // Counted boards never build that copy, which for every board played would hold thousands of objects to the end.
    private static readonly ConditionalWeakTable<ObjectTemplate, StrongBox<int>> CardCounts = new();

    /// <summary>Cards on active objects in a phase's board template: the content's count when it made one.</summary>
    public static int TemplateCardCount(LevelPhaseInfo phase) =>
        phase.phasePrefab is not { } template ? 0
        : phase.boardCardCount >= 0 ? phase.boardCardCount
        : CardCounts.GetValue(template, static t => new StrongBox<int>(t.Inspect().GetComponentsInChildren<Card>().Count)).Value;

    /// <summary>
    /// The fraction of the level's cards collected: earlier phases count in full, the current phase counts the
    /// cards that have left its board. Reaches 1 exactly when the last phase's board is empty.
    /// </summary>
    public static float Of(LevelInfo level, LevelPhase? currentPhase)
    {
        var phases = level.phases;
        var counts = CountsOf(level);
        long sum = 0;
        long before = 0;
        var currentIndex = currentPhase is null ? -1 : phases.IndexOf(currentPhase.Info!);
        for (var i = 0; i < phases.Count; i++)
        {
            var count = counts[i];
            if (currentIndex >= 0 && i < currentIndex)
            {
                before += count;
            }

            sum += count;
        }

        if (currentPhase is null || currentIndex < 0)
        {
            return sum == 0 ? float.NaN : 0f;
        }

        var collected = before + counts[currentIndex] - currentPhase.CardCount;
        return (float)collected / sum;
    }

    // The progress bar asks every frame: the counts of the last level asked about are kept at hand.
    [ThreadStatic]
    private static (LevelInfo? Level, int Phases, int[]? Counts) _last;

    private static int[] CountsOf(LevelInfo level)
    {
        var last = _last;
        if (ReferenceEquals(last.Level, level) && last.Phases == level.phases.Count && last.Counts is { } kept)
        {
            return kept;
        }

        var counts = new int[level.phases.Count];
        for (var i = 0; i < counts.Length; i++)
        {
            counts[i] = TemplateCardCount(level.phases[i]);
        }

        _last = (level, counts.Length, counts);
        return counts;
    }
}

using System.Globalization;
using MatchStack.Game;

namespace MatchStack.Screens;

/// <summary>One task row of the end screen: its text and whether the attempt met it.</summary>
public readonly record struct TaskResult(string Text, bool IsCompleted);

/// <summary>How a win is rated: its stars and the end screen's task rows.</summary>
public static class WinRating
{
    public const string ClearTheBoardText = "Clear the board";
    public const string NoPurchaseText = "No extra cards bought";
    public const string OpenTheChestText = "Open the chest";
    public const string SolveThePuzzleText = "Solve the puzzle";
    public const string FirstTryText = "First try";

    /// <summary>
    /// Stars of a win: for a normal level three with at least <c>threeStarsCardsLeft</c> cards left in the deck and
    /// the hand, two with at least <c>twoStarsCardsLeft</c>, one otherwise. Bonus and no-deck levels have no deck to
    /// spare, so winning them is worth three.
    /// </summary>
    public static int Stars(LevelInfo.LevelType type, int cardsLeft, GameConfigData config)
    {
        if (type != LevelInfo.LevelType.Normal || cardsLeft >= config.threeStarsCardsLeft)
        {
            return 3;
        }

        return cardsLeft >= config.twoStarsCardsLeft ? 2 : 1;
    }

    /// <summary>The stars of a win: with task stars on, one per completed row; otherwise by the cards left.</summary>
    public static int Stars(LevelInfo.LevelType type, int cardsLeft, IReadOnlyList<TaskResult> tasks, GameConfigData config) =>
        config.taskStars ? tasks.Count(static t => t.IsCompleted) : Stars(type, cardsLeft, config);

    /// <summary>
    /// The rows of a win, in order. A normal level: the board cleared, no purchase, a combo. A bonus level opens its
    /// chest in place of clearing the board. A puzzle: solved, solved at the first try, and a combo. The combo's
    /// length is the level's own when authored (above 0), else the configured one.
    /// </summary>
    public static IReadOnlyList<TaskResult> Tasks(LevelInfo.LevelType type, bool boardCleared, bool firstTry, LevelRecord record, GameConfigData config, int levelComboLength = 0)
    {
        var length = levelComboLength > 0 ? levelComboLength : config.comboTaskLength;
        var combo = new TaskResult(ComboText(length), record.BestCombo >= length);
        return type switch
        {
            // A bonus level is won only by its chest.
            LevelInfo.LevelType.Bonus => [new(OpenTheChestText, true), new(NoPurchaseText, record.Purchases == 0), combo],
            LevelInfo.LevelType.NoDeck => [new(SolveThePuzzleText, boardCleared), new(FirstTryText, firstTry), combo],
            _ => [new(ClearTheBoardText, boardCleared), new(NoPurchaseText, record.Purchases == 0), combo],
        };
    }

    /// <summary>The rows of a normal level (kept for callers that know no level type).</summary>
    public static IReadOnlyList<TaskResult> Tasks(bool boardCleared, LevelRecord record, GameConfigData config) =>
        Tasks(LevelInfo.LevelType.Normal, boardCleared, firstTry: true, record, config);

    /// <summary>
    /// Whether a win at a level is its first try, from the attempts before it: a level is replayed until it is won,
    /// so a try before this one is the last attempt kept, lost at the same level number.
    /// </summary>
    public static bool IsFirstTry(IReadOnlyList<AttemptRecord> earlier, int level) =>
        earlier.Count == 0 || earlier[^1].Level != level || earlier[^1].Won;

    /// <summary>"N Cards Left", with one card in the singular.</summary>
    public static string CardsLeftText(int cards) => cards.ToString(CultureInfo.InvariantCulture) + (cards == 1 ? " Card Left" : " Cards Left");

    public static string ComboText(int length) => "A combo of " + length.ToString(CultureInfo.InvariantCulture);
}

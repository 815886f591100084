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

    /// <summary>The rows, in order: the board cleared, no purchase, and a combo of the configured length.</summary>
    public static IReadOnlyList<TaskResult> Tasks(bool boardCleared, LevelRecord record, GameConfigData config) =>
    [
        new(ClearTheBoardText, boardCleared),
        new(NoPurchaseText, record.Purchases == 0),
        new(ComboText(config.comboTaskLength), record.BestCombo >= config.comboTaskLength),
    ];

    public static string ComboText(int length) => "A combo of " + length.ToString(CultureInfo.InvariantCulture);
}

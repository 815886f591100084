using System.Globalization;
using MatchStack.Board;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;

namespace MatchStack.Screens;

/// <summary>
/// The fail screen. Its message follows how close the attempt came. The loss was already reported when it
/// appeared, so its button only restarts.
/// </summary>
public sealed class FailCanvas : Component
{
    /// <summary>At most this many cards left on the last board count as a near miss worth naming.</summary>
    public const int FewCardsLeft = 5;

    public TextLabel? messageTextMesh;

    /// <summary>Says what extra cards cost, so a player short of coins learns they exist.</summary>
    public TextLabel? costTextMesh;

    /// <summary>Put before the message when a daily board's scored attempt was made already.</summary>
    public const string PracticePrefix = "Practice: ";

    /// <summary>The line about extra cards at a price (the attempt's grown price).</summary>
    public static string CostLine(uint price) => "Extra cards cost " + price.ToString(CultureInfo.InvariantCulture) + " coins";

    /// <summary>
    /// The message for a loss: the cards still to go when the last board is nearly empty, otherwise a word for the
    /// share of the level's cards collected (0 to 1).
    /// </summary>
    public static string MessageFor(float progress, int cardsToGoOnLastBoard)
    {
        if (cardsToGoOnLastBoard is > 0 and <= FewCardsLeft)
        {
            var count = cardsToGoOnLastBoard.ToString(CultureInfo.InvariantCulture);
            return "So close! Only " + count + (cardsToGoOnLastBoard == 1 ? " card" : " cards") + " to go.";
        }

        return progress switch
        {
            >= 0.75f => "So close! Give this level another go.",
            >= 0.4f => "Good progress! Give this level another go.",
            _ => "A tricky one! Give this level another go.",
        };
    }

    public void TryAgainPressed() => SceneManager.LoadScene("Level");

    protected override void Start()
    {
        if (GameManager.Of(Engine) is not { HasLevel: true } manager || !Exists(manager.CurrentPhase))
        {
            return;
        }

        if (costTextMesh is not null)
        {
            // No-deck levels sell no cards; a player who could pay would have had the offer instead.
            var price = manager.CurrentBuyCardsPrice;
            var sells = manager.Level.Type != LevelInfo.LevelType.NoDeck && (long)GameData.TotalPlayerCurrency < (long)price;
            costTextMesh.Text = sells ? CostLine(price) : string.Empty;
            costTextMesh.GameObject.SetActive(sells);
        }

        var onLastBoard = manager.CurrentPhaseAsInt >= manager.Level.phases.Count;
        var toGo = onLastBoard ? manager.CurrentPhase.AllCards.Count : 0;
        var message = MessageFor(LevelProgress.Of(manager.Level, manager.CurrentPhase), toGo);
        messageTextMesh?.Text = manager.DailyDate is not null && !DailyPlay.Of(Engine).IsScoredAttempt ? PracticePrefix + message : message;
    }
}

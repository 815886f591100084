using MatchStack.Board;
using MatchStack.Deck;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;

namespace MatchStack.Automation;

/// <summary>
/// Looks ahead in a no-deck level, where the hand is all there is: reads the board in play into the board model
/// (card centres projected to canvas units, as the covering pass sees them) and asks the solver for an order of
/// the hand that clears it.
/// </summary>
public static class NoDeckPlanner
{
    /// <summary>The hand card to press first, or none when no order clears the board (or the search gives up).</summary>
    public static Card? FirstMove(GameManager gm, List<Card> hand)
    {
        var board = gm.CurrentPhase.AllCards;
        var canvas = GameCanvas.Of(gm.Engine);
        var camera = Camera.MainOf(gm.Engine);
        if (board.Count == 0 || hand.Count == 0 || canvas is null || camera is null)
        {
            return null;
        }

        var scale = canvas.ScaleFactor;
        if (gm.CurrentPhase.ScaleOnCanvas is var drawn && drawn != 1f)
        {
            scale *= drawn;
        }

        var cards = new BoardModelCard[board.Count];
        for (var i = 0; i < board.Count; i++)
        {
            var c = board[i];
            var p = camera.WorldToScreenPoint(c.Transform.Position) / scale;
            var width = (c.Transform as RectTransform)?.Size.X ?? 140f;
            cards[i] = new BoardModelCard(p, width, c.Transform.SiblingIndex, c.Data);
        }

        var model = new BoardModel(cards, BoardRules.From(gm.Config));
        var solution = NoDeckSolver.Solve(model, hand.Select(h => h.Data).ToArray(), gm.Cards.joker);
        return solution.Cleared && solution.Order.Count > 0 ? hand[solution.Order[0]] : null;
    }
}

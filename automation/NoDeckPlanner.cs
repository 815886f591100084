using MatchStack.Deck;
using MatchStack.Engine;
using MatchStack.Game;

namespace MatchStack.Automation;

/// <summary>
/// Looks ahead in a no-deck level, where the hand is all there is: searches the orders of the hand cards over the
/// board's covering rule and returns the hand card that starts an order clearing the board. The model is the
/// game's own rule: a card is covered by any later card whose centre is closer than its width less 30 canvas units;
/// a pressed face collects every uncovered card of that face, a joker every uncovered card.
/// </summary>
public static class NoDeckPlanner
{
    private const int MaxVisited = 200_000;

    /// <summary>The hand card to press first, or none when no order clears the board (or the search gives up).</summary>
    public static Card? FirstMove(GameManager gm, List<Card> hand)
    {
        var board = gm.CurrentPhase.AllCards;
        var canvas = GameCanvas.Instance;
        var camera = Camera.Main;
        if (board.Count == 0 || hand.Count == 0 || hand.Count > 16 || canvas is null || camera is null)
        {
            return null;
        }

        var scale = canvas.ScaleFactor;
        var cards = new BoardCard[board.Count];
        for (var i = 0; i < board.Count; i++)
        {
            var c = board[i];
            var p = camera.WorldToScreenPoint(c.Transform.Position) / scale;
            var width = (c.Transform as RectTransform)?.Size.X ?? 140f;
            cards[i] = new BoardCard(c.Data, p.X, p.Y, p.Z, width, c.Transform.SiblingIndex);
        }

        var joker = gm.Cards.joker;
        var search = new Search(cards, hand.Select(h => h.Data).ToArray(), joker);
        var first = search.Solve();
        return first is { } index ? hand[index] : null;
    }

    private readonly record struct BoardCard(CardData? Face, float X, float Y, float Z, float Width, int Order);

    private sealed class Search(BoardCard[] cards, CardData?[] hand, CardData? joker)
    {
        private readonly HashSet<string> _dead = new();
        private int _visited;

        public int? Solve()
        {
            var remaining = new bool[cards.Length];
            Array.Fill(remaining, true);
            for (var i = 0; i < hand.Length; i++)
            {
                var next = Press(remaining, hand[i]);
                if (next is not null && Clears(next, Without(FullMask(), i)))
                {
                    return i;
                }
            }

            return null;
        }

        private static int FullMask() => -1;

        private static int Without(int mask, int i) => mask & ~(1 << i);

        private bool Clears(bool[] remaining, int handMask)
        {
            if (Array.TrueForAll(remaining, r => !r))
            {
                return true;
            }

            if (++_visited > MaxVisited)
            {
                return false;
            }

            var key = handMask + ":" + string.Concat(remaining.Select(r => r ? '1' : '0'));
            if (_dead.Contains(key))
            {
                return false;
            }

            for (var i = 0; i < hand.Length; i++)
            {
                if ((handMask & (1 << i)) == 0)
                {
                    continue;
                }

                var next = Press(remaining, hand[i]);
                if (next is not null && Clears(next, Without(handMask, i)))
                {
                    return true;
                }
            }

            _dead.Add(key);
            return false;
        }

        /// <summary>The board after pressing a face, or none when the press would collect nothing.</summary>
        private bool[]? Press(bool[] remaining, CardData? face)
        {
            bool[]? next = null;
            for (var c = 0; c < cards.Length; c++)
            {
                if (!remaining[c] || IsCovered(remaining, c))
                {
                    continue;
                }

                if (ReferenceEquals(face, joker) || ReferenceEquals(cards[c].Face, face))
                {
                    next ??= (bool[])remaining.Clone();
                    next[c] = false;
                }
            }

            return next;
        }

        private bool IsCovered(bool[] remaining, int c)
        {
            var lower = cards[c];
            for (var d = 0; d < cards.Length; d++)
            {
                if (!remaining[d] || cards[d].Order <= lower.Order)
                {
                    continue;
                }

                var dx = cards[d].X - lower.X;
                var dy = cards[d].Y - lower.Y;
                var dz = cards[d].Z - lower.Z;
                if (MathF.Sqrt((dx * dx) + (dy * dy) + (dz * dz)) < lower.Width - 30f)
                {
                    return true;
                }
            }

            return false;
        }
    }
}

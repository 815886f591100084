namespace MatchStack.Tests.Content.Model;

/// <summary>
/// Searches the orders in which a fixed hand can be pressed. A press collects every uncovered board card of the
/// pressed face (a joker collects every uncovered card); then the covering is decided afresh. A press that finds
/// nothing only spends the card, so it is never tried. The board is cleared when no card is left.
/// </summary>
internal static class NoDeckSolver
{
    public const string Joker = "joker";

    /// <summary>An order of faces that clears the board, or none when no order does.</summary>
    public static List<string>? Solve(BoardModel board, IReadOnlyList<string> hand, string?[]? faces = null)
    {
        faces ??= board.Faces;
        var alive = Enumerable.Repeat(true, board.Count).ToArray();
        var counts = hand.GroupBy(f => f).ToDictionary(g => g.Key, g => g.Count());
        var seen = new HashSet<string>();
        var order = new List<string>();
        return Search(board, faces, alive, counts, seen, order) ? order : null;
    }

    /// <summary>Applies one press to the board; returns how many cards it collected.</summary>
    public static int Press(BoardModel board, string?[] faces, bool[] alive, string face)
    {
        var hits = new List<int>();
        for (var i = 0; i < board.Count; i++)
        {
            if (board.IsEnabled(i, alive) && (face == Joker || faces[i] == face))
            {
                hits.Add(i);
            }
        }

        foreach (var i in hits)
        {
            alive[i] = false;
        }

        return hits.Count;
    }

    private static bool Search(BoardModel board, string?[] faces, bool[] alive, Dictionary<string, int> hand, HashSet<string> seen, List<string> order)
    {
        if (!alive.Contains(true))
        {
            return true;
        }

        var key = Key(alive, hand);
        if (!seen.Add(key))
        {
            return false;
        }

        foreach (var face in hand.Where(kv => kv.Value > 0).Select(kv => kv.Key).OrderBy(f => f, StringComparer.Ordinal).ToList())
        {
            var next = (bool[])alive.Clone();
            if (Press(board, faces, next, face) == 0)
            {
                continue;
            }

            hand[face]--;
            order.Add(face);
            if (Search(board, faces, next, hand, seen, order))
            {
                return true;
            }

            order.RemoveAt(order.Count - 1);
            hand[face]++;
        }

        return false;
    }

    private static string Key(bool[] alive, Dictionary<string, int> hand)
    {
        var chars = alive.Select(a => a ? '1' : '0').ToArray();
        return new string(chars) + "|" + string.Join(",", hand.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + kv.Value));
    }
}

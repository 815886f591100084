using System.Globalization;
using System.Text;
using MatchStack.Game;

namespace MatchStack.Board;

/// <summary>How a search of a fixed hand ended.</summary>
public enum NoDeckOutcome
{
    /// <summary>An order of the hand clears the board.</summary>
    Cleared,

    /// <summary>No order of the hand clears the board.</summary>
    Impossible,

    /// <summary>The search reached its limit of positions before it could tell.</summary>
    GaveUp,
}

/// <summary>The result of a search: the outcome, the hand indices in pressing order when cleared, and the positions looked at.</summary>
public sealed record NoDeckSolution(NoDeckOutcome Outcome, IReadOnlyList<int> Order, int Positions)
{
    public bool Cleared => Outcome == NoDeckOutcome.Cleared;
}

/// <summary>
/// The one solver of fixed-hand boards. A press collects every uncovered card of the pressed face (the joker every
/// uncovered card), then covering is decided afresh; a press that collects nothing only spends the card, so it is
/// never tried. Hand cards of one face are interchangeable, positions already found hopeless are remembered, and a
/// position that leaves some face on the board with neither its own hand card nor a joker is given up at once.
/// </summary>
public static class NoDeckSolver
{
    /// <summary>Enough for any fair puzzle, small enough that loading stays quick.</summary>
    public const int DefaultPositionLimit = 200_000;

    public static NoDeckSolution Solve(BoardModel board, IReadOnlyList<CardData?> hand, CardData? joker, int positionLimit = DefaultPositionLimit) =>
        new Search(board, hand, joker, positionLimit).Run();

    /// <summary>
    /// The built-in player's careless order: the hand card with the most uncovered matches (the first of equals),
    /// else a joker while anything lies open, else the first card, spent. Returns whether it clears the board.
    /// </summary>
    public static (bool Cleared, List<int> Order) PlayLargestMatchFirst(BoardModel board, IReadOnlyList<CardData?> hand, CardData? joker)
    {
        var present = board.AllPresent();
        var left = Enumerable.Range(0, hand.Count).ToList();
        var order = new List<int>();
        while (left.Count > 0 && present.Contains(true))
        {
            int best = -1, bestCount = 0, jokerSlot = -1;
            foreach (var slot in left)
            {
                if (joker is not null && ReferenceEquals(hand[slot], joker))
                {
                    jokerSlot = jokerSlot < 0 ? slot : jokerSlot;
                    continue;
                }

                var count = board.Matches(hand[slot], joker, present).Count;
                if (count > bestCount)
                {
                    best = slot;
                    bestCount = count;
                }
            }

            var open = Enumerable.Range(0, board.Count).Any(i => board.IsEnabled(i, present));
            var pick = best >= 0 ? best : jokerSlot >= 0 && open ? jokerSlot : left[0];
            board.Press(hand[pick], joker, present);
            left.Remove(pick);
            order.Add(pick);
        }

        return (!present.Contains(true), order);
    }

    private sealed class Search
    {
        private readonly int _n;
        private readonly int _words;
        private readonly ulong[][] _cover;
        private readonly ulong[][] _ofGroup;
        private readonly ulong[] _unknown;
        private readonly ulong[][] _ofBoardOnlyFace;
        private readonly List<int>[] _slots;
        private readonly List<int> _jokerSlots = new();
        private readonly int[] _counts;
        private readonly HashSet<string> _hopeless = new(StringComparer.Ordinal);
        private readonly List<int> _path = new();
        private readonly int _limit;
        private int _jokers;
        private int _positions;
        private bool _gaveUp;

        public Search(BoardModel board, IReadOnlyList<CardData?> hand, CardData? joker, int limit)
        {
            _limit = limit;
            _n = board.Count;
            _words = (_n + 63) / 64;

            // Hand faces become groups; board faces that no hand card carries can only go to a joker.
            var groups = new List<CardData>();
            var slots = new List<List<int>>();
            for (var s = 0; s < hand.Count; s++)
            {
                var face = hand[s];
                if (face is null)
                {
                    continue;
                }

                if (joker is not null && ReferenceEquals(face, joker))
                {
                    _jokerSlots.Add(s);
                    continue;
                }

                var g = groups.FindIndex(f => ReferenceEquals(f, face));
                if (g < 0)
                {
                    groups.Add(face);
                    slots.Add(new List<int>());
                    g = groups.Count - 1;
                }

                slots[g].Add(s);
            }

            _slots = slots.ToArray();
            _counts = slots.Select(l => l.Count).ToArray();
            _jokers = _jokerSlots.Count;
            _ofGroup = groups.Select(_ => new ulong[_words]).ToArray();
            _unknown = new ulong[_words];
            var boardOnly = new List<CardData>();
            var boardOnlyMasks = new List<ulong[]>();
            _cover = new ulong[_n][];
            for (var i = 0; i < _n; i++)
            {
                _cover[i] = new ulong[_words];
                foreach (var j in board.CoverersOf(i))
                {
                    Set(_cover[i], j);
                }

                var face = board.Cards[i].Face;
                var g = face is null ? -1 : groups.FindIndex(f => ReferenceEquals(f, face));
                if (g >= 0)
                {
                    Set(_ofGroup[g], i);
                }
                else if (face is not null && !ReferenceEquals(face, joker))
                {
                    var k = boardOnly.FindIndex(f => ReferenceEquals(f, face));
                    if (k < 0)
                    {
                        boardOnly.Add(face);
                        boardOnlyMasks.Add(new ulong[_words]);
                        k = boardOnly.Count - 1;
                    }

                    Set(boardOnlyMasks[k], i);
                }
                else
                {
                    // A blank card, or a joker lying on the board: only a joker press takes it.
                    Set(_unknown, i);
                }
            }

            _ofBoardOnlyFace = boardOnlyMasks.ToArray();
        }

        public NoDeckSolution Run()
        {
            var present = new ulong[_words];
            for (var i = 0; i < _n; i++)
            {
                Set(present, i);
            }

            var cleared = Clears(present);
            var outcome = cleared ? NoDeckOutcome.Cleared : _gaveUp ? NoDeckOutcome.GaveUp : NoDeckOutcome.Impossible;
            return new NoDeckSolution(outcome, cleared ? Slots() : [], _positions);
        }

        private bool Clears(ulong[] present)
        {
            if (IsEmpty(present))
            {
                return true;
            }

            if (_gaveUp || !Feasible(present))
            {
                return false;
            }

            var key = Key(present);
            if (_hopeless.Contains(key))
            {
                return false;
            }

            if (++_positions > _limit)
            {
                _gaveUp = true;
                return false;
            }

            var open = Open(present);
            for (var g = 0; g < _counts.Length; g++)
            {
                if (_counts[g] == 0)
                {
                    continue;
                }

                var hits = And(open, _ofGroup[g]);
                if (IsEmpty(hits))
                {
                    continue;
                }

                _counts[g]--;
                _path.Add(g);
                if (Clears(Without(present, hits)))
                {
                    return true;
                }

                _path.RemoveAt(_path.Count - 1);
                _counts[g]++;
            }

            if (_jokers > 0 && !IsEmpty(open))
            {
                _jokers--;
                _path.Add(-1);
                if (Clears(Without(present, open)))
                {
                    return true;
                }

                _path.RemoveAt(_path.Count - 1);
                _jokers++;
            }

            if (!_gaveUp)
            {
                _hopeless.Add(key);
            }

            return false;
        }

        // Every face left on the board needs a hand card of its own or a joker.
        private bool Feasible(ulong[] present)
        {
            if (_jokers > 0)
            {
                return true;
            }

            if (Intersects(present, _unknown))
            {
                return false;
            }

            for (var g = 0; g < _counts.Length; g++)
            {
                if (_counts[g] == 0 && Intersects(present, _ofGroup[g]))
                {
                    return false;
                }
            }

            foreach (var mask in _ofBoardOnlyFace)
            {
                if (Intersects(present, mask))
                {
                    return false;
                }
            }

            return true;
        }

        private ulong[] Open(ulong[] present)
        {
            var open = new ulong[_words];
            for (var i = 0; i < _n; i++)
            {
                if ((present[i >> 6] & (1UL << (i & 63))) != 0 && !Intersects(present, _cover[i]))
                {
                    Set(open, i);
                }
            }

            return open;
        }

        private string Key(ulong[] present)
        {
            var sb = new StringBuilder((_words * 17) + (_counts.Length * 3) + 4);
            foreach (var w in present)
            {
                sb.Append(w.ToString("x", CultureInfo.InvariantCulture)).Append(',');
            }

            foreach (var c in _counts)
            {
                sb.Append(c).Append(',');
            }

            return sb.Append(_jokers).ToString();
        }

        private List<int> Slots()
        {
            var used = new int[_slots.Length];
            var jokersUsed = 0;
            var order = new List<int>();
            foreach (var g in _path)
            {
                order.Add(g < 0 ? _jokerSlots[jokersUsed++] : _slots[g][used[g]++]);
            }

            return order;
        }

        private static void Set(ulong[] bits, int i) => bits[i >> 6] |= 1UL << (i & 63);

        private static bool IsEmpty(ulong[] bits) => Array.TrueForAll(bits, w => w == 0);

        private static bool Intersects(ulong[] a, ulong[] b)
        {
            for (var k = 0; k < a.Length; k++)
            {
                if ((a[k] & b[k]) != 0)
                {
                    return true;
                }
            }

            return false;
        }

        private static ulong[] And(ulong[] a, ulong[] b)
        {
            var r = new ulong[a.Length];
            for (var k = 0; k < a.Length; k++)
            {
                r[k] = a[k] & b[k];
            }

            return r;
        }

        private static ulong[] Without(ulong[] a, ulong[] b)
        {
            var r = new ulong[a.Length];
            for (var k = 0; k < a.Length; k++)
            {
                r[k] = a[k] & ~b[k];
            }

            return r;
        }
    }
}

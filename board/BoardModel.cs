using System.Numerics;
using MatchStack.Game;

namespace MatchStack.Board;

/// <summary>
/// A board reduced to what its rules look at: each card's centre in canvas units, its width, its drawing order and
/// its face, and the chest. Cards are indexed as given; a set of remaining cards is a flag per index. Covering
/// depends only on the cards' places, so each card's possible covers are found once, near linearly in the cards.
/// </summary>
public sealed class BoardModel
{
    private readonly int[][] _coverers;

    public BoardModel(IReadOnlyList<BoardModelCard> cards, BoardRules rules, BoardModelChest? chest = null, IReadOnlyList<CardData?>? forcedHand = null)
    {
        Cards = cards.ToArray();
        Rules = rules;
        Chest = chest;
        ForcedHand = forcedHand;

        // Each card is compared only with the cards near it (the covering pass's grid), not with every card.
        _coverers = new CoveringGrid().Coverers(rules, Cards.Select(x => x.Point).ToArray(), Cards.Select(x => x.Width).ToArray(), Cards.Select(x => x.Order).ToArray());

        if (chest is { } c)
        {
            ChestCoverers = Enumerable.Range(0, Cards.Length)
                .Where(i => Cards[i].Order > c.Order && rules.KeepsChestShut(c.Position, c.Width, new Vector2(Cards[i].Point.X, Cards[i].Point.Y)))
                .ToArray();
        }
    }

    public BoardModelCard[] Cards { get; }

    public int Count => Cards.Length;

    public BoardRules Rules { get; }

    public BoardModelChest? Chest { get; }

    public bool HasChest => Chest is not null;

    /// <summary>The board's fixed hand, in slot order, when it has one.</summary>
    public IReadOnlyList<CardData?>? ForcedHand { get; }

    /// <summary>The cards that keep the chest shut while any of them remains.</summary>
    public int[] ChestCoverers { get; } = [];

    /// <summary>Every card present.</summary>
    public bool[] AllPresent() => Enumerable.Repeat(true, Count).ToArray();

    /// <summary>The later cards close enough to cover this card.</summary>
    public IReadOnlyList<int> CoverersOf(int card) => _coverers[card];

    /// <summary>A remaining card that no remaining later card covers.</summary>
    public bool IsEnabled(int card, bool[] present)
    {
        if (!present[card])
        {
            return false;
        }

        foreach (var j in _coverers[card])
        {
            if (present[j])
            {
                return false;
            }
        }

        return true;
    }

    public bool ChestCovered(bool[] present) => ChestCoverers.Any(i => present[i]);

    /// <summary>
    /// The cards a press of this face collects: every uncovered card of the face, or every uncovered card for the
    /// joker, in board order. Faces are compared by identity.
    /// </summary>
    public List<int> Matches(CardData? face, CardData? joker, bool[] present)
    {
        var hits = new List<int>();
        var all = face is not null && ReferenceEquals(face, joker);
        for (var i = 0; i < Count; i++)
        {
            if (IsEnabled(i, present) && (all || (face is not null && ReferenceEquals(Cards[i].Face, face))))
            {
                hits.Add(i);
            }
        }

        return hits;
    }

    /// <summary>Applies one press: removes what it collects and returns how many cards that was.</summary>
    public int Press(CardData? face, CardData? joker, bool[] present)
    {
        var hits = Matches(face, joker, present);
        foreach (var i in hits)
        {
            present[i] = false;
        }

        return hits.Count;
    }

    /// <summary>The remaining cards, covered or not, within the explosion's reach of a card's centre.</summary>
    public List<int> InBlast(int centre, bool[] present)
    {
        var point = Cards[centre].Point;
        var hits = new List<int>();
        for (var i = 0; i < Count; i++)
        {
            if (present[i] && Rules.InBlastOnCanvas(Vector3.Distance(Cards[i].Point, point)))
            {
                hits.Add(i);
            }
        }

        return hits;
    }
}

/// <summary>One card of a <see cref="BoardModel"/>: centre in canvas units, width, drawing order and face (none when not known).</summary>
public readonly record struct BoardModelCard(Vector3 Point, float Width, int Order, CardData? Face);

/// <summary>The chest of a <see cref="BoardModel"/>: anchored position and width in canvas units, and its drawing order.</summary>
public readonly record struct BoardModelChest(Vector2 Position, float Width, int Order);

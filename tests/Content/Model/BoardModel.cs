using System.Numerics;
using MatchStack.Content.Loading;

namespace MatchStack.Tests.Content.Model;

/// <summary>
/// A board reduced to what the rules look at: card centres in canvas units relative to the board root (after the
/// board has moved every card to its root), widths, forced faces, drawing order, and the chest.
/// A card is covered while any later card's centre lies closer than its own width − 30.
/// </summary>
internal sealed class BoardModel
{
    public const float CoverMargin = 30f;
    public const float ChestReachPadding = 70f;

    private BoardModel(BoardLayout layout, List<(Vector2 Pos, float Width, string? Face, int Root)> cards)
    {
        Name = layout.Name;
        Count = cards.Count;
        Positions = cards.Select(c => c.Pos).ToArray();
        Widths = cards.Select(c => c.Width).ToArray();
        Faces = cards.Select(c => c.Face).ToArray();
        ForcedHand = layout.ForceDeck?.Faces.Select(f => f.Name).ToList();
        Randomized = layout.ForceDeck?.Randomize ?? false;
        if (layout.Chest is { } chest)
        {
            ChestPosition = chest.Position;
            ChestWidth = chest.Size.X;
        }

        Coverers = new int[Count][];
        for (var i = 0; i < Count; i++)
        {
            var list = new List<int>();
            for (var j = i + 1; j < Count; j++)
            {
                if (Vector2.Distance(Positions[i], Positions[j]) < Widths[i] - CoverMargin)
                {
                    list.Add(j);
                }
            }

            Coverers[i] = list.ToArray();
        }

        if (HasChest)
        {
            // Only cards drawn after the chest lie over it: those of the formations from its order on.
            var order = layout.Chest!.Order;
            ChestCoverers = Enumerable.Range(0, Count)
                .Where(i => cards[i].Root >= order && Vector2.Distance(Positions[i], ChestPosition) < ChestWidth + ChestReachPadding)
                .ToArray();
        }
    }

    public string Name { get; }

    public int Count { get; }

    public Vector2[] Positions { get; }

    public float[] Widths { get; }

    /// <summary>The forced face of each card, or none when the phase's faces decide.</summary>
    public string?[] Faces { get; }

    public List<string>? ForcedHand { get; }

    public bool Randomized { get; }

    /// <summary>For each card, the later cards close enough to cover it.</summary>
    public int[][] Coverers { get; }

    public bool HasChest => ChestWidth > 0f;

    public Vector2 ChestPosition { get; }

    public float ChestWidth { get; }

    /// <summary>The cards that keep the chest closed while any of them remains: drawn after it and within its reach.</summary>
    public int[] ChestCoverers { get; } = [];

    public static BoardModel From(BoardLayout layout)
    {
        var cards = new List<(Vector2, float, string?, int)>();
        for (var root = 0; root < layout.Nodes.Count; root++)
        {
            Walk([layout.Nodes[root]], Vector2.Zero, root, cards);
        }

        return new BoardModel(layout, cards);
    }

    public bool IsEnabled(int card, bool[] alive)
    {
        if (!alive[card])
        {
            return false;
        }

        foreach (var j in Coverers[card])
        {
            if (alive[j])
            {
                return false;
            }
        }

        return true;
    }

    public bool ChestCovered(bool[] alive) => ChestCoverers.Any(i => alive[i]);

    private static void Walk(IEnumerable<BoardNode> nodes, Vector2 offset, int root, List<(Vector2, float, string?, int)> into)
    {
        foreach (var node in nodes)
        {
            switch (node)
            {
                case CardLayout card:
                    into.Add((offset + card.Position, card.Size.X, card.Face?.Name, root));
                    break;
                case FormationLayout formation:
                    Walk(formation.Children, offset + formation.Offset, root, into);
                    break;
            }
        }
    }
}

using System.Globalization;
using System.Numerics;
using MatchStack.Deck;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.UI;

namespace MatchStack.Board;

/// <summary>
/// A puzzle is solved by planning, and a stack's top card hides how much lies under it: each uncovered card with
/// cards below it wears a small round count of them on its shoulder, updated as the board empties.
/// </summary>
public sealed class StackDepthBadges : Component
{
    private static readonly Color BadgeColor = Color.FromHex(0x241B4F, 0.88f);
    private static readonly Color RingColor = Color.FromHex(0xFFFFFF, 0.9f);

    /// <summary>The badge's diameter in canvas units.</summary>
    public const float BadgeSize = 50f;

    private readonly List<(Card Card, GameObject Badge, TextLabel Label)> _badges = new();
    private LevelPhase? _board;
    private int _countedFor = -1;
    private int[] _depths = [];

    /// <summary>The count a card's badge shows now: the cards lying under it on the board (0 when it shows none).</summary>
    public int DepthOf(Card card)
    {
        for (var i = 0; i < _badges.Count; i++)
        {
            if (ReferenceEquals(_badges[i].Card, card))
            {
                return _badges[i].Badge.ActiveSelf ? _depths[i] : 0;
            }
        }

        return 0;
    }

    /// <summary>
    /// How many cards lie under each card: those it covers, and those they cover in turn. Cards are given in drawing
    /// order with their centres and widths in canvas units; a card covers an earlier one by the board's rule.
    /// </summary>
    public static int[] Depths(IReadOnlyList<(Vector3 Centre, float Width)> cards, BoardRules rules)
    {
        var n = cards.Count;
        var depths = new int[n];
        var under = new bool[n];
        var stack = new Stack<int>();
        for (var top = 0; top < n; top++)
        {
            Array.Clear(under);
            stack.Push(top);
            while (stack.Count > 0)
            {
                var upper = stack.Pop();
                for (var lower = 0; lower < upper; lower++)
                {
                    if (!under[lower] && rules.Covers(cards[lower].Centre, cards[lower].Width, cards[upper].Centre))
                    {
                        under[lower] = true;
                        stack.Push(lower);
                    }
                }
            }

            foreach (var u in under)
            {
                depths[top] += u ? 1 : 0;
            }
        }

        return depths;
    }

    protected override void Start()
    {
        _board = GetComponent<LevelPhase>();
        if (_board is null)
        {
            return;
        }

        // Made after the board laid its cards out, so they come last among its children and draw over every card.
        foreach (var card in _board.CurrentCards)
        {
            var (badge, label) = MakeBadge(card);
            _badges.Add((card, badge, label));
        }

        _depths = new int[_badges.Count];
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (_board is null)
        {
            return;
        }

        // Cards only leave the board, so the counts change only when its count does.
        if (_board.CardCount != _countedFor)
        {
            Count();
        }

        for (var i = 0; i < _badges.Count; i++)
        {
            var (card, badge, _) = _badges[i];
            var shown = _depths[i] > 0 && card is { IsDestroyed: false } && card.Transform.Parent == Transform && card.IsEnabled;
            if (badge.ActiveSelf != shown)
            {
                badge.SetActive(shown);
            }
        }
    }

    private void Count()
    {
        _countedFor = _board!.CardCount;
        var onBoard = new List<int>();
        var cards = new List<(Vector3 Centre, float Width)>();
        for (var i = 0; i < _badges.Count; i++)
        {
            var card = _badges[i].Card;
            if (card is { IsDestroyed: false } && card.Transform.Parent == Transform)
            {
                onBoard.Add(i);
            }
        }

        // Drawing order is the place among the board's children.
        onBoard.Sort((a, b) => _badges[a].Card.Transform.SiblingIndex.CompareTo(_badges[b].Card.Transform.SiblingIndex));
        foreach (var i in onBoard)
        {
            var t = _badges[i].Card.Transform;
            cards.Add((t.LocalPosition, t is RectTransform rect ? rect.Width : 0f));
        }

        var depths = Depths(cards, BoardRules.Standard);
        Array.Clear(_depths);
        for (var k = 0; k < onBoard.Count; k++)
        {
            var i = onBoard[k];
            _depths[i] = depths[k];
            var text = depths[k].ToString(CultureInfo.InvariantCulture);
            if (_badges[i].Label.Text != text)
            {
                _badges[i].Label.Text = text;
            }
        }
    }

    // A dark disc with a light rim and the count in it, on the card's upper right corner.
    private (GameObject Badge, TextLabel Label) MakeBadge(Card card)
    {
        var size = card.Transform is RectTransform rect ? rect.Size : new Vector2(140f, 140f);
        var go = new GameObject("Depth", rect: true);
        go.Transform.SetParent(Transform, false);
        go.RectTransform!.SizeDelta = new Vector2(BadgeSize, BadgeSize);
        var at = card.Transform.LocalPosition;
        go.Transform.LocalPosition = new Vector3(at.X + (size.X * 0.42f), at.Y + (size.Y * 0.42f), at.Z);
        var disc = go.AddComponent<Image>();
        (disc.Shape, disc.Color, disc.OutlineWidth, disc.OutlineColor, disc.RaycastTarget) = (ImageShape.Ellipse, BadgeColor, 3f, RingColor, false);

        var text = new GameObject("Count", rect: true);
        text.Transform.SetParent(go.Transform, false);
        text.RectTransform!.SizeDelta = new Vector2(BadgeSize, BadgeSize);
        var label = text.AddComponent<TextLabel>();
        (label.FontSize, label.Bold, label.Color) = (30f, true, Color.White);
        go.SetActive(false);
        return (go, label);
    }
}

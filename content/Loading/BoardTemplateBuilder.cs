using System.Numerics;
using MatchStack.Board;
using MatchStack.Engine;
using MatchStack.Game;

namespace MatchStack.Content.Loading;

/// <summary>
/// Turns a board into an object template: a root rectangle carrying <see cref="LevelPhase"/>, its formations as
/// children in order, the factory's cards placed in them, and the markers the data asks for.
/// </summary>
public static class BoardTemplateBuilder
{
    public static ObjectTemplate Build(BoardSpec spec, IContentFactory factory) => new(spec.Name, () => BuildTree(spec, factory));

    public static GameObject BuildTree(BoardSpec spec, IContentFactory factory)
    {
        var root = new GameObject(spec.Name, rect: true);
        root.RectTransform!.SizeDelta = Vector2.Zero;
        root.AddComponent<LevelPhase>();
        factory.DecorateBoard(root);

        for (var i = 0; i < spec.Nodes.Count; i++)
        {
            if (spec.Chest is { } chestSpec && chestSpec.Order == i)
            {
                AddChest(root, chestSpec, factory);
            }

            AddNode(root.Transform, spec.Nodes[i], factory);
        }

        if (spec.Chest is { } last && last.Order >= spec.Nodes.Count)
        {
            AddChest(root, last, factory);
        }

        // The forced hand sits on its own child, so its inspection aid sees exactly this board's cards.
        if (spec.ForceDeck is { } deckSpec)
        {
            var holder = new GameObject("ForceDeck", rect: true);
            holder.Transform.SetParent(root.Transform, false);
            var deck = holder.AddComponent<ForceDeck>();
            deck.randomize = deckSpec.Randomize;
            deck.forcedDeck = new List<CardData>(deckSpec.Faces);
        }

        return root;
    }

    private static void AddNode(Transform parent, BoardNode node, IContentFactory factory)
    {
        switch (node)
        {
            case CardSpec card:
                AddCard(parent, card, factory);
                break;
            case FormationSpec formation:
                var go = new GameObject(formation.Name, rect: true);
                go.Transform.SetParent(parent, false);
                go.RectTransform!.SizeDelta = Vector2.Zero;
                go.RectTransform.AnchoredPosition = formation.Offset;
                foreach (var child in formation.Children)
                {
                    AddNode(go.Transform, child, factory);
                }

                break;
        }
    }

    private static void AddCard(Transform parent, CardSpec spec, IContentFactory factory)
    {
        var go = factory.CreateBoardCard(spec.Size);
        go.Transform.SetParent(parent, false);
        if (go.RectTransform is { } rect)
        {
            rect.SizeDelta = spec.Size;
            rect.AnchoredPosition = spec.Position;
        }
        else
        {
            go.Transform.LocalPosition = new Vector3(spec.Position, 0f);
        }

        if (spec.Face is { } face)
        {
            go.AddComponent<ForceCard>().dataToForce = face;
        }
    }

    private static void AddChest(GameObject root, ChestSpec spec, IContentFactory factory)
    {
        var go = factory.CreateChest(spec.Size);
        go.Transform.SetParent(root.Transform, false);
        if (go.RectTransform is { } rect)
        {
            rect.SizeDelta = spec.Size;
            rect.AnchoredPosition = spec.Position;
        }

        if (go.GetComponent<BonusChestCard>() is null)
        {
            go.AddComponent<BonusChestCard>();
        }
    }
}

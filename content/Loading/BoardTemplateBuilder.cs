/*
 * Builds the object tree of a board from its parsed layout: root, formations and cards nested as
 * in the data, the chest, and a child holding the forced hand. Build wraps BuildTree in a
 * template, so the tree is made when the template's delegate is called with an engine. BuildTree
 * walks the nodes in order, since sibling order is drawing order, and AddNode recurses into
 * formations. The content factory supplies the card and chest objects; the code here parents,
 * sizes and places them.
 */
using System.Numerics;
using MatchStack.Board;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Game;

namespace MatchStack.Content.Loading;

/// <summary>
/// Turns a board into an object template: a root rectangle carrying <see cref="LevelPhase"/>, its formations as
/// children in order, the factory's cards placed in them, and the markers the data asks for.
/// </summary>
public static class BoardTemplateBuilder
{
    public static ObjectTemplate Build(BoardLayout layout, IContentFactory factory) => new(layout.Name, engine => BuildTree(layout, factory, engine));

    /// <summary>A board's tree, its cards made for the given engine (none for a check that runs no engine).</summary>
    public static GameObject BuildTree(BoardLayout layout, IContentFactory factory, EngineRuntime? engine)
    {
        var root = new GameObject(layout.Name, rect: true);
        root.RectTransform!.SizeDelta = Vector2.Zero;
        root.AddComponent<LevelPhase>();
        factory.DecorateBoard(root);

        // The chest goes in just before the node whose index equals its order: with order 1 and
        // three nodes the root gets node 0, chest, node 1, node 2.
        for (var i = 0; i < layout.Nodes.Count; i++)
        {
            if (layout.Chest is { } chestLayout && chestLayout.Order == i)
            {
                AddChest(root, chestLayout, factory);
            }

            AddNode(root.Transform, layout.Nodes[i], factory, engine);
        }

        // An order equal to the node count is never met by the loop, so the chest is added here,
        // over everything; this also serves a root with no nodes.
        if (layout.Chest is { } last && last.Order >= layout.Nodes.Count)
        {
            AddChest(root, last, factory);
        }

        // The forced hand sits on its own child, so its inspection aid sees exactly this board's cards.
        if (layout.ForceDeck is { } deckLayout)
        {
            var holder = new GameObject("ForceDeck", rect: true);
            holder.Transform.SetParent(root.Transform, false);
            var deck = holder.AddComponent<ForceDeck>();
            deck.randomize = deckLayout.Randomize;
            // Copied, so changes to the component's list do not reach the layout, from which
            // further trees may be built.
            deck.forcedDeck = new List<CardData>(deckLayout.Faces);
        }

        return root;
    }

    private static void AddNode(Transform parent, BoardNode node, IContentFactory factory, EngineRuntime? engine)
    {
        switch (node)
        {
            case CardLayout card:
                AddCard(parent, card, factory, engine);
                break;
            case FormationLayout formation:
                var go = new GameObject(formation.Name, rect: true);
                go.Transform.SetParent(parent, false);
                go.RectTransform!.SizeDelta = Vector2.Zero;
                go.RectTransform.AnchoredPosition = formation.Offset;
                foreach (var child in formation.Children)
                {
                    AddNode(go.Transform, child, factory, engine);
                }

                break;
        }
    }

    private static void AddCard(Transform parent, CardLayout layout, IContentFactory factory, EngineRuntime? engine)
    {
        var go = factory.CreateBoardCard(layout.Size, engine);
        go.Transform.SetParent(parent, false);
        // An object without a rectangle is placed by its local position instead; its size is then
        // known only to the factory.
        if (go.RectTransform is { } rect)
        {
            rect.SizeDelta = layout.Size;
            rect.AnchoredPosition = layout.Position;
        }
        else
        {
            go.Transform.LocalPosition = new Vector3(layout.Position, 0f);
        }

        if (layout.Face is { } face)
        {
            go.AddComponent<ForceCard>().dataToForce = face;
        }
    }

    private static void AddChest(GameObject root, ChestLayout layout, IContentFactory factory)
    {
        var go = factory.CreateChest(layout.Size);
        go.Transform.SetParent(root.Transform, false);
        if (go.RectTransform is { } rect)
        {
            rect.SizeDelta = layout.Size;
            rect.AnchoredPosition = layout.Position;
        }

        // The factory may have put the component on already; a second one is not added.
        if (go.GetComponent<BonusChestCard>() is null)
        {
            go.AddComponent<BonusChestCard>();
        }
    }
}

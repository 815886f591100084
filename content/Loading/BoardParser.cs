using System.Numerics;
using System.Text.Json;
using MatchStack.Game;

namespace MatchStack.Content.Loading;

/// <summary>
/// Reads one board file into a <see cref="BoardLayout"/>, expanding generated shapes, and checks what the board alone
/// can tell: it holds cards, its faces exist, and a randomized forced deck can re-face every card.
/// </summary>
public sealed class BoardParser
{
    private const int MaxDepth = 32;

    private readonly FaceCatalogue _faces;
    private readonly ContentProblems _problems;

    public BoardParser(FaceCatalogue faces, ContentProblems problems)
    {
        _faces = faces;
        _problems = problems;
    }

    /// <summary>The board, or none when its file is unusable (the problems are reported).</summary>
    public BoardLayout? Parse(string name, string file, JsonElement rootElement)
    {
        var root = JsonObjectReader.For(rootElement, file, string.Empty, _problems);
        if (root is null)
        {
            return null;
        }

        var errorsBefore = _problems.Errors.Count;
        var layout = new BoardLayout(name, file);
        var formations = root.Array("formations", required: true);
        if (formations is not null)
        {
            ReadNodes(root, formations, "formations", layout.Nodes, 0);
        }

        if (root.Object("forceDeck", required: false) is { } deck)
        {
            layout.ForceDeck = ReadForceDeck(deck);
        }

        if (root.Object("chest", required: false) is { } chest)
        {
            layout.Chest = ReadChest(chest, layout.Nodes.Count);
        }

        root.WarnUnknownFields();
        if (formations is not null && layout.CardCount == 0)
        {
            _problems.Error(file, string.Empty, "the board holds no cards");
        }

        CheckRandomizedFaces(layout);
        return _problems.Errors.Count == errorsBefore ? layout : null;
    }

    private void ReadNodes(JsonObjectReader owner, List<JsonElement> items, string entry, List<BoardNode> into, int depth)
    {
        if (depth > MaxDepth)
        {
            owner.Error(entry, "formations are nested deeper than " + MaxDepth + " levels");
            return;
        }

        for (var i = 0; i < items.Count; i++)
        {
            var itemEntry = entry + "[" + i + "]";
            var node = JsonObjectReader.For(items[i], owner.File, itemEntry, _problems);
            if (node is null)
            {
                continue;
            }

            var shapes = BoardShapes.Names.Where(node.Has).ToList();
            var isCard = node.Has("at");
            var hasChildren = node.Has("children");
            if ((isCard ? 1 : 0) + shapes.Count + (hasChildren ? 1 : 0) > 1)
            {
                node.Error("a node is either a card (\"at\"), a formation (\"children\") or one shape ("
                    + string.Join(", ", BoardShapes.Names) + "), not several");
                continue;
            }

            if (isCard)
            {
                into.Add(ReadCard(node));
            }
            else if (shapes.Count == 1)
            {
                if (ReadShape(node, shapes[0]) is { } formation)
                {
                    into.Add(formation);
                }
            }
            else if (hasChildren)
            {
                var formation = new FormationLayout(itemEntry, node.String("name", false) ?? "Formation " + i, node.Vector("offset", Vector2.Zero));
                if (node.Array("children", true) is { } children)
                {
                    ReadNodes(node, children, itemEntry + ".children", formation.Children, depth + 1);
                }

                node.WarnUnknownFields();
                into.Add(formation);
            }
            else
            {
                node.Error("expected a card (\"at\"), a formation (\"children\") or a shape ("
                    + string.Join(", ", BoardShapes.Names) + ")");
            }
        }
    }

    private CardLayout ReadCard(JsonObjectReader node)
    {
        var at = node.Vector("at", Vector2.Zero);
        var size = node.Vector("size", CardLayout.DefaultSize, positive: true);
        var face = node.String("face", false) is { } faceName ? BoardFace(node, "face", faceName) : null;
        node.WarnUnknownFields();
        return new CardLayout(node.Entry, at, size, face);
    }

    private FormationLayout? ReadShape(JsonObjectReader node, string shape)
    {
        var parameters = node.Object(shape, required: true);
        if (parameters is null)
        {
            return null;
        }

        var errorsBefore = _problems.Errors.Count;
        var positions = shape switch
        {
            "grid" => BoardShapes.Grid(
                Count(parameters, "columns"),
                Count(parameters, "rows"),
                parameters.Vector("spacing", new Vector2(150f, 150f), positive: true)),
            "pyramid" => BoardShapes.Pyramid(
                Count(parameters, "rows"),
                parameters.Number("spacing", 140f, 0f),
                parameters.Number("stepUp", 70f)),
            "ring" => BoardShapes.Ring(
                Count(parameters, "count"),
                parameters.Number("radius", 300f, 0f),
                parameters.Number("startAngle", 90f)),
            "spiral" => BoardShapes.Spiral(
                Count(parameters, "count"),
                parameters.Number("startRadius", 0f, 0f),
                parameters.Number("radiusStep", 20f),
                parameters.Number("angleStep", 30f),
                parameters.Number("startAngle", 90f)),
            _ => BoardShapes.Pile(
                Count(parameters, "count"),
                parameters.Number("jitter", 12f, 0f),
                (int)parameters.Integer("seed", 0, int.MinValue, int.MaxValue)),
        };
        parameters.WarnUnknownFields();

        if (positions.Count > BoardShapes.MaxCards)
        {
            parameters.Error("the shape makes " + positions.Count + " cards, more than " + BoardShapes.MaxCards);
            positions.Clear();
        }

        var size = node.Vector("size", CardLayout.DefaultSize, positive: true);
        var faces = ShapeFaces(node, positions.Count);
        var formation = new FormationLayout(node.Entry, node.String("name", false) ?? shape, node.Vector("offset", Vector2.Zero));
        node.WarnUnknownFields();
        if (_problems.Errors.Count != errorsBefore)
        {
            return null;
        }

        for (var i = 0; i < positions.Count; i++)
        {
            formation.Children.Add(new CardLayout(node.Entry + " card " + (i + 1), positions[i], size, faces[i]));
        }

        return formation;
    }

    // Either one face for every card of the shape, or one per card in drawing order.
    private List<CardData?> ShapeFaces(JsonObjectReader node, int count)
    {
        var result = Enumerable.Repeat<CardData?>(null, count).ToList();
        var single = node.String("face", false);
        var list = node.Strings("faces", false);
        if (single is not null && list is not null)
        {
            node.Error("give either \"face\" or \"faces\", not both");
            return result;
        }

        if (single is not null)
        {
            var face = BoardFace(node, "face", single);
            return Enumerable.Repeat(face, count).ToList();
        }

        if (list is not null)
        {
            if (list.Count != count)
            {
                node.Error("faces", "lists " + list.Count + " faces for a shape of " + count + " cards");
                return result;
            }

            for (var i = 0; i < count; i++)
            {
                result[i] = list[i].Length == 0 ? null : BoardFace(node, "faces[" + i + "]", list[i]);
            }
        }

        return result;
    }

    private static int Count(JsonObjectReader parameters, string field)
    {
        if (!parameters.Has(field))
        {
            parameters.Error("the field '" + field + "' is missing");
            return 0;
        }

        return (int)parameters.Integer(field, 0, 1, BoardShapes.MaxCards);
    }

    private CardData? BoardFace(JsonObjectReader node, string field, string name)
    {
        if (_faces.TryGetRegular(name, out var face))
        {
            return face;
        }

        node.Error(field, _faces.IsJoker(name)
            ? "the joker cannot lie on a board; only the deck deals it"
            : "unknown face '" + name + "'; the faces of cards.json are: " + _faces.KnownNames);
        return null;
    }

    private ForceDeckLayout? ReadForceDeck(JsonObjectReader deck)
    {
        var randomize = deck.Bool("randomize", true);
        var names = deck.Strings("forcedDeck", true);
        deck.WarnUnknownFields();
        if (names is null)
        {
            return null;
        }

        var faces = new List<CardData>();
        for (var i = 0; i < names.Count; i++)
        {
            if (_faces.TryGetRegular(names[i], out var face))
            {
                faces.Add(face);
            }
            else if (_faces.IsJoker(names[i]) && !randomize && _faces.Joker is { } joker)
            {
                faces.Add(joker);
            }
            else
            {
                deck.Error("forcedDeck[" + i + "]", _faces.IsJoker(names[i])
                    ? "the joker can be forced only with \"randomize\": false, since re-facing would replace it"
                    : "unknown face '" + names[i] + "'; the faces of cards.json are: " + _faces.KnownNames);
            }
        }

        // Counted by name, unknown names included: each distinct entry needs a face of its own to be swapped for.
        var distinct = names.Distinct(StringComparer.Ordinal).Count();
        if (randomize && distinct > _faces.Count)
        {
            deck.Error("forcedDeck", "needs " + distinct + " different faces to re-face, but cards.json has only " + _faces.Count);
        }

        return new ForceDeckLayout(randomize, faces);
    }

    private static ChestLayout ReadChest(JsonObjectReader chest, int rootChildren)
    {
        var at = chest.Vector("at", Vector2.Zero);
        var size = chest.Vector("size", CardLayout.DefaultSize, positive: true);
        var order = (int)chest.Integer("order", 0, 0, rootChildren);
        chest.WarnUnknownFields();
        return new ChestLayout(at, size, order);
    }

    // A randomized forced deck re-faces every card through the mapping of its own faces, so a card with any other
    // face (or none, which draws from the phase's faces) would be left without a new face.
    private void CheckRandomizedFaces(BoardLayout layout)
    {
        if (layout.ForceDeck is not { Randomize: true } deck)
        {
            return;
        }

        foreach (var card in layout.AllCards)
        {
            if (card.Face is null)
            {
                _problems.Error(layout.File, card.Entry, "carries no forced face, but the randomized forced deck re-faces every card; give it a face of forcedDeck");
            }
            else if (!deck.Faces.Contains(card.Face))
            {
                _problems.Error(layout.File, card.Entry, "carries the face '" + card.Face.Name + "', which is not in forcedDeck; a randomized forced deck re-faces only its own faces");
            }
        }
    }
}

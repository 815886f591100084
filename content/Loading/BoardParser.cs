/*
 * Turns the JSON of one board into a tree of cards and formations with an optional forced hand and
 * chest, or into null when the board has any error. Parse reads the nodes first, then the hand and
 * the chest, then checks the tree as a whole. ReadNodes recurses through nested formations,
 * passing single cards to ReadCard and generated ones to ReadShape, which takes its positions from
 * BoardShapes. Problems are collected in the shared ContentProblems instead of ending the read, so
 * one pass can report several. Success is judged by comparing its error count before and after.
 */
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
    /// <summary>
    /// Bounds the recursion of ReadNodes, so a very deeply nested file gives an error rather than a
    /// stack overflow. The root list is depth 0, so lists down to depth 32 are read and one at
    /// depth 33 is refused.
    /// </summary>
    private const int MaxDepth = 32;

    /// <summary>
    /// How far a card may lie from the board's centre, in canvas units, edges included: half the canvas each way.
    /// A card farther out could never be seen, and a huge value breaks the covering rule's arithmetic.
    /// </summary>
    public static readonly Vector2 Reach = new(540f, 960f);

    /// <summary>The least and the greatest side of a card or the chest.</summary>
    public const float MinSide = 20f;

    public const float MaxSide = 1080f;

    // A single position or offset; the reach check then sees where the sums land.
    private const float MaxCoordinate = 1920f;

    // Distances inside a shape (spacing, radius, jitter, steps): at most the canvas's width.
    private const float MaxDistance = 1080f;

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

        // The problems object may already hold errors from elsewhere, so only a rise above this
        // count speaks against this board.
        var errorsBefore = _problems.ErrorCount;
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
            // Needs the nodes read first: their number is the highest order a chest may have.
            // Nodes skipped because of an error are not in it.
            layout.Chest = ReadChest(chest, layout.Nodes.Count);
        }

        root.WarnUnknownFields();
        if (formations is not null && layout.CardCount == 0)
        {
            _problems.Error(file, string.Empty, "the board holds no cards");
        }

        // Each shape is bounded, but many of them are not: past this a frame slows to a crawl.
        if (layout.CardCount > BoardShapes.MaxCards)
        {
            _problems.Error(file, string.Empty, "the board holds " + layout.CardCount + " cards, more than the " + BoardShapes.MaxCards + " a board may hold");
        }

        CheckRandomizedFaces(layout);
        // Reach is checked only on a board without errors so far, so a value already reported as
        // wrong does not lead to a second error about the same card.
        if (_problems.ErrorCount == errorsBefore)
        {
            CheckReach(layout);
        }

        // The layout may be half filled at this point, with skipped nodes or missing faces, so a
        // single error withholds all of it.
        return _problems.ErrorCount == errorsBefore ? layout : null;
    }

    private static Vector2 Size(JsonObjectReader node) => node.Vector("size", CardLayout.DefaultSize, MinSide, MaxSide, positive: true);

    // Every card and the chest lie wholly within the reach of the board's centre, offsets of every enclosing
    // formation added.
    private void CheckReach(BoardLayout layout)
    {
        CheckReach(layout.File, layout.Nodes, Vector2.Zero);
        if (layout.Chest is { } chest)
        {
            CheckReach(layout.File, "chest", chest.Position, chest.Size);
        }
    }

    /// <summary>
    /// Carries the summed offsets of the enclosing formations down the tree. A formation at (100,
    /// 0) inside one at (200, 0) passes (300, 0) on, so its card at (50, 0) is checked at (350, 0).
    /// </summary>
    private void CheckReach(string file, List<BoardNode> nodes, Vector2 origin)
    {
        foreach (var node in nodes)
        {
            if (node is CardLayout card)
            {
                CheckReach(file, card.Entry, origin + card.Position, card.Size);
            }
            else if (node is FormationLayout formation)
            {
                CheckReach(file, formation.Children, origin + formation.Offset);
            }
        }
    }

    private void CheckReach(string file, string entry, Vector2 centre, Vector2 size)
    {
        // Tests the outer edge rather than the centre; Abs folds left and right, up and down into
        // one comparison. A card 140 wide at x = -480 gives 480 + 70 = 550, past 540, while at x =
        // -470 it gives exactly 540 and passes.
        var far = Vector2.Abs(centre) + (size / 2f);
        if (far.X > Reach.X || far.Y > Reach.Y)
        {
            _problems.Error(file, entry, "lies at [" + Round(centre.X) + ", " + Round(centre.Y) + "] on the board, offsets included, so it reaches past "
                + Reach.X + " across or " + Reach.Y + " up or down from the board's centre, off the screen");
        }
    }

    private static string Round(float f) => MathF.Round(f, 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Adds the items to the list in file order, which becomes drawing order. A faulty item is
    /// reported and skipped while the rest are still read; entry grows into the path used in
    /// messages, such as formations[2].children[0].
    /// </summary>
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
            // Two or more kinds are refused here; none at all falls through to the last branch. A
            // node with both a grid and a ring counts 2, as does one with at and children.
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
                var formation = new FormationLayout(itemEntry, node.String("name", false) ?? "Formation " + i, node.Vector("offset", Vector2.Zero, -MaxCoordinate, MaxCoordinate));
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
        var at = node.Vector("at", Vector2.Zero, -MaxCoordinate, MaxCoordinate);
        var size = Size(node);
        var face = node.String("face", false) is { } faceName ? BoardFace(node, "face", faceName) : null;
        node.WarnUnknownFields();
        return new CardLayout(node.Entry, at, size, face);
    }

    /// <summary>
    /// Expands one shape into a formation of plain cards. Positions come first, since their number
    /// decides how many faces are needed, and the cards are made only once everything has been read
    /// without error.
    /// </summary>
    private FormationLayout? ReadShape(JsonObjectReader node, string shape)
    {
        var parameters = node.Object(shape, required: true);
        if (parameters is null)
        {
            return null;
        }

        var errorsBefore = _problems.ErrorCount;
        // The names come from BoardShapes.Names, so only pile reaches the default arm; a name
        // added there needs an arm of its own here, or it would be laid out as a pile.
        var positions = shape switch
        {
            "grid" => BoardShapes.Grid(
                Count(parameters, "columns"),
                Count(parameters, "rows"),
                parameters.Vector("spacing", new Vector2(150f, 150f), 0f, MaxDistance, positive: true)),
            "pyramid" => BoardShapes.Pyramid(
                Count(parameters, "rows"),
                parameters.Number("spacing", 140f, 0f, MaxDistance),
                parameters.Number("stepUp", 70f, -MaxDistance, MaxDistance)),
            "ring" => BoardShapes.Ring(
                Count(parameters, "count"),
                parameters.Number("radius", 300f, 0f, MaxDistance),
                parameters.Number("startAngle", 90f, -360f, 360f)),
            "spiral" => BoardShapes.Spiral(
                Count(parameters, "count"),
                parameters.Number("startRadius", 0f, 0f, MaxDistance),
                parameters.Number("radiusStep", 20f, -MaxDistance, MaxDistance),
                parameters.Number("angleStep", 30f, -360f, 360f),
                parameters.Number("startAngle", 90f, -360f, 360f)),
            _ => BoardShapes.Pile(
                Count(parameters, "count"),
                parameters.Number("jitter", 12f, 0f, MaxDistance),
                (int)parameters.Integer("seed", 0, int.MinValue, int.MaxValue)),
        };
        parameters.WarnUnknownFields();

        // Each count is held to the limit on its own, but what they make together is not: a grid
        // of 40 by 30 gives 1200 cards, and a pyramid of 45 rows gives 45 × 46 / 2 = 1035, while
        // 44 rows give 990.
        if (positions.Count > BoardShapes.MaxCards)
        {
            parameters.Error("the shape makes " + positions.Count + " cards, more than " + BoardShapes.MaxCards);
            positions.Clear();
        }

        var size = Size(node);
        var faces = ShapeFaces(node, positions.Count);
        var formation = new FormationLayout(node.Entry, node.String("name", false) ?? shape, node.Vector("offset", Vector2.Zero, -MaxCoordinate, MaxCoordinate));
        node.WarnUnknownFields();
        if (_problems.ErrorCount != errorsBefore)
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
        // The result has count entries on every path, faulty ones included, so the caller can
        // index it alongside the positions. Null stands for a card with no forced face.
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
            // The names must match the cards one for one: a pyramid of 3 rows needs 3 + 2 + 1 = 6
            // of them, the first three for the bottom row.
            if (list.Count != count)
            {
                node.Error("faces", "lists " + list.Count + " faces for a shape of " + count + " cards");
                return result;
            }

            for (var i = 0; i < count; i++)
            {
                // A name of length zero leaves that card without a forced face and is no error,
                // which allows gaps in the list.
                result[i] = list[i].Length == 0 ? null : BoardFace(node, "faces[" + i + "]", list[i]);
            }
        }

        return result;
    }

    /// <summary>
    /// Counts have no default: a missing one is reported and becomes 0, which makes the shape
    /// empty. A given one must lie from 1 to BoardShapes.MaxCards.
    /// </summary>
    private static int Count(JsonObjectReader parameters, string field)
    {
        if (!parameters.Has(field))
        {
            parameters.Error("the field '" + field + "' is missing");
            return 0;
        }

        return (int)parameters.Integer(field, 0, 1, BoardShapes.MaxCards);
    }

    /// <summary>
    /// The joker is told apart from an unknown name only for the message; both add an error and
    /// return null.
    /// </summary>
    private CardData? BoardFace(JsonObjectReader node, string field, string name)
    {
        if (_faces.TryResolve(name, out var face))
        {
            return face;
        }

        node.Error(field, _faces.IsJoker(name)
            ? "the joker cannot lie on a board; only the deck deals it"
            : "unknown face '" + name + "'; the faces of cards.json are: " + _faces.KnownNames);
        return null;
    }

    /// <summary>
    /// Order and repeats in forcedDeck are kept in the resulting hand. Unlike a card on the board,
    /// an entry may be the joker, but only when randomize is false.
    /// </summary>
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
            if (_faces.TryResolve(names[i], out var face))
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
        // With names A, A, B the distinct count is 2, so repeats need no further faces. The
        // comparison is made only when the catalogue reports itself complete, since a partial one
        // would make its count too low.
        if (randomize && distinct > _faces.Count && _faces.IsComplete)
        {
            deck.Error("forcedDeck", "needs " + distinct + " different faces to re-face, but cards.json has only " + _faces.Count);
        }

        return new ForceDeckLayout(randomize, faces);
    }

    private static ChestLayout ReadChest(JsonObjectReader chest, int rootChildren)
    {
        var at = chest.Vector("at", Vector2.Zero, -MaxCoordinate, MaxCoordinate);
        var size = Size(chest);
        // The order is a place among the root's children, both ends allowed: with 3 of them, 0
        // puts the chest under everything and 3 puts it on top.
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

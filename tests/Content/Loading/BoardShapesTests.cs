/*
 * Checks where each board shape puts its cards and how shapes turn into cards when a board file is
 * loaded. The first tests call BoardShapes directly and compare positions relative to the centre
 * of the shape. The last two write a board into a ContentFixture, load it, and inspect the built
 * object, so they also cover parsing, offsets, sizes and forced faces.
 */
using System.Numerics;
using MatchStack.Board;
using MatchStack.Content.Loading;
using MatchStack.Deck;
using MatchStack.Engine.UI;

namespace MatchStack.Tests.Content.Loading;

public sealed class BoardShapesTests
{
    [Fact]
    public void A_grid_is_centred_and_listed_bottom_row_first()
    {
        // Three columns 150 apart lie at -150, 0 and 150; two rows 160 apart lie at -80 and 80.
        // Order matters as well as place, since a file's faces are handed out by position in this
        // list.
        var cards = BoardShapes.Grid(3, 2, new Vector2(150f, 160f));

        Assert.Equal(
            new[] { new Vector2(-150f, -80f), new Vector2(0f, -80f), new Vector2(150f, -80f), new Vector2(-150f, 80f), new Vector2(0f, 80f), new Vector2(150f, 80f) },
            cards);
    }

    [Fact]
    public void A_pyramid_row_lies_half_a_card_in_over_the_row_below()
    {
        // Rows of 3, 2 and 1 give 6 cards, so index 3 starts the second row and index 5 is the
        // top. Each row moves in by 70, half the spacing, and up by 70.
        var cards = BoardShapes.Pyramid(3, 140f, 70f);

        Assert.Equal(6, cards.Count);
        Assert.Equal(new Vector2(-140f, -70f), cards[0]);
        Assert.Equal(new Vector2(-70f, 0f), cards[3]);
        Assert.Equal(new Vector2(0f, 70f), cards[5]);

        // Close enough to cover both cards it rests on (within a card width less 30).
        Assert.True(Vector2.Distance(cards[3], cards[0]) < 110f);
        // The offset is 70 on both axes, a distance of about 99.
        Assert.True(Vector2.Distance(cards[3], cards[1]) < 110f);
    }

    [Fact]
    public void Ring_and_spiral_place_cards_on_their_radii()
    {
        // Four cards from 90 degrees step by 90, so the second lies at 180 degrees, on the left.
        // Rounding to three decimals absorbs the error of the trigonometry.
        var ring = BoardShapes.Ring(4, 300f, 90f);
        // Radii grow by 50 from 100 while the angle grows by 90 from 0, which puts the second card
        // straight up at 150.
        var spiral = BoardShapes.Spiral(3, 100f, 50f, 90f, 0f);

        Assert.All(ring, p => Assert.Equal(300f, p.Length(), 3));
        Assert.Equal(0f, ring[0].X, 3);
        Assert.Equal(300f, ring[0].Y, 3);
        Assert.Equal(-300f, ring[1].X, 3);
        Assert.Equal(new[] { 100f, 150f, 200f }, spiral.Select(p => MathF.Round(p.Length(), 3)));
        Assert.Equal(150f, spiral[1].Y, 3);
    }

    [Fact]
    public void A_pile_stays_within_its_jitter_and_repeats_for_its_seed()
    {
        var pile = BoardShapes.Pile(20, 12f, 3);

        // The limit holds for each axis on its own, so a card may lie in a corner of the square,
        // further than 12 from the centre.
        Assert.All(pile, p => Assert.True(MathF.Abs(p.X) <= 12f && MathF.Abs(p.Y) <= 12f));
        Assert.Equal(pile, BoardShapes.Pile(20, 12f, 3));
        Assert.NotEqual(pile, BoardShapes.Pile(20, 12f, 4));
        // Rules out a pile with all its cards on one point, which would pass the limit above.
        Assert.True(pile.Distinct().Count() > 1);
    }

    /// <summary>
    /// A pyramid of 4 rows gives 4 + 3 + 2 + 1 = 10 cards. Fields left out, such as the spacing,
    /// fall back to defaults.
    /// </summary>
    [Theory]
    [InlineData("""{ "grid": { "columns": 4, "rows": 3 } }""", 12)]
    [InlineData("""{ "pyramid": { "rows": 4 } }""", 10)]
    [InlineData("""{ "ring": { "count": 8, "radius": 250 } }""", 8)]
    [InlineData("""{ "spiral": { "count": 11 } }""", 11)]
    [InlineData("""{ "pile": { "count": 5, "jitter": 8 } }""", 5)]
    public void Every_shape_expands_to_cards_in_a_board_file(string shape, int cards)
    {
        using var fixture = new ContentFixture();
        fixture.Write("boards/pyramid.json", "{ \"formations\": [ " + shape + " ] }");

        var result = fixture.Load();

        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        Assert.Equal(cards, result.Content!.Boards["pyramid"].Inspect().GetComponentsInChildren<Card>().Count);
    }

    [Fact]
    public void Offsets_add_up_through_nested_formations_and_drawing_order_follows_the_file()
    {
        using var fixture = new ContentFixture();
        fixture.Write("boards/pyramid.json", """
            { "formations": [
              { "name": "outer", "offset": [100, 200], "children": [
                { "at": [5, 5], "size": [120, 160] },
                { "name": "inner", "offset": [-50, 0], "children": [
                  { "grid": { "columns": 2, "rows": 1, "spacing": [150, 150] }, "offset": [0, 10], "faces": ["", "fig"] }
                ] }
              ] },
              { "at": [0, 0] }
            ] }
            """);

        var board = fixture.Load().Content!.Boards["pyramid"].Inspect();
        var cards = board.GetComponentsInChildren<Card>();

        // Offsets add from the outside in: the first card is 100 + 5 and 200 + 5. The grid's
        // centre is 100 - 50 = 50 and 200 + 10 = 210, with its columns 75 to either side. The last
        // card lies outside 'outer', so it gets none of this.
        Assert.Equal(
            new[] { new Vector3(105f, 205f, 0f), new Vector3(-25f, 210f, 0f), new Vector3(125f, 210f, 0f), Vector3.Zero },
            cards.Select(c => c.Transform.Position));
        Assert.Equal(new Vector2(120f, 160f), cards[0].GetComponent<RectTransform>()!.SizeDelta);
        Assert.Null(cards[1].GetComponent<ForceCard>());
        Assert.Equal("fig", cards[2].GetComponent<ForceCard>()!.dataToForce!.Name);
    }
}

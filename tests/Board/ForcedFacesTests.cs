/*
 * Checks which faces the cards of a new board get when its layout forces them, with and without a
 * ForceDeck list. ForcedBoard lays out one marked card per face and adds the list; CreateBoard
 * builds the board, and the tests compare the list from ForcedList with the cards' Data. With
 * randomizing on, each authored face is exchanged for a drawn one, and list and cards must follow
 * the same exchange. Other tests cover the ForceCard markers: what they do without a list, and
 * when they disappear.
 */
using MatchStack.Board;
using MatchStack.Deck;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Scenes;
using MatchStack.Game;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Board;

public sealed class ForcedFacesTests
{
    [Fact]
    public void A_randomized_forced_deck_refaces_the_list_and_the_board_through_one_mapping()
    {
        using var fx = TestLevel.Stage();
        var (a, b) = (fx.Faces[0], fx.Faces[1]);
        var authored = new[] { a, b, b, a, a };
        var info = TestLevel.PhaseInfo(ForcedBoard(fx, authored, new ForcedDeckLayout(true, a, b, a)));
        // A copy of the faces, compared at the end to show that drawing from the catalogue neither
        // removes nor reorders anything in it.
        var catalogue = fx.Faces.ToList();

        var board = fx.CreateBoard(info);
        var list = ForcedList(board);
        // The draw is random, so the test reads the new faces from the list and expects the cards
        // to agree. Entry 0 stands for a and entry 1 for b.
        var (x, y) = (list[0], list[1]);

        Assert.Equal(new[] { x, y, x }, list);
        Assert.NotSame(x, y);
        Assert.Contains(x, fx.Faces);
        Assert.Contains(y, fx.Faces);
        // Authored a, b, b, a, a must become x, y, y, x, x.
        Assert.Equal(authored.Select(f => f == a ? x : y), board.AllCards.Select(c => c.Data));
        Assert.All(board.AllCards, c => Assert.False(c.IsEnabled));
        Assert.Equal(catalogue, fx.Faces);
    }

    [Fact]
    public void A_face_may_map_onto_another_face_of_the_list_and_the_list_is_still_refaced_entry_by_entry()
    {
        using var fx = TestLevel.Stage();
        var (a, b) = (fx.Faces[0], fx.Faces[1]);
        // The case matters when a draws b. Replacing one face at a time across the whole list
        // would first make b, b, b and then turn all three into b's new face z; the right result
        // is b, z, z.
        var info = TestLevel.PhaseInfo(ForcedBoard(fx, [a, b, b], new ForcedDeckLayout(true, a, b, b)));

        // Search the seeds for a board on which A drew B.
        for (var seed = 1; seed < 500; seed++)
        {
            // Each seed gives a new draw from the same authored board, and the loop stops at the
            // first one where a became b.
            fx.Host.Runtime.Random.Seed(seed);
            var board = fx.CreateBoard(info);
            var list = ForcedList(board);
            if (!ReferenceEquals(list[0], b))
            {
                continue;
            }

            // Two authored faces may not end up as the same one, so z differs from b, though it
            // may well be a.
            var z = list[1];
            Assert.NotSame(b, z);
            Assert.Equal(new[] { b, z, z }, list);
            Assert.Equal(new[] { b, z, z }, board.AllCards.Select(c => c.Data));
            return;
        }

        Assert.Fail("no seed mapped A to B");
    }

    [Fact]
    public void With_randomize_off_the_list_and_the_forced_faces_stay_as_authored()
    {
        using var fx = TestLevel.Stage();
        var (a, b) = (fx.Faces[0], fx.Faces[1]);
        // The first argument switches randomizing off, so list and cards must come through
        // unchanged.
        var info = TestLevel.PhaseInfo(ForcedBoard(fx, [a, b, a], new ForcedDeckLayout(false, a, b, a)));

        var board = fx.CreateBoard(info);

        Assert.Equal(new[] { a, b, a }, ForcedList(board));
        Assert.Equal(new[] { a, b, a }, board.AllCards.Select(c => c.Data));
    }

    [Fact]
    public void Without_a_forced_deck_markers_apply_and_nothing_is_randomized()
    {
        using var fx = TestLevel.Stage();
        var forced = fx.Faces[6];
        // The outer two cards carry markers and the middle one has none, so it has to take one of
        // the board's own unique faces.
        var template = fx.FlatBoard(new CardSpot(-300, 0, Forced: forced), new CardSpot(0, 0), new CardSpot(300, 0, Forced: forced));
        var info = TestLevel.PhaseInfo(template, uniqueCards: 2);

        var board = fx.CreateBoard(info);
        var cards = board.AllCards;

        Assert.Same(forced, cards[0].Data);
        Assert.Same(forced, cards[2].Data);
        Assert.Contains(cards[1].Data!, board.UniqueCards);
    }

    [Fact]
    public void Boards_made_one_after_another_draw_independent_mappings_from_the_authored_list()
    {
        using var fx = TestLevel.Stage();
        var (a, b) = (fx.Faces[0], fx.Faces[1]);
        // One template serves all six boards, so a draw written back into it would change what the
        // next board starts from.
        var template = ForcedBoard(fx, [a, b], new ForcedDeckLayout(true, a, b, a));
        var info = TestLevel.PhaseInfo(template);
        var mappings = new HashSet<string>();

        for (var i = 0; i < 6; i++)
        {
            var list = ForcedList(fx.CreateBoard(info));
            // The third entry was authored as a, like the first, so both must have drawn the same
            // face on every board.
            Assert.Equal(new[] { list[0], list[1], list[0] }, list);
            mappings.Add($"{list[0]}>{list[1]}");
        }

        // Six draws need to differ just once; a mapping worked out a single time and reused would
        // leave one entry in the set.
        Assert.True(mappings.Count > 1, string.Join(" ", mappings));
        Assert.Equal(new[] { a, b, a }, template.Inspect().GetComponentInChildren<ForceDeck>()!.ForcedDeck);
    }

    [Fact]
    public void A_card_outside_the_randomized_list_keeps_its_face_and_the_error_is_logged()
    {
        using var fx = TestLevel.Stage();
        var (a, stray) = (fx.Faces[0], fx.Faces[5]);
        using var log = Log.Capture();
        // The board carries two faces but the list holds a alone, so there is no drawn face to
        // give to the stray.
        var info = TestLevel.PhaseInfo(ForcedBoard(fx, [a, stray], new ForcedDeckLayout(true, a)));

        var board = fx.CreateBoard(info);

        Assert.Same(stray, board.AllCards[1].Data);
        // The error about the stray does not stop the listed card from following the list.
        Assert.Same(ForcedList(board)[0], board.AllCards[0].Data);
        Assert.Single(log.Errors, e => e.Contains("not in the forced deck", StringComparison.Ordinal));
    }

    [Fact]
    public void A_forced_list_with_more_faces_than_the_catalogue_logs_and_keeps_the_rest()
    {
        // The catalogue has a single face, and A and B are new ones outside it. A takes that face,
        // nothing is left for B, and B stays as authored in both the list and the board.
        using var fx = TestLevel.Stage(faceCount: 1);
        var (a, b) = (TestLevel.NewFace("A"), TestLevel.NewFace("B"));
        using var log = Log.Capture();
        var info = TestLevel.PhaseInfo(ForcedBoard(fx, [a, b], new ForcedDeckLayout(true, a, b)), uniqueCards: 1);

        var board = fx.CreateBoard(info);

        Assert.Equal(new[] { fx.Faces[0], b }, ForcedList(board));
        Assert.Equal(new[] { fx.Faces[0], b }, board.AllCards.Select(c => c.Data));
        Assert.NotEmpty(log.Errors);
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void Markers_remove_themselves_at_the_end_of_the_creating_frame_except_in_the_authoring_tool(bool inEditor, bool hasFace, bool stays)
    {
        using var fx = TestLevel.Stage();
        fx.Host.Runtime.Platform.IsEditor = inEditor;
        var face = fx.Faces[3];
        var info = TestLevel.PhaseInfo(fx.FlatBoard(new CardSpot(0, 0, Forced: hasFace ? face : null)), uniqueCards: 1);
        if (!hasFace)
        {
            // A marker without a face is a plain ForceCard left empty.
            info = TestLevel.PhaseInfo(new ObjectTemplate("Empty marker", () =>
            {
                // The marker is added before the board comes to life, so creation meets a
                // ForceCard that has no face.
                var root = fx.FlatBoard(new CardSpot(0, 0)).BuildDetached();
                root.GetComponentInChildren<Card>()!.GameObject.AddComponent<ForceCard>();
                return root;
            }), uniqueCards: 1);
        }

        var board = fx.CreateBoard(info);
        var card = board.AllCards[0];
        // The marker is still there straight after creation; it goes within the step below, unless
        // the platform reports the editor.
        Assert.NotNull(card.GetComponent<ForceCard>());
        if (hasFace)
        {
            Assert.Same(face, card.Data);
        }
        else
        {
            // An empty marker counts as no marker: with one unique card asked for, the card takes
            // that face.
            Assert.Same(board.UniqueCards[0], card.Data);
        }

        fx.Host.Step();

        Assert.Equal(stays, card.GetComponent<ForceCard>() is not null);
    }

    [Fact]
    public void The_inspector_list_holds_the_distinct_faces_of_the_cards_beside_it_depth_first()
    {
        using var fx = TestLevel.Stage();
        var f = fx.Faces;
        // Depth first the cards read f[2], f[0], f[2], f[1], and dropping the repeat leaves f[2],
        // f[0], f[1]. The deck is given in another order, so the result can be seen to come from
        // the cards.
        var template = fx.BoardTemplate(
            TestLevel.Layout(
                new CardSpot(0, 0, Forced: f[2]),
                new Formation(0, 0, [new CardSpot(0, 0, Forced: f[0]), new CardSpot(0, 0, Forced: f[2])]),
                new CardSpot(0, 0, Forced: f[1])),
            new ForcedDeckLayout(false, f[0], f[1], f[2]));

        var board = fx.CreateBoard(TestLevel.PhaseInfo(template));

        Assert.Equal(new[] { f[2], f[0], f[1] }, board.GetComponentInChildren<ForceDeck>()!._forInspector);
    }

    // One forced card per face, spread out so nothing covers anything.
    private static ObjectTemplate ForcedBoard(TestLevel fx, CardData[] faces, ForcedDeckLayout deck) =>
        fx.BoardTemplate(faces.Select((f, i) => (BoardNode)new CardSpot(-400 + (200 * i), 0, Forced: f)).ToArray(), deck);

    /// <summary>
    /// Reads the list of the built board, not the template's. The board must have a ForceDeck, or
    /// this throws.
    /// </summary>
    private static List<CardData> ForcedList(LevelPhase board) => board.GetComponentInChildren<ForceDeck>()!.ForcedDeck;
}

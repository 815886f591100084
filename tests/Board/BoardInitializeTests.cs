/*
 * Covers how a board comes into being, from instantiating its template through Initialize to the
 * first frame. Initialize moves the cards out of their formations, draws the phase's unique faces
 * and gives each card one of them or its forced face; the first frame then enables the uncovered
 * cards. Most tests build a stage with TestLevel, describe a layout with card spots and
 * formations, and inspect the resulting LevelPhase. Two of them call DrawUniqueCards directly,
 * without a board.
 */
using System.Numerics;
using MatchStack.Board;
using MatchStack.Deck;
using MatchStack.Engine.Audio;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Game;
using MatchStack.Presentation;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Board;

public sealed class BoardInitializeTests
{
    // Nested, offset, scaled and turned formations with loose cards between them.
    private static readonly BoardNode[] NestedLayout = TestLevel.Layout(
        new Formation(100, 200, [
            new CardSpot(0, 0),
            new Formation(50, -40, [new CardSpot(10, 10), new CardSpot(-30, 0)], Scale: 0.8f, AngleZ: 15f),
            new CardSpot(60, 0),
        ], Scale: 1.2f),
        new CardSpot(-200, -100),
        new Formation(-100, 300, [new CardSpot(0, 0)]));

    [Fact]
    public void Creation_puts_the_board_on_its_anchor()
    {
        using var fx = TestLevel.Stage();
        var template = new ObjectTemplate("Offset", () =>
        {
            var root = fx.BoardTemplate([new CardSpot(0, 0)]).BuildDetached();
            // The template's own root sits off the anchor, so a board at zero shows that
            // instantiation resets the position.
            root.RectTransform!.AnchoredPosition = new Vector2(250, -90);
            return root;
        });

        var board = fx.InstantiateBoard(template);

        Assert.Equal(Vector3.Zero, board.Transform.LocalPosition);
        // Instantiation alone leaves Info empty; the phase is attached by Initialize.
        Assert.Null(board.Info);
    }

    [Fact]
    public void Formations_flatten_in_depth_first_order_at_unchanged_screen_positions()
    {
        using var fx = TestLevel.Stage();
        var info = TestLevel.PhaseInfo(fx.BoardTemplate(NestedLayout));
        var board = fx.InstantiateBoard(info.phasePrefab!);
        // The order and the screen positions are taken before Initialize, which gives the cards a
        // new parent and would otherwise leave nothing to compare with.
        var before = board.AllCards;
        var screenBefore = before.Select(c => fx.Camera.WorldToScreenPoint(c.Transform.Position)).ToList();

        board.Initialize(info, fx.Faces);

        var root = board.Transform;
        // The cards must end up as the last children of the root, in their former order. This
        // layout has 6 cards, so the range starts at ChildCount - 6, behind the emptied
        // formations.
        var tail = Enumerable.Range(root.ChildCount - before.Count, before.Count).Select(i => root.GetChild(i).GameObject.GetComponent<Card>());
        Assert.Equal(before, tail);
        Assert.Equal(before, board.AllCards);
        for (var i = 0; i < before.Count; i++)
        {
            var now = fx.Camera.WorldToScreenPoint(before[i].Transform.Position);
            // Passing through scaled and turned parents costs some float precision, hence a small
            // tolerance instead of equality.
            Assert.True(Vector3.Distance(screenBefore[i], now) < 1e-3f, $"card {i} moved from {screenBefore[i]} to {now}");
        }

        // The search goes through all descendants, so the formation nested in the first one is
        // covered as well.
        Assert.All(root.Children.Where(t => t.GameObject.Name == "Formation"), f => Assert.Empty(f.GameObject.GetComponentsInChildren<Card>()));
    }

    [Fact]
    public void Every_card_gets_a_unique_face_or_its_forced_one_and_starts_disabled()
    {
        using var fx = TestLevel.Stage();
        var forced = fx.Faces[7];
        var template = fx.BoardTemplate(TestLevel.Layout(
            new CardSpot(-300, 0), new CardSpot(-300, 0, Forced: forced), new CardSpot(0, 0),
            new Formation(200, 0, [new CardSpot(0, 0), new CardSpot(0, 200, Forced: forced)])));
        var info = TestLevel.PhaseInfo(template, uniqueCards: 3);

        var board = fx.CreateBoard(info);
        var cards = board.AllCards;

        Assert.Equal(3, board.UniqueCards.Count);
        Assert.Same(info, board.Info);
        // Even uncovered cards start disabled and locked, because nothing is enabled before the
        // first frame.
        Assert.All(cards, c => Assert.False(c.IsEnabled));
        Assert.All(cards, c => Assert.True(c.animator.GetBool("isLocked")));
        // Depth-first order numbers the two forced spots 1 and 4: three loose cards come first,
        // then the two in the formation.
        Assert.Same(forced, cards[1].Data);
        Assert.Same(forced, cards[4].Data);
        Assert.All(new[] { cards[0], cards[2], cards[3] }, c => Assert.Contains(c.Data!, board.UniqueCards));
        // Same instead of Equal requires the image to use the face's own material instance, not a
        // copy.
        Assert.All(cards, c => Assert.Same(c.Data!.Material, c.contentImage.Material));
    }

    [Fact]
    public void A_forced_card_still_takes_its_draw_so_the_other_cards_draw_the_same()
    {
        // Same seed, one board with a forced first card and one without: the second card's face agrees.
        CardData? Second(CardData? forcedFirst)
        {
            // Each call builds its own stage from seed 42, so both random sequences start alike
            // and only the first card differs. If a forced card skipped its draw, the second card
            // would receive the draw meant for the first.
            using var fx = TestLevel.Stage(seed: 42);
            var template = fx.FlatBoard(new CardSpot(-300, 0, Forced: forcedFirst), new CardSpot(300, 0));
            return fx.CreateBoard(TestLevel.PhaseInfo(template, uniqueCards: 5)).AllCards[1].Data;
        }

        // The faces come from two separate stages, so they are compared by name.
        Assert.Equal(Second(null)?.Name, Second(TestLevel.NewFace("Forced"))?.Name);
    }

    [Fact]
    public void The_first_frame_unlocks_the_board_then_plays_the_phase_start_sound()
    {
        using var fx = TestLevel.Stage();
        var sounds = new List<(string Slot, bool AnyEnabled)>();
        LevelPhase? board = null;
        // The handler reads the board variable only when a sound plays. It is assigned once
        // CreateBoard returns, so a sound played during creation would fail here on null.
        GameSignals.Of(fx.Host.Runtime).SoundPlayed += (slot, _) => sounds.Add((slot, board!.EnabledCards.Count > 0));
        var audio = new GameObject("Audio").AddComponent<AudioManager>();
        audio.IsEnabled = true;
        audio.phaseStart.audioClip = new AudioClip("phaseStart", new float[441]);

        board = fx.CreateBoard(TestLevel.PhaseInfo(fx.FlatBoard(new CardSpot(0, 0), new CardSpot(0, 0))));
        Assert.Empty(board.EnabledCards);
        fx.Host.Step();

        // Both cards lie on the same spot, so one covers the other and only one is enabled.
        Assert.Single(board.EnabledCards);
        // The single entry also proves the order: cards were already enabled when the sound was
        // reported.
        Assert.Equal(new[] { ("phaseStart", true) }, sounds);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void Unique_faces_are_distinct_catalogue_faces_even_from_a_catalogue_with_repeats(int amount)
    {
        using var fx = TestLevel.Stage();
        var f = fx.Faces;
        // Six entries hold only four different faces, so an amount of 4 succeeds only if repeats
        // are skipped and each different face is found.
        var catalogue = new List<CardData> { f[0], f[1], f[1], f[2], f[0], f[3] };
        var info = new LevelPhaseInfo { uniqueCardsAmount = (ushort)amount };

        var drawn = info.DrawUniqueCards(catalogue, new RandomSource(amount));

        Assert.Equal(amount, drawn.Count);
        Assert.Equal(amount, drawn.Distinct().Count());
        Assert.All(drawn, u => Assert.Contains(u, catalogue));
        // The draw must leave the caller's catalogue as it was, since later boards draw from the
        // same list.
        Assert.Equal(6, catalogue.Count);
    }

    [Fact]
    public void Asking_for_more_unique_faces_than_the_catalogue_holds_logs_and_serves_what_there_is()
    {
        using var fx = TestLevel.Stage();
        using var log = Log.Capture();
        var info = new LevelPhaseInfo { uniqueCardsAmount = 12 };

        var drawn = info.DrawUniqueCards(fx.Faces, new RandomSource(1));

        // A shortfall still serves every face of the catalogue, and the log tells of it instead of
        // an exception.
        Assert.Equal(fx.Faces.Count, drawn.Distinct().Count());
        Assert.NotEmpty(log.Errors);
    }

    [Fact]
    public void Each_new_board_draws_its_own_unique_faces_and_an_earlier_board_keeps_its_draw()
    {
        using var fx = TestLevel.Stage();
        var info = TestLevel.PhaseInfo(fx.FlatBoard(new CardSpot(0, 0)), uniqueCards: 3);
        var boards = new List<(LevelPhase Board, string Faces)>();
        for (var i = 0; i < 6; i++)
        {
            var board = fx.CreateBoard(info);
            Assert.Contains(board.AllCards[0].Data!, board.UniqueCards);
            // The names are joined into a string at once, so a later change to the board's list
            // cannot alter the record.
            boards.Add((board, string.Join(",", board.UniqueCards.Select(c => c.Name))));
        }

        // Two boards may happen to draw alike, so the test asks only that the six draws are not
        // all the same.
        Assert.True(boards.Select(b => b.Faces).Distinct().Count() > 1, string.Join(" | ", boards.Select(b => b.Faces)));
        // If boards shared one list through the phase info, a later draw would change the earlier
        // boards and fail here.
        Assert.All(boards, b => Assert.Equal(b.Faces, string.Join(",", b.Board.UniqueCards.Select(c => c.Name))));
    }

    [Fact]
    public void A_board_whose_phase_draws_no_faces_logs_instead_of_failing()
    {
        using var fx = TestLevel.Stage();
        using var log = Log.Capture();
        var forced = fx.Faces[2];
        var info = TestLevel.PhaseInfo(fx.FlatBoard(new CardSpot(-300, 0), new CardSpot(300, 0, Forced: forced)), uniqueCards: 0);

        var board = fx.CreateBoard(info);
        fx.Host.Step();

        // With no faces to draw, the plain card stays without data, while the forced card needs no
        // draw and keeps its face.
        Assert.Null(board.AllCards[0].Data);
        Assert.Same(forced, board.AllCards[1].Data);
        // One error covers the board, and the frame stepped above must not repeat it.
        Assert.Single(log.Errors, e => e.Contains("no unique faces", StringComparison.Ordinal));
    }
}

/*
 * Checks what follows a press on a hand card: matching board cards are collected one after
 * another, coins, sounds and combo texts are produced, and the card is then spent and the hand
 * possibly refilled. The tests build TestLevelOptions, start a TestLevel, use HandCard to give an
 * already dealt card a known face, then press it and step the game clock. Event handlers and the
 * scene's recorders for sounds, taps, haptics and floating texts supply the order of effects.
 * Handlers are attached and the sound list is cleared after the start but before the press, so
 * effects of the opening stay out of the results.
 */
using MatchStack.Deck;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Deck;

public sealed class CollectionSequenceTests
{
    // The single hand slot sits at canvas (0, -700); board cards are placed relative to the board at (0, 200).
    private static TestLevelOptions OneSlot(params BoardCardLayout[] board)
    {
        // With one slot the pressed card is the whole hand, so spending it leaves the hand empty
        // and gives the refill a reason to run.
        var options = new TestLevelOptions { Phase = { Slots = 1 } };
        options.Phase.Board.AddRange(board);
        return options;
    }

    /// <summary>
    /// Overwrites the data of the card on top of the slot, so the test does not depend on what the
    /// deck dealt. A negative face selects the joker. The slot must already hold a card, because
    /// the null result is not handled here.
    /// </summary>
    private static Card HandCard(TestLevel scene, int face, int slot = 0)
    {
        var card = scene.TopOf(slot)!;
        card.ForceChangeData(face < 0 ? scene.Joker : scene.Faces[face]);
        return card;
    }

    [Fact]
    public void A_single_match_flies_collects_and_refills_an_empty_hand_before_the_finished_notice()
    {
        // The face-0 card covers a face-3 card; a far face-3 card keeps the board from emptying.
        using var scene = TestLevel.StartSettled(OneSlot(new(3, 0f, 0f), new(0, 0f, 0f), new(3, 400f, 500f)));
        // Board cards keep the order of the layouts: index 0 is the covered face-3 card and index
        // 1 the face-0 card on top of it.
        var covered = scene.Board.AllCards[0];
        var target = scene.Board.AllCards[1];
        Assert.False(covered.IsEnabled);
        var card = HandCard(scene, 0);
        var notes = new List<string>();
        scene.Deck.OnDeckPressedEvent += () => notes.Add("dealt");
        // The values are read inside the handler, so the note holds the state at the moment of the
        // event: the combo is back at 0, the lower card is uncovered and the pressed card is
        // marked for destruction.
        scene.Deck.OnCollectionFinishedEvent += () =>
            notes.Add($"finished combo={scene.Deck.CurrentComboMultiplier} uncovered={covered.IsEnabled} leaving={card.GameObject.IsDestroyPending}");
        scene.Sounds.Clear();

        scene.Press(card);
        Assert.True(scene.Deck.IsLocked);
        Assert.Same(scene.Canvas, card.Transform.Parent);
        Assert.True(card.GetComponent<Canvas>() is { OverrideSorting: true, SortingOrder: 2 });
        var trail = card.Transform.Find("Trail");
        Assert.NotNull(trail);
        Assert.True(trail!.GameObject.GetComponentInChildren<ParticleEmitter>()!.IsEmitting);

        Assert.True(scene.Host.StepUntil(() => notes.Count == 2));
        Assert.NotSame(scene.Board.Transform, target.Transform.Parent);
        Assert.Equal(new[] { "dealt", "finished combo=0 uncovered=True leaving=True" }, notes);
        Assert.Equal(100, GameData.Of(scene.Host.Runtime).TotalPlayerCurrency);
        // deckPress comes after combo, which shows that the refill waits for the collection.
        Assert.Equal(new[] { "cardPress", "combo", "deckPress" }, scene.SoundSlots);
        Assert.Equal(1f, scene.Sounds[1].Pitch, 4);
        Assert.Equal(new[] { "X1" }, scene.FloatingTexts);
        Assert.Equal(new[] { "card" }, scene.Taps);
        // One collected card stays below the reward text threshold of three.
        Assert.Empty(scene.Manager.rewardTextPoint.Children);

        // The trail outlives the card by a second, on the game canvas.
        Assert.Same(scene.Canvas, trail.Parent);
        scene.Host.Advance(1.1);
        Assert.True(trail.GameObject.IsDestroyed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Matches_are_collected_nearest_first_and_equal_distances_keep_board_order(bool rightFirst)
    {
        // Seen from the slot at (0, -700), both tied cards are 300 sideways and 800 up, about 854
        // canvas units away, while the near card is 600 away and the far one 1600. Swapping the
        // two layouts shows that board order settles the tie and not the side.
        var right = new BoardCardLayout(0, 300f, -100f);
        var left = new BoardCardLayout(0, -300f, -100f);
        using var scene = TestLevel.StartSettled(OneSlot(
            new(0, 0f, 700f), rightFirst ? right : left, rightFirst ? left : right, new(0, 0f, -300f), new(3, 400f, 500f)));
        var board = scene.Board.AllCards;
        var far = board[0];
        var firstTie = board[1];
        var secondTie = board[2];
        var near = board[3];

        var order = scene.PressAndRecord(HandCard(scene, 0), new[] { far, firstTie, secondTie, near });

        Assert.Equal(new[] { near, firstTie, secondTie, far }, order.Select(o => o.Card));
    }

    [Fact]
    public void Each_leg_speeds_up_and_the_kth_card_pays_k_times_the_points()
    {
        // Three targets 5 world units apart in a line from the hand card; millisecond frames to time the legs.
        var options = OneSlot(new(0, 0f, -360f), new(0, 0f, 180f), new(0, 0f, 720f), new(3, 400f, -360f));
        options.FrameSeconds = 0.001;
        options.Configure = c => c.pointsPerGoal = 7;
        using var scene = TestLevel.StartSettled(options);
        var targets = scene.BoardCardsOf(0);
        var coins = new List<int>();
        GameSignals.Of(scene.Host.Runtime).CoinsWritten += coins.Add;
        scene.Sounds.Clear();
        var pressedAt = scene.Host.Runtime.Clock.GameTime;

        var order = scene.PressAndRecord(HandCard(scene, 0), targets);

        Assert.Equal(targets, order.Select(o => o.Card));
        // The targets stand at canvas heights -160, 380 and 920, so every leg from the slot at
        // -700 upwards is 540 canvas units, which is 5 world units. The first leg is timed from
        // the press, the others from the previous collection.
        var legs = new[] { order[0].Time - pressedAt, order[1].Time - order[0].Time, order[2].Time - order[1].Time };

        // 10 units/s, then 10.5 and 11; each later leg also holds the one-frame pause after a collection.
        Assert.Equal(0.5, legs[0], 0.003);
        Assert.Equal((5.0 / 10.5) + 0.001, legs[1], 0.003);
        Assert.Equal((5.0 / 11.0) + 0.001, legs[2], 0.003);

        // The signal carries the running total, not the single payment: 7, then 7 + 14 = 21, then
        // 21 + 21 = 42.
        Assert.Equal(new[] { 7, 21, 42 }, coins);
        var pitches = scene.Sounds.Where(s => s.Slot == "combo").Select(s => s.Pitch).ToList();
        Assert.Equal(3, pitches.Count);
        Assert.Equal(new[] { 1f, 1.1f, 1.2f }, pitches, (a, b) => Math.Abs(a - b) < 1e-4f);
        Assert.Equal(new[] { "X1", "X2", "X3" }, scene.FloatingTexts);
        Assert.All(
            scene.Canvas.GameObject.GetComponentsInChildren<TextLabel>().Where(l => l.GameObject.Name == "FloatingText"),
            l => Assert.Equal(Color.FromHex(0xFFEB04), l.Color));

        // Three cards reach the reward text threshold.
        Assert.Single(scene.Manager.rewardTextPoint.Children);
    }

    [Fact]
    public void A_joker_turns_every_enabled_board_card_into_a_joker_and_collects_them_all()
    {
        // Three uncovered cards of three faces; the face-1 card covers another that must stay.
        using var scene = TestLevel.StartSettled(OneSlot(new(1, -300f, 0f), new(0, 0f, 0f), new(1, -300f, 0f), new(2, 300f, 0f)));
        // Taken before the press, because the sequence removes these cards from the board.
        var enabled = scene.Board.EnabledCards;
        var coveredOne = scene.Board.DisabledCards.Single();
        Assert.Equal(3, enabled.Count);

        var order = scene.PressAndRecord(HandCard(scene, -1), enabled);

        Assert.Equal(3, order.Count);
        Assert.All(enabled, c => Assert.Same(scene.Joker, c.Data));
        Assert.All(enabled, c => Assert.Contains("Shake", c.animator.TriggerHistory));
        // Cards turned into jokers pay by the same rising combo as ordinary matches, here 600 in
        // total.
        Assert.Equal(100 * (1 + 2 + 3), GameData.Of(scene.Host.Runtime).TotalPlayerCurrency);
        // The lower face-1 card was disabled at the press, so it is neither converted nor
        // collected. It keeps its face and becomes enabled once the card above it has left.
        Assert.Equal(new[] { coveredOne }, scene.Board.AllCards);
        Assert.True(coveredOne.IsEnabled);
        Assert.Same(scene.Faces[1], coveredOne.Data);
    }

    [Theory]
    [InlineData(0.25, false)]
    [InlineData(0.75, true)]
    public void A_press_without_a_match_spends_the_card_and_refills_only_past_the_deal_guard(double secondsAfterOpening, bool refills)
    {
        // Start, unlike StartSettled, leaves the opening deal recent. At 0.25 s the half-second
        // deal guard still refuses the refill, at 0.75 s it no longer does. The finished event is
        // expected in both cases.
        using var scene = TestLevel.Start(OneSlot(new BoardCardLayout(0, 0f, 0f)));
        scene.Host.Advance(secondsAfterOpening);
        var card = HandCard(scene, 1);
        var notes = new List<string>();
        scene.Deck.OnDeckPressedEvent += () => notes.Add("dealt");
        scene.Deck.OnCollectionFinishedEvent += () => notes.Add("finished");
        scene.Sounds.Clear();

        scene.Press(card);

        Assert.Equal(refills ? new[] { "dealt", "finished" } : new[] { "finished" }, notes);
        Assert.Equal(new[] { "cardPress", "wrongCard" }, scene.SoundSlots);
        Assert.Contains(HapticPreset.RigidImpact, scene.Haptics);
        Assert.Equal(new[] { "Wrong" }, card.animator.TriggerHistory);
        Assert.Same(scene.Canvas, card.Transform.Parent);
        // Long enough for a refilled card to end its flight of a fifth of a second and count as
        // face up.
        scene.Host.Advance(0.3);
        Assert.Equal(refills ? 1 : 0, scene.Deck.FaceUpCards.Count);
        Assert.Equal(0, GameData.Of(scene.Host.Runtime).TotalPlayerCurrency);
    }

    [Fact]
    public void While_a_sequence_runs_neither_the_hand_nor_the_deck_takes_presses_and_both_are_rearmed_after()
    {
        var options = new TestLevelOptions { Phase = { Slots = 2 } };
        options.Phase.Board.AddRange([new BoardCardLayout(0, 0f, 700f), new BoardCardLayout(0, 300f, -300f), new BoardCardLayout(3, -400f, 500f)]);
        using var scene = TestLevel.StartSettled(options);
        var pressed = HandCard(scene, 0, slot: 0);
        var other = HandCard(scene, 0, slot: 1);
        var remaining = scene.Deck.CardsRemainingAmount;

        scene.Press(pressed);
        scene.Host.Step(5);
        // The sequence is still running after five frames, so the other hand card, the deck and
        // the pressed card itself must all be refused. The single recorded tap below is the first
        // press.
        scene.Press(other);
        scene.PressDeck();
        scene.Press(pressed);

        Assert.Same(scene.Slots[1].Transform, other.Transform.Parent);
        Assert.Equal(remaining, scene.Deck.CardsRemainingAmount);
        Assert.Equal(new[] { "card" }, scene.Taps);

        Assert.True(scene.Host.StepUntil(() => !scene.Deck.IsLocked));
        Assert.Empty(scene.BoardCardsOf(0));
        Assert.True(other.IsEnabled);

        // Both face-0 cards are gone from the board, so the second press is a spent card now.
        scene.Press(other);
        Assert.Equal(new[] { "Wrong" }, other.animator.TriggerHistory);
    }

    [Fact]
    public void Collected_coins_stop_at_the_32_bit_maximum()
    {
        var options = OneSlot(new(0, 0f, 0f), new(3, 400f, 500f));
        // One card pays 100, which would pass the maximum by 50. An unchecked int sum would wrap
        // to a negative total, so the expected result is the maximum itself.
        options.Coins = int.MaxValue - 50;
        using var scene = TestLevel.StartSettled(options);

        scene.PressAndRecord(HandCard(scene, 0), scene.BoardCardsOf(0));

        Assert.Equal(int.MaxValue, GameData.Of(scene.Host.Runtime).TotalPlayerCurrency);
    }
}

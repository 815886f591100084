/*
 * Pins down which target the hint picks and when its marker shows, hides and moves. The first
 * tests call HintController.ChooseTarget directly with a supplied draw function; the rest load a
 * headless level through TestLevel and step it frame by frame. Tests that rewrite cards follow a
 * fixed order: hold a key so the hint can't choose, step until the cards are dealt, change them,
 * release the key, then step twice, once to choose and once to show.
 */
using System.Numerics;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Objects;
using MatchStack.Game;
using MatchStack.Guidance;

using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Guidance;

public sealed class HintControllerTests
{
    /// <summary>
    /// These instances are shared, so a hand card and a board face with the same name are the same
    /// object, and ReferenceEquals can pick out the joker.
    /// </summary>
    private static readonly CardData Apple = new("apple", null);
    private static readonly CardData Pear = new("pear", null);
    private static readonly CardData Plum = new("plum", null);
    private static readonly CardData Joker = new("joker", null);

    private static readonly Vector2 Corner = new(3f, 3f);

    /// <summary>
    /// Each row gives a reason, the hand, the board faces, whether the deck has cards, and the
    /// expected hand index or Target constant. With Pear, Apple, Pear against a board of Pear the
    /// answer is 0, not 2, because a face stands for its first card in the hand.
    /// </summary>
    public static TheoryData<string, CardData[], CardData[], bool, int> Choices => new()
    {
        { "the face with a match", [Apple, Pear], [Pear, Plum], true, 1 },
        { "the first of several cards with the face", [Pear, Apple, Pear], [Pear], false, 0 },
        { "no match: the deck", [Apple, Pear], [Plum], true, HintController.TargetDeck },
        { "no match, deck spent: the first hand card", [Apple, Pear], [Plum], false, 0 },
        { "nothing in hand and deck", [], [Plum], false, HintController.TargetNone },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_choice_follows_matches_then_the_deck_then_the_first_card(string why, CardData[] hand, CardData[] board, bool deckHasCards, int expected)
    {
        // The draw function returns 0, so the first candidate wins and the result doesn't depend
        // on chance.
        var choice = HintController.ChooseTarget(hand, new HashSet<CardData>(board), Joker, deckHasCards, _ => 0);
        Assert.True(expected == choice, why);
    }

    // The draw picks among the playable faces in hand order, then one entry per joker card.
    [Theory]
    [InlineData(new[] { "joker", "apple" }, new[] { 1, 0 })]
    [InlineData(new[] { "joker", "apple", "joker" }, new[] { 1, 0, 0 })]
    [InlineData(new[] { "apple", "pear", "apple" }, new[] { 0 })]
    public void Each_drawn_index_points_at_its_face_and_jokers_count_once_per_card(string[] handNames, int[] handIndexPerDraw)
    {
        var hand = handNames.Select(Face).ToArray();
        for (var r = 0; r < handIndexPerDraw.Length; r++)
        {
            // No expected pool size is -1, so the check below also fails if ChooseTarget never
            // asks for a draw, even when only one candidate exists.
            var asked = -1;
            var draw = r;
            var choice = HintController.ChooseTarget(hand, new HashSet<CardData> { Apple }, Joker, true, n =>
            {
                asked = n;
                return draw;
            });
            // The argument passed to the draw is the pool size. For joker, apple, joker it is 3:
            // draw 0 gives the apple at index 1, and draws 1 and 2 both give index 0, the first
            // joker.
            Assert.Equal(handIndexPerDraw.Length, asked);
            Assert.Equal(handIndexPerDraw[r], choice);
        }
    }

    /// <summary>
    /// The pool holds one entry for the apple and one per joker, so the jokers' share is 1/(1+1) =
    /// 0.5 with one joker and 2/(2+1) = 2/3 with two.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5)]
    [InlineData(2, 2.0 / 3.0)]
    public void The_joker_weight_grows_with_the_jokers_in_hand(int jokers, double expectedShare)
    {
        var hand = Enumerable.Repeat(Joker, jokers).Append(Apple).ToArray();
        var random = new RandomSource(7);
        const int draws = 6000;
        var jokerPicks = 0;
        for (var i = 0; i < draws; i++)
        {
            var choice = HintController.ChooseTarget(hand, new HashSet<CardData> { Apple }, Joker, true, n => random.Range(0, n));
            // Apple is on the board, so a playable card exists and the choice should be a hand
            // index, which makes the lookup valid.
            if (ReferenceEquals(hand[choice], Joker))
            {
                jokerPicks++;
            }
        }

        // Over 6000 draws the share's standard deviation is about 0.0065, so 0.03 allows more than
        // four deviations yet still separates 1/2 from 2/3.
        Assert.InRange(jokerPicks / (double)draws, expectedShare - 0.03, expectedShare + 0.03);
    }

    [Fact]
    public void On_the_first_level_the_hint_shows_right_after_the_opening_deal()
    {
        using var level = TestLevel.LoadOnARow(o => o.WithHint = true);

        // Frame 1 creates board, deck and marker; frame 2 deals and the hint chooses; frame 3 shows it.
        level.Host.Step(2);
        Assert.False(level.MarkerShown);
        Assert.Equal(2, level.EnabledHand.Count);
        level.Host.Step();
        Assert.True(level.MarkerShown);
        // The deal isn't fixed here, so either hand card or the deck may be the right target; the
        // marker only has to sit exactly on one of them.
        var targets = level.EnabledHand.Select(c => c.Transform.Position).Append(level.Deck.deckPoint.Position);
        Assert.Contains(level.Marker!.Transform.Position, targets);
        Assert.Empty(level.LogCapture.Errors);
    }

    // The second level: one level won.
    private static TestLevel SecondLevelWithHint() => TestLevel.LoadOnARow(o => (o.LevelNumber, o.WithHint) = (2, true));

    [Fact]
    public void From_the_second_level_the_hint_waits_strictly_more_than_five_seconds_and_a_touch_restarts_it()
    {
        using var level = SecondLevelWithHint();
        level.Host.Step(3);
        Assert.Equal(2, level.Manager.Level.LevelAsInt);

        // Quarter-second frames add up exactly: 20 idle frames are 5.0 s, which is not yet more than 5.
        level.Host.FrameSeconds = 0.25;
        // One frame with the key down zeroes the timer, so the idle time of the three setup frames
        // doesn't count in the sums below.
        level.Host.SetKey(Key.Space, true);
        level.Host.Step();
        level.Host.SetKey(Key.Space, false);

        // Nineteen idle frames make 4.75 s. The touch falls on the twentieth, just before the
        // limit, and must start the count again.
        level.Host.Step(19);
        level.Host.Runtime.Input.SetPointer(Corner, true);
        level.Host.Step();
        level.Host.Runtime.Input.SetPointer(Corner, false);
        Assert.False(level.MarkerShown);

        // Twenty of these frames reach 5.0 s and the twenty-first 5.25 s, the first value past the
        // limit. The marker is still hidden then and appears one frame later, as choosing and
        // showing take separate frames.
        level.Host.Step(21);
        Assert.False(level.MarkerShown);
        level.Host.Step();
        Assert.True(level.MarkerShown);
    }

    // Any key, button or touch: the pad's buttons are buttons too (its first press only brings its ring up).
    public static TheoryData<string> HeldInputs => new() { "key", "pointer", "pad button" };

    [Theory]
    [MemberData(nameof(HeldInputs))]
    public void Held_input_hides_the_marker_and_keeps_the_timer_at_zero(string input)
    {
        using var level = SecondLevelWithHint();
        level.Host.Step(3);
        level.Host.Advance(5.5);
        Assert.True(level.MarkerShown);

        Hold(level, input, true);
        level.Host.Step();
        Assert.False(level.MarkerShown);
        // Eight seconds is longer than the whole wait, so a timer that ran on during the hold
        // would bring the marker back here.
        level.Host.Advance(8);
        Assert.False(level.MarkerShown);

        Hold(level, input, false);
        // If any of the time under hold had counted, 4.5 s more would pass the limit. Only the
        // further second, 5.5 s after release, may show the marker.
        level.Host.Advance(4.5);
        Assert.False(level.MarkerShown);
        level.Host.Advance(1);
        Assert.True(level.MarkerShown);
    }

    [Fact]
    public void A_locked_deck_hides_the_marker_and_restarts_the_wait()
    {
        using var level = SecondLevelWithHint();
        level.Host.Step(3);
        level.Host.Advance(5.5);
        Assert.True(level.MarkerShown);

        level.Deck.LockDeck(true);
        level.Host.Step();
        Assert.False(level.MarkerShown);
        // Six seconds under lock exceeds the wait, so this shows that the lock itself keeps the
        // marker away; the 4.5 s and 1 s after unlocking then show that the wait began anew.
        level.Host.Advance(6);
        Assert.False(level.MarkerShown);

        level.Deck.LockDeck(false);
        level.Host.Advance(4.5);
        Assert.False(level.MarkerShown);
        level.Host.Advance(1);
        Assert.True(level.MarkerShown);
    }

    /// <summary>
    /// Theory rows exist before any level does, so they name a target by role, and the test turns
    /// the role into a Transform once cards are dealt.
    /// </summary>
    public enum Expect
    {
        SecondHandCard,
        FirstHandCard,
        Deck,
        Nothing,
    }

    /// <summary>
    /// The number is the deck size before the opening deal, which takes two cards for the hand: 10
    /// leaves eight, 3 leaves one, which still makes the deck a target, and 2 leaves none.
    /// </summary>
    public static TheoryData<string, ushort, Expect> Targets => new()
    {
        { "match", 10, Expect.SecondHandCard },
        { "no match", 10, Expect.Deck },
        { "no match", 2, Expect.FirstHandCard },
        { "no match, a deck of one card", 3, Expect.Deck },
        { "board cleared", 10, Expect.Nothing },
        { "deck and hand spent", 2, Expect.Nothing },
        { "hand spent", 10, Expect.Deck },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_marker_lands_on_the_chosen_target(string situation, ushort deckCards, Expect expected)
    {
        using var level = TestLevel.LoadOnARow(o =>
        {
            o.WithHint = true;
            o.Phase.DeckCards = deckCards;
        });
        var faces = level.Faces;

        // Set the situation up while a key is held, so the hint has not chosen yet.
        level.Host.SetKey(Key.Space, true);
        level.Host.Step(3);
        level.SetHand(faces[0], faces[1]);
        // The filler face matches neither hand card. Only the match row puts the second hand
        // card's face on the board, which is why it expects that card.
        level.SetBoard(faces[5], situation == "match" ? [faces[1]] : []);
        if (situation == "board cleared")
        {
            level.Manager.CurrentPhase.AllCards.ForEach(c => EngineObject.Destroy(c.GameObject));
        }
        else if (situation is "deck and hand spent" or "hand spent")
        {
            level.EnabledHand.ForEach(c => EngineObject.Destroy(c.GameObject));
        }

        // This frame runs with the key still down, so the changes take effect before the hand is
        // read and before the hint is free to choose.
        level.Host.Step();
        var hand = level.EnabledHand;
        level.Host.SetKey(Key.Space, false);
        level.Host.Step(2);

        if (expected == Expect.Nothing)
        {
            Assert.False(level.MarkerShown);
            return;
        }

        Assert.True(level.MarkerShown);
        // Nothing has already returned above, so the default arm stands for the deck alone.
        var target = expected switch
        {
            Expect.SecondHandCard => hand[1].Transform,
            Expect.FirstHandCard => hand[0].Transform,
            _ => level.Deck.deckPoint,
        };
        Assert.Equal(target.Position, level.Marker!.Transform.Position);
    }

    // Only uncovered cards play: a covered board card is no match, a covered hand card (under the top of its slot)
    // is no move. Either way the hint falls back to the deck.
    [Theory]
    [InlineData("board")]
    [InlineData("hand")]
    public void A_covered_card_on_either_side_is_no_match(string side)
    {
        using var level = TestLevel.LoadOnARow(o =>
        {
            o.WithHint = true;

            // A fifth card lies on the first, which it covers.
            o.Phase.Board.Add(new CardSpot(-300f, 400f));
        });
        var faces = level.Faces;
        level.Host.SetKey(Key.Other, true);
        level.Host.Step(3);
        if (side == "hand")
        {
            // A second deal puts a card on each slot's first.
            level.Host.Advance(0.6);
            level.Deck.OnDeckPressed();
            // Cards in flight or a locked deck would leave the hand unsettled, so wait for both to
            // clear before setting faces.
            level.Host.StepUntil(() => level.Deck.CardsInFlight == 0 && !level.Deck.IsLocked);
        }

        level.SetHand(faces[0], faces[1]);
        if (side == "board")
        {
            level.SetBoard(faces[5]);
            // The covered card gets the second hand card's face, so the marker would land on that
            // hand card if covered board cards counted. Assert.Single also proves that exactly one
            // card is covered.
            Assert.Single(level.Board.DisabledCards).ForceChangeData(faces[1]);
        }
        else
        {
            level.SetBoard(faces[5], faces[2]);
            // The covered hand card gets a face that is open on the board, while the two enabled
            // hand cards have no match there.
            level.Hand.First(c => !c.IsEnabled).ForceChangeData(faces[2]);
        }

        level.Host.Step();
        level.Host.SetKey(Key.Other, false);
        level.Host.Step(2);

        Assert.True(level.MarkerShown);
        Assert.Equal(level.Deck.deckPoint.Position, level.Marker!.Transform.Position);
    }

    [Fact]
    public void When_the_target_card_goes_the_marker_parks_off_screen()
    {
        using var level = TestLevel.LoadOnARow(o => o.WithHint = true);
        var faces = level.Faces;
        level.Host.SetKey(Key.Space, true);
        level.Host.Step(3);
        level.SetHand(faces[0], faces[1]);
        level.SetBoard(faces[5], faces[1]);
        level.Host.SetKey(Key.Space, false);
        level.Host.Step(2);
        var target = level.EnabledHand[1];
        Assert.Equal(target.Transform.Position, level.Marker!.Transform.Position);

        EngineObject.Destroy(target.GameObject);
        level.Host.Step(2);
        // Parking moves the marker but leaves it active, so the position check below is what shows
        // that the target was lost.
        Assert.True(level.MarkerShown);
        Assert.Equal(new Vector3(-999f, -999f, 0f), level.Marker.Transform.Position);
    }

    [Fact]
    public void A_no_deck_level_never_shows_a_hint()
    {
        using var level = TestLevel.LoadOnARow(o =>
        {
            o.WithHint = true;
            o.Type = LevelInfo.LevelType.NoDeck;
            o.Phase.DeckCards = 0;
            // With no deck to deal from, the hand comes from these forced faces.
            o.Phase.ForcedHand = [0, 1];
        });
        level.Host.Advance(8);
        Assert.Null(level.Marker);
        Assert.Empty(level.Host.Runtime.FindAll<HintController>());
    }

    /// <summary>
    /// Changes only the input state; the level reacts on the next step. A hold lasts until the same
    /// input is passed again with held false.
    /// </summary>
    private static void Hold(TestLevel level, string input, bool held)
    {
        if (input == "key")
        {
            level.Host.SetKey(Key.Enter, held);
        }
        else if (input == "pad button")
        {
            level.Host.Runtime.Input.Pad.SetButton(PadButton.A, held);
        }
        else
        {
            level.Host.Runtime.Input.SetPointer(Corner, held);
        }
    }

    /// <summary>
    /// Names other than joker and apple fall through to Pear, so a new name in the test data needs
    /// its own arm.
    /// </summary>
    private static CardData Face(string name) => name switch
    {
        "joker" => Joker,
        "apple" => Apple,
        _ => Pear,
    };
}

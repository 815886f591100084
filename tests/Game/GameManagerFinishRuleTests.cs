/*
 * Plays short levels on small boards and checks when a level is won, lost, kept going by the
 * extra-cards offer or moved on to its next phase. A test describes the board in a TestPhase,
 * starts it through TestLevel, presses cards, advances the host's clock and then reads the
 * screens, sounds, reports and saved counters. DeckCards counts the cards before the opening deal,
 * so one slot and one deck card start play with one hand card and an empty deck. Unless a test
 * says otherwise the level played is number 2, with one level already finished and too few coins
 * for the offer.
 */
using MatchStack.Game;
using MatchStack.Screens;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Game;

public sealed class GameManagerFinishRuleTests
{
    // Face 0 is the only face dealt; face 1 on the board never matches a hand card.
    private static TestPhase OneMatchThenStranger(ushort slots = 1, ushort deck = 1) =>
        new(TestLevel.Cards((0, -300f, 0f), (1, 300f, 0f))) { Slots = slots, DeckCards = deck };

    [Fact]
    public void Collecting_the_last_card_with_deck_and_hand_empty_wins_once()
    {
        using var level = TestLevel.StartDealingOneFace(new TestPhase(TestLevel.Cards((0, 0f, 0f))) { Slots = 1, DeckCards = 1 });
        // The opening deal took the deck's one card, so the press below empties board, hand and
        // deck together. That state also fits a loss, and the win has to take precedence.
        Assert.Equal(0, level.Deck.CardsRemainingAmount);

        level.PressFirstHandCard();
        level.Host.Advance(2);

        Assert.Equal(new[] { "EndCanvas" }, level.ScreenNames);
        Assert.Single(level.Live<EndCanvas>());
        Assert.Equal(2, GameData.LevelsFinished);
        // The report carries the number of the level just played, 2, and full progress. The saved
        // counter rises from 1 to 2 in the same win.
        Assert.Equal(new[] { new Report("finish", "2", true, 1f) }, level.FinishReports);
        Assert.Single(level.SoundSlots, s => s == "win");
        Assert.DoesNotContain("lose", level.SoundSlots);
    }

    [Fact]
    public void A_bonus_level_is_never_won_by_progress()
    {
        using var level = TestLevel.StartDealingOneFace(
            new TestPhase(TestLevel.Cards((0, 0f, 0f))) { Slots = 1, DeckCards = 1 },
            o => (o.Type, o.LevelNumber) = (LevelInfo.LevelType.Bonus, 5));
        // Guards the setup: on a normal level the same press would win, and the checks below would
        // be about the wrong rule.
        Assert.Equal(LevelInfo.LevelType.Bonus, level.Manager.Level.Type);

        level.PressFirstHandCard();
        level.Host.Advance(2);

        // The board is cleared, yet the level is lost, because hand and deck are empty and
        // progress does not count as a win here.
        Assert.Empty(level.Board.AllCards);
        Assert.DoesNotContain("EndCanvas", level.ScreenNames);
        Assert.Equal(0, GameData.BonusLevelsFinished);
        Assert.Equal(new[] { "FailCanvas" }, level.ScreenNames);
    }

    [Fact]
    public void With_the_deck_empty_the_offer_shows_once_and_play_goes_on()
    {
        // Two hand cards, an empty deck and exactly the price: the opening deal brings the offer.
        using var level = TestLevel.StartDealingOneFace(
            new TestPhase(TestLevel.Cards((0, -300f, 0f), (1, 300f, 0f), (0, 0f, 300f))) { Slots = 2, DeckCards = 2 },
            o => o.Coins = 5000);
        // The offer depends on the deck alone: it is up while two hand cards can still be played.
        Assert.Equal(new[] { "BuyExtraCards" }, level.ScreenNames);
        Assert.Equal(2, level.Hand.Count);

        // A match, then a wrong press that empties the hand: the rule runs again each time, on the same offer.
        level.PressFirstHandCard();
        // One press collects each board card with the matching face. Both cards of face 0 go,
        // which leaves the stranger of face 1.
        Assert.DoesNotContain(level.Board.AllCards, c => ReferenceEquals(c.Data, level.Faces[0]));
        level.Host.Advance(0.6);
        level.PressFirstHandCard();
        level.Host.Advance(2);

        Assert.Empty(level.Hand);
        Assert.Single(level.Live<BuyExtraCards>());
        Assert.Equal(new[] { "BuyExtraCards" }, level.ScreenNames);
        // The offer brings the lose sound with it although the level is not lost, so one sound
        // goes with no finish report.
        Assert.Single(level.SoundSlots, s => s == "lose");
        Assert.Empty(level.FinishReports);
    }

    /// <summary>
    /// One coin below the price, exactly the price, and the largest int, where arithmetic that adds
    /// to the coins would overflow.
    /// </summary>
    [Theory]
    [InlineData(4999, false)]
    [InlineData(5000, true)]
    [InlineData(int.MaxValue, true)]
    public void Coins_equal_to_the_price_are_enough_for_the_offer(int coins, bool offered)
    {
        using var level = TestLevel.StartDealingOneFace(OneMatchThenStranger(), o => o.Coins = coins);

        Assert.Equal(offered, level.Live<BuyExtraCards>().Count == 1);
    }

    [Fact]
    public void Running_out_loses_after_the_delay_with_the_progress_fraction()
    {
        using var level = TestLevel.StartDealingOneFace(OneMatchThenStranger(slots: 1, deck: 2), o => o.Configure = c => c.endScreenDelay = 1f);
        level.Host.Advance(0.6);

        // Collect the match (progress 1/2), the refill deals the last card, which matches nothing.
        level.PressFirstHandCard();
        level.Host.Advance(0.6);

        // Input is handled at the start of a frame, before its clock step.
        var lostAt = level.RealTime;
        level.PressFirstHandCard();
        Assert.Empty(level.Hand);
        Assert.Equal(0, level.Deck.CardsRemainingAmount);

        // The two advances bracket the one-second delay: nothing is shown after 0.9 s, and the
        // screen is there by 1.1 s.
        level.Host.Advance(0.9);
        Assert.Empty(level.ScreenNames);
        level.Host.Advance(0.2);

        var (name, at) = Assert.Single(level.Screens);
        Assert.Equal("FailCanvas", name);
        // The screen may not come early, apart from rounding, and may be late by one and a half
        // frames of 1/60 s, which gives a window of about 1.0 to 1.025 s.
        Assert.InRange(at - lostAt, 1.0 - 1e-6, 1.0 + (1.5 / 60));
        Assert.Single(level.Live<FailCanvas>());
        Assert.Single(level.SoundSlots, s => s == "lose");
        // One of the two board cards was collected, so the progress is 0.5. A loss leaves the
        // saved counter at 1.
        Assert.Equal(new[] { new Report("finish", "2", false, 0.5f) }, level.FinishReports);
        Assert.Equal(1, GameData.LevelsFinished);
    }

    [Theory]
    [InlineData("EndCanvas")]
    [InlineData("FailCanvas")]
    public void The_won_and_lost_sequences_wait_in_real_time_through_a_pause(string screen)
    {
        // The only card matches (a win), or the board keeps a stranger and deck and hand run out (a loss).
        var plan = screen == "EndCanvas" ? new TestPhase(TestLevel.Cards((0, 0f, 0f))) { Slots = 1, DeckCards = 1 } : OneMatchThenStranger(slots: 1, deck: 1);
        using var level = TestLevel.StartDealingOneFace(plan, o => o.Configure = c => c.endScreenDelay = 1f);

        level.PressFirstHandCard();
        var endedAt = level.RealTime;
        // The pause starts after the press has ended the level, so the delay runs entirely at
        // scale 0. A wait in scaled time would not finish, and no screen would appear.
        TimeManager.SetTimeScale(level.Host.Runtime.TimeView, 0f);
        level.Host.Advance(0.9);
        Assert.Empty(level.Screens);
        level.Host.Advance(0.2);

        var (name, at) = Assert.Single(level.Screens);
        Assert.Equal(screen, name);
        // Here the window is open by one and a half frames on both sides, from 0.975 to 1.025 s.
        Assert.InRange(at - endedAt, 1.0 - (1.5 / 60), 1.0 + (1.5 / 60));
    }

    [Fact]
    public void Cards_flying_into_an_empty_hand_are_not_a_loss()
    {
        using var level = TestLevel.StartDealingOneFace(OneMatchThenStranger(slots: 1, deck: 2));
        level.Host.Advance(0.6);

        // The refill after this collection takes the deck's last card: deck and slots are empty while it flies.
        level.Press(level.Hand[0]);
        // Stepping frame by frame stops at the moment the card is in the air. With deck and hand
        // both empty, the count of cards in flight is what tells this state from a loss.
        Assert.True(level.Host.StepUntil(() => level.Deck.CardsInFlight == 1));
        Assert.Equal(0, level.Deck.CardsRemainingAmount);
        Assert.Empty(level.Hand);

        level.Host.Advance(2);

        Assert.Single(level.Hand);
        Assert.Empty(level.ScreenNames);
        Assert.Empty(level.FinishReports);
    }

    [Fact]
    public void A_no_deck_level_never_offers_and_is_lost_whatever_the_coins()
    {
        // With no deck to deal from, ForcedHand supplies the single hand card. Its face 0 does not
        // match the board's face 1, so the press uses it up and progress stays at 0.
        using var level = TestLevel.StartDealingOneFace(
            new TestPhase(TestLevel.Cards((1, 0f, 0f))) { Slots = 1, DeckCards = 0, ForcedHand = [0] },
            o => (o.Type, o.Coins) = (LevelInfo.LevelType.NoDeck, 100000));
        Assert.Equal(LevelInfo.LevelType.NoDeck, level.Manager.Level.Type);
        Assert.Single(level.Hand);

        level.PressFirstHandCard();
        level.Host.Advance(1);

        Assert.Equal(new[] { "FailCanvas" }, level.ScreenNames);
        Assert.Empty(level.Live<BuyExtraCards>());
        Assert.Equal(new[] { new Report("finish", "2", false, 0f) }, level.FinishReports);
    }

    [Fact]
    public void A_lost_level_shows_one_fail_screen_and_one_report_however_often_the_rule_runs()
    {
        using var level = TestLevel.StartDealingOneFace(OneMatchThenStranger(slots: 1, deck: 1), o => o.Configure = c => c.endScreenDelay = 1f);

        // The collection empties the hand and the deck; each accepted deck press runs the rule again, before and after the screen.
        level.PressFirstHandCard();
        // The deck is pressed about 0.6, 1.2, 1.8 and 2.4 s after the loss. With a delay of 1 s
        // the first press falls before the fail screen and the others after it.
        for (var i = 0; i < 4; i++)
        {
            level.Host.Advance(0.6);
            level.Deck.OnDeckPressed();
        }

        level.Host.Advance(2);

        Assert.Single(level.Live<FailCanvas>());
        Assert.Equal(new[] { "FailCanvas" }, level.ScreenNames);
        Assert.Single(level.FinishReports);
        Assert.Single(level.SoundSlots, s => s == "lose");
    }

    [Fact]
    public void The_won_sequence_started_twice_saves_shows_sounds_and_reports_once()
    {
        using var level = TestLevel.StartDealingOneFace(OneMatchThenStranger(slots: 1, deck: 1));

        // Starts the sequence directly, with both cards still on the board, so the guard against a
        // second run has to lie in the sequence and not in the rule that starts it. The counter
        // must end at 2, not 3.
        level.Manager.StartCoroutine(level.Manager.Co_GameWon());
        level.Manager.StartCoroutine(level.Manager.Co_GameWon());
        level.Host.Advance(1);

        Assert.Single(level.Live<EndCanvas>());
        Assert.Equal(2, GameData.LevelsFinished);
        Assert.Single(level.SoundSlots, s => s == "win");
        Assert.Single(level.FinishReports);
    }

    [Fact]
    public void A_chest_on_a_board_won_by_progress_does_not_win_a_second_time()
    {
        // The only card covers the chest: collecting it wins by progress and opens the chest in the same moment.
        using var level = TestLevel.StartDealingOneFace(new TestPhase(TestLevel.Cards((0, 0f, 0f))) { Slots = 1, DeckCards = 1, Chest = new ChestPlace(0f, 0f) });
        Assert.True(level.Chest.IsLocked);

        level.PressFirstHandCard();
        Assert.True(level.Chest.IsOpening);
        // Leaves time for both ways of winning to run to their end, so a second screen, sound or
        // report would be counted below.
        level.Host.Advance(4);

        Assert.Single(level.Live<EndCanvas>());
        Assert.Equal(new[] { "EndCanvas" }, level.ScreenNames);
        Assert.Equal(2, GameData.LevelsFinished);
        Assert.Single(level.SoundSlots, s => s == "win");
        Assert.Single(level.FinishReports);
    }

    [Fact]
    public void Uncovering_the_chest_with_the_last_cards_wins_instead_of_losing()
    {
        // The press takes the last hand card and the deck is empty: the plain rule would also start the lost sequence.
        using var level = TestLevel.StartDealingOneFace(
            new TestPhase(TestLevel.Cards((0, 0f, 0f), (1, 400f, 0f))) { Slots = 1, DeckCards = 1, Chest = new ChestPlace(0f, 0f) },
            o => (o.Type, o.LevelNumber) = (LevelInfo.LevelType.Bonus, 5));

        level.PressFirstHandCard();
        Assert.True(level.Chest.IsOpening);
        level.Host.Advance(4);

        // The stranger at x = 400 stays on the board, so the win comes from the chest. The report
        // still gives progress 1, although one of the two cards was not collected.
        Assert.Equal(new[] { "EndCanvas" }, level.ScreenNames);
        Assert.Equal(new[] { new Report("finish", "5", true, 1f) }, level.FinishReports);
        Assert.DoesNotContain("lose", level.SoundSlots);
        Assert.Equal(1, GameData.BonusLevelsFinished);
    }

    /// <summary>
    /// Each row gives the type, then the normal, bonus and no-deck counters before the win and the
    /// same three after it. A bonus win turns 3, 1, 0 into 3, 2, 0: one counter rises by one and
    /// the others stay.
    /// </summary>
    [Theory]
    [InlineData(LevelInfo.LevelType.Normal, 1, 0, 0, 2, 0, 0)]
    [InlineData(LevelInfo.LevelType.Bonus, 3, 1, 0, 3, 2, 0)]
    [InlineData(LevelInfo.LevelType.NoDeck, 1, 0, 1, 1, 0, 2)]
    [InlineData(LevelInfo.LevelType.Normal, int.MaxValue, 0, 0, int.MaxValue, 0, 0)] // saturates, never wraps
    [InlineData(LevelInfo.LevelType.Bonus, 1, int.MaxValue, 0, 1, int.MaxValue, 0)]
    [InlineData(LevelInfo.LevelType.NoDeck, 1, 0, int.MaxValue, 1, 0, int.MaxValue)]
    public void A_win_saves_the_counter_of_its_level_type(LevelInfo.LevelType type, int f, int b, int n, int f2, int b2, int n2)
    {
        using var level = TestLevel.StartDealingOneFace(
            new TestPhase(TestLevel.Cards((1, 0f, 0f))) { Slots = 1, DeckCards = 0, ForcedHand = [0] },
            o =>
            {
                (o.Type, o.Counters) = (type, (f, b, n));

                // Periods of 1 make every level number one of the kind asked for, however large the counters.
                (o.BonusLevelEvery, o.NoDeckLevelEvery) = type switch
                {
                    LevelInfo.LevelType.Bonus => ((ushort)1, (ushort)0),
                    LevelInfo.LevelType.NoDeck => ((ushort)0, (ushort)1),
                    _ => ((ushort)0, (ushort)0),
                };
            });
        Assert.Equal(type, level.Manager.Level.Type);

        level.Manager.StartCoroutine(level.Manager.Co_GameWon());
        // A single frame is enough, so the counter is saved when the sequence starts and does not
        // wait for the end screen.
        level.Host.Step();

        Assert.Equal((f2, b2, n2), (GameData.LevelsFinished, GameData.BonusLevelsFinished, GameData.NoDeckLevelsPassed));
    }

    // Coins 0: the collection empties board, hand and deck at once (a loss by the plain rule). Enough coins: the
    // refill deals the deck's last card (an offer by the plain rule).
    [Theory]
    [InlineData(0, 1)]
    [InlineData(100000, 2)]
    public void Clearing_a_board_that_is_not_the_last_starts_the_next_phase_instead_of_ending(int coins, int firstDeck)
    {
        var options = TestLevelOptions.DealingOneFace(
            new TestPhase(TestLevel.Cards((0, 0f, 0f))) { Slots = 1, DeckCards = (ushort)firstDeck },
            new TestPhase(TestLevel.Cards((0, -300f, 0f), (1, 300f, 0f))) { Slots = 1, DeckCards = 3 });
        (options.Coins, options.Configure) = (coins, c => c.endScreenDelay = 0.5f);
        using var level = TestLevel.Start(options);
        // Kept to show below that the next phase brings a deck of its own.
        var oldDeck = level.Deck;
        level.Host.Advance(0.6);

        level.PressFirstHandCard();
        level.Host.Advance(2);

        Assert.Equal(2, level.Manager.CurrentPhaseAsInt);
        Assert.NotSame(oldDeck, level.Deck);
        Assert.Single(level.Hand);
        // The second phase starts with three deck cards and deals one into its single slot, which
        // leaves two.
        Assert.Equal(2, level.Deck.CardsRemainingAmount);
        // The end-screen delay of 0.5 s is well inside the two seconds played, so a loss or an
        // offer started by the clearing press would be on this list.
        Assert.Empty(level.ScreenNames);
        Assert.Empty(level.FinishReports);
    }
}

/*
 * Checks the end screen in its won and lost modes, and the rules behind its stars, task rows and
 * first-try flag. Some tests put the screen straight onto a running level through Show, whatever
 * state the level is in; others play a level to its win and wait for the screen to come up by
 * itself. The WinRating tests need no level: they pass in a configuration, a record or a history
 * and compare the answer. Coins, purchases and time scale belong to the running level, so they are
 * set before the screen reads them.
 */
using MatchStack.Board;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Screens;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Screens;

public sealed class EndCanvasTests
{
    /// <summary>
    /// One frame at 60 per second, used as the overshoot allowed to the bonus bar.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The mode comes from the argument and not from the level's outcome, so a level still in play
    /// can show either one. Initialize has to run before the texts and buttons are read.
    /// </summary>
    private static EndCanvas Show(TestLevel level, bool isWinner)
    {
        var screen = EngineObject.Instantiate(level.Manager.prefabs.endCanvasPrefab!).GetComponent<EndCanvas>()!;
        screen.Initialize(isWinner, level.Manager.config);
        return screen;
    }

    private static bool Shown(GameObject go) => go.ActiveSelf;

    [Fact]
    public void After_a_win_it_shows_the_message_stars_coins_and_cards_left()
    {
        // Two slots and seven deck cards: two in the hand and five left after the opening deal.
        using var level = TestLevel.StartDealingOneFace(new TestPhase(TestLevel.Cards((1, 0f, 0f))) { Slots = 2, DeckCards = 7 }, o => o.Coins = 1234);

        var screen = Show(level, isWinner: true);

        Assert.Equal("Well done!", screen.messageTextMesh.Text);
        Assert.True(Shown(screen.nextButton));
        Assert.False(Shown(screen.tryAgainButton));
        Assert.False(Shown(screen.buyCardsButton));
        Assert.True(Shown(screen.stars));
        // The purchase labels are filled in even though a win hides the button.
        Assert.Equal("+ 6 Cards", screen.buyCardsAmountTextMesh.Text);
        Assert.Equal("5000", screen.buyCardsPriceTextMesh.Text);
        Assert.Equal("1234", screen.coinsWonTextMesh.Text);
        // The count takes in the hand as well as the deck: 2 + 5 = 7.
        Assert.Equal("7 Cards Left", screen.cardsLeftTextMesh.Text);
    }

    /// <summary>
    /// The first two rows sit on either side of the price: 5000 coins are just enough, 4999 are one
    /// short. The third shows that no balance brings the button up on a level without a deck.
    /// </summary>
    [Theory]
    [InlineData(5000, LevelInfo.LevelType.Normal, true)]
    [InlineData(4999, LevelInfo.LevelType.Normal, false)]
    [InlineData(100000, LevelInfo.LevelType.NoDeck, false)]
    public void The_lost_mode_offers_a_purchase_only_when_affordable_and_the_level_deals(int coins, LevelInfo.LevelType type, bool buyShown)
    {
        using var level = TestLevel.StartDealingOneFace(
            new TestPhase(TestLevel.Cards((1, 0f, 0f))) { Slots = 1, DeckCards = 4, ForcedHand = [0] },
            o => (o.Coins, o.Type) = (coins, type));

        var screen = Show(level, isWinner: false);

        Assert.Equal("Out of cards", screen.messageTextMesh.Text);
        Assert.False(Shown(screen.nextButton));
        Assert.True(Shown(screen.tryAgainButton));
        Assert.False(Shown(screen.stars));
        Assert.Equal(buyShown, Shown(screen.buyCardsButton));
    }

    /// <summary>
    /// One purchase raises the price from 5000 to 5000 + 1000 = 6000. 5500 coins would cover the
    /// base price but not this one; 6000 match it exactly.
    /// </summary>
    [Theory]
    [InlineData(5500, false)]
    [InlineData(6000, true)]
    public void The_lost_mode_asks_the_price_that_the_purchases_of_the_attempt_have_raised(int coins, bool buyShown)
    {
        using var level = TestLevel.StartDealingOneFace(
            new TestPhase(TestLevel.Cards((0, -300f, 0f), (1, 300f, 0f))) { Slots = 1, DeckCards = 1 },
            o =>
            {
                o.Coins = 5000;
                o.Configure = c => c.buyCardsPriceIncrease = 1000;
            });
        level.Host.Advance(0.6);
        level.Live<BuyExtraCards>().Single().BuyCardsPressed();
        level.Host.Step();
        Assert.Equal(1, level.Manager.ExtraCardsBought);
        // The purchase has used up the starting coins, so the balance under test is set only now,
        // before the screen compares it with the price.
        GameData.TotalPlayerCurrency = coins;

        var screen = Show(level, isWinner: false);

        Assert.Equal("6000", screen.buyCardsPriceTextMesh.Text);
        Assert.Equal(buyShown, Shown(screen.buyCardsButton));
    }

    // The bar shows the level number as a fraction of the next bonus level; with no bonus levels it is full.
    [Theory]
    [InlineData(3, 5, 0.4f, 0.6f)]
    [InlineData(5, 5, 0.8f, 1.0f)]
    [InlineData(6, 5, 0.5f, 0.6f)]
    [InlineData(4, 0, 1.0f, 1.0f)]
    public void The_bonus_bar_rises_from_the_previous_level_to_this_one(int levelNumber, int bonusEvery, float from, float to)
    {
        // Level 3 with a bonus every 5 rises from 2 / 5 = 0.4 to 3 / 5 = 0.6. Level 5 is itself a
        // bonus level and fills the bar, while level 6 already counts towards level 10: 5 / 10 =
        // 0.5 to 6 / 10 = 0.6. A spacing of 0 has no next bonus level, so the bar stays at 1.
        using var level = TestLevel.StartDealingOneFace(
            new TestPhase(TestLevel.Cards((1, 0f, 0f))) { Slots = 1, DeckCards = 4 },
            o => (o.LevelNumber, o.BonusLevelEvery) = (levelNumber, (ushort)bonusEvery));
        Assert.Equal(levelNumber, level.Manager.Level.LevelAsInt);

        var screen = Show(level, isWinner: true);
        level.Host.Step();
        var bar = screen.bonusProgressSlider;
        Assert.Equal(from, bar.Value, 1e-5f);

        // The bar holds its starting value for most of the first second, so a rise that begins too
        // early fails here.
        level.Host.Advance(0.95);
        Assert.Equal(from, bar.Value, 1e-5f);

        level.Host.Advance(1.5);
        // The rise goes forward frame by frame and may end up to one frame's amount past its goal,
        // but not below it.
        Assert.InRange(bar.Value, to - 1e-5f, to + Frame + 1e-5f);
    }

    /// <summary>
    /// The bar moves on game time, unlike the task marks: two seconds at time scale 0 leave it at
    /// level 3's starting value, 2 / 5 = 0.4.
    /// </summary>
    [Fact]
    public void The_bonus_bar_holds_still_while_the_game_is_paused()
    {
        using var level = TestLevel.StartDealingOneFace(new TestPhase(TestLevel.Cards((1, 0f, 0f))) { Slots = 1, DeckCards = 4 }, o => o.LevelNumber = 3);
        var screen = Show(level, isWinner: true);
        level.Host.Step();

        TimeManager.SetTimeScale(level.Host.Runtime.TimeView, 0f);
        level.Host.Advance(2);

        Assert.Equal(0.4f, screen.bonusProgressSlider.Value, 1e-5f);
    }

    [Theory]
    [InlineData("Next")]
    [InlineData("TryAgain")]
    public void Next_and_try_again_reload_the_level_with_a_click(string button)
    {
        using var level = TestLevel.StartDealingOneFace(new TestPhase(TestLevel.Cards((1, 0f, 0f))) { Slots = 1, DeckCards = 4 });
        // Each button is shown in one mode only, Next after a win and TryAgain after a loss, so
        // the mode follows the button.
        var screen = Show(level, isWinner: button == "Next");

        screen.Transform.Find(button)!.GameObject.GetComponent<Button>()!.Click();
        level.Host.Step();

        Assert.Contains("buttonPress", level.SoundSlots);
        // The opening load and the reload give two entries.
        Assert.Equal(new[] { "Level", "Level" }, level.ScenesLoaded);
    }

    [Fact]
    public void Buying_from_the_lost_mode_pays_resumes_time_and_closes_the_screen()
    {
        using var level = TestLevel.StartDealingOneFace(new TestPhase(TestLevel.Cards((1, 0f, 0f))) { Slots = 1, DeckCards = 1 }, o => o.Coins = 6000);
        level.Host.Advance(0.6);
        var screen = Show(level, isWinner: false);
        // Time is stopped before the purchase, so the checks below prove that buying sets both the
        // time scale and the fixed step back to their running values.
        TimeManager.SetTimeScale(level.Host.Runtime.TimeView, 0f);

        screen.buyCardsButton.GetComponent<Button>()!.Click();
        level.Host.Step();

        // 6000 - 5000 = 1000 coins are left, and of the six cards bought one goes to the hand and
        // five stay in the deck.
        Assert.Equal(1000, GameData.TotalPlayerCurrency);
        Assert.Equal(5, level.Deck.CardsRemainingAmount);
        Assert.Equal(1f, level.Host.Runtime.TimeView.TimeScale);
        Assert.Equal(0.02f, level.Host.Runtime.TimeView.FixedDeltaTime);
        Assert.True(screen.IsDestroyed);
        Assert.Contains("buttonPress", level.SoundSlots);
    }

    // Thresholds (three, two) against the cards left; both 0 is the default, where every win earns three.
    [Theory]
    [InlineData(LevelInfo.LevelType.Normal, 0, 0, 0, 3)]
    [InlineData(LevelInfo.LevelType.Normal, 8, 8, 4, 3)]
    [InlineData(LevelInfo.LevelType.Normal, 7, 8, 4, 2)]
    [InlineData(LevelInfo.LevelType.Normal, 4, 8, 4, 2)]
    [InlineData(LevelInfo.LevelType.Normal, 3, 8, 4, 1)]
    [InlineData(LevelInfo.LevelType.Normal, 0, 8, 0, 2)]
    [InlineData(LevelInfo.LevelType.Normal, 65535, 65535, 65535, 3)]
    [InlineData(LevelInfo.LevelType.Bonus, 0, 8, 4, 3)]
    [InlineData(LevelInfo.LevelType.NoDeck, 0, 8, 4, 3)]
    public void Stars_follow_the_cards_left_on_normal_levels(LevelInfo.LevelType type, int cardsLeft, int three, int two, int stars)
    {
        var config = new GameConfigData { threeStarsCardsLeft = (ushort)three, twoStarsCardsLeft = (ushort)two };
        // Both thresholds are inclusive and the higher one is tried first: with 8 and 4, eight
        // cards left earn three stars, seven and four earn two, and three earn one. With a lower
        // threshold of 0, even no cards left earn two. The 65535 row checks the top of the ushort
        // range, and bonus and no-deck levels earn three whatever is left.
        Assert.Equal(stars, WinRating.Stars(type, cardsLeft, config));
    }

    /// <summary>
    /// Constants, because attribute arguments must be known at compile time; they keep the rows
    /// below short.
    /// </summary>
    private const LevelInfo.LevelType Normal = LevelInfo.LevelType.Normal;
    private const LevelInfo.LevelType Bonus = LevelInfo.LevelType.Bonus;
    private const LevelInfo.LevelType Puzzle = LevelInfo.LevelType.NoDeck;

    // Type, board cleared, first try, purchases, best combo, the level's own combo length; the rows expected.
    [Theory]
    [InlineData(Normal, true, true, 0, 5, 0, "Clear the board|No extra cards bought|A combo of 5", "TTT")]
    [InlineData(Normal, true, false, 1, 4, 0, "Clear the board|No extra cards bought|A combo of 5", "TFF")]
    [InlineData(Normal, false, true, 0, 7, 7, "Clear the board|No extra cards bought|A combo of 7", "FTT")]
    [InlineData(Bonus, false, true, 2, 9, 0, "Open the chest|No extra cards bought|A combo of 5", "TFT")]
    [InlineData(Puzzle, true, true, 0, 8, 9, "Solve the puzzle|First try|A combo of 9", "TTF")]
    [InlineData(Puzzle, true, false, 0, 9, 9, "Solve the puzzle|First try|A combo of 9", "TFT")]
    public void Each_kind_of_level_has_its_own_three_rows(LevelInfo.LevelType type, bool cleared, bool firstTry, int purchases, int combo, int levelCombo, string texts, string ticks)
    {
        // A level combo of 0 means that the level sets none and the configured 5 applies; 7 or 9
        // replaces it. Reaching the length is enough, so 7 of 7 passes and 8 of 9 fails. The chest
        // row is ticked even with the board not cleared, and puzzles ask for a first try where the
        // other kinds ask for no purchases.
        var record = new LevelRecord();
        for (var i = 0; i < purchases; i++)
        {
            record.NotePurchase();
        }

        record.NoteCombo(combo);
        var config = new GameConfigData { comboTaskLength = 5 };

        var rows = WinRating.Tasks(type, cleared, firstTry, record, config, levelCombo);

        Assert.Equal(texts.Split('|'), rows.Select(r => r.Text));
        Assert.Equal(ticks, string.Concat(rows.Select(r => r.IsCompleted ? 'T' : 'F')));
        // With task stars each tick is a star, whatever the cards left; without, the old rule holds.
        Assert.Equal(ticks.Count(c => c == 'T'), WinRating.Stars(type, 0, rows, new GameConfigData { taskStars = true, threeStarsCardsLeft = 8 }));
        // With task stars off, passing the rows must change nothing, so both overloads have to
        // agree.
        Assert.Equal(WinRating.Stars(type, 0, new GameConfigData { threeStarsCardsLeft = 8 }), WinRating.Stars(type, 0, rows, new GameConfigData { threeStarsCardsLeft = 8 }));
    }

    [Fact]
    public void Task_stars_are_off_unless_the_content_turns_them_on() => Assert.False(new GameConfigData().taskStars);

    [Theory]
    [InlineData(0, "0 Cards Left")]
    [InlineData(1, "1 Card Left")]
    [InlineData(2, "2 Cards Left")]
    public void One_card_left_is_singular(int cards, string text) => Assert.Equal(text, WinRating.CardsLeftText(cards));

    // Earlier attempts (level, won), oldest first; the level won now; whether it is the first try.
    [Theory]
    [InlineData("", 7, true)]
    [InlineData("6W", 7, true)]
    [InlineData("6W 7L", 7, false)]
    [InlineData("7L 7L", 7, false)]
    [InlineData("7L 8L", 8, false)]
    [InlineData("7L 7W", 8, true)]
    public void A_first_try_is_a_win_with_no_loss_at_its_level_just_before(string earlier, int level, bool first)
    {
        // In each entry the last character is the outcome and the digits before it are the level:
        // "7L" is a loss at level 7. An empty string gives an empty history, which counts as a
        // first try.
        var history = earlier.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(a => new AttemptRecord(int.Parse(a[..^1], System.Globalization.CultureInfo.InvariantCulture), Normal, a[^1] == 'W', 0, 0, 0))
            .ToList();

        // Only losses at the level just won count against it: "7L 7W" leaves level 8 a first try,
        // while "7L 8L" does not.
        Assert.Equal(first, WinRating.IsFirstTry(history, level));
    }

    // Five matching cards on the board and a single deck card: the opening deal empties the deck. With coins the
    // offer comes and is taken (six more cards); one press then collects the five in one combo and wins.
    [Theory]
    [InlineData(true, 5, false, 2, new[] { true, false, true })]
    [InlineData(false, 5, false, 1, new[] { true, true, true })]
    [InlineData(false, 6, false, 1, new[] { true, true, false })]
    [InlineData(true, 5, true, 2, new[] { true, false, true })]
    [InlineData(false, 5, true, 3, new[] { true, true, true })]
    [InlineData(false, 6, true, 2, new[] { true, true, false })]
    public void A_won_level_lights_its_stars_and_marks_its_tasks(bool buy, int comboTask, bool taskStars, int stars, bool[] completed)
    {
        var cards = TestLevel.Cards((0, -400f, 0f), (0, -200f, 0f), (0, 0f, 0f), (0, 200f, 0f), (0, 400f, 0f));
        // With thresholds 8 and 4, six cards left earn two stars and none left earns one. With
        // task stars on, the ticks are counted instead, so a win without a purchase and with a
        // combo of 5 earns three stars although no cards are left.
        using var level = TestLevel.StartDealingOneFace(
            new TestPhase(cards) { Slots = 1, DeckCards = 1 },
            o => (o.Coins, o.Configure) = (buy ? 5000 : 0, c => (c.threeStarsCardsLeft, c.twoStarsCardsLeft, c.comboTaskLength, c.taskStars) = (8, 4, (ushort)comboTask, taskStars)));
        if (buy)
        {
            level.Host.Advance(0.6);
            Assert.Single(level.Live<BuyExtraCards>()).BuyCardsPressed();
            level.Host.Advance(1);
        }

        level.PressFirstHandCard();
        // The win plays out over several steps, so the screen is waited for, with 300 as the
        // limit. The long message gives the level's state if it never comes.
        Assert.True(level.Host.StepUntil(() => level.Live<EndCanvas>().Count > 0, 300), string.Join(",", level.ScreenNames) + " progress " + LevelProgress.Of(level.Manager.Level, level.Board) + " hand " + level.Deck.FaceUpCards.Count + " deck " + level.Deck.CardsRemainingAmount + " coins " + GameData.TotalPlayerCurrency);
        var screen = level.Live<EndCanvas>().Single();
        // The marks are hidden until their delay has passed; the extra 0.1 seconds keeps the
        // checks clear of the exact moment.
        level.Host.Advance(EndCanvasTask.MarkDelaySeconds + 0.1);

        // One dealt card plus six bought makes seven, and the single press uses one, so six are
        // left. Without a purchase that press uses the only card.
        Assert.Equal(buy ? "6 Cards Left" : "0 Cards Left", screen.cardsLeftTextMesh.Text);
        Assert.Equal(stars, screen.EarnedStars);
        Assert.Equal(stars, screen.litStars.Count(s => s.ActiveSelf));
        Assert.True(screen.tasksPanel!.ActiveSelf);
        Assert.Equal(new[] { "Clear the board", "No extra cards bought", "A combo of " + comboTask }, screen.tasks.Select(t => t.taskTextMesh.Text));
        Assert.Equal(completed, screen.tasks.Select(t => t.IsCompleted));
        Assert.Equal(completed, screen.tasks.Select(t => t.checkImage.GameObject.ActiveSelf));
        Assert.Equal(completed.Select(c => !c), screen.tasks.Select(t => t.crossImage.GameObject.ActiveSelf));
    }

    // Two matching cards: the one combo of the attempt (2) is below the reward text's threshold (3), yet it is the
    // attempt's best combo all the same.
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void A_combo_too_short_for_a_reward_text_still_counts_for_the_combo_task(int comboTask, bool completed)
    {
        using var level = TestLevel.StartDealingOneFace(
            new TestPhase(TestLevel.Cards((0, -200f, 0f), (0, 200f, 0f))) { Slots = 1, DeckCards = 1 },
            o => o.Configure = c => c.comboTaskLength = (ushort)comboTask);

        level.PressFirstHandCard();
        Assert.True(level.Host.StepUntil(() => level.Live<EndCanvas>().Count > 0, 300));
        var screen = level.Live<EndCanvas>().Single();

        Assert.Equal(0, level.RewardTextPoint.ChildCount);
        // The best combo is recorded even though no reward text was created, so the task must not
        // depend on that text.
        Assert.Equal(2, level.Manager.Record.BestCombo);
        // Index 2 is the combo row; a combo of 2 meets a length of 2 and misses 3.
        Assert.Equal(completed, screen.tasks[2].IsCompleted);
    }

    /// <summary>
    /// A loss earns 0 stars, below the minimum of one that a win on a normal level gets.
    /// </summary>
    [Fact]
    public void The_lost_mode_lights_no_stars_and_shows_no_tasks()
    {
        using var level = TestLevel.StartDealingOneFace(new TestPhase(TestLevel.Cards((1, 0f, 0f))) { Slots = 1, DeckCards = 4 });
        var screen = Show(level, isWinner: false);

        Assert.Equal(0, screen.EarnedStars);
        Assert.False(screen.tasksPanel!.ActiveSelf);
    }
}

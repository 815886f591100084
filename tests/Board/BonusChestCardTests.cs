/*
 * Checks what holds a bonus chest shut, when it opens, and how the opening pays coins and wins the
 * level. A test builds a level with one chest at the origin, presses a hand card or moves a board
 * card, then steps the host until the chest reacts. The dealt hand card has face 0, so a board
 * card of face 0 goes on a press and one of face 1 stays. Coins and finished levels are read from
 * static members of GameData, so the exact totals hold only if a level starts with none.
 */
using System.Numerics;
using MatchStack.Board;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Screens;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Board;

public sealed class BonusChestCardTests
{
    /// <summary>
    /// One step at 60 per second. It serves as slack in the end screen's time window, where 1.5
    /// steps are 0.025 s.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// Card tuples give face, x and y. With one hand slot and one dealt face, Hand[0] matches board
    /// cards of face 0 and misses those of face 1; a card at the origin holds the chest, and one at
    /// x = 400 lies beyond the 210 reach.
    /// </summary>
    private static TestLevelOptions BonusLevel(params (int Face, float X, float Y)[] cards)
    {
        var options = TestLevelOptions.DealingOneFace(new TestPhase(TestLevel.Cards(cards)) { Slots = 1, DeckCards = 3, Chest = new ChestPlace(0f, 0f) });
        (options.Type, options.LevelNumber) = (LevelInfo.LevelType.Bonus, 5);
        return options;
    }

    // Chest 140 wide at the origin: the reach is 210 canvas units, for cards later in drawing order only.
    [Theory]
    [InlineData(0f, true, 1)]
    [InlineData(209.9f, true, 1)]
    [InlineData(210f, true, 0)]
    [InlineData(150f, false, 0)]
    public void Only_later_cards_within_width_plus_70_cover_the_chest(float distance, bool later, int covering)
    {
        // The card starts right on top of the chest, so the level begins locked and the chest
        // cannot open before the card is moved.
        using var level = TestLevel.Start(BonusLevel((1, 0f, 0f)));
        var chest = level.Chest;
        Assert.True(chest.IsLocked);
        // The move below follows (0.6, 0.8), a direction of length 1, so the card ends up exactly
        // the given distance away on a slant: 150 becomes (90, 120). A test on x or y alone would
        // therefore give wrong answers near 210.
        var card = Assert.Single(level.Board.AllCards);

        ((RectTransform)card.Transform).AnchoredPosition = new Vector2(distance * 0.6f, distance * 0.8f);
        if (!later)
        {
            // Taking the chest's own sibling index puts the card before it in drawing order. At
            // 150 it is well inside the reach, so the expected 0 comes from the order alone.
            card.Transform.SetSiblingIndex(chest.Transform.SiblingIndex);
        }

        Assert.Equal(covering, chest.CountCoveringCards(level.Board.AllCards));
        // Runs the covering test for the moved card; the lock must then agree with the count,
        // opening at 0 and staying shut at 1.
        chest.CheckIfShouldTrigger();
        Assert.Equal(covering > 0, chest.IsLocked);
    }

    [Fact]
    public void Collecting_the_covering_card_opens_the_chest_after_the_collection()
    {
        using var level = TestLevel.Start(BonusLevel((0, 0f, 0f), (1, 400f, 0f)));
        Assert.True(level.Chest.IsLocked);

        level.Press(level.Hand[0]);
        // The deck locks within the press itself, while the chest waits until the covering card
        // has been collected.
        Assert.True(level.Deck.IsLocked);
        Assert.True(level.Chest.IsLocked);
        level.Host.StepUntil(() => !level.Chest.IsLocked, 600);

        Assert.DoesNotContain(level.Board.AllCards, c => ReferenceEquals(c.Data, level.Faces[0]));
        // Opening the chest does not hand the deck back to the player, so no press can interfere
        // with the payout.
        Assert.True(level.Deck.IsLocked);
    }

    [Fact]
    public void A_wrong_tap_also_runs_the_covering_test()
    {
        using var level = TestLevel.Start(BonusLevel((1, 0f, 0f)));
        var card = Assert.Single(level.Board.AllCards);
        ((RectTransform)card.Transform).AnchoredPosition = new Vector2(500f, 0f);

        // The hand's face 0 matches nothing here, as the card has face 1. The card was moved out
        // of reach beforehand, so the press has to run the covering test by itself for the chest
        // to notice.
        level.Press(level.Hand[0]);

        Assert.True(level.Chest.IsOpening);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void An_uncovered_chest_opens_at_once_and_pays_750_in_real_time(float timeScale)
    {
        // Loaded rather than started, so that the test does the stepping and can note the real
        // time at which the chest is first seen opening. All later times are measured from that
        // moment.
        using var level = TestLevel.Load(BonusLevel((1, 400f, 0f)));
        Assert.True(level.Host.StepUntil(
            () => GameManager.Of(level.Host.Runtime) is { CurrentPhase: { } board } && board.GetComponentInChildren<BonusChestCard>() is { IsOpening: true },
            10));
        var opened = level.RealTime;
        var chest = level.Chest;
        var animator = chest.GetComponent<Animator>()!;
        // At scale 0 the game's clock stands still. Both rows expect the same times, which shows
        // that the payout runs on real time.
        TimeManager.SetTimeScale(level.Host.Runtime.TimeView, timeScale);
        Assert.True(level.Deck.IsLocked);
        Assert.False(animator.GetBool("isLocked"));

        double? collectAt = null;
        // 3.2 s reaches just past the end screen, which is due at 3.0 s.
        while (level.RealTime < opened + 3.2)
        {
            level.Host.Step();
            if (collectAt is null && animator.TriggerHistory.Contains("Collect"))
            {
                collectAt = level.RealTime;
            }
        }

        Assert.Equal(0.75, collectAt!.Value - opened, 1e-6);

        // Fifteen writes of 50 coins, the first 0.5 s after the trigger, then every 0.05 s.
        Assert.Equal(Enumerable.Range(1, 15).Select(i => 50 * i), level.CoinWrites.Select(w => w.Total));
        for (var i = 0; i < 15; i++)
        {
            // 1.25 is the 0.75 s until the trigger plus the 0.5 s before the first coins, so the
            // fifteenth write falls at 1.25 + 0.7 = 1.95 s.
            Assert.Equal(1.25 + (0.05 * i), level.CoinWrites[i].At - opened, 1e-6);
        }

        var text = level.Canvas.GameObject.GetComponentsInChildren<TextLabel>().Single(l => l.Name == "FloatingText");
        Assert.Equal("+750 Coins ", text.Text);
        Assert.Equal(new Color(1f, 0.92156863f, 0.015686275f, 1f), text.Color);
        var expected = chest.Transform.Position + new Vector3(0f, 2.85f, 0f);
        Assert.True(Vector3.Distance(expected, text.Transform.Position) < 1e-3f);
        Assert.Equal(new Vector3(2f, 2f, 2.5f), text.Transform.LocalScale);

        Assert.Equal(new[] { "bonusChestAppear", "bonusChestOpen", "win" }, level.SoundSlots.Where(s => s.StartsWith("bonus", StringComparison.Ordinal) || s == "win"));

        // The won sequence starts 1 s after the last coin's wait; its own delay is 0 and resumes a frame later.
        var (name, at) = Assert.Single(level.Screens);
        Assert.Equal("EndCanvas", name);
        // The last write at 1.95 s, its 0.05 s wait and the 1 s pause add up to 3.0 s; the upper
        // bound leaves room for the later frame.
        Assert.InRange(at - opened, 3.0 - 1e-6, 3.0 + (1.5 * Frame));
        Assert.Equal(1, GameData.BonusLevelsFinished);
        Assert.Equal(750, GameData.TotalPlayerCurrency);
        // The card at 400 is still there: a chest win does not need an empty board.
        Assert.Single(level.Board.AllCards);
    }

    // The first of two boards holds the chest under its only card: collecting it empties the board and uncovers the
    // chest in the same moment. The chest wins the level there; no next board comes to replace it mid-payout.
    [Theory]
    [InlineData(LevelInfo.LevelType.Bonus)]
    [InlineData(LevelInfo.LevelType.Normal)]
    public void A_chest_uncovered_by_emptying_a_board_that_is_not_the_last_wins_on_that_board(LevelInfo.LevelType type)
    {
        var options = TestLevelOptions.DealingOneFace(
            new TestPhase(TestLevel.Cards((0, 0f, 0f))) { Slots = 1, DeckCards = 1, Chest = new ChestPlace(0f, 0f) },
            new TestPhase(TestLevel.Cards((1, 0f, 0f))) { Slots = 1, DeckCards = 3 });
        (options.Type, options.LevelNumber) = (type, 5);
        using var level = TestLevel.Start(options);
        // Board and chest are kept from before the press, so the checks at the end can tell
        // whether the level replaced either of them.
        var board = level.Board;
        var chest = level.Chest;

        level.Press(level.Hand[0]);
        Assert.True(level.Host.StepUntil(() => chest.IsOpening, 600));
        Assert.Empty(board.AllCards);
        // Read once the chest is opening but before the coins arrive, so the later check measures
        // the chest's 750 alone.
        var coins = GameData.TotalPlayerCurrency;
        level.Host.Advance(5);

        // Boards count from 1 here, so 1 means the level never moved on to the second.
        Assert.Equal(1, level.Manager.CurrentPhaseAsInt);
        Assert.Same(board, level.Board);
        Assert.False(chest.IsDestroyed);
        Assert.Equal(coins + 750, GameData.TotalPlayerCurrency);
        Assert.Equal(new[] { "EndCanvas" }, level.ScreenNames);
        Assert.DoesNotContain("lose", level.SoundSlots);
        Assert.Equal(new[] { new Report("finish", "5", true, 1f) }, level.FinishReports);
    }

    // A chest wins whatever cards are left; the end screen's first task is the chest itself, met by the win.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_chest_win_ticks_Open_the_chest_whatever_cards_are_left(bool cardLeft)
    {
        // The face 0 card holds the chest and goes with the press; the optional face 1 card
        // matches nothing and stays.
        var cards = cardLeft ? TestLevel.Cards((0, 0f, 0f), (1, 400f, 0f)) : TestLevel.Cards((0, 0f, 0f));
        var options = TestLevelOptions.DealingOneFace(new TestPhase(cards) { Slots = 1, DeckCards = 1, Chest = new ChestPlace(0f, 0f) });
        (options.Type, options.LevelNumber) = (LevelInfo.LevelType.Bonus, 5);
        using var level = TestLevel.Start(options);

        level.PressFirstHandCard();
        Assert.True(level.Host.StepUntil(() => level.Live<EndCanvas>().Count > 0, 600));
        var screen = level.Live<EndCanvas>().Single();

        Assert.Equal(cardLeft ? 1 : 0, level.Board.AllCards.Count);
        Assert.Equal(WinRating.OpenTheChestText, screen.tasks[0].taskTextMesh.Text);
        Assert.True(screen.tasks[0].IsCompleted);
    }

    [Fact]
    public void The_chest_opens_only_once()
    {
        using var level = TestLevel.Start(BonusLevel((1, 400f, 0f)));
        Assert.True(level.Chest.IsOpening);

        // Repeated checks on an opening chest must not start another payout: a second would make
        // 1500 coins and a second end screen. Four seconds outlast the 3 s sequence.
        level.Chest.CheckIfShouldTrigger();
        level.Chest.CheckIfShouldTrigger();
        level.Host.Advance(4);

        Assert.Equal(750, GameData.TotalPlayerCurrency);
        Assert.Single(level.Live<EndCanvas>());
    }

    [Fact]
    public void Its_animation_shows_the_opened_chest_with_a_success_buzz()
    {
        using var level = TestLevel.Start(BonusLevel((1, 0f, 0f)));
        var played = new List<HapticPreset>();
        level.Host.Runtime.Haptics.Played += played.Add;

        // Called directly on a chest that is still covered, so the swap from container to opened
        // chest and the buzz come from this call and not from a payout.
        level.Chest.DestroySelf();

        Assert.False(level.Chest.container!.ActiveSelf);
        Assert.True(level.Chest.chest!.ActiveSelf);
        Assert.Equal(new[] { HapticPreset.Success }, played);
    }

    [Fact]
    public void A_tap_on_the_chest_lights_up_only_the_cards_that_hold_it_and_only_for_a_moment()
    {
        using var level = TestLevel.Start(BonusLevel((0, 0f, 0f), (1, 400f, 0f)));
        var holder = level.Board.AllCards[0];
        var free = level.Board.AllCards[1];

        level.Chest.ShowHolders();
        // Half the glow time lands in the middle of the glow; the full glow time added further
        // down makes 1.5 times its length, safely past the end.
        level.Host.Advance(BonusChestCard.HolderGlowSeconds / 2);
        Assert.NotEqual(Color.White, holder.contentImage.Color);
        // White has a blue of 1, so a value below 0.7 means a clear shift towards yellow.
        Assert.True(holder.contentImage.Color.B < 0.7f, "the holder should glow warmly: " + holder.contentImage.Color);
        Assert.Equal(Color.White, free.contentImage.Color);

        level.Host.Advance(BonusChestCard.HolderGlowSeconds);
        Assert.Equal(Color.White, holder.contentImage.Color);
        Assert.True(level.Chest.IsLocked);
    }

    [Fact]
    public void An_open_chest_has_nothing_to_show()
    {
        using var level = TestLevel.Start(BonusLevel((1, 400f, 0f)));
        Assert.True(level.Chest.IsOpening);

        // The card at 400 does not hold the chest, and the chest is already opening, so no card
        // may change its colour.
        level.Chest.ShowHolders();
        level.Host.Advance(0.3);

        Assert.All(level.Board.AllCards, c => Assert.Equal(Color.White, c.contentImage.Color));
    }
}

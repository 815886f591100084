/*
 * Boots the installed game headless and drives it with taps, key presses and an automatic player,
 * from the start scene to finished levels. The progress counters in the store decide which level
 * the level scene builds, so a test that wants a certain level fills them before it creates the
 * host. Frames are stepped between inputs to let the game react, and StepUntil limits how long an
 * outcome may take. The puzzle tests share StartNoDeckLevel, and two of them hold real play
 * against the answers of NoDeckSolver.
 */
using MatchStack.Content;
using MatchStack.Content.Loading;
using MatchStack.Content.Scenes;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.Storage;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Presentation;

namespace MatchStack.Tests.Content;

/// <summary>The installed game boots, plays its first level and shows its screens, headless.</summary>
public sealed class SceneTests
{
    [Fact]
    public void The_start_up_scene_hands_over_to_a_fully_wired_first_level()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        Assert.Empty(GameContent.Install(host.Runtime, ContentLoader.DefaultFolder));

        host.Runtime.LoadSceneNow(GameContent.StartScene);
        Assert.NotNull(MusicManager.Of(host.Runtime));
        // The start scene has to hand over by itself within this limit; nothing is pressed.
        Assert.True(host.StepUntil(() => host.Runtime.ActiveScene.Name == GameScenes.Level, 30));
        host.Step(30);

        var gm = GameManager.Of(host.Runtime)!;
        Assert.Equal("tutorial", gm.Level.Id);
        Assert.NotEmpty(gm.CurrentPhase.AllCards);
        Assert.NotEmpty(gm.CurrentPhase.EnabledCards);
        Assert.Equal(gm.Level.phases[0].faceUpCardsAmount, gm.CardDeck.FaceUpCards.Count);
        Assert.Empty(log.Errors);
        // Objects in the kept scene are not among the active scene's roots, so both sets are
        // walked for unset fields and broken animations.
        foreach (var root in host.Runtime.ActiveScene.RootObjects.Concat(host.Runtime.KeptScene.RootObjects))
        {
            Assert.Empty(AuthoredFields.Unset(root));
            Assert.Empty(AuthoredFields.BrokenAnimation(root));
        }
    }

    [Fact]
    public void Pressing_matching_hand_cards_collects_board_cards_and_pays_coins()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        GameContent.Install(host.Runtime);
        host.Runtime.LoadSceneNow(GameScenes.Level);
        host.Step(90);
        var gm = GameManager.Of(host.Runtime)!;
        var before = gm.CurrentPhase.AllCards.Count;

        // Press whatever in the hand has a match, a few times, as a player would.
        for (var press = 0; press < 4; press++)
        {
            // Gives the previous move time to finish, so that the open cards and the hand are read
            // at rest.
            host.Step(60);
            // A hand card matches when its data equals that of an uncovered board card, so a set
            // of the open faces is enough to look it up.
            var open = gm.CurrentPhase.EnabledCards.Select(c => c.Data).ToHashSet();
            var card = gm.CardDeck.FaceUpCards.FirstOrDefault(c => c.IsEnabled && open.Contains(c.Data));
            if (card is null)
            {
                // With no match the deck is pressed instead, which uses up one of the four tries.
                gm.CardDeck.OnDeckPressed();
                continue;
            }

            host.TapScreen(UiPointerDispatcher.ScreenCenterOf((RectTransform)card.Transform));
        }

        host.Step(120);
        Assert.True(gm.CurrentPhase.AllCards.Count < before);
        Assert.True(GameData.TotalPlayerCurrency > 0);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_level_selection_shows_the_next_level_and_plays_it()
    {
        using var host = new HeadlessHost();
        GameContent.Install(host.Runtime);
        host.Runtime.LoadSceneNow(GameScenes.LevelSelection);
        host.Step(2);
        var screen = host.Runtime.FindAll<LevelSelectionScreen>().Single();

        Assert.Equal("Level 1", screen.levelTextMesh.Text);
        // Calls the button directly instead of tapping the screen, so this covers what the button
        // does and not whether it can be reached.
        screen.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "PlayButton").Click();
        host.Step(2);

        Assert.Equal(GameScenes.Level, host.Runtime.ActiveScene.Name);
    }

    [Fact]
    public void Escape_opens_and_closes_the_settings_and_Enter_plays_from_the_level_selection()
    {
        using var host = new HeadlessHost();
        GameContent.Install(host.Runtime);
        host.Runtime.LoadSceneNow(GameScenes.Level);
        host.Step(10);

        host.PressKey(Key.Escape);
        Assert.Single(host.Runtime.FindAll<SettingsPanel>());
        // The settings open over the level, which must stay the active scene.
        Assert.Equal(GameScenes.Level, host.Runtime.ActiveScene.Name);
        host.PressKey(Key.Escape);
        Assert.Empty(host.Runtime.FindAll<SettingsPanel>());

        host.Runtime.LoadSceneNow(GameScenes.LevelSelection);
        host.Step(5);
        host.PressKey(Key.Enter);
        Assert.Equal(GameScenes.Level, host.Runtime.ActiveScene.Name);
    }

    [Fact]
    public void A_no_deck_level_lays_out_its_fixed_hand_and_puts_the_empty_pile_away()
    {
        var store = new MemoryKeyValueStore();
        // Five normal levels and one bonus finished make the next one level 7, a puzzle. The keys
        // are spelled out here and must match the names the game reads its progress from.
        store.SetInt("LevelsFinishedKey", 5);
        store.SetInt("BonusLevelsFinishedKey", 1);
        using var host = new HeadlessHost(store);
        GameContent.Install(host.Runtime);
        host.Runtime.LoadSceneNow(GameScenes.Level);
        host.Step(30);
        var gm = GameManager.Of(host.Runtime)!;

        Assert.Equal(LevelInfo.LevelType.NoDeck, gm.Level.Type);
        // The expected size comes from the authored board, so a changed hand in the content needs
        // no change here.
        Assert.Equal(Shipped.Board(gm.Level.phases[0]).ForcedHand!.Count, gm.CardDeck.FaceUpCards.Count);
        Assert.False(gm.CardDeck.deckPoint.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_first_bonus_level_is_won_by_uncovering_and_opening_its_chest()
    {
        var store = new MemoryKeyValueStore();
        // Four levels finished make the next one level 5, which is a bonus level.
        store.SetInt("LevelsFinishedKey", 4);
        using var host = new HeadlessHost(store, seed: 3);
        using var log = Log.Capture();
        GameContent.Install(host.Runtime);
        host.Runtime.LoadSceneNow(GameScenes.Level);
        host.Step(30);
        var gm = GameManager.Of(host.Runtime)!;
        Assert.Equal(LevelInfo.LevelType.Bonus, gm.Level.Type);
        // Fetched before play starts, because its state is checked after the level has ended.
        var chest = gm.CurrentPhase.GetComponentInChildren<MatchStack.Board.BonusChestCard>()!;
        var player = new MatchStack.Automation.Autoplayer(host.Runtime);

        // The condition is also the play loop: the player acts each time it is evaluated. It ends
        // on a win or a loss, so a lost game stops at once instead of running on to the limit of
        // 14,400.
        var won = host.StepUntil(
            () =>
            {
                player.Act();
                return host.Runtime.FindAll<MatchStack.Screens.EndCanvas>().Count > 0 || host.Runtime.FindAll<MatchStack.Screens.FailCanvas>().Count > 0;
            },
            60 * 240);

        Assert.True(won);
        // The flag above is true after a loss as well; only the end canvas shows that the level
        // was won.
        Assert.Single(host.Runtime.FindAll<MatchStack.Screens.EndCanvas>());
        Assert.True(chest.IsOpening);
        Assert.True(chest.chest!.ActiveSelf);
        Assert.False(chest.container!.ActiveSelf);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// One case for each entry of the shipped rotation, so a puzzle added there is picked up by the
    /// theories that use these indices.
    /// </summary>
    public static TheoryData<int> NoDeckIndices() => new(Enumerable.Range(0, Shipped.Levels.noDeckRotation.Count));

    [Theory]
    [MemberData(nameof(NoDeckIndices))]
    public void The_solver_order_clears_the_real_no_deck_board_in_play(int index)
    {
        using var log = Log.Capture();
        using var host = StartNoDeckLevel(index, seed: 1);
        var gm = GameManager.Of(host.Runtime)!;
        Assert.Equal(LevelInfo.LevelType.NoDeck, gm.Level.Type);
        Assert.Equal(Shipped.Levels.noDeckRotation[index].Id, gm.Level.Id);

        // The board re-faced the authored hand entry by entry, so slot i of the authored hand is slot i in play.
        var board = Shipped.Board(gm.Level.phases[0]);
        var inPlay = gm.CurrentPhase.GetComponentInChildren<MatchStack.Board.ForceDeck>()!.ForcedDeck;
        // Solved on the authored board and hand, outside the running game; the order it returns is
        // a list of hand slots.
        var solution = MatchStack.Board.NoDeckSolver.Solve(board, board.ForcedHand!, Shipped.Joker);
        Assert.True(solution.Cleared);
        foreach (var slot in solution.Order)
        {
            // A slot is turned into a card through the face object dealt to that slot, compared by
            // reference. The slot is not used as an index into the face-up cards.
            var card = gm.CardDeck.FaceUpCards.First(c => ReferenceEquals(c.Data, inPlay[slot]));
            host.TapScreen(UiPointerDispatcher.ScreenCenterOf((RectTransform)card.Transform));
            // The next tap has to wait until the deck accepts input again, and the extra frames
            // let the move settle.
            Assert.True(host.StepUntil(() => !gm.CardDeck.IsLocked, 600));
            host.Step(40);
        }

        // Either sign counts as cleared, an empty board or the end canvas; the message tells how
        // many cards were left.
        Assert.True(gm.CurrentPhase.AllCards.Count == 0 || host.Runtime.FindAll<MatchStack.Screens.EndCanvas>().Count > 0, gm.CurrentPhase.AllCards.Count + " cards left");
        Assert.Empty(log.Errors);
    }

    [Theory]
    [MemberData(nameof(NoDeckIndices))]
    public void Every_card_of_a_fixed_hand_lies_on_the_screen_and_shows_beside_the_next(int index)
    {
        using var host = StartNoDeckLevel(index, seed: 1);
        host.Step(60);
        var camera = Camera.MainOf(host.Runtime)!;
        // Each card becomes its leftmost and rightmost screen position over all corners, which
        // also holds for a tilted card. Sorting by the left edge makes neighbours in the list
        // neighbours on the screen.
        var spans = GameManager.Of(host.Runtime)!.CardDeck.FaceUpCards
            .Select(c => ((RectTransform)c.Transform).GetWorldCorners().Select(p => camera.WorldToScreenPoint(p).X).ToArray())
            .Select(xs => (Left: xs.Min(), Right: xs.Max()))
            .OrderBy(s => s.Left)
            .ToList();

        Assert.Equal(Shipped.Board(Shipped.Levels.noDeckRotation[index].phases[0]).ForcedHand!.Count, spans.Count);
        Assert.All(spans, s => Assert.InRange(s.Left, 0f, s.Right));
        Assert.All(spans, s => Assert.InRange(s.Right, s.Left, host.Runtime.Screen.Width));
        // Neighbours may overlap by at most a tenth of the left card's width. With a card from 0
        // to 100, a next card starting at 92 passes and one starting at 85 fails; a gap gives a
        // negative overlap and passes.
        Assert.All(spans.Zip(spans.Skip(1)), p => Assert.True(p.First.Right - p.Second.Left <= 0.1f * (p.First.Right - p.First.Left), "hand cards hide each other"));
    }

    /// <summary>Whether the careless player (largest match first, no search) clears each puzzle in the real game.</summary>
    public static TheoryData<int> CarelessCases() => NoDeckIndices();

    [Theory]
    [MemberData(nameof(CarelessCases))]
    public void The_largest_match_first_player_fares_in_play_as_the_model_says(int index)
    {
        var level = Shipped.Levels.noDeckRotation[index];
        var board = Shipped.Board(level.phases[0]);
        var expected = MatchStack.Board.NoDeckSolver.PlayLargestMatchFirst(board, board.ForcedHand!, Shipped.Joker).Cleared;
        // The outcome must agree with the model under both seeds, so it may not hang on the shared
        // generator.
        foreach (var seed in new[] { 1, 2 })
        {
            using var log = Log.Capture();
            using var host = StartNoDeckLevel(index, seed);
            // Planning is switched off, so the player takes the largest match as the model does.
            var player = new MatchStack.Automation.Autoplayer(host.Runtime) { PlansNoDeckLevels = false };

            Assert.True(host.StepUntil(
                () =>
                {
                    player.Act();
                    return host.Runtime.FindAll<MatchStack.Screens.EndCanvas>().Count > 0 || host.Runtime.FindAll<MatchStack.Screens.FailCanvas>().Count > 0;
                },
                60 * 120));
            // Checked both ways: a puzzle the model loses has to be lost in play too, so a win
            // there fails as well.
            Assert.True(expected == host.Runtime.FindAll<MatchStack.Screens.EndCanvas>().Count > 0, level.Id + " seed " + seed + ": the careless player was expected to " + (expected ? "win" : "lose"));
            Assert.Empty(log.Errors);
        }
    }

    // A level number that is a multiple of the no-deck period but not of the bonus one plays the puzzle that the
    // no-deck counter points at.
    private static HeadlessHost StartNoDeckLevel(int index, int seed)
    {
        var levels = Shipped.Levels;
        var number = 0;
        // Walks the multiples of the puzzle period and counts those that are not bonus levels,
        // until the one with the wanted index. With periods of, say, 7 and 5, index 0 stops at 7,
        // while index 4 passes 7, 14, 21 and 28, skips 35 and stops at 42.
        for (var seen = -1; seen < index;)
        {
            number += levels.noDeckLevelEvery;
            // The test for zero comes first, since a bonus period of zero would make the remainder
            // divide by zero.
            if (levels.bonusLevelEvery == 0 || number % levels.bonusLevelEvery != 0)
            {
                seen++;
            }
        }

        var store = new MemoryKeyValueStore();
        store.SetInt("BonusLevelsFinishedKey", 1);
        store.SetInt("NoDeckLevelsFinishedKey", index);
        // The three counters must add up to one less than the level number. For number 14 and
        // index 1 that is 11 normal, 1 bonus and 1 puzzle, 13 in all.
        store.SetInt("LevelsFinishedKey", number - 1 - 1 - index);
        var host = new HeadlessHost(store, seed: seed);
        GameContent.Install(host.Runtime);
        host.Runtime.LoadSceneNow(GameScenes.Level);
        host.Step(30);
        return host;
    }
}

/*
 * Plays shipped levels on a headless host at chosen screen sizes, to hold the landscape layout to
 * the same play as the portrait one. StartLevel puts progress counters in a store, which decides
 * the level, then loads the level scene; taps are then aimed at the screen centres of cards, so a
 * misplaced card fails the test. Resize changes the size of the running host's screen, and
 * Snapshot turns the play state into a string that can be compared before and after. The size
 * tests measure through LayoutFigures instead of playing.
 */
using System.Numerics;
using MatchStack.Automation;
using MatchStack.Content;
using MatchStack.Content.Scenes;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.Storage;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Screens;

namespace MatchStack.Tests.Content;

/// <summary>The level in both forms: played through clicks, kept across a resize, and using a landscape screen's width.</summary>
public sealed class LandscapeLevelTests
{
    /// <summary>
    /// Each row is a width and a height in pixels: one portrait screen, then two landscape screens
    /// of the same 16:9 shape.
    /// </summary>
    public static TheoryData<int, int> Screens() => new() { { 1080, 1920 }, { 1920, 1080 }, { 1280, 720 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_puzzle_level_is_played_to_its_end_by_clicks_on_the_hand_cards(int width, int height)
    {
        // Capture starts before the host is built, so errors logged while the level loads also
        // reach the final check on the log.
        using var log = Log.Capture();
        using var host = StartLevel(new MemoryKeyValueStore(), width, height, noDeck: true);
        var gm = GameManager.Of(host.Runtime)!;
        Assert.Equal(LevelInfo.LevelType.NoDeck, gm.Level.Type);
        // The solver works on a board made from the level's data, while the running phase holds
        // its own forced deck. The solution's numbers are slots in the forced hand, so inPlay
        // turns a slot into the data of a live card; this relies on both lists having the same
        // order.
        var board = Shipped.Board(gm.Level.phases[0]);
        var inPlay = gm.CurrentPhase.GetComponentInChildren<MatchStack.Board.ForceDeck>()!.ForcedDeck;
        var solution = MatchStack.Board.NoDeckSolver.Solve(board, board.ForcedHand!, Shipped.Joker);
        Assert.True(solution.Cleared);
        AssertBoardClearOfTopBar(gm, height);

        foreach (var slot in solution.Order)
        {
            // Matching is by reference to the card's data. If two face-up cards share it, the
            // first one is pressed.
            var card = gm.CardDeck.FaceUpCards.First(c => ReferenceEquals(c.Data, inPlay[slot]));
            var point = UiPointerDispatcher.ScreenCenterOf((RectTransform)card.Transform);
            // Checked before the tap, so a card laid out off the screen fails here by its position
            // instead of later as a level that never ends.
            Assert.InRange(point.X, 0f, width);
            Assert.InRange(point.Y, 0f, height);
            host.TapScreen(point);
            // The next slot can only be pressed once the deck has unlocked; the extra frames let
            // the move finish before the next card is looked up.
            Assert.True(host.StepUntil(() => !gm.CardDeck.IsLocked, 600));
            host.Step(40);
        }

        Assert.True(host.StepUntil(() => host.Runtime.FindAll<EndCanvas>().Count > 0, 600), gm.CurrentPhase.AllCards.Count + " cards left");
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Resizing_in_the_middle_of_a_level_keeps_its_state_and_its_covering_and_portrait_comes_back_as_built()
    {
        using var log = Log.Capture();
        var store = new MemoryKeyValueStore();
        using var host = StartLevel(store, 1080, 1920, noDeck: false);
        var gm = GameManager.Of(host.Runtime)!;
        var anchor = gm.phasePoint;
        var built = RectPlacement.Of(anchor);
        // A move is made first so that the state differs from a fresh deal; a resize that dealt
        // the level again would then show in the snapshot.
        Assert.True(PressAMatch(host, gm));

        var before = Snapshot(gm);
        Resize(host, 1920, 1080);
        Assert.Equal(before, Snapshot(gm));
        Assert.NotEqual(1f, gm.CurrentPhase.ScaleOnCanvas);
        AssertBoardClearOfTopBar(gm, 1080);

        // The covering decided afresh on the landscape board is the same.
        gm.CurrentPhase.UnlockTopLayers();
        Assert.Equal(before, Snapshot(gm));

        // A click on the landscape screen plays.
        var left = gm.CurrentPhase.AllCards.Count;
        // PressAMatch reports that it tapped a matching card, not that the tap worked, so the card
        // count is compared as well.
        Assert.True(PressAMatch(host, gm));
        Assert.True(gm.CurrentPhase.AllCards.Count < left);

        var later = Snapshot(gm);
        // Half the starting size but the same 9:16 shape, so the anchor's placement and a scale of
        // 1 must return exactly, although the pixels differ.
        Resize(host, 540, 960);
        Assert.Equal(later, Snapshot(gm));
        Assert.Equal(built, RectPlacement.Of(anchor));
        Assert.Equal(1f, gm.CurrentPhase.ScaleOnCanvas);
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(1080, 1920, 1920, 1080)]
    [InlineData(1920, 1080, 1080, 1920)]
    public void A_board_that_was_sliding_in_when_the_screen_turned_lands_on_its_anchor(int width, int height, int toWidth, int toHeight)
    {
        // Set up here instead of through StartLevel, which steps 90 frames; this test has to catch
        // the board after 12.
        var store = new MemoryKeyValueStore();
        store.SetInt("LevelsFinishedKey", 2);
        using var host = new HeadlessHost(store, seed: 1, screenWidth: width, screenHeight: height);
        Assert.Empty(GameContent.Install(host.Runtime));
        host.Runtime.LoadSceneNow(GameScenes.Level);
        host.Step(12);
        var board = GameManager.Of(host.Runtime)!.CurrentPhase.Transform;
        // Guards the premise: if the slide were already over, the resize would prove nothing about
        // a moving board.
        Assert.True(MathF.Abs(board.LocalPosition.X) > 1f, "the board should still be sliding");

        Resize(host, toWidth, toHeight);
        // Waits a whole slide plus half a second from the turn, whatever part of the slide had
        // already run.
        host.Advance(GameManager.BoardSlideSeconds + 0.5);

        // The position is relative to the board's parent, so zero to two decimals means it sits on
        // its anchor.
        Assert.Equal(0f, board.LocalPosition.X, 2);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void A_landscape_screen_shows_the_largest_board_far_larger_with_no_bars(int width, int height)
    {
        // Tries counts of finished normal levels, with no bonus or puzzle levels finished, until
        // the chosen level is a normal one whose first phase uses the largest board. First throws
        // if none of the 2000 counts gives one.
        var counters = Enumerable.Range(0, 2000).First(f => Shipped.Levels.Choose(f, 0, 0) is { Type: LevelInfo.LevelType.Normal } l
            && l.phases[0].phasePrefab?.Name == LayoutFigures.LargestBoard);
        var store = new MemoryKeyValueStore();
        store.SetInt("LevelsFinishedKey", counters);
        using var host = StartLevel(store, width, height, noDeck: false);

        var landscape = LayoutFigures.Measure(host, width, height);
        // The comparison is a 9:16 column of the same height: 720 gives a width of 405, and 1080
        // gives 607.5, which rounds to 608.
        var (_, _, cw, ch) = (0, 0, (int)MathF.Round(height * 9f / 16f), height);
        var column = LayoutFigures.Measure(host, cw, ch);

        // At equal height the landscape screen is about 3.16 times as wide as the column (1280 /
        // 405), so 2.5 asks for most of that width to go into larger cards.
        Assert.True(landscape.CardPixels >= 2.5 * column.CardPixels, $"{landscape.CardPixels} card pixels against {column.CardPixels}");
        Assert.Equal(1.0, landscape.GameColumns);
        Assert.True(landscape.ControlsInside);
        Assert.True(column.ControlsInside);
    }

    [Fact]
    public void The_layout_figures_command_prints_every_window_size_and_refuses_a_board_no_level_lays_out()
    {
        var output = new StringWriter();
        Assert.Equal(0, LayoutFigures.Print(LayoutFigures.LargestBoard, output, [(1280, 720), (540, 960)]));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Widths are right-aligned to four characters, hence the leading space in the 540 row.
        // TrimEnd also drops the carriage return that splitting on a line feed leaves where lines
        // end in both.
        Assert.Contains(lines, l => l.StartsWith("1280x720") && l.TrimEnd().EndsWith("yes"));
        Assert.Contains(lines, l => l.StartsWith(" 540x960") && l.Contains(" 1.00 ") && l.TrimEnd().EndsWith("yes"));

        var refused = new StringWriter();
        // The whole output is compared, so a refusal must return 1 and print the message without
        // any table rows.
        Assert.Equal(1, LayoutFigures.Print("main/no_such_board", refused));
        Assert.Equal("No level lays out the board 'main/no_such_board'.", refused.ToString().Trim());
    }

    /// <summary>
    /// Counters must be in the store before the scene loads, because they choose the level. The
    /// caller owns the returned host and disposes it.
    /// </summary>
    private static HeadlessHost StartLevel(MemoryKeyValueStore store, int width, int height, bool noDeck)
    {
        if (noDeck)
        {
            // The first puzzle: level 7, after five normal levels and one bonus level.
            store.SetInt("LevelsFinishedKey", 5);
            store.SetInt("BonusLevelsFinishedKey", 1);
        }
        else if (store.GetInt("LevelsFinishedKey", 0) == 0)
        {
            // Applies when the counter is missing or zero, so a count the caller stored
            // beforehand, such as the one for the largest board, is kept.
            store.SetInt("LevelsFinishedKey", 2);
        }

        var host = new HeadlessHost(store, seed: 1, screenWidth: width, screenHeight: height);
        Assert.Empty(GameContent.Install(host.Runtime));
        host.Runtime.LoadSceneNow(GameScenes.Level);
        host.Step(90);
        return host;
    }

    private static void Resize(HeadlessHost host, int width, int height)
    {
        // The new size is followed by a few frames so that the layout can react before anything is
        // measured.
        host.Runtime.Screen.Width = width;
        host.Runtime.Screen.Height = height;
        host.Step(3);
    }

    // Clicks a hand card that has a match, clicking the deck for new cards while none has; false if none came.
    private static bool PressAMatch(HeadlessHost host, GameManager gm)
    {
        for (var tries = 0; tries < 8; tries++)
        {
            // A hand card matches when an open board card has the same data. With no match the
            // deck is tapped and the hand is looked at again, for at most eight taps in total.
            var open = gm.CurrentPhase.EnabledCards.Select(c => c.Data).ToHashSet();
            var card = gm.CardDeck.FaceUpCards.FirstOrDefault(c => c.IsEnabled && open.Contains(c.Data));
            var target = card is null ? gm.CardDeck.deckPoint : (RectTransform)card.Transform;
            host.TapScreen(UiPointerDispatcher.ScreenCenterOf(target));
            Assert.True(host.StepUntil(() => !gm.CardDeck.IsLocked, 600));
            host.Step(30);
            if (card is not null)
            {
                return true;
            }
        }

        return false;
    }

    // What a resize must not change: the board's cards and which are open, the hand, the deck and the coins.
    private static string Snapshot(GameManager gm) =>
        string.Join(",", gm.CurrentPhase.AllCards.Select(c => c.Data?.Name + (c.IsEnabled ? "+" : "-")))
        + " | " + string.Join(",", gm.CardDeck.FaceUpCards.Select(c => c.Data?.Name))
        + " | " + gm.CardDeck.CardsRemainingAmount + " | " + GameData.TotalPlayerCurrency;

    // Every board card lies on the screen, below the top bar.
    private static void AssertBoardClearOfTopBar(GameManager gm, int height)
    {
        var camera = Camera.MainOf(gm.Engine)!;
        var canvas = GameCanvas.Of(gm.Engine)!;
        // The bar's height is in canvas units, so the scale factor turns it into pixels. Screen Y
        // grows upwards, so the board must stay below this value.
        var barBottom = height - (gm.topBarHeight * canvas.ScaleFactor);
        foreach (var card in gm.CurrentPhase.AllCards)
        {
            foreach (var corner in ((RectTransform)card.Transform).GetWorldCorners())
            {
                var s = camera.WorldToScreenPoint(corner);
                Assert.InRange(s.Y, -0.5f, barBottom + 0.5f);
                // The world origin projects to the middle of the screen, so twice its X is the
                // width: 960 gives 1920. Half a pixel is allowed for rounding.
                Assert.InRange(s.X, -0.5f, camera.WorldToScreenPoint(Vector3.Zero).X * 2f + 0.5f);
            }
        }
    }
}

/*
 * Exercises how a level opens, moves from one phase to the next and ends, plus the reward and
 * floating texts the manager puts on screen. Each test builds its own level and drives time by
 * hand, with Step for frames and Advance for seconds. A phase change is brought about in two moves
 * whose order matters: ClearBoard empties the board, then OnDeckPressed runs the finish rule that
 * notices it. Board and deck are read from the level before and after, because a switch puts new
 * objects in their place.
 */
using System.Numerics;
using MatchStack.Deck;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.UI;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Game;

public sealed class GameManagerPhaseTests
{
    /// <summary>
    /// Absorbs float rounding where a position is the result of a slide or a change of parent;
    /// positions that no frame has touched are compared exactly instead.
    /// </summary>
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// Only the second phase has two slots, so a hand of two cards shows that phase two has dealt.
    /// </summary>
    private static TestLevelOptions ThreePhases() => TestLevelOptions.DealingOneFace(
        new TestPhase(TestLevel.Cards((0, 0f, 0f))) { Slots = 1, DeckCards = 1 },
        new TestPhase(TestLevel.Cards((0, -200f, 0f), (1, 200f, 0f))) { Slots = 2, DeckCards = 4 },
        new TestPhase(TestLevel.Cards((1, 0f, 0f))) { Slots = 1, DeckCards = 1 });

    [Fact]
    public void The_start_reports_fades_in_and_slides_in_phase_one()
    {
        using var level = TestLevel.Load(ThreePhases());
        level.Host.Step();

        Assert.Equal(new[] { new Report("start", "2", false, 0f) }, level.Reports);
        var fade = Assert.Single(level.Host.Runtime.FindAll<Animator>(), a => a.Name == "Fade");
        Assert.Equal("FadeIn", fade.CurrentStateName);
        Assert.Equal(1, level.Manager.CurrentPhaseAsInt);
        Assert.Same(level.PhasePoint.Transform, level.Board.Transform.Parent);
        Assert.Same(level.Manager.cardDeckPoint.Transform, level.Deck.Transform.Parent);
        // The phases list counts from 0 while CurrentPhaseAsInt counts from 1, so phase 1 is
        // phases[0].
        Assert.Same(level.Manager.Level.phases[0], level.Board.Info);

        // One frame of the slide has run already.
        Assert.InRange(level.Board.Transform.Position.X, level.PhasePoint.Position.X + 5.5f, level.PhasePoint.Position.X + 6f);
    }

    [Fact]
    public void Without_a_level_nothing_starts()
    {
        var options = TestLevelOptions.DealingOneFace();
        options.NoLevel = true;
        using var level = TestLevel.Load(options);
        level.Host.Step(3);

        Assert.False(level.Manager.HasLevel);
        Assert.Empty(level.Reports);
        Assert.Empty(level.Host.Runtime.FindAll<CardDeck>());
        // Phase numbers start at 1, so 0 means that no phase was ever entered.
        Assert.Equal(0, level.Manager.CurrentPhaseAsInt);
    }

    [Fact]
    public void Clearing_a_board_switches_to_the_next_phase_with_a_slide_and_the_old_deck_leaving()
    {
        using var level = TestLevel.Start(ThreePhases());
        // The slide lasts about one second; 1.1 s lets the first board come to rest, so its
        // position can serve to check the anchor.
        level.Host.Advance(1.1);
        var firstBoard = level.Board;
        var firstDeck = level.Deck;
        var anchor = level.PhasePoint.Position;
        Assert.Equal(anchor.X, firstBoard.Transform.Position.X, Tolerance);

        // Between frames: the deck press runs the finish rule on an empty board.
        level.ClearBoard();
        level.Deck.OnDeckPressed();

        Assert.Equal(2, level.Manager.CurrentPhaseAsInt);
        var second = level.Board;
        Assert.NotSame(firstBoard, second);
        Assert.NotSame(firstDeck, level.Deck);
        Assert.Same(level.Manager.Level.phases[1], second.Info);
        // No frame has run since the press, so the new board still stands exactly 6 units to the
        // right of the anchor and needs no tolerance.
        Assert.Equal(new Vector3(anchor.X + 6f, anchor.Y, anchor.Z), second.Transform.Position);
        Assert.True(firstDeck.IsLocked);
        Assert.Equal("GoAway", firstDeck.animator.CurrentStateName);

        level.Host.Step();
        Assert.True(firstBoard.IsDestroyed);
        var x = second.Transform.Position.X;
        Assert.InRange(x, anchor.X, anchor.X + 6f);

        // Together with the single frame above, this stops just short of one second: the old deck
        // must still exist and the new board must still be on its way. The next 0.06 s crosses the
        // mark, where both the slide and the deck's exit end.
        level.Host.Advance(0.95);
        Assert.False(firstDeck.IsDestroyed);
        Assert.True(second.Transform.Position.X > anchor.X + Tolerance);

        level.Host.Advance(0.06);
        Assert.True(firstDeck.IsDestroyed);
        Assert.Equal(anchor.X, second.Transform.Position.X, Tolerance);
        Assert.Equal(anchor.Y, second.Transform.Position.Y, Tolerance);
        Assert.Equal(2, level.Hand.Count);
    }

    [Fact]
    public void The_last_board_cleared_never_starts_another_phase()
    {
        // With a single phase the first board is also the last, so the finish rule has to lead to
        // the end screen instead of a switch.
        using var level = TestLevel.StartDealingOneFace(new TestPhase(TestLevel.Cards((1, 0f, 0f))) { Slots = 1, DeckCards = 3 });
        var board = level.Board;
        level.Host.Advance(0.6);

        level.ClearBoard();
        level.Deck.OnDeckPressed();
        level.Host.Advance(1);

        Assert.Equal(1, level.Manager.CurrentPhaseAsInt);
        Assert.Same(board, level.Board);
        Assert.Equal(new[] { "EndCanvas" }, level.ScreenNames);
    }

    [Fact]
    public void A_phase_without_a_board_is_logged_and_leaves_the_running_phase_alone()
    {
        var options = ThreePhases();
        // Index 1 is phase 2, which is the number the logged error has to name.
        options.Phases[1] = new TestPhase([]) { Slots = 1, DeckCards = 0, UniqueCards = 1, NoBoard = true };
        using var level = TestLevel.Start(options);
        var board = level.Board;
        var deck = level.Deck;
        level.Host.Advance(0.6);
        // Capture begins after the opening, so the errors examined below come from the attempted
        // switch.
        using var log = Log.Capture();

        level.ClearBoard();
        level.Deck.OnDeckPressed();
        level.Host.Step();

        Assert.Contains(log.Errors, e => e.Contains("phase 2", StringComparison.Ordinal) && e.Contains("no board template", StringComparison.Ordinal));
        // Board, deck and phase number must all stay as they were; a switch that replaced one of
        // them before finding the template missing would fail here.
        Assert.Same(board, level.Board);
        Assert.Same(deck, level.Deck);
        Assert.Equal(1, level.Manager.CurrentPhaseAsInt);
    }

    [Fact]
    public void Reward_texts_need_the_threshold_and_replace_each_other()
    {
        using var level = TestLevel.Start(ThreePhases());
        var point = level.RewardTextPoint;

        // 2 is the last value that brings no text and 3 the first that does.
        level.Manager.PlayRandomRewardText(2);
        level.Host.Step();
        Assert.Equal(0, point.ChildCount);

        level.Manager.PlayRandomRewardText(3);
        level.Host.Step();
        var first = Assert.Single(point.Children);
        Assert.Equal(Vector3.Zero, first.LocalPosition);

        level.Manager.PlayRandomRewardText(7);
        level.Host.Step();
        // Single also proves the replacement: had the first text stayed, the point would have two
        // children.
        var second = Assert.Single(point.Children);
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void A_floating_text_lands_on_the_canvas_at_its_point_scaled_and_coloured()
    {
        using var level = TestLevel.Start(ThreePhases());
        var color = new Color(0.1f, 0.2f, 0.3f, 1f);
        var at = new Vector3(1.5f, -2f, 0f);

        level.Manager.SpawnFloatingText("X4", color, at, 2.5f);

        var label = level.Canvas.GameObject.GetComponentsInChildren<TextLabel>().Single(l => l.Name == "FloatingText");
        Assert.Same(level.Canvas, label.Transform.Parent);
        Assert.Equal("X4", label.Text);
        Assert.Equal(color, label.Color);
        // The scale is not uniform: X and Y are expected at 2, while Z has the 2.5 handed in.
        Assert.Equal(new Vector3(2f, 2f, 2.5f), label.Transform.LocalScale);
        // The label is a child of the canvas, yet its world position has to match the requested
        // point, so the comparison leaves room for rounding.
        Assert.True(Vector3.Distance(at, label.Transform.Position) < Tolerance);
    }
}

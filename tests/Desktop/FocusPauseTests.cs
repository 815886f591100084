/*
 * Checks how FocusPause stops a GameClock while the window is unfocused or minimised, and how it
 * gives the time back. Update is called once per frame with the window's state and returns true on
 * the frame where a pause begins. Holding tells whether the pause still owns the clock's values,
 * while Away describes the window alone. The clock is shared with the game, so several tests write
 * to it before or during a pause.
 */
using MatchStack.Desktop;
using MatchStack.Engine.Timing;

namespace MatchStack.Tests.Desktop;

public sealed class FocusPauseTests
{
    [Fact]
    public void A_window_that_never_had_focus_is_not_paused()
    {
        var clock = new GameClock();
        var pause = new FocusPause(clock);
        for (var i = 0; i < 5; i++)
        {
            Assert.False(pause.Update(focused: false, minimised: false));
        }

        Assert.Equal(1f, clock.TimeScale);
        Assert.False(pause.Holding);
    }

    [Fact]
    public void Losing_focus_pauses_and_regaining_it_restores_the_time_as_it_was()
    {
        var clock = new GameClock { TimeScale = 1f, FixedDeltaTime = 0.02f };
        var pause = new FocusPause(clock);
        // Focus has to be seen once, since losing it counts as a loss only after that.
        pause.Update(true, false);

        Assert.True(pause.Update(false, false));
        // Both values go to zero and both are remembered; the return of focus below must bring
        // back 0.02 as well as 1.
        Assert.Equal((0f, 0f), (clock.TimeScale, clock.FixedDeltaTime));
        Assert.False(pause.Update(false, false)); // reported once

        pause.Update(true, false);
        Assert.Equal((1f, 0.02f), (clock.TimeScale, clock.FixedDeltaTime));
        Assert.False(pause.Holding);
    }

    [Fact]
    public void Minimising_pauses_even_without_focus_ever_given()
    {
        var clock = new GameClock();
        var pause = new FocusPause(clock);
        Assert.True(pause.Update(false, true));
        Assert.Equal(0f, clock.TimeScale);
        // Still unfocused, but the window never had focus, so the end of minimising is enough to
        // resume.
        pause.Update(false, false);
        Assert.Equal(1f, clock.TimeScale);
    }

    [Fact]
    public void A_pause_the_game_set_before_the_focus_went_survives_its_return()
    {
        var clock = new GameClock();
        var pause = new FocusPause(clock);
        pause.Update(true, false);
        clock.TimeScale = 0f; // the settings panel
        clock.FixedDeltaTime = 0f;

        pause.Update(false, false);
        pause.Update(true, false);

        // The values found when focus went were already zero, so restoring them keeps the game's
        // own pause.
        Assert.Equal((0f, 0f), (clock.TimeScale, clock.FixedDeltaTime));
    }

    [Theory]
    [InlineData(0f)] // a tutorial paused meanwhile: it stays paused
    [InlineData(1f)] // a scene load restored time meanwhile: it keeps running
    public void When_the_game_sets_the_time_scale_during_the_window_pause_its_choice_stands(float setByGame)
    {
        var clock = new GameClock();
        var pause = new FocusPause(clock);
        pause.Update(true, false);
        pause.Update(false, false);

        // For 0 the value does not change, as the pause had already set it. The assignment itself
        // must therefore end the hold; comparing values would miss it.
        clock.TimeScale = setByGame;
        pause.Update(false, false);
        Assert.False(pause.Holding);
        pause.Update(true, false);

        Assert.Equal(setByGame, clock.TimeScale);
    }

    [Fact]
    public void The_window_counts_as_away_while_unfocused_or_minimised_even_when_the_game_paused_itself()
    {
        var clock = new GameClock();
        var pause = new FocusPause(clock);
        Assert.False(pause.Away);
        pause.Update(focused: false, minimised: false);
        Assert.False(pause.Away); // a bare X server gives no focus at all

        pause.Update(true, false);
        clock.TimeScale = 0f; // a panel paused the game first
        pause.Update(false, false);
        // The window is away, but the clock was already stopped by the game, so there is nothing
        // to hold.
        Assert.True(pause.Away);
        Assert.False(pause.Holding);

        // Minimised counts as away even while focus is reported.
        pause.Update(true, true);
        Assert.True(pause.Away);
        pause.Update(true, false);
        Assert.False(pause.Away);
    }
}

/*
 * Checks, row by row, the static rule that decides from the window state, the pause and the end of
 * the last sound whether the audio device is closed.
 */
using MatchStack.Desktop;

namespace MatchStack.Tests.Desktop;

public sealed class AudioRestTests
{
    /// <summary>
    /// Negative infinity stands for no sound so far. Being away closes the device even while a
    /// sound rings (ends at 12, now 10), whereas a pause waits until PausedRestAfter has passed,
    /// and exactly that long is enough.
    /// </summary>
    public static TheoryData<string, bool, bool, double, double, bool> States => new()
    {
        // state | away | paused | now | last sound ends at | device closed
        { "playing, nothing ringing", false, false, 100.0, double.NegativeInfinity, false },
        { "away while a sound rings", true, false, 10.0, 12.0, true },
        { "paused, silent since the start", false, true, 5.0, double.NegativeInfinity, true },
        { "paused, a click still ringing", false, true, 5.0, 5.2, false },
        { "paused, a click just ended", false, true, 5.0, 5.0 - (RaylibAudioOutput.PausedRestAfter / 2), false },
        { "paused, quiet for a while", false, true, 5.0, 5.0 - RaylibAudioOutput.PausedRestAfter, true },
        { "away and paused", true, true, 5.0, 5.0, true },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_device_rests_while_away_and_in_a_quiet_pause(string state, bool away, bool paused, double now, double soundsEndAt, bool rests)
    {
        Assert.True(rests == RaylibAudioOutput.Rests(away, paused, now, soundsEndAt), $"{state}: expected the device {(rests ? "closed" : "open")}");
    }
}

namespace MatchStack.Desktop;

/// <summary>
/// Chooses the frame rate of the coming frames. While the window is away (minimised, or it lost its focus) a few
/// frames a second are enough to answer input and a close request. While nothing on screen has changed for a
/// moment and no input is under way, the picture is redrawn at a low rate; the first change or press brings the
/// game's own rate back on the next frame. Motion that is only decoration (see
/// <see cref="MatchStack.Engine.Rendering.Decoration"/>) keeps the game's rate for a few seconds after the last
/// input or other change, then counts as still too and goes on at the low rate; while the game is paused it counts
/// as still as soon as the rest does. A game that asks for no limit (0) is left alone unless it is away.
/// </summary>
public sealed class FramePacer
{
    /// <summary>Frames per second while the window is away.</summary>
    public const int AwayRate = 4;

    /// <summary>Frames per second while nothing moves.</summary>
    public const int StillRate = 10;

    /// <summary>Seconds without a change before the picture counts as still.</summary>
    public const double StillAfter = 0.5;

    /// <summary>Seconds without input or any other change before motion that is only decoration counts as still.</summary>
    public const double DecorationStillAfter = 3.0;

    private long _lastSignature = FrameSignature.Changing;
    private long _lastNeeded = FrameSignature.Changing;
    private double _lastChange = double.NegativeInfinity;
    private double _lastNeededChange = double.NegativeInfinity;

    /// <summary>True while the last decision was the still rate.</summary>
    public bool Still { get; private set; }

    /// <summary>
    /// True when the host keeps this rate by sleeping after each frame itself, rather than with Raylib's frame wait,
    /// which spins on the clock for the last part of every wait: at the low rates that spin is most of what an
    /// idle or hidden window costs. The game's own rate keeps Raylib's wait, whose spin makes its frames even.
    /// </summary>
    public static bool SleepsFor(int rate) => rate is > 0 and <= StillRate;

    /// <summary>The rate to hand Raylib's frame wait for a decided rate (0: no wait of its own).</summary>
    public static int RaylibRate(int rate) => SleepsFor(rate) || rate < 0 ? 0 : rate;

    /// <summary>
    /// How long to sleep after a frame that began at <paramref name="frameStart"/> (seconds, the same clock as
    /// <paramref name="now"/>) so that frames start at <paramref name="rate"/> a second; zero when the frame took
    /// its whole share, or when the rate is not one the host sleeps for.
    /// </summary>
    public static TimeSpan SleepAfter(int rate, double frameStart, double now)
    {
        if (!SleepsFor(rate))
        {
            return TimeSpan.Zero;
        }

        var left = frameStart + (1.0 / rate) - now;
        return left > 0 ? TimeSpan.FromSeconds(Math.Min(left, 1.0 / rate)) : TimeSpan.Zero;
    }

    /// <summary>
    /// The frame rate for the coming frames (0 = no limit) from the game's wish, whether the window is away,
    /// whether input is under way, the last frame's <see cref="FrameSignature"/> and the real time in seconds.
    /// </summary>
    public int Decide(int gameRate, bool away, bool input, long signature, double now) =>
        Decide(gameRate, away, input, false, signature, signature, now);

    /// <summary>
    /// As above, with whether the game is paused and the signature without the decoration
    /// (<paramref name="needed"/>, see <see cref="FrameSignature.Of(MatchStack.Engine.Hosting.EngineRuntime, out long)"/>).
    /// </summary>
    public int Decide(int gameRate, bool away, bool input, bool paused, long signature, long needed, double now)
    {
        var first = double.IsNegativeInfinity(_lastChange);
        if (input || first || signature == FrameSignature.Changing || signature != _lastSignature)
        {
            _lastChange = now;
        }

        if (input || first || needed == FrameSignature.Changing || needed != _lastNeeded)
        {
            _lastNeededChange = now;
        }

        _lastSignature = signature;
        _lastNeeded = needed;
        Still = false;
        if (away)
        {
            return gameRate > 0 ? Math.Min(gameRate, AwayRate) : AwayRate;
        }

        var onlyDecorationMoves = now - _lastNeededChange >= (paused ? StillAfter : DecorationStillAfter);
        if (gameRate > 0 && (now - _lastChange >= StillAfter || onlyDecorationMoves))
        {
            Still = true;
            return Math.Min(gameRate, StillRate);
        }

        return gameRate;
    }
}

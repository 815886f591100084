namespace MatchStack.Desktop;

/// <summary>
/// Chooses the frame rate of the coming frames. While the window is away (minimised, or it lost its focus) a few
/// frames a second are enough to answer input and a close request. While nothing on screen has changed for a
/// moment and no input is under way, the picture is redrawn at a low rate; the first change or press brings the
/// game's own rate back on the next frame. A game that asks for no limit (0) is left alone unless it is away.
/// </summary>
public sealed class FramePacer
{
    /// <summary>Frames per second while the window is away.</summary>
    public const int AwayRate = 4;

    /// <summary>Frames per second while nothing moves.</summary>
    public const int StillRate = 10;

    /// <summary>Seconds without a change before the picture counts as still.</summary>
    public const double StillAfter = 0.5;

    private long _lastSignature = FrameSignature.Changing;
    private double _lastChange = double.NegativeInfinity;

    /// <summary>True while the last decision was the still rate.</summary>
    public bool Still { get; private set; }

    /// <summary>
    /// The frame rate for the coming frames (0 = no limit) from the game's wish, whether the window is away,
    /// whether input is under way, the last frame's <see cref="FrameSignature"/> and the real time in seconds.
    /// </summary>
    public int Decide(int gameRate, bool away, bool input, long signature, double now)
    {
        if (input || signature == FrameSignature.Changing || signature != _lastSignature || double.IsNegativeInfinity(_lastChange))
        {
            _lastChange = now;
        }

        _lastSignature = signature;
        Still = false;
        if (away)
        {
            return gameRate > 0 ? Math.Min(gameRate, AwayRate) : AwayRate;
        }

        if (gameRate > 0 && now - _lastChange >= StillAfter)
        {
            Still = true;
            return Math.Min(gameRate, StillRate);
        }

        return gameRate;
    }
}

namespace MatchStack.Engine.Routines;

/// <summary>What a routine waits for before its next step. Made through the static factory members.</summary>
public sealed class Wait
{
    private Wait(WaitKind kind, double seconds, Routine? other)
    {
        Kind = kind;
        Seconds = seconds;
        Other = other;
    }

    internal WaitKind Kind { get; }

    internal double Seconds { get; }

    internal Routine? Other { get; }

    /// <summary>Resume in the next frame's routine step.</summary>
    public static Wait NextFrame { get; } = new(WaitKind.NextFrame, 0, null);

    /// <summary>Resume at the end of the current frame, after drawing.</summary>
    public static Wait EndOfFrame { get; } = new(WaitKind.EndOfFrame, 0, null);

    /// <summary>Resume once this many seconds of game time (scaled, frozen while paused) have passed.</summary>
    public static Wait ForSeconds(float seconds) => Timed(WaitKind.GameSeconds, seconds);

    /// <summary>Resume once this many seconds of real time (unaffected by the time scale) have passed.</summary>
    public static Wait ForRealSeconds(float seconds) => Timed(WaitKind.RealSeconds, seconds);

    // Waits hold no state of their own, so the few lengths a game uses again and again (a pause per collected
    // card, a fuse, a screen delay) share one each. A slot is only ever replaced whole, so threads may race here.
    private static readonly Wait?[] RecentTimed = new Wait?[64];

    private static Wait Timed(WaitKind kind, float seconds)
    {
        var slot = (int)((uint)HashCode.Combine(seconds, (int)kind) % (uint)RecentTimed.Length);
        var wait = RecentTimed[slot];
        if (wait is null || wait.Kind != kind || wait.Seconds != seconds)
        {
            wait = new Wait(kind, seconds, null);
            RecentTimed[slot] = wait;
        }

        return wait;
    }

    /// <summary>Resume when another routine has ended.</summary>
    public static Wait ForRoutine(Routine other) => new(WaitKind.Routine, 0, other);
}

internal enum WaitKind
{
    NextFrame,
    EndOfFrame,
    GameSeconds,
    RealSeconds,
    Routine,
}

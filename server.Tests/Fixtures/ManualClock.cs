namespace MatchStack.Server.Tests.Fixtures;

/// <summary>The server's clock, set by the test (week boundaries).</summary>
public sealed class ManualClock : TimeProvider
{
    private long _ticks = new DateTimeOffset(2030, 1, 9, 12, 0, 0, TimeSpan.Zero).UtcTicks;

    public DateTimeOffset Now
    {
        get => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);
        set => Interlocked.Exchange(ref _ticks, value.UtcTicks);
    }

    public override DateTimeOffset GetUtcNow() => Now;

    /// <summary>Noon on the Wednesday of the n-th test week (every test takes a week of its own).</summary>
    public static DateTimeOffset Week(int n) => new DateTimeOffset(2030, 1, 7, 0, 0, 0, TimeSpan.Zero).AddDays(7 * n).AddHours(60);
}

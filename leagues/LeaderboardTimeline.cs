namespace MatchStack.Leagues;

/// <summary>
/// The player's climb through the list as a function of time alone (seeking to any moment gives that moment's
/// picture, so a skipped or a slow frame cannot drift it): a short wait while the screen opens, then the player's
/// slot moves from its old place to its new one, faster over long climbs, easing in and out.
/// </summary>
public sealed class LeaderboardTimeline
{
    /// <summary>The wait before the climb starts, while the screen opens.</summary>
    public const double Delay = 0.6;

    private const double SecondsPerPlace = 0.35;
    private const double Shortest = 0.8;
    private const double Longest = 3.2;

    /// <summary>A climb between two places of the list (0 is the top); equal places make a screen that only shows.</summary>
    public LeaderboardTimeline(int fromIndex, int toIndex)
    {
        FromIndex = fromIndex;
        ToIndex = toIndex;
        var places = Math.Abs(fromIndex - toIndex);
        Duration = places == 0 ? 0 : Math.Clamp(places * SecondsPerPlace, Shortest, Longest);
    }

    public int FromIndex { get; }

    public int ToIndex { get; }

    /// <summary>How long the slot moves, in seconds (0 when there is no climb).</summary>
    public double Duration { get; }

    public bool Climbs => Duration > 0;

    /// <summary>When the slot lands, counted from the screen's opening.</summary>
    public double LandsAt => Climbs ? Delay + Duration : 0;

    /// <summary>How far the climb is at <paramref name="t"/> seconds after the opening, from 0 to 1.</summary>
    public double Progress(double t)
    {
        if (!Climbs)
        {
            return 1;
        }

        var x = Math.Clamp((t - Delay) / Duration, 0, 1);
        return x * x * (3 - (2 * x));
    }

    /// <summary>Where the player's slot stands in the list at time <paramref name="t"/> (a fraction between two places while moving).</summary>
    public double PlayerPosition(double t) => FromIndex + ((ToIndex - FromIndex) * Progress(t));

    /// <summary>
    /// Where another player's slot stands: the others keep their order and make room, each sliding one place down
    /// as the player's slot passes it. <paramref name="otherIndex"/> is its place in the list without the player.
    /// </summary>
    public static double OtherPosition(int otherIndex, double playerPosition) =>
        otherIndex + Math.Clamp(otherIndex + 1 - playerPosition, 0, 1);

    /// <summary>True while the climb is under way (started and not landed).</summary>
    public bool IsRolling(double t) => Climbs && t >= Delay && t < LandsAt;
}

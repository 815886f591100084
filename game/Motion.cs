namespace MatchStack.Game;

/// <summary>
/// The reduce-motion setting, read in this one place: with it on there is no shaking and no flashing, flights and
/// tweens take a fraction of their time, and the long show pieces (the leaderboard's climb, a screen's entrance,
/// breathing and spinning decorations) jump to their end.
/// </summary>
public static class Motion
{
    /// <summary>The share of its time a flight or a tween takes with motion reduced.</summary>
    public const float ReducedTimeShare = 0.35f;

    /// <summary>Whether the player asked for less motion.</summary>
    public static bool Reduced => GameData.ReduceMotion;

    /// <summary>How long something that moves takes: its own time, or a short share of it with motion reduced.</summary>
    public static float Seconds(float seconds) => Reduced ? seconds * ReducedTimeShare : seconds;

    /// <summary>How fast something that flies moves: its own speed, or as much faster as it is shorter.</summary>
    public static float Speed(float speed) => Reduced ? speed / ReducedTimeShare : speed;
}

/*
 * Holds the end points and progress of one move of a transform's world x, which TweenRunner
 * creates and advances until IsDone is set.
 */
using MatchStack.Engine.Objects;

namespace MatchStack.Engine.Effects;

/// <summary>One running tween.</summary>
public sealed class Tween
{
    internal Tween(Transform target, float from, float to, float duration, double startedAt)
    {
        Target = target;
        From = from;
        To = to;
        Duration = duration;
        StartedAt = startedAt;
    }

    public Transform Target { get; }

    public float From { get; }

    public float To { get; }

    public float Duration { get; }

    /// <summary>Seconds of game time since the tween started.</summary>
    public float Elapsed { get; internal set; }

    public bool IsDone { get; internal set; }

    internal double StartedAt { get; }

    /// <summary>
    /// The target stays where it is; the runner drops the tween on its next Advance without
    /// applying it.
    /// </summary>
    public void Kill() => IsDone = true;
}

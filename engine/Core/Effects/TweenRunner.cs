using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Timing;

namespace MatchStack.Engine.Effects;

/// <summary>The tweening package: moves an object's world x over a duration of game time, with an ease-out curve.</summary>
public sealed class TweenRunner
{
    // Progress this close to the end counts as arrived, so summed frame steps do not leave a last sliver.
    private const double ArrivalSlack = 1e-6;
    private readonly List<Tween> _tweens = new();

    public int Count => _tweens.Count;

    /// <summary>The clock whose game time drives the tweens; the engine sets its own.</summary>
    internal GameClock? Clock { get; set; }

    /// <summary>Starts moving the target's world x to a value over seconds of game time; positions are not snapped.</summary>
    public Tween MoveX(Transform target, float to, float duration)
    {
        var tween = new Tween(target, target.Position.X, to, duration, Clock?.GameTime ?? 0);
        _tweens.Add(tween);
        if (duration <= 0f)
        {
            Apply(tween, 1f);
        }

        return tween;
    }

    /// <summary>Stops every tween moving an object in the tree (a pooled copy going back, which reads as alive again when taken).</summary>
    internal void KillInTree(Transform root)
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            if (_tweens[i].Target.IsChildOf(root))
            {
                _tweens[i].Kill();
            }
        }
    }

    /// <summary>The default ease: out-quad, fast start and gentle arrival.</summary>
    public static float EaseOut(float t) => 1f - ((1f - t) * (1f - t));

    /// <summary>Frame step 5: moves every running tween to where its game time puts it.</summary>
    internal void Advance(float deltaTime)
    {
        for (var i = _tweens.Count - 1; i >= 0; i--)
        {
            var tween = _tweens[i];
            if (tween.IsDone || tween.Target.IsDestroyed)
            {
                _tweens.RemoveAt(i);
                continue;
            }

            // Measured from the start on the clock: a tween started during this frame has not moved yet.
            double elapsed = Clock is { } clock ? clock.GameTime - tween.StartedAt : tween.Elapsed + deltaTime;
            tween.Elapsed = (float)elapsed;
            var t = tween.Duration <= 0f || elapsed + ArrivalSlack >= tween.Duration ? 1f : MathUtil.Clamp01((float)(elapsed / tween.Duration));
            Apply(tween, t);
        }
    }

    private static void Apply(Tween tween, float t)
    {
        var p = tween.Target.Position;
        p.X = tween.From + ((tween.To - tween.From) * EaseOut(t));
        tween.Target.Position = p;
        if (t >= 1f)
        {
            tween.IsDone = true;
        }
    }
}

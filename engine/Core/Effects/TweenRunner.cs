namespace MatchStack.Engine;

/// <summary>One running tween.</summary>
public sealed class Tween
{
    internal Tween(Transform target, float from, float to, float duration)
    {
        Target = target;
        From = from;
        To = to;
        Duration = duration;
    }

    public Transform Target { get; }

    public float From { get; }

    public float To { get; }

    public float Duration { get; }

    public float Elapsed { get; internal set; }

    public bool IsDone { get; internal set; }

    public void Kill() => IsDone = true;
}

/// <summary>The tweening package: moves an object's world x over a duration of game time, with an ease-out curve.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();

    public int Count => _tweens.Count;

    /// <summary>Starts moving the target's world x to a value; positions are not snapped.</summary>
    public Tween MoveX(Transform target, float to, float duration)
    {
        var tween = new Tween(target, target.Position.X, to, duration);
        _tweens.Add(tween);
        if (duration <= 0f)
        {
            Apply(tween, 1f);
        }

        return tween;
    }

    /// <summary>The default ease: out-quad, fast start and gentle arrival.</summary>
    public static float EaseOut(float t) => 1f - ((1f - t) * (1f - t));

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

            tween.Elapsed += deltaTime;
            Apply(tween, tween.Duration <= 0f ? 1f : MathUtil.Clamp01(tween.Elapsed / tween.Duration));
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

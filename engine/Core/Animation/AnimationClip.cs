namespace MatchStack.Engine.Animation;

/// <summary>What an animation track drives on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>Uniform scale, multiplying the target's rest scale.</summary>
    Scale,
    ScaleX,
    ScaleY,

    /// <summary>Offsets from the target's rest local position, in its parent's units.</summary>
    OffsetX,
    OffsetY,

    /// <summary>Degrees about z added to the rest rotation.</summary>
    RotationZ,

    /// <summary>Alpha of a canvas group on the target, else of its graphic or sprite.</summary>
    Alpha,

    /// <summary>Brightness multiplier of the graphic's rest colour (1 = unchanged).</summary>
    Brightness,

    /// <summary>Active flag: above 0.5 shows the target.</summary>
    Active,

    /// <summary>Multipliers of one channel of the graphic's or sprite's rest colour (tints).</summary>
    Red,
    Green,
    Blue,
}

/// <summary>How a segment between two keys is interpolated.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutBack,
    Step,
}

/// <summary>A value at a time; the ease applies to the segment that ends at this key.</summary>
public readonly record struct Keyframe(float Time, float Value, Ease Ease = Ease.Linear);

/// <summary>One animated property of one object, addressed by a path of child names below the animator ("" = itself).</summary>
public sealed class AnimationTrack
{
    // Read through the array, not the interface: every animating object evaluates its tracks every frame.
    private readonly Keyframe[] _keys;

    public AnimationTrack(string path, AnimatedProperty property, IReadOnlyList<Keyframe> keys)
    {
        Path = path;
        Property = property;
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0)
        {
            return 0f;
        }

        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (time <= b.Time)
            {
                var a = keys[i - 1];
                var span = b.Time - a.Time;
                var t = span <= 0f ? 1f : (time - a.Time) / span;
                return a.Value + ((b.Value - a.Value) * ApplyEase(b.Ease, t));
            }
        }

        return keys[^1].Value;
    }

    public static float ApplyEase(Ease ease, float t) => ease switch
    {
        Ease.InQuad => t * t,
        Ease.OutQuad => 1f - ((1f - t) * (1f - t)),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f),
        Ease.OutBack => 1f + (2.70158f * MathF.Pow(t - 1f, 3f)) + (1.70158f * MathF.Pow(t - 1f, 2f)),
        Ease.Step => t >= 1f ? 1f : 0f,
        _ => t,
    };
}

/// <summary>A named method called on the animator's object (or below it) when the clip passes a time.</summary>
public readonly record struct AnimationEvent(float Time, string MethodName);

/// <summary>A clip: tracks and events over a length in seconds, played once or looping.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = Math.Max(0.0001f, length);
        Loop = loop;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    public IReadOnlyList<AnimationEvent> Events => _events;

    // The lists themselves for the animator's per-frame loops (no interface calls).
    internal List<AnimationTrack> TrackList => _tracks;

    internal List<AnimationEvent> EventList => _events;

    /// <summary>Adds a track; returns the clip for chaining.</summary>
    public AnimationClip Track(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        _tracks.Add(new AnimationTrack(path, property, keys));
        return this;
    }

    /// <summary>Adds an event at a time in seconds; returns the clip for chaining.</summary>
    public AnimationClip Event(float time, string methodName)
    {
        _events.Add(new AnimationEvent(time, methodName));
        _events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }
}

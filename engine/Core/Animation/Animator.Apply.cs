namespace MatchStack.Engine;

/// <summary>Writing the current pose: clip tracks and bool bindings, relative to each target's rest values.</summary>
public sealed partial class Animator
{
    // Reused every step; an animator drives a handful of channels, so a list beats a dictionary here.
    private readonly List<Channel> _channels = new();
    private readonly Dictionary<string, Rest> _rest = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Transform?> _targets = new(StringComparer.Ordinal);
    private float[] _bindingValues = [];
    private AnimatorController? _bindingsOf;

    // Rest values are taken the first time a channel writes its target, so they are the pose before any animation.
    private void ResetBindings()
    {
        var bindings = Controller?.Bindings ?? [];
        _bindingsOf = Controller;
        _bindingValues = new float[bindings.Count];
        for (var i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            _bindingValues[i] = GetBool(b.Parameter) ? b.WhenTrue : b.WhenFalse;
        }
    }

    private void AdvanceBindings(float dt)
    {
        if (Controller is null)
        {
            return;
        }

        if (!ReferenceEquals(_bindingsOf, Controller))
        {
            ResetBindings();
        }

        var bindings = Controller.Bindings;
        for (var i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            var target = GetBool(b.Parameter) ? b.WhenTrue : b.WhenFalse;
            var current = _bindingValues[i];
            var step = b.Seconds <= 0f ? float.MaxValue : Math.Abs(b.WhenTrue - b.WhenFalse) * Math.Max(dt, 0f) / b.Seconds;
            _bindingValues[i] = current < target ? Math.Min(target, current + step) : Math.Max(target, current - step);
        }
    }

    private void Apply()
    {
        if (Controller is null || IsDestroyed)
        {
            return;
        }

        if (!ReferenceEquals(_bindingsOf, Controller))
        {
            ResetBindings();
        }

        _channels.Clear();
        if (_state?.Clip is { } clip)
        {
            foreach (var track in clip.Tracks)
            {
                Put(track.Path, track.Property, track.Evaluate(_time), combine: false);
            }
        }

        var bindings = Controller.Bindings;
        for (var i = 0; i < bindings.Count; i++)
        {
            Put(bindings[i].Path, bindings[i].Property, _bindingValues[i], combine: true);
        }

        foreach (var channel in _channels)
        {
            if (Resolve(channel.Path) is { } target)
            {
                Write(target, RestOf(channel.Path, target), channel.Property, channel.Value);
            }
        }
    }

    private void Put(string path, AnimatedProperty property, float value, bool combine)
    {
        for (var i = 0; i < _channels.Count; i++)
        {
            var c = _channels[i];
            if (c.Property == property && string.Equals(c.Path, path, StringComparison.Ordinal))
            {
                _channels[i] = c with { Value = combine ? Combine(property, c.Value, value) : value };
                return;
            }
        }

        _channels.Add(new Channel(path, property, value));
    }

    private static void Write(Transform target, Rest rest, AnimatedProperty property, float value)
    {
        switch (property)
        {
            case AnimatedProperty.Scale:
                target.LocalScale = rest.Scale * value;
                break;
            case AnimatedProperty.ScaleX:
                target.LocalScale = target.LocalScale with { X = rest.Scale.X * value };
                break;
            case AnimatedProperty.ScaleY:
                target.LocalScale = target.LocalScale with { Y = rest.Scale.Y * value };
                break;
            case AnimatedProperty.OffsetX:
                target.LocalPosition = target.LocalPosition with { X = rest.Position.X + value };
                break;
            case AnimatedProperty.OffsetY:
                target.LocalPosition = target.LocalPosition with { Y = rest.Position.Y + value };
                break;
            case AnimatedProperty.RotationZ:
                target.LocalRotation = rest.Rotation * MathUtil.EulerZ(value);
                break;
            case AnimatedProperty.Alpha:
                SetAlpha(target, rest, value);
                break;
            case AnimatedProperty.Brightness:
                if (target.GameObject.GetComponent<Graphic>() is { } g)
                {
                    var c = rest.Color;
                    g.Color = new Color(c.R * value, c.G * value, c.B * value, g.Color.A);
                }

                break;
            case AnimatedProperty.Active:
                target.GameObject.SetActive(value > 0.5f);
                break;
            case AnimatedProperty.Red or AnimatedProperty.Green or AnimatedProperty.Blue:
                SetChannel(target, rest, property, value);
                break;
        }
    }

    private static float Combine(AnimatedProperty p, float a, float b) => p switch
    {
        AnimatedProperty.Scale or AnimatedProperty.ScaleX or AnimatedProperty.ScaleY or AnimatedProperty.Alpha or AnimatedProperty.Brightness
            or AnimatedProperty.Red or AnimatedProperty.Green or AnimatedProperty.Blue => a * b,
        AnimatedProperty.Active => Math.Min(a, b),
        _ => a + b,
    };

    private static void SetAlpha(Transform target, Rest rest, float value)
    {
        if (target.GameObject.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = value;
        }
        else if (target.GameObject.GetComponent<Graphic>() is { } g)
        {
            g.Color = g.Color with { A = rest.Color.A * value };
        }
        else if (target.GameObject.GetComponent<SpriteRenderer>() is { } s)
        {
            s.Color = s.Color with { A = rest.Color.A * value };
        }
    }

    private static void SetChannel(Transform target, Rest rest, AnimatedProperty channel, float value)
    {
        static Color With(Color c, Color restColor, AnimatedProperty channel, float value) => channel switch
        {
            AnimatedProperty.Red => c with { R = restColor.R * value },
            AnimatedProperty.Green => c with { G = restColor.G * value },
            _ => c with { B = restColor.B * value },
        };

        if (target.GameObject.GetComponent<Graphic>() is { } g)
        {
            g.Color = With(g.Color, rest.Color, channel, value);
        }
        else if (target.GameObject.GetComponent<SpriteRenderer>() is { } s)
        {
            s.Color = With(s.Color, rest.Color, channel, value);
        }
    }

    /// <summary>The object a track path names below the animator ("" = itself), looked up once and kept while it stays below.</summary>
    private Transform? Resolve(string path)
    {
        if (path.Length == 0)
        {
            return Transform;
        }

        if (_targets.TryGetValue(path, out var cached) && (cached is null || (!cached.IsDestroyed && cached.IsChildOf(Transform))))
        {
            return cached;
        }

        var t = Transform;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            for (var i = 0; i < t.ChildCount; i++)
            {
                if (t.GetChild(i).GameObject.Name == part)
                {
                    next = t.GetChild(i);
                    break;
                }
            }

            if (next is null)
            {
                WarnOnce($"path '{path}'");
                _targets[path] = null;
                return null;
            }

            t = next;
        }

        _targets[path] = t;
        return t;
    }

    private Rest RestOf(string path, Transform target)
    {
        if (!_rest.TryGetValue(path, out var rest))
        {
            var color = target.GameObject.GetComponent<Graphic>()?.Color ?? target.GameObject.GetComponent<SpriteRenderer>()?.Color ?? Color.White;
            rest = new Rest(target.LocalScale, target.LocalPosition, target.LocalRotation, color);
            _rest[path] = rest;
        }

        return rest;
    }

    private readonly record struct Channel(string Path, AnimatedProperty Property, float Value);
}

namespace MatchStack.Engine.Animation;

/// <summary>A state of a controller: a clip (or none), a speed, and the state that follows when a one-shot clip ends.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip, string? next = null, float speed = 1f)
    {
        Name = name;
        Clip = clip;
        Next = next;
        Speed = speed;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; }

    /// <summary>State entered when a non-looping clip has played to its end.</summary>
    public string? Next { get; }

    public float Speed { get; }
}

/// <summary>A transition taken when its trigger is set or its bool has the wanted value. From none means any state.</summary>
public sealed record AnimatorTransition(string? From, string To, string Parameter, bool BoolValue = true);

/// <summary>A bool parameter that drives a property directly, easing between two values.</summary>
public sealed record BoolBinding(string Parameter, string Path, AnimatedProperty Property, float WhenTrue, float WhenFalse, float Seconds = 0.15f);

/// <summary>An animation state machine asset: states, parameters, transitions and bool bindings. Shared and read-only.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _bools = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly List<BoolBinding> _bindings = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly Dictionary<object, ChannelLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly object _noClip = new();
    private CompiledTransition[]? _compiled;

    public AnimatorController(string name) => Name = name;

    public string Name { get; }

    /// <summary>The state entered when the animator starts; none leaves the object at rest.</summary>
    public string? DefaultState { get; set; }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public IReadOnlyList<BoolBinding> Bindings => _bindings;

    /// <summary>The list itself, for the animators' per-frame loops.</summary>
    internal List<BoolBinding> BindingList => _bindings;

    public AnimatorController State(string name, AnimationClip? clip, string? next = null, float speed = 1f)
    {
        _states[name] = new AnimatorState(name, clip, next, speed);
        _eventNames = null;
        _compiled = null;
        return this;
    }

    /// <summary>Declares a trigger and, when given, the state it leads to from any state.</summary>
    public AnimatorController Trigger(string name, string? toState = null)
    {
        _triggers.Add(name);
        if (toState is not null)
        {
            _transitions.Add(new AnimatorTransition(null, toState, name));
        }

        _compiled = null;
        return this;
    }

    public AnimatorController Bool(string name, BoolBinding? binding = null)
    {
        _bools.Add(name);
        if (binding is not null)
        {
            _bindings.Add(binding);
        }

        return this;
    }

    public AnimatorController Bind(BoolBinding binding)
    {
        _bools.Add(binding.Parameter);
        _bindings.Add(binding);
        return this;
    }

    public AnimatorController Transition(AnimatorTransition transition)
    {
        _transitions.Add(transition);
        _compiled = null;
        return this;
    }

    public AnimatorState? GetState(string name) => _states.GetValueOrDefault(name);

    /// <summary>The channels a clip of this controller drives with the bindings; made once per clip.</summary>
    internal ChannelLayout LayoutFor(AnimationClip? clip)
    {
        var key = (object?)clip ?? _noClip;
        if (!_layouts.TryGetValue(key, out var layout) || !layout.IsCurrent(clip))
        {
            layout = ChannelLayout.Build(this, clip);
            _layouts[key] = layout;
        }

        return layout;
    }

    /// <summary>The transitions with their kind (trigger or bool) and target state looked up, in order.</summary>
    internal CompiledTransition[] CompiledTransitions
    {
        get
        {
            if (_compiled is null)
            {
                var compiled = new CompiledTransition[_transitions.Count];
                for (var i = 0; i < compiled.Length; i++)
                {
                    var tr = _transitions[i];
                    compiled[i] = new CompiledTransition(tr.From, tr.To, tr.Parameter, tr.BoolValue, _triggers.Contains(tr.Parameter), GetState(tr.To));
                }

                _compiled = compiled;
            }

            return _compiled;
        }
    }

    public bool HasTrigger(string name) => _triggers.Contains(name);

    public bool HasBool(string name) => _bools.Contains(name);

    public IEnumerable<AnimatorState> States => _states.Values;

    private string[]? _eventNames;

    /// <summary>Every event name its clips call, once each (worked out on first ask; states are added before play).</summary>
    internal string[] EventNames
    {
        get
        {
            if (_eventNames is { } names)
            {
                return names;
            }

            var found = new List<string>();
            foreach (var state in _states.Values)
            {
                foreach (var e in state.Clip?.Events ?? [])
                {
                    if (!found.Contains(e.MethodName))
                    {
                        found.Add(e.MethodName);
                    }
                }
            }

            // A race between two threads makes two equal arrays; either is fine.
            _eventNames = [.. found];
            return _eventNames;
        }
    }

    /// <summary>Records that a warning about a missing name was given; false when it already was.</summary>
    internal bool MarkWarned(string what)
    {
        lock (_warned)
        {
            return _warned.Add(what);
        }
    }
}

/// <summary>A transition as an animator checks it each step: whether its parameter is a trigger, and its target.</summary>
internal readonly record struct CompiledTransition(string? From, string To, string Parameter, bool BoolValue, bool IsTrigger, AnimatorState? Target);

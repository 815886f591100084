using System.Numerics;
using System.Reflection;

namespace MatchStack.Engine;

/// <summary>
/// Plays a controller on its object: one layer, a current state with a time, bool parameters and triggers.
/// It advances with game time in frame step 5, fires clip events (named methods on the components of its object,
/// then of the objects below) and writes animated properties relative to each target's rest values.
/// Unknown parameters or states log one warning per name and are otherwise ignored.
/// </summary>
public sealed class Animator : Component
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> ParameterNames = new();
    private readonly Dictionary<string, bool> _boolValues = new(StringComparer.Ordinal);
    private readonly HashSet<string> _setTriggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _bindingValues = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Rest> _rest = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private AnimatorState? _state;
    private float _time;
    private bool _started;

    public AnimatorController? Controller { get; set; }

    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; set; } = 1f;

    public string? CurrentStateName => _state?.Name;

    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime => _time;

    public float NormalizedTime => _state?.Clip is { } clip ? _time / clip.Length : 0f;

    /// <summary>Triggers set since the animator last consumed them (for tests and debugging).</summary>
    public IReadOnlyCollection<string> PendingTriggers => _setTriggers;

    /// <summary>Every trigger ever set on this animator, in order (tests read it).</summary>
    public List<string> TriggerHistory { get; } = new();

    public bool IsInState(string name) => _state?.Name == name;

    public void SetBool(string name, bool value)
    {
        if (Controller is not null && !Controller.HasBool(name))
        {
            WarnOnce($"parameter '{name}'");
            return;
        }

        _boolValues[name] = value;
    }

    public bool GetBool(string name) => _boolValues.GetValueOrDefault(name);

    /// <summary>The numeric id of a parameter name; the same name always gives the same id, in every run.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a: stable across runs, unlike string.GetHashCode.
        var hash = 2166136261u;
        foreach (var ch in name)
        {
            hash = (hash ^ ch) * 16777619u;
        }

        var id = unchecked((int)hash);
        ParameterNames.TryAdd(id, name);
        return id;
    }

    /// <summary>Sets a bool parameter by the id from <see cref="StringToHash"/>.</summary>
    public void SetBool(int id, bool value)
    {
        if (ParameterNames.TryGetValue(id, out var name))
        {
            SetBool(name, value);
        }
        else
        {
            WarnOnce($"parameter id {id}");
        }
    }

    public bool GetBool(int id) => ParameterNames.TryGetValue(id, out var name) && GetBool(name);

    public void SetTrigger(string name)
    {
        if (Controller is not null && !Controller.HasTrigger(name))
        {
            WarnOnce($"trigger '{name}'");
            return;
        }

        _setTriggers.Add(name);
        TriggerHistory.Add(name);
    }

    public void ResetTrigger(string name) => _setTriggers.Remove(name);

    /// <summary>Plays a state from a normalised time (0 = its start); layer is accepted for compatibility, there is one.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        var state = Controller?.GetState(stateName);
        if (state is null)
        {
            WarnOnce($"state '{stateName}'");
            return;
        }

        EnterState(state, state.Clip is { } clip ? normalizedTime * clip.Length : 0f, fireEventsAtStart: normalizedTime <= 0f);
        Apply();
    }

    protected override void Awake() => CaptureRest();

    protected override void Start() => EnsureStarted();

    internal override bool HasEngineTick => true;

    internal override void EngineTick() => Advance(Time.DeltaTime * Speed);

    /// <summary>Advances the state machine by a game-time step (already multiplied by the speed).</summary>
    internal void Advance(float dt)
    {
        if (Controller is null)
        {
            return;
        }

        EnsureStarted();
        TakeTransitions();
        if (_state?.Clip is { } clip && dt > 0f)
        {
            var from = _time;
            var to = _time + (dt * _state.Speed);
            if (clip.Loop)
            {
                FireEvents(clip, from, to, loop: true);
                _time = to % clip.Length;
            }
            else
            {
                FireEvents(clip, from, Math.Min(to, clip.Length), loop: false);
                _time = Math.Min(to, clip.Length);
                if (to >= clip.Length && _state?.Next is { } next && Controller.GetState(next) is { } nextState && !IsDestroyed)
                {
                    EnterState(nextState, 0f, fireEventsAtStart: true);
                }
            }
        }

        if (!IsDestroyed)
        {
            AdvanceBindings(dt);
            Apply();
        }
    }

    private void EnsureStarted()
    {
        if (_started || Controller is null)
        {
            return;
        }

        _started = true;
        CaptureRest();
        if (_state is null && Controller.DefaultState is { } def && Controller.GetState(def) is { } state)
        {
            EnterState(state, 0f, fireEventsAtStart: true);
        }

        foreach (var b in Controller.Bindings)
        {
            _bindingValues[b.Parameter + "|" + b.Path + "|" + b.Property] = GetBool(b.Parameter) ? b.WhenTrue : b.WhenFalse;
        }

        Apply();
    }

    private void TakeTransitions()
    {
        if (Controller is null)
        {
            return;
        }

        foreach (var tr in Controller.Transitions)
        {
            if (tr.From is not null && tr.From != _state?.Name)
            {
                continue;
            }

            var fire = Controller.HasTrigger(tr.Parameter)
                ? _setTriggers.Remove(tr.Parameter)
                : GetBool(tr.Parameter) == tr.BoolValue && _state?.Name != tr.To;
            if (fire && Controller.GetState(tr.To) is { } target)
            {
                EnterState(target, 0f, fireEventsAtStart: true);
                return;
            }
        }

        // A trigger that no transition uses right now is consumed, as one-frame triggers are.
        _setTriggers.Clear();
    }

    private void EnterState(AnimatorState state, float time, bool fireEventsAtStart)
    {
        _state = state;
        _time = time;
        if (fireEventsAtStart && state.Clip is { } clip)
        {
            foreach (var e in clip.Events)
            {
                if (e.Time <= 0f)
                {
                    CallEvent(e.MethodName);
                }
            }
        }
    }

    private void FireEvents(AnimationClip clip, float from, float to, bool loop)
    {
        foreach (var e in clip.Events)
        {
            if (IsDestroyed)
            {
                return;
            }

            var t = e.Time;
            var crossed = loop
                ? (to < clip.Length ? t > from && t <= to : t > from || t <= to - clip.Length)
                : t > from && t <= to;
            if (crossed)
            {
                CallEvent(e.MethodName);
            }
        }
    }

    private void CallEvent(string methodName)
    {
        foreach (var c in GetComponentsInChildren<Component>())
        {
            var m = c.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            if (m is not null)
            {
                try
                {
                    m.Invoke(c, null);
                }
                catch (TargetInvocationException ex)
                {
                    Log.Error($"Animation event {methodName} on '{GameObject.Name}' failed: {ex.InnerException}");
                }

                return;
            }
        }

        WarnOnce($"event method '{methodName}'");
    }

    private void AdvanceBindings(float dt)
    {
        if (Controller is null)
        {
            return;
        }

        foreach (var b in Controller.Bindings)
        {
            var key = b.Parameter + "|" + b.Path + "|" + b.Property;
            var target = GetBool(b.Parameter) ? b.WhenTrue : b.WhenFalse;
            var current = _bindingValues.GetValueOrDefault(key, target);
            var step = b.Seconds <= 0f ? float.MaxValue : Math.Abs(b.WhenTrue - b.WhenFalse) * Math.Max(dt, 0f) / b.Seconds;
            current = current < target ? Math.Min(target, current + step) : Math.Max(target, current - step);
            _bindingValues[key] = current;
        }
    }

    private void Apply()
    {
        if (Controller is null || IsDestroyed)
        {
            return;
        }

        var values = new Dictionary<(string, AnimatedProperty), float>();
        if (_state?.Clip is { } clip)
        {
            foreach (var track in clip.Tracks)
            {
                values[(track.Path, track.Property)] = track.Evaluate(_time);
            }
        }

        foreach (var b in Controller.Bindings)
        {
            var key = (b.Path, b.Property);
            var v = _bindingValues.GetValueOrDefault(b.Parameter + "|" + b.Path + "|" + b.Property, b.WhenFalse);
            values[key] = values.TryGetValue(key, out var existing) ? Combine(b.Property, existing, v) : v;
        }

        foreach (var ((path, property), value) in values)
        {
            var target = Resolve(path);
            if (target is null)
            {
                continue;
            }

            var rest = RestOf(path, target);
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
            }
        }
    }

    private static float Combine(AnimatedProperty p, float a, float b) => p switch
    {
        AnimatedProperty.Scale or AnimatedProperty.ScaleX or AnimatedProperty.ScaleY or AnimatedProperty.Alpha or AnimatedProperty.Brightness => a * b,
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

    private Transform? Resolve(string path)
    {
        if (path.Length == 0)
        {
            return Transform;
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
                return null;
            }

            t = next;
        }

        return t;
    }

    private void CaptureRest() => _rest.Clear();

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

    private void WarnOnce(string what)
    {
        if (_warned.Add(what))
        {
            Log.Warning($"Animator on '{GameObject.Name}' ({Controller?.Name ?? "no controller"}) has no {what}.");
        }
    }

    private readonly record struct Rest(Vector3 Scale, Vector3 Position, Quaternion Rotation, Color Color);
}

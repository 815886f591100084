using System.Numerics;
using System.Reflection;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Timing;

namespace MatchStack.Engine.Animation;

/// <summary>
/// Plays a controller on its object: one layer, a current state with a time, bool parameters and triggers.
/// It advances with game time in frame step 5, fires clip events (named methods on the components of its object,
/// then of the objects below) and writes animated properties relative to each target's rest values.
/// A trigger is consumed by the first transition it fires, or at the end of the step that found no use for it.
/// Unknown parameters or states log one warning per controller and name, and are otherwise ignored.
/// </summary>
public sealed partial class Animator : Component
{
    // A one-shot chain (A then B then C) may pass several states in one long step; this bounds zero-length loops.
    private const int MaxStatesPerStep = 16;

    // Events per looping clip per step; beyond this a huge step only fires each event once per lap it can afford.
    private const int MaxLapsPerStep = 64;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> ParameterNames = new();
    // Made on first use: a board holds a hundred animators, and most never set a parameter.
    // Short lists searched in order: a controller has a parameter or two, and a board holds a hundred animators.
    private List<(string Name, bool Value)>? _boolValues;
    private List<string>? _setTriggers;
    private HashSet<string>? _warned;
    private List<string>? _triggerHistory;
    [ThreadStatic]
    private static List<Component>? _eventSearch;
    private AnimatorState? _state;
    private float _time;
    private bool _started;

    public AnimatorController? Controller { get; set; }

    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Advance on real time, so the animation goes on while the game is paused (time scale 0).</summary>
    public bool UseUnscaledTime { get; set; }

    public string? CurrentStateName => _state?.Name;

    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime => _time;

    public float NormalizedTime => _state?.Clip is { } clip ? _time / clip.Length : 0f;

    /// <summary>Triggers set since the animator last consumed them (for tests and debugging).</summary>
    public IReadOnlyCollection<string> PendingTriggers => _setTriggers ??= new();

    /// <summary>Every trigger ever set on this animator, in order (tests read it).</summary>
    public List<string> TriggerHistory => _triggerHistory ??= new();

    public bool IsInState(string name) => _state?.Name == name;

    public void SetBool(string name, bool value)
    {
        if (Controller is not null && !Controller.HasBool(name))
        {
            WarnOnce($"parameter '{name}'");
            return;
        }

        var values = _boolValues ??= new(1);
        for (var i = 0; i < values.Count; i++)
        {
            if (string.Equals(values[i].Name, name, StringComparison.Ordinal))
            {
                values[i] = (name, value);
                return;
            }
        }

        values.Add((name, value));
    }

    public bool GetBool(string name)
    {
        if (_boolValues is { } values)
        {
            for (var i = 0; i < values.Count; i++)
            {
                if (string.Equals(values[i].Name, name, StringComparison.Ordinal))
                {
                    return values[i].Value;
                }
            }
        }

        return false;
    }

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

    /// <summary>Sets a trigger; the next animator step consumes it.</summary>
    public void SetTrigger(string name)
    {
        if (Controller is not null && !Controller.HasTrigger(name))
        {
            WarnOnce($"trigger '{name}'");
            return;
        }

        var set = _setTriggers ??= new(2);
        if (!set.Contains(name))
        {
            set.Add(name);
        }

        TriggerHistory.Add(name);
    }

    public void ResetTrigger(string name) => _setTriggers?.Remove(name);

    /// <summary>Plays a state from a normalised time (0 = its start); layer is accepted for compatibility, there is one.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        var state = Controller?.GetState(stateName);
        if (state is null)
        {
            WarnOnce($"state '{stateName}'");
            return;
        }

        EnterState(state, state.Clip is { } clip ? MathUtil.Clamp01(normalizedTime) * clip.Length : 0f, fireEventsAtStart: normalizedTime <= 0f);
        Apply();
    }

    protected override void Start() => EnsureStarted();

    private float _builtSpeed = 1f;
    private bool _builtUnscaled;

    internal override void NoteBuilt()
    {
        _builtSpeed = Speed;
        _builtUnscaled = UseUnscaledTime;
    }

    // A pooled copy starts its default state again, with no parameter, trigger or speed left from its last life,
    // and what its clips moved, tinted, faded or hid is back at its rest pose. What it bound stays, as the objects
    // it binds are the same, but the rest pose is taken again at the first write: the caller may have placed or
    // tinted this life differently.
    internal override void ResetForNextLife()
    {
        PutBackRestPoses();
        ForgetRestPoses();
        _state = null;
        _time = 0f;
        _started = false;
        _settled = null;
        _boolValues?.Clear();
        _setTriggers?.Clear();
        _triggerHistory?.Clear();
        Speed = _builtSpeed;
        UseUnscaledTime = _builtUnscaled;
    }

    internal override bool HasEngineTick => true;

    internal override void EngineTick() => Advance((UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed);

    /// <summary>Advances the state machine by a game-time step (already multiplied by the speed).</summary>
    internal void Advance(float dt)
    {
        if (Controller is null)
        {
            return;
        }

        EnsureStarted();
        TakeTransitions();
        var remaining = dt;
        for (var hop = 0; hop < MaxStatesPerStep && remaining > 0f && !IsDestroyed; hop++)
        {
            if (_state?.Clip is not { } clip)
            {
                break;
            }

            remaining = AdvanceClip(clip, remaining * _state.Speed, out var ended);
            if (!ended || IsDestroyed || _state?.Next is not { } next || Controller.GetState(next) is not { } nextState)
            {
                break;
            }

            // The clip ended inside this step: the follow-up state gets the rest of the step, at its own speed.
            remaining /= Math.Max(_state.Speed, 1e-6f);
            if (!ReferenceEquals(_state.Clip, clip))
            {
                // An end event already moved to another state.
                break;
            }

            EnterState(nextState, 0f, fireEventsAtStart: true);
        }

        if (!IsDestroyed)
        {
            AdvanceBindings(dt);
            Apply();
        }
    }

    /// <summary>Moves through the clip by a step of clip time, firing the events passed; returns clip time left over past a one-shot's end.</summary>
    private float AdvanceClip(AnimationClip clip, float step, out bool ended)
    {
        ended = false;
        var from = _time;
        var to = from + step;
        if (clip.Loop)
        {
            var laps = 0;
            while (to >= clip.Length && laps++ < MaxLapsPerStep && !IsDestroyed)
            {
                FireEvents(clip, from, clip.Length, includeStart: false);
                FireEvents(clip, -1f, 0f, includeStart: true);
                from = 0f;
                to -= clip.Length;
            }

            to %= clip.Length;
            FireEvents(clip, from, to, includeStart: false);
            _time = to;
            return 0f;
        }

        var end = Math.Min(to, clip.Length);
        FireEvents(clip, from, end, includeStart: false);
        _time = end;
        ended = to >= clip.Length;
        return ended ? to - clip.Length : 0f;
    }

    private void EnsureStarted()
    {
        if (_started || Controller is null)
        {
            return;
        }

        _started = true;
        if (_state is null && Controller.DefaultState is { } def && Controller.GetState(def) is { } state)
        {
            EnterState(state, 0f, fireEventsAtStart: true);
        }

        ResetBindings();
        Apply();
    }

    private void TakeTransitions()
    {
        if (Controller is null)
        {
            return;
        }

        // Looked up once per controller: a frame compares names and reads the parameters, nothing more.
        var transitions = Controller.CompiledTransitions;
        var stateName = _state?.Name;
        for (var i = 0; i < transitions.Length; i++)
        {
            var tr = transitions[i];
            if (tr.From is not null && tr.From != stateName)
            {
                continue;
            }

            var fire = tr.IsTrigger
                ? _setTriggers is { Count: > 0 } && _setTriggers.Remove(tr.Parameter)
                : GetBool(tr.Parameter) == tr.BoolValue && stateName != tr.To;
            if (fire && tr.Target is { } target)
            {
                EnterState(target, 0f, fireEventsAtStart: true);
                break;
            }
        }

        // Triggers last one step: one that no transition used now does not fire a transition much later.
        if (_setTriggers is { Count: > 0 })
        {
            _setTriggers.Clear();
        }
    }

    private void EnterState(AnimatorState state, float time, bool fireEventsAtStart)
    {
        _state = state;
        _time = time;
        if (fireEventsAtStart && state.Clip is { } clip)
        {
            FireEvents(clip, -1f, 0f, includeStart: true);
        }
    }

    /// <summary>Fires the events with from &lt; time ≤ to (events at 0 only when includeStart).</summary>
    private void FireEvents(AnimationClip clip, float from, float to, bool includeStart)
    {
        var events = clip.EventList;
        for (var i = 0; i < events.Count; i++)
        {
            if (IsDestroyed || !ReferenceEquals(_state?.Clip, clip))
            {
                // An event may destroy the object or play another state; the rest of this clip's events are moot.
                return;
            }

            var t = events[i].Time;
            var crossed = t <= 0f ? includeStart : t > from && t <= to;
            if (crossed)
            {
                CallEvent(events[i].MethodName);
            }
        }
    }

    // Each event its controller's clips name (in the order of the controller's EventNames), bound to its receiver
    // and that receiver type's method when the copy was built.
    private (Component? Receiver, Action<Component>? Call)[]? _boundEvents;
    private AnimatorController? _boundFor;
    private bool _bindingDone;

    [ThreadStatic]
    private static List<Component>? _bindScratch;

    /// <summary>
    /// Binds every event the controller's clips name to a delegate of the public parameterless method of that name
    /// on the first component below this animator that has one (depth first, as a call by name finds it), so a
    /// reader and the compiler can follow the call; adds the names nothing here answers to <paramref name="unknown"/>.
    /// </summary>
    internal void BindEvents(ref List<string>? unknown)
    {
        // A pooled copy taken again into a new build was bound when it was first built.
        if (_bindingDone && ReferenceEquals(_boundFor, Controller))
        {
            return;
        }

        _boundEvents = null;
        _boundFor = Controller;
        _bindingDone = true;
        if (Controller is not { EventNames: { Length: > 0 } names })
        {
            return;
        }

        var components = _bindScratch ??= new List<Component>();
        GameObject.GetComponentsInChildren(components);
        var bound = new (Component?, Action<Component>?)[names.Length];
        for (var n = 0; n < names.Length; n++)
        {
            foreach (var c in components)
            {
                if (EventMethods.Call(c.GetType(), names[n]) is { } call)
                {
                    bound[n] = (c, call);
                    break;
                }
            }

            if (bound[n].Item1 is null && !(unknown?.Contains(names[n]) ?? false))
            {
                (unknown ??= new List<string>()).Add(names[n]);
            }
        }

        components.Clear();
        _boundEvents = bound;
    }

    private bool CallBound(string methodName)
    {
        if (_boundEvents is not { } bound || !ReferenceEquals(_boundFor, Controller))
        {
            return false;
        }

        var names = _boundFor!.EventNames;
        for (var i = 0; i < names.Length && i < bound.Length; i++)
        {
            if (string.Equals(names[i], methodName, StringComparison.Ordinal))
            {
                if (bound[i] is not (Component receiver, Action<Component> call))
                {
                    return false;
                }

                try
                {
                    call(receiver);
                }
                catch (Exception ex)
                {
                    Log.Error($"Animation event {methodName} on '{GameObject.Name}' failed: {ex}");
                }

                return true;
            }
        }

        return false;
    }

    private void CallEvent(string methodName)
    {
        if (CallBound(methodName))
        {
            return;
        }

        // Not bound when built (an animator given its controller later, or a receiver added since): the receiver
        // is looked for now, and called through the same delegate a build binds. The search runs over a reused
        // list, emptied before the call: the method may change the tree or fire another animator's events.
        var components = _eventSearch ??= new List<Component>();
        GameObject.GetComponentsInChildren(components);
        Component? receiver = null;
        Action<Component>? call = null;
        for (var i = 0; i < components.Count && call is null; i++)
        {
            if (EventMethods.Call(components[i].GetType(), methodName) is { } found)
            {
                receiver = components[i];
                call = found;
            }
        }

        components.Clear();
        if (call is not null && receiver is not null)
        {
            try
            {
                call(receiver);
            }
            catch (Exception ex)
            {
                Log.Error($"Animation event {methodName} on '{GameObject.Name}' failed: {ex}");
            }

            return;
        }

        WarnOnce($"event method '{methodName}'");
    }

    private void WarnOnce(string what)
    {
        // Per controller: a hundred cards sharing one controller give one warning, not a hundred.
        var added = Controller is { } controller ? controller.MarkWarned(what) : (_warned ??= new(StringComparer.Ordinal)).Add(what);
        if (added)
        {
            Log.Warning($"Animator on '{GameObject.Name}' ({Controller?.Name ?? "no controller"}) has no {what}.");
        }
    }

    /// <summary>Public parameterless methods by type and name, looked up once.</summary>
    private static class EventMethods
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

        private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), Action<Component>?> Calls = new();

        public static MethodInfo? Find(Type type, string name) =>
            Cache.GetOrAdd((type, name), static key => key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes));

        /// <summary>The method as one delegate for every component of the type (made once per type and name).</summary>
        public static Action<Component>? Call(Type type, string name) =>
            Calls.GetOrAdd((type, name), static key => Find(key.Item1, key.Item2) is { } method ? Open(key.Item1, method) : null);

        private static Action<Component> Open(Type type, MethodInfo method) =>
            (Action<Component>)typeof(EventMethods).GetMethod(nameof(OpenOf), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(type).Invoke(null, [method])!;

        private static Action<Component> OpenOf<T>(MethodInfo method)
            where T : Component
        {
            var call = method.CreateDelegate<Action<T>>();
            return c => call((T)c);
        }
    }

    private readonly record struct Rest(Vector3 Scale, Vector3 Position, Quaternion Rotation, Color Color, float GroupAlpha, bool Active);
}

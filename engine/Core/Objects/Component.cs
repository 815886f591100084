using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.Routines;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.Storage;
using MatchStack.Engine.Timing;

namespace MatchStack.Engine.Objects;

/// <summary>
/// Base of every behaviour attached to a <see cref="GameObject"/>. The engine calls, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component first exists on an active, live object (inside the creating call);</item>
/// <item><see cref="OnEnable"/> each time it becomes enabled on an active object;</item>
/// <item><see cref="Start"/> once, before its first frame (frame step 3, in creation order);</item>
/// <item><see cref="Update"/> each frame (step 4), then routines, timers, tweens and animators (step 5),
/// then <see cref="LateUpdate"/> (step 6);</item>
/// <item><see cref="OnDisable"/> when disabled or deactivated, <see cref="OnDestroy"/> when destroyed (end of frame,
/// step 9), <see cref="OnApplicationQuit"/> when the application quits.</item>
/// </list>
/// Destroying or removing a component takes effect at the end of the frame; until then it is still found.
/// Its routines stop when it is destroyed or its object is deactivated.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private bool _awoken;
    private bool _started;
    private GameObject? _gameObject;
    private FrameCalls? _frameCalls;

    private static readonly ConcurrentDictionary<Type, FrameCalls> FrameCallsByType = new();

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    /// <summary>The engine this component's object belongs to; a clear error when it belongs to none.</summary>
    public EngineRuntime Engine => EngineOrNone ?? throw new InvalidOperationException(
        $"{GetType().Name} on '{(_gameObject is null ? "(not attached)" : _gameObject.Name)}' reached its engine, but its object belongs to none.");

    internal EngineRuntime? EngineOrNone => _gameObject?.Engine;

    internal GameObject? GameObjectOrNone => _gameObject;

    // What a component reads of its engine, under the names of the static facades, so that code in a component
    // binds to its own engine even while another engine runs on another thread.

    /// <summary>This engine's clock.</summary>
    protected EngineTime Time => Engine.TimeView;

    /// <summary>This engine's input of the frame.</summary>
    protected EngineInput Input => Engine.InputView;

    /// <summary>This engine's shared generator.</summary>
    protected RandomSource Rng => Engine.Random;

    /// <summary>This engine's haptics.</summary>
    protected HapticsService Haptics => Engine.Haptics;

    /// <summary>This engine's screen size.</summary>
    protected ScreenInfo Screen => Engine.Screen;

    /// <summary>This engine's store.</summary>
    protected IKeyValueStore PersistentStore => Engine.Store;

    /// <summary>This engine's application settings and queries.</summary>
    protected EngineApplication Application => Engine.ApplicationView;

    /// <summary>This engine's scene loading.</summary>
    protected EngineScenes SceneManager => Engine.ScenesView;

    /// <summary>The first active main camera of this engine's loaded scenes.</summary>
    protected Camera? MainCamera => Camera.MainOf(Engine);

    internal bool Awoken
    {
        get => _awoken;
        set
        {
            _awoken = value;
            SceneTree.ComponentStateChanged(_gameObject);
        }
    }

    internal bool Started
    {
        get => _started;
        set
        {
            _started = value;
            SceneTree.ComponentStateChanged(_gameObject);
        }
    }

    internal bool EnableCalled { get; set; }

    internal long CreationOrder { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>Enabled components get per-frame calls; disabling runs <see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            SceneTree.ComponentStateChanged(_gameObject);
            if (GameObject.IsLive && GameObject.ActiveInHierarchy && Awoken)
            {
                EngineOrNone?.OnComponentEnabledChanged(this, value);
            }
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal void AttachTo(GameObject owner) => _gameObject = owner;

    // Only the destroyed flag calls this: the object's parts changed.
    private protected override void OnStateWritten() => _gameObject?.NotePartsChanged();

    /// <summary>Something an animator writes here changed (see <see cref="GameObject.WriteStamp"/>); before attaching there is no one to tell.</summary>
    private protected void NoteWritten() => _gameObject?.NoteWritten();

    // Setters for what an animator reads and writes: only a change of bits counts as a write, so a settled pose
    // written again stays settled.
    private protected void Write(ref float field, float value) => field = Noted(MathUtil.SameBits(field, value), value);

    private protected void Write(ref Vector2 field, Vector2 value) => field = Noted(MathUtil.SameBits(field, value), value);

    private protected void Write(ref Vector3 field, Vector3 value) => field = Noted(MathUtil.SameBits(field, value), value);

    private protected void Write(ref Quaternion field, Quaternion value) => field = Noted(MathUtil.SameBits(field, value), value);

    private protected void Write(ref Color field, Color value) => field = Noted(MathUtil.SameBits(field, value), value);

    private T Noted<T>(bool unchanged, T value)
    {
        if (!unchanged)
        {
            NoteWritten();
        }

        return value;
    }

    protected virtual void Awake()
    {
    }

    internal void CallAwake() => Awake();

    protected virtual void OnEnable()
    {
    }

    internal void CallOnEnable() => OnEnable();

    protected virtual void Start()
    {
    }

    internal void CallStart() => Start();

    protected virtual void Update()
    {
    }

    internal void CallUpdate() => Update();

    protected virtual void LateUpdate()
    {
    }

    internal void CallLateUpdate() => LateUpdate();

    protected virtual void OnDisable()
    {
    }

    internal void CallOnDisable() => OnDisable();

    protected virtual void OnDestroy()
    {
    }

    internal void CallOnDestroy() => OnDestroy();

    protected virtual void OnApplicationQuit()
    {
    }

    internal void CallOnApplicationQuit() => OnApplicationQuit();

    /// <summary>Engine-owned per-frame advance (animators, particles); runs in frame step 5.</summary>
    internal virtual void EngineTick()
    {
    }

    internal virtual bool HasEngineTick => false;

    /// <summary>The per-frame calls this component's type has code for (worked out once per type).</summary>
    internal FrameCalls FrameCalls => _frameCalls ??= FrameCallsByType.GetOrAdd(GetType(), static t =>
        (Overrides(t, nameof(Update)) ? FrameCalls.Update : FrameCalls.None)
        | (Overrides(t, nameof(LateUpdate)) ? FrameCalls.LateUpdate : FrameCalls.None))
        | (HasEngineTick ? FrameCalls.EngineTick : FrameCalls.None);

    // The base's Update and LateUpdate are empty, so a type that never overrides them has nothing to call.
    private static bool Overrides(Type type, string name)
    {
        try
        {
            return type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes) is { } m
                && m.DeclaringType != typeof(Component)
                && m.GetBaseDefinition().DeclaringType == typeof(Component);
        }
        catch (AmbiguousMatchException)
        {
            return true;
        }
    }

    /// <summary>A pooled copy was just recorded with this component on it (engine components keep what they must put back).</summary>
    internal virtual void NoteBuilt()
    {
    }

    /// <summary>A pooled copy is being taken again: engine components drop what their last life left behind.</summary>
    internal virtual void ResetForNextLife()
    {
    }

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public List<T> GetComponents<T>()
        where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>()
        where T : class => GameObject.GetComponentInChildren<T>();

    public List<T> GetComponentsInChildren<T>()
        where T : class => GameObject.GetComponentsInChildren<T>();

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Starts a routine; its first step runs now, inside this call, up to its first wait.</summary>
    public Routine StartCoroutine(IEnumerator<Wait> routine) => Engine.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => EngineOrNone?.Routines.StopAll(this);

    /// <summary>Calls a parameterless method of this component once after a delay in seconds of game time.</summary>
    public void Invoke(Action call, float delaySeconds) => EngineOrNone?.Timers.Schedule(this, call, delaySeconds, -1f);

    /// <summary>Calls a method of this component after a delay, then every interval, in seconds of game time.</summary>
    public void InvokeRepeating(Action call, float delaySeconds, float intervalSeconds) =>
        EngineOrNone?.Timers.Schedule(this, call, delaySeconds, intervalSeconds);

    /// <summary>Cancels the timers of that method (the same method on the same object, however the delegate was made).</summary>
    public void CancelInvoke(Action call) => EngineOrNone?.Timers.Cancel(this, call);

    public bool IsInvoking(Action call) => EngineOrNone?.Timers.IsScheduled(this, call) ?? false;

    /// <summary>Cancels every timer of this component.</summary>
    public void CancelInvoke() => EngineOrNone?.Timers.Cancel(this, null);
}

using MatchStack.Engine.Audio;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Effects;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.Routines;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.Storage;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;

namespace MatchStack.Engine.Hosting;

/// <summary>
/// The running engine: scenes and their objects, the clock, input, the shared generator, the store and the
/// output services. A host (headless or the desktop window) feeds input and calls <see cref="RunFrame"/>.
/// One frame runs these steps, in order:
/// <list type="number">
/// <item>input: pointer-down and button clicks are dispatched to the topmost interface element;</item>
/// <item>time advances (game delta = min(real delta, 1/3 s) × time scale);</item>
/// <item>first-frame calls of components created since the last frame, in creation order;</item>
/// <item>per-frame calls of active, enabled components, scene order, depth first;</item>
/// <item>routines whose wait has ended, named timers, delayed destroys, tweens, then animators and particles;</item>
/// <item>late calls;</item>
/// <item>drawing;</item>
/// <item>routines waiting for the end of the frame;</item>
/// <item>deferred removals and destructions;</item>
/// <item>a requested scene load;</item>
/// <item>the store writes what changed during the frame (once, however many writes the frame made).</item>
/// </list>
/// </summary>
public sealed partial class EngineRuntime
{
    [ThreadStatic]
    private static int _detachedBuildDepth;

    // The engine this flow of execution runs (a frame, a scene build, a test's set-up): engines on other threads or
    // tasks each have their own, and a pooled thread never inherits one from its last job. The static facades
    // and the scene singletons resolve through it.
    private static readonly AsyncLocal<EngineRuntime?> Running = new();

    // The same while this thread runs a frame: asked many times a frame (the scene singletons, the facades), and a
    // thread-static read is cheaper than the flow's. A frame never leaves its thread.
    [ThreadStatic]
    private static EngineRuntime? _inFrameHere;

    private static EngineRuntime? RunningHere => _inFrameHere ?? Running.Value;

    private static void SetRunning(EngineRuntime? engine)
    {
        Running.Value = engine;
        if (_inFrameHere is not null)
        {
            _inFrameHere = engine;
        }
    }

    private readonly Dictionary<string, Action> _sceneBuilders = new(StringComparer.Ordinal);
    private readonly List<Component> _pendingStart = new();
    private List<EngineObject> _pendingDestroy = new();
    private List<EngineObject> _destroyBatch = new();
    private readonly List<(EngineObject Target, double At)> _delayedDestroy = new();
    private readonly List<Component> _frameBuffer = new();
    private readonly List<Component> _startBuffer = new();
    private readonly List<Component> _activeList = new();
    private readonly List<Component> _updatingList = new();
    private readonly List<Component> _lateList = new();
    private readonly List<Component> _tickingList = new();
    private long _activeListVersion = -1;
    private long _filteredFlagsVersion = -1;
    private static readonly Comparison<Component> ByCreationOrder = static (a, b) => a.CreationOrder.CompareTo(b.CreationOrder);
    private long _creationCounter;
    private string? _pendingScene;
    private bool _inFrame;

    public EngineRuntime(IKeyValueStore? store = null, int seed = 1)
    {
        Store = store ?? new MemoryKeyValueStore();
        Random = new RandomSource(seed);
        Routines = new RoutineScheduler(this);
        Timers = new TimerScheduler(this);
        ActiveScene = new Scene("Empty", this);
        KeptScene = new Scene("DontDestroyOnLoad", this);
        Tweens.Clock = Clock;
        Pool = new ObjectPool(this);
        TimeView = new EngineTime(Clock);
        InputView = new EngineInput(Input);
        ApplicationView = new EngineApplication(this);
        ScenesView = new EngineScenes(this);
        SetRunning(this);
    }

    /// <summary>The clock as game code reads it (a component's <c>Time</c>).</summary>
    public EngineTime TimeView { get; }

    /// <summary>The input as game code polls it (a component's <c>Input</c>).</summary>
    public EngineInput InputView { get; }

    /// <summary>Application settings and queries (a component's <c>Application</c>).</summary>
    public EngineApplication ApplicationView { get; }

    /// <summary>Scene loading by name (a component's <c>SceneManager</c>).</summary>
    public EngineScenes ScenesView { get; }

    /// <summary>The engine running on this thread, if any (see <see cref="MakeCurrent"/>).</summary>
    internal static EngineRuntime? Current => RunningHere;

    /// <summary>The engine running on this thread; a clear error naming what was reached when there is none.</summary>
    internal static EngineRuntime Require(string reached) =>
        RunningHere ?? throw new InvalidOperationException($"{reached} was reached with no engine running here.");

    public GameClock Clock { get; } = new();

    public RandomSource Random { get; }

    public IKeyValueStore Store { get; set; }

    /// <summary>Documents beside the store (statistics); queued writes reach it at the end of each frame.</summary>
    public IDocumentStore Documents { get; set; } = new MemoryDocumentStore();

    public PlatformInfo Platform { get; } = new();

    public InputState Input { get; } = new();

    public ScreenInfo Screen { get; } = new();

    public HapticsService Haptics { get; } = new();

    public TweenRunner Tweens { get; } = new();

    /// <summary>Copies of often-made templates kept for reuse (<see cref="EngineObject.InstantiatePooled(ObjectTemplate, Transform?)"/>).</summary>
    public ObjectPool Pool { get; }

    /// <summary>Where sounds go; the headless default records them.</summary>
    public IAudioOutput Audio { get; set; } = new RecordingAudioOutput();

    /// <summary>Draws a frame (step 7); none when headless.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>Routes pointer input to interface elements (step 1).</summary>
    public IPointerDispatcher? Pointer { get; set; } = new UiPointerDispatcher();

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene KeptScene { get; }

    public bool QuitRequested { get; private set; }

    /// <summary>Raised after a scene load took effect, with the scene's name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Raised when a scene load begins, after the old scene is gone and before the new one is built.</summary>
    public event Action<string>? SceneLoading;

    /// <summary>Raised at the start of every frame with its real duration, before any of the frame's steps.</summary>
    public event Action<double>? FrameStarting;

    /// <summary>
    /// When set, decides each frame's real duration from the one the host measured (a replay plays the durations
    /// it recorded, whatever the window's own frames take).
    /// </summary>
    public Func<double, double>? FrameDuration { get; set; }

    internal RoutineScheduler Routines { get; }

    private object?[] _locals = [];

    internal object? GetLocal(int slot) => slot < _locals.Length ? _locals[slot] : null;

    internal void SetLocal(int slot, object? value)
    {
        if (slot >= _locals.Length)
        {
            Array.Resize(ref _locals, Math.Max(slot + 1, _locals.Length * 2));
        }

        _locals[slot] = value;
    }

    /// <summary>The counters of this engine's trees (see <see cref="SceneTree"/>).</summary>
    internal SceneTree Tree { get; } = new();

    /// <summary>The main camera last found (see <see cref="Camera.MainOf"/>).</summary>
    internal Camera? MainCamera { get; set; }

    internal TimerScheduler Timers { get; }

    internal static bool IsBuildingDetached => _detachedBuildDepth > 0;

    /// <summary>Makes this engine the one this thread runs: the static facades and new root objects use it.</summary>
    public void MakeCurrent() => SetRunning(this);

    /// <summary>Runs one frame of the given real duration.</summary>
    public void RunFrame(double realDelta)
    {
        MakeCurrent();
        if (FrameDuration is { } duration)
        {
            realDelta = duration(realDelta);
        }

        var outer = _inFrameHere;
        _inFrameHere = this;
        try
        {
            FrameStarting?.Invoke(realDelta);
            _inFrame = true;
            RunFrameSteps(realDelta);
        }
        finally
        {
            _inFrame = false;
            _inFrameHere = outer;
        }

        // 11. The store and the documents beside it.
        FlushStore();
    }

    private void RunFrameSteps(double realDelta)
    {

        // 1. Input.
        Pointer?.Dispatch(this);

        // 2. Time.
        Clock.Advance(realDelta);

        // 3. First-frame calls.
        RunStarts();

        // 4. Per-frame calls. The lists are what a walk of the tree would give at this moment; nothing rebuilds
        // them until the next step asks, so each works as that step's snapshot.
        var updating = UpdatingComponents();
        for (var i = 0; i < updating.Count; i++)
        {
            var c = updating[i];
            if (c.IsActiveAndEnabled)
            {
                Call(c, static x => x.CallUpdate());
            }
        }

        // 5. Routines, timers, delayed destroys, tweens, animators.
        Routines.ResumeDue();
        Timers.RunDue();
        RunDelayedDestroys();
        Tweens.Advance(Clock.DeltaTime);
        var ticking = TickingComponents();
        for (var i = 0; i < ticking.Count; i++)
        {
            var c = ticking[i];
            if (c.IsActiveAndEnabled)
            {
                Call(c, static x => x.EngineTick());
            }
        }

        // 6. Late calls.
        var late = LateUpdatingComponents();
        for (var i = 0; i < late.Count; i++)
        {
            var c = late[i];
            if (c.IsActiveAndEnabled)
            {
                Call(c, static x => x.CallLateUpdate());
            }
        }

        // 7. Drawing.
        Renderer?.Render(this);

        // 8. End of frame.
        Routines.ResumeEndOfFrame();

        // 9. Deferred destruction.
        FlushDestroys();

        // 10. Scene load.
        if (_pendingScene is { } scene)
        {
            _pendingScene = null;
            LoadSceneNow(scene);
        }

        Audio.Update();
        Input.EndFrame();
    }

    /// <summary>Every component of type T on active objects in the loaded scenes, depth first.</summary>
    public List<T> FindAll<T>()
        where T : class
    {
        var list = new List<T>();
        CollectRoots(ActiveScene, list);
        CollectRoots(KeptScene, list);
        return list;
    }

    private static void CollectRoots<T>(Scene scene, List<T> into)
        where T : class
    {
        var roots = scene.RootList;
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].Transform.CollectInTree(into);
        }
    }

    private static void Call(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            Log.Error($"{c.GetType().Name} on '{(c.IsDestroyed ? "(destroyed)" : c.GameObject.Name)}' failed: {ex}");
        }
    }
}

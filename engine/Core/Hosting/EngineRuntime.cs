using MatchStack.Engine.Audio;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Effects;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Objects;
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

    private static EngineRuntime? _current;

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
        ActiveScene = new Scene("Empty");
        KeptScene = new Scene("DontDestroyOnLoad");
        Tweens.Clock = Clock;
        Pool = new ObjectPool(this);
        _current = this;
    }

    /// <summary>The engine that game code talks to through the static facades.</summary>
    public static EngineRuntime? Current => _current;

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

    internal TimerScheduler Timers { get; }

    internal static bool IsBuildingDetached => _detachedBuildDepth > 0;

    /// <summary>Makes this engine the one the static facades use.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Runs one frame of the given real duration.</summary>
    public void RunFrame(double realDelta)
    {
        MakeCurrent();
        if (FrameDuration is { } duration)
        {
            realDelta = duration(realDelta);
        }

        FrameStarting?.Invoke(realDelta);
        _inFrame = true;
        try
        {
            RunFrameSteps(realDelta);
        }
        finally
        {
            _inFrame = false;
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

using System.Numerics;

namespace MatchStack.Engine;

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
    private readonly List<EngineObject> _pendingDestroy = new();
    private readonly List<(EngineObject Target, double At)> _delayedDestroy = new();
    private readonly List<Component> _frameBuffer = new();
    private readonly List<Component> _startBuffer = new();
    private readonly List<Component> _activeList = new();
    private readonly List<Component> _startedList = new();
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

    /// <summary>
    /// Ends this engine for good (tests dispose engines between cases): every object is destroyed, with its disable
    /// and destroy calls, and the engine stops being the current one. A class-wide reference that outlives the
    /// engine (an Instance field) then reads as gone instead of as a live object of a finished run.
    /// </summary>
    public void Release()
    {
        var previous = _current;
        _current = this;
        TearDown(ActiveScene);
        TearDown(KeptScene);
        _pendingStart.Clear();
        _pendingDestroy.Clear();
        _delayedDestroy.Clear();
        _pendingScene = null;
        _current = ReferenceEquals(previous, this) ? null : previous;
    }

    public void RegisterScene(string name, Action build) => _sceneBuilders[name] = build;

    public bool HasScene(string name) => _sceneBuilders.ContainsKey(name);

    public void RequestSceneLoad(string name)
    {
        if (!_sceneBuilders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' does not exist; staying in '{ActiveScene.Name}'.");
            return;
        }

        _pendingScene = name;
    }

    /// <summary>True from a scene load request until the end of the frame carries it out.</summary>
    internal bool IsSceneLoadRequested => _pendingScene is not null;

    /// <summary>Loads a scene at once (used to boot the first scene).</summary>
    public void LoadSceneNow(string name)
    {
        if (!_sceneBuilders.TryGetValue(name, out var build))
        {
            Log.Error($"Scene '{name}' does not exist; staying in '{ActiveScene.Name}'.");
            return;
        }

        foreach (var root in ActiveScene.RootObjects)
        {
            DestroyNow(root);
        }

        // What the old scene wrote lands before the new one is built; inside a frame the frame's end does it.
        if (!_inFrame)
        {
            FlushStore();
        }

        _pendingStart.RemoveAll(static c => c.IsDestroyed);
        SceneLoading?.Invoke(name);
        ActiveScene = new Scene(name);
        SceneTree.Changed();
        Clock.MarkSceneLoaded();

        var created = new List<GameObject>();
        using (BeginDetachedBuild(created))
        {
            try
            {
                build();
            }
            catch (Exception ex)
            {
                // A broken builder leaves a partial scene; the run goes on and the log says why.
                Log.Error($"Building scene '{name}' failed: {ex}");
            }
        }

        var roots = new List<GameObject>();
        foreach (var g in created)
        {
            if (g.Transform.Parent is null && !g.IsDestroyed)
            {
                roots.Add(g);
            }
        }

        foreach (var root in roots)
        {
            // A root the builder already marked to survive loads stays in the kept scene.
            if (root.Scene is null)
            {
                root.Transform.SetSceneRecursive(ActiveScene);
                ActiveScene.AddRoot(root);
            }
        }

        foreach (var root in roots)
        {
            if (root.IsLive)
            {
                AwakenTree(root);
            }
        }

        SceneLoaded?.Invoke(name);
    }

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
        var started = StartedComponents();
        for (var i = 0; i < started.Count; i++)
        {
            var c = started[i];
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
        started = StartedComponents();
        for (var i = 0; i < started.Count; i++)
        {
            var c = started[i];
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

    /// <summary>Runs the application-quit calls on every live component.</summary>
    public void Quit()
    {
        // The window's close and the session's end may both ask; the quit calls run once.
        if (HasQuit)
        {
            FlushStore();
            return;
        }

        HasQuit = true;
        CollectActive(_frameBuffer, startedOnly: false, includeInactive: true);
        foreach (var c in _frameBuffer)
        {
            Call(c, static x => x.CallOnApplicationQuit());
        }

        _frameBuffer.Clear();
        FlushStore();
    }

    /// <summary>
    /// Asks the store and the documents beside it to write what changed; a failure is logged, never allowed to end
    /// the frame.
    /// </summary>
    public void FlushStore()
    {
        try
        {
            Store.Flush();
        }
        catch (Exception ex)
        {
            Log.Error($"The store could not be saved: {ex.Message}");
        }

        try
        {
            Documents.Flush();
        }
        catch (Exception ex)
        {
            Log.Error($"A document beside the store could not be saved: {ex.Message}");
        }
    }

    private void TearDown(Scene scene)
    {
        foreach (var root in scene.RootObjects)
        {
            DestroyNow(root);
        }
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>True once the application-quit calls have run.</summary>
    public bool HasQuit { get; private set; }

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

    internal void KeepAcrossLoads(GameObject obj)
    {
        var root = obj.Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        if (ReferenceEquals(root.GameObject.Scene, KeptScene))
        {
            return;
        }

        root.GameObject.Scene?.RemoveRoot(root.GameObject);
        root.SetSceneRecursive(KeptScene);
        KeptScene.AddRoot(root.GameObject);
    }

    internal static IDisposable BeginDetachedBuild(List<GameObject>? created = null)
    {
        _detachedBuildDepth++;
        if (created is not null)
        {
            CreatedDuringBuild.Push(created);
        }

        return new BuildScope(created is not null);
    }

    [ThreadStatic]
    private static Stack<List<GameObject>>? _createdDuringBuild;

    private static Stack<List<GameObject>> CreatedDuringBuild => _createdDuringBuild ??= new();

    internal void OnObjectCreated(GameObject go)
    {
        if (IsBuildingDetached)
        {
            if (CreatedDuringBuild.Count > 0)
            {
                CreatedDuringBuild.Peek().Add(go);
            }

            return;
        }

        go.Scene = ActiveScene;
        ActiveScene.AddRoot(go);
    }

    internal void AttachBuiltTree(GameObject root, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (IsBuildingDetached)
        {
            // A template used inside another build: it simply becomes part of that build.
            if (parent is not null)
            {
                root.Transform.SetParent(parent, false);
            }
            else if (CreatedDuringBuild.Count > 0)
            {
                CreatedDuringBuild.Peek().Add(root);
            }

            ApplyPlacement(root, position, rotation);
            return;
        }

        if (parent is not null)
        {
            root.Transform.SetParent(parent, false);
        }
        else
        {
            root.Transform.SetSceneRecursive(ActiveScene);
            ActiveScene.AddRoot(root);
        }

        ApplyPlacement(root, position, rotation);
        if (root.IsLive)
        {
            AwakenTree(root);
        }
    }

    private static void ApplyPlacement(GameObject root, Vector3? position, Quaternion? rotation)
    {
        if (position is { } p)
        {
            root.Transform.Position = p;
        }

        if (rotation is { } r)
        {
            root.Transform.Rotation = r;
        }
    }

    internal void OnComponentAdded(Component c)
    {
        c.CreationOrder = ++_creationCounter;
        if (c.GameObject.ActiveInHierarchy)
        {
            Wake(c);
        }
    }

    internal void OnComponentEnabledChanged(Component c, bool enabled)
    {
        if (enabled && !c.EnableCalled)
        {
            c.EnableCalled = true;
            Call(c, static x => x.CallOnEnable());
            QueueStart(c);
        }
        else if (!enabled && c.EnableCalled)
        {
            c.EnableCalled = false;
            Call(c, static x => x.CallOnDisable());
        }
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (active)
        {
            AwakenTree(go);
            return;
        }

        DisableSubtree(go);
        Routines.StopInTree(go);
    }

    /// <summary>Runs the disable calls of every enabled component at or below the object; returns them all.</summary>
    private List<Component> DisableSubtree(GameObject go)
    {
        var all = new List<Component>();
        CollectSubtree(go.Transform, all, onlyActive: false);
        foreach (var c in all)
        {
            if (c.Awoken && c.EnableCalled)
            {
                c.EnableCalled = false;
                Call(c, static x => x.CallOnDisable());
            }
        }

        return all;
    }

    private void AwakenTree(GameObject root)
    {
        if (!root.ActiveInHierarchy)
        {
            return;
        }

        var list = new List<Component>();
        CollectSubtree(root.Transform, list, onlyActive: true);
        foreach (var c in list)
        {
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                Wake(c);
            }
        }
    }

    private void Wake(Component c)
    {
        if (c.CreationOrder == 0)
        {
            c.CreationOrder = ++_creationCounter;
        }

        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, static x => x.CallAwake());
        }

        if (c.Enabled && !c.EnableCalled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
        {
            c.EnableCalled = true;
            Call(c, static x => x.CallOnEnable());
        }

        QueueStart(c);
    }

    private void QueueStart(Component c)
    {
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        // Swap the queue out: components queued by a Start call wait for the next frame's step 3.
        _startBuffer.Clear();
        _startBuffer.AddRange(_pendingStart);
        _pendingStart.Clear();
        _startBuffer.Sort(ByCreationOrder);
        foreach (var c in _startBuffer)
        {
            if (c.IsDestroyed || c.Started)
            {
                c.StartQueued = false;
                continue;
            }

            if (IsGoing(c))
            {
                // Already asked to go at the end of this frame: it never gets its first frame.
                c.StartQueued = false;
                continue;
            }

            if (!c.IsActiveAndEnabled || !c.GameObject.IsLive)
            {
                // Still waiting to be enabled or activated.
                _pendingStart.Add(c);
                continue;
            }

            c.StartQueued = false;
            c.Started = true;
            Call(c, static x => x.CallStart());
        }

        _startBuffer.Clear();
    }

    private static bool IsGoing(Component c)
    {
        if (c.IsDestroyPending)
        {
            return true;
        }

        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.IsDestroyPending)
            {
                return true;
            }
        }

        return false;
    }

    private void CollectActive(List<Component> into, bool startedOnly, bool includeInactive = false)
    {
        into.Clear();
        CollectScene(ActiveScene, into, startedOnly, includeInactive);
        CollectScene(KeptScene, into, startedOnly, includeInactive);
    }

    /// <summary>Awoken, enabled, started components on active objects, scene order, depth first (steps 4 and 6).</summary>
    private List<Component> StartedComponents()
    {
        RefreshActiveLists();
        return _startedList;
    }

    /// <summary>Awoken, enabled components with an engine tick on active objects, in the same order (step 5).</summary>
    private List<Component> TickingComponents()
    {
        RefreshActiveLists();
        return _tickingList;
    }

    /// <summary>
    /// The lists a walk of the tree gives, kept: the tree is walked again only after its shape changed, and the
    /// walk's result filtered again only after that or a component's flags (enabled, awoken, started) changed.
    /// </summary>
    private void RefreshActiveLists()
    {
        var shape = SceneTree.Version;
        var flags = SceneTree.StateVersion;
        if (_activeListVersion != shape)
        {
            _activeList.Clear();
            CollectActiveTree(ActiveScene, _activeList);
            CollectActiveTree(KeptScene, _activeList);
            _activeListVersion = shape;
            _filteredFlagsVersion = -1;
        }

        if (_filteredFlagsVersion == flags)
        {
            return;
        }

        _startedList.Clear();
        _tickingList.Clear();
        for (var i = 0; i < _activeList.Count; i++)
        {
            var c = _activeList[i];
            if (c.IsDestroyed || !c.Awoken || !c.Enabled)
            {
                continue;
            }

            if (c.Started)
            {
                _startedList.Add(c);
            }

            if (c.HasEngineTick)
            {
                _tickingList.Add(c);
            }
        }

        _filteredFlagsVersion = flags;
    }

    private static void CollectActiveTree(Scene scene, List<Component> into)
    {
        var roots = scene.RootList;
        for (var i = 0; i < roots.Count; i++)
        {
            CollectActiveTree(roots[i].Transform, into);
        }
    }

    private static void CollectActiveTree(Transform t, List<Component> into)
    {
        if (!t.GameObject.ActiveSelf)
        {
            return;
        }

        var components = t.GameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Transform)
            {
                into.Add(components[i]);
            }
        }

        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            CollectActiveTree(children[i], into);
        }
    }

    private static void CollectScene(Scene scene, List<Component> into, bool startedOnly, bool includeInactive)
    {
        foreach (var root in scene.RootList)
        {
            CollectFrame(root.Transform, into, startedOnly, includeInactive);
        }
    }

    private static void CollectFrame(Transform t, List<Component> into, bool startedOnly, bool includeInactive)
    {
        if (!includeInactive && !t.GameObject.ActiveSelf)
        {
            return;
        }

        foreach (var c in t.GameObject.ComponentList)
        {
            if (c is Transform || c.IsDestroyed || !c.Awoken)
            {
                continue;
            }

            if ((!startedOnly || c.Started) && (includeInactive || c.Enabled))
            {
                into.Add(c);
            }
        }

        foreach (var child in t.ChildList)
        {
            CollectFrame(child, into, startedOnly, includeInactive);
        }
    }

    private static void CollectSubtree(Transform t, List<Component> into, bool onlyActive)
    {
        if (onlyActive && !t.GameObject.ActiveSelf)
        {
            return;
        }

        foreach (var c in t.GameObject.ComponentList)
        {
            if (c is not Transform)
            {
                into.Add(c);
            }
        }

        foreach (var child in t.ChildList.ToArray())
        {
            CollectSubtree(child, into, onlyActive);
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

    private sealed class BuildScope(bool popCreated) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done)
            {
                return;
            }

            _done = true;
            _detachedBuildDepth--;
            if (popCreated)
            {
                CreatedDuringBuild.Pop();
            }
        }
    }
}

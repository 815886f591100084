using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;

namespace MatchStack.Engine.Hosting;

/// <summary>Scenes: registering, loading and keeping objects across loads; releasing the engine and quitting.</summary>
public sealed partial class EngineRuntime
{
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
        // The builder's plain roots and copies join this engine, whichever engine this flow ran last.
        using var running = Enter();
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
        ActiveScene = new Scene(name, this);
        Tree.Changed();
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

    /// <summary>
    /// Ends this engine for good (tests dispose engines between cases): every object is destroyed, with its disable
    /// and destroy calls, and the engine stops being the current one. A class-wide reference that outlives the
    /// engine (an Instance field) then reads as gone instead of as a live object of a finished run.
    /// </summary>
    public void Release()
    {
        var previous = RunningHere;
        SetRunning(this);
        TearDown(ActiveScene);
        TearDown(KeptScene);
        _pendingStart.Clear();
        _pendingDestroy.Clear();
        _delayedDestroy.Clear();
        _pendingScene = null;
        SetRunning(ReferenceEquals(previous, this) ? null : previous);
    }

    /// <summary>Runs this engine on this thread until the result is disposed, then the one that ran before.</summary>
    internal RunningScope Enter()
    {
        var previous = RunningHere;
        SetRunning(this);
        return new RunningScope(previous);
    }

    internal readonly struct RunningScope(EngineRuntime? previous) : IDisposable
    {
        public void Dispose() => SetRunning(previous);
    }

    /// <summary>Runs the application-quit calls on every live component.</summary>
    public void Quit()
    {
        // The window's close and the session's end may both ask; the quit calls run once.
        if (HasQuit)
        {
            FlushStore(quitting: true);
            return;
        }

        HasQuit = true;
        CollectActive(_frameBuffer, startedOnly: false, includeInactive: true);
        foreach (var c in _frameBuffer)
        {
            Call(c, static x => x.CallOnApplicationQuit());
        }

        _frameBuffer.Clear();
        FlushStore(quitting: true);
    }

    /// <summary>
    /// Asks the store and the documents beside it to write what changed (when quitting, also to give a write that
    /// failed its last chance); a failure is logged, never allowed to end the frame.
    /// </summary>
    public void FlushStore(bool quitting = false)
    {
        try
        {
            if (quitting)
            {
                Store.Drain();
            }
            else
            {
                Store.Flush();
            }
        }
        catch (Exception ex)
        {
            Log.Error($"The store could not be saved: {ex.Message}");
        }

        try
        {
            if (quitting)
            {
                Documents.Drain();
            }
            else
            {
                Documents.Flush();
            }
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
}

using System.Numerics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Scenes;

namespace MatchStack.Engine.Objects;

/// <summary>
/// Copies of poolable templates (a root carrying an <see cref="IPoolable"/>: cards and short-lived effects) kept
/// for the next time instead of being built again; any other template is simply instantiated. A copy taken from
/// the pool is attached as a fresh instantiation, gets its enable calls inside the taking call and its
/// first-frame calls again, and starts its next life as its poolable parts reset it. Destroying it works as
/// always (at the end of the frame, with its disable calls, its routines, timers and asked-for destroys dropped,
/// and it reads as destroyed), only the objects are then parked outside every scene. A copy that lost one of its
/// own parts is really destroyed instead; what was added to it goes when it comes back.
/// </summary>
public sealed class ObjectPool
{
    /// <summary>Most copies kept per template; more than that waiting at once are really destroyed.</summary>
    public const int MaxKeptPerTemplate = 256;

    private readonly EngineRuntime _runtime;
    private readonly Dictionary<ObjectTemplate, Stack<PooledCopy>> _free = new();

    // Copies built inside another instantiation (a board's cards): recorded once that tree is attached.
    private List<(ObjectTemplate Template, GameObject Root, PooledCopy.Placement Built)>? _nested;
    private List<(ObjectTemplate Template, GameObject Root, PooledCopy.Placement Built)>? _nestedFree;
    private int _nestedThread;

    internal ObjectPool(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>Copies of the template waiting to be taken.</summary>
    public int WaitingCount(ObjectTemplate template) => _free.TryGetValue(template, out var stack) ? stack.Count : 0;

    /// <summary>Takes a copy as <see cref="ObjectTemplate.Instantiate"/> would make one: under a parent or at the scene root, at an optional world placement.</summary>
    public GameObject Take(ObjectTemplate template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(template);

        // As an instantiation does: what the build and the creation calls make belongs to this pool's engine.
        using var running = _runtime.Enter();
        var whileBuilding = EngineRuntime.IsBuildingDetached;
        if (whileBuilding && (_nested is null || _nestedThread != Environment.CurrentManagedThreadId))
        {
            // Inside a pooled copy's own build, an inspection build or on another thread, the piece simply becomes
            // part of that build: what gets kept (if anything) is the outer tree.
            return template.Instantiate(parent, position, rotation);
        }

        if (_free.TryGetValue(template, out var stack) && stack.Count > 0)
        {
            var copy = stack.Pop();
            copy.SetGone(false);
            copy.StartNextLife();
            _runtime.AttachBuiltTree(copy.Root, parent, position, rotation);
            return copy.Root;
        }

        var root = template.BuildDetached(_runtime);
        var built = new PooledCopy.Placement(root);
        _runtime.AttachBuiltTree(root, parent, position, rotation);
        if (!PooledCopy.IsPoolable(root))
        {
            return root;
        }

        if (whileBuilding)
        {
            _nested!.Add((template, root, built));
        }
        else
        {
            root.Pooled = new PooledCopy(template, root, built);
        }

        return root;
    }

    /// <summary>
    /// Opens a window in which copies taken while a plain instantiation builds its tree (the cards of a board) stay
    /// pooled copies of their own. <see cref="NestedTakes.Complete"/> records them once the tree is attached and
    /// their creation calls have run; without it they are plain parts of the tree.
    /// </summary>
    internal NestedTakes BeginNestedTakes()
    {
        if (_nested is not null)
        {
            return default;
        }

        _nested = _nestedFree ?? new();
        _nestedFree = null;
        _nestedThread = Environment.CurrentManagedThreadId;
        return new NestedTakes(this);
    }

    /// <summary>
    /// Closes the window of <see cref="BeginNestedTakes"/> while a copy that never enters a scene is built (an
    /// inspection copy), so none of the waiting copies ends up in it.
    /// </summary>
    internal SuspendedTakes SuspendNestedTakes()
    {
        // Another thread's inspection never sees this thread's window (it builds plainly anyway), so it must not
        // close it under the build that opened it.
        if (_nested is null || _nestedThread != Environment.CurrentManagedThreadId)
        {
            return default;
        }

        var suspended = new SuspendedTakes(this, _nested, _nestedThread);
        _nested = null;
        return suspended;
    }

    private void CompleteNested(GameObject? attached)
    {
        var nested = _nested!;
        foreach (var (template, root, built) in nested)
        {
            // Only copies that ended up in the attached tree and got their creation calls there are kept; anything
            // else (an inspection copy built on the way, an inactive branch) stays a plain object.
            if (attached is not null && !root.IsDestroyed && root.ActiveInHierarchy && root.Transform.IsChildOf(attached.Transform))
            {
                root.Pooled = new PooledCopy(template, root, built);
            }
        }

        nested.Clear();
        _nested = null;
        _nestedFree = nested;
    }

    /// <summary>
    /// Called instead of destroying a pooled copy's root: runs what a destruction would (disable calls, routines,
    /// timers and asked-for destroys dropped), removes what was added, parks the copy. False when it must really go.
    /// </summary>
    internal bool TakeBack(GameObject root)
    {
        if (root.Pooled is not { } copy || root.IsDestroyed || !copy.IsIntact())
        {
            return false;
        }

        var stack = _free.TryGetValue(copy.Template, out var s) ? s : _free[copy.Template] = new Stack<PooledCopy>();
        if (stack.Count >= MaxKeptPerTemplate)
        {
            return false;
        }

        StripAdded(copy, root.Transform);
        var routinesStopped = false;
        if (root.ActiveSelf)
        {
            // Disable calls and stopped routines, as a destruction runs them (hiding runs them through the object's
            // engine); a tree that was already hidden has its routines stopped with the rest of what this engine
            // holds for it.
            routinesStopped = root.IsLive && root.ActiveInHierarchy && ReferenceEquals(root.Engine, _runtime);
            root.SetActive(false);
        }

        _runtime.ForgetTree(root, routinesStopped);
        root.Transform.DetachFromParentForDestroy();
        root.Transform.SetSceneRecursive(null);
        copy.SetGone(true);
        stack.Push(copy);
        return true;
    }

    /// <summary>Drops every waiting copy (a scene of tests or a released engine lets them go).</summary>
    public void Clear() => _free.Clear();

    // What others put on or under the copy goes now, as it would have gone with a destroyed copy; another pooled
    // copy riding on it (sparkles on a card) goes back to its own pool.
    private void StripAdded(PooledCopy copy, Transform t)
    {
        var components = t.GameObject.ComponentList;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (i < components.Count && components[i] is not Transform && !copy.Holds(components[i]))
            {
                _runtime.DestroyNow(components[i]);
            }
        }

        var children = t.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count)
            {
                continue;
            }

            var child = children[i];
            if (copy.Holds(child.GameObject))
            {
                StripAdded(copy, child);
            }
            else
            {
                _runtime.DestroyNow(child.GameObject);
            }
        }
    }

    /// <summary>Opens the suspended window again; the default value suspended nothing.</summary>
    internal readonly struct SuspendedTakes(ObjectPool? pool, List<(ObjectTemplate, GameObject, PooledCopy.Placement)>? nested, int thread) : IDisposable
    {
        public void Dispose()
        {
            if (pool is not null)
            {
                pool._nested = nested;
                pool._nestedThread = thread;
            }
        }
    }

    /// <summary>The open window of <see cref="BeginNestedTakes"/>; the default value is a window that was already open.</summary>
    internal readonly struct NestedTakes(ObjectPool? pool) : IDisposable
    {
        /// <summary>Records the copies taken into the attached tree.</summary>
        public void Complete(GameObject attached) => pool?.CompleteNested(attached);

        /// <summary>Closes the window if it is still open (the build failed).</summary>
        public void Dispose()
        {
            if (pool?._nested is not null)
            {
                pool.CompleteNested(null);
            }
        }
    }
}

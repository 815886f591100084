using System.Numerics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Scenes;

namespace MatchStack.Engine.Objects;

/// <summary>
/// Copies of templates that gameplay makes and removes all the time (particles, floating texts, dealt cards), kept
/// for the next time instead of being built again. A copy taken from the pool behaves as a fresh instantiation:
/// it is attached the same way, gets its enable calls inside the taking call and its first-frame calls again, and
/// starts from the placement, flags, colours and animation state it was built with. Destroying it works as always
/// (at the end of the frame, with its disable calls, its routines and timers stopped, and it reads as destroyed),
/// only the objects are then parked outside every scene, where no lookup, drawing or scene load sees them.
/// A copy whose tree was changed for good (one of its own objects or components removed or moved away) is
/// really destroyed instead; what was added to it is removed when it comes back.
/// </summary>
public sealed class ObjectPool
{
    /// <summary>Most copies kept per template; more than that waiting at once are really destroyed.</summary>
    public const int MaxKeptPerTemplate = 256;

    private readonly EngineRuntime _runtime;
    private readonly Dictionary<ObjectTemplate, Stack<PooledCopy>> _free = new();

    private List<NestedCopy>? _nested;
    private List<NestedCopy>? _nestedFree;
    private int _nestedThread;

    internal ObjectPool(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>Copies of the template waiting to be taken.</summary>
    public int WaitingCount(ObjectTemplate template) => _free.TryGetValue(template, out var stack) ? stack.Count : 0;

    /// <summary>Takes a copy as <see cref="ObjectTemplate.Instantiate"/> would make one: under a parent or at the scene root, at an optional world placement.</summary>
    public GameObject Take(ObjectTemplate template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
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
            copy.Restore();
            _runtime.AttachBuiltTree(copy.Root, parent, position, rotation);
            return copy.Root;
        }

        var root = template.BuildDetached();
        var built = (root.Transform.LocalPosition, root.RectTransform?.AnchoredPosition ?? Vector2.Zero, root.Transform.LocalRotation);

        // Recorded once attached: what its creation calls added belongs to the copy, as they will not run again.
        // The root's own placement is the built one, before the caller's. A piece of a build is recorded when that
        // build's tree is attached, against how it looked now, before the outer builder goes on with it.
        var asBuilt = whileBuilding ? PooledCopy.Snapshot.Of(root) : null;
        _runtime.AttachBuiltTree(root, parent, position, rotation);
        if (whileBuilding)
        {
            _nested!.Add(new NestedCopy(template, root, built, asBuilt!, null));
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

        _nested = _nestedFree ?? new List<NestedCopy>();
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

    // The outer build is done and its creation calls come next: what the copies look like now is what that
    // builder made of them.
    private void NoteOuterBuilt()
    {
        var nested = _nested!;
        for (var i = 0; i < nested.Count; i++)
        {
            nested[i] = nested[i] with { BeforeCreation = PooledCopy.Snapshot.Of(nested[i].Root) };
        }
    }

    private void CompleteNested(GameObject? attached)
    {
        var nested = _nested!;
        for (var i = 0; attached is not null && i < nested.Count; i++)
        {
            // Only copies that ended up in the attached tree and got their creation calls there are kept; anything
            // else (an inspection copy built on the way, an inactive branch) stays a plain object.
            var (template, root, built, asBuilt, beforeCreation) = nested[i];
            if (!root.IsDestroyed && root.ActiveInHierarchy && root.Transform.IsChildOf(attached.Transform))
            {
                root.Pooled = new PooledCopy(template, root, built, asBuilt, beforeCreation);
            }
        }

        nested.Clear();
        _nested = null;
        _nestedFree = nested;
    }

    /// <summary>
    /// Called instead of destroying a pooled copy's root: runs what a destruction would (disable calls, routines,
    /// timers and delayed removals stopped), strips what was added, parks the copy. False when it must really go.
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
            // Disable calls and stopped routines, as a destruction runs them (hiding runs them through the current
            // engine); a tree that was already hidden has its routines stopped with the rest of what this engine
            // holds for it.
            routinesStopped = root.IsLive && root.ActiveInHierarchy && ReferenceEquals(EngineRuntime.Current, _runtime);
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
        var go = t.GameObject;
        var components = go.ComponentList;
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

    internal readonly record struct NestedCopy(
        ObjectTemplate Template,
        GameObject Root,
        (Vector3, Vector2, Quaternion) Built,
        PooledCopy.Snapshot AsBuilt,
        PooledCopy.Snapshot? BeforeCreation);

    /// <summary>Opens the suspended window again; the default value suspended nothing.</summary>
    internal readonly struct SuspendedTakes(ObjectPool? pool, List<NestedCopy>? nested, int thread) : IDisposable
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
        /// <summary>Notes what the outer builder made of the copies it took; called once its tree is built, before it is attached.</summary>
        public void Built()
        {
            if (pool?._nested is not null)
            {
                pool.NoteOuterBuilt();
            }
        }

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

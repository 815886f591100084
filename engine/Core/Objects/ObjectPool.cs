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

    internal ObjectPool(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>Copies of the template waiting to be taken.</summary>
    public int WaitingCount(ObjectTemplate template) => _free.TryGetValue(template, out var stack) ? stack.Count : 0;

    /// <summary>Takes a copy as <see cref="ObjectTemplate.Instantiate"/> would make one: under a parent or at the scene root, at an optional world placement.</summary>
    public GameObject Take(ObjectTemplate template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (EngineRuntime.IsBuildingDetached)
        {
            // Part of another template's build: that build is what gets kept, not this piece of it.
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
        _runtime.AttachBuiltTree(root, parent, position, rotation);

        // Recorded once attached: what its creation calls added belongs to the copy, as they will not run again.
        // The root's own placement is the built one, before the caller's.
        root.Pooled = new PooledCopy(template, root, built);
        return root;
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
        if (root.ActiveSelf)
        {
            // Disable calls and stopped routines, as a destruction runs them.
            root.SetActive(false);
        }

        _runtime.ForgetTree(root);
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
}

using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Objects;

namespace MatchStack.Engine.Hosting;

/// <summary>Deferred, delayed and immediate destruction.</summary>
public sealed partial class EngineRuntime
{
    internal void RequestDestroy(EngineObject? obj, float delaySeconds)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        if (delaySeconds > 0f)
        {
            // The pending flag stays unset here, so an immediate request made meanwhile still goes
            // through; RunDelayedDestroys then drops the entry once the target is destroyed.
            _delayedDestroy.Add((obj, Clock.GameTime + delaySeconds));
            return;
        }

        if (!obj.IsDestroyPending)
        {
            // The flag keeps an object from being queued twice, and makes RunStarts skip its
            // first-frame calls.
            obj.IsDestroyPending = true;
            _pendingDestroy.Add(obj);
        }
    }

    /// <summary>Destroys at once: disable and destroy calls, routines stopped, removed from the tree.</summary>
    internal void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                // A pooled copy is parked instead; one that cannot be goes the usual way.
                if (go.Pooled is null || !Pool.TakeBack(go))
                {
                    DestroyObjectNow(go);
                }

                break;
            case Transform t:
                Log.Error($"A transform cannot be removed from '{t.GameObject.Name}'; destroy the object instead.");
                break;
            case Component c:
                DestroyComponentNow(c);
                break;
        }
    }

    /// <summary>
    /// Makes no disable or destroy calls and leaves routines and timers alone; a transform is
    /// ignored.
    /// </summary>
    internal static void DestroyDetached(EngineObject obj)
    {
        if (obj is GameObject go)
        {
            go.Transform.DetachFromParentForDestroy();
            MarkTreeDestroyed(go.Transform);
        }
        else if (obj is Component c && c is not Transform)
        {
            c.GameObject.RemoveComponentNow(c);
            c.IsDestroyed = true;
        }
    }

    private void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        // Must come before the subtree is collected, or copies the pool takes back would get
        // destroy calls and be marked destroyed.
        RescuePooled(go.Transform);
        var all = DisableSubtree(go);
        foreach (var c in all)
        {
            if (c.Awoken && !c.IsDestroyed)
            {
                Call(c, static x => x.CallOnDestroy());
            }
        }

        // A disable or destroy call may itself have destroyed this object, in which case the
        // cleanup below is already done.
        if (go.IsDestroyed)
        {
            ReturnList(all);
            return;
        }

        Routines.StopInTree(go);
        Timers.CancelInTree(go.Transform);
        ReturnList(all);
        go.Transform.DetachFromParentForDestroy();
        MarkTreeDestroyed(go.Transform);
    }

    // Pooled copies below a destroyed object (the hand's cards when the deck goes, everything at a scene load) go
    // back to their pool instead of down with it; to everyone else they are just as gone.
    private void RescuePooled(Transform t)
    {
        var children = t.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            // Taking a copy back can shorten the list by more than one: if three children become
            // one after index 2, index 1 is skipped and index 0 still visited.
            if (i >= children.Count)
            {
                continue;
            }

            var child = children[i].GameObject;
            if (child.Pooled is null || !Pool.TakeBack(child))
            {
                RescuePooled(child.Transform);
            }
        }
    }

    private static void MarkTreeDestroyed(Transform t)
    {
        t.GameObject.IsDestroyed = true;
        foreach (var c in t.GameObject.ComponentList)
        {
            c.IsDestroyed = true;
        }

        foreach (var child in t.ChildList)
        {
            MarkTreeDestroyed(child);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c.Awoken && c.EnableCalled)
        {
            // Cleared before the call, so disabling the component from inside its own disable call
            // does not run that call again.
            c.EnableCalled = false;
            Call(c, static x => x.CallOnDisable());
        }

        if (c.Awoken)
        {
            Call(c, static x => x.CallOnDestroy());
        }

        Routines.StopAll(c);
        Timers.Cancel(c, null);
        c.GameObject.RemoveComponentNow(c);
        c.IsDestroyed = true;
    }

    /// <summary>
    /// What the engine still holds for a tree that leaves without being destroyed (a pooled copy): its routines,
    /// timers, tweens, delayed and pending removals and first-frame calls. No destroy asked for in one life may
    /// reach a later one.
    /// </summary>
    internal void ForgetTree(GameObject root, bool routinesStopped)
    {
        var t = root.Transform;
        if (!routinesStopped)
        {
            Routines.StopInTree(root);
        }

        Timers.CancelInTree(t);
        Tweens.KillInTree(t);
        for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (InTree(_delayedDestroy[i].Target, t))
            {
                _delayedDestroy.RemoveAt(i);
            }
        }

        // The list being flushed right now (when the copy goes back from a flush) skips what is no longer
        // pending; the next round's list loses the entries outright.
        DropPendingInTree(_pendingDestroy, t);
        DropPendingInTree(_destroyBatch, t);

        for (var i = _pendingStart.Count - 1; i >= 0; i--)
        {
            var c = _pendingStart[i];
            if (InTree(c, t))
            {
                c.StartQueued = false;
                _pendingStart.RemoveAt(i);
            }
        }
    }

    private static void DropPendingInTree(List<EngineObject> pending, Transform root)
    {
        foreach (var obj in pending)
        {
            if (obj.IsDestroyPending && InTree(obj, root))
            {
                obj.IsDestroyPending = false;
            }
        }
    }

    private static bool InTree(EngineObject obj, Transform root) => obj switch
    {
        GameObject go => go.Transform.IsChildOf(root),
        Component c => !c.IsDestroyed && c.Transform.IsChildOf(root),
        _ => false,
    };

    /// <summary>
    /// True when the component, its object or one above it has been asked to go, at the end of this frame or after
    /// a delay (a deck playing its leaving animation).
    /// </summary>
    public bool IsLeaving(Component component)
    {
        if (component.IsDestroyed || component.IsDestroyPending || IsDestroyDelayed(component))
        {
            return true;
        }

        for (var t = component.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.IsDestroyPending || IsDestroyDelayed(t.GameObject))
            {
                return true;
            }
        }

        return false;
    }

    // Asked for the buttons a press may reach, and few removals wait at a time.
    private bool IsDestroyDelayed(EngineObject obj)
    {
        foreach (var (target, _) in _delayedDestroy)
        {
            if (ReferenceEquals(target, obj))
            {
                return true;
            }
        }

        return false;
    }

    private void RunDelayedDestroys()
    {
        if (_delayedDestroy.Count == 0)
        {
            return;
        }

        // The slack keeps rounding in the summed clock from costing a frame: something due at 2.5
        // goes when the clock reads 2.4999995.
        var now = Clock.GameTime + 1e-6;
        for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (target, at) = _delayedDestroy[i];
            if (target.IsDestroyed)
            {
                _delayedDestroy.RemoveAt(i);
            }
            else if (now >= at)
            {
                _delayedDestroy.RemoveAt(i);
                // Only queues the target; FlushDestroys destroys it at the end of the same frame.
                RequestDestroy(target, 0f);
            }
        }
    }

    private void FlushDestroys()
    {
        while (_pendingDestroy.Count > 0)
        {
            // Swapped, not copied: destruction calls may ask for more, which the next round takes.
            var batch = _pendingDestroy;
            _pendingDestroy = _destroyBatch;
            _destroyBatch = batch;
            foreach (var obj in batch)
            {
                // No longer pending: a pooled copy it belongs to went back since it was asked for.
                if (!obj.IsDestroyPending)
                {
                    continue;
                }

                obj.IsDestroyPending = false;
                DestroyNow(obj);
            }

            batch.Clear();
        }
    }
}

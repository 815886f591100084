using MatchStack.Engine.Objects;

namespace MatchStack.Engine.Hosting;

/// <summary>The components' lifecycle calls: creation, enabling and disabling, waking and the first-frame step.</summary>
public sealed partial class EngineRuntime
{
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

        ReturnList(DisableSubtree(go));
        Routines.StopInTree(go);
    }

    /// <summary>Runs the disable calls of every enabled component at or below the object; returns them all (a rented list).</summary>
    private List<Component> DisableSubtree(GameObject go)
    {
        var all = RentList();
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

    // Lists for the subtree walks, which nest when a lifecycle call creates, shows or hides objects.
    private readonly Stack<List<Component>> _spareLists = new();

    private List<Component> RentList() => _spareLists.Count > 0 ? _spareLists.Pop() : new List<Component>();

    private void ReturnList(List<Component> list)
    {
        list.Clear();
        _spareLists.Push(list);
    }

    private void AwakenTree(GameObject root)
    {
        if (!root.ActiveInHierarchy)
        {
            return;
        }

        var list = RentList();
        CollectSubtree(root.Transform, list, onlyActive: true);
        foreach (var c in list)
        {
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                Wake(c);
            }
        }

        ReturnList(list);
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
}

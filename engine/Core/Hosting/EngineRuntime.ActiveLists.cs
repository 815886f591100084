using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;

namespace MatchStack.Engine.Hosting;

/// <summary>The lists of components each frame step walks, kept until the tree or a component's flags change.</summary>
public sealed partial class EngineRuntime
{
    private void CollectActive(List<Component> into, bool startedOnly, bool includeInactive = false)
    {
        into.Clear();
        CollectScene(ActiveScene, into, startedOnly, includeInactive);
        CollectScene(KeptScene, into, startedOnly, includeInactive);
    }

    /// <summary>Awoken, enabled, started components with an update on active objects, scene order, depth first (step 4).</summary>
    private List<Component> UpdatingComponents()
    {
        RefreshActiveLists();
        return _updatingList;
    }

    /// <summary>The same with a late update (step 6).</summary>
    private List<Component> LateUpdatingComponents()
    {
        RefreshActiveLists();
        return _lateList;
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
    /// Components with no per-frame code are left out; calling their empty methods changes nothing.
    /// </summary>
    private void RefreshActiveLists()
    {
        var shape = Tree.Version;
        var flags = Tree.StateVersion;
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

        _updatingList.Clear();
        _lateList.Clear();
        _tickingList.Clear();
        for (var i = 0; i < _activeList.Count; i++)
        {
            var c = _activeList[i];
            if (c.IsDestroyed || !c.Awoken || !c.Enabled)
            {
                continue;
            }

            var calls = c.FrameCalls;
            if (c.Started)
            {
                if ((calls & FrameCalls.Update) != 0)
                {
                    _updatingList.Add(c);
                }

                if ((calls & FrameCalls.LateUpdate) != 0)
                {
                    _lateList.Add(c);
                }
            }

            if ((calls & FrameCalls.EngineTick) != 0)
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

        // The transform has no per-frame calls, so it is left out with the rest of those.
        var components = t.GameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].FrameCalls != FrameCalls.None)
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

        // Only gathers; nothing runs during the walk, so the live list will do.
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            CollectSubtree(children[i], into, onlyActive);
        }
    }
}

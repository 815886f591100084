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

        // Only gathers; nothing runs during the walk, so the live list will do.
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            CollectSubtree(children[i], into, onlyActive);
        }
    }
}

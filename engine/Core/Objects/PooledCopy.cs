using System.Numerics;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;

namespace MatchStack.Engine.Objects;

/// <summary>
/// One kept copy of a poolable template: which objects and components it is made of (anything else found on it
/// when it comes back was added in a life and goes), and its root's placement as built. Nothing else of its
/// state is recorded: its poolable components say how they start again.
/// </summary>
internal sealed class PooledCopy
{
    private readonly GameObject[] _objects;
    private readonly int[] _parents;
    private readonly Component[] _components;
    private readonly IPoolable[] _poolables;
    private readonly Placement _built;

    /// <summary>
    /// Records the copy as it is now, once its creation calls have run: what they added is part of it, as they
    /// will not run again. A part that is already going (a marker that removes itself at creation) is not.
    /// </summary>
    public PooledCopy(ObjectTemplate template, GameObject root, Placement built)
    {
        Template = template;
        Root = root;
        _built = built;
        var objects = new List<GameObject>();
        var parents = new List<int>();
        var components = new List<Component>();
        Record(root.Transform, -1, objects, parents, components);
        _objects = objects.ToArray();
        _parents = parents.ToArray();
        _components = components.ToArray();
        _poolables = components.OfType<IPoolable>().ToArray();
        foreach (var c in _components)
        {
            c.NoteBuilt();
        }
    }

    public ObjectTemplate Template { get; }

    public GameObject Root { get; }

    /// <summary>True when the root carries a component that opts its template in.</summary>
    public static bool IsPoolable(GameObject root) => root.GetComponent<IPoolable>() is not null;

    /// <summary>Every object and component the copy was made with is still there, in the same tree.</summary>
    public bool IsIntact()
    {
        for (var i = 0; i < _objects.Length; i++)
        {
            if (_objects[i].IsDestroyed || (_parents[i] >= 0 && !ReferenceEquals(_objects[i].Transform.Parent, _objects[_parents[i]].Transform)))
            {
                return false;
            }
        }

        foreach (var c in _components)
        {
            if (c.IsDestroyed)
            {
                return false;
            }
        }

        return true;
    }

    public bool Holds(GameObject go) => Array.IndexOf(_objects, go) >= 0;

    public bool Holds(Component c) => Array.IndexOf(_components, c) >= 0;

    /// <summary>Marks the whole copy as gone (while it waits in the pool) or back (when it is taken again).</summary>
    public void SetGone(bool gone)
    {
        foreach (var go in _objects)
        {
            go.IsDestroyed = gone;
            go.IsDestroyPending = false;
            go.Transform.IsDestroyed = gone;
            go.Transform.IsDestroyPending = false;
        }

        foreach (var c in _components)
        {
            c.IsDestroyed = gone;
            c.IsDestroyPending = false;
        }
    }

    /// <summary>Readies the detached copy for its next life: placement, lifecycle, then each part's own reset.</summary>
    public void StartNextLife()
    {
        _built.ApplyTo(Root);

        // Stamped as the old flags put back used to be: a walk kept over any part of it is taken again.
        for (var i = 1; i < _objects.Length; i++)
        {
            _objects[i].NoteWritten();
            SceneTree.Changed(_objects[i].Transform);
        }

        foreach (var c in _components)
        {
            c.Started = false;
            c.StartQueued = false;
            c.EnableCalled = false;
            c.CreationOrder = 0;
            c.ResetForNextLife();
        }

        foreach (var p in _poolables)
        {
            p.ResetForReuse();
        }
    }

    private static void Record(Transform t, int parent, List<GameObject> objects, List<int> parents, List<Component> components)
    {
        var index = objects.Count;
        objects.Add(t.GameObject);
        parents.Add(parent);
        foreach (var c in t.GameObject.ComponentList)
        {
            if (c is not Transform && !c.IsDestroyed && !c.IsDestroyPending)
            {
                components.Add(c);
            }
        }

        foreach (var child in t.ChildList)
        {
            Record(child, index, objects, parents, components);
        }
    }

    /// <summary>A root's local placement and its own active flag, as its template built it, before a caller placed it.</summary>
    internal readonly struct Placement
    {
        private readonly bool _active;
        private readonly Vector3 _position;
        private readonly Quaternion _rotation;
        private readonly Vector3 _scale;
        private readonly Vector2 _anchorMin;
        private readonly Vector2 _anchorMax;
        private readonly Vector2 _pivot;
        private readonly Vector2 _size;
        private readonly Vector2 _anchored;

        public Placement(GameObject root)
        {
            var t = root.Transform;
            _active = root.ActiveSelf;
            (_position, _rotation, _scale) = (t.LocalPosition, t.LocalRotation, t.LocalScale);
            if (t is RectTransform rect)
            {
                (_anchorMin, _anchorMax, _pivot, _size, _anchored) = (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.SizeDelta, rect.AnchoredPosition);
            }
        }

        public void ApplyTo(GameObject root)
        {
            var t = root.Transform;
            root.RestoreActiveSelf(_active);
            t.LocalRotation = _rotation;
            t.LocalScale = _scale;
            if (t is RectTransform rect)
            {
                (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.SizeDelta, rect.AnchoredPosition) = (_anchorMin, _anchorMax, _pivot, _size, _anchored);
                rect.LocalPosition = rect.LocalPosition with { Z = _position.Z };
            }
            else
            {
                t.LocalPosition = _position;
            }
        }
    }
}

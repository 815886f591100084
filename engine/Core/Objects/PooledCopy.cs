using System.Numerics;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;

namespace MatchStack.Engine.Objects;

/// <summary>
/// What one pooled copy of a template looked like when it was first made: its objects, their placement and
/// active flags, its components with their enabled flags, and the colours and group alphas that clips and effects
/// change. Taking the copy again puts all of that back, so it starts as a freshly built one would.
/// </summary>
internal sealed partial class PooledCopy
{
    private readonly ObjectState[] _objects;
    private readonly ComponentState[] _components;
    private readonly Vector2 _rootAnchored;
    private readonly Vector3 _rootLocalPosition;
    private readonly Quaternion _rootLocalRotation;

    /// <summary>
    /// Records a copy as it is now; the root's own placement is the one it had before it was attached. A piece of
    /// another build passes what it looked like when built and when that build was done, so only what its
    /// creation calls did is taken from now.
    /// </summary>
    public PooledCopy(
        ObjectTemplate template,
        GameObject root,
        (Vector3 Position, Vector2 Anchored, Quaternion Rotation) rootBuilt,
        Snapshot? asBuilt = null,
        Snapshot? beforeCreation = null)
    {
        Template = template;
        Root = root;
        (_rootLocalPosition, _rootAnchored, _rootLocalRotation) = rootBuilt;

        var objects = new List<ObjectState>();
        var components = new List<ComponentState>();
        Record(root.Transform, -1, objects, components, new Sources(asBuilt, beforeCreation ?? asBuilt));
        _objects = objects.ToArray();
        _components = components.ToArray();
        for (var i = 0; i < _components.Length; i++)
        {
            _components[i].Component.NoteBuilt();
        }
    }

    public ObjectTemplate Template { get; }

    public GameObject Root { get; }

    /// <summary>Every object and component the copy was made with is still there, in the same tree.</summary>
    public bool IsIntact()
    {
        for (var i = 0; i < _objects.Length; i++)
        {
            ref readonly var o = ref _objects[i];
            if (o.Object.IsDestroyed)
            {
                return false;
            }

            if (o.ParentIndex >= 0 && !ReferenceEquals(o.Object.Transform.Parent, _objects[o.ParentIndex].Object.Transform))
            {
                return false;
            }
        }

        for (var i = 0; i < _components.Length; i++)
        {
            if (_components[i].Component.IsDestroyed)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True when the object is one the copy was made with.</summary>
    public bool Holds(GameObject go)
    {
        for (var i = 0; i < _objects.Length; i++)
        {
            if (ReferenceEquals(_objects[i].Object, go))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when the component is one the copy was made with.</summary>
    public bool Holds(Component c)
    {
        for (var i = 0; i < _components.Length; i++)
        {
            if (ReferenceEquals(_components[i].Component, c))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Marks the whole copy as gone (while it waits in the pool) or back (when it is taken again).</summary>
    public void SetGone(bool gone)
    {
        for (var i = 0; i < _objects.Length; i++)
        {
            var go = _objects[i].Object;
            go.IsDestroyed = gone;
            go.IsDestroyPending = false;
            go.Transform.IsDestroyed = gone;
            go.Transform.IsDestroyPending = false;
        }

        for (var i = 0; i < _components.Length; i++)
        {
            var c = _components[i].Component;
            c.IsDestroyed = gone;
            c.IsDestroyPending = false;
        }
    }

    /// <summary>Puts back what was recorded and readies every component for its first frame again. The copy is detached.</summary>
    public void Restore()
    {
        for (var i = 0; i < _objects.Length; i++)
        {
            ref readonly var o = ref _objects[i];
            var go = o.Object;
            var t = go.Transform;
            go.Name = o.Name;
            go.RestoreActiveSelf(o.ActiveSelf);
            t.LocalRotation = i == 0 ? _rootLocalRotation : o.LocalRotation;
            t.LocalScale = o.LocalScale;
            if (t is RectTransform rect)
            {
                rect.AnchorMin = o.AnchorMin;
                rect.AnchorMax = o.AnchorMax;
                rect.Pivot = o.Pivot;
                rect.SizeDelta = o.SizeDelta;
                rect.AnchoredPosition = i == 0 ? _rootAnchored : o.Anchored;
                rect.LocalPosition = rect.LocalPosition with { Z = i == 0 ? _rootLocalPosition.Z : o.LocalPosition.Z };
            }
            else
            {
                t.LocalPosition = i == 0 ? _rootLocalPosition : o.LocalPosition;
            }
        }

        for (var i = 0; i < _components.Length; i++)
        {
            ref readonly var s = ref _components[i];
            var c = s.Component;
            c.Enabled = s.Enabled;
            c.Started = false;
            c.StartQueued = false;
            c.EnableCalled = false;
            c.CreationOrder = 0;
            switch (c)
            {
                case Graphic g:
                    g.Color = s.Color;
                    break;
                case SpriteRenderer sprite:
                    sprite.Color = s.Color;
                    break;
                case CanvasGroup group:
                    group.Alpha = s.Alpha;
                    group.BlocksRaycasts = s.BlocksRaycasts;
                    break;
            }

            c.ResetForReuse();
        }

        // No untracked tree change: every object stamped itself and its ancestors as its flag went back, and the
        // attach stamps the new parent's chain, so kept walks elsewhere stay good.
    }

    private static void Record(Transform t, int parentIndex, List<ObjectState> objects, List<ComponentState> components, Sources from)
    {
        var go = t.GameObject;
        var rect = t as RectTransform;
        var state = new ObjectState
        {
            Object = go,
            ParentIndex = parentIndex,
            Name = go.Name,
            ActiveSelf = go.ActiveSelf,
            LocalPosition = t.LocalPosition,
            LocalRotation = t.LocalRotation,
            LocalScale = t.LocalScale,
            AnchorMin = rect?.AnchorMin ?? default,
            AnchorMax = rect?.AnchorMax ?? default,
            Pivot = rect?.Pivot ?? default,
            SizeDelta = rect?.SizeDelta ?? default,
            Anchored = rect?.AnchoredPosition ?? default,
        };

        if (!from.Keep(ref state))
        {
            return;
        }

        var index = objects.Count;
        objects.Add(state);

        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // One that removes itself at creation (a marker read only while its board is built) is not part of it.
            if (c is Transform || c.IsDestroyed || c.IsDestroyPending)
            {
                continue;
            }

            var component = new ComponentState { Component = c, Enabled = c.Enabled };
            if (c is Graphic g)
            {
                component.Color = g.Color;
            }
            else if (c is SpriteRenderer sprite)
            {
                component.Color = sprite.Color;
            }
            else if (c is CanvasGroup group)
            {
                component.Alpha = group.Alpha;
                component.BlocksRaycasts = group.BlocksRaycasts;
            }

            if (from.Keep(ref component))
            {
                components.Add(component);
            }
        }

        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Record(children[i], index, objects, components, from);
        }
    }

    internal struct ObjectState
    {
        public GameObject Object;
        public int ParentIndex;
        public string Name;
        public bool ActiveSelf;
        public Vector3 LocalPosition;
        public Quaternion LocalRotation;
        public Vector3 LocalScale;
        public Vector2 AnchorMin;
        public Vector2 AnchorMax;
        public Vector2 Pivot;
        public Vector2 SizeDelta;
        public Vector2 Anchored;
    }

    internal struct ComponentState
    {
        public Component Component;
        public bool Enabled;
        public Mathematics.Color Color;
        public float Alpha;
        public bool BlocksRaycasts;
    }
}

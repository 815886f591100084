using System.Numerics;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Scenes;

namespace MatchStack.Engine.Objects;

/// <summary>
/// Placement of an object: local position, rotation and scale relative to the parent, ordered children.
/// World values compose up the parent chain; scale composes per axis (the lossy scale), which is exact for the
/// 2D rotations the game uses.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>A snapshot of the children in sibling order.</summary>
    public List<Transform> Children => new(_children);

    internal List<Transform> ChildList => _children;

    /// <summary>The count at the last change in this subtree (see <see cref="SceneTree.SubtreeVersion"/>).</summary>
    internal long SubtreeChangedAt { get; set; }

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set => Write(ref _localPosition, value);
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => SetLocalRotation(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => SetLocalScale(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Parent.TransformPoint(LocalPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation * _localRotation;
        set => SetLocalRotation(Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>World scale, composed per axis.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : MathUtil.Scale(Parent.LossyScale, _localScale);

    /// <summary>Local Euler angle about z in degrees (the 2D rotation).</summary>
    public float LocalAngleZ
    {
        get => MathUtil.ZAngle(_localRotation);
        set => SetLocalRotation(MathUtil.EulerZ(value));
    }

    /// <summary>Position among the parent's children (or among the scene's roots).</summary>
    public int SiblingIndex
    {
        get => Parent is not null ? Parent._children.IndexOf(this) : (GameObject.Scene?.RootIndexOf(GameObject) ?? 0);
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        var list = Parent?._children;
        if (list is null)
        {
            GameObject.Scene?.SetRootIndex(GameObject, index);
            return;
        }

        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        SceneTree.Changed(Parent!);
        Parent!.OnChildrenReordered();
    }

    /// <summary>Sets one axis of the local position (an animator's offset), keeping the others as they read.</summary>
    internal virtual void SetLocalPositionX(float x) => LocalPosition = LocalPosition with { X = x };

    internal virtual void SetLocalPositionY(float y) => LocalPosition = LocalPosition with { Y = y };

    private void SetLocalRotation(Quaternion value) => Write(ref _localRotation, value);

    private void SetLocalScale(Vector3 value) => Write(ref _localScale, value);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Maps a point from this transform's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = LocalPosition + Vector3.Transform(MathUtil.Scale(local, _localScale), _localRotation);
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    /// <summary>Maps a world point into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        return MathUtil.SafeDivide(Vector3.Transform(p - LocalPosition, Quaternion.Inverse(_localRotation)), _localScale);
    }

    /// <summary>
    /// Moves this transform under another parent (or to the scene root with none). With worldPositionStays the
    /// world position, rotation and scale are kept; otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == this || ReferenceEquals(parent, Parent))
        {
            if (parent is not null && ReferenceEquals(parent, Parent))
            {
                // Re-parenting to the same parent moves the object to the end, like a fresh attach.
                parent._children.Remove(this);
                parent._children.Add(this);
                SceneTree.Changed(parent);
                parent.OnChildrenReordered();
            }

            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            // Would make a loop in the tree; refuse and say who asked.
            Log.Error($"'{GameObject.Name}' cannot be moved under its own descendant '{parent.GameObject.Name}'.");
            return;
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;
        var oldScene = GameObject.Scene;

        if (Parent is not null)
        {
            var old = Parent;
            Parent._children.Remove(this);
            SceneTree.Changed(old);
            old.OnChildrenReordered();
        }
        else
        {
            oldScene?.RemoveRoot(GameObject);
        }

        Parent = parent;
        SceneTree.Changed(this);
        if (parent is not null)
        {
            parent._children.Add(this);
            SceneTree.Changed(this);
            if (!ReferenceEquals(parent.GameObject.Scene, oldScene))
            {
                SetSceneRecursive(parent.GameObject.Scene);
            }

            parent.OnChildrenReordered();
        }
        else
        {
            var scene = oldScene ?? GameObject.Engine?.ActiveScene;
            if (!ReferenceEquals(scene, oldScene))
            {
                SetSceneRecursive(scene);
            }

            scene?.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            SetLocalScale(new Vector3(
                parentScale.X == 0f ? _localScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0f ? _localScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0f ? _localScale.Z : worldScale.Z / parentScale.Z));
            Position = worldPos;
        }

        NoteWritten();
        OnParentChanged();
        var isActive = GameObject.ActiveInHierarchy;
        if (wasActive != isActive && GameObject.IsLive)
        {
            GameObject.Engine?.OnHierarchyActiveChanged(GameObject, isActive);
        }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        GameObject.Scene = scene;
        foreach (var child in _children)
        {
            child.SetSceneRecursive(scene);
        }
    }

    /// <summary>Called after this transform got a new parent.</summary>
    protected virtual void OnParentChanged()
    {
    }

    /// <summary>Called after a child was added, removed, moved among the children, shown or hidden.</summary>
    internal virtual void OnChildrenReordered()
    {
    }

    /// <summary>Finds a direct or indirect child by name (active or not), depth first.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in _children)
        {
            if (child.GameObject.Name == name)
            {
                return child;
            }

            if (child.Find(name) is { } deeper)
            {
                return deeper;
            }
        }

        return null;
    }

    /// <summary>True when this transform is the given one or lies below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    internal T? FindInTree<T>()
        where T : class
    {
        if (!GameObject.ActiveSelf)
        {
            return null;
        }

        foreach (var c in GameObject.ComponentList)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        foreach (var child in _children)
        {
            if (child.FindInTree<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    internal void CollectInTree<T>(List<T> into)
        where T : class
    {
        if (!GameObject.ActiveSelf)
        {
            return;
        }

        foreach (var c in GameObject.ComponentList)
        {
            if (c is T t && !c.IsDestroyed)
            {
                into.Add(t);
            }
        }

        foreach (var child in _children)
        {
            child.CollectInTree(into);
        }
    }

    internal void DetachFromParentForDestroy()
    {
        if (Parent is not null)
        {
            var old = Parent;
            Parent._children.Remove(this);
            Parent = null;
            SceneTree.Changed(old);
            old.OnChildrenReordered();
        }
        else
        {
            GameObject.Scene?.RemoveRoot(GameObject);
        }
    }
}

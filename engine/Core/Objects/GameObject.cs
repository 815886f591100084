using MatchStack.Engine.Hosting;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;

namespace MatchStack.Engine.Objects;

/// <summary>
/// A named node of the scene tree. It owns a transform (always its first component) and any number of components.
/// Created during play it joins the active scene at once; created while a template or scene is being built it
/// stays detached until the build is attached.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private long _activeWorkedOutAt = -1;
    private bool _activeInHierarchy;

    /// <summary>
    /// Creates an object with a plain transform: a part of the template or scene build under way, else a root of
    /// the engine whose frame, scene build or set-up runs here. With neither it throws: code that knows its engine
    /// says so (the constructors below).
    /// </summary>
    public GameObject(string name = "GameObject")
        : this(name, false, EngineOfThisFlow(name))
    {
    }

    /// <summary>Like <see cref="GameObject(string)"/>; with rect true its transform is an interface rectangle.</summary>
    public GameObject(string name, bool rect)
        : this(name, rect, EngineOfThisFlow(name))
    {
    }

    // A part of a build made with no engine (a load-time check, a tool) stays without one; a root made outside any
    // build would belong nowhere, so it is an error rather than an object no frame ever sees.
    private static EngineRuntime? EngineOfThisFlow(string name) =>
        EngineRuntime.Current ?? (EngineRuntime.IsBuildingDetached
            ? null
            : throw new InvalidOperationException($"The object '{name}' was made with no engine running here: make a root with new GameObject(engine, name), or a part with new GameObject(name, parent)."));

    /// <summary>Creates a root object of the given engine's active scene (or a part of the build under way there).</summary>
    public GameObject(EngineRuntime engine, string name, bool rect = false)
        : this(name, rect, engine ?? throw new ArgumentNullException(nameof(engine)))
    {
    }

    /// <summary>Creates an object under a parent, in the parent's engine, at the parent's origin.</summary>
    public GameObject(string name, Transform parent, bool rect = false)
        : this(name, rect, (parent ?? throw new ArgumentNullException(nameof(parent))).GameObject.Engine)
    {
        Transform.SetParent(parent, false);
    }

    private GameObject(string name, bool rect, EngineRuntime? engine)
    {
        _createdIn = engine;
        Tree = _createdIn?.Tree ?? SceneTree.Detached;
        Name = name;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.AttachTo(this);
        _components.Add(Transform);
        _createdIn?.OnObjectCreated(this);
    }

    // The engine that was running when the object was made; its scene's engine decides once it has one.
    private readonly EngineRuntime? _createdIn;

    /// <summary>The engine this object belongs to: its scene's, or the one it was made under; none for a copy built with no engine.</summary>
    public EngineRuntime? Engine => Scene?.Runtime ?? _createdIn;

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>The interface rectangle of this object, when it has one.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The scene the object belongs to; none while detached (inside a template build).</summary>
    public Scene? Scene
    {
        get => _scene;
        internal set
        {
            _scene = value;
            Tree = value?.Runtime.Tree ?? _createdIn?.Tree ?? SceneTree.Detached;
        }
    }

    private Scene? _scene;

    /// <summary>The counters of the engine this object belongs to (read many times a frame, so kept at hand).</summary>
    internal SceneTree Tree { get; private set; }

    /// <summary>
    /// Moves whenever something changes that an animator's write to this object reads or sets: its placement, the
    /// colour or alpha of its parts, its own active flag, its parent, or which components it has. An animator whose
    /// pose is settled skips writing an object while the stamp stands at what its last write, which changed
    /// nothing, left.
    /// </summary>
    internal int WriteStamp { get; private set; }

    internal void NoteWritten() => WriteStamp++;

    /// <summary>Moves when a component is added, removed or destroyed here: lookups of this object's parts kept until then.</summary>
    internal int PartsStamp { get; private set; }

    internal void NotePartsChanged()
    {
        PartsStamp++;
        WriteStamp++;
    }

    private protected override void OnStateWritten() => NoteWritten();

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            // Asked for every component several times a frame; climbing the parents only after the tree changed.
            var version = SceneTree.Of(this).Version;
            if (_activeWorkedOutAt != version)
            {
                _activeInHierarchy = _activeSelf && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);
                _activeWorkedOutAt = version;
            }

            return _activeInHierarchy;
        }
    }

    /// <summary>True when the object lives in a scene that the engine is running.</summary>
    public bool IsLive => Scene is not null && !IsDestroyed;

    internal List<Component> ComponentList => _components;

    /// <summary>What the pool recorded of this copy, when it is the root of a pooled one.</summary>
    internal PooledCopy? Pooled { get; set; }

    /// <summary>Puts the own flag back without lifecycle calls (a pooled copy, detached, being readied).</summary>
    internal void RestoreActiveSelf(bool value)
    {
        _activeSelf = value;
        NoteWritten();
        SceneTree.Changed(Transform);
    }

    /// <summary>Sets the own active flag, running enable or disable calls on the affected subtree.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        NoteWritten();
        SceneTree.Changed(Transform);
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive && IsLive)
        {
            Engine?.OnHierarchyActiveChanged(this, isActive);
        }

        Transform.Parent?.OnChildrenReordered();
    }

    /// <summary>Adds a component; on a live, active object its creation and enable calls run inside this call.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    /// <summary>Adds an already constructed component.</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        component.AttachTo(this);
        _components.Add(component);
        NotePartsChanged();
        SceneTree.Changed(Transform);
        if (IsLive)
        {
            Engine?.OnComponentAdded(component);
        }

        return component;
    }

    /// <summary>The first component of type T on this object, active or not; a component pending removal is still found.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>True and the component when this object has one of type T.</summary>
    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Every component of type T on this object, as a snapshot.</summary>
    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>The first T at or below this object on an active object, depth first, children in sibling order.</summary>
    public T? GetComponentInChildren<T>()
        where T : class => Transform.FindInTree<T>();

    /// <summary>Every T at or below this object on active objects, depth first, as a fresh list.</summary>
    public List<T> GetComponentsInChildren<T>()
        where T : class
    {
        var list = new List<T>();
        Transform.CollectInTree(list);
        return list;
    }

    /// <summary>Fills the list (cleared first) with what <see cref="GetComponentsInChildren{T}()"/> returns, making no new list.</summary>
    public void GetComponentsInChildren<T>(List<T> into)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        Transform.CollectInTree(into);
    }

    /// <summary>The first T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    internal void RemoveComponentNow(Component component)
    {
        _components.Remove(component);
        NotePartsChanged();
        SceneTree.Changed(Transform);
    }

    public override string ToString() => Name;
}

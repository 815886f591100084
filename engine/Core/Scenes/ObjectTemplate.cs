using System.Numerics;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;

namespace MatchStack.Engine.Scenes;

/// <summary>
/// A recipe that builds a fresh object tree on each instantiation, so copies never share state with the template
/// or with each other. The builder runs detached from every scene; the finished tree is attached and its
/// components get their creation calls together, as one unit. A builder may take the engine the copy is built for
/// (none for a check or tool that runs no engine), so what it reads of a running game it reads of that engine.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<EngineRuntime?, GameObject> _build;
    private GameObject? _inspected;

    public ObjectTemplate(string name, Func<GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        _build = _ => build();
    }

    /// <summary>A template whose builder is handed the engine each copy is built for, or none when no engine builds it.</summary>
    public ObjectTemplate(string name, Func<EngineRuntime?, GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>The animation events of a copy built that no component of it answers (a content error).</summary>
    public IReadOnlyList<string> UnknownEvents { get; private set; } = [];

    /// <summary>Binds the animation events of every animator in a built tree; returns the names nothing answers.</summary>
    public static IReadOnlyList<string> BindAnimationEvents(GameObject root)
    {
        List<string>? unknown = null;
        var animators = _animatorScratch ??= new List<Animator>();
        root.GetComponentsInChildren(animators);
        foreach (var animator in animators)
        {
            animator.BindEvents(ref unknown);
        }

        animators.Clear();
        return unknown ?? (IReadOnlyList<string>)[];
    }

    [ThreadStatic]
    private static List<Animator>? _animatorScratch;

    /// <summary>
    /// One cached copy that never enters a scene and never starts, for reading what the template holds
    /// (for example counting its cards).
    /// </summary>
    public GameObject Inspect()
    {
        if (_inspected is null)
        {
            // Built plainly even when asked in the middle of another instantiation: it never enters a scene, so
            // nothing from the pool may end up in it. It is built for the engine that asks first, if any.
            var engine = EngineRuntime.Current;
            using var plain = engine?.Pool.SuspendNestedTakes();
            _inspected = BuildDetached(engine);
        }

        return _inspected;
    }

    /// <summary>Builds a detached copy (no scene, no lifecycle calls) for the given engine, or for none.</summary>
    public GameObject BuildDetached(EngineRuntime? engine = null)
    {
        using var scope = EngineRuntime.BeginDetachedBuild();
        var root = _build(engine);
        if (root.Name == "GameObject")
        {
            root.Name = Name;
        }

        if (BindAnimationEvents(root) is { Count: > 0 } unknown)
        {
            UnknownEvents = unknown;
        }

        return root;
    }

    /// <summary>Creates a live copy as a root, under a parent, or at a world position.</summary>
    public GameObject Instantiate(Transform? parent, Vector3? position, Quaternion? rotation) =>
        // A copy belongs to its parent's engine; a root copy to the engine running on this thread.
        Instantiate(parent?.GameObject.Engine ?? EngineRuntime.Require($"Instantiating '{Name}'"), parent, position, rotation);

    /// <summary>Creates a live copy in the given engine, as a root or under a parent of that engine.</summary>
    public GameObject Instantiate(EngineRuntime runtime, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        using var running = runtime.Enter();
        using var nested = EngineRuntime.IsBuildingDetached ? default : runtime.Pool.BeginNestedTakes();
        var root = BuildDetached(runtime);
        runtime.AttachBuiltTree(root, parent, position, rotation);
        nested.Complete(root);
        return root;
    }

    public override string ToString() => Name;
}

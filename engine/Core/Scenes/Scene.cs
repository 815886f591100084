/*
 * Keeps a scene's root objects in order, each at most once, and reports every add, removal or move
 * made through its methods to SceneTree.Changed.
 */
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;

namespace MatchStack.Engine.Scenes;

/// <summary>A loaded scene: an ordered list of root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, EngineRuntime runtime)
    {
        Name = name;
        Runtime = runtime;
    }

    public string Name { get; }

    /// <summary>The engine that runs this scene.</summary>
    public EngineRuntime Runtime { get; }

    /// <summary>A snapshot of the root objects in order.</summary>
    public List<GameObject> RootObjects => new(_roots);

    /// <summary>
    /// The live list, not a copy: edits made through it skip SceneTree.Changed, and adding or
    /// removing roots while enumerating it throws.
    /// </summary>
    internal List<GameObject> RootList => _roots;

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go))
        {
            _roots.Add(go);
            SceneTree.Changed(go.Transform);
        }
    }

    internal void RemoveRoot(GameObject go)
    {
        if (_roots.Remove(go))
        {
            SceneTree.Changed(go.Transform);
        }
    }

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        _roots.Remove(go);
        // The index counts positions after the removal: in [A, B, C], moving A to 5 clamps to 2
        // and gives [B, C, A]. An object not yet a root is inserted.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
        SceneTree.Changed(go.Transform);
    }

    public override string ToString() => Name;
}

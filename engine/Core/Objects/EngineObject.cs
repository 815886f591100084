using System.Diagnostics.CodeAnalysis;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Scenes;

namespace MatchStack.Engine.Objects;

/// <summary>Base of everything that lives in a scene and can be destroyed.</summary>
public abstract class EngineObject
{
    /// <summary>True once the object has really gone (after the end-of-frame removal or an immediate destroy).</summary>
    public bool IsDestroyed
    {
        get => _isDestroyed;
        internal set
        {
            _isDestroyed = value;
            OnStateWritten();
        }
    }

    private bool _isDestroyed;

    /// <summary>Something a lookup or an animator's write depends on changed (see <see cref="GameObject.WriteStamp"/>).</summary>
    private protected virtual void OnStateWritten()
    {
    }

    /// <summary>True from a deferred destroy request until the end-of-frame removal carries it out.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>A reference counts as present when it is set and its object has not been destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys an object or component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj) => EngineOf(obj)?.RequestDestroy(obj, 0f);

    /// <summary>Destroys an object or component after a delay in seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds) => EngineOf(obj)?.RequestDestroy(obj, delaySeconds);

    /// <summary>Destroys an object or component at once, running its destruction calls now.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        if (EngineOf(obj) is { } runtime)
        {
            runtime.DestroyNow(obj);
        }
        else
        {
            EngineRuntime.DestroyDetached(obj);
        }
    }

    /// <summary>Marks a root object to survive scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => EngineOf(obj)?.KeepAcrossLoads(obj);

    // An object's own engine; one built with none (a detached copy) is handled by the engine running here, if any.
    private static EngineRuntime? EngineOf(EngineObject? obj) => obj switch
    {
        GameObject go => go.Engine,
        Component { EngineOrNone: { } engine } => engine,
        _ => null,
    } ?? EngineRuntime.Current;

    /// <summary>Creates a fresh copy of a template as a root of the active scene of the engine running here.</summary>
    public static GameObject Instantiate(ObjectTemplate template) => template.Instantiate(null, null, null);

    /// <summary>Creates a fresh copy of a template as a root of the given engine's active scene.</summary>
    public static GameObject Instantiate(EngineRuntime engine, ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return template.Instantiate(engine, null, null, null);
    }

    /// <summary>Creates a fresh copy of a template under a parent, keeping the template's local placement.</summary>
    public static GameObject Instantiate(ObjectTemplate template, Transform? parent) => template.Instantiate(parent, null, null);

    /// <summary>Creates a fresh copy of a template at a world position and rotation, optionally under a parent.</summary>
    public static GameObject Instantiate(ObjectTemplate template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        template.Instantiate(parent, position, rotation);

    /// <summary>
    /// Like <see cref="Instantiate(ObjectTemplate, Transform?)"/>, from the engine's pool: for a template whose root
    /// carries an <see cref="IPoolable"/>, a copy destroyed earlier is taken again when one waits (see
    /// <see cref="ObjectPool"/>); any other template is built afresh.
    /// </summary>
    public static GameObject InstantiatePooled(ObjectTemplate template, Transform? parent) =>
        PoolFor(parent).Take(template, parent, null, null);

    /// <summary>Like the placed <see cref="Instantiate(ObjectTemplate, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/>, from the engine's pool.</summary>
    public static GameObject InstantiatePooled(ObjectTemplate template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        PoolFor(parent).Take(template, parent, position, rotation);

    private static ObjectPool PoolFor(Transform? parent) =>
        (parent?.GameObject.Engine ?? EngineRuntime.Require("The object pool")).Pool;

    /// <summary>Instantiates and returns the component of type T on the copy's root.</summary>
    public static T Instantiate<T>(ObjectTemplate template, Transform? parent = null)
        where T : Component
    {
        var go = template.Instantiate(parent, null, null);
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{template.Name}' has no {typeof(T).Name} on its root.");
    }
}

using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;

namespace MatchStack.Util;

/// <summary>
/// Base of scene components of which one per concrete type is expected in each engine. <see cref="Of"/> finds the
/// one the authors placed in a loaded scene of that engine; nothing is ever created here.
/// </summary>
public abstract class SingletonMB<T> : Component
    where T : SingletonMB<T>
{
    // One remembered instance and one quitting flag per engine: engines on other threads keep their own.
    private static readonly EngineLocal<T> Remembered = new(typeof(T).Name + ".Instance");
    private static readonly EngineLocal<object> Quitting = new(typeof(T).Name + " quitting");

    /// <summary>The remembered instance of the given engine, or the first one found in its loaded scenes; none when there is none.</summary>
    public static T? Of(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var remembered = Remembered[engine];
        if (SceneObjects.IsLive(remembered))
        {
            return remembered;
        }

        var found = engine.FindAll<T>();
        var instance = found.Count > 0 ? found[0] : null;
        Remembered[engine] = instance;
        if (found.Count >= 2)
        {
            Log.Warning("There is more than one manager of this type in this scene : " + typeof(T).Name);
            return instance;
        }

        return SceneObjects.IsLive(instance) ? instance : null;
    }

    /// <summary>True once the application has begun quitting.</summary>
    protected bool IsQuitting => Quitting[Engine] is true;

    /// <summary>Shows or hides the object that holds the instance; does nothing when there is none.</summary>
    public static void SetActive(EngineRuntime engine, bool _Active)
    {
        if (Of(engine) is { } instance)
        {
            instance.GameObject.SetActive(_Active);
        }
    }

    protected override void OnApplicationQuit() => Quitting[Engine] = true;

    // The remembered reference is left alone: once destroyed it simply counts as none.
    protected sealed override void OnDestroy() => OnDestroySpecific();

    /// <summary>Hook for subclasses, called when the component's object is destroyed.</summary>
    protected virtual void OnDestroySpecific()
    {
    }
}

/// <summary>Liveness of class-wide references to scene components.</summary>
public static class SceneObjects
{
    /// <summary>
    /// True when the component exists and sits in a scene its engine has loaded. A reference left over from a
    /// scene or an engine that is gone counts as none.
    /// </summary>
    public static bool IsLive(Component? component)
    {
        if (component is null || component.IsDestroyed)
        {
            return false;
        }

        var scene = component.GameObject.Scene;
        return scene is not null && (ReferenceEquals(scene, scene.Runtime.ActiveScene) || ReferenceEquals(scene, scene.Runtime.KeptScene));
    }

    /// <summary>The component when it is live (see <see cref="IsLive"/>), else none.</summary>
    public static T? Live<T>(T? component)
        where T : Component => IsLive(component) ? component : null;
}

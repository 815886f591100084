using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;

namespace MatchStack.Util;

/// <summary>
/// Base of scene components of which one per concrete type is expected. <see cref="Instance"/> finds the one the
/// authors placed in a loaded scene; nothing is ever created here.
/// </summary>
public abstract class SingletonMB<T> : Component
    where T : SingletonMB<T>
{
    private static readonly object _lock = new();
    private static T? _instance;
    private static bool _isQuitting;

    /// <summary>The remembered instance, or the first one found in the loaded scenes; none when there is none.</summary>
    public static T? Instance
    {
        get
        {
            lock (_lock)
            {
                if (SceneObjects.IsLive(_instance))
                {
                    return _instance;
                }

                var runtime = EngineRuntime.Current;
                if (runtime is null)
                {
                    return null;
                }

                var found = runtime.FindAll<T>();
                _instance = found.Count > 0 ? found[0] : null;
                if (found.Count >= 2)
                {
                    Log.Warning("There is more than one manager of this type in this scene : " + typeof(T).Name);
                    return _instance;
                }

                return SceneObjects.IsLive(_instance) ? _instance : null;
            }
        }
    }

    /// <summary>True once the application has begun quitting.</summary>
    protected static bool IsQuitting => _isQuitting;

    /// <summary>Shows or hides the object that holds the instance; does nothing when there is none.</summary>
    public static void SetActive(bool _Active)
    {
        if (Instance is { } instance)
        {
            instance.GameObject.SetActive(_Active);
        }
    }

    protected override void OnApplicationQuit() => _isQuitting = true;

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
    /// True when the component exists and sits in a scene of the running engine. A reference left over from a
    /// scene or an engine that is gone counts as none.
    /// </summary>
    public static bool IsLive(Component? component)
    {
        if (component is null || component.IsDestroyed || EngineRuntime.Current is not { } runtime)
        {
            return false;
        }

        var scene = component.GameObject.Scene;
        return scene is not null && (ReferenceEquals(scene, runtime.ActiveScene) || ReferenceEquals(scene, runtime.KeptScene));
    }

    /// <summary>The component when it is live (see <see cref="IsLive"/>), else none.</summary>
    public static T? Live<T>(T? component)
        where T : Component => IsLive(component) ? component : null;
}

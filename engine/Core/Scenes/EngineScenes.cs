using MatchStack.Engine.Hosting;

namespace MatchStack.Engine.Scenes;

/// <summary>One engine's scene loading by name (a component's <c>SceneManager</c>). A load takes effect at the end of the current frame.</summary>
public sealed class EngineScenes
{
    private readonly EngineRuntime _runtime;

    internal EngineScenes(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>Registers a scene builder under a name; the builder creates the scene's root objects.</summary>
    public void Register(string name, Action build) => _runtime.RegisterScene(name, build);

    /// <summary>Asks for the named scene; it replaces the current one at the end of this frame.</summary>
    public void LoadScene(string name) => _runtime.RequestSceneLoad(name);

    /// <summary>Every component of type T on active objects in the loaded scenes, depth first.</summary>
    public List<T> FindAll<T>()
        where T : class => _runtime.FindAll<T>();

    /// <summary>The scene new objects join.</summary>
    public Scene ActiveScene => _runtime.ActiveScene;
}

using MatchStack.Engine.Hosting;

namespace MatchStack.Engine.Scenes;

/// <summary>Scene loading by name, in the engine running on this thread. A load takes effect at the end of the current frame.</summary>
public static class SceneManager
{
    /// <summary>Registers a scene builder under a name; the builder creates the scene's root objects.</summary>
    public static void Register(string name, Action build) => Runtime.RegisterScene(name, build);

    /// <summary>Asks for the named scene; it replaces the current one at the end of this frame.</summary>
    public static void LoadScene(string name) => Runtime.RequestSceneLoad(name);

    /// <summary>Every component of type T on active objects in the loaded scenes, depth first.</summary>
    public static List<T> FindAll<T>()
        where T : class => Runtime.FindAll<T>();

    /// <summary>The scene new objects join.</summary>
    public static Scene ActiveScene => Runtime.ActiveScene;

    private static EngineRuntime Runtime => EngineRuntime.Require("SceneManager");
}

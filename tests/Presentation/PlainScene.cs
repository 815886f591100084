using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Game;

namespace MatchStack.Tests.Presentation;

/// <summary>A headless host with one scene built by the test; more scenes can be loaded by name.</summary>
public sealed class PlainScene : IDisposable
{
    public PlainScene(Action build, int screenWidth = 1080, int screenHeight = 1920, Action<EngineRuntime>? beforeLoad = null)
    {
        Host = new HeadlessHost(screenWidth: screenWidth, screenHeight: screenHeight);
        beforeLoad?.Invoke(Host.Runtime);
        Load("Main", build);
    }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    /// <summary>Registers a scene under a name and loads it now.</summary>
    public void Load(string name, Action build)
    {
        Runtime.RegisterScene(name, build);
        Runtime.LoadSceneNow(name);
    }

    /// <summary>Live objects of the loaded scenes whose name starts with a prefix, inactive ones included.</summary>
    public List<GameObject> ObjectsNamed(string prefix) =>
        Runtime.ActiveScene.RootObjects.Concat(Runtime.KeptScene.RootObjects)
            .Where(g => !g.IsDestroyed && g.Name.StartsWith(prefix, StringComparison.Ordinal))
            .ToList();

    public void Dispose()
    {
        Host.Dispose();
    }
}

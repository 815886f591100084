using MatchStack.Content;
using MatchStack.Content.Caching;
using MatchStack.Content.Loading;
using MatchStack.Engine.Hosting;

namespace MatchStack.Automation;

/// <summary>Builds the authored content, installs it into an engine and boots the first scene.</summary>
public static class SessionContent
{
    /// <summary>Builds the content from the shipped data folder; safe on a worker thread (see <see cref="GameContent.Build"/>).</summary>
    public static InstalledContent Build(string? contentFolder, string? cacheDir, PreparationProgress? progress = null) =>
        Build(contentFolder, cacheDir is null ? null : new GeneratedCache(cacheDir), progress);

    /// <summary>Builds the content with a cache of the caller's (one that saves in the background, for the window).</summary>
    public static InstalledContent Build(string? contentFolder, GeneratedCache? cache, PreparationProgress? progress) =>
        GameContent.Build(contentFolder ?? ContentLoader.DefaultFolder, cache, progress);

    /// <summary>
    /// Installs built content and boots its start-up scene, on the engine's thread. With content errors the error
    /// screen is booted instead (it logs each error); the errors come back as text.
    /// </summary>
    public static IReadOnlyList<string> Install(EngineRuntime runtime, InstalledContent content)
    {
        var errors = GameContent.Register(runtime, content);
        if (errors.Count > 0)
        {
            ContentErrorScreen.Show(runtime, errors);
            return errors.Select(e => e.ToString()).ToList();
        }

        runtime.LoadSceneNow(GameContent.StartScene);
        return Array.Empty<string>();
    }
}

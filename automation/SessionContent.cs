using MatchStack.Content;
using MatchStack.Content.Loading;
using MatchStack.Engine;

namespace MatchStack.Automation;

/// <summary>Installs the authored content into an engine and boots the first scene; returns the content's problems.</summary>
public static class SessionContent
{
    /// <summary>
    /// Installs the game and boots its start-up scene. With content errors the error screen is booted instead
    /// (it logs each error); the errors come back as text.
    /// </summary>
    public static IReadOnlyList<string> Install(EngineRuntime runtime, string? contentFolder = null)
    {
        var errors = GameContent.Install(runtime, contentFolder ?? ContentLoader.DefaultFolder);
        if (errors.Count > 0)
        {
            ContentErrorScreen.Show(runtime, errors);
            return errors.Select(e => e.ToString()).ToList();
        }

        runtime.LoadSceneNow(GameContent.StartScene);
        return Array.Empty<string>();
    }
}

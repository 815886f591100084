using MatchStack.Engine;

namespace MatchStack.Screens;

/// <summary>The fail screen. The loss was already reported when it appeared, so its button only restarts.</summary>
public sealed class FailCanvas : Component
{
    public void TryAgainPressed() => SceneManager.LoadScene("Level");
}

using MatchStack.Engine;
using MatchStack.Game;
using MatchStack.Util;

namespace MatchStack.Screens;

/// <summary>
/// Hides the first child of its object once the level is won, so an offer still standing in the deck's row does
/// not show (or take presses) behind the end screen.
/// </summary>
public sealed class HideAfterWin : Component
{
    protected override void Update()
    {
        if (SceneObjects.Live(GameManager.Instance) is { IsWonSequenceStarted: true } && Transform.ChildCount > 0)
        {
            Transform.GetChild(0).GameObject.SetActive(false);
            Enabled = false;
        }
    }
}

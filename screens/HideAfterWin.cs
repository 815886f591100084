using MatchStack.Engine.Objects;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Util;

namespace MatchStack.Screens;

/// <summary>
/// Hides its target once the level is won, so an offer still standing in the deck's row neither shows behind the
/// end screen nor takes presses.
/// </summary>
public sealed class HideAfterWin : Component
{
    public GameObject target = null!;

    protected override void Update()
    {
        if (target is not null && SceneObjects.Live(GameManager.Of(Engine)) is { IsWonSequenceStarted: true })
        {
            target.SetActive(false);
            Enabled = false;
        }
    }
}

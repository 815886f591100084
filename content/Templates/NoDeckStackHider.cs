using MatchStack.Engine;
using MatchStack.Game;

namespace MatchStack.Content.Templates;

/// <summary>
/// Takes the deck's pile out of the row in a no-deck level: there is nothing to draw, a pile showing 0 would invite
/// pointless taps, and the fixed hand gets the whole width.
/// </summary>
public sealed class NoDeckStackHider : Component
{
    public List<GameObject> pile = new();

    protected override void Start()
    {
        if (GameManager.Instance is { HasLevel: true } gm && gm.Level.Type == LevelInfo.LevelType.NoDeck)
        {
            foreach (var go in pile)
            {
                go.SetActive(false);
            }

            GameObject.SetActive(false);
        }
    }
}

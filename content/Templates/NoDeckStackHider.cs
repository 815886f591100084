using MatchStack.Engine.Objects;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;

namespace MatchStack.Content.Templates;

/// <summary>
/// Takes the deck's pile out of the row in a no-deck level: there is nothing to draw, a pile showing 0 would invite
/// pointless taps, and the fixed hand gets the whole width. A hand too long for the screen at the usual spacing
/// closes up until it fits; seven cards then overlap their neighbours by a few units.
/// </summary>
public sealed class NoDeckStackHider : Component
{
    /// <summary>Canvas units the fixed hand may span, from the left edge of its first card to the right edge of its last.</summary>
    public const float RowWidth = 1064f;

    /// <summary>The width of a card lying in a slot: the deck deals its cards at 1.15 times their size.</summary>
    public const float CardWidth = CardTemplates.Side * 1.15f;

    public List<GameObject> pile = new();

    public HorizontalLayoutGroup? hand;

    protected override void Start()
    {
        if (GameManager.Of(Engine) is { HasLevel: true } gm && gm.Level.Type == LevelInfo.LevelType.NoDeck)
        {
            foreach (var go in pile)
            {
                go.SetActive(false);
            }

            if (hand is not null)
            {
                Fit(hand);
            }

            GameObject.SetActive(false);
        }
    }

    private static void Fit(HorizontalLayoutGroup layout)
    {
        var slots = layout.Transform.Children.OfType<RectTransform>().Where(t => t.GameObject.ActiveSelf).ToList();
        if (slots.Count < 2)
        {
            return;
        }

        var slotWidth = slots[0].Size.X;
        var widest = (RowWidth - CardWidth) / (slots.Count - 1);
        if (slotWidth + layout.Spacing > widest)
        {
            layout.Spacing = widest - slotWidth;
            layout.Arrange();
        }
    }
}

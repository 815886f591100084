using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.UI;

namespace MatchStack.Content.Templates;

/// <summary>
/// Writes the caption that belongs to the badge the reward text picked ("Great!", "Amazing!" ...): the badge is
/// chosen by the reward text itself when it starts, so the caption follows the picture instead of choosing.
/// </summary>
public sealed class RewardCaption : Component
{
    public Image badge = null!;
    public TextLabel caption = null!;
    public Dictionary<string, string> captions = new(StringComparer.Ordinal);

    private Sprite? _shown;

    protected override void LateUpdate()
    {
        if (badge is null || caption is null || ReferenceEquals(badge.Sprite, _shown))
        {
            return;
        }

        _shown = badge.Sprite;
        caption.Text = _shown is not null && captions.TryGetValue(_shown.Name, out var text) ? text : string.Empty;
    }
}

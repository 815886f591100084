using System.Numerics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.UI;

namespace MatchStack.Presentation;

/// <summary>
/// The coin pill: a coin icon and the balance on a rounded backing that grows to fit the digits. Its rectangle's
/// pivot stays where the layout put it (the right edge, in the HUD), so a longer balance grows away from the corner
/// and never runs under the icon.
/// </summary>
public sealed class CoinPill : Component
{
    /// <summary>Width of one character of the balance in font sizes; the bold face's widest digit measures 0.54.</summary>
    public const float CharacterAdvance = 0.58f;

    public TextLabel amount = null!;
    public RectTransform icon = null!;
    public float padding = 16f;
    public float gap = 14f;

    private string? _laidOutFor;

    /// <summary>The width the balance text takes, with its outline on both sides.</summary>
    public static float TextWidth(string text, float fontSize, float outline) => (text.Length * CharacterAdvance * fontSize) + (2f * outline);

    /// <summary>Places the icon and the text for the label's current text and sizes the backing to hold both.</summary>
    public void Layout()
    {
        if (Transform is not RectTransform rect || amount?.Rect is not { } label || icon is null)
        {
            return;
        }

        _laidOutFor = amount.Text;
        var textWidth = TextWidth(amount.Text, amount.FontSize, amount.OutlineWidth);
        var height = rect.SizeDelta.Y;
        var iconWidth = icon.SizeDelta.X;

        // The end padding is a little wider than the icon's side: the round end of the pill eats into it.
        var width = padding + iconWidth + gap + textWidth + (padding * 1.5f);
        rect.SizeDelta = new Vector2(width, height);

        // Children sit around the backing's centre; the pivot keeps the anchored edge in place.
        var left = -width * 0.5f;
        icon.AnchoredPosition = new Vector2(left + padding + (iconWidth * 0.5f), icon.AnchoredPosition.Y);
        label.SizeDelta = new Vector2(textWidth, label.SizeDelta.Y);
        label.AnchoredPosition = new Vector2(left + padding + iconWidth + gap + (textWidth * 0.5f), label.AnchoredPosition.Y);
    }

    protected override void Start() => Layout();

    protected override void LateUpdate()
    {
        if (!string.Equals(_laidOutFor, amount?.Text, StringComparison.Ordinal))
        {
            Layout();
        }
    }
}

using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;

namespace MatchStack.Engine.UI;

/// <summary>Base of drawable interface elements: a colour and whether the element catches the pointer.</summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set => Write(ref _color, value);
    }

    /// <summary>Catches pointer presses (and blocks elements below it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform? Rect => Transform as RectTransform;
}

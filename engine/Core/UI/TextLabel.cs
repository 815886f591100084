using MatchStack.Engine.Mathematics;

namespace MatchStack.Engine.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A text label drawn in its rectangle.</summary>
public sealed class TextLabel : Graphic
{
    public TextLabel() => RaycastTarget = false;

    public string Text { get; set; } = string.Empty;

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    public bool Bold { get; set; }

    /// <summary>Outline (or shadow) colour and width in canvas units; 0 for none.</summary>
    public Color OutlineColor { get; set; } = Color.Black.WithAlpha(0.6f);

    public float OutlineWidth { get; set; }

    /// <summary>Grows with the player's text size (on by default; a logo drawn as text keeps its size).</summary>
    public bool ScalesWithText { get; set; } = true;
}

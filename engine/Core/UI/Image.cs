using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Rendering;

namespace MatchStack.Engine.UI;

public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Ellipse,
}

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>A sprite, material or plain shape drawn in a rectangle, optionally partly filled.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>When set, draws the material's sprite tinted by its colour (card faces).</summary>
    public Material? Material { get; set; }

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius in canvas units for rounded rectangles.</summary>
    public float CornerRadius { get; set; } = 16f;

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>0 = start at the left/bottom/top, 1 = the opposite side (radial: clockwise from the top when 0).</summary>
    public int FillOrigin { get; set; }

    /// <summary>Filled part, limited to 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = MathUtil.Clamp01(value);
    }

    /// <summary>Keep the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Outline width in canvas units (0 for none) and its colour.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;
}

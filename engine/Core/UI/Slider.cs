using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;

namespace MatchStack.Engine.UI;

/// <summary>A bar from <see cref="MinValue"/> to <see cref="MaxValue"/>; the value is kept within them.</summary>
public sealed class Slider : Component
{
    private float _value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public float Value
    {
        get => _value;
        set => _value = Math.Clamp(value, MinValue, MaxValue);
    }

    /// <summary>The filled fraction 0..1.</summary>
    public float Normalized => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    /// <summary>Drawn background and fill colours.</summary>
    public Color BackgroundColor { get; set; } = Color.FromHex(0x2A3358);

    public Color FillColor { get; set; } = Color.FromHex(0x5BE37D);

    /// <summary>Optional image whose fill follows the value (drawn instead of the plain bar).</summary>
    public Image? FillImage { get; set; }
}

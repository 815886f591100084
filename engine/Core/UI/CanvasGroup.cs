using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;

namespace MatchStack.Engine.UI;

/// <summary>Multiplies the alpha of everything below it (fades).</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => Write(ref _alpha, value);
    }

    /// <summary>With false, elements below catch no pointer presses.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
